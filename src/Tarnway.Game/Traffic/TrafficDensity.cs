using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>How busy the streets are.</summary>
public enum TrafficDensity
{
    /// <summary>Empty streets: the lights still change.</summary>
    Off = 0,
    Light = 1,
    Normal = 2,
    Busy = 3,
}

/// <summary>
/// The traffic setting: stored with the player's progress (key "TrafficDensity", normal by default), or set for
/// one run from the command line or the environment without touching what is stored. A driving scene reads it
/// while it runs, so a change shows as cars come and go.
/// </summary>
public static class TrafficSettings
{
    public const string Key = "TrafficDensity";
    public const string EnvironmentVariable = "TARNWAY_TRAFFIC";
    public const TrafficDensity Default = TrafficDensity.Normal;

    private sealed class RunChoice(TrafficDensity density)
    {
        public readonly TrafficDensity Density = density;
    }

    /// <summary>The density in force: this run's choice if one was made, else the stored setting.</summary>
    public static TrafficDensity Density
    {
        get
        {
            if (HostLocal<RunChoice>.Value is { } run) return run.Density;
            var stored = GameHost.Current.Prefs.GetInt(Key, (int)Default);
            return stored is >= 0 and <= 3 ? (TrafficDensity)stored : Default;
        }
        set => GameHost.Current.Prefs.SetInt(Key, (int)value);
    }

    /// <summary>Uses a density for this run only (the command line's choice); null goes back to the stored one.</summary>
    public static void ForThisRun(TrafficDensity? density) => HostLocal<RunChoice>.Value = density is { } d ? new RunChoice(d) : null;

    /// <summary>Moving cars kept within <see cref="CityTraffic.CarRadius"/> of the bus.</summary>
    public static int Cars(TrafficDensity density) => density switch
    {
        TrafficDensity.Light => 6,
        TrafficDensity.Normal => 12,
        TrafficDensity.Busy => 24,
        _ => 0,
    };

    /// <summary>People kept walking within <see cref="CityTraffic.PedestrianRadius"/> of the bus.</summary>
    public static int Pedestrians(TrafficDensity density) => density switch
    {
        TrafficDensity.Light => 8,
        TrafficDensity.Normal => 16,
        TrafficDensity.Busy => 32,
        _ => 0,
    };

    /// <summary>Reads "off", "light", "normal" or "busy" (any case).</summary>
    public static bool TryParse(string? text, out TrafficDensity density)
    {
        density = Default;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "off": density = TrafficDensity.Off; return true;
            case "light": density = TrafficDensity.Light; return true;
            case "normal": density = TrafficDensity.Normal; return true;
            case "busy": density = TrafficDensity.Busy; return true;
            default: return false;
        }
    }
}
