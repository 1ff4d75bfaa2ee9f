namespace Tarnway.Platform;

/// <summary>A colour, 8 bits a channel.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba White = new(255, 255, 255);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public Rgba WithAlpha(byte a) => new(R, G, B, a);

    /// <summary>Lighter (amount &gt; 0) or darker (amount &lt; 0), by a fraction of the way to white or black.</summary>
    public Rgba Shade(float amount)
    {
        static byte Mix(byte c, float t) => t >= 0 ? (byte)(c + (255 - c) * t) : (byte)(c * (1 + t));
        return new(Mix(R, amount), Mix(G, amount), Mix(B, amount), A);
    }

    public static Rgba Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
