namespace Tarnway.Tests.Desktop;

/// <summary>
/// The real game in its window, run as a child process (the window library wants the process's main thread).
/// Needs a display: CI runs the tests under xvfb-run; set TARNWAY_SKIP_WINDOW_TESTS=1 to leave them out on purpose.
/// Each window test class is a collection of its own: being child processes, they run beside the headless tests.
/// </summary>
[Trait("Category", "Window")]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string temp = Directory.CreateTempSubdirectory("tarnway-window-").FullName;

    public void Dispose() => GameProcess.RemoveFolder(temp);

    [SkippableTheory]
    [InlineData("1")]
    [InlineData("0.75")]
    public void GamePlayScreenshotShowsARenderedScene(string renderScale)
    {
        GameProcess.RequireDisplay();
        var shot = Path.Combine(temp, "shot.png");
        var run = GameProcess.Start(["--scene", "GamePlay", "--screenshot", shot, "--frames", "30", "--data-dir", temp, "--render-scale", renderScale], Timeout);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.True(File.Exists(shot), "no screenshot written\n" + run.Output);

        var png = PngPixels.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var counts = new Dictionary<int, int>();
        var samples = 0;
        for (var y = 4; y < png.Height; y += 12)
        {
            for (var x = 4; x < png.Width; x += 12)
            {
                var c = png.Rgb(x, y);
                counts[c] = counts.GetValueOrDefault(c) + 1;
                samples++;
            }
        }
        var mostCommon = counts.Values.Max();
        // A lit street with a bus, sky and a HUD has hundreds of colours; a blank or failed frame has one or two.
        Assert.True(counts.Count >= 64, $"only {counts.Count} distinct colours in the screenshot");
        Assert.True(mostCommon < samples * 0.6, $"one colour covers {100.0 * mostCommon / samples:0}% of the screenshot");
    }

    private const string OwnDisplay = "own";

    /// <summary>Arguments, the display to run on (ours, none, or one nobody serves), exit code and a piece of the message.</summary>
    public static TheoryData<string[], string, int, string> BadInput => new()
    {
        { ["--no-such-option"], "", 2, "--scene <NAME>" },
        { ["--scene", "No Such Scene"], OwnDisplay, 2, "\"GamePlay\"" },
        { ["--scene", "GamePlay"], "", 3, "xvfb-run" },
        { ["--scene", "GamePlay"], ":4711", 3, "xvfb-run" },
        { ["--render-scale", "0.3"], "", 2, "--render-scale takes a number from 0.5 to 1" },
        { ["--render-scale", "full"], "", 2, "--render-scale takes a number from 0.5 to 1" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadInput))]
    public void BadInputGetsAClearMessageAndAnExitCode(string[] args, string display, int exitCode, string expected)
    {
        if (display == OwnDisplay) GameProcess.RequireDisplay();
        var run = GameProcess.Start([.. args, "--data-dir", temp], Timeout, display == OwnDisplay ? null : display);
        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}, expected {exitCode}\n{run.Output}");
        Assert.Contains(expected, run.Output);
        Assert.DoesNotContain("   at ", run.Output);
    }

    [SkippableFact]
    public void A_frame_measurement_counts_the_draw_calls_and_vertices_of_the_last_frames_of_a_run()
    {
        GameProcess.RequireDisplay();
        var run = GameProcess.Start(["--scene", "GamePlay", "--frames", "400", "--measure-frames", "40", "--data-dir", temp], Timeout);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var report = System.Text.RegularExpressions.Regex.Match(run.Output,
            @"frame time over (\d+) frames: median [\d.]+ ms.*draw calls a frame: median (\d+), most (\d+); vertices a frame: median (\d+), most (\d+);.*rain in (\d+) frames");
        Assert.True(report.Success, run.Output);
        int At(int i) => int.Parse(report.Groups[i].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(40, At(1));
        // The city, the bus, the sky and the screen: dozens of draws and thousands of vertices, and the most at least the median.
        Assert.InRange(At(2), 10, 400);
        Assert.True(At(3) >= At(2));
        Assert.InRange(At(4), 2000, 400000);
        Assert.True(At(5) >= At(4));
        Assert.Equal(0, At(6));
        Assert.Single(run.Output.Split('\n'), l => l.Trim() == "first frame drawn");
    }

    [SkippableFact]
    public void A_night_level_forced_into_day_on_every_other_frame_leaves_its_night_lights_out_of_those_frames_only()
    {
        GameProcess.RequireDisplay();
        // Career 3 is a night level: its lit windows and lamps are missing from the frames switched to day.
        using (var progress = Tarnway.Platform.PrefStore.Open(temp, new Tarnway.Platform.Log(null, false))) progress.SetInt("selectedlevel", 2);
        var run = GameProcess.Start(["--scene", "GamePlay", "--autopilot", "--seed", "1", "--frames", "400", "--measure-frames", "60", "--data-dir", temp], Timeout,
            environment: new Dictionary<string, string> { ["TARNWAY_LIGHT"] = "day", ["TARNWAY_SWITCH_ALTERNATE"] = "1", ["TARNWAY_LEAVE_OUT"] = "lens-rain,no-such-layer" });
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var pattern = new System.Text.RegularExpressions.Regex(@"^(switched frames: )?frame time over (\d+) frames: .*vertices a frame: median (\d+),", System.Text.RegularExpressions.RegexOptions.Multiline);
        var reports = pattern.Matches(run.Output);
        Assert.True(reports.Count == 2, run.Output);
        int At(int report, int group) => int.Parse(reports[report].Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(("", "switched frames: "), (reports[0].Groups[1].Value, reports[1].Groups[1].Value));
        Assert.Equal((30, 30), (At(0, 2), At(1, 2)));
        Assert.True(At(0, 3) > At(1, 3) * 1.1, $"night frames drew {At(0, 3)} vertices, the frames switched to day {At(1, 3)}");
        Assert.Contains("TARNWAY_LEAVE_OUT: no layer \"no-such-layer\"", run.Output);
    }

    [SkippableFact]
    public void ScriptClickOnAButtonThatIsNotThereFailsTheRun()
    {
        GameProcess.RequireDisplay();
        var script = Path.Combine(temp, "script.txt");
        File.WriteAllLines(script, ["# a button no screen has", "5 click No Such Button", "10 quit"]);
        var run = GameProcess.Start(["--scene", "GamePlay", "--input", script, "--data-dir", temp], Timeout);
        Assert.True(run.ExitCode == 4, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("no button \"No Such Button\" on screen at frame 5", run.Output);
    }
}
