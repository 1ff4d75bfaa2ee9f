using Tarnway.Platform;

namespace Tarnway.Game.Ads;

/// <summary>Forwards on-screen buttons, bound by method name, to the single ad facade.</summary>
public sealed class AdsLoader : Behaviour
{
    public void Show_Banner() => AdsManager.instance.ShowBanner();

    /// <summary>
    /// Goes straight to the controller, which is null until the facade's onBegin has run.
    /// </summary>
    public void Hide_Banner() => AdsManager.instance.GoogleAdMob?.HideBanner();

    public void Show_Big_Banner() => AdsManager.instance.ShowBigBanner();

    public void Hide_Big_Banner() => AdsManager.instance.GoogleAdMob?.HideBigBanner();

    public void ShowBothInterstitial() => AdsManager.instance.ShowBothInterstitial();

    public void ShowAdmobInterstitial() => AdsManager.instance.ShowAdmobInterstitial();

    public void ShowOtherInterstitial() => AdsManager.instance.ShowOtherInterstitial();

    /// <summary>
    /// With no advert loaded, a press at most starts a load; showing it takes another press.
    /// </summary>
    public void ShowRewardedAd() => AdsManager.instance.ShowRewarded();
}
