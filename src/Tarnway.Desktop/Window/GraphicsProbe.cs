using System.Globalization;
using Tarnway.Game.Settings;

namespace Tarnway.Desktop.Window;

/// <summary>
/// What the graphics can afford. A software rasteriser (Mesa's llvmpipe under Xvfb, for one) pays for every
/// pixel and every sample on the CPU: multisampling about halves its frame rate, so it is left off there. The 3D
/// view stays at full resolution there too: drawing it smaller and stretching it over the window costs llvmpipe a
/// filtered full-window pass and a wait for the view's pixels halfway through the frame, more than the pixels it
/// saves (measured slower at three quarters than at full scale in nearly every scene). The setting stays for
/// machines where the trade comes out the other way. The player's settings choose the scale; the command line
/// and the environment variable choose over them, for the run.
/// </summary>
public static class GraphicsProbe
{
    /// <summary>The render scale where no GPU draws.</summary>
    public const float SoftwareRenderScale = 1f;

    /// <summary>
    /// The render scale asked for on the command line, else by TARNWAY_RENDER_SCALE: null when neither asks, so the
    /// settings decide (<see cref="RenderScale(bool, int)"/>); NaN when what was asked for is not a scale from 0.5 to 1.
    /// </summary>
    public static float? RenderScaleAsked(string? asked)
    {
        asked ??= Environment.GetEnvironmentVariable("TARNWAY_RENDER_SCALE");
        if (string.IsNullOrEmpty(asked)) return null;
        return ParseRenderScale(asked) ?? float.NaN;
    }

    /// <summary>The player's render scale in percent, or for Auto (0) <see cref="DefaultRenderScale"/>.</summary>
    public static float RenderScale(bool hardwareRendering, int settingPercent) =>
        settingPercent > 0 ? settingPercent / 100f : DefaultRenderScale(hardwareRendering);

    /// <summary>Full resolution on a GPU, <see cref="SoftwareRenderScale"/> without one.</summary>
    public static float DefaultRenderScale(bool hardwareRendering) => hardwareRendering ? 1f : SoftwareRenderScale;

    /// <summary>A scale from 0.5 to 1, or null.</summary>
    public static float? ParseRenderScale(string text) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var scale) && scale >= 0.5f && scale <= 1f ? scale : null;

    /// <summary>The player's setting decides, Auto by the graphics; TARNWAY_MSAA=0 or 1 forces it off or on over both.</summary>
    public static bool UseMultisampling(bool hardwareRendering, Multisampling setting) => Environment.GetEnvironmentVariable("TARNWAY_MSAA") switch
    {
        "0" => false,
        "1" => true,
        _ => setting switch
        {
            Multisampling.On => true,
            Multisampling.Off => false,
            _ => hardwareRendering,
        },
    };

}
