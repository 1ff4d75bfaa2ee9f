using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>2D drawing helpers over raylib's shapes: rounded panels with gradients, borders, colour conversion.</summary>
public static class Shapes
{
    private const int CornerSegments = 8;

    public static Color ToColor(this Rgba c) => new(c.R, c.G, c.B, c.A);

    public static Color WithAlpha(this Color c, float alpha) => new(c.R, c.G, c.B, (byte)Math.Clamp(c.A * alpha, 0, 255));

    /// <summary>Lighter (amount &gt; 0) or darker (amount &lt; 0), keeping alpha.</summary>
    public static Color Shade(this Color c, float amount)
    {
        static byte Mix(byte v, float t) => t >= 0 ? (byte)(v + (255 - v) * t) : (byte)(v * (1 + t));
        return new Color(Mix(c.R, amount), Mix(c.G, amount), Mix(c.B, amount), c.A);
    }

    /// <summary>Greyed-out look of something that cannot be used.</summary>
    public static Color Greyed(this Color c)
    {
        var l = (byte)((c.R * 30 + c.G * 59 + c.B * 11) / 100 * 0.7f + 40);
        return new Color(l, l, l, (byte)(c.A * 0.8f));
    }

    /// <summary>A rectangle with rounded corners, fading from top to bottom colour. No two parts overlap, so translucent panels stay even.</summary>
    public static void RoundedGradient(RectangleF r, float radius, Color top, Color bottom)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        // Whole pixels, so the parts meet without a seam of doubled blending.
        r = new RectangleF(MathF.Round(r.X), MathF.Round(r.Y), MathF.Round(r.Width), MathF.Round(r.Height));
        radius = MathF.Round(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2));
        if (radius < 1)
        {
            Raylib.DrawRectangleGradientEx(r.ToRaylib(), top, bottom, top, bottom);
            return;
        }
        var x0 = r.X; var y0 = r.Y; var x1 = r.X + r.Width; var y1 = r.Y + r.Height;
        var innerW = r.Width - 2 * radius;
        // Corners (raylib angles: 0 = right, 90 = down).
        Raylib.DrawCircleSector(new Vector2(x0 + radius, y0 + radius), radius, 180, 270, CornerSegments, top);
        Raylib.DrawCircleSector(new Vector2(x1 - radius, y0 + radius), radius, 270, 360, CornerSegments, top);
        Raylib.DrawCircleSector(new Vector2(x0 + radius, y1 - radius), radius, 90, 180, CornerSegments, bottom);
        Raylib.DrawCircleSector(new Vector2(x1 - radius, y1 - radius), radius, 0, 90, CornerSegments, bottom);
        if (innerW > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(x0 + radius, y0, innerW, radius), top);
            Raylib.DrawRectangleRec(new Rectangle(x0 + radius, y1 - radius, innerW, radius), bottom);
        }
        var midH = r.Height - 2 * radius;
        if (midH > 0) Raylib.DrawRectangleGradientEx(new Rectangle(x0, y0 + radius, r.Width, midH), top, bottom, top, bottom);
    }

    public static void Rounded(RectangleF r, float radius, Color color) => RoundedGradient(r, radius, color, color);

    public static void RoundedBorder(RectangleF r, float radius, float thickness, Color color)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var shortSide = MathF.Min(r.Width, r.Height);
        var roundness = shortSide <= 0 ? 0 : Math.Clamp(2 * radius / shortSide, 0, 1);
        Raylib.DrawRectangleRoundedLinesEx(r.ToRaylib(), roundness, CornerSegments, thickness, color);
    }

    /// <summary>A soft drop shadow under a panel or button.</summary>
    public static void Shadow(RectangleF r, float radius, float offset, byte alpha)
    {
        var s = new RectangleF(r.X, r.Y + offset, r.Width, r.Height);
        Rounded(s, radius, new Color((byte)0, (byte)0, (byte)0, alpha));
    }
}
