using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Game.Ads;

/// <summary>Builds the advertising pieces the start-up code puts in place before the first scene.</summary>
public static class AdsObjects
{
    /// <summary>Name of the facade's root object.</summary>
    public const string FacadeObjectName = "AdsManager";

    /// <summary>
    /// The facade's object: <see cref="AdsManager"/> then <see cref="GoogleAdMobController"/> with the settings applied.
    /// The facade comes first so that a copy destroys itself before its controller is created.
    /// </summary>
    public static SceneObject CreateFacadeObject(AdSettings settings)
    {
        var root = new SceneObject(FacadeObjectName);
        root.AddComponent<AdsManager>();
        root.AddComponent<GoogleAdMobController>().Apply(settings);
        return root;
    }

    /// <summary>
    /// The advertising service for a host, on the host's advert clock, seeded from the host, logging to the host's
    /// log, serving our house adverts. <paramref name="fastForTests"/> shortens every delay to a few hundredths of a
    /// second and never fails a load.
    /// </summary>
    public static AdService CreateService(GameHost host, bool fastForTests = false)
    {
        var options = fastForTests
            ? new AdServiceOptions
            {
                LoadTimeMin = 0.02, LoadTimeMax = 0.05, FailureRate = 0, InitDelay = 0.02,
                InterstitialCloseDelay = 0.05, RewardedDuration = 0.1,
                Reward = HouseAdverts.Reward, HouseAds = HouseAdverts.All,
            }
            : new AdServiceOptions { FailureRate = 0.1, Reward = HouseAdverts.Reward, HouseAds = HouseAdverts.All };
        var log = host.Log;
        return new AdService(host.AdClock, host.Options.RandomSeed, options, log.Info, log.Error);
    }
}
