/*
 * Checks the coin run's layout data against the default city map without loading a scene or a
 * host. Coins, task spots and hoop chains come from CoinRunLayout, while the map answers whether a
 * point is on the road and finds the way between two points. A moved kerb, median or street can
 * therefore fail these tests with the layout itself unchanged.
 */
using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.CoinRun;

namespace Tarnway.Tests.CoinRun;

public sealed class CoinRunLayoutTests
{
    private static readonly CityMap Map = CityMap.Default;

    [Fact]
    public void Every_coin_sits_on_the_carriageway_and_no_two_overlap()
    {
        var places = CoinRunLayout.CoinPlaces().ToList();
        Assert.InRange(places.Count, 100, 200);
        foreach (var (group, at) in places)
            Assert.True(Map.IsOnRoad(at, 0.8f), $"{group} coin at {at} is off the road");
        for (var i = 0; i < places.Count; i++)
        for (var j = i + 1; j < places.Count; j++)
            Assert.True(Vector3.Distance(places[i].At, places[j].At) > 2f, $"coins {i} and {j} overlap");
    }

    [Fact]
    public void The_harder_coins_hug_the_park_kerb_and_the_median()
    {
        var places = CoinRunLayout.CoinPlaces().ToList();
        foreach (var (_, at) in places.Where(p => p.Group == "Park"))
        {
            var block = Map.Blocks.Single(b => b.Kind == BlockKind.Park);
            var kerb = block.SignedDistance(at, CityMap.CornerRadius);
            Assert.InRange(kerb, 0.8f, 2f);
        }
        var medians = Map.Medians().ToList();
        foreach (var (_, at) in places.Where(p => p.Group == "Trees"))
        {
            // The larger of the two axis distances is the gap to a median's rectangle, and it is
            // negative inside. With a median from X -1 to 1 and a coin at X 2.5 within its Z span,
            // X gives 1.5 and Z is negative, so the gap is 1.5.
            var gap = medians.Min(m => MathF.Max(MathF.Max(m.Min.X - at.X, at.X - m.Max.X), MathF.Max(m.Min.Z - at.Z, at.Z - m.Max.Z)));
            Assert.InRange(gap, 1f, 3f);
        }
    }

    [Fact]
    public void Tasks_start_and_finish_on_the_road_far_enough_apart_to_be_a_drive_and_close_enough_for_the_countdown()
    {
        Assert.Equal(TaskPieces.Count, CoinRunLayout.Tasks.Length);
        // Starts and finishes share one list, so the spacing check below also covers a task's own
        // pair.
        var spots = CoinRunLayout.Tasks.SelectMany(t => new[] { t.Start.Position, t.Finish.Position }).ToList();
        foreach (var p in spots) Assert.True(Map.IsOnRoad(p, 2f), $"task spot {p} is off the road");
        for (var i = 0; i < spots.Count; i++)
        for (var j = i + 1; j < spots.Count; j++)
            Assert.True(Vector3.Distance(spots[i], spots[j]) > 20f, $"task spots {i} and {j} are {Vector3.Distance(spots[i], spots[j]):0} m apart");
        foreach (var task in CoinRunLayout.Tasks)
        {
            // The length follows the streets, not the straight line. Under 150 s at the average
            // speed leaves more than 50 s of the countdown.
            var length = CityMap.LengthOf(Map.Route(task.Start.Position, task.Finish.Position));
            // A careful driver makes it with a good part of the 200 s countdown left.
            Assert.True(length > 150f && length / CareerLevels.AverageSpeed < 150f, $"{task.Name}: {length:0} m, {length / CareerLevels.AverageSpeed:0} s");
        }
    }

    [Fact]
    public void Every_chain_has_its_hoops_on_the_road_a_hoop_spacing_apart()
    {
        foreach (var chain in CoinRunLayout.Chains)
        {
            var way = Map.Route(chain.From.Position, chain.To.Position);
            var hoops = CoinRunPieces.Along(way, CoinRunLayout.HoopSpacing, chain.Hoops);
            Assert.Equal(chain.Hoops, hoops.Count);
            foreach (var h in hoops) Assert.True(Map.IsOnRoad(h.Position, 1f), $"{chain.Name} hoop at {h.Position} is off the road");
            // Hoops are spaced along the way but measured here in a straight line, which is
            // shorter across a corner. A right-angle bend halfway between two hoops gives about
            // 0.71 of the spacing, so the lower bound is 0.6.
            for (var i = 1; i < hoops.Count; i++)
                Assert.InRange(Vector3.Distance(hoops[i - 1].Position, hoops[i].Position), CoinRunLayout.HoopSpacing * 0.6f, CoinRunLayout.HoopSpacing + 0.01f);
        }
    }
}
