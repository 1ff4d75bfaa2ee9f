namespace Tarnway.Platform;

/// <summary>
/// Rain on the lens: streaks running down the view and a few drops, with a slight darkening. Drawn over the
/// picture while it is enabled on the camera being drawn.
/// </summary>
public sealed class ScreenRainFilter : Component
{
    /// <summary>How many streaks are on screen at once.</summary>
    public int Streaks { get; set; } = 160;

    /// <summary>How many drops sit on the lens.</summary>
    public int Droplets { get; set; } = 40;

    /// <summary>How much the picture is darkened (0 none, 1 black).</summary>
    public float Darken { get; set; } = 0.14f;

    /// <summary>Built switched off: the weather turns it on.</summary>
    public ScreenRainFilter() => Enabled = false;
}

/// <summary>
/// Rain falling in the world around the camera, with a darker sky and thicker fog. Drawn while it is enabled on
/// the camera being drawn.
/// </summary>
public sealed class AtmosphericRainFilter : Component
{
    /// <summary>How many drops fall around the camera at once.</summary>
    public int Drops { get; set; } = 2400;

    /// <summary>Half the width of the box of rain kept around the camera, in metres.</summary>
    public float Radius { get; set; } = 28f;

    /// <summary>
    /// No drop falls closer to the camera than this across the ground, metres: a camera inside a vehicle's cab
    /// sees the rain outside, not through its own roof.
    /// </summary>
    public float ClearRadius { get; set; }

    /// <summary>Falling speed in metres per second.</summary>
    public float FallSpeed { get; set; } = 16f;

    /// <summary>How much the sky and fog colours are darkened (0 none, 1 black).</summary>
    public float SkyDarken { get; set; } = 0.3f;

    /// <summary>Multiplies the scene's fog density while it rains.</summary>
    public float FogThickening { get; set; } = 2.2f;

    /// <summary>Built switched off: the weather turns it on.</summary>
    public AtmosphericRainFilter() => Enabled = false;
}
