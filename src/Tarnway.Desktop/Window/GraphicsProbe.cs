using System.Globalization;

namespace Tarnway.Desktop.Window;

/// <summary>
/// What the graphics can afford. A software rasteriser (Mesa's llvmpipe under Xvfb, for one) pays for every
/// pixel and every sample on the CPU: multisampling about halves its frame rate, so it is left off there, and
/// the 3D view is drawn at three quarters of the window's resolution and scaled up.
/// </summary>
public static class GraphicsProbe
{
    /// <summary>The render scale where no GPU draws.</summary>
    public const float SoftwareRenderScale = 0.75f;

    /// <summary>
    /// The 3D view's resolution against the window's: the one asked for (command line, then TARNWAY_RENDER_SCALE),
    /// else <see cref="DefaultRenderScale"/>. Null when what was asked for is not a scale from 0.5 to 1.
    /// </summary>
    public static float? RenderScale(bool hardwareRendering, string? asked)
    {
        asked ??= Environment.GetEnvironmentVariable("TARNWAY_RENDER_SCALE");
        return string.IsNullOrEmpty(asked) ? DefaultRenderScale(hardwareRendering) : ParseRenderScale(asked);
    }

    /// <summary>Full resolution on a GPU, <see cref="SoftwareRenderScale"/> without one.</summary>
    public static float DefaultRenderScale(bool hardwareRendering) => hardwareRendering ? 1f : SoftwareRenderScale;

    /// <summary>A scale from 0.5 to 1, or null.</summary>
    public static float? ParseRenderScale(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale >= 0.5f && scale <= 1f ? scale : null;

    /// <summary>TARNWAY_MSAA=0 or 1 forces it off or on.</summary>
    public static bool UseMultisampling(bool hardwareRendering) => Environment.GetEnvironmentVariable("TARNWAY_MSAA") switch
    {
        "0" => false,
        "1" => true,
        _ => hardwareRendering,
    };
}
