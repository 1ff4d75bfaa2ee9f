using Tarnway.Game.Settings;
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
/// The traffic in force: the player's setting (<see cref="GameSettings.Traffic"/>, in the settings file, normal by
/// default), or a density chosen for one run from the command line or the environment without touching what is
/// stored. A driving scene reads it while it runs, so a change shows as cars come and go.
/// </summary>
public static class TrafficSettings
{
    public const string EnvironmentVariable = "TARNWAY_TRAFFIC";
    public const TrafficDensity Default = TrafficDensity.Normal;

    private sealed class RunChoice(TrafficDensity density)
    {
        public readonly TrafficDensity Density = density;
    }

    /// <summary>The density in force: this run's choice if one was made, else the player's setting.</summary>
    public static TrafficDensity Density => HostLocal<RunChoice>.Value is { } run ? run.Density : GameSettings.Current.Traffic;

    /// <summary>Uses a density for this run only (the command line's choice); null goes back to the stored one.</summary>
    public static void ForThisRun(TrafficDensity? density) => HostLocal<RunChoice>.Value = density is { } d ? new RunChoice(d) : null;

    /// <summary>
    /// The run's traffic as the game is started: the command line's choice, else the environment's (<paramref
    /// name="environment"/>, TARNWAY_TRAFFIC's text), else the player's setting. Text that names no density is
    /// logged and left out. Returns the density in force.
    /// </summary>
    public static TrafficDensity ChooseForRun(TrafficDensity? commandLine, string? environment, Log log)
    {
        TrafficDensity? chosen = commandLine;
        if (chosen == null && !string.IsNullOrWhiteSpace(environment))
        {
            if (TryParse(environment, out var named)) chosen = named;
            else log.Error($"{EnvironmentVariable}=\"{environment}\" is not off, light, normal or busy; using the traffic setting");
        }
        ForThisRun(chosen);
        // The settings screen shows the stored density, so say why the streets differ from it.
        if (chosen is { } run && run != GameSettings.Current.Traffic)
            log.Info($"traffic for this run: {Name(run)} (the traffic setting stays {Name(GameSettings.Current.Traffic)})");
        return Density;
    }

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

    /// <summary>The density as the command line names it.</summary>
    public static string Name(TrafficDensity density) => density switch
    {
        TrafficDensity.Off => "off",
        TrafficDensity.Light => "light",
        TrafficDensity.Busy => "busy",
        _ => "normal",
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
