/*
 * Tests the path from the advert buttons through AdsManager to the GoogleAdMobController and the
 * service behind it. Most tests build an AdsTestWorld, whose clock moves only on Advance, so
 * initialisation and loading finish at chosen moments. The last test runs a host in real time
 * instead, to check which threads raise events and change state. The facade is a static instance,
 * so the class joins the "Game" collection, whose tests xUnit runs one after another.
 */
using System.Collections.Concurrent;
using Tarnway.Game.Ads;
using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Tests.Ads;

[Collection("Game")]
public sealed class AdsFacadeTests
{
    private static FullScreenAd? Advert(GoogleAdMobController c, FullScreenKind kind) =>
        kind == FullScreenKind.Rewarded ? c.RewardedAdvert : c.InterstitialAdvert;

    /// <summary>
    /// A call that finds no loaded advert starts a load and shows nothing; a further call is needed
    /// once loading ends. Initialisation falls at 0.5 s, the second advert is requested then, and
    /// with a load time of 1 s it is ready at 1.5 s, when the last call shows it.
    /// </summary>
    [Theory]
    [InlineData("ShowBothInterstitial", FullScreenKind.Interstitial)]
    [InlineData("ShowAdmobInterstitial", FullScreenKind.Interstitial)]
    [InlineData("ShowRewarded", FullScreenKind.Rewarded)]
    public void Show_loads_a_new_advert_when_none_is_ready_and_shows_it_once_loaded(string operation, FullScreenKind kind)
    {
        using var world = new AdsTestWorld();
        // Looks the method up by name so that one body covers three facade calls; a name that
        // matches nothing gives null and fails the test here.
        void Show() => typeof(AdsManager).GetMethod(operation)!.Invoke(world.Facade, null);
        var c = world.Controller;

        Show();
        var before = Advert(c, kind);
        Assert.NotNull(before);
        Assert.Equal(AdLoadState.Loading, before.State);

        world.Initialise();
        var first = Advert(c, kind)!;
        Show();
        var second = Advert(c, kind)!;
        Assert.NotSame(first, second);
        Assert.Equal(AdLoadState.Loading, second.State);
        // Replacing an interstitial destroys the old object, while a replaced rewarded advert is
        // not destroyed, so the expected value depends on the kind.
        Assert.Equal(kind == FullScreenKind.Interstitial, first.IsDestroyed);
        // Moves no time but still delivers due work and runs a frame, which would expose a show
        // left queued by the earlier calls.
        world.Advance(0);
        Assert.Equal(FullScreenKind.None, world.Service.FullScreen.Kind);

        world.Advance(AdsTestWorld.LoadTime);
        Show();
        Assert.Same(second, Advert(c, kind));
        Assert.True(second.IsShowing);
        Assert.Equal(kind, world.Service.FullScreen.Kind);
    }

    [Fact]
    public void ShowOtherInterstitial_never_shows_or_loads()
    {
        using var world = new AdsTestWorld();
        world.Facade.ShowOtherInterstitial();
        Assert.Null(world.Controller.InterstitialAdvert);
        world.InitialiseAndLoad();
        var loaded = world.Controller.InterstitialAdvert;
        world.Facade.ShowOtherInterstitial();
        new AdsLoader().ShowOtherInterstitial();
        Assert.Same(loaded, world.Controller.InterstitialAdvert);
        Assert.True(loaded!.IsLoaded());
        Assert.Equal(FullScreenKind.None, world.Service.FullScreen.Kind);
    }

    [Fact]
    public void Loader_buttons_reach_the_facade_and_its_controller()
    {
        using var world = new AdsTestWorld();
        world.InitialiseAndLoad();
        var c = world.Controller;
        var loader = new AdsLoader();

        loader.Show_Banner();
        loader.Show_Big_Banner();
        Assert.True(c.BannerAdvert!.IsVisible && c.BigBannerAdvert!.IsVisible);
        loader.Hide_Banner();
        loader.Hide_Big_Banner();
        Assert.False(c.BannerAdvert.IsVisible || c.BigBannerAdvert.IsVisible);

        loader.ShowRewardedAd();
        Assert.True(c.RewardedAdvert!.IsShowing);
        // The rewarded advert now holds the screen, so interstitial calls must leave the loaded
        // one alone, neither shown nor replaced.
        var interstitial = c.InterstitialAdvert;
        loader.ShowAdmobInterstitial();
        Assert.Same(interstitial, c.InterstitialAdvert);
        Assert.True(interstitial!.IsLoaded());
        loader.ShowBothInterstitial();
        Assert.True(interstitial.IsLoaded());
    }

    [Fact]
    public void Without_a_controller_every_facade_and_loader_call_does_nothing()
    {
        using var world = new AdsTestWorld(withController: false);
        var loader = new AdsLoader();
        Assert.Null(world.Facade.GoogleAdMob);
        world.Facade.ShowBanner();
        world.Facade.HideBigBanner();
        world.Facade.ShowBothInterstitial();
        world.Facade.ShowRewarded();
        // Reflection finds each public method that AdsLoader itself declares, so a new button is
        // covered without editing the test. Passing null arguments requires them all to take no
        // parameters.
        foreach (var m in typeof(AdsLoader).GetMethods().Where(m => m.DeclaringType == typeof(AdsLoader)))
            m.Invoke(loader, null);
        // Five seconds is ten times the 0.5 s initialisation delay, so a start set off by these
        // calls would have finished by now.
        world.Advance(5);

        Assert.False(world.Service.IsInitialized);
        Assert.Equal(["Service: not initialised", "Child-directed treatment: Unspecified; test devices: none", "No adverts"],
            world.Service.Inspector.Snapshot());
    }

    [Fact]
    public void Loading_the_scene_again_keeps_the_first_facade_and_its_adverts()
    {
        using var world = new AdsTestWorld();
        world.InitialiseAndLoad();
        var facade = world.Facade;
        var kept = Instance.instance;
        var c = world.Controller;
        var adverts = new AdUnit[] { c.BannerAdvert!, c.BigBannerAdvert!, c.InterstitialAdvert!, c.RewardedAdvert! };
        facade.ShowBanner();

        // Runs the scene's builder again, adding a second facade object and a second Instance. The
        // thirty seconds that follow far exceed the 1.5 s that initialisation and loading take, so
        // a second round of adverts would show up.
        world.Host.Scenes.LoadImmediately(AdsTestWorld.SceneName);
        world.Advance(30);

        Assert.Equal(2, world.FacadeObjects.Count);
        Assert.False(world.FacadeObjects[0].IsDestroyed);
        Assert.True(world.FacadeObjects[1].IsDestroyed);
        Assert.Same(facade, Assert.Single(world.Host.World.BehavioursOf<AdsManager>()));
        Assert.Same(kept, Assert.Single(world.Host.World.BehavioursOf<Instance>()));
        Assert.Same(facade, AdsManager.instance);
        // The duplicate's object was built with a controller too, but its facade holds none, so
        // calls through it cannot reach the service.
        Assert.Null(world.FacadeObjects[1].GetComponent<AdsManager>()!.GoogleAdMob);
        Assert.Equal(adverts, new AdUnit[] { c.BannerAdvert!, c.BigBannerAdvert!, c.InterstitialAdvert!, c.RewardedAdvert! });
        Assert.All(adverts, a => Assert.Equal(AdLoadState.Loaded, a.State));
        Assert.True(c.BannerAdvert!.IsVisible);
        Assert.Equal(1, world.Count(LogLevel.Info, "AdService: initialised"));
    }

    [Fact]
    public void Service_callbacks_from_real_threads_change_game_state_only_on_the_main_thread()
    {
        int main = Environment.CurrentManagedThreadId;
        using var host = new GameHost(new HostOptions
        {
            StrictScenes = true,
            EchoLogToStderr = false,
            AdServiceFactory = h => AdsObjects.CreateService(h, fastForTests: true),
        });
        var changes = new ConcurrentQueue<(string Field, int Thread)>();
        var events = new ConcurrentQueue<int>();
        host.Scenes.Register("Ads", ctx =>
        {
            var facade = AdsObjects.CreateFacadeObject(AdSettings.Default with { TestMode = true });
            facade.GetComponent<GoogleAdMobController>()!.AdvertChanged = f => changes.Enqueue((f, Environment.CurrentManagedThreadId));
            ctx.AddRoot(facade);
        });
        host.Scenes.LoadImmediately("Ads");
        var c = AdsManager.instance.GoogleAdMob!;

        // Steps frames in real time, since callbacks queued for the main thread run only while the
        // host steps. The 30 s limit turns a lost callback into a failure instead of a hang.
        void StepUntil(Func<bool> done)
        {
            var deadline = DateTime.UtcNow.AddSeconds(30);
            while (!done())
            {
                Assert.True(DateTime.UtcNow < deadline, "timed out");
                host.Step();
                Thread.Sleep(1);
            }
        }

        StepUntil(() => c.IsRewardedReady() && c.IsInterstitialReady());
        var rewarded = c.RewardedAdvert!;
        rewarded.OnAdOpening += (_, _) => events.Enqueue(Environment.CurrentManagedThreadId);
        rewarded.OnUserEarnedReward += (_, _) => events.Enqueue(Environment.CurrentManagedThreadId);
        rewarded.OnAdClosed += (_, _) => events.Enqueue(Environment.CurrentManagedThreadId);

        AdsManager.instance.ShowRewarded();
        // Waits for the reward's log line before closing, so that the reward event has already
        // been raised when the close follows.
        StepUntil(() => host.Log.Count(LogLevel.Error, "Rewarded") == 1);
        Assert.True(host.Ads!.CloseFullScreen());
        StepUntil(() => host.Log.Count(LogLevel.Info, "HandleRewardBasedVideoClosed event received") == 1);
        // A rewarded advert serves one showing: this call swaps in a new object at once, which is
        // the fifth recorded change. The handlers above stay on the old one, so its successor adds
        // no events.
        AdsManager.instance.ShowRewarded();
        Assert.NotSame(rewarded, c.RewardedAdvert);
        c.OpenAdInspector();
        host.Ads.Inspector.Close();
        StepUntil(() => host.Ads.MainThreadQueue.Count == 0 && c.IsRewardedReady());

        Assert.Equal(["bannerView", "bigBannerView", "interstitialAd", "rewardedAd", "rewardedAd"], changes.Select(x => x.Field));
        Assert.All(changes, x => Assert.Equal(main, x.Thread));
        // One opening, one reward and one close, raised off the main thread, while the field
        // changes were all made on it.
        Assert.Equal(3, events.Count);
        Assert.All(events, t => Assert.NotEqual(main, t));
        Assert.Equal(1, host.Log.Count(LogLevel.Info, "HandleRewardBasedVideoRewarded event received for 10 coins"));
        Assert.Equal(1, host.Log.Count(LogLevel.Error, "Rewarded"));
    }
}
