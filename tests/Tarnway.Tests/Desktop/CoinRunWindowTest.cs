namespace Tarnway.Tests.Desktop;

/// <summary>
/// Reaches the coin run in the real game's window from the splash, through the menus and the garage to the
/// mode selection's Coin Run card, and checks the screen it lands on: the run's HUD with the map drawn.
/// </summary>
[Trait("Category", "Window")]
public sealed class CoinRunWindowTest : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    private readonly string temp = Directory.CreateTempSubdirectory("tarnway-coinrun-").FullName;

    public void Dispose() => GameProcess.RemoveFolder(temp);

    // Exact on game time, as the front-end test: the garage's Play at frame 460 drops the interstitial overlay,
    // whose advert can be closed at frame 834; the Coin Run card then starts the run at once, with no advert.
    private static readonly string[] Script =
    [
        "210 click Play",
        "460 click Play",
        "834 click AdClose",
        "836 click CoinRun",
        "960 screenshot {0}/coinrun.png",
        "962 quit",
    ];

    [SkippableFact]
    public void The_menus_lead_into_the_coin_run_and_its_screen_shows_the_map()
    {
        GameProcess.RequireDisplay();
        var script = Path.Combine(temp, "coinrun.txt");
        File.WriteAllLines(script, Script.Select(l => string.Format(l, temp)));

        var run = GameProcess.Start(["--input", script, "--data-dir", Path.Combine(temp, "data")], Timeout);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Output}");
        Assert.Contains("input script: click \"CoinRun\" at frame 836", run.Output);
        var path = Path.Combine(temp, "coinrun.png");
        Assert.True(File.Exists(path), $"no screenshot\n{run.Output}");
        var png = PngPixels.Read(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // The map's disc in its corner of the HUD: the city's own colours inside, the dark rim round it, the
        // white arrow of the bus at its centre.
        const int cx = 130, cy = 320, radius = 100;
        var city = 0;
        var samples = 0;
        for (var y = cy - 80; y <= cy + 80; y += 4)
        {
            for (var x = cx - 80; x <= cx + 80; x += 4)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > 80 * 80) continue;
                samples++;
                if (IsCityColour(png.Rgb(x, y))) city++;
            }
        }
        Assert.True(city > samples * 0.7, $"only {city} of {samples} samples in the map look like the city from above");
        var rim = 0;
        for (var a = 0; a < 24; a++)
        {
            var angle = Math.PI * (0.1 + 0.8 * a / 23.0);
            var rgb = png.Rgb(cx + (int)(Math.Cos(angle) * (radius - 2.5)), cy + (int)(Math.Sin(angle) * (radius - 2.5)));
            if (Channels(rgb).All(c => c < 70)) rim++;
        }
        Assert.True(rim >= 20, $"the rim is dark at only {rim} of 24 points");
        Assert.True(Channels(png.Rgb(cx, cy - 3)).All(c => c > 200), "no bus arrow at the map's centre");
    }

    private static int[] Channels(int rgb) => [(rgb >> 16) & 255, (rgb >> 8) & 255, rgb & 255];

    // Asphalt, pavement, buildings, park, countryside, depot and median, as the map paints them: the 3D view's
    // own shading never lands this close to them.
    private static readonly int[][] Palette = [[70, 76, 90], [150, 154, 164], [210, 200, 182], [104, 164, 92], [92, 124, 80], [138, 150, 170], [96, 146, 86]];

    private static bool IsCityColour(int rgb)
    {
        var c = Channels(rgb);
        return Palette.Any(p => Math.Abs(p[0] - c[0]) + Math.Abs(p[1] - c[1]) + Math.Abs(p[2] - c[2]) < 15);
    }
}
