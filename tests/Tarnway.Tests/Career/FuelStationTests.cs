/*
 * Checks what the fuel buttons do to coins, tank, gauge, engine and notice. AtStation drives a bus
 * into the level 2 station and hands over the fixture with the pump found there. The tests then
 * press a button by calling the pump directly, and step frames where a later effect, such as the
 * notice hiding, has to show.
 */
using Tarnway.Game.Career;

namespace Tarnway.Tests.Career;

[Collection("Game")]
public class FuelStationTests
{
    /// <summary>Level 2 (the station comes first) with the bus held there, the tank at 10 and the engine off.</summary>
    private static (CareerFixture f, FuelPumpTrigger pump) AtStation(int coins)
    {
        var f = CareerFixture.Start(2, coins: coins);
        f.Step();
        f.Enter("petrollvl2");
        // Set after Enter, so the tests start from these values whatever the entry itself did to
        // engine and tank.
        f.Vehicle.engineRunning = false;
        f.Vehicle.tankFuel = 10f;
        return (f, f["petrollvl2"].GetRequired<FuelPumpTrigger>());
    }

    [Theory]
    [InlineData("LessHalf", 200, 200, 0f, 0.3f)]
    [InlineData("LessHalf", 201, 1, 30f, 0.3f)]
    [InlineData("LessHalf", 500, 300, 30f, 0.3f)]
    [InlineData("Half", 500, 500, 0f, 0.6f)]
    [InlineData("Half", 600, 600, 0f, 0.6f)]
    [InlineData("Half", 601, 1, 40f, 0.6f)]
    [InlineData("Full", 500, 500, 0f, 1f)]
    [InlineData("Full", 1000, 1000, 0f, 1f)]
    [InlineData("Full", 1001, 1, 70f, 1f)]
    public void PurchasePaysOnlyWhenThePriceIsExceeded(string option, int coins, int coinsAfter, float fuelAdded, float fill)
    {
        var (f, pump) = AtStation(coins);
        // The tuple from AtStation cannot be declared with using, so this second variable disposes
        // the fixture when the test ends.
        using var _ = f;
        f.Game.Cointxt.text = "stale";
        typeof(FuelPumpTrigger).GetMethod(option)!.Invoke(pump, null);

        Assert.Equal(coinsAfter, f.Store.TotalEarning);
        Assert.Equal(10f + fuelAdded, f.Vehicle.tankFuel, 4);
        // Paid or not: the gauge grows, the bus is released and the engine runs.
        Assert.Equal(fill, f.Game.FuelSlider.fillAmount, 4);
        Assert.False(f.BusBody.isKinematic);
        Assert.True(f.Vehicle.engineRunning);
        // The label shows the balance from before the payment until the controller's next frame.
        Assert.Equal(coins.ToString(), f.Game.Cointxt.text);
        var shortOfCoins = fuelAdded == 0f;
        Assert.Equal(shortOfCoins, f.IsOn("txt"));

        f.Step();
        Assert.Equal(coinsAfter.ToString(), f.Game.Cointxt.text);
        // The notice lasts 2 seconds: still up just after 1.9, gone by 2.05.
        f.Run(1.9f);
        Assert.Equal(shortOfCoins, f.IsOn("txt"));
        f.Run(0.15f);
        Assert.False(f.IsOn("txt"));
    }

    [Fact]
    public void FullTwiceWithPlentyPaysTwice()
    {
        var (f, pump) = AtStation(2500);
        using var _ = f;
        pump.Full();
        pump.Full();
        Assert.Equal(500, f.Store.TotalEarning);
        // Each press adds 70 to the starting 10, and the tank is not capped at one filling: 10 +
        // 70 + 70 = 150. Coins go 2500, 1500, 500.
        Assert.Equal(150f, f.Vehicle.tankFuel, 4);
        Assert.True(f.Game.FuelSlider.fillAmount >= 1f);
        Assert.False(f.IsOn("txt"));
    }

    [Fact]
    public void SecondShortPressIsHiddenByTheFirstPendingHide()
    {
        var (f, pump) = AtStation(100);
        using var _ = f;
        pump.LessHalf();
        f.Run(1f);
        pump.Half();
        Assert.True(f.IsOn("txt"));
        // 1.95 seconds after the first press and 0.95 after the second. The next 0.1 passes the
        // first press's 2 seconds, long before the second's own would end at 3.
        f.Run(0.95f);
        Assert.True(f.IsOn("txt"));
        f.Run(0.1f);
        Assert.False(f.IsOn("txt"));
        Assert.Equal(0.9f, f.Game.FuelSlider.fillAmount, 4);
        Assert.Equal(100, f.Store.TotalEarning);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    public void RewardedRefillSetsTheTankAndNothingElse(float before)
    {
        var (f, pump) = AtStation(500);
        using var _ = f;
        // Starting both below and above 70 shows that the refill assigns the amount: adding would
        // give 170 in the second row.
        f.Vehicle.tankFuel = before;
        pump.Tank();
        Assert.Equal(70f, f.Vehicle.tankFuel);
        Assert.True(f.BusBody.isKinematic);
        Assert.False(f.Vehicle.engineRunning);
        Assert.Equal(0f, f.Game.FuelSlider.fillAmount);
        Assert.Equal(500, f.Store.TotalEarning);
    }
}
