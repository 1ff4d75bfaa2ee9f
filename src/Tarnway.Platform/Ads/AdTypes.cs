namespace Tarnway.Platform.Ads;

/// <summary>Banner size in density-independent units.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard 320 by 50 banner.</summary>
    public static AdSize Banner => new(320, 50);

    /// <summary>The 300 by 250 rectangle used for the big banner.</summary>
    public static AdSize MediumRectangle => new(300, 250);

    /// <inheritdoc />
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>Where a banner is anchored on the screen.</summary>
public enum AdPosition
{
    Top,
    Bottom,
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
    Center,
}

/// <summary>Child-directed treatment tag of a request configuration.</summary>
public enum TagForChildDirectedTreatment
{
    Unspecified = -1,
    False = 0,
    True = 1,
}

/// <summary>Settings that apply to every request of the service.</summary>
public sealed class RequestConfiguration
{
    /// <summary>Whether requests are to be treated as child-directed.</summary>
    public TagForChildDirectedTreatment TagForChildDirectedTreatment { get; init; } = TagForChildDirectedTreatment.Unspecified;

    /// <summary>Devices that always get test adverts.</summary>
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];
}

/// <summary>One ad request. Each load should use a request of its own.</summary>
public sealed class AdRequest
{
    /// <summary>Targeting keywords; may be filled with a collection initialiser.</summary>
    public List<string> Keywords { get; } = [];

    /// <summary>Adds a keyword and returns this request, for chaining.</summary>
    public AdRequest AddKeyword(string keyword)
    {
        Keywords.Add(keyword);
        return this;
    }
}

/// <summary>Why a load failed.</summary>
public sealed class AdError
{
    /// <summary>Something went wrong inside the service.</summary>
    public const int InternalError = 0;

    /// <summary>The request itself was wrong, e.g. a malformed unit id.</summary>
    public const int InvalidRequest = 1;

    /// <summary>The request was fine but no advert was available.</summary>
    public const int NoFill = 3;

    /// <summary>Creates an error.</summary>
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    /// <summary>One of the codes above.</summary>
    public int Code { get; }

    /// <summary>Human-readable reason.</summary>
    public string Message { get; }

    /// <inheritdoc />
    public override string ToString() => Message;
}

/// <summary>Data of a failed-to-load event.</summary>
public sealed class AdFailedToLoadEventArgs : EventArgs
{
    /// <summary>Creates the event data.</summary>
    public AdFailedToLoadEventArgs(AdError loadError) => LoadError = loadError;

    /// <summary>Why the load failed.</summary>
    public AdError LoadError { get; }
}

/// <summary>What a rewarded advert pays out; also the data of the user-earned-reward event.</summary>
public sealed class Reward : EventArgs
{
    /// <summary>Creates a reward.</summary>
    public Reward(double amount, string type)
    {
        Amount = amount;
        Type = type;
    }

    /// <summary>How much.</summary>
    public double Amount { get; }

    /// <summary>Of what, e.g. "coins".</summary>
    public string Type { get; }
}

/// <summary>Readiness of one ad source after initialisation.</summary>
public sealed record AdapterStatus(string Name, bool IsReady, string Description, double LatencySeconds);

/// <summary>Result of <see cref="AdService.Initialize"/>.</summary>
public sealed class InitializationStatus
{
    internal InitializationStatus(IReadOnlyList<AdapterStatus> adapters) => Adapters = adapters;

    /// <summary>Every ad source and its readiness.</summary>
    public IReadOnlyList<AdapterStatus> Adapters { get; }
}

/// <summary>Why the ad inspector could not open.</summary>
public sealed class AdInspectorError
{
    internal AdInspectorError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    /// <summary>Numeric reason.</summary>
    public int Code { get; }

    /// <summary>Human-readable reason.</summary>
    public string Message { get; }

    /// <inheritdoc />
    public override string ToString() => Message;
}

/// <summary>Where an advert is in its life.</summary>
public enum AdLoadState
{
    /// <summary>Created, no load asked for yet.</summary>
    New,
    Loading,
    Loaded,
    Failed,
    /// <summary>A full-screen advert on screen now.</summary>
    Showing,
    /// <summary>A full-screen advert that has been shown and closed; it must be loaded again.</summary>
    Used,
    Destroyed,
}

/// <summary>Which full-screen advert is on screen.</summary>
public enum FullScreenKind
{
    None,
    Interstitial,
    Rewarded,
}

/// <summary>What the host draws for the full-screen advert this frame.</summary>
/// <param name="SecondsLeft">Interstitial: until it can be closed. Rewarded: until the reward is earned.</param>
public readonly record struct FullScreenState(
    FullScreenKind Kind,
    string UnitId,
    HouseAd? Content,
    bool IsTestAd,
    double SecondsLeft,
    bool CanClose,
    bool RewardEarned);

/// <summary>One banner the host draws this frame.</summary>
public readonly record struct BannerFrame(AdSize Size, AdPosition Position, HouseAd Content, bool IsTestAd);
