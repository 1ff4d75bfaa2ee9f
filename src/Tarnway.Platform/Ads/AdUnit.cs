namespace Tarnway.Platform.Ads;

/// <summary>What every advert has: a unit id, a load with its two events, and a place in the service's bookkeeping.</summary>
public abstract class AdUnit
{
    // Written only under the service's lock.
    internal AdLoadState state;
    internal long loadToken;
    internal HouseAd? content;
    internal bool isTestAd;
    internal AdError? lastError;

    private protected AdUnit(AdService service, string unitId)
    {
        Service = service;
        UnitId = unitId ?? "";
    }

    /// <summary>The service this advert belongs to.</summary>
    public AdService Service { get; }

    /// <summary>The ad unit id it loads from.</summary>
    public string UnitId { get; }

    /// <summary>Where the advert is in its life.</summary>
    public AdLoadState State
    {
        get { lock (Service.Sync) return state; }
    }

    /// <summary>True once destroyed; a destroyed advert ignores every call.</summary>
    public bool IsDestroyed => State == AdLoadState.Destroyed;

    /// <summary>The house advert picked by the last successful load, if any.</summary>
    public HouseAd? Content
    {
        get { lock (Service.Sync) return content; }
    }

    /// <summary>Raised on the service's worker thread when a load has succeeded.</summary>
    public event EventHandler<EventArgs>? OnAdLoaded;

    /// <summary>Raised on the service's worker thread when a load has failed.</summary>
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    /// <summary>Starts loading; returns at once. The result arrives later as one of the two load events.</summary>
    public void Load(AdRequest request) => Service.BeginLoad(this, request);

    internal abstract string KindName { get; }

    internal abstract bool AcceptsTestUnit(string unitId);

    internal virtual string DescribeExtra() => "";

    internal void RaiseLoaded() => Service.Raise(OnAdLoaded, this, EventArgs.Empty);

    internal void RaiseFailedToLoad(AdError error) => Service.Raise(OnAdFailedToLoad, this, new AdFailedToLoadEventArgs(error));
}

/// <summary>A banner at a screen anchor. Starts out visible: it appears once loaded unless hidden.</summary>
public sealed class BannerView : AdUnit
{
    internal bool visible = true;

    /// <summary>Creates a banner of the given size at the given anchor; call <see cref="AdUnit.Load"/> to fill it.</summary>
    public BannerView(AdService service, string unitId, AdSize size, AdPosition position)
        : base(service, unitId)
    {
        Size = size;
        Position = position;
        service.Register(this);
    }

    /// <summary>Size in density-independent units.</summary>
    public AdSize Size { get; }

    /// <summary>Screen anchor.</summary>
    public AdPosition Position { get; }

    /// <summary>True while a loaded creative is in the view.</summary>
    public bool IsLoaded => State == AdLoadState.Loaded;

    /// <summary>True while not hidden; it is on screen when also loaded.</summary>
    public bool IsVisible
    {
        get { lock (Service.Sync) return visible && state != AdLoadState.Destroyed; }
    }

    /// <summary>Lets the banner appear.</summary>
    public void Show() => Service.SetBannerVisible(this, true);

    /// <summary>Takes the banner off the screen; it keeps its creative.</summary>
    public void Hide() => Service.SetBannerVisible(this, false);

    /// <summary>Removes the banner for good.</summary>
    public void Destroy() => Service.Destroy(this);

    internal override string KindName => "banner";

    internal override bool AcceptsTestUnit(string unitId) => unitId == AdService.TestBannerUnitId;

    internal override string DescribeExtra() => $" {Size} {Position}, {(visible ? "visible" : "hidden")}";
}

/// <summary>An advert that covers the whole screen until the user closes it. Each load shows once.</summary>
public abstract class FullScreenAd : AdUnit
{
    internal double shownAt;
    internal long showToken;
    internal bool closedAfterReward;
    internal bool registered;

    private protected FullScreenAd(AdService service, string unitId)
        : base(service, unitId)
    {
    }

    /// <summary>Raised on the worker thread when the advert has gone on screen.</summary>
    public event EventHandler<EventArgs>? OnAdOpening;

    /// <summary>Raised on the worker thread after the user has closed the advert.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    /// <summary>True while loaded and not yet shown.</summary>
    public bool IsLoaded() => State == AdLoadState.Loaded;

    /// <summary>True while on screen.</summary>
    public bool IsShowing => State == AdLoadState.Showing;

    /// <summary>Puts the advert on screen if it is loaded and no other full-screen advert shows; else does nothing.</summary>
    public void Show() => Service.Show(this);

    /// <summary>The user's close; false when not showing or not closable yet.</summary>
    public bool Close() => Service.Close(this);

    /// <summary>Drops the advert; if it is on screen it goes away without events.</summary>
    public void Destroy() => Service.Destroy(this);

    internal abstract FullScreenKind Kind { get; }

    internal void RaiseOpening() => Service.Raise(OnAdOpening, this, EventArgs.Empty);

    internal void RaiseClosed() => Service.Raise(OnAdClosed, this, EventArgs.Empty);
}

/// <summary>A full-screen advert whose close button appears after a short countdown.</summary>
public sealed class InterstitialAd : FullScreenAd
{
    /// <summary>Creates an interstitial; call <see cref="AdUnit.Load"/> to fill it.</summary>
    public InterstitialAd(AdService service, string unitId)
        : base(service, unitId)
    {
    }

    /// <summary>True while showing and past its countdown.</summary>
    public bool CanClose => IsShowing && SecondsUntilClosable <= 0;

    /// <summary>Seconds left before the close button appears; 0 when not showing.</summary>
    public double SecondsUntilClosable => Service.SecondsLeft(this);

    internal override FullScreenKind Kind => FullScreenKind.Interstitial;

    internal override string KindName => "interstitial";

    internal override bool AcceptsTestUnit(string unitId) => unitId == AdService.TestInterstitialUnitId;
}

/// <summary>A full-screen video that pays a reward when watched to the end.</summary>
public sealed class RewardedAd : FullScreenAd
{
    /// <summary>Creates a rewarded advert; call <see cref="AdUnit.Load"/> to fill it.</summary>
    public RewardedAd(AdService service, string unitId)
        : base(service, unitId)
    {
    }

    /// <summary>Raised on the worker thread when the countdown has run to the end.</summary>
    public event EventHandler<Reward>? OnUserEarnedReward;

    /// <summary>Seconds left before the reward is earned; 0 when not showing.</summary>
    public double SecondsUntilReward => Service.SecondsLeft(this);

    internal override FullScreenKind Kind => FullScreenKind.Rewarded;

    internal override string KindName => "rewarded";

    internal override bool AcceptsTestUnit(string unitId) => unitId == AdService.TestRewardedUnitId;

    internal void RaiseReward(Reward reward) => Service.Raise(OnUserEarnedReward, this, reward);
}
