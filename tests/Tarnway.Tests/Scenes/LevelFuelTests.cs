using Tarnway.Game.Scenes.Buses;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.GamePlay;

namespace Tarnway.Tests.Scenes;

public sealed class LevelFuelTests
{
    private const float Idle = 0.12f;

    [Fact]
    public void Every_level_and_bus_starts_with_fuel_for_the_station_but_not_for_the_whole_route()
    {
        var fuel = LevelFuel.ForLevels(CareerLevels.All, Idle);
        for (var l = 0; l < CareerLevels.All.Count; l++)
        {
            var level = CareerLevels.All[l];
            var fuelAt = level.Targets.ToList().FindIndex(t => t.Kind == TargetKind.Fuel);
            for (var b = 0; b < BusCatalog.Count; b++)
            {
                var k = LevelFuel.EngineFactor(BusCatalog.Stats(b));
                var toStation = Enumerable.Range(0, fuelAt + 1).Sum(i => LevelFuel.LegNeed(level, i, k, Idle)) - 8f * Idle;
                var total = Enumerable.Range(0, level.Legs.Count).Sum(i => LevelFuel.LegNeed(level, i, k, Idle));
                var start = fuel[l * BusCatalog.Count + b];
                Assert.True(start >= toStation + 2f, $"level {l}, bus {b}: {start} cannot reach the station ({toStation:F1})");
                // One drive burns more or less than another in the traffic: short of the finish even on a frugal
                // drive (unless the station comes so late that reaching it takes that much), home with the
                // cheapest purchase even on a thirsty one (as far as the purchase covers both).
                var spare = MathF.Min(total * LevelFuel.Spread, LevelFuel.CheapestPurchase / 2f) - 0.1f;
                Assert.True(start < total, $"level {l}, bus {b}: {start} needs no station ({total:F1})");
                Assert.True(start <= MathF.Max(total - spare, toStation + 2.1f), $"level {l}, bus {b}: {start} all but finishes without the station ({total:F1})");
                Assert.True(start + LevelFuel.CheapestPurchase >= total + spare, $"level {l}, bus {b}: the cheapest purchase is not enough");
            }
        }
    }

    [Fact]
    public void Weaker_engines_get_more_fuel()
    {
        Assert.True(LevelFuel.EngineFactor(BusCatalog.Stats(2)) > 1f);
        Assert.True(LevelFuel.EngineFactor(BusCatalog.Stats(5)) < 1f);
    }
}
