using Tarnway.Game.Ads;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using static Tarnway.Game.Career.Route;

namespace Tarnway.Game.Career;

/// <summary>A level's fuel station and the target that comes on three seconds after the bus arrives.</summary>
public sealed record StationRow(Pick Station, Pick Next);

/// <summary>
/// A fuel station on a career route. Arriving holds the bus and opens the fuel panel; three seconds later the
/// next target comes on, bought or not. The panel's options buy fuel with coins or refill by advert.
/// </summary>
public sealed class FuelPumpTrigger : Behaviour
{
    public const int LessHalfPrice = 200, HalfPrice = 600, FullPrice = 1000;

    public static readonly StationRow?[] Stations =
    {
        new(static g => g.petrol, static g => g.Droppoint),
        new(static g => g.petrollvl1, static g => g.Droppointlvl1),
        new(static g => g.petrollvl2, static g => g.pickupLVL2),
        new(static g => g.petrollvl3, static g => g.pickupLVL32),
        new(static g => g.petrollvl5, static g => g.pickupLVL51),
        new(static g => g.petrollvl6, static g => g.pickupLVL6),
        new(static g => g.petrollvl7, static g => g.pickupLVL72),
        new(static g => g.petrollvl8, static g => g.pickupLVL81),
        new(static g => g.petrollvl9, static g => g.pickupLVL9),
        new(static g => g.petrollvl13, static g => g.pickupLVL12),
    };

    private static VehicleController Vehicle => VehicleController.current;

    public override void onVolumeEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        if (Row(Stations, Store.selectedlevel) is not { } row) return;
        var g = Controller;
        On(g.fuelPanal);
        Freeze();
        Off(row.Station(g));
        callAfter(nameof(nextpoint), 3f);
    }

    /// <summary>Switches the level's next target on (reached by name from the delayed call).</summary>
    public void nextpoint()
    {
        if (Row(Stations, Store.selectedlevel) is { } row) On(row.Next(Controller));
    }

    /// <summary>The fuel panel's cheapest option: +30 units for more than 200 coins; the engine starts either way.</summary>
    public void LessHalf()
    {
        Buy(0.3f, LessHalfPrice, 30f);
        Vehicle.engineRunning = true;
    }

    /// <summary>The fuel panel's middle option: +40 units for more than 600 coins; the engine starts either way.</summary>
    public void Half()
    {
        Buy(0.6f, HalfPrice, 40f);
        Vehicle.engineRunning = true;
    }

    /// <summary>The fuel panel's full option: +70 units for more than 1000 coins; the engine starts first.</summary>
    public void Full() => Buy(1f, FullPrice, 70f, engineFirst: true);

    /// <summary>Rewarded refill: the tank is set to 70 at once, whatever the advert does.</summary>
    public void Tank()
    {
        AdsManager.instance.ShowRewarded();
        Vehicle.tankFuel = 70f;
    }

    /// <summary>Hides the low-coins notice (reached by name from the delayed call).</summary>
    public void txtof() => Off(Controller.txt);

    // The gauge grows and the bus is released even when the coins are short; the price must be exceeded.
    private void Buy(float fill, int price, float fuel, bool engineFirst = false)
    {
        var g = Controller;
        g.FuelSlider.fillAmount += fill;
        Release();
        g.Cointxt.SetNumber(Store.TotalEarning);
        if (engineFirst) Vehicle.engineRunning = true;
        var balance = Store.TotalEarning;
        if (balance > price)
        {
            Store.TotalEarning = Coins.Add(balance, -price);
            Vehicle.tankFuel += fuel;
        }
        else
        {
            On(g.txt);
            callAfter(nameof(txtof), 2f);
        }
    }
}
