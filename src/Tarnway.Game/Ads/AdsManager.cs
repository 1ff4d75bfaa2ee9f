using Tarnway.Platform;

namespace Tarnway.Game.Ads;

/// <summary>
/// The ad facade every screen calls. Lives on one object that survives every scene load, next to the
/// <see cref="GoogleAdMobController"/>; starts the service once and turns each request into controller calls,
/// loading a new advert where none is ready. Every call returns at once and reports nothing back.
/// </summary>
public sealed class AdsManager : Behaviour
{
    // Answered when no facade exists yet: no controller, so every call does nothing.
    private static readonly AdsManager Absent = new();

    private GoogleAdMobController? googleAdMob;
    private Log? log;

    /// <summary>The single facade. Before one exists, a stand-in whose calls do nothing, so callers never test for it.</summary>
    public static AdsManager instance => HostLocal<AdsManager>.Value ?? Absent;

    /// <summary>True once the single facade has been created.</summary>
    public static bool HasInstance => HostLocal<AdsManager>.Value != null;

    /// <summary>The controller found on the facade's object; null before the facade begins or when there is none.</summary>
    internal GoogleAdMobController? GoogleAdMob => googleAdMob;

    public override void onCreate()
    {
        if (KeepAlive.Claim(this)) log = Log;
    }

    public override void onBegin()
    {
        googleAdMob = gameObject.GetComponent<GoogleAdMobController>();
        googleAdMob?.AdsInitalize();
    }

    public void ShowBanner() => googleAdMob?.ShowBanner();

    public void HideBanner() => googleAdMob?.HideBanner();

    public void ShowBigBanner() => googleAdMob?.ShowBigBanner();

    public void HideBigBanner() => googleAdMob?.HideBigBanner();

    /// <summary>Shows the interstitial if it has loaded; otherwise starts loading a new one and shows nothing.</summary>
    public void ShowBothInterstitial()
    {
        if (googleAdMob == null) return;
        if (googleAdMob.IsInterstitialReady()) googleAdMob.ShowInterstitialAd();
        else googleAdMob.RequestAndLoadInterstitialAd();
    }

    /// <summary>The same as <see cref="ShowBothInterstitial"/>.</summary>
    public void ShowAdmobInterstitial() => ShowBothInterstitial();

    /// <summary>No other network is wired in: does nothing.</summary>
    public void ShowOtherInterstitial() { }

    /// <summary>Shows the rewarded advert if it has loaded; otherwise starts loading a new one. The caller grants its own reward.</summary>
    public void ShowRewarded()
    {
        if (googleAdMob == null) return;
        if (googleAdMob.IsRewardedReady()) googleAdMob.ShowRewardedAd();
        else googleAdMob.RequestAndLoadRewardedAd();
    }

    /// <summary>The controller's reward event lands here, on the service's thread: one log line, no game state.</summary>
    public void GiveReward() => log?.Error("Rewarded");
}
