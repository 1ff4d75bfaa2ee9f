using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.City;

internal sealed partial class CityGeometryBuilder
{
    private const float PaintY = 0.03f;

    /// <summary>Zebra crossings at every other intersection inside the ring and wherever the boulevard crosses.</summary>
    internal static bool HasZebra(CityMap map, RoadNode n)
    {
        var last = map.ColumnsX.Length - 1;
        var ring = n.I == 0 || n.J == 0 || n.I == last || n.J == map.RowsZ.Length - 1;
        return n.J == CityMap.BoulevardRow ? !ring || n.Edges.Count > 2 : !ring && (n.I + n.J) % 2 == 0;
    }

    private void Markings()
    {
        foreach (var e in map.Edges)
        {
            var dir = e.Direction;
            var yaw = MathF.Atan2(dir.X, dir.Z);
            var right = CityMap.RightOf(dir);
            var a = e.PositionA;
            var startA = map.StraightEnd(e.A, dir);
            var endB = e.Length - map.StraightEnd(e.B, dir);
            var zebraA = HasZebra(map, map.Nodes[e.A]);
            var zebraB = HasZebra(map, map.Nodes[e.B]);

            // Dashed centre line (the boulevard has its median instead).
            if (!e.IsBoulevard)
            {
                var s0 = startA + (zebraA ? 6 : 2);
                var s1 = endB - (zebraB ? 6 : 2);
                for (var s = s0; s + 3 <= s1; s += 6)
                    Mark(a + dir * (s + 1.5f) + new Vector3(0, PaintY, 0), 0.15f, 3f, Paint, yaw);
            }
            else
            {
                // Edge lines along the median.
                foreach (var side in new[] { -1f, 1f })
                    Mark(a + dir * ((startA + endB) / 2) + right * side * (e.Median / 2 + 0.4f) + new Vector3(0, PaintY, 0), 0.15f, endB - startA, Paint, yaw);
            }

            // Stop lines and crossings at both ends, for the lane arriving there.
            EndMarkings(e, e.B, dir, zebraB);
            EndMarkings(e, e.A, -dir, zebraA);

            // Parking lane edge on the outer side of the ring.
            var outerSide = map.OuterSide(e);
            if (outerSide != Vector3.Zero)
                Mark(a + dir * ((startA + endB) / 2) + outerSide * (e.HalfWidth - 0.1f) + new Vector3(0, PaintY, 0), 0.15f, endB - startA, Paint, yaw);
        }

        foreach (var site in map.Sites.Values)
        {
            if (site.Id[0] != 'S') continue;
            // Yellow bus box on the lane.
            var c = site.Bus.Position + new Vector3(0, PaintY, 0);
            var f = site.Lane.Forward;
            var r = site.Outward;
            var yaw = site.Lane.Yaw;
            Mark(c + r * 1.4f, 0.2f, 14f, YellowPaint, yaw);
            Mark(c - r * 1.4f, 0.2f, 14f, YellowPaint, yaw);
            Mark(c + f * 7f, 2.8f, 0.2f, YellowPaint, yaw);
            Mark(c - f * 7f, 2.8f, 0.2f, YellowPaint, yaw);
        }
    }

    /// <summary>Paint on the road, cut along its length into pieces that each lie in one cell.</summary>
    private void Mark(Vector3 centre, float width, float length, Rgba color, float yaw)
    {
        var along = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var pieces = Math.Max(1, (int)MathF.Ceiling(length / MaxEdge));
        var piece = length / pieces;
        for (var i = 0; i < pieces; i++)
        {
            var c = centre + along * (-length / 2 + piece * (i + 0.5f));
            markings.At(c).Flat(c, width, piece, color, yaw);
        }
    }

    /// <summary>How far before a node the stop line of a lane arriving in a direction is painted.</summary>
    internal static float StopLineDistance(CityMap map, RoadNode node, Vector3 dir) =>
        map.StraightEnd(node.Index, dir) + (HasZebra(map, node) ? 4.6f : 0.8f);

    /// <summary>Stop line across the lane that arrives at a node, with a zebra crossing before it when the node has one.</summary>
    private void EndMarkings(RoadEdge e, int node, Vector3 dir, bool zebra)
    {
        var v = map.Nodes[node].Position;
        var yaw = MathF.Atan2(dir.X, dir.Z);
        var right = CityMap.RightOf(dir);
        var se = map.StraightEnd(node, dir);
        var inner = e.IsBoulevard ? e.Median / 2 + 0.2f : 0.2f;
        var outer = e.HalfWidth - 0.3f;
        var stop = StopLineDistance(map, map.Nodes[node], dir);
        Mark(v - dir * stop + right * ((inner + outer) / 2) + new Vector3(0, PaintY, 0), outer - inner, 0.45f, Paint, yaw);
        if (!zebra) return;
        for (var l = -e.HalfWidth + 0.7f; l <= e.HalfWidth - 0.5f; l += 1.1f)
        {
            if (e.IsBoulevard && MathF.Abs(l) < e.Median / 2 + 0.4f) continue;
            Mark(v - dir * (se + 2f) + right * l + new Vector3(0, PaintY + 0.002f, 0), 0.55f, 3f, Paint, yaw);
        }
    }
}
