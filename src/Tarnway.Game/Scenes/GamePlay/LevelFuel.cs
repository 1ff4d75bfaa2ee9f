using Tarnway.Game.Scenes.City;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// Fills the tank for the level's route: enough to reach the fuel station with some to spare, not enough to
/// finish without it, so the station matters, a wandering driver can run dry and the cheapest purchase
/// (30 units) sees a careful driver home.
/// </summary>
public sealed class LevelFuel : Behaviour
{
    /// <summary>Fuel a careful driver burns a metre in the city (about 35 units a kilometre).</summary>
    public const float PerMetre = 0.036f;
    /// <summary>What the cheapest purchase adds.</summary>
    public const float CheapestPurchase = 30f;

    public float[] startFuel = Array.Empty<float>();

    // Runs after the controller's set-up, which switched the bus on and so filled its tank.
    public override void onBegin()
    {
        var level = GameManagar.instance.selectedlevel;
        if ((uint)level < (uint)startFuel.Length) VehicleController.current.tankFuel = startFuel[level];
    }

    /// <summary>The starting fuel of each level, worked out from its route and its scripted scenes.</summary>
    public static float[] ForLevels(IReadOnlyList<CareerLevel> levels, float idlePerSecond)
    {
        var result = new float[levels.Count];
        for (var l = 0; l < levels.Count; l++)
        {
            var level = levels[l];
            var fuelAt = IndexOfFuel(level);
            float before = 0, after = 0;
            for (var i = 0; i < level.Legs.Count; i++)
            {
                var leg = CityMap.LengthOf(level.Legs[i]) * PerMetre;
                if (i <= fuelAt) before += leg; else after += leg;
            }
            for (var i = 0; i < level.Targets.Count; i++)
            {
                var held = level.Targets[i].Kind switch
                {
                    TargetKind.Stop => level.Number <= 1 ? 12f : 7f,
                    TargetKind.Checkpoint => 5f,
                    TargetKind.Fuel => 8f,
                    _ => 0f,
                } * idlePerSecond;
                if (i < fuelAt) before += held; else after += held;
            }
            // A quarter more than the way to the station, at least enough for a few hundred metres of wrong
            // turns; what is left plus the cheapest purchase carries a careful driver home with a quarter to
            // spare; and never enough to finish without the station.
            var start = before + MathF.Max(before * 0.25f, 4f);
            start = MathF.Max(start, before + after * 1.25f - CheapestPurchase);
            start = MathF.Min(start, before + after - 1f);
            start = MathF.Max(start, before + 2f);
            result[l] = MathF.Round(start, 1);
        }
        return result;
    }

    private static int IndexOfFuel(CareerLevel level)
    {
        for (var i = 0; i < level.Targets.Count; i++) if (level.Targets[i].Kind == TargetKind.Fuel) return i;
        return -1;
    }
}
