using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Rendering;

/// <summary>Colour helpers for the 2D layer: conversion, shading, greying out.</summary>
public static class Shapes
{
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
}
