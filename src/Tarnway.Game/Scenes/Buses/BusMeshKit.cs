using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Buses;

/// <summary>A horizontal slice of a bus wall: solid panel in a colour, or a window band with pillars.</summary>
internal readonly record struct Slab(float Y0, float Y1, Rgba Color, bool Window = false);

/// <summary>
/// A wall in its own plane: distance along the wall (a) and height (y). Walls are double-sided thin panels so
/// the inside of the bus shows through the open window bands.
/// </summary>
internal readonly struct WallPlane(Vector3 origin, Vector3 along, Vector3 outward)
{
    public readonly Vector3 Origin = origin;
    public readonly Vector3 Along = along;
    public readonly Vector3 Outward = outward;

    public Vector3 At(float a, float y, float outOffset = 0f) => Origin + Along * a + Vector3.UnitY * y + Outward * outOffset;
}

/// <summary>Low-poly bus pieces on top of <see cref="MeshBuilder"/>: walls with window bands, seats, people.</summary>
internal static class BusMeshKit
{
    public const float Thickness = 0.05f;
    public static readonly Rgba Interior = new(70, 74, 82);
    public static readonly Rgba Pillar = new(22, 26, 32);
    public static readonly Rgba Tyre = new(24, 24, 26);
    public static readonly Rgba Rim = new(170, 175, 182);
    public static readonly Rgba Dark = new(34, 36, 40);

    /// <summary>A rectangle facing <paramref name="normal"/>: u and v are half extents.</summary>
    public static void Face(MeshBuilder b, Vector3 center, Vector3 u, Vector3 v, Vector3 normal, Rgba color)
    {
        if (Vector3.Dot(Vector3.Cross(u, v), normal) < 0) (u, v) = (v, u);
        b.Quad(center - u - v, center + u - v, center + u + v, center - u + v, color);
    }

    /// <summary>A panel of a wall between a0..a1 and y0..y1, outside and inside.</summary>
    public static void Rect(MeshBuilder b, in WallPlane w, float a0, float a1, float y0, float y1, Rgba outer, Rgba inner, bool insideToo = true, float offset = 0f)
    {
        if (a1 - a0 < 1e-3f || y1 - y0 < 1e-3f) return;
        var c = w.At((a0 + a1) / 2, (y0 + y1) / 2, offset);
        var u = w.Along * ((a1 - a0) / 2);
        var v = Vector3.UnitY * ((y1 - y0) / 2);
        Face(b, c, u, v, w.Outward, outer);
        if (insideToo) Face(b, c - w.Outward * Thickness, u, v, -w.Outward, inner);
    }

    /// <summary>
    /// A whole wall from a0 to a1: the slabs from bottom to top, with door openings cut out of every slab that
    /// lies below <paramref name="doorTop"/> and pillars every <paramref name="pitch"/> in window slabs.
    /// </summary>
    public static void Wall(MeshBuilder b, in WallPlane w, float a0, float a1, IReadOnlyList<Slab> slabs,
        IReadOnlyList<(float A0, float A1)> gaps, float doorTop, float pitch, float pillarWidth = 0.14f)
    {
        var solid = Subtract(a0, a1, gaps);
        var whole = new List<(float, float)> { (a0, a1) };
        foreach (var s in slabs)
        {
            var pieces = s.Y1 <= doorTop + 1e-3f ? solid : whole;
            foreach (var (p0, p1) in pieces)
            {
                if (!s.Window)
                {
                    Rect(b, w, p0, p1, s.Y0, s.Y1, s.Color, Interior);
                    continue;
                }
                var n = Math.Max(1, (int)MathF.Round((p1 - p0) / pitch));
                var step = (p1 - p0) / n;
                for (var i = 0; i <= n; i++)
                {
                    var at = p0 + step * i;
                    var q0 = MathF.Max(p0, at - pillarWidth / 2);
                    var q1 = MathF.Min(p1, at + pillarWidth / 2);
                    Rect(b, w, q0, q1, s.Y0, s.Y1, Pillar, Interior);
                }
                // Sill and head rails give the band a frame.
                Rect(b, w, p0, p1, s.Y0, s.Y0 + 0.05f, Pillar, Interior, insideToo: false, offset: 0.005f);
                Rect(b, w, p0, p1, s.Y1 - 0.05f, s.Y1, Pillar, Interior, insideToo: false, offset: 0.005f);
            }
        }
    }

    public static List<(float, float)> Subtract(float a0, float a1, IReadOnlyList<(float A0, float A1)> gaps)
    {
        var result = new List<(float, float)>();
        var at = a0;
        foreach (var (g0, g1) in gaps.OrderBy(g => g.A0))
        {
            if (g0 > at) result.Add((at, MathF.Min(g0, a1)));
            at = MathF.Max(at, g1);
        }
        if (at < a1) result.Add((at, a1));
        return result;
    }

    /// <summary>A passenger seat facing +z, its base at the given floor point.</summary>
    public static void Seat(MeshBuilder b, Vector3 floor, Rgba color)
    {
        b.Box(floor + new Vector3(0, 0.22f, 0), new Vector3(0.08f, 0.44f, 0.08f), Dark);
        b.Box(floor + new Vector3(0, 0.47f, 0), new Vector3(0.44f, 0.1f, 0.44f), color);
        b.Box(floor + new Vector3(0, 0.8f, -0.2f), new Vector3(0.44f, 0.62f, 0.08f), color);
    }

    /// <summary>A seated person facing +z, hips over the given seat base point.</summary>
    public static void SeatedPerson(MeshBuilder b, Vector3 seatFloor, Rgba shirt, Rgba skin, Rgba hair, Rgba trousers)
    {
        var hip = seatFloor + new Vector3(0, 0.55f, -0.05f);
        b.Box(hip + new Vector3(0, 0.02f, 0.18f), new Vector3(0.34f, 0.14f, 0.42f), trousers);
        b.Box(hip + new Vector3(0, -0.25f, 0.38f), new Vector3(0.3f, 0.5f, 0.12f), trousers);
        b.Box(hip + new Vector3(0, 0.33f, -0.04f), new Vector3(0.38f, 0.52f, 0.22f), shirt);
        b.Box(hip + new Vector3(0.23f, 0.3f, 0.04f), new Vector3(0.09f, 0.42f, 0.12f), shirt);
        b.Box(hip + new Vector3(-0.23f, 0.3f, 0.04f), new Vector3(0.09f, 0.42f, 0.12f), shirt);
        b.Sphere(hip + new Vector3(0, 0.75f, -0.02f), 0.13f, skin, 4, 8);
        b.Box(hip + new Vector3(0, 0.86f, -0.05f), new Vector3(0.24f, 0.08f, 0.24f), hair);
    }

    public static readonly Rgba[] Shirts =
    {
        new(200, 60, 60), new(60, 110, 200), new(240, 200, 70), new(90, 170, 90), new(230, 230, 235),
        new(150, 80, 170), new(240, 140, 60), new(60, 60, 70), new(90, 190, 200),
    };
    public static readonly Rgba[] Skins = { new(241, 200, 170), new(200, 150, 110), new(140, 95, 65), new(90, 60, 40) };
    public static readonly Rgba[] Hairs = { new(40, 30, 20), new(90, 60, 30), new(200, 170, 90), new(30, 30, 30), new(160, 160, 160) };
    public static readonly Rgba[] Trousers = { new(40, 50, 80), new(60, 60, 64), new(110, 90, 60), new(30, 30, 36) };
}
