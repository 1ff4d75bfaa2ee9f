using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Traffic;

namespace Tarnway.Tests.Scenes;

/// <summary>What a route is thought to cost a bus at city pace, which the levels' times are made from.</summary>
public sealed class RouteTimesTests
{
    private const float Loss = 5f;

    /// <summary>A fixed-cycle junction and one of its phases.</summary>
    private static (int Node, int Phase) Signal()
    {
        var j = JunctionMap.For(CityMap.Default).Junctions.First(j => j.Signalled);
        return (j.Node, j.Approaches[0].Phase);
    }

    /// <summary>The scene time at which a phase's cycle is at a point (seconds into its green).</summary>
    private static double When(int node, int phase, float point)
    {
        for (var t = 0.0; t < JunctionSignals.Cycle; t += 0.05)
        {
            if (MathF.Abs(JunctionSignals.CyclePoint(node, phase, t) - point) < 0.03f) return t;
        }
        throw new InvalidOperationException("the cycle never reaches that point");
    }

    /// <summary>
    /// Met early in the drive, a light costs what its cycle says: nothing in the middle of its green, the rest of
    /// the red and the stop at red; met late, whatever the clock says, the average over the cycle.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.0, 0f, 0f)]
    [InlineData(35f, 0.0, 15f + Loss - 1f, 15f + Loss + 1f)]
    [InlineData(10f, 600.0, 9f + 0.6f * Loss - 0.5f, 9f + 0.6f * Loss + 0.5f)]
    [InlineData(35f, 600.0, 9f + 0.6f * Loss - 0.5f, 9f + 0.6f * Loss + 0.5f)]
    public void A_light_costs_its_red_when_met_early_and_its_average_when_met_late(float point, double onTheWay, float least, float most)
    {
        var (node, phase) = Signal();
        var wait = RouteTimes.RedWait(node, phase, When(node, phase, point), onTheWay, Loss);
        Assert.InRange(wait, least, most);
    }

    /// <summary>
    /// A route's estimate: driving it takes longer than its length at the cruise (pulling away, the turns, the
    /// traffic); a route with no lights waits for none; the scenes are added as they are; through a light
    /// the route waits some.
    /// </summary>
    [Fact]
    public void A_routes_estimate_is_its_drive_its_lights_and_its_scenes()
    {
        var map = CityMap.Default;
        var junctions = JunctionMap.For(map);
        var sites = map.Sites.Values.OrderBy(s => s.Id, StringComparer.Ordinal).ToList();
        var withLights = 0;
        var without = 0;
        foreach (var from in sites)
        foreach (var to in sites)
        {
            if (from == to) continue;
            var leg = map.Route(from.Lane.Position, to.Lane.Position);
            var points = new List<Vector3>();
            var lanes = new List<int>();
            map.Route(leg[0], leg[^1], points, lanes);
            var lit = lanes.Distinct().SkipLast(1).Any(l => junctions.At(map.LaneTo(l)) is { Signalled: true });
            var e = RouteTimes.Of(map, new[] { leg }, new[] { 12f }, 0f, -1);
            Assert.True(e.Driving > CityMap.LengthOf(leg) / RouteTimes.Cruise);
            Assert.Equal(12f, e.Held);
            if (lit)
            {
                withLights++;
                Assert.True(e.Waiting >= 0f);
            }
            else
            {
                without++;
                Assert.Equal(0f, e.Waiting);
            }
        }
        Assert.True(withLights > 20 && without > 20, $"{withLights} routes through lights, {without} without");
    }
}
