namespace Tarnway.Desktop.Rendering;

/// <summary>
/// Parts of the picture that night and rain add, which a measuring run can leave out one at a time to learn what
/// each costs beside the same frame with it (TARNWAY_LEAVE_OUT, a comma-separated list of the names below).
/// </summary>
[Flags]
public enum FrameLayers
{
    None = 0,
    /// <summary>"night-lights": lit windows, street lamps and every lamp lit only at night; the streets drawn as by day.</summary>
    NightLights = 1,
    /// <summary>"falling-rain": the drops in the air.</summary>
    FallingRain = 2,
    /// <summary>"lens-rain": the streaks and drops on the lens.</summary>
    LensRain = 4,
    /// <summary>"storm": the storm's darker sky, thicker fog and tint.</summary>
    Storm = 8,
}

/// <summary>Reads the measuring switches: which layers to leave out, and a light to force on a level.</summary>
public static class FrameSwitches
{
    public const string LeaveOutVariable = "TARNWAY_LEAVE_OUT";
    public const string LightVariable = "TARNWAY_LIGHT";
    /// <summary>"1": with --measure-frames, only every other frame is switched, and the two kinds of frame are reported apart.</summary>
    public const string AlternateVariable = "TARNWAY_SWITCH_ALTERNATE";

    /// <summary>The layers named in a comma-separated list; unknown names are reported through <paramref name="unknown"/>.</summary>
    public static FrameLayers Parse(string? names, Action<string>? unknown = null)
    {
        var layers = FrameLayers.None;
        if (string.IsNullOrWhiteSpace(names)) return layers;
        foreach (var raw in names.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var layer = raw.ToLowerInvariant() switch
            {
                "night-lights" => FrameLayers.NightLights,
                "falling-rain" => FrameLayers.FallingRain,
                "lens-rain" => FrameLayers.LensRain,
                "storm" => FrameLayers.Storm,
                _ => FrameLayers.None,
            };
            if (layer == FrameLayers.None) unknown?.Invoke(raw);
            layers |= layer;
        }
        return layers;
    }

    /// <summary>"day" or "night" forces that light on every scene (a night level seen by day, say); anything else leaves it to the scene.</summary>
    public static bool? ForcedDay(string? light) => light?.Trim().ToLowerInvariant() switch
    {
        "day" => true,
        "night" => false,
        _ => null,
    };
}
