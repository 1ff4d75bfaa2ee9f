namespace Tarnway.Tests.Desktop;

/// <summary>
/// Clicks through the front end of the real game in its window, from the splash into a career level, with an
/// input script that presses the buttons by name through the window's own hit-testing.
/// </summary>
[Trait("Category", "Window")]
public sealed class FrontEndWindowTest : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    private readonly string temp = Directory.CreateTempSubdirectory("tarnway-frontend-").FullName;

    public void Dispose() => GameProcess.RemoveFolder(temp);

    // One game step per rendered frame at 60 steps a second, adverts included (they run on game time and the run's
    // fixed seed), so every line lands exactly: a click on a button that is not there, or is under an advert or a
    // loading panel, fails the run. The splash hands over at frame 181; the menu's loading panel takes 180 frames
    // and the garage's 300. The garage's Play drops the interstitial overlay, which asks for the advert 72 frames
    // later (frame 533): it has loaded by then, shows, and can be closed 300 frames on.
    private static readonly string[] Script =
    [
        "60 screenshot {0}/splash.png",
        "200 screenshot {0}/menu.png",
        "210 click Play",
        "300 screenshot {0}/menu-loading.png",
        "420 screenshot {0}/garage.png",
        "425 click Next",
        "440 screenshot {0}/garage-coach.png",
        "445 click Previous",
        "460 click Play",
        "700 screenshot {0}/advert.png",
        "834 click AdClose",
        "835 screenshot {0}/mode.png",
        "836 click Gameplay",
        "838 click Level1",
        // Level 1's number is stored at the tap; the level loads after the 4-second loading panel.
        "1090 screenshot {0}/gameplay.png",
        "1092 quit",
    ];

    [SkippableFact]
    public void The_front_end_clicks_through_from_the_splash_into_a_career_level()
    {
        GameProcess.RequireDisplay();
        var script = Path.Combine(temp, "frontend.txt");
        File.WriteAllLines(script, Script.Select(l => string.Format(l, temp)));

        var run = GameProcess.Start(["--input", script, "--data-dir", Path.Combine(temp, "data")], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        foreach (var click in new[] { "Play\" at frame 210", "Next\" at frame 425", "Previous\" at frame 445", "Play\" at frame 460",
                     "AdClose\" at frame 834", "Gameplay\" at frame 836", "Level1\" at frame 838" })
            Assert.Contains($"input script: click \"{click}", run.Output);
        foreach (var name in new[] { "splash", "menu", "menu-loading", "garage", "garage-coach", "advert", "mode", "gameplay" })
        {
            var path = Path.Combine(temp, name + ".png");
            Assert.True(File.Exists(path), $"no screenshot {name}\n{run.Output}");
            AssertNotBlank(PngPixels.Read(path), name);
        }
        Assert.Contains("selectedlevel=0", File.ReadAllText(Path.Combine(temp, "data", "prefs.txt")));
    }

    private static void AssertNotBlank(PngPixels png, string name)
    {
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
        Assert.True(counts.Count >= 48, $"{name}: only {counts.Count} distinct colours");
        Assert.True(counts.Values.Max() < samples * 0.6, $"{name}: one colour covers most of the screen");
    }
}
