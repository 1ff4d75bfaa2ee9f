namespace Tarnway.Desktop.Window;

/// <summary>
/// Whether to ask for 4x multisampling. A software rasteriser (Mesa's llvmpipe under Xvfb, for one) pays for
/// every sample on the CPU and about halves the frame rate, so it is left off there.
/// </summary>
public static class GraphicsProbe
{
    /// <summary>TARNWAY_MSAA=0 or 1 forces it off or on.</summary>
    public static bool UseMultisampling(bool hardwareRendering) => Environment.GetEnvironmentVariable("TARNWAY_MSAA") switch
    {
        "0" => false,
        "1" => true,
        _ => hardwareRendering,
    };
}
