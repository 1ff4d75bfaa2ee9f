using System.Globalization;
using System.Text.RegularExpressions;

namespace Tarnway.Bench;

/// <summary>
/// What night and rain add to a level's frame: each night or rain scene run with one of their layers left out (or,
/// a night level, in daylight) on every other frame, so both kinds of frame see the same view and the same load,
/// against the bare program run between; prints each layer's share of a bare frame (whole frame less the frame
/// without it, over the bare frame).
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Tarnway.Bench -- layers [--pairs N] [--frames N] [--only TEXT] [--render-scale S] [--game DLL]</c></remarks>
public static partial class FrameBudget
{
    /// <summary>Night, or rain, may add this share of a bare frame to the same level's frame by day, or dry.</summary>
    public const double LayerBudget = 0.2;

    private const string AllRain = "falling-rain,lens-rain,storm";

    public static int Layers(string[] args)
    {
        var (pairs, frames, only, game, bare, extra) = RunOptions(args);
        if (!HasDisplay()) return 3;

        var scenes = Scenes().Where(s => s.Budget == DrivingBudget && !s.Cockpit && (s.Rain || s.Condition.Contains("night", StringComparison.Ordinal)))
            .Where(s => Picked(s, only)).ToList();
        Console.WriteLine($"{scenes.Count} scenes, {pairs} rounds each, {frames} frames a run (half of them switched); game {game}");
        Console.WriteLine("| Scene | Condition | Switched frames | Draw calls whole / switched | Vertices whole / switched | Whole ratio | Switched ratio | Share of a bare frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var over = 0;
        foreach (var scene in scenes)
        {
            var night = scene.Condition.Contains("night", StringComparison.Ordinal);
            var variants = new List<(string Name, (string, string)[] Environment)>();
            if (night) variants.Add(("by day", [("TARNWAY_LIGHT", "day")]));
            if (night) variants.Add(("without night lights", [("TARNWAY_LEAVE_OUT", "night-lights")]));
            if (scene.Rain)
            {
                variants.Add(("without falling rain", [("TARNWAY_LEAVE_OUT", "falling-rain")]));
                variants.Add(("without lens rain", [("TARNWAY_LEAVE_OUT", "lens-rain")]));
                variants.Add(("without storm sky", [("TARNWAY_LEAVE_OUT", "storm")]));
                variants.Add(("dry", [("TARNWAY_LEAVE_OUT", AllRain)]));
            }
            if (night && scene.Rain) variants.Add(("by day, dry", [("TARNWAY_LIGHT", "day"), ("TARNWAY_LEAVE_OUT", AllRain)]));

            var start = scene.Rain ? RainStep(scene.Level) + AfterRainStarts : DrivingFrom;
            foreach (var (name, environment) in variants)
            {
                var runs = new List<(Report Whole, Report Switched)>();
                var bares = new List<Report>();
                for (var p = 0; p < pairs; p++)
                {
                    using var data = new DataDirectory(scene);
                    string[] gameArgs = [.. SceneArgs(scene), "--data-dir", data.Path, "--frames", (start + frames - 1).ToString(CultureInfo.InvariantCulture), "--measure-frames", frames.ToString(CultureInfo.InvariantCulture), .. extra];
                    runs.Add(MeasureSwitched(game, gameArgs, [.. environment, ("TARNWAY_SWITCH_ALTERNATE", "1")]));
                    bares.Add(Measure(bare, ["--measure-frames", frames.ToString(CultureInfo.InvariantCulture)]));
                }
                var bareMs = Median(bares.Select(r => r.Median));
                var share = Median(runs.Select(r => r.Whole.Median - r.Switched.Median)) / bareMs;
                // The budget holds for night as a whole (against the level by day) and rain as a whole (against it dry).
                var ok = name is not ("by day" or "dry") || share <= LayerBudget;
                if (!ok) over++;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} / {4} | {5} / {6} | {7:0.00} | {8:0.00} | {9:0.00}{10} |",
                    scene.Name, scene.Condition, name, Median(runs.Select(r => (double)r.Whole.DrawCalls)), Median(runs.Select(r => (double)r.Switched.DrawCalls)),
                    Median(runs.Select(r => (double)r.Whole.Vertices)), Median(runs.Select(r => (double)r.Switched.Vertices)),
                    Median(runs.Select(r => r.Whole.Median)) / bareMs, Median(runs.Select(r => r.Switched.Median)) / bareMs, share, ok ? "" : " OVER"));
            }
        }
        Console.WriteLine(over == 0 ? $"night and rain each within {LayerBudget:0.0} of a bare frame" : $"{over} case(s) where night or rain adds more than {LayerBudget:0.0} of a bare frame");
        return over == 0 ? 0 : 1;
    }

    /// <summary>A run whose every other frame is switched: the whole frames' report, and the switched frames'.</summary>
    private static (Report Whole, Report Switched) MeasureSwitched(string program, string[] args, IReadOnlyList<(string Name, string Value)> environment)
    {
        var (output, code) = RunToEnd(program, args, environment);
        var lines = output.Split('\n');
        var whole = lines.Where(l => !l.StartsWith("switched frames: ", StringComparison.Ordinal)).Select(l => ReportLine().Match(l)).FirstOrDefault(m => m.Success);
        var switched = lines.Where(l => l.StartsWith("switched frames: ", StringComparison.Ordinal)).Select(l => ReportLine().Match(l)).FirstOrDefault(m => m.Success);
        if (code != 0 || whole == null || switched == null) throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited {code}:\n{output}");
        return (ToReport(whole), ToReport(switched));
    }

    private static Report ToReport(Match m)
    {
        double D(int i) => double.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Report(D(1), D(2), (long)D(3), (long)D(4), (int)D(5));
    }
}
