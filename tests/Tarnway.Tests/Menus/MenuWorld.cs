using Tarnway.Game;
using Tarnway.Game.Ads;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Tests.Menus;

/// <summary>
/// The real game host with its scenes, in memory, with the advertising service on a clock that never moves:
/// the service never initialises, so every interstitial or rewarded request shows up as a new advert object.
/// </summary>
internal sealed class MenuWorld : IDisposable
{
    public readonly ManualAdClock Clock = new();
    public readonly GameHost Host;
    /// <summary>Game times at which an interstitial (or rewarded advert) was asked for.</summary>
    public readonly List<double> InterstitialRequests = [];
    public readonly List<double> RewardedRequests = [];

    public MenuWorld(Action<GameHost>? beforeStart = null, string scene = "Splash")
    {
        var options = new AdServiceOptions
        {
            LoadTimeMin = 1, LoadTimeMax = 1, FailureRate = 0, InitDelay = 0.5, Reward = HouseAdverts.Reward, HouseAds = HouseAdverts.All,
        };
        Host = TarnwayGame.CreateHost(new HostOptions
        {
            StrictScenes = true,
            EchoLogToStderr = false,
            AdServiceFactory = h => Service = new AdService(Clock, 1, options, h.Log.Info, h.Log.Error),
        });
        beforeStart?.Invoke(Host);
        TarnwayGame.Start(Host, scene);
        var controller = AdsManager.instance.GoogleAdMob!;
        controller.AdvertChanged = what =>
        {
            if (what == "interstitialAd") InterstitialRequests.Add(Host.Time.time);
            if (what == "rewardedAd") RewardedRequests.Add(Host.Time.time);
        };
    }

    public AdService Service { get; private set; } = null!;

    /// <summary>Lets the advertising service finish starting, so the controller builds its banners.</summary>
    public void StartAdService()
    {
        Clock.Advance(1);
        Assert.True(Service.WaitIdle(TimeSpan.FromSeconds(30)));
        Step();
        Assert.NotNull(AdsManager.instance.GoogleAdMob!.BigBannerAdvert);
    }

    public bool BigBannerVisible => AdsManager.instance.GoogleAdMob!.BigBannerAdvert?.IsVisible == true;
    public bool BannerVisible => AdsManager.instance.GoogleAdMob!.BannerAdvert?.IsVisible == true;

    public GameManagar Store => GameManagar.instance;
    public PrefStore Prefs => Host.Prefs;
    public string? Scene => Host.Scenes.CurrentScene;

    public T Screen<T>() where T : Behaviour => Host.World.BehavioursOf<T>().Single();

    public void Load(string scene) => Host.Scenes.LoadImmediately(scene);

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public void Run(double seconds) => Host.Run((float)seconds);

    /// <summary>Clicks a visible button by its object's name at the centre of its laid-out rectangle, then steps a frame.</summary>
    public void Click(string button)
    {
        Host.Ui.LayoutNow();
        var b = Host.Ui.FindButton(button) ?? throw new Xunit.Sdk.XunitException($"no visible button \"{button}\" in {Scene}");
        Host.Input.Click(b.GameObject.GetRequired<UiRect>().Rect.Center);
        Host.Step();
    }

    public int Roots(string name) => Host.World.Roots.Count(r => r.Name == name && !r.IsDestroyed);

    public int ErrorLines(string text) => Host.Log.Count(LogLevel.Error, text);

    public void Dispose() => Host.Dispose();
}
