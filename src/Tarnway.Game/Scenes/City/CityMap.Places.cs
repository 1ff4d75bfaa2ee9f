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
        var along = AlongStraight(i0, j0, i1, j1, fraction, out var edge, out var forward);
        var dir = forward ? edge.Direction : -edge.Direction;
        var origin = forward ? edge.PositionA : edge.PositionB;
        var lane = origin + dir * along + RightOf(dir) * (edge.LaneOffset + lateral);
        return Pose.Along(lane, dir);
    }

    /// <summary>
    /// Metres from (i0, j0) along the segment towards (i1, j1) at a fraction of its straight part (between the
    /// rounded kerbs of its two corners), with the segment and whether that runs from its A to its B.
    /// </summary>
    internal float AlongStraight(int i0, int j0, int i1, int j1, float fraction, out RoadEdge edge, out bool forward)
    {
        var from = nodeAt[i0, j0];
        var to = nodeAt[i1, j1];
        edge = EdgeBetween(from, to) ?? throw new InvalidOperationException($"no road from ({i0},{j0}) to ({i1},{j1})");
        forward = edge.A == from;
        var dir = forward ? edge.Direction : -edge.Direction;
        var start = StraightEnd(from, dir);
        var end = edge.Length - StraightEnd(to, dir);
        return start + (end - start) * fraction;
    }
}
