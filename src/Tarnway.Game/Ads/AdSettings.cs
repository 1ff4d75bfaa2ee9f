using Tarnway.Platform.Ads;

namespace Tarnway.Game.Ads;

/// <summary>
/// The ad controller's settings: the values the facade's object is built with. One place for the unit ids,
/// test mode, banner use and anchors, the physical test device and the request keyword.
/// </summary>
public sealed record AdSettings
{
    /// <summary>Environment variable that switches test mode: "1" on, "0" off.</summary>
    public const string TestModeVariable = "TARNWAY_ADS_TEST";

    /// <summary>What the game ships with, test mode taken from <see cref="TestModeVariable"/> when it is set.</summary>
    public static AdSettings Default { get; } = new AdSettings().WithEnvironment();

    /// <summary>Unit id of the small banner.</summary>
    public string BannerId { get; init; } = "ca-app-pub-6111015981145536/2438589866";

    /// <summary>Unit id of the 300 by 250 big banner.</summary>
    public string BigBannerId { get; init; } = "ca-app-pub-6111015981145536/1718848679";

    /// <summary>Unit id of the interstitial.</summary>
    public string InterstitialId { get; init; } = "ca-app-pub-6111015981145536/3674134735";

    /// <summary>Unit id of the rewarded advert.</summary>
    public string RewardedVideoId { get; init; } = "ca-app-pub-6111015981145536/4401883061";

    /// <summary>Test mode (the controller's <c>admobTestBool</c>): the service's test units replace the ids above.</summary>
    public bool TestMode { get; init; }

    /// <summary>When false no banner of either size is ever created.</summary>
    public bool UseBanners { get; init; } = true;

    /// <summary>Anchor of the small banner.</summary>
    public AdPosition BannerPosition { get; init; } = AdPosition.Bottom;

    /// <summary>Anchor of the big banner.</summary>
    public AdPosition BigBannerPosition { get; init; } = AdPosition.TopLeft;

    /// <summary>Our physical test phone: 32 upper-case hexadecimal characters.</summary>
    public string TestDeviceId { get; init; } = "61C34750BDC15C72EBAAFBEB4B3FC516";

    /// <summary>The one keyword every ad request carries.</summary>
    public string SampleKeyword { get; init; } = "city bus";

    /// <summary>These settings with test mode taken from <see cref="TestModeVariable"/> when it is "0" or "1".</summary>
    /// <param name="getVariable">Reads a variable; the process environment when null.</param>
    public AdSettings WithEnvironment(Func<string, string?>? getVariable = null)
    {
        var value = (getVariable ?? Environment.GetEnvironmentVariable)(TestModeVariable)?.Trim();
        return value switch
        {
            "1" => this with { TestMode = true },
            "0" => this with { TestMode = false },
            _ => this,
        };
    }
}
