using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.GamePlay;
using Xunit.Abstractions;

namespace Tarnway.Tests.Scenes;

public sealed class LevelFuelTests(ITestOutputHelper output)
{
    private const float Idle = 0.12f;

    /// <summary>Fuel for driving a leg and then waiting through the scene at its end.</summary>
    private static float LegNeed(CareerLevel level, int i)
    {
        var held = level.Targets[i].Kind switch
        {
            TargetKind.Stop => level.Number <= 1 ? 12f : 7f,
            TargetKind.Checkpoint => 5f,
            TargetKind.Fuel => 8f,
            _ => 0f,
        };
        return CityMap.LengthOf(level.Legs[i]) * LevelFuel.PerMetre + held * Idle;
    }

    [Fact]
    public void Each_level_starts_with_enough_fuel_for_the_station_but_not_for_the_whole_route()
    {
        var fuel = LevelFuel.ForLevels(CareerLevels.All, Idle);
        for (var l = 0; l < fuel.Length; l++)
        {
            var level = CareerLevels.All[l];
            var fuelAt = level.Targets.ToList().FindIndex(t => t.Kind == TargetKind.Fuel);
            var toStation = Enumerable.Range(0, fuelAt + 1).Sum(i => LegNeed(level, i)) - 8f * Idle;
            var total = Enumerable.Range(0, level.Legs.Count).Sum(i => LegNeed(level, i));
            output.WriteLine($"level {l}: start {fuel[l]}, to the station {toStation:F1}, whole route {total:F1}");
            Assert.True(fuel[l] >= toStation + 2f, $"level {l} cannot reach its station");
            Assert.True(fuel[l] < total, $"level {l} needs no fuel station");
            Assert.True(fuel[l] + LevelFuel.CheapestPurchase >= total * 1.1f, $"level {l}: the cheapest purchase is not enough");
        }
    }
}
