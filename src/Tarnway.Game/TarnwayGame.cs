using Tarnway.Game.Ads;
using Tarnway.Game.Career;
using Tarnway.Game.Free;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.CoinRun;
using Tarnway.Game.Scenes.Free;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.Scenes.Menus;
using Tarnway.Game.Scenes.Settings;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Game.Settings;
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Game;

/// <summary>Makes a game host with every scene registered and the services that outlive every scene.</summary>
public static class TarnwayGame
{
    /// <summary>The first scene at start-up; no screen goes back to it.</summary>
    public const string FirstScene = MenuScenes.Splash;

    /// <summary>
    /// Creates the host, registers the scenes, and creates the kept-alive services object (progress store, ad
    /// facade and the notice shown while progress cannot be saved) so that they exist before the first scene
    /// begins, whichever scene that is.
    /// </summary>
    public static GameHost CreateHost(HostOptions options, AdSettings? adSettings = null)
    {
        var withAds = options.AdServiceFactory != null ? options : options with { AdServiceFactory = host => AdsObjects.CreateService(host) };
        // The city's meshes are the bulk of the career scene's load: build them while the menus show.
        _ = CityBuilder.Prewarm();
        var host = new GameHost(withAds);
        MenuScenes.RegisterAll(host.Scenes);
        new GamePlayScene().Register(host.Scenes);
        new FreeModeScene().Register(host.Scenes);
        new CoinRunScene().Register(host.Scenes);

        var services = AdsObjects.CreateFacadeObject(adSettings ?? AdSettings.Default);
        services.Name = "GameServices";
        services.AddComponent(new GameManagar());
        services.AddComponent(new SettingsKeeper());
        SettingsScreenBuilder.AddTo(services);
        SaveNoticeBar.AddTo(services);
        NoticeToast.AddTo(services);
        host.World.AddRoot(services);
        host.World.KeepAcrossLoads(services);
        return host;
    }

    /// <summary>Hands the wheel of every career level, free drive and coin run to the automated drivers (attract mode, watching a level played).</summary>
    public static void UseAutopilot(GameHost host)
    {
        CareerAutopilot.FollowLoads(host);
        FreeAutopilot.FollowLoads(host);
        CoinRunAutopilot.FollowLoads(host);
        if (host.Scenes.CurrentScene == CareerAutopilot.SceneName) CareerAutopilot.AttachTo(host.World);
        if (host.Scenes.CurrentScene == FreeAutopilot.SceneName) FreeAutopilot.AttachTo(host.World);
        if (host.Scenes.CurrentScene == CoinRunAutopilot.SceneName) CoinRunAutopilot.AttachTo(host.World);
    }

    /// <summary>Tells the player something for a moment, over whatever screen is up (a screenshot saved, say).</summary>
    public static void Notify(string message) => NoticeToast.Instance?.Show(message);

    /// <summary>The map every driving scene's minimap shows: the career city's.</summary>
    public static Platform.Mapping.MapLayer DrivingMap => CityMapLayer.Default;

    /// <summary>Loads the first scene (the splash unless another is named).</summary>
    public static void Start(GameHost host, string? scene = null) => host.Scenes.LoadImmediately(scene ?? FirstScene);
}
