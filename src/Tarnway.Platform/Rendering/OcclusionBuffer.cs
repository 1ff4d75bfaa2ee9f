using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// A small depth picture of the solid boxes in front of the eye (the city's buildings), drawn on the CPU each
/// frame, against which a mesh's bounds are tested before it is sent: a street is a corridor, and most of the
/// city behind its walls never shows. Depth is kept as 1/w (affine across the screen, and fine far away); a box
/// is hidden only when every cell of its screen rectangle, widened by one, holds an occluder nearer than the
/// box's nearest corner, so a gap between buildings wider than a cell still lets what is behind it through.
/// Nothing is allocated after construction.
/// </summary>
public sealed class OcclusionBuffer
{
    public const int Width = 320;
    public const int Height = 180;

    // Occluders whose corners come this close to the eye (or behind it) are left out rather than clipped.
    private const float NearestW = 0.5f;
    // An occluder hides only what is at least this share farther than it: depth within a cell is not exact.
    private const float Margin = 1.02f;

    private readonly float[] inverseDepth = new float[Width * Height];
    private readonly Vector4[] corners = new Vector4[8];
    private Matrix4x4 viewProjection;
    private Vector3 eye;

    /// <summary>Occluder boxes drawn since <see cref="Begin"/>.</summary>
    public int Occluders { get; private set; }

    /// <summary>Starts a frame seen through a System.Numerics (row-vector) view-projection from <paramref name="eyePosition"/>.</summary>
    public void Begin(in Matrix4x4 view, Vector3 eyePosition)
    {
        viewProjection = view;
        eye = eyePosition;
        Array.Clear(inverseDepth);
        Occluders = 0;
    }

    /// <summary>Draws a solid axis-aligned box (world space) as something that hides what is behind it.</summary>
    public void AddBox(Vector3 min, Vector3 max)
    {
        if (!Project(min, max)) return;
        Occluders++;
        // Only the faces turned to the eye can be the nearest surface.
        if (eye.X < min.X) Face(0, 2, 6, 4);
        else if (eye.X > max.X) Face(1, 3, 7, 5);
        if (eye.Y < min.Y) Face(0, 1, 5, 4);
        else if (eye.Y > max.Y) Face(2, 3, 7, 6);
        if (eye.Z < min.Z) Face(0, 1, 3, 2);
        else if (eye.Z > max.Z) Face(4, 5, 7, 6);
    }

    /// <summary>Whether a world box (centre and half size) lies wholly behind the occluders drawn this frame.</summary>
    public bool Hidden(Vector3 centre, Vector3 extent)
    {
        if (Occluders == 0 || !Project(centre - extent, centre + extent)) return false;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, nearest = 0;
        for (var i = 0; i < 8; i++)
        {
            var c = corners[i];
            x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.X);
            y0 = MathF.Min(y0, c.Y); y1 = MathF.Max(y1, c.Y);
            nearest = MathF.Max(nearest, c.W);
        }
        nearest *= Margin;
        // Widened by a cell each way, so what a cell's centre misses is still looked for.
        var px0 = Math.Max(0, (int)MathF.Floor(x0) - 1);
        var px1 = Math.Min(Width - 1, (int)MathF.Ceiling(x1) + 1);
        var py0 = Math.Max(0, (int)MathF.Floor(y0) - 1);
        var py1 = Math.Min(Height - 1, (int)MathF.Ceiling(y1) + 1);
        if (px0 > px1 || py0 > py1) return false;
        for (var y = py0; y <= py1; y++)
        {
            var row = y * Width;
            for (var x = px0; x <= px1; x++)
            {
                if (inverseDepth[row + x] <= nearest) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The box's corners on the buffer (x, y in cells, w = 1/w), corner i at (i&amp;1 ? max.X : min.X, i&amp;2 ? max.Y :
    /// min.Y, i&amp;4 ? max.Z : min.Z); false when a corner is too near the eye or behind it.
    /// </summary>
    private bool Project(Vector3 min, Vector3 max)
    {
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var clip = Vector4.Transform(new Vector4(p, 1), viewProjection);
            if (clip.W < NearestW) return false;
            var inv = 1 / clip.W;
            corners[i] = new Vector4((clip.X * inv * 0.5f + 0.5f) * Width, (0.5f - clip.Y * inv * 0.5f) * Height, 0, inv);
        }
        return true;
    }

    private void Face(int a, int b, int c, int d)
    {
        Triangle(corners[a], corners[b], corners[c]);
        Triangle(corners[a], corners[c], corners[d]);
    }

    /// <summary>Fills the cells whose centres the triangle covers, keeping the nearer depth.</summary>
    private void Triangle(Vector4 a, Vector4 b, Vector4 c)
    {
        var area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        var px0 = Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.X, MathF.Min(b.X, c.X)) - 0.5f));
        var px1 = Math.Min(Width - 1, (int)MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X)) - 0.5f));
        var py0 = Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) - 0.5f));
        var py1 = Math.Min(Height - 1, (int)MathF.Floor(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) - 0.5f));
        if (px0 > px1 || py0 > py1) return;
        var inv = 1 / area;
        for (var y = py0; y <= py1; y++)
        {
            var sy = y + 0.5f;
            var row = y * Width;
            for (var x = px0; x <= px1; x++)
            {
                var sx = x + 0.5f;
                // Barycentric weights, the same sign as the area inside whichever way the triangle winds.
                var wa = ((b.X - sx) * (c.Y - sy) - (b.Y - sy) * (c.X - sx)) * inv;
                var wb = ((c.X - sx) * (a.Y - sy) - (c.Y - sy) * (a.X - sx)) * inv;
                var wc = 1 - wa - wb;
                if (wa < 0 || wb < 0 || wc < 0) continue;
                var depth = wa * a.W + wb * b.W + wc * c.W;
                if (depth > inverseDepth[row + x]) inverseDepth[row + x] = depth;
            }
        }
    }
}
