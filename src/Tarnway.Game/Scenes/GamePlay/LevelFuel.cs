using Tarnway.Game.Scenes.Buses;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// Fills the tank for the level's route and the bus driven: enough to reach the fuel station with some to
/// spare, not enough to finish without it, so the station matters, a wandering driver can run dry and the
/// cheapest purchase (30 units) sees a careful driver home.
/// </summary>
public sealed class LevelFuel : Behaviour
{
    /// <summary>What the cheapest purchase adds.</summary>
    public const float CheapestPurchase = 30f;
    /// <summary>How much more or less than the estimate one drive of a level may burn.</summary>
    public const float Spread = 0.12f;

    /// <summary>Starting fuel by level and bus: entry level * buses + bus.</summary>
    public float[] startFuel = Array.Empty<float>();
    public int buses = BusCatalog.Count;

    // Runs after the controller's set-up, which switched the bus on and so filled its tank.
    public override void onBegin()
    {
        var index = GameManagar.instance.selectedlevel * buses + GameManagar.instance.SelectedBus;
        if ((uint)index < (uint)startFuel.Length) VehicleController.current.tankFuel = startFuel[index];
    }

    /// <summary>
    /// How much harder a bus works its engine than the city bus: a weaker one spends longer near full power.
    /// </summary>
    public static float EngineFactor(BusStats bus) =>
        MathF.Sqrt(BusHandling.PowerPerKg(BusCatalog.Stats(0).Acceleration) / BusHandling.PowerPerKg(bus.Acceleration));

    /// <summary>
    /// Fuel to drive leg i of a level and through the scene at its end: what the level's row measured for the
    /// city bus, its driving scaled to the bus's engine (the scene's idling is the same for any bus).
    /// </summary>
    public static float LegNeed(CareerLevel level, int i, float engineFactor, float idlePerSecond)
    {
        var held = idlePerSecond * CareerLevels.SceneSeconds(level, level.Targets[i]);
        var measured = level.LegFuel[i];
        return engineFactor * MathF.Max(measured - held, 0f) + MathF.Min(held, measured);
    }

    /// <summary>The starting fuel of every level for every bus.</summary>
    public static float[] ForLevels(IReadOnlyList<CareerLevel> levels, float idlePerSecond)
    {
        var result = new float[levels.Count * BusCatalog.Count];
        for (var l = 0; l < levels.Count; l++)
        {
            for (var b = 0; b < BusCatalog.Count; b++)
            {
                result[l * BusCatalog.Count + b] = Start(levels[l], EngineFactor(BusCatalog.Stats(b)), idlePerSecond);
            }
        }
        return result;
    }

    private static float Start(CareerLevel level, float engineFactor, float idlePerSecond)
    {
        float before = 0, after = 0;
        var reached = false;
        for (var i = 0; i < level.Legs.Count; i++)
        {
            var need = LegNeed(level, i, engineFactor, idlePerSecond);
            if (!reached && level.Targets[i].Kind == TargetKind.Fuel)
            {
                // The wait at the station comes after the purchase.
                var wait = 8f * idlePerSecond;
                before += need - wait;
                after += wait;
                reached = true;
            }
            else if (reached) after += need;
            else before += need;
        }
        // A quarter more than the way to the station, at least enough for a few hundred metres of wrong
        // turns; never enough to finish without the station (the traffic makes one drive of a level cost a
        // tenth more or less than another); and what is left plus the cheapest purchase carries a careful
        // driver home with some to spare. Where the cheapest purchase cannot cover both, halfway between.
        var total = before + after;
        var dry = total * (1f - Spread);
        var home = total * (1f + Spread) - CheapestPurchase;
        var start = before + MathF.Max(before * 0.18f, 4f);
        start = MathF.Min(start, dry);
        start = MathF.Max(start, before + 2f);
        start = home <= dry ? MathF.Max(start, home) : (home + dry) / 2f;
        return MathF.Ceiling(start * 10f) / 10f;
    }
}
