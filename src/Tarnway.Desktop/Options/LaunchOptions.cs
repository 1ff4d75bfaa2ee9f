using Tarnway.Game.Traffic;

namespace Tarnway.Desktop.Options;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    /// <summary>Scene to start in; null starts at the splash.</summary>
    public string? Scene { get; init; }
    /// <summary>PNG written after <see cref="Frames"/> rendered frames, then the game exits.</summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Rendered frames to run before the screenshot or exit; null runs until the player quits.</summary>
    public int? Frames { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>Input script replayed by frame.</summary>
    public string? InputScript { get; init; }
    public bool Autopilot { get; init; }
    /// <summary>Frames over which render frame times are measured and printed, then the game exits (with <see cref="Frames"/>, the last of them; the ones before are run undrawn).</summary>
    public int? MeasureFrames { get; init; }
    public int? Seed { get; init; }
    /// <summary>Traffic for this run only; null leaves it to TARNWAY_TRAFFIC, else the traffic setting.</summary>
    public TrafficDensity? Traffic { get; init; }
    /// <summary>The 3D view's resolution against the window's, as given; null leaves it to the graphics check.</summary>
    public string? RenderScale { get; init; }
    /// <summary>Leaves the minimap undrawn (to measure what it costs).</summary>
    public bool NoMinimap { get; init; }
    /// <summary>Frames over which the minimap's drawing cost is measured and printed, then the game exits.</summary>
    public int? MeasureMinimap { get; init; }
    /// <summary>Frames over which to measure what the traffic's cars and people cost to draw (without them and ten times over, by turns).</summary>
    public int? MeasureTraffic { get; init; }
    /// <summary>Frames over which to measure what the cockpit's mirrors cost (frames without them and with them, by turns).</summary>
    public int? MeasureMirrors { get; init; }

    /// <summary>
    /// Scripted, screenshot and fixed-length runs step the game once per rendered frame, with a fixed seed and adverts
    /// on game time, so they repeat exactly.
    /// </summary>
    public bool Lockstep => InputScript != null || ScreenshotPath != null || Frames != null;
}
