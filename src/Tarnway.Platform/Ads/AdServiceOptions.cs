namespace Tarnway.Platform.Ads;

/// <summary>How the ad service behaves: timings in seconds and how often loads fail.</summary>
public sealed class AdServiceOptions
{
    /// <summary>Shortest time a load takes.</summary>
    public double LoadTimeMin { get; init; } = 0.8;

    /// <summary>Longest time a load takes.</summary>
    public double LoadTimeMax { get; init; } = 2.5;

    /// <summary>Chance, 0 to 1, that a well-formed load comes back with no fill.</summary>
    public double FailureRate { get; init; } = 0.15;

    /// <summary>Time from <see cref="AdService.Initialize"/> to its completion callback.</summary>
    public double InitDelay { get; init; } = 0.6;

    /// <summary>How long an interstitial shows before its close button appears.</summary>
    public double InterstitialCloseDelay { get; init; } = 5;

    /// <summary>How long a rewarded advert must run before the reward is earned.</summary>
    public double RewardedDuration { get; init; } = 15;

    /// <summary>What a rewarded advert pays out: the app's own currency and amount.</summary>
    public required Reward Reward { get; init; }

    /// <summary>The creatives a load that fills picks from; with none, every load comes back with no fill.</summary>
    public required IReadOnlyList<HouseAd> HouseAds { get; init; }

    /// <summary>This device's id, compared with the test device list; the desktop counts as a simulator.</summary>
    public string DeviceId { get; init; } = AdService.SimulatorDeviceId;

    /// <summary>When set, only these unit ids (and the test ids) are known; other well-formed ids fail to load.</summary>
    public IReadOnlyCollection<string>? KnownUnitIds { get; init; }
}
