using System.Numerics;

namespace Tarnway.Platform.Mapping;

/// <summary>A filled rectangle of the map with rounded corners, in world metres (x, z): a block, a park, a square.</summary>
public readonly record struct MapArea(Vector2 Min, Vector2 Max, float CornerRadius, Rgba Color);

/// <summary>A straight band of the map, in world metres (x, z): a footpath, a lane line.</summary>
public readonly record struct MapStroke(Vector2 From, Vector2 To, float Width, Rgba Color);

/// <summary>
/// What the map shows under its icons: a ground colour over a rectangle of the world, then areas, then strokes,
/// each in the order added. The desktop paints it once into a picture; change it only between scenes.
/// </summary>
public sealed class MapLayer
{
    public MapLayer(Vector2 min, Vector2 max, Rgba ground)
    {
        if (max.X <= min.X || max.Y <= min.Y) throw new ArgumentException("a map layer needs a rectangle of positive size");
        Min = min;
        Max = max;
        Ground = ground;
    }

    /// <summary>Corner of the mapped rectangle with the smallest world x and z.</summary>
    public Vector2 Min { get; }
    public Vector2 Max { get; }
    public Rgba Ground { get; }
    public List<MapArea> Areas { get; } = new();
    public List<MapStroke> Strokes { get; } = new();
}
