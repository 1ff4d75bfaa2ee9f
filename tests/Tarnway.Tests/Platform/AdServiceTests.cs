/*
 * Tests the simulated advertising service on its own, without the game host. A manual clock
 * decides when loads, countdowns and initialisation fall due, and the service's worker thread
 * carries them out and raises the events. Tests therefore move time through one helper that also
 * waits for the worker to go idle, and only then read results. Handlers record what was raised and
 * on which thread, in concurrent queues that both threads can use.
 */
using System.Collections.Concurrent;
using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Tests.Platform;

public sealed class AdServiceTests : IDisposable
{
    /// <summary>
    /// A limit in real time for the worker to catch up, unrelated to the manual clock. It is long
    /// so that a slow machine does not fail a test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private readonly ManualAdClock clock = new();
    private readonly ConcurrentQueue<string> info = new();
    private readonly ConcurrentQueue<string> errors = new();
    /// <summary>
    /// Holds the order of events as well as the thread that raised each, so one record serves both
    /// kinds of check.
    /// </summary>
    private readonly ConcurrentQueue<(string Name, int Thread)> events = new();
    private readonly int testThread = Environment.CurrentManagedThreadId;
    private AdService service;

    public AdServiceTests() => service = Create(failureRate: 0);

    public void Dispose() => service.Dispose();

    // The service knows nothing of the app: the app hands it its creatives and its reward.
    internal static readonly HouseAd[] Creatives =
        [new("Try our app", "It is good.", IconKind.Star, new(10, 20, 30), new(200, 200, 0), new(255, 255, 255))];

    internal static readonly Reward Coins = new(10, "coins");

    /// <summary>
    /// Loads take between 1 and 2 s, so at 0.99 s none can have finished and at 2 s all must have.
    /// Passing an empty creative list gives a service with nothing to serve.
    /// </summary>
    private AdService Create(double failureRate, IReadOnlyList<HouseAd>? creatives = null)
    {
        var options = new AdServiceOptions
        {
            LoadTimeMin = 1, LoadTimeMax = 2, FailureRate = failureRate, InitDelay = 0.5,
            InterstitialCloseDelay = 5, RewardedDuration = 15, Reward = Coins, HouseAds = creatives ?? Creatives,
        };
        return new AdService(clock, 7, options, info.Enqueue, errors.Enqueue);
    }

    /// <summary>
    /// Every assertion about an event relies on the wait here, since the worker may still be
    /// raising it when the clock call returns. Advance(0) moves no time and just lets pending work
    /// finish.
    /// </summary>
    private void Advance(double seconds)
    {
        clock.Advance(seconds);
        Assert.True(service.WaitIdle(Wait));
    }

    private void Note(string name) => events.Enqueue((name, Environment.CurrentManagedThreadId));

    /// <summary>
    /// Attaches the handlers before calling Load, so that no event can be missed. The advert comes
    /// back still loading, or about to fail if its unit id is bad.
    /// </summary>
    private RewardedAd Rewarded(string unitId = AdService.TestRewardedUnitId)
    {
        var ad = new RewardedAd(service, unitId);
        ad.OnAdLoaded += (_, _) => Note("loaded");
        ad.OnAdFailedToLoad += (_, e) => Note("failed:" + e.LoadError.Code + ":" + e.LoadError.Message);
        ad.OnAdOpening += (_, _) => Note("opening");
        ad.OnUserEarnedReward += (_, r) => Note($"reward:{r.Amount}:{r.Type}");
        ad.OnAdClosed += (_, _) => Note("closed");
        ad.Load(new AdRequest { Keywords = { "bus" } });
        return ad;
    }

    private string[] Names() => events.Select(e => e.Name).ToArray();

    /// <summary>
    /// An empty queue would pass this check, so callers also assert which events arrived.
    /// </summary>
    private void AssertAllOffTestThread() =>
        Assert.All(events, e => Assert.NotEqual(testThread, e.Thread));

    [Fact]
    public void Initialize_completes_on_the_worker_thread_after_the_delay()
    {
        int? thread = null;
        InitializationStatus? status = null;
        // The callback writes these locals on the worker thread; reading them is sound only after
        // Advance has waited.
        service.Initialize(s => { status = s; thread = Environment.CurrentManagedThreadId; });

        Advance(0.4);
        Assert.Null(status);
        Assert.False(service.IsInitialized);

        // 0.4 + 0.1 reaches the InitDelay of 0.5 s exactly, and initialisation is due at that
        // moment, not after it.
        Advance(0.1);
        Assert.NotNull(status);
        Assert.True(status.Adapters[0].IsReady);
        Assert.NotEqual(testThread, thread);
        Assert.True(service.IsInitialized);
    }

    [Fact]
    public void Initialize_with_the_real_clock_completes_by_itself()
    {
        // The system clock moves by itself, so the test waits on an event instead of advancing
        // time.
        using var real = new AdService(new SystemAdClock(), 1, new AdServiceOptions { InitDelay = 0.05, Reward = Coins, HouseAds = Creatives }, _ => { }, _ => { });
        using var done = new ManualResetEventSlim();
        real.Initialize(_ => done.Set());
        Assert.True(done.Wait(Wait));
    }

    [Theory]
    [InlineData(0.0, true, true)]
    [InlineData(1.0, false, true)]
    [InlineData(0.0, false, false)] // nothing to serve: no fill, however good the odds
    public void Load_ends_after_its_delay_by_the_failure_rate(double failureRate, bool loads, bool withCreatives)
    {
        // Disposes the service made by the constructor before replacing it, as Dispose only
        // reaches the one held in the field.
        service.Dispose();
        service = Create(failureRate, withCreatives ? Creatives : []);
        var ad = Rewarded();

        Advance(0.99);
        Assert.Empty(events);
        Assert.Equal(AdLoadState.Loading, ad.State);

        // 0.99 + 1.01 = 2 s, the longest load time, so the outcome is settled whatever delay was
        // drawn.
        Advance(1.01);
        Assert.Equal(loads, ad.IsLoaded());
        Assert.Equal(loads ? Creatives[0] : null, ad.Content);
        Assert.Equal(loads ? "loaded" : $"failed:{AdError.NoFill}:No fill: the request was fine but no advert is available right now.",
            Assert.Single(Names()));
        AssertAllOffTestThread();
    }

    [Theory]
    [InlineData("", "is malformed")]
    [InlineData("ca-app-pub-123/456", "is malformed")]
    [InlineData("ca-app-pub-0000000000000000-1000000003", "is malformed")]
    [InlineData(" ca-app-pub-0000000000000000/1000000003", "is malformed")]
    [InlineData(AdService.TestBannerUnitId, "does not serve rewarded adverts")]
    public void Bad_unit_id_fails_its_load_with_a_clear_error(string unitId, string expected)
    {
        var ad = Rewarded(unitId);
        // No time passes: a bad id fails at once instead of waiting out the load delay.
        Advance(0);
        Assert.Equal(AdLoadState.Failed, ad.State);
        var failed = Assert.Single(Names());
        Assert.StartsWith($"failed:{AdError.InvalidRequest}:", failed);
        Assert.Contains(expected, failed);
    }

    [Theory]
    [InlineData(15.0, new[] { "loaded", "opening", "reward:10:coins", "closed" })]
    [InlineData(14.9, new[] { "loaded", "opening", "closed" })]
    public void Rewarded_raises_its_events_in_order_off_the_main_thread(double watched, string[] expected)
    {
        var ad = Rewarded();
        Advance(2);
        ad.Show();
        Assert.True(ad.IsShowing);
        // Showing uses the advert up, so it stops counting as loaded while still on screen.
        Assert.False(ad.IsLoaded());
        Assert.Equal(FullScreenKind.Rewarded, service.FullScreen.Kind);
        Assert.True(service.TakesInput);

        // The reward needs the full 15 s. At 14.9 s the advert can still be closed, but without
        // one.
        Advance(watched);
        Assert.True(service.CloseFullScreen());
        // Leaves time for a late reward or a second close to turn up, which the exact list below
        // would reveal.
        Advance(30);

        Assert.Equal(expected, Names());
        AssertAllOffTestThread();
        Assert.False(ad.IsLoaded());
        Assert.Equal(AdLoadState.Used, ad.State);
        Assert.False(service.TakesInput);

        // A used advert cannot be shown again: the call is ignored and the number of events stays
        // the same.
        ad.Show();
        Advance(1);
        Assert.Equal(expected.Length, events.Count);
    }

    [Fact]
    public void Interstitial_closes_only_after_its_countdown()
    {
        var ad = new InterstitialAd(service, AdService.TestInterstitialUnitId);
        ad.OnAdClosed += (_, _) => Note("closed");
        // Showing before loading does nothing, and it does not spoil the load that follows.
        ad.Show();
        Assert.False(ad.IsShowing);
        ad.Load(new AdRequest());
        Advance(2);
        Assert.True(ad.IsLoaded());

        ad.Show();
        // 4.5 s into a close delay of 5 s leaves 0.5 s, so closing must still be refused.
        Advance(4.5);
        var screen = service.FullScreen;
        Assert.Equal(FullScreenKind.Interstitial, screen.Kind);
        Assert.False(screen.CanClose);
        Assert.Equal(0.5, screen.SecondsLeft, 6);
        Assert.NotNull(screen.Content);
        Assert.True(screen.IsTestAd);
        Assert.False(ad.Close());
        Assert.True(ad.IsShowing);

        Advance(0.5);
        Assert.True(ad.CanClose);
        Assert.True(ad.Close());
        // The close event is raised by the worker, so it needs a moment to arrive even though
        // Close has already returned true.
        Advance(0);
        Assert.Equal(["closed"], Names());
        Assert.False(ad.IsLoaded());
        Assert.Equal(FullScreenKind.None, service.FullScreen.Kind);
    }

    [Fact]
    public void Banners_show_hide_and_destroy()
    {
        var banner = new BannerView(service, AdService.TestBannerUnitId, AdSize.Banner, AdPosition.Bottom);
        var big = new BannerView(service, AdService.TestBannerUnitId, new AdSize(300, 250), AdPosition.TopLeft);
        banner.Load(new AdRequest());
        big.Load(new AdRequest());
        // Hidden while still loading; the setting must outlast the load, so only the small banner
        // appears at 2 s.
        big.Hide();
        var frames = new List<BannerFrame>();

        service.GetVisibleBanners(frames);
        Assert.Empty(frames);

        Advance(2);
        Assert.True(banner.IsLoaded && big.IsLoaded);
        service.GetVisibleBanners(frames);
        var frame = Assert.Single(frames);
        Assert.Equal((320, 50, AdPosition.Bottom), (frame.Size.Width, frame.Size.Height, frame.Position));

        banner.Hide();
        big.Show();
        // The same list is passed again and must end up with one entry, so each call replaces the
        // old contents.
        service.GetVisibleBanners(frames);
        // A size built from 300 and 250 compares equal to the named one.
        Assert.Equal(AdSize.MediumRectangle, Assert.Single(frames).Size);

        // The version number must rise when a banner goes, so that a reader can tell its copy of
        // the frames is stale.
        int version = service.Version;
        big.Destroy();
        Assert.True(big.IsDestroyed);
        Assert.False(big.IsVisible);
        Assert.True(service.Version > version);
        // Destroying is final: a later Show does not bring the banner back.
        big.Show();
        service.GetVisibleBanners(frames);
        Assert.Empty(frames);
    }

    [Fact]
    public void Main_thread_queue_runs_only_when_drained_on_the_draining_thread()
    {
        var ran = new List<int>();
        var background = new Thread(() =>
        {
            // Queued first on purpose: the action after it must still run, and the exception ends
            // up in the error log.
            service.MainThreadQueue.Enqueue(() => throw new InvalidOperationException("boom"));
            service.MainThreadQueue.Enqueue(() => ran.Add(Environment.CurrentManagedThreadId));
        });
        background.Start();
        // Joining makes sure both actions are queued, so an empty list afterwards means they were
        // held back and not merely late.
        background.Join();
        Assert.Empty(ran);

        service.RunMainThreadQueue();
        Assert.Equal([testThread], ran);
        Assert.Contains(errors, e => e.Contains("boom"));

        // A second drain finds nothing, because actions leave the queue as they run.
        service.RunMainThreadQueue();
        Assert.Single(ran);
    }

    [Fact]
    public void Throwing_callbacks_are_logged_and_the_service_keeps_going()
    {
        service.Initialize(_ => throw new InvalidOperationException("init boom"));
        var ad = new RewardedAd(service, AdService.TestRewardedUnitId);
        ad.OnAdLoaded += (_, _) => throw new InvalidOperationException("loaded boom");
        // Added after the throwing handler. An ordinary event call stops at the first exception,
        // so the service has to guard each handler separately for this one to run.
        ad.OnAdLoaded += (_, _) => Note("loaded");
        ad.Load(new AdRequest());
        Advance(2);

        Assert.Equal(["loaded"], Names());
        Assert.Contains(errors, e => e.Contains("init boom"));
        Assert.Contains(errors, e => e.Contains("loaded boom"));

        // Shows that the advert is still usable after its own handler threw.
        ad.Show();
        Advance(0);
        Assert.True(ad.IsShowing);
    }

    [Fact]
    public void Inspector_lists_adverts_and_reports_its_closing_off_the_main_thread()
    {
        var results = new ConcurrentQueue<(string? Error, int Thread)>();
        void OnClosed(AdInspectorError? e) => results.Enqueue((e?.Message, Environment.CurrentManagedThreadId));

        // Opening before initialisation is refused, and the reason arrives through the same
        // callback that normally reports closing.
        service.Inspector.Open(OnClosed);
        Advance(0);
        Assert.Contains("initialised first", Assert.Single(results).Error);
        Assert.False(service.Inspector.IsOpen);

        service.Initialize(_ => { });
        var ad = Rewarded("ca-app-pub-1234/1");
        // Half a second completes initialisation, and the malformed id has failed by then, so the
        // snapshot can list it.
        Advance(0.5);
        service.Inspector.Open(OnClosed);
        Assert.True(service.TakesInput);
        Assert.Contains(service.Inspector.Snapshot(), l => l.StartsWith("Rewarded ca-app-pub-1234/1: failed") && l.Contains("malformed"));

        service.Inspector.Close();
        Advance(0);
        // The queue still holds the earlier refusal; the last entry is the normal close, which
        // carries no error.
        var (error, thread) = results.Last();
        Assert.Null(error);
        Assert.NotEqual(testThread, thread);
        Assert.False(service.TakesInput);
        // Keeps the advert from being garbage collected before the inspector's list has been
        // checked.
        GC.KeepAlive(ad);
    }
}
