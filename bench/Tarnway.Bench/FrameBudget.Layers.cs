using System.Globalization;

namespace Tarnway.Bench;

/// <summary>
/// What night and rain add to a level's frame: each night or rain scene run whole, with one of their layers left out
/// at a time, and (a night level) in daylight, by turns with the bare program; prints each run's ratio to the bare
/// frame and each layer's share of a bare frame (the whole run's ratio less the ratio without it).
/// </summary>
/// <remarks><c>dotnet run -c Release --project bench/Tarnway.Bench -- layers [--pairs N] [--frames N] [--only TEXT] [--render-scale S]</c></remarks>
public static partial class FrameBudget
{
    /// <summary>Night, or rain, may add this share of a bare frame to the same level's frame by day, or dry.</summary>
    public const double LayerBudget = 0.2;

    private static readonly (string Name, string Layers)[] NightLayers = [("night lights", "night-lights")];
    private static readonly (string Name, string Layers)[] RainLayers =
        [("falling rain", "falling-rain"), ("lens rain", "lens-rain"), ("storm sky", "storm"), ("all rain", "falling-rain,lens-rain,storm")];

    public static int Layers(string[] args)
    {
        var pairs = IntOption(args, "--pairs") ?? 3;
        var frames = IntOption(args, "--frames") ?? 600;
        var only = Option(args, "--only");
        var game = Option(args, "--game") ?? Built("src/Tarnway.Desktop", "Tarnway.dll");
        var bare = Option(args, "--bare") ?? Built("bench/Tarnway.BareFrame", "Tarnway.BareFrame.dll");
        var extra = Option(args, "--render-scale") is { } scale ? new[] { "--render-scale", scale } : Array.Empty<string>();
        if (!HasDisplay()) return 3;

        var scenes = Scenes().Where(s => s.Budget == DrivingBudget && !s.Cockpit && (s.Rain || s.Condition.Contains("night", StringComparison.Ordinal)))
            .Where(s => only == null || s.Name.Contains(only, StringComparison.OrdinalIgnoreCase) || s.Condition.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
        Console.WriteLine($"{scenes.Count} scenes, {pairs} rounds each, {frames} frames a run; game {game}");
        Console.WriteLine("| Scene | Condition | Run | Draw calls | Vertices | Median ms | Ratio | Share of a bare frame |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        var over = 0;
        foreach (var scene in scenes)
        {
            var night = scene.Condition.Contains("night", StringComparison.Ordinal);
            var variants = new List<(string Name, (string, string)[] Environment)> { ("whole", []) };
            if (night) variants.Add(("by day", [("TARNWAY_LIGHT", "day")]));
            foreach (var (name, layers) in (night ? NightLayers : []).Concat(scene.Rain ? RainLayers : []))
                variants.Add(("without " + name, [("TARNWAY_LEAVE_OUT", layers)]));
            if (night && scene.Rain) variants.Add(("by day, dry", [("TARNWAY_LIGHT", "day"), ("TARNWAY_LEAVE_OUT", "falling-rain,lens-rain,storm")]));

            var start = scene.Rain ? RainStep(scene.Level) + AfterRainStarts : DrivingFrom;
            var runs = variants.Select(_ => new List<Report>()).ToList();
            var bares = new List<Report>();
            for (var p = 0; p < pairs; p++)
            {
                for (var v = 0; v < variants.Count; v++)
                {
                    using var data = new DataDirectory(scene);
                    string[] gameArgs = [.. SceneArgs(scene), "--data-dir", data.Path, "--frames", (start + frames - 1).ToString(CultureInfo.InvariantCulture), "--measure-frames", frames.ToString(CultureInfo.InvariantCulture), .. extra];
                    runs[v].Add(Measure(game, gameArgs, variants[v].Environment));
                    bares.Add(Measure(bare, ["--measure-frames", frames.ToString(CultureInfo.InvariantCulture)]));
                }
            }
            var bareMs = Median(bares.Select(r => r.Median));
            var whole = Median(runs[0].Select(r => r.Median)) / bareMs;
            for (var v = 0; v < variants.Count; v++)
            {
                var ratio = Median(runs[v].Select(r => r.Median)) / bareMs;
                var share = whole - ratio;
                // The budget holds for night as a whole (against the level by day) and rain as a whole (against it dry).
                var ok = variants[v].Name is not ("by day" or "without all rain") || share <= LayerBudget;
                if (!ok) over++;
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} | {4} | {5:0.00} | {6:0.00} | {7}{8} |",
                    scene.Name, scene.Condition, variants[v].Name, Median(runs[v].Select(r => (double)r.DrawCalls)), Median(runs[v].Select(r => (double)r.Vertices)),
                    Median(runs[v].Select(r => r.Median)), ratio, v == 0 ? "" : share.ToString("0.00", CultureInfo.InvariantCulture), ok ? "" : " OVER"));
            }
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | bare | | | {2:0.00} | 1.00 | |", scene.Name, scene.Condition, bareMs));
        }
        Console.WriteLine(over == 0 ? $"night and rain each within {LayerBudget:0.0} of a bare frame" : $"{over} scene(s) whose night or rain adds more than {LayerBudget:0.0} of a bare frame");
        return over == 0 ? 0 : 1;
    }
}
