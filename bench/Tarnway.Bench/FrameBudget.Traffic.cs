using System.Globalization;

namespace Tarnway.Bench;

/// <summary>
/// What the traffic costs to draw: each driving scene run with the traffic off and at normal, and the bare
/// program, the three alternating, several times each. Prints draw calls and vertices a frame with and without
/// the traffic, the frame times, and the extra the traffic costs as a share of a bare frame (at most
/// <see cref="TrafficBudget"/>).
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Tarnway.Bench -- traffic [--pairs N] [--frames N] [--only TEXT] [--render-scale S]</c></remarks>
public static partial class FrameBudget
{
    /// <summary>Normal traffic may add this share of a bare frame to a scene's frame.</summary>
    public const double TrafficBudget = 0.2;

    public static int Traffic(string[] args)
    {
        var pairs = IntOption(args, "--pairs") ?? 3;
        var frames = IntOption(args, "--frames") ?? 600;
        var only = Option(args, "--only");
        var game = Option(args, "--game") ?? Built("src/Tarnway.Desktop", "Tarnway.dll");
        var bare = Option(args, "--bare") ?? Built("bench/Tarnway.BareFrame", "Tarnway.BareFrame.dll");
        var extra = Option(args, "--render-scale") is { } scale ? new[] { "--render-scale", scale } : Array.Empty<string>();
        if (!HasDisplay()) return 3;

        var scenes = Scenes().Where(s => s.Budget == DrivingBudget)
            .Where(s => only == null || s.Name.Contains(only, StringComparison.OrdinalIgnoreCase) || s.Condition.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
        Console.WriteLine($"{scenes.Count} scenes, {pairs} rounds each, {frames} frames a run; game {game}");
        Console.WriteLine("| Scene | Condition | Draw calls off / normal | Vertices off / normal | Off ms | Normal ms | Bare ms | Extra / bare |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var over = 0;
        foreach (var scene in scenes)
        {
            var start = scene.Rain ? RainStep(scene.Level) + AfterRainStarts : DrivingFrom;
            var off = new List<Report>();
            var normal = new List<Report>();
            var bareRuns = new List<Report>();
            for (var p = 0; p < pairs; p++)
            {
                foreach (var (density, into) in new[] { ("off", off), ("normal", normal) })
                {
                    using var data = new DataDirectory(scene);
                    into.Add(Measure(game, [.. SceneArgs(scene), "--traffic", density, "--data-dir", data.Path, "--frames", (start + frames - 1).ToString(CultureInfo.InvariantCulture), "--measure-frames", frames.ToString(CultureInfo.InvariantCulture), .. extra]));
                }
                bareRuns.Add(Measure(bare, ["--measure-frames", frames.ToString(CultureInfo.InvariantCulture)]));
            }
            var offMs = Median(off.Select(r => r.Median));
            var normalMs = Median(normal.Select(r => r.Median));
            var bareMs = Median(bareRuns.Select(r => r.Median));
            var share = (normalMs - offMs) / bareMs;
            var ok = share <= TrafficBudget;
            if (!ok) over++;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} / {3} | {4} / {5} | {6:0.00} | {7:0.00} | {8:0.00} | {9:0.00}{10} |",
                scene.Name, scene.Condition,
                Median(off.Select(r => (double)r.DrawCalls)), Median(normal.Select(r => (double)r.DrawCalls)),
                Median(off.Select(r => (double)r.Vertices)), Median(normal.Select(r => (double)r.Vertices)),
                offMs, normalMs, bareMs, share, ok ? "" : " OVER"));
        }
        Console.WriteLine(over == 0 ? $"the traffic within {TrafficBudget:0.0} of a bare frame in every scene" : $"{over} scene(s) over the traffic's budget");
        return over == 0 ? 0 : 1;
    }
}
