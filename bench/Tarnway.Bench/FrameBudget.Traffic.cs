using System.Text.RegularExpressions;
using System.Globalization;

namespace Tarnway.Bench;

/// <summary>
/// What the traffic costs to draw: each driving scene with the traffic at normal, its frames drawing the traffic
/// not at all and ten times over by turns (the same view, the machine's load falling on both alike), against the
/// bare program run between; and the scene with the traffic off and at normal for the draw calls and vertices a
/// frame. Prints both, and the traffic's share of a bare frame (at most <see cref="TrafficBudget"/>).
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Tarnway.Bench -- traffic [--pairs N] [--frames N] [--only TEXT] [--render-scale S]</c></remarks>
public static partial class FrameBudget
{
    /// <summary>Normal traffic may add this share of a bare frame to a scene's frame.</summary>
    public const double TrafficBudget = 0.2;

    /// <summary>The options the per-layer commands share: pairs, frames, which scenes, the two programs, and the render scale's arguments.</summary>
    private static (int Pairs, int Frames, string? Only, string Game, string Bare, string[] Extra) RunOptions(string[] args) => (
        IntOption(args, "--pairs") ?? 3,
        IntOption(args, "--frames") ?? 600,
        Option(args, "--only"),
        Option(args, "--game") ?? Built("src/Tarnway.Desktop", "Tarnway.dll"),
        Option(args, "--bare") ?? Built("bench/Tarnway.BareFrame", "Tarnway.BareFrame.dll"),
        Option(args, "--render-scale") is { } scale ? ["--render-scale", scale] : []);

    /// <summary>Whether <c>--only</c> picks a scene: by its name or its condition.</summary>
    private static bool Picked(Scene scene, string? only) =>
        only == null || scene.Name.Contains(only, StringComparison.OrdinalIgnoreCase) || scene.Condition.Contains(only, StringComparison.OrdinalIgnoreCase);

    public static int Traffic(string[] args)
    {
        var (pairs, frames, only, game, bare, extra) = RunOptions(args);
        if (!HasDisplay()) return 3;

        var scenes = Scenes().Where(s => s.Budget == DrivingBudget).Where(s => Picked(s, only)).ToList();
        Console.WriteLine($"{scenes.Count} scenes, {pairs} rounds each, {frames} frames a run; game {game}");
        Console.WriteLine("| Scene | Condition | Draw calls off / normal | Vertices off / normal | Traffic ms | Bare ms | Traffic / bare |");
        Console.WriteLine("|---|---|---|---|---|---|---|");
        var over = 0;
        foreach (var scene in scenes)
        {
            var start = scene.Rain ? RainStep(scene.Level) + AfterRainStarts : DrivingFrom;
            var counts = new Dictionary<string, Report>();
            foreach (var density in new[] { "off", "normal" })
            {
                using var data = new DataDirectory(scene);
                counts[density] = Measure(game, [.. SceneArgs(scene), "--traffic", density, "--data-dir", data.Path, "--frames", (start + frames - 1).ToString(CultureInfo.InvariantCulture), "--measure-frames", frames.ToString(CultureInfo.InvariantCulture), .. extra]);
            }
            var traffic = new List<double>();
            var bareRuns = new List<Report>();
            for (var p = 0; p < pairs; p++)
            {
                using var data = new DataDirectory(scene);
                traffic.Add(MeasureTraffic(game, [.. SceneArgs(scene), "--traffic", "normal", "--data-dir", data.Path, "--frames", (start + 2 * frames).ToString(CultureInfo.InvariantCulture), "--measure-traffic", (2 * frames).ToString(CultureInfo.InvariantCulture), .. extra], start));
                bareRuns.Add(Measure(bare, ["--measure-frames", frames.ToString(CultureInfo.InvariantCulture)]));
            }
            var trafficMs = Median(traffic);
            var bareMs = Median(bareRuns.Select(r => r.Median));
            var share = trafficMs / bareMs;
            var ok = share <= TrafficBudget;
            if (!ok) over++;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} / {3} | {4} / {5} | {6:0.000} | {7:0.00} | {8:0.00}{9} |",
                scene.Name, scene.Condition, counts["off"].DrawCalls, counts["normal"].DrawCalls, counts["off"].Vertices, counts["normal"].Vertices,
                trafficMs, bareMs, share, ok ? "" : " OVER"));
        }
        Console.WriteLine(over == 0 ? $"the traffic within {TrafficBudget:0.0} of a bare frame in every scene" : $"{over} scene(s) over the traffic's budget");
        return over == 0 ? 0 : 1;
    }

    /// <summary>One traffic's drawing time by medians, from a run that alternates drawing it none and ten times over.</summary>
    private static double MeasureTraffic(string program, string[] args, int start)
    {
        // The frames before the measured ones run as in play: the measurement starts where the bus is under way.
        var (output, code) = RunToEnd(program, args);
        var m = TrafficLine().Match(output);
        if (code != 0 || !m.Success) throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited {code} (from frame {start}):\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"traffic over \d+ frame pairs:.*the traffic once (-?[\d.]+) ms by medians")]
    private static partial Regex TrafficLine();
}
