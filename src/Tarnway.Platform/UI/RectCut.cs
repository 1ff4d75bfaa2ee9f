namespace Tarnway.Platform;

/// <summary>
/// A rectangle cut around holes, in pieces that cover it once and none of the holes: so a translucent layer is
/// blended only where nothing opaque will be drawn over it.
/// </summary>
public static class RectCut
{
    /// <summary>The most holes <see cref="Around"/> takes; more are left uncut (painted over, as before).</summary>
    public const int MaxHoles = 32;

    /// <summary>The most pieces <see cref="Around"/> can return: a row of gaps in each band between hole edges.</summary>
    public const int MaxPieces = (2 * MaxHoles + 1) * (MaxHoles + 1);

    /// <summary>
    /// Writes into <paramref name="pieces"/> the parts of <paramref name="r"/> outside every hole (holes may overlap
    /// each other and the rectangle's edges), in rows from the top, and returns how many. Holes thinner than a
    /// pixel are ignored.
    /// </summary>
    public static int Around(ScreenRect r, ReadOnlySpan<ScreenRect> holes, Span<ScreenRect> pieces)
    {
        if (r.W <= 0 || r.H <= 0) return 0;
        float rx1 = r.X + r.W, ry1 = r.Y + r.H;
        Span<ScreenRect> inside = stackalloc ScreenRect[MaxHoles];
        var count = 0;
        foreach (var h in holes)
        {
            if (count == MaxHoles) break;
            float x0 = MathF.Max(h.X, r.X), y0 = MathF.Max(h.Y, r.Y);
            float x1 = MathF.Min(h.X + h.W, rx1), y1 = MathF.Min(h.Y + h.H, ry1);
            if (x1 - x0 >= 1 && y1 - y0 >= 1) inside[count++] = new ScreenRect(x0, y0, x1 - x0, y1 - y0);
        }
        if (count == 0)
        {
            pieces[0] = r;
            return 1;
        }
        // Bands between every hole's top and bottom edge; in each, the gaps between the holes that cross it.
        Span<float> ys = stackalloc float[2 * MaxHoles + 2];
        var edges = 0;
        ys[edges++] = r.Y;
        ys[edges++] = ry1;
        for (var i = 0; i < count; i++)
        {
            ys[edges++] = inside[i].Y;
            ys[edges++] = inside[i].Y + inside[i].H;
        }
        ys = ys[..edges];
        ys.Sort();
        Span<float> starts = stackalloc float[MaxHoles];
        Span<float> ends = stackalloc float[MaxHoles];
        var made = 0;
        for (var k = 0; k + 1 < ys.Length; k++)
        {
            float ya = ys[k], yb = ys[k + 1];
            if (yb <= ya) continue;
            var crossing = 0;
            for (var i = 0; i < count; i++)
            {
                var h = inside[i];
                if (h.Y <= ya && h.Y + h.H >= yb)
                {
                    starts[crossing] = h.X;
                    ends[crossing++] = h.X + h.W;
                }
            }
            starts[..crossing].Sort(ends[..crossing]);
            var x = r.X;
            for (var i = 0; i < crossing; i++)
            {
                if (starts[i] > x) pieces[made++] = new ScreenRect(x, ya, starts[i] - x, yb - ya);
                x = MathF.Max(x, ends[i]);
            }
            if (rx1 > x) pieces[made++] = new ScreenRect(x, ya, rx1 - x, yb - ya);
        }
        return made;
    }
}
