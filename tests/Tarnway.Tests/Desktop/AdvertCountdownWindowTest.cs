namespace Tarnway.Tests.Desktop;

/// <summary>
/// Scripted runs repeat exactly, adverts included: the advertising stand-in counts game time there, so an
/// interstitial's close button comes up on the same frame in every run, however busy the machine is.
/// </summary>
[Trait("Category", "Window")]
public sealed class AdvertCountdownWindowTest : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string temp = Directory.CreateTempSubdirectory("tarnway-advert-").FullName;

    public void Dispose() => GameProcess.RemoveFolder(temp);

    // The garage's Play (pressed at 120, released at 121) drops the interstitial overlay, which asks for the advert
    // 72 frames later; the advert, loaded by then, shows and can be closed 5 seconds (300 frames) on: at frame 493.
    // The first try, a frame early, must find no button; the second closes it.
    private static readonly string[] Script = ["120 click Play", "493 click AdClose", "494 click AdClose", "497 quit"];

    [SkippableFact]
    public void An_interstitial_can_be_closed_on_the_same_frame_in_two_scripted_runs()
    {
        GameProcess.RequireDisplay();
        var script = Path.Combine(temp, "advert.txt");
        File.WriteAllLines(script, Script);

        // Side by side, so the machine is as busy as it gets and the two runs still agree.
        var runs = Enumerable.Range(0, 2)
            .Select(i => Task.Run(() => GameProcess.Start(["--scene", "CarSelection", "--input", script, "--data-dir", Path.Combine(temp, $"data{i}")], Timeout)))
            .ToArray();
        Task.WaitAll(runs);

        foreach (var run in runs.Select(t => t.Result))
        {
            Assert.True(run.ExitCode == 4, $"exit code {run.ExitCode}\n{run.Output}");
            Assert.Contains("no button \"AdClose\" on screen at frame 493", run.Output);
            Assert.Contains("input script: click \"AdClose\" at frame 494", run.Output);
        }
        Assert.Equal(Timeline(runs[0].Result.Output), Timeline(runs[1].Result.Output));
    }

    // What the script did and what the advertising service reported, in order, with the frames of the script's steps.
    private static string[] Timeline(string output) =>
        output.Split('\n').Select(l => l.Trim()).Where(l => l.Contains("input script", StringComparison.Ordinal) || l.Contains("AdService:", StringComparison.Ordinal)).ToArray();
}
