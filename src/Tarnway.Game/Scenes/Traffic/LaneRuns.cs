using System.Numerics;
using Tarnway.Game.Scenes.City;

namespace Tarnway.Game.Scenes.Traffic;

/// <summary>
/// One stretch of a route along a single lane between two junctions: the segment, the direction, how far along
/// the lane the route enters and leaves it, and how far along the whole route it begins.
/// </summary>
public sealed record LaneRun(RoadEdge Edge, bool Forward, float From, float To, float RouteDistance)
{
    public Vector3 Direction => Forward ? Edge.Direction : -Edge.Direction;
    public Vector3 Right => CityMap.RightOf(Direction);
    public int ToNode => Forward ? Edge.B : Edge.A;
    public int FromNode => Forward ? Edge.A : Edge.B;

    /// <summary>A point on the road's centreline, a distance along this lane from its start.</summary>
    public Vector3 Centre(float along) => (Forward ? Edge.PositionA : Edge.PositionB) + Direction * along;

    /// <summary>Where the lane meets the junction it runs into (the mouth of the crossing road).</summary>
    public float JunctionMouth(CityMap map) => Edge.Length - map.CrossHalfWidth(ToNode, Direction);

    /// <summary>Where the straight kerb begins after the junction the lane leaves.</summary>
    public float KerbStart(CityMap map) => map.StraightEnd(FromNode, Direction);

    public float KerbEnd(CityMap map) => Edge.Length - map.StraightEnd(ToNode, Direction);
}

/// <summary>Splits a route into the lanes it drives along, so road furniture can be put where the bus will pass.</summary>
public static class LaneRuns
{
    /// <summary>Points further than this from their lane's centre are in a junction or a turn.</summary>
    private const float OffLane = 2f;

    public static List<LaneRun> Of(CityMap map, IEnumerable<IReadOnlyList<Vector3>> legs)
    {
        var runs = new List<LaneRun>();
        var travelled = 0f;
        Vector3? last = null;
        RoadEdge? edge = null;
        var forward = false;
        float from = 0, to = 0, start = 0;
        foreach (var leg in legs)
        foreach (var p in leg)
        {
            if (last is { } l) travelled += new Vector2(p.X - l.X, p.Z - l.Z).Length();
            last = p;
            var place = map.Locate(p);
            var e = map.Edges[place.Edge];
            var dir = place.Forward ? e.Direction : -e.Direction;
            var lane = (place.Forward ? e.PositionA : e.PositionB) + dir * place.Along + CityMap.RightOf(dir) * e.LaneOffset;
            var inJunction = place.Along < map.CrossHalfWidth(place.Forward ? e.A : e.B, dir) || place.Along > e.Length - map.CrossHalfWidth(place.Forward ? e.B : e.A, dir);
            if (inJunction || new Vector2(p.X - lane.X, p.Z - lane.Z).Length() > OffLane) continue;
            if (edge == e && forward == place.Forward && place.Along >= to - 0.5f)
            {
                to = place.Along;
                continue;
            }
            if (edge != null) runs.Add(new LaneRun(edge, forward, from, to, start));
            (edge, forward, from, to, start) = (e, place.Forward, place.Along, place.Along, travelled);
        }
        if (edge != null) runs.Add(new LaneRun(edge, forward, from, to, start));
        return runs;
    }
}
