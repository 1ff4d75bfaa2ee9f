using System.Diagnostics;
using Tarnway.Platform;

namespace Tarnway.Tests.Desktop;

/// <summary>
/// Two copies of the real game on one data folder, and screenshots that cannot be written: the runs go on
/// and say what happened, and no coins are lost.
/// </summary>
[Trait("Category", "Window")]
public sealed class SecondCopyWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string temp = Directory.CreateTempSubdirectory("tarnway-copies-").FullName;

    public void Dispose() => GameProcess.RemoveFolder(temp);

    private string Data => Path.Combine(temp, "data");

    private string Script(string name, params string[] lines)
    {
        var path = Path.Combine(temp, name);
        File.WriteAllLines(path, lines);
        return path;
    }

    [SkippableFact]
    public async Task A_second_copy_on_the_same_data_folder_is_told_so_and_no_coins_are_lost()
    {
        GameProcess.RequireDisplay();
        // Presses early on, before an advert has loaded (a rewarded advert would take the next press); then the
        // first copy plays on until it is killed.
        var first = Script("first.txt", "3 click Watch", "6 click Watch", "9 click Watch");
        var second = Script("second.txt", "3 click Watch", "6 click Watch", "9 quit");
        var prefs = Path.Combine(Data, PrefStore.FileName);
        var start = new ProcessStartInfo(GameProcess.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.GameAssembly(), "--scene", "MainMenu", "--input", first, "--data-dir", Data }) start.ArgumentList.Add(a);
        var owner = Process.Start(start)!;
        var ownerOutput = Task.WhenAll(owner.StandardOutput.ReadToEndAsync(), owner.StandardError.ReadToEndAsync());
        for (var attempt = 1; attempt < 3 && owner.WaitForExit(3000) && GameProcess.TurnedAway(string.Concat(ownerOutput.Result)); attempt++)
        {
            owner.Dispose();
            owner = Process.Start(start)!;
            ownerOutput = Task.WhenAll(owner.StandardOutput.ReadToEndAsync(), owner.StandardError.ReadToEndAsync());
        }
        using var ownerProcess = owner;
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!Saved(prefs, 3500) && !owner.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
            if (!Saved(prefs, 3500))
            {
                var why = owner.HasExited ? $"it ended with code {owner.ExitCode}:\n{string.Concat(ownerOutput.Result)}" : "it was still running";
                Assert.Fail("the first copy did not save its three presses; " + why);
            }

            var shot = Path.Combine(temp, "second.png");
            var run = GameProcess.Start(["--scene", "MainMenu", "--input", second, "--screenshot", shot, "--frames", "10", "--data-dir", Data], Timeout);
            Assert.False(owner.HasExited, "the first copy ended before the second had tried");

            Assert.True(run.ExitCode == 5, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.Contains(DataFolderLock.HeldMessage, run.Output);
            // The second copy said it in its own window as well.
            Assert.True(File.Exists(shot), "no window from the second copy\n" + run.Output);
            var png = PngPixels.Read(shot);
            var colours = new HashSet<int>();
            for (var y = 0; y < png.Height; y += 4)
                for (var x = 0; x < png.Width; x += 4) colours.Add(png.Rgb(x, y));
            Assert.True(colours.Count > 8, "the second copy's window is blank");
        }
        finally
        {
            // Killed outright: the system lets go of the folder with the process.
            owner.Kill(entireProcessTree: true);
            owner.WaitForExit();
        }
        await ownerOutput;

        // Three presses of the first copy, none of the second: 500 + 3000, and only the first copy's lines in the log.
        Assert.True(Saved(prefs, 3500), File.ReadAllText(prefs));
        var logLines = File.ReadAllLines(Path.Combine(Data, GameHost.LogFileName));
        Assert.Equal(3, logLines.Count(l => l.Contains("input script: click \"Watch\"", StringComparison.Ordinal)));
        Assert.DoesNotContain(logLines, l => l.Contains(DataFolderLock.HeldMessage, StringComparison.Ordinal));

        // The killed copy left the folder free: the next game starts on it and finds the coins.
        var next = GameProcess.Start(["--scene", "MainMenu", "--frames", "5", "--data-dir", Data], Timeout);
        Assert.True(next.ExitCode == 0, $"exit code {next.ExitCode}\n{next.Output}");
        Assert.Contains($"progress loaded from {prefs}", next.Output);
        Assert.True(Saved(prefs, 3500));
        Assert.Empty(Directory.GetFiles(Data, "*.tmp"));
    }

    private static bool Saved(string prefs, int coins)
    {
        try
        {
            return File.ReadAllText(prefs).Contains($"\nTotalEarning={coins}\n", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_screenshot_whose_folder_cannot_be_made_is_one_error_line_and_the_run_goes_on(bool scripted)
    {
        GameProcess.RequireDisplay();
        var blocker = Path.Combine(temp, "not-a-folder");
        File.WriteAllText(blocker, "");
        var lost = Path.Combine(blocker, "shots", "menu.png");
        var kept = Path.Combine(temp, "kept.png");
        string[] args = scripted
            ? ["--scene", "MainMenu", "--input", Script("shots.txt", $"3 screenshot {lost}", $"6 screenshot {kept}", "9 quit")]
            : ["--scene", "MainMenu", "--screenshot", lost, "--frames", "5"];

        var run = GameProcess.Start([.. args, "--data-dir", Data], Timeout);

        Assert.DoesNotContain("   at ", run.Output);
        Assert.Single(run.Output.Split('\n'), l => l.Contains("screenshot could not be written: " + lost, StringComparison.Ordinal));
        // A picture is missing, so the run does not count as done; but it went on to its end.
        Assert.True(run.ExitCode == 1, $"exit code {run.ExitCode}\n{run.Output}");
        if (scripted) Assert.True(File.Exists(kept), "the run stopped at the failed screenshot\n" + run.Output);
        Assert.DoesNotContain("Tarnway stopped after an unexpected error", run.Output);
    }
}
