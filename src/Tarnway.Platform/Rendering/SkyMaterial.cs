namespace Tarnway.Platform;

/// <summary>
/// The colours of a scene's sky: the gradient and fog seen by day, the sky seen at night and the ambient light
/// that goes with each. Applied to <see cref="SceneEnvironment.Sky"/> it replaces the whole scene's sky at once.
/// </summary>
public sealed record SkyMaterial
{
    public Rgba SkyTop { get; init; } = new(118, 170, 230);
    public Rgba SkyHorizon { get; init; } = new(196, 220, 240);
    public Rgba Fog { get; init; } = new(196, 220, 240);
    public float FogDensity { get; init; } = 0.0035f;
    public Rgba Ambient { get; init; } = new(120, 124, 135);
    public Rgba NightAmbient { get; init; } = new(40, 46, 70);
    public Rgba NightSky { get; init; } = new(12, 16, 34);

    /// <summary>The clear blue sky every scene starts with.</summary>
    public static readonly SkyMaterial Clear = new();
}
