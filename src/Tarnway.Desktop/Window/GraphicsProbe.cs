using Tarnway.Game.Settings;

namespace Tarnway.Desktop.Window;

/// <summary>
/// Whether to ask for 4x multisampling. A software rasteriser (Mesa's llvmpipe under Xvfb, for one) pays for
/// every sample on the CPU and about halves the frame rate, so it is left off there.
/// </summary>
public static class GraphicsProbe
{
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

    /// <summary>The quality drawn: the player's, or for Auto high on a GPU and medium on a software rasteriser.</summary>
    public static Quality Resolve(Quality setting, bool hardwareRendering) =>
        setting != Quality.Auto ? setting : hardwareRendering ? Quality.High : Quality.Medium;
}
