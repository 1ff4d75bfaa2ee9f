/*
 * Turns a road network into flat coloured shapes for the minimap, taking world X and Z as the two
 * map axes and dropping height. Build adds areas from the ground up: asphalt over the whole city,
 * then each block, then the medians, with lane lines kept as separate strokes. Default holds one
 * shared result, so a change made to that layer reaches every user of it.
 */
using System.Numerics;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Game.Scenes.City;

/// <summary>The city seen from above for the minimap: the roads as the ground, blocks on them, parks green.</summary>
internal static class CityMapLayer
{
    public static readonly Rgba Countryside = new(92, 124, 80);
    public static readonly Rgba Asphalt = new(70, 76, 90);
    public static readonly Rgba Pavement = new(150, 154, 164);
    public static readonly Rgba Buildings = new(210, 200, 182);
    public static readonly Rgba Park = new(104, 164, 92);
    public static readonly Rgba Depot = new(138, 150, 170);
    public static readonly Rgba Median = new(96, 146, 86);
    public static readonly Rgba LaneLine = new(236, 236, 228, 120);

    /// <summary>Countryside shown around the ring road.</summary>
    private const float Surround = 60f;

    /// <summary>
    /// Runs on the first read of Default, which also creates the career city if nothing has asked
    /// for it yet.
    /// </summary>
    private static readonly Lazy<MapLayer> DefaultLayer = new(() => Build(CityMap.Default));

    /// <summary>The career city's layer, made once and shared by every driving scene.</summary>
    public static MapLayer Default => DefaultLayer.Value;

    public static MapLayer Build(CityMap map)
    {
        var layer = new MapLayer(new Vector2(map.MinX - Surround, map.MinZ - Surround), new Vector2(map.MaxX + Surround, map.MaxZ + Surround), Countryside);
        layer.Areas.Add(new MapArea(new Vector2(map.MinX, map.MinZ), new Vector2(map.MaxX, map.MaxZ), CityMap.CornerRadius, Asphalt));
        foreach (var b in map.Blocks)
        {
            var min = new Vector2(b.MinX, b.MinZ);
            var max = new Vector2(b.MaxX, b.MaxZ);
            layer.Areas.Add(new MapArea(min, max, CityMap.CornerRadius, Pavement));
            var inset = new Vector2(CityMap.PavementWidth);
            var inner = b.Kind switch { BlockKind.Park => Park, BlockKind.Depot => Depot, _ => Buildings };
            // Insetting by 4 m and cutting the corner radius from 9 to 5 m keeps the pavement rim
            // equally wide round the corners.
            layer.Areas.Add(new MapArea(min + inset, max - inset, MathF.Max(1f, CityMap.CornerRadius - CityMap.PavementWidth), inner));
        }
        foreach (var (min, max) in map.Medians())
            layer.Areas.Add(new MapArea(new Vector2(min.X, min.Z), new Vector2(max.X, max.Z), 1.5f, Median));
        foreach (var e in map.Edges)
        {
            // A boulevard's median already marks its centreline.
            if (e.IsBoulevard) continue;
            // Both ends are measured from A and stop short of the junctions: 15 m from the node
            // where the crossing road is 12 m wide (6 + 9).
            var a = e.PositionA + e.Direction * map.StraightEnd(e.A, e.Direction);
            var b = e.PositionA + e.Direction * (e.Length - map.StraightEnd(e.B, e.Direction));
            layer.Strokes.Add(new MapStroke(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z), 0.6f, LaneLine));
        }
        return layer;
    }
}
