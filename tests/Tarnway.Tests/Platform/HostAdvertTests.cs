/*
 * Drives AdService through a GameHost and checks when loads land, which clock they follow and how
 * advert screens take clicks. Host builds a loaded but not yet stepped host around a seeded
 * service, and Options fixes the load, initialisation and close delays in seconds. LoadInTurn
 * steps the host until each advert is loaded and notes the frame, which the timing tests compare.
 * The button tests find controls through host.Ui, click them and need a Step before the click has
 * any effect.
 */
using System.Numerics;
using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Tests.Platform;

/// <summary>The advertising service inside a host: on the host's clock, and behind ordinary UI buttons.</summary>
[Collection("Game")]
public sealed class HostAdvertTests
{
    private static GameHost Host(AdServiceOptions options, int seed = 5, bool wallClock = false, Action<SceneContext>? build = null)
    {
        var host = new GameHost(new HostOptions
        {
            StrictScenes = true,
            EchoLogToStderr = false,
            AdvertsOnWallClock = wallClock,
            AdServiceFactory = h => new AdService(h.AdClock, seed, options, h.Log.Info, h.Log.Error),
        });
        host.Scenes.Register("Test", ctx => build?.Invoke(ctx));
        host.Scenes.LoadImmediately("Test");
        return host;
    }

    /// <summary>
    /// Equal loadMin and loadMax make the load time exact, and a failure rate of 0 keeps LoadInTurn
    /// from waiting on a load that failed.
    /// </summary>
    private static AdServiceOptions Options(double loadMin, double loadMax, double initDelay = 0.5) => new()
    {
        LoadTimeMin = loadMin, LoadTimeMax = loadMax, FailureRate = 0, InitDelay = initDelay,
        InterstitialCloseDelay = 5, Reward = AdServiceTests.Coins, HouseAds = AdServiceTests.Creatives,
    };

    /// <summary>Loads adverts one after another, each as soon as the last has landed; the frames they landed on.</summary>
    private static List<(long Seen, long Handed)> LoadInTurn(GameHost host, int count)
    {
        var landed = new List<(long, long)>();
        // Stays -1 until a queued callback has run, so a missing hand-over can't pass for a real
        // frame number.
        long handed = -1;
        for (var i = 0; i < count; i++)
        {
            var ad = new InterstitialAd(host.Ads!, AdService.TestInterstitialUnitId);
            // The event comes on the service's thread; what it queues for the main thread says which frame it reached.
            ad.OnAdLoaded += (_, _) => host.Ads!.MainThreadQueue.Enqueue(() => handed = host.Time.frameCount);
            ad.Load(new AdRequest());
            var frames = 0;
            while (!ad.IsLoaded())
            {
                host.Step();
                // At 60 frames a second the cap is over 16 seconds, far beyond the longest load
                // used here, 2.5 seconds or 150 frames.
                Assert.True(++frames < 1000, "the advert never loaded");
            }
            landed.Add((host.Time.frameCount, handed));
        }
        return landed;
    }

    /// <summary>
    /// Frames last a sixtieth of a second, so 0.5 s falls due on frame 30. Both numbers must agree:
    /// the advert reads as loaded on the same frame that its queued callback runs.
    /// </summary>
    [Theory]
    [InlineData(0.5, 30)]
    [InlineData(1.0, 60)]
    [InlineData(2.5, 150)]
    public void On_game_time_a_load_is_handed_over_on_the_frame_its_time_falls_due(double loadTime, long frame)
    {
        using var host = Host(Options(loadTime, loadTime));
        var landed = Assert.Single(LoadInTurn(host, 1));
        Assert.Equal((frame, frame), landed);
    }

    [Fact]
    public void Seeded_runs_on_game_time_land_every_load_on_the_same_frames()
    {
        // Each run gets a fresh host with the same seed, so nothing but the seed can make the two
        // lists equal.
        List<(long, long)> Run()
        {
            using var host = Host(Options(0.8, 2.5), seed: 11);
            return LoadInTurn(host, 8);
        }
        var first = Run();
        Assert.Equal(first, Run());
        Assert.All(first, l => Assert.Equal(l.Item1, l.Item2));
        // Takes the gap between one landing and the next, the first counted from frame 0; a single
        // distinct gap would mean a constant load time.
        Assert.True(first.Select((l, i) => l.Item1 - (i == 0 ? 0 : first[i - 1].Item1)).Distinct().Count() > 1, "the load times were not drawn at random");
    }

    /// <summary>
    /// Run(31) steps through 31 seconds of game time in much less real time. The 30 second
    /// initialisation is over on the game clock and still pending on the wall clock.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void In_play_adverts_count_real_seconds_and_elsewhere_the_frames_seconds(bool wallClock, bool initialised)
    {
        using var host = Host(Options(1, 1, initDelay: 30), wallClock: wallClock);
        host.Ads!.Initialize(_ => { });
        host.Run(31);
        Assert.Equal(initialised, host.Ads.IsInitialized);
    }

    [Fact]
    public void The_advert_close_button_is_found_and_pressed_like_any_button_and_shields_the_game_beneath()
    {
        var j = new List<string>();
        using var host = Host(Options(1, 1), build: ctx =>
        {
            // A game button right under the advert's close button.
            var canvas = ctx.AddRoot(new SceneObject("Canvas"));
            canvas.AddComponent(new Canvas());
            var go = canvas.AddChild("Go");
            go.AddComponent(UiRect.At(new Vector2(1, 0), new Vector2(120, 120), new Vector2(-46, 46)));
            go.AddComponent(new Button()).Bind(canvas.Rec(j, "game"), nameof(Recorder.Ping));
        });
        var ads = host.Ads!;
        host.Step();
        // The position is kept now because TryLocate no longer finds the button once the advert
        // covers it.
        Assert.True(host.Ui.TryLocate("Go", out var corner));

        var ad = new InterstitialAd(ads, AdService.TestInterstitialUnitId);
        ad.Load(new AdRequest());
        // One second is exactly the load time set above, so the advert is ready to show.
        host.Run(1);
        ad.Show();
        host.Step();
        // Counting down: no close button yet, and the game's button is covered.
        Assert.False(host.Ui.TryLocate(AdScreen.CloseButtonName, out _));
        Assert.False(host.Ui.TryLocate("Go", out _));
        host.Input.Click(corner.Center);
        host.Step();
        Assert.True(ad.IsShowing);
        Assert.DoesNotContain(j, e => e.StartsWith("game.ping", StringComparison.Ordinal));

        // Together with the steps already taken this passes the 5 second close delay.
        host.Run(5);
        Assert.True(host.Ui.TryLocate(AdScreen.CloseButtonName, out var close));
        Assert.Equal(host.AdScreen!.CloseRect, close);
        host.Input.Click(close.Center);
        host.Step();
        Assert.False(ad.IsShowing);
        // The click that closes the advert must not fall through to the game button beneath it.
        Assert.DoesNotContain(j, e => e.StartsWith("game.ping", StringComparison.Ordinal));

        // With the advert gone the same spot reaches the game again, and this is the only ping of
        // the whole test.
        host.Input.Click(corner.Center);
        host.Step();
        Assert.Single(j, e => e.StartsWith("game.ping", StringComparison.Ordinal));
    }

    [Fact]
    public void The_inspector_close_button_is_an_ordinary_button_too()
    {
        using var host = Host(Options(1, 1));
        var ads = host.Ads!;
        ads.Initialize(_ => { });
        // Lets the 0.5 second initialisation finish before the inspector is opened.
        host.Run(0.5f);
        ads.Inspector.Open(_ => { });
        host.Step();
        Assert.True(host.Ui.TryLocate(AdScreen.InspectorCloseButtonName, out var close));

        host.Input.Click(close.Center);
        host.Step();
        Assert.False(ads.Inspector.IsOpen);
        Assert.False(host.Ui.TryLocate(AdScreen.InspectorCloseButtonName, out _));
    }
}
