namespace Tarnway.Tests.Desktop;

/// <summary>
/// Clicks through the front end of the real game in its window, from the splash into a career level, with an
/// input script that presses the buttons by name through the window's own hit-testing.
/// </summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class FrontEndWindowTest : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    private readonly string temp = Directory.CreateTempSubdirectory("tarnway-frontend-").FullName;

    public void Dispose() => GameProcess.RemoveFolder(temp);

    // One game step per rendered frame at 60 steps a second: the splash hands over at frame 181, the menu's
    // loading panel takes 180 frames and the garage's 300, so the script is exact up to mode selection.
    private static readonly string[] Fixed =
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
        "790 screenshot {0}/mode.png",
    ];

    // From then on an interstitial may be up: the overlays ask for one as they go, and whether it has loaded and
    // when its close button appears runs on the advertising stand-in's own wall clock. So the script keeps trying
    // in rounds: close an advert, press the career card, press level 1. A try whose button is not on screen is
    // a miss the run is allowed; a press under an advert does nothing.
    private const int RoundsFrom = 820, RoundEvery = 40, LastRound = 3200, End = 3560;

    private static IEnumerable<string> Script(string dir)
    {
        foreach (var line in Fixed) yield return string.Format(line, dir);
        for (var f = RoundsFrom; f <= LastRound; f += RoundEvery)
        {
            yield return $"{f} click AdClose";
            yield return $"{f + 10} click Gameplay";
            yield return $"{f + 20} click Level1";
        }
        yield return $"{End - 20} click AdClose";
        yield return $"{End - 10} screenshot {dir}/gameplay.png";
        yield return $"{End} quit";
    }

    [Fact]
    public void The_front_end_clicks_through_from_the_splash_into_a_career_level()
    {
        if (!GameProcess.HasDisplay()) return;
        var script = Path.Combine(temp, "frontend.txt");
        File.WriteAllLines(script, Script(temp));

        var run = GameProcess.Start(["--input", script, "--data-dir", Path.Combine(temp, "data")], Timeout);

        var misses = run.Output.Split('\n').Where(l => l.Contains("no button \"", StringComparison.Ordinal)).ToList();
        Assert.All(misses, l => Assert.Matches("no button \"(AdClose|Gameplay|Level1)\" on screen at frame ([89]|[1-9]\\d)\\d\\d", l));
        Assert.True(run.ExitCode == 0 || run.ExitCode == 4 && misses.Count > 0, $"exit code {run.ExitCode}\n{run.Output}");
        foreach (var button in new[] { "Play\" at frame 210", "Next", "Previous", "Play\" at frame 460", "Gameplay", "Level1" })
            Assert.Contains($"input script: click \"{button}", run.Output);
        foreach (var name in new[] { "splash", "menu", "menu-loading", "garage", "garage-coach", "mode", "gameplay" })
        {
            var path = Path.Combine(temp, name + ".png");
            Assert.True(File.Exists(path), $"no screenshot {name}\n{run.Output}");
            AssertNotBlank(PngPixels.Read(path), name);
        }
        // Level 1 was tapped (its number is stored before the 4-second wait) with time left for the load.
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
