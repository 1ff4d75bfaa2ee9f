using System.Globalization;
using System.Text.RegularExpressions;
using Tarnway.Platform;

namespace Tarnway.Tests.Desktop;

/// <summary>
/// The cockpit's mirrors in the real window: a pane shows the street behind, and its picture keeps up as the bus
/// drives on (each is renewed in turn and shown from the frame after); the measurement of what they cost reports.
/// </summary>
[Trait("Category", "Window")]
public sealed partial class MirrorWindowTest : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly string temp = Directory.CreateTempSubdirectory("tarnway-mirrors-").FullName;

    public void Dispose() => GameProcess.RemoveFolder(temp);

    // The kerb-side mirror's pane, at the right of the windscreen, clear of the HUD.
    private const int Left = 1090, Right = 1165, Top = 100, Bottom = 215, Step = 5;

    [SkippableFact]
    public void From_the_drivers_seat_a_mirror_shows_the_street_behind_and_keeps_up_as_the_bus_drives()
    {
        GameProcess.RequireDisplay();
        var data = DataFolder();
        var script = Path.Combine(temp, "cockpit.txt");
        File.WriteAllLines(script, ["1 key C", $"500 screenshot {temp}/a.png", $"620 screenshot {temp}/b.png", "622 quit"]);

        var run = GameProcess.Start(["--scene", "GamePlay", "--autopilot", "--seed", "1", "--input", script, "--data-dir", data], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var a = Pane(Path.Combine(temp, "a.png"));
        var b = Pane(Path.Combine(temp, "b.png"));
        // A picture of a street, not the glass's one dark colour or a pane left blank.
        Assert.True(a.Distinct().Count() >= 16, $"only {a.Distinct().Count()} colours in the mirror");
        Assert.True(b.Distinct().Count() >= 16, $"only {b.Distinct().Count()} colours in the mirror");
        // Two seconds on, the street behind has moved: a picture that is never renewed would not have.
        var changed = a.Zip(b).Count(p => p.First != p.Second);
        Assert.True(changed > a.Length / 3, $"only {changed} of {a.Length} samples of the mirror changed as the bus drove on");
    }

    [SkippableFact]
    public void What_the_mirrors_cost_is_measured_by_frames_with_and_without_them_in_turn()
    {
        GameProcess.RequireDisplay();
        var data = DataFolder();
        var script = Path.Combine(temp, "cockpit.txt");
        File.WriteAllLines(script, ["1 key C"]);

        var run = GameProcess.Start(["--scene", "GamePlay", "--autopilot", "--seed", "1", "--input", script, "--data-dir", data, "--frames", "200", "--measure-mirrors", "40"], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        var report = Report().Match(run.Output);
        Assert.True(report.Success, run.Output);
        Assert.Equal(20, int.Parse(report.Groups[1].Value, CultureInfo.InvariantCulture));
        double Ms(int group) => double.Parse(report.Groups[group].Value, CultureInfo.InvariantCulture);
        Assert.True(Ms(2) > 0 && Ms(3) > 0, run.Output);
        // By medians: the difference of the two medians, for one set of mirrors a frame.
        Assert.Equal(Ms(3) - Ms(2), Ms(4), 0.002);
    }

    [GeneratedRegex(@"mirrors over (\d+) frame pairs: drawing without the mirrors median ([\d.]+) ms .*with it 1x median ([\d.]+) ms .*the mirrors (-?[\d.]+) ms by medians")]
    private static partial Regex Report();

    /// <summary>A data folder of a player who has seen the first drive's controls card, so nothing covers the view.</summary>
    private string DataFolder()
    {
        var data = Path.Combine(temp, "data");
        Directory.CreateDirectory(data);
        using var log = new Log(null, echoToStderr: false);
        using var settings = PrefStore.Open(data, log, PrefStore.SettingsFile);
        settings.SetInt("help.first_drive_seen", 1);
        return data;
    }

    private static int[] Pane(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot {path}");
        var png = PngPixels.Read(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        var samples = new List<int>();
        for (var y = Top; y <= Bottom; y += Step)
        {
            for (var x = Left; x <= Right; x += Step) samples.Add(png.Rgb(x, y));
        }
        return [.. samples];
    }
}
