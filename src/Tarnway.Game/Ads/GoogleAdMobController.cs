using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Game.Ads;

/// <summary>
/// The game's only contact with the advertising service. Owns at most one banner, one big banner, one interstitial
/// and one rewarded advert, and logs the rewarded advert's events. Lives on the facade's object, so its adverts
/// survive scene loads. The service calls back on its own thread: those callbacks only log, or queue work for the
/// main thread; every advert field is changed on the main thread alone.
/// </summary>
public sealed class GoogleAdMobController : Behaviour
{
    private static readonly Action Nothing = static () => { };

    // Settings, filled in when the object is built (AdsObjects.CreateFacadeObject).
    public bool admobTestBool;
    public bool useBanners;
    public string bannerID = "";
    public AdPosition bannerPosition;
    public string bigBannerID = "";
    public AdPosition bigBannerPosition;
    public string interstitialID = "";
    public string rewardedVideoID = "";
    /// <summary>Our physical test phone, second entry of the test device list.</summary>
    public string testDeviceID = "";
    /// <summary>The keyword every request carries.</summary>
    public string sampleKeyword = "";

    private BannerView? bannerView;
    private BannerView? bigBannerView;
    private InterstitialAd? interstitialAd;
    private RewardedAd? rewardedAd;

    // Captured on the main thread, so callbacks on the service's thread never look at the current host.
    private AdService? service;
    private Log? log;
    private AdsManager? facade;
    private Action? initContinuation;

    /// <summary>Tests: called on the changing thread with the name of each advert field replaced or destroyed.</summary>
    internal Action<string>? AdvertChanged { get; set; }

    internal BannerView? BannerAdvert => bannerView;
    internal BannerView? BigBannerAdvert => bigBannerView;
    internal InterstitialAd? InterstitialAdvert => interstitialAd;
    internal RewardedAd? RewardedAdvert => rewardedAd;

    /// <summary>Copies the settings into the fields.</summary>
    public void Apply(AdSettings settings)
    {
        admobTestBool = settings.TestMode;
        useBanners = settings.UseBanners;
        bannerID = settings.BannerId;
        bannerPosition = settings.BannerPosition;
        bigBannerID = settings.BigBannerId;
        bigBannerPosition = settings.BigBannerPosition;
        interstitialID = settings.InterstitialId;
        rewardedVideoID = settings.RewardedVideoId;
        testDeviceID = settings.TestDeviceId;
        sampleKeyword = settings.SampleKeyword;
    }

    public override void onCreate()
    {
        service = Host.Ads;
        log = Log;
        initContinuation = ContinueAfterInit;
    }

    /// <summary>Configures the service and starts it; the adverts are requested once it reports back.</summary>
    public void AdsInitalize()
    {
        if (admobTestBool)
        {
            bannerID = AdService.TestBannerUnitId;
            bigBannerID = AdService.TestBannerUnitId;
            interstitialID = AdService.TestInterstitialUnitId;
            rewardedVideoID = AdService.TestRewardedUnitId;
        }
        facade = HostLocal<AdsManager>.Value;
        if (service == null) return;

        service.SetiOSAppPauseOnBackground(true);
        var testDevices = new List<string> { AdService.SimulatorDeviceId, testDeviceID };
        service.SetRequestConfiguration(new RequestConfiguration
        {
            TagForChildDirectedTreatment = TagForChildDirectedTreatment.Unspecified,
            TestDeviceIds = testDevices,
        });
        service.Initialize(HandleInitCompleteAction);
    }

    // Service thread: hand the rest to the next frame.
    private void HandleInitCompleteAction(InitializationStatus status)
    {
        if (initContinuation != null) service?.MainThreadQueue.Enqueue(initContinuation);
    }

    private void ContinueAfterInit()
    {
        if (useBanners)
        {
            RequestBannerAd();
            bannerView?.Hide();
            RequestBigBannerAd();
            bigBannerView?.Hide();
        }
        RequestAndLoadInterstitialAd();
        RequestAndLoadRewardedAd();
    }

    private AdRequest CreateAdRequest() => new AdRequest().AddKeyword(sampleKeyword);

    private void RequestBannerAd()
    {
        if (service == null) return;
        bannerView?.Destroy();
        bannerView = new BannerView(service, bannerID, AdSize.Banner, bannerPosition);
        Changed(nameof(bannerView));
        bannerView.Load(CreateAdRequest());
    }

    private void RequestBigBannerAd()
    {
        if (service == null) return;
        bigBannerView?.Destroy();
        bigBannerView = new BannerView(service, bigBannerID, new AdSize(300, 250), bigBannerPosition);
        Changed(nameof(bigBannerView));
        bigBannerView.Load(CreateAdRequest());
    }

    public void ShowBanner() => bannerView?.Show();

    public void HideBanner() => bannerView?.Hide();

    public void ShowBigBanner() => bigBannerView?.Show();

    public void HideBigBanner() => bigBannerView?.Hide();

    /// <summary>Replaces the interstitial by a new one and starts loading it.</summary>
    public void RequestAndLoadInterstitialAd()
    {
        if (service == null) return;
        interstitialAd?.Destroy();
        interstitialAd = new InterstitialAd(service, interstitialID);
        Changed(nameof(interstitialAd));
        interstitialAd.Load(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (interstitialAd != null && interstitialAd.IsLoaded()) interstitialAd.Show();
        else log?.Info("Interstitial ad is not ready yet");
    }

    public void DestroyInterstitialAd()
    {
        if (interstitialAd == null) return;
        interstitialAd.Destroy();
        interstitialAd = null;
        Changed(nameof(interstitialAd));
    }

    public bool IsInterstitialReady() => interstitialAd != null && interstitialAd.IsLoaded();

    /// <summary>Replaces the rewarded advert by a new one; the old one is dropped as it is, handlers and all.</summary>
    public void RequestAndLoadRewardedAd()
    {
        if (service == null) return;
        rewardedAd = new RewardedAd(service, rewardedVideoID);
        rewardedAd.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardedAd.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        rewardedAd.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardedAd.OnAdClosed += HandleRewardBasedVideoClosed;
        rewardedAd.OnUserEarnedReward += HandleRewardBasedVideoRewarded;
        Changed(nameof(rewardedAd));
        rewardedAd.Load(CreateAdRequest());
    }

    /// <summary>Shows the rewarded advert whenever there is one; the facade asks whether it is ready first.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd != null) rewardedAd.Show();
        else log?.Info("Rewarded ad is not ready yet");
    }

    public bool IsRewardedReady() => rewardedAd != null && rewardedAd.IsLoaded();

    /// <summary>Opens the service's overlay listing every advert.</summary>
    public void OpenAdInspector()
    {
        if (service == null) return;
        var callbacks = HostLocal<InspectorCallbacks>.Value ??= new InspectorCallbacks(service.MainThreadQueue);
        service.Inspector.Open(callbacks.Closed);
    }

    // The rewarded advert's events arrive on the service's thread: log lines only.

    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) =>
        log?.Info("HandleRewardBasedVideoLoaded event received");

    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs? args) =>
        log?.Info("HandleRewardBasedVideoFailedToLoad event received with message: " + args?.LoadError?.ToString());

    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) =>
        log?.Info("HandleRewardBasedVideoOpened event received");

    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) =>
        log?.Info("HandleRewardBasedVideoClosed event received");

    public void HandleRewardBasedVideoRewarded(object? sender, Reward args)
    {
        log?.Info("HandleRewardBasedVideoRewarded event received for " + args.Amount + " " + args.Type);
        facade?.GiveReward();
    }

    private void Changed(string field) => AdvertChanged?.Invoke(field);

    /// <summary>The inspector's closing callback, made once per run and reused by every opening.</summary>
    private sealed class InspectorCallbacks
    {
        private readonly MainThreadQueue queue;

        public InspectorCallbacks(MainThreadQueue queue)
        {
            this.queue = queue;
            Closed = OnClosed;
        }

        public Action<AdInspectorError?> Closed { get; }

        // Service thread: nothing of the game is touched here.
        private void OnClosed(AdInspectorError? error)
        {
            // The message is read as the service hands it over; the game has no use for it.
            _ = error?.Message;
            queue.Enqueue(Nothing);
        }
    }
}
