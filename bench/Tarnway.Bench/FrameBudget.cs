using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Tarnway.Game;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.CoinRun;
using Tarnway.Game.Scenes.Free;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Platform;

namespace Tarnway.Bench;

/// <summary>
/// The frame budget, measured: every scene of the game in its window, run in turn with a bare raylib program
/// (clear, one plane, one line of text), game and bare alternating, several pairs each; prints per scene the draw
/// calls, vertices, frame times and the ratio of the game's median frame to the bare one's. A measurement, not a
/// test: run it on a quiet machine, under the display the game is meant for, and compare ratios, not times.
/// </summary>
/// <remarks>
/// <c>dotnet run -c Release --project bench/Tarnway.Bench -- frames [--pairs N] [--frames N] [--only TEXT]
/// [--render-scale S] [--no-minimap] [--light day|night] [--leave-out LAYERS] [--game DLL] [--bare DLL] [--baseline DLL]</c> (with a baseline, an earlier build of the
/// game runs in the same alternation and its figures are printed beside the game's); <c>-- start [--pairs N] [--game DLL] [--bare DLL]</c> times the
/// first frame instead. The game's own settings stay at their defaults (whatever a player gets), but for the
/// first drive's controls card, dismissed as every drive after the first has it.
/// </remarks>
public static partial class FrameBudget
{
    /// <summary>A driving scene's frame may take this many bare frames.</summary>
    public const double DrivingBudget = 2.0;
    /// <summary>A menu's frame may take this many bare frames.</summary>
    public const double MenuBudget = 1.6;

    private const int Seed = 1;
    // Driving scenes are measured once the bus is well under way.
    private const int DrivingFrom = 300;
    // In the rain, once it has been falling for a second.
    private const int AfterRainStarts = 60;

    private sealed record Scene(string Name, string Condition, string SceneName, string? PrefKey, int Level, bool Autopilot, double Budget, bool Rain = false)
    {
        /// <summary>Seen from the driver's seat (the view is switched on the first frame).</summary>
        public bool Cockpit { get; init; }
        /// <summary>
        /// A cockpit measured with its mirrors and without them in every pair, beside the bare program, and once more
        /// with frames of both kinds by turns in one run: what the mirrors add, as a share of a bare frame.
        /// </summary>
        public bool WithoutMirrorsToo { get; init; }
    }

    private sealed record Report(double Median, double P95, long DrawCalls, long Vertices, int RainFrames);

    public static int Run(string[] args)
    {
        var pairs = IntOption(args, "--pairs") ?? 3;
        var frames = IntOption(args, "--frames") ?? 600;
        var only = Option(args, "--only");
        var game = Option(args, "--game") ?? Built("src/Tarnway.Desktop", "Tarnway.dll");
        var bare = Option(args, "--bare") ?? Built("bench/Tarnway.BareFrame", "Tarnway.BareFrame.dll");
        var baseline = Option(args, "--baseline");
        // With --frames the game measures the last frames of the run: these begin at the chosen start.
        var extra = Option(args, "--render-scale") is { } scale ? new[] { "--render-scale", scale } : Array.Empty<string>();
        // The minimap is on by default; measured once more without it, the difference is what it costs.
        if (args.Contains("--no-minimap")) extra = [.. extra, "--no-minimap"];
        // A level in the other light, or with one of night's or rain's layers left out, beside the bare frame.
        var switches = new List<(string, string)>();
        if (Option(args, "--light") is { } light) switches.Add(("TARNWAY_LIGHT", light));
        if (Option(args, "--leave-out") is { } layers) switches.Add(("TARNWAY_LEAVE_OUT", layers));
        if (!HasDisplay()) return 3;

        var scenes = Scenes().Where(s => only == null || s.Name.Contains(only, StringComparison.OrdinalIgnoreCase) || s.Condition.Contains(only, StringComparison.OrdinalIgnoreCase)).ToList();
        Console.WriteLine($"{scenes.Count} scenes, {pairs} pairs each, {frames} frames a run; game {game}");
        if (baseline != null) Console.WriteLine($"baseline {baseline}");
        Console.WriteLine(baseline == null
            ? "| Scene | Condition | Draw calls | Vertices | Median ms | p95 ms | Bare ms | Ratio | Budget |"
            : "| Scene | Condition | Draw calls | Vertices | Median ms | p95 ms | Bare ms | Ratio | Budget | Baseline draws | Baseline vertices | Baseline median | Baseline p95 | Baseline ratio |");
        Console.WriteLine(baseline == null ? "|---|---|---|---|---|---|---|---|---|" : "|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        var over = 0;
        var mirrorLines = new List<string>();
        foreach (var scene in scenes)
        {
            var start = scene.Rain ? RainStep(scene.Level) + AfterRainStarts : DrivingFrom;
            var runs = new List<(Report Game, Report Bare, Report? Baseline)>();
            var blank = new List<(Report Game, Report Bare, Report? Baseline)>();
            var byTurns = new List<(double Game, double Baseline)>();
            for (var p = 0; p < pairs; p++)
            {
                using var data = new DataDirectory(scene);
                var view = scene.Cockpit ? new[] { "--input", data.CockpitScript() } : Array.Empty<string>();
                string[] gameArgs = [.. SceneArgs(scene), "--data-dir", data.Path, "--frames", (start + frames - 1).ToString(CultureInfo.InvariantCulture), "--measure-frames", frames.ToString(CultureInfo.InvariantCulture), .. extra, .. view];
                var g = Measure(game, gameArgs, switches);
                var b = Measure(bare, ["--measure-frames", frames.ToString(CultureInfo.InvariantCulture)]);
                if (scene.Rain && g.RainFrames < frames) throw new InvalidOperationException($"{scene.Name}: rain fell in only {g.RainFrames} of the {frames} frames measured");
                runs.Add((g, b, baseline == null ? null : Measure(baseline, gameArgs, switches)));
                if (!scene.WithoutMirrorsToo) continue;
                // The same cockpit with its mirrors blank, right after; then frames with and without them by turns.
                (string, string)[] off = [.. switches, ("TARNWAY_MIRRORS", "0")];
                blank.Add((Measure(game, gameArgs, off), b, baseline == null ? null : Measure(baseline, gameArgs, off)));
                string[] turnArgs = [.. SceneArgs(scene), "--data-dir", data.Path, "--frames", (start + 2 * frames).ToString(CultureInfo.InvariantCulture), "--measure-mirrors", (2 * frames).ToString(CultureInfo.InvariantCulture), .. extra, .. view];
                byTurns.Add((MeasureMirrors(game, turnArgs), baseline == null ? double.NaN : MeasureMirrors(baseline, turnArgs, orNaN: true)));
            }
            if (!Row(scene, scene.Condition, runs)) over++;
            if (!scene.WithoutMirrorsToo) continue;
            Row(scene, scene.Condition + ", no mirrors", blank);
            var bareMs = Median(runs.Select(r => r.Bare.Median));
            var share = Median(byTurns.Select(t => t.Game)) / bareMs;
            var fits = share <= MirrorBudget;
            if (!fits) over++;
            mirrorLines.Add(string.Format(CultureInfo.InvariantCulture, "{0}, {1}: the mirrors add {2}, at most {3:0.0}{4}", scene.Name, scene.Condition,
                MirrorShare(runs.Select(r => r.Game), blank.Select(r => r.Game), byTurns.Select(t => t.Game), bareMs), MirrorBudget, fits ? "" : " OVER")
                + (baseline == null ? "" : "; baseline: " + MirrorShare(runs.Select(r => r.Baseline!), blank.Select(r => r.Baseline!), byTurns.Select(t => t.Baseline), bareMs)));
        }
        foreach (var line in mirrorLines) Console.WriteLine(line);
        Console.WriteLine(over == 0 ? "every scene within its budget" : $"{over} scene(s) over budget");
        return over == 0 ? 0 : 1;

        // Prints one scene's row; false when its frame is over the budget.
        bool Row(Scene scene, string condition, List<(Report Game, Report Bare, Report? Baseline)> measured)
        {
            var median = Median(measured.Select(r => r.Game.Median));
            var ratio = median / Median(measured.Select(r => r.Bare.Median));
            var ok = ratio <= scene.Budget;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "| {0} | {1} | {2} | {3} | {4:0.00} | {5:0.00} | {6:0.00} | {7:0.00} | {8:0.0}{9} |",
                scene.Name, condition, Median(measured.Select(r => (double)r.Game.DrawCalls)), Median(measured.Select(r => (double)r.Game.Vertices)),
                median, Median(measured.Select(r => r.Game.P95)), Median(measured.Select(r => r.Bare.Median)), ratio, scene.Budget, ok ? "" : " OVER")
                + (baseline == null ? "" : string.Format(CultureInfo.InvariantCulture, " {0} | {1} | {2:0.00} | {3:0.00} | {4:0.00} |",
                    Median(measured.Select(r => (double)r.Baseline!.DrawCalls)), Median(measured.Select(r => (double)r.Baseline!.Vertices)),
                    Median(measured.Select(r => r.Baseline!.Median)), Median(measured.Select(r => r.Baseline!.P95)),
                    Median(measured.Select(r => r.Baseline!.Median)) / Median(measured.Select(r => r.Bare.Median)))));
            return ok;
        }
    }

    /// <summary>The cockpit's mirrors may add this share of a bare frame to the cockpit's frame.</summary>
    public const double MirrorBudget = 0.4;

    /// <summary>What the mirrors add: by the medians of the runs with and without them, and by turns within runs, in ms and bare frames.</summary>
    private static string MirrorShare(IEnumerable<Report> with, IEnumerable<Report> without, IEnumerable<double> byTurns, double bareMs)
    {
        var apart = Median(with.Select(r => r.Median)) - Median(without.Select(r => r.Median));
        var turns = Median(byTurns);
        return string.Format(CultureInfo.InvariantCulture, "{0:0.00} ms ({1:0.00} of a bare frame) between runs, {2:0.00} ms ({3:0.00}) by turns in one run",
            apart, apart / bareMs, turns, turns / bareMs);
    }

    /// <summary>The mirrors' drawing time by medians, from a run whose frames draw them and leave them blank by turns.</summary>
    /// <remarks>An earlier build that cannot measure them so gives NaN when <paramref name="orNaN"/>.</remarks>
    private static double MeasureMirrors(string program, string[] args, bool orNaN = false)
    {
        var (output, code) = RunToEnd(program, args);
        var m = MirrorLine().Match(output);
        if (orNaN && code == 2) return double.NaN;
        if (code != 0 || !m.Success) throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited {code}:\n{output}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"mirrors over \d+ frame pairs:.*the mirrors (-?[\d.]+) ms by medians")]
    private static partial Regex MirrorLine();

    /// <summary>First frame of the game (the splash, and the career scene) against the bare program's, alternating.</summary>
    public static int Start(string[] args)
    {
        var pairs = IntOption(args, "--pairs") ?? 5;
        var game = Option(args, "--game") ?? Built("src/Tarnway.Desktop", "Tarnway.dll");
        var bare = Option(args, "--bare") ?? Built("bench/Tarnway.BareFrame", "Tarnway.BareFrame.dll");
        if (!HasDisplay()) return 3;
        var career = new Scene("Career 1", "day", GamePlayScene.Name, "selectedlevel", 0, false, DrivingBudget);
        var times = new Dictionary<string, List<double>> { ["splash"] = new(), ["GamePlay"] = new(), ["bare"] = new() };
        for (var p = 0; p < pairs; p++)
        {
            using var data = new DataDirectory(career);
            times["splash"].Add(FirstFrame(game, ["--data-dir", data.Path, "--frames", "1", "--measure-frames", "1"]));
            times["bare"].Add(FirstFrame(bare, ["--measure-frames", "1"]));
            times["GamePlay"].Add(FirstFrame(game, ["--scene", GamePlayScene.Name, "--data-dir", data.Path, "--frames", "1", "--measure-frames", "1"]));
        }
        var bareMs = Median(times["bare"]);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "bare program: first frame after {0:0} ms (median of {1})", bareMs, pairs));
        foreach (var name in new[] { "splash", "GamePlay" })
        {
            var ms = Median(times[name]);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "game, {0}: first frame after {1:0} ms, {2:0.00} times the bare program's", name, ms, ms / bareMs));
        }
        return 0;
    }

    private static IEnumerable<Scene> Scenes()
    {
        yield return new Scene("Main menu", "dusk", "MainMenu", null, 0, false, MenuBudget);
        yield return new Scene("Garage", "showroom", "CarSelection", null, 0, false, MenuBudget);
        foreach (var level in CareerLevels.All)
        {
            yield return new Scene($"Career {level.Number + 1}", level.Night ? "night" : "day", GamePlayScene.Name, "selectedlevel", level.Number, true, DrivingBudget);
            if (level.StormAt != null)
                yield return new Scene($"Career {level.Number + 1}", level.Night ? "night, rain" : "day, rain", GamePlayScene.Name, "selectedlevel", level.Number, true, DrivingBudget, Rain: true);
        }
        foreach (var level in FreeLevels.All)
            yield return new Scene($"Free {level.Number + 1}", level.Night ? "night" : "day", FreeModeScene.Name, "Freeselectedlevel", level.Number, true, DrivingBudget);
        yield return new Scene("Coin run", "day", CoinRunScene.Name, null, 0, true, DrivingBudget);
        // The cockpit with its mirrors, and without them, for what the mirrors add.
        yield return new Scene("Career 1", "cockpit", GamePlayScene.Name, "selectedlevel", 0, true, DrivingBudget) { Cockpit = true, WithoutMirrorsToo = true };
        yield return new Scene("Career 3", "cockpit at night", GamePlayScene.Name, "selectedlevel", 2, true, DrivingBudget) { Cockpit = true, WithoutMirrorsToo = true };
    }

    private static string[] SceneArgs(Scene scene) => scene.Autopilot
        ? ["--scene", scene.SceneName, "--autopilot", "--seed", Seed.ToString(CultureInfo.InvariantCulture)]
        : ["--scene", scene.SceneName, "--seed", Seed.ToString(CultureInfo.InvariantCulture)];

    /// <summary>
    /// The frame at which rain first falls in a storm level, found by playing it headless the way the window
    /// will (one fixed step a frame, the same seed, the automated driver).
    /// </summary>
    private static int RainStep(int level)
    {
        using var data = new DataDirectory(new Scene("", "", "", "selectedlevel", level, true, 0));
        using var host = TarnwayGame.CreateHost(new HostOptions { EchoLogToStderr = false, RandomSeed = Seed, DataDirectory = data.Path });
        TarnwayGame.Start(host, GamePlayScene.Name);
        TarnwayGame.UseAutopilot(host);
        for (var step = 1; step <= 60 * 60 * 10; step++)
        {
            host.Step();
            if (Raining(host.World.ActiveCamera?.GameObject)) return step;
        }
        throw new InvalidOperationException($"no rain within ten minutes of career level {level + 1}");
    }

    /// <summary>Rain falls for the view when the camera or the rig it hangs on carries a running filter, as the renderer finds it.</summary>
    private static bool Raining(SceneObject? camera)
    {
        for (var o = camera; o != null; o = o.Parent)
        {
            if (o.GetComponent<AtmosphericRainFilter>() is { } rain) return rain.Enabled;
        }
        return false;
    }

    private static Report Measure(string program, string[] args, IReadOnlyList<(string Name, string Value)>? environment = null)
    {
        var (output, code) = RunToEnd(program, args, environment);
        var m = ReportLine().Match(output);
        if (code != 0 || !m.Success) throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited {code}:\n{output}");
        return ToReport(m);
    }

    /// <summary>Milliseconds from starting a program to its report that the first frame is drawn.</summary>
    private static double FirstFrame(string program, string[] args)
    {
        var started = Stopwatch.GetTimestamp();
        using var process = Launch(program, args);
        double? at = null;
        string? line;
        while ((line = process.StandardOutput.ReadLine()) != null)
        {
            if (at == null && line == "first frame drawn") at = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }
        process.WaitForExit();
        return at ?? throw new InvalidOperationException($"{Path.GetFileName(program)} never drew a frame (exit code {process.ExitCode})");
    }

    private static (string Output, int Code) RunToEnd(string program, string[] args, IReadOnlyList<(string Name, string Value)>? environment = null)
    {
        using var process = Launch(program, args, environment);
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (output, process.ExitCode);
    }

    /// <summary>Starts a built program: a .dll through the dotnet host, anything else (a published build) as it is.</summary>
    private static Process Launch(string program, string[] args, IReadOnlyList<(string Name, string Value)>? environment = null)
    {
        var viaHost = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(viaHost ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? []) start.Environment[name] = value;
        if (viaHost) start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // The log goes to stderr; read it so the pipe never fills.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    [GeneratedRegex(@"frame time over \d+ frames: median ([\d.]+) ms, 95th percentile ([\d.]+) ms;.*draw calls a frame: median (\d+), most \d+; vertices a frame: median (\d+), most \d+;.*rain in (\d+) frames")]
    private static partial Regex ReportLine();

    /// <summary>A data directory for one run, holding the level the scene is to play.</summary>
    private sealed class DataDirectory : IDisposable
    {
        public DataDirectory(Scene scene)
        {
            Path = Directory.CreateTempSubdirectory("tarnway-frames-").FullName;
            using var log = new Log(null, echoToStderr: false);
            using var prefs = PrefStore.Open(Path, log);
            if (scene.PrefKey != null) prefs.SetInt(scene.PrefKey, scene.Level);
            // A drive like every one after the first: the controls card a first drive shows is gone once dismissed.
            using var settings = PrefStore.Open(Path, log, PrefStore.SettingsFile);
            settings.SetInt("help.first_drive_seen", 1);
        }

        public string Path { get; }

        /// <summary>An input script that takes the driver's seat on the first frame.</summary>
        public string CockpitScript()
        {
            var script = System.IO.Path.Combine(Path, "cockpit.txt");
            File.WriteAllText(script, "1 key C\n");
            return script;
        }

        public void Dispose()
        {
            try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static bool HasDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        Console.Error.WriteLine("the frame budget is measured in a window: run it under a display, e.g. xvfb-run -a -s \"-screen 0 1280x720x24\" dotnet run -c Release --project bench/Tarnway.Bench -- frames");
        return false;
    }

    /// <summary>A program built beside this one (same configuration), found from the repository's root.</summary>
    private static string Built(string project, string file)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        for (var dir = here; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, project, "bin", configuration, framework, file);
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"{file} ({configuration}/{framework}) not found above {here.FullName}");
    }

    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static int? IntOption(string[] args, string name) =>
        Option(args, name) is { } text && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
