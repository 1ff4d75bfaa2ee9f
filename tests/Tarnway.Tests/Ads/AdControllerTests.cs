/*
 * Exercises the ad controller and its facade against a simulated ad service, with the clock and
 * the frames moved by hand. Most tests build an `AdsTestWorld`, bring it through initialisation
 * and loading, call the controller or the facade, then check advert state, the full-screen kind
 * and the log. Time and frames are separate steps: service work finishes in the background and
 * leaves a callback on the main-thread queue, which a host step runs. A test must therefore
 * advance or step before it looks for an effect. The last tests need no simulated service and
 * cover a bare host and the settings.
 */
using System.Text.RegularExpressions;
using Tarnway.Game.Ads;
using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Tests.Ads;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters here because
/// they reach the game through static entry points such as `AdsManager.instance`.
/// </summary>
[Collection("Game")]
public sealed class AdControllerTests
{
    private const string InterstitialNotReady = "Interstitial ad is not ready yet";
    private const string RewardedNotReady = "Rewarded ad is not ready yet";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Initialise_configures_the_service_then_creates_hidden_banners_in_the_next_frame(bool testMode)
    {
        var settings = AdsTestWorld.Settings with { TestMode = testMode };
        using var world = new AdsTestWorld(settings);
        var c = world.Controller;
        var service = world.Service;

        // Read before the clock moves, so the configuration has to be in place before
        // initialisation completes.
        var config = service.RequestConfiguration;
        Assert.Equal(TagForChildDirectedTreatment.Unspecified, config.TagForChildDirectedTreatment);
        Assert.Equal(["SIMULATOR", settings.TestDeviceId], config.TestDeviceIds);
        Assert.True(service.PausesAppOnBackground);

        world.Clock.Advance(AdsTestWorld.InitDelay);
        // Waiting for the background work makes the queue count deterministic. The one queued
        // entry shows that completion was handed over but not yet acted on, so the adverts are
        // still null until the host steps.
        Assert.True(service.WaitIdle(TimeSpan.FromSeconds(30)));
        Assert.Equal(1, service.MainThreadQueue.Count);
        Assert.Null(c.BannerAdvert);
        Assert.Null(c.RewardedAdvert);

        world.Host.Step();
        var banner = c.BannerAdvert!;
        var big = c.BigBannerAdvert!;
        // Test mode replaces all four ids, and both banners then share one test id; otherwise each
        // advert keeps its own id from the settings.
        Assert.Equal(testMode ? AdService.TestBannerUnitId : settings.BannerId, banner.UnitId);
        Assert.Equal(testMode ? AdService.TestBannerUnitId : settings.BigBannerId, big.UnitId);
        Assert.Equal(testMode ? AdService.TestInterstitialUnitId : settings.InterstitialId, c.InterstitialAdvert!.UnitId);
        Assert.Equal(testMode ? AdService.TestRewardedUnitId : settings.RewardedVideoId, c.RewardedAdvert!.UnitId);
        Assert.Equal((AdSize.Banner, settings.BannerPosition), (banner.Size, banner.Position));
        Assert.Equal((new AdSize(300, 250), settings.BigBannerPosition), (big.Size, big.Position));
        Assert.All(new AdUnit[] { banner, big, c.InterstitialAdvert, c.RewardedAdvert }, a => Assert.Equal(AdLoadState.Loading, a.State));

        // Loading alone must not put a banner on screen. Showing the big one then makes it visible
        // without bringing up the small one.
        world.Advance(AdsTestWorld.LoadTime);
        Assert.True(banner.IsLoaded && big.IsLoaded);
        Assert.False(world.BannersOnScreen());
        world.Facade.ShowBigBanner();
        Assert.True(big.IsVisible && !banner.IsVisible);
    }

    [Fact]
    public void Without_banners_none_is_ever_created_and_banner_calls_do_nothing()
    {
        using var world = new AdsTestWorld(AdsTestWorld.Settings with { UseBanners = false });
        var c = world.Controller;
        // Banner calls are made before initialisation, after loading, and again after hiding, so
        // each stage is shown to tolerate the missing banners.
        c.ShowBanner();
        c.ShowBigBanner();
        world.InitialiseAndLoad();
        c.ShowBanner();
        c.ShowBigBanner();
        c.HideBanner();
        c.HideBigBanner();
        c.ShowBanner();

        Assert.Null(c.BannerAdvert);
        Assert.Null(c.BigBannerAdvert);
        Assert.False(world.BannersOnScreen());
        // The service's own listing is checked too, since null properties on the controller would
        // not rule out a banner created and then dropped.
        Assert.DoesNotContain(world.Service.Inspector.Snapshot(), l => l.StartsWith("Banner"));
        Assert.True(c.IsInterstitialReady() && c.IsRewardedReady());
    }

    [Fact]
    public void Adverts_not_yet_there_or_still_loading_log_and_show_nothing()
    {
        using var world = new AdsTestWorld();
        var c = world.Controller;
        c.ShowInterstitialAd();
        c.ShowRewardedAd();
        Assert.False(c.IsInterstitialReady() || c.IsRewardedReady());
        Assert.Equal(1, world.Count(LogLevel.Info, InterstitialNotReady));
        Assert.Equal(1, world.Count(LogLevel.Info, RewardedNotReady));

        // The adverts now exist but are still loading, a different case from the missing ones
        // above. It must log the same line, taking the count from 1 to 2.
        world.Initialise();
        c.ShowInterstitialAd();
        Assert.Equal(2, world.Count(LogLevel.Info, InterstitialNotReady));
        world.Advance(0);
        Assert.Equal(FullScreenKind.None, world.Service.FullScreen.Kind);

        world.Advance(AdsTestWorld.LoadTime);
        c.ShowInterstitialAd();
        Assert.Equal(FullScreenKind.Interstitial, world.Service.FullScreen.Kind);
        // The count stays at 2 because a successful show logs no "not ready" line.
        Assert.Equal(2, world.Count(LogLevel.Info, InterstitialNotReady));
    }

    [Fact]
    public void Destroyed_interstitial_is_not_ready()
    {
        using var world = new AdsTestWorld();
        world.InitialiseAndLoad();
        var c = world.Controller;
        // Keeps a reference, because destroying clears the controller's property and the advert's
        // own state could not be checked afterwards.
        var old = c.InterstitialAdvert!;
        Assert.True(c.IsInterstitialReady());

        c.DestroyInterstitialAd();
        Assert.False(c.IsInterstitialReady());
        Assert.Null(c.InterstitialAdvert);
        Assert.True(old.IsDestroyed);
        // Destroying again with no advert left must be harmless, and the show that follows only
        // logs.
        c.DestroyInterstitialAd();
        c.ShowInterstitialAd();
        Assert.Equal(1, world.Count(LogLevel.Info, InterstitialNotReady));
    }

    [Fact]
    public void Rewarded_events_log_their_lines_and_the_reward_reaches_the_facade_once()
    {
        using var world = new AdsTestWorld();
        world.InitialiseAndLoad();
        Assert.Equal(1, world.Count(LogLevel.Info, "HandleRewardBasedVideoLoaded event received"));

        world.Facade.ShowRewarded();
        world.Advance(AdsTestWorld.RewardedDuration);
        Assert.True(world.Service.CloseFullScreen());
        world.Advance(0);

        var reward = world.Service.Options.Reward;
        var rewardLine = "HandleRewardBasedVideoRewarded event received for " + reward.Amount + " " + reward.Type;
        Assert.Equal("HandleRewardBasedVideoRewarded event received for 10 coins", rewardLine);
        // The expected order is opened, rewarded, the facade's own "Rewarded" line, then closed.
        // Only the first index is compared with 0, since the increasing chain carries that bound
        // to the others.
        int opened = world.IndexOf(LogLevel.Info, "HandleRewardBasedVideoOpened event received");
        int rewarded = world.IndexOf(LogLevel.Info, rewardLine);
        int given = world.IndexOf(LogLevel.Error, "Rewarded");
        int closed = world.IndexOf(LogLevel.Info, "HandleRewardBasedVideoClosed event received");
        Assert.True(opened >= 0 && opened < rewarded && rewarded < given && given < closed, $"{opened} {rewarded} {given} {closed}");
        Assert.Equal(1, world.Count(LogLevel.Error, "Rewarded"));
        // The facade reports the reward at error level, so exactly one error line means both that
        // the reward arrived once and that nothing else went wrong.
        Assert.Single(world.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Failed_rewarded_load_logs_the_error_text_and_is_not_retried()
    {
        // The id has 1 digit on each side of the slash where 16 and 10 are required, so the load
        // fails on its form.
        using var world = new AdsTestWorld(AdsTestWorld.Settings with { RewardedVideoId = "ca-app-pub-1/2" });
        world.InitialiseAndLoad();
        var c = world.Controller;
        Assert.Equal(AdLoadState.Failed, c.RewardedAdvert!.State);
        var line = Assert.Single(world.Host.Log.Lines, l => l.Message.StartsWith("HandleRewardBasedVideoFailedToLoad event received with message: "));
        Assert.EndsWith("Invalid request: the ad unit id \"ca-app-pub-1/2\" is malformed; it must be \"ca-app-pub-\" followed by 16 digits, \"/\" and 10 digits.", line.Message);
        // A retry that made a new advert would replace this object, so finding the same reference
        // after a long wait shows that none did.
        var failed = c.RewardedAdvert;
        world.Advance(30);
        Assert.Same(failed, c.RewardedAdvert);
    }

    [Fact]
    public void Second_rewarded_load_replaces_the_first_for_readiness_and_show()
    {
        using var world = new AdsTestWorld();
        world.InitialiseAndLoad();
        var c = world.Controller;
        var first = c.RewardedAdvert!;
        Assert.True(c.IsRewardedReady());

        c.RequestAndLoadRewardedAd();
        var second = c.RewardedAdvert!;
        Assert.NotSame(first, second);
        Assert.False(c.IsRewardedReady());
        // The first advert is still loaded, yet nothing may open: readiness and showing follow the
        // newest request, not whichever advert happens to be available.
        c.ShowRewardedAd();
        world.Advance(0);
        Assert.Equal(FullScreenKind.None, world.Service.FullScreen.Kind);
        Assert.True(first.IsLoaded());

        world.Advance(AdsTestWorld.LoadTime);
        Assert.True(c.IsRewardedReady());
        c.ShowRewardedAd();
        Assert.True(second.IsShowing);
        Assert.True(first.IsLoaded());
        // One loaded line comes from each advert.
        Assert.Equal(2, world.Count(LogLevel.Info, "HandleRewardBasedVideoLoaded event received"));
    }

    [Fact]
    public void Inspector_reuses_its_callback_and_hands_its_closing_to_the_next_frame()
    {
        using var world = new AdsTestWorld();
        world.InitialiseAndLoad();
        var c = world.Controller;
        var queue = world.Service.MainThreadQueue;
        // The second round proves that the callback still works after its first use. Each closing
        // queues exactly one entry, and one step empties the queue.
        for (var opening = 0; opening < 2; opening++)
        {
            c.OpenAdInspector();
            Assert.True(world.Service.Inspector.IsOpen);
            world.Service.Inspector.Close();
            Assert.True(world.Service.WaitIdle(TimeSpan.FromSeconds(30)));
            Assert.Equal(1, queue.Count);
            world.Host.Step();
            Assert.Equal(0, queue.Count);
        }
        Assert.DoesNotContain(world.Host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Without_a_service_every_operation_is_harmless()
    {
        using var host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        // Only the facade object is put in the scene, with no ad service set up.
        host.Scenes.Register("Ads", ctx => ctx.AddRoot(AdsObjects.CreateFacadeObject(AdSettings.Default with { TestMode = true })));
        host.Scenes.LoadImmediately("Ads");
        var c = AdsManager.instance.GoogleAdMob!;
        c.ShowBanner();
        c.HideBigBanner();
        c.RequestAndLoadInterstitialAd();
        c.RequestAndLoadRewardedAd();
        c.ShowInterstitialAd();
        c.ShowRewardedAd();
        c.OpenAdInspector();
        host.Run(1);
        Assert.False(c.IsInterstitialReady() || c.IsRewardedReady());
        Assert.Equal(AdService.TestBannerUnitId, c.bigBannerID);
        // Requesting a rewarded advert beforehand did not make one ready, so the show logs its
        // line once.
        Assert.Equal(1, host.Log.Count(LogLevel.Info, RewardedNotReady));
    }

    /// <summary>
    /// An unset variable keeps the starting value, "1" turns test mode on and "0" turns it off,
    /// while "yes" leaves a starting true as true.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(false, "1", true)]
    [InlineData(true, "0", false)]
    [InlineData(true, "yes", true)]
    public void Test_mode_follows_the_environment_variable(bool start, string? value, bool expected)
    {
        // The lookup is passed in as a function, so the cases do not depend on the real
        // environment of the test process.
        var settings = (AdSettings.Default with { TestMode = start })
            .WithEnvironment(name => name == "TARNWAY_ADS_TEST" ? value : null);
        Assert.Equal(expected, settings.TestMode);
    }

    [Fact]
    public void Default_settings_have_the_forms_the_service_expects()
    {
        var d = AdSettings.Default;
        // The id doubles as the failure message, so a malformed one is named in the result.
        Assert.All(new[] { d.BannerId, d.BigBannerId, d.InterstitialId, d.RewardedVideoId },
            id => Assert.True(AdService.IsWellFormedUnitId(id), id));
        // Four distinct values mean that no two advert kinds share a unit id by mistake.
        Assert.Equal(4, new[] { d.BannerId, d.BigBannerId, d.InterstitialId, d.RewardedVideoId }.Distinct().Count());
        Assert.Matches(new Regex("^[0-9A-F]{32}$"), d.TestDeviceId);
        Assert.False(string.IsNullOrWhiteSpace(d.SampleKeyword));
    }
}
