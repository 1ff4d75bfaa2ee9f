using System.Diagnostics;

namespace Tarnway.Tests.Desktop;

/// <summary>
/// Runs the built desktop game as a child process (the window library wants a process's main thread)
/// and collects its exit code and output.
/// </summary>
internal static class GameProcess
{
    public sealed record Run(int ExitCode, string Output);

    public const string SkipVariable = "TARNWAY_SKIP_WINDOW_TESTS";

    /// <summary>
    /// Window tests left out on purpose (<see cref="SkipVariable"/>=1) are reported as skipped; without a display
    /// otherwise the test fails, so a run that should have had one cannot pass by leaving them out.
    /// </summary>
    public static void RequireDisplay()
    {
        Skip.If(Environment.GetEnvironmentVariable(SkipVariable) == "1", $"window tests left out ({SkipVariable}=1)");
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return;
        Assert.Fail($"window tests need a display: run them under xvfb-run -a (or set {SkipVariable}=1 to leave them out)");
    }

    /// <param name="display">Null keeps ours; empty runs without one; anything else is set as DISPLAY.</param>
    /// <param name="environment">Variables set for the game's process alone.</param>
    public static Run Start(string[] args, TimeSpan timeout, string? display = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var run = StartOnce(args, timeout, display, environment);
        // A loaded X server now and then turns a new client away after our own check got through; that is the
        // machine, not the game, so such a run is tried again on our display.
        for (var attempt = 1; display == null && attempt < 3 && TurnedAway(run.Output); attempt++)
        {
            Thread.Sleep(500);
            run = StartOnce(args, timeout, display, environment);
        }
        return run;
    }

    /// <summary>True when the window library could not reach the X server our own display check had reached.</summary>
    public static bool TurnedAway(string output) => output.Contains("Failed to open display", StringComparison.Ordinal);

    private static Run StartOnce(string[] args, TimeSpan timeout, string? display, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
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
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        return new Run(process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Removes a test's temporary folder; a folder still held open is left for the system to clear.</summary>
    public static void RemoveFolder(string path)
    {
        try { Directory.Delete(path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    internal static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The desktop build of the same configuration as these tests (the test project builds it).</summary>
    internal static string GameAssembly()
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
