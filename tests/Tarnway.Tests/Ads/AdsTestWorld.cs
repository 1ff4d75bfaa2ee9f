/*
 * Builds a game host around an advert service whose clock stands still until a test moves it, so
 * initialisation and loading finish at exact times. The constructor registers a small scene and
 * loads it at once, which creates the facade object. The properties reach the facade and
 * controller through the static AdsManager.instance, so only one world should be alive at a time,
 * and disposing it disposes the host.
 */
using Tarnway.Game.Ads;
using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Tests.Ads;

/// <summary>A host with the facade's object in a small scene, the service on a clock the test moves.</summary>
internal sealed class AdsTestWorld : IDisposable
{
    public const string SceneName = "Ads";
    /// <summary>
    /// Used as both minimum and maximum, with a failure rate of 0, so each load takes exactly one
    /// second and succeeds.
    /// </summary>
    public const double LoadTime = 1;
    public const double InitDelay = 0.5;
    public const double RewardedDuration = 15;
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    /// <summary>The shipped settings with test mode off whatever the environment says.</summary>
    public static readonly AdSettings Settings = AdSettings.Default with { TestMode = false, UseBanners = true };

    public readonly ManualAdClock Clock = new();
    public readonly GameHost Host;
    public readonly List<SceneObject> FacadeObjects = [];

    public AdsTestWorld(AdSettings? settings = null, bool withController = true)
    {
        var adSettings = settings ?? Settings;
        var options = new AdServiceOptions
        {
            LoadTimeMin = LoadTime, LoadTimeMax = LoadTime, FailureRate = 0, InitDelay = InitDelay,
            InterstitialCloseDelay = 5, RewardedDuration = RewardedDuration,
            Reward = HouseAdverts.Reward, HouseAds = HouseAdverts.All,
        };
        Host = new GameHost(new HostOptions
        {
            StrictScenes = true,
            EchoLogToStderr = false,
            AdServiceFactory = h => new AdService(Clock, 1, options, h.Log.Info, h.Log.Error),
        });
        Host.Scenes.Register(SceneName, ctx =>
        {
            var facade = withController ? AdsObjects.CreateFacadeObject(adSettings) : NoController();
            FacadeObjects.Add(facade);
            ctx.AddRoot(facade);
            var kept = new SceneObject("Kept");
            kept.AddComponent<Instance>();
            ctx.AddRoot(kept);
        });
        Host.Scenes.LoadImmediately(SceneName);
    }

    public AdService Service => Host.Ads!;
    public AdsManager Facade => AdsManager.instance;
    public GoogleAdMobController Controller => Facade.GoogleAdMob!;

    /// <summary>Moves the service's time, lets it deliver what fell due, then steps one frame.</summary>
    public void Advance(double seconds)
    {
        Clock.Advance(seconds);
        // Stepping before the service is idle could run the frame ahead of a callback and leave
        // its effect to the next call.
        Assert.True(Service.WaitIdle(Wait));
        Host.Step();
    }

    /// <summary>Initialisation done and its continuation run: adverts created and loading.</summary>
    public void Initialise() => Advance(InitDelay);

    /// <summary>Initialised and every advert of the first round loaded.</summary>
    public void InitialiseAndLoad()
    {
        // Two moves are needed: the loads begin only in the frame that ends Initialise, at 0.5 s,
        // and finish at 1.5 s. A single move of 1.5 s would begin them at 1.5 s and leave them
        // unfinished.
        Initialise();
        Advance(LoadTime);
    }

    public int Count(LogLevel level, string line) => Host.Log.Count(level, line);

    public int IndexOf(LogLevel level, string line)
    {
        var lines = Host.Log.Lines;
        for (var i = 0; i < lines.Count; i++)
            if (lines[i].Level == level && lines[i].Message == line) return i;
        return -1;
    }

    public bool BannersOnScreen()
    {
        var frames = new List<BannerFrame>();
        Service.GetVisibleBanners(frames);
        return frames.Count > 0;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Without the controller component the facade's GoogleAdMob stays null, so the Controller
    /// property gives null in such a world.
    /// </summary>
    private static SceneObject NoController()
    {
        var facade = new SceneObject(AdsObjects.FacadeObjectName);
        facade.AddComponent<AdsManager>();
        return facade;
    }
}
