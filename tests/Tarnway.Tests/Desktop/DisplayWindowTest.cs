using System.Text.RegularExpressions;
using Tarnway.Platform;

namespace Tarnway.Tests.Desktop;

/// <summary>
/// The real window: it opens at the player's windowed size, F11 takes it to fullscreen at the monitor's resolution
/// with the screen laid out again, F12 saves a screenshot into the data folder's screenshots folder and says so on
/// screen, and Alt+Enter brings the window back to its size.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class DisplayWindowTest : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string temp = Directory.CreateTempSubdirectory("tarnway-display-").FullName;

    public void Dispose() => GameProcess.RemoveFolder(temp);

    private static readonly string[] Script =
    [
        "10 screenshot {0}/windowed.png",
        "12 key F11",
        "40 screenshot {0}/fullscreen.png",
        "42 key F12",
        "50 screenshot {0}/notice.png",
        // Alt+Enter: back to the window, and the Enter goes to the window alone (not to the menu's Play).
        "52 hold LeftAlt 4",
        "54 key Enter",
        "80 screenshot {0}/back.png",
        "82 quit",
    ];

    [SkippableFact]
    public void F11_goes_fullscreen_Alt_Enter_comes_back_and_F12_saves_a_screenshot_into_the_data_folder()
    {
        GameProcess.RequireDisplay();
        var data = Path.Combine(temp, "data");
        using (var settings = PrefStore.Open(data, new Log(null, false), PrefStore.SettingsFile))
        {
            settings.SetInt("display.width", 1024);
            settings.SetInt("display.height", 600);
        }
        var script = Path.Combine(temp, "display.txt");
        File.WriteAllLines(script, Script.Select(l => string.Format(l, temp)));

        var run = GameProcess.Start(["--scene", "MainMenu", "--input", script, "--data-dir", data], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.DoesNotContain("icon was not found", run.Output);
        var full = FullscreenLine().Match(run.Output);
        Assert.True(full.Success, "no fullscreen in the log\n" + run.Output);
        var monitor = (int.Parse(full.Groups[1].Value), int.Parse(full.Groups[2].Value));
        Assert.NotEqual((1024, 600), monitor);

        var windowed = PngPixels.Read(Path.Combine(temp, "windowed.png"));
        var fullscreen = PngPixels.Read(Path.Combine(temp, "fullscreen.png"));
        var back = PngPixels.Read(Path.Combine(temp, "back.png"));
        Assert.Equal((1024, 600), (windowed.Width, windowed.Height));
        Assert.Equal(monitor, (fullscreen.Width, fullscreen.Height));
        Assert.Equal((1024, 600), (back.Width, back.Height));
        // Laid out again at each size: the menu's play button, orange, sits in its column at both.
        Assert.True(IsOrange(windowed.Rgb(100, 250 * 600 / 720)), "no play button in the window");
        Assert.True(IsOrange(fullscreen.Rgb(monitor.Item1 * 100 / 1024, monitor.Item2 * 250 / 720)), "no play button in fullscreen");
        Assert.True(IsOrange(back.Rgb(100, 250 * 600 / 720)), "no play button back in the window (did Enter press it?)");

        var saved = Assert.Single(Directory.GetFiles(Path.Combine(data, "screenshots"), "tarnway-*.png"));
        var shot = PngPixels.Read(saved);
        Assert.Equal(monitor, (shot.Width, shot.Height));
        Assert.Empty(Directory.GetFiles(data, "screenshot*.png"));
        Assert.Contains("screenshot saved: " + saved, run.Output);
        // The notice is on screen a moment later, at the bottom, and not in the saved picture.
        var notice = PngPixels.Read(Path.Combine(temp, "notice.png"));
        var y = monitor.Item2 - 100 * monitor.Item2 / 720;
        Assert.True(Differ(notice, shot, monitor.Item1 / 2, y), "no notice on screen");
        Assert.Contains("display.window_mode=0", File.ReadAllText(Path.Combine(data, PrefStore.SettingsFile.FileName)));
    }

    [SkippableFact]
    public void A_lower_quality_draws_the_same_street_with_fewer_vertices()
    {
        GameProcess.RequireDisplay();
        var vertices = new Dictionary<int, int>();
        foreach (var quality in new[] { 2, 0 })
        {
            var data = Path.Combine(temp, "quality" + quality);
            using (var settings = PrefStore.Open(data, new Log(null, false), PrefStore.SettingsFile)) settings.SetInt("display.quality", quality);
            var run = GameProcess.Start(["--scene", "GamePlay", "--frames", "200", "--measure-frames", "20", "--data-dir", data], Timeout);
            Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
            var report = VerticesLine().Match(run.Output);
            Assert.True(report.Success, run.Output);
            vertices[quality] = int.Parse(report.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        }
        // Far buildings take their simple forms sooner: the same view, fewer vertices.
        Assert.True(vertices[0] < vertices[2] * 0.95, $"high {vertices[2]}, low {vertices[0]} vertices a frame");
    }

    [GeneratedRegex(@"vertices a frame: median (\d+)")]
    private static partial Regex VerticesLine();

    private static bool IsOrange(int rgb) => (rgb >> 16 & 0xFF) > 200 && (rgb >> 8 & 0xFF) is > 80 and < 200 && (rgb & 0xFF) < 90;

    private static bool Differ(PngPixels a, PngPixels b, int cx, int cy)
    {
        var differing = 0;
        for (var x = cx - 200; x <= cx + 200; x += 8) if (a.Rgb(x, cy) != b.Rgb(x, cy)) differing++;
        return differing > 20;
    }

    [GeneratedRegex(@"window: fullscreen (\d+)x(\d+)")]
    private static partial Regex FullscreenLine();
}
