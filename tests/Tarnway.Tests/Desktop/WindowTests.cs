using System.Diagnostics;

namespace Tarnway.Tests.Desktop;

/// <summary>
/// The real game in its window, run as a child process (the window library wants the process's main thread).
/// Needs a display: CI runs the tests under xvfb-run; set TARNWAY_SKIP_WINDOW_TESTS=1 to leave them out on purpose.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class WindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string temp = Directory.CreateTempSubdirectory("tarnway-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void GamePlayScreenshotShowsARenderedScene()
    {
        if (!HasDisplay()) return;
        var shot = Path.Combine(temp, "shot.png");
        var run = RunGame(["--scene", "GamePlay", "--screenshot", shot, "--frames", "30", "--data-dir", temp]);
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
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void BadInputGetsAClearMessageAndAnExitCode(string[] args, string display, int exitCode, string expected)
    {
        if (display == OwnDisplay && !HasDisplay()) return;
        var run = RunGame([.. args, "--data-dir", temp], display == OwnDisplay ? null : display);
        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}, expected {exitCode}\n{run.Output}");
        Assert.Contains(expected, run.Output);
        Assert.DoesNotContain("   at ", run.Output);
    }

    [Fact]
    public void ScriptClickOnAButtonThatIsNotThereFailsTheRun()
    {
        if (!HasDisplay()) return;
        var script = Path.Combine(temp, "script.txt");
        File.WriteAllLines(script, ["# a button no screen has", "5 click No Such Button", "10 quit"]);
        var run = RunGame(["--scene", "GamePlay", "--input", script, "--data-dir", temp]);
        Assert.True(run.ExitCode == 4, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("no button \"No Such Button\" on screen at frame 5", run.Output);
    }

    private static bool HasDisplay()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        if (Environment.GetEnvironmentVariable("TARNWAY_SKIP_WINDOW_TESTS") == "1") return false;
        Assert.Fail("window tests need a display: run them under xvfb-run -a (or set TARNWAY_SKIP_WINDOW_TESTS=1 to leave them out)");
        return false;
    }

    private sealed record Run(int ExitCode, string Output);

    /// <param name="display">Null keeps ours; empty runs without one; anything else is set as DISPLAY.</param>
    private static Run RunGame(string[] args, string? display = null)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameAssembly());
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null)
        {
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display.Length == 0) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {Timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        return new Run(process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The desktop build of the same configuration as these tests (the test project builds it).</summary>
    private static string GameAssembly()
    {
        var testDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = testDir.Name;
        var configuration = testDir.Parent!.Name;
        for (var dir = testDir; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Tarnway.Desktop", "bin", configuration, framework, "Tarnway.dll");
            if (File.Exists(candidate)) return candidate;
        }
        throw new FileNotFoundException($"Tarnway.dll ({configuration}/{framework}) not found above {testDir.FullName}");
    }
}
