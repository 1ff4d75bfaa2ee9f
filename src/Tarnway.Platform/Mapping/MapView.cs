using System.Numerics;

namespace Tarnway.Platform.Mapping;

/// <summary>
/// The map as drawn this frame: which world point sits at the frame's centre, how far the map is turned, and
/// the frame on screen. Turns world points into screen points and back, and tells what lies inside the frame.
/// North is world +z; east is world -x (the right of a bus heading north).
/// </summary>
public readonly struct MapView
{
    private readonly float cos, sin;

    /// <param name="centre">World point (x, z) at the frame's centre.</param>
    /// <param name="rotation">Radians the map is turned clockwise on screen (0 keeps north up).</param>
    public MapView(Vector2 centre, float rotation, ScreenRect rect, MinimapShape shape, float metresAcross, float border = 0f)
    {
        WorldCentre = centre;
        Rotation = rotation;
        Rect = rect;
        Shape = shape;
        Border = border;
        var size = MathF.Min(rect.W, rect.H);
        PixelsPerMetre = metresAcross > 0f ? size / metresAcross : 1f;
        cos = MathF.Cos(rotation);
        sin = MathF.Sin(rotation);
    }

    public Vector2 WorldCentre { get; }
    public float Rotation { get; }
    public ScreenRect Rect { get; }
    public MinimapShape Shape { get; }
    public float Border { get; }
    public float PixelsPerMetre { get; }
    public Vector2 ScreenCentre => Rect.Center;
    /// <summary>Radius of a round map: the largest circle inside the frame.</summary>
    public float Radius => MathF.Min(Rect.W, Rect.H) / 2f;

    public Vector2 ToScreen(Vector3 world) => ToScreen(new Vector2(world.X, world.Z));

    /// <summary>The screen point of a world point (x, z).</summary>
    public Vector2 ToScreen(Vector2 worldXz)
    {
        var dx = -(worldXz.X - WorldCentre.X) * PixelsPerMetre;
        var dy = -(worldXz.Y - WorldCentre.Y) * PixelsPerMetre;
        return ScreenCentre + new Vector2(dx * cos - dy * sin, dx * sin + dy * cos);
    }

    /// <summary>The world point (x, z) under a screen point.</summary>
    public Vector2 ToWorld(Vector2 screen)
    {
        var d = screen - ScreenCentre;
        var dx = d.X * cos + d.Y * sin;
        var dy = -d.X * sin + d.Y * cos;
        return new Vector2(WorldCentre.X - dx / PixelsPerMetre, WorldCentre.Y - dy / PixelsPerMetre);
    }

    /// <summary>Degrees clockwise to turn an upward-pointing picture so it points along a world heading.</summary>
    public float ScreenAngle(float yaw) => (Rotation - yaw) * (180f / MathF.PI);

    /// <summary>True when a point lies at least <paramref name="inset"/> pixels inside the frame's edge.</summary>
    public bool Contains(Vector2 screen, float inset = 0f)
    {
        if (Shape == MinimapShape.Round)
        {
            var r = Radius - inset;
            return r > 0f && Vector2.DistanceSquared(screen, ScreenCentre) <= r * r;
        }
        return screen.X >= Rect.X + inset && screen.X <= Rect.X + Rect.W - inset
            && screen.Y >= Rect.Y + inset && screen.Y <= Rect.Y + Rect.H - inset;
    }

    /// <summary>
    /// Cuts a screen segment to the part inside the frame (less <paramref name="inset"/>); false when none of it
    /// is inside.
    /// </summary>
    public bool Clip(ref Vector2 a, ref Vector2 b, float inset = 0f)
    {
        float t0, t1;
        var d = b - a;
        if (Shape == MinimapShape.Round)
        {
            var r = Radius - inset;
            if (r <= 0f) return false;
            var f = a - ScreenCentre;
            var qa = Vector2.Dot(d, d);
            var qb = 2f * Vector2.Dot(f, d);
            var qc = Vector2.Dot(f, f) - r * r;
            if (qa < 1e-9f) return qc <= 0f;
            var disc = qb * qb - 4f * qa * qc;
            if (disc < 0f) return false;
            var root = MathF.Sqrt(disc);
            t0 = MathF.Max(0f, (-qb - root) / (2f * qa));
            t1 = MathF.Min(1f, (-qb + root) / (2f * qa));
        }
        else
        {
            t0 = 0f;
            t1 = 1f;
            if (!Slab(a.X, d.X, Rect.X + inset, Rect.X + Rect.W - inset, ref t0, ref t1)) return false;
            if (!Slab(a.Y, d.Y, Rect.Y + inset, Rect.Y + Rect.H - inset, ref t0, ref t1)) return false;
        }
        if (t0 > t1) return false;
        var start = a;
        a = start + d * t0;
        b = start + d * t1;
        return true;
    }

    private static bool Slab(float origin, float delta, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(delta) < 1e-9f) return origin >= min && origin <= max;
        var ta = (min - origin) / delta;
        var tb = (max - origin) / delta;
        if (ta > tb) (ta, tb) = (tb, ta);
        t0 = MathF.Max(t0, ta);
        t1 = MathF.Min(t1, tb);
        return t0 <= t1;
    }
}
