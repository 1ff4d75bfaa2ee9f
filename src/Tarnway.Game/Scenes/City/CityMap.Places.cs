using System.Numerics;

namespace Tarnway.Game.Scenes.City;

public sealed partial class CityMap
{
    /// <summary>
    /// A pose on the lane from intersection (i0, j0) towards (i1, j1), a fraction along the segment's straight
    /// part, moved <paramref name="lateral"/> metres to the right of the lane centre (towards the kerb).
    /// </summary>
    public Pose LanePose(int i0, int j0, int i1, int j1, float fraction, float lateral = 0f)
    {
        var from = nodeAt[i0, j0];
        var to = nodeAt[i1, j1];
        var edge = EdgeBetween(from, to) ?? throw new InvalidOperationException($"no road from ({i0},{j0}) to ({i1},{j1})");
        var forward = edge.A == from;
        var dir = forward ? edge.Direction : -edge.Direction;
        var start = StraightEnd(from, dir);
        var end = edge.Length - StraightEnd(to, dir);
        var along = start + (end - start) * fraction;
        var origin = forward ? edge.PositionA : edge.PositionB;
        var lane = origin + dir * along + RightOf(dir) * (edge.LaneOffset + lateral);
        return Pose.Along(lane, dir);
    }

    /// <summary>Metres of the straight part of the segment between two intersections.</summary>
    public float StraightLength(int i0, int j0, int i1, int j1)
    {
        var from = nodeAt[i0, j0];
        var to = nodeAt[i1, j1];
        var edge = EdgeBetween(from, to) ?? throw new InvalidOperationException($"no road from ({i0},{j0}) to ({i1},{j1})");
        var dir = edge.A == from ? edge.Direction : -edge.Direction;
        return edge.Length - StraightEnd(from, dir) - StraightEnd(to, dir);
    }
}
