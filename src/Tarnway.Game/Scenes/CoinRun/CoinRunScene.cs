using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.Scenes.Menus;
using Tarnway.Game.State;
using Tarnway.Platform;
using static Tarnway.Game.Scenes.Ui.UiKit;
using CoinRunController = Tarnway.Game.Career.GamePlay;

namespace Tarnway.Game.Scenes.CoinRun;

/// <summary>The coin run's one level: the city by day with coins, gifts, chains and tasks, from the middle of town.</summary>
public sealed record CoinRunLevel(Pose Spawn) : IDrivingLevel
{
    public int Number => 0;
    public string Name => "Coin run";
    public bool Night => false;
    public float? StormAt => null;
    public RoadRuleFacts Rules => RoadRuleFacts.None;
}

/// <summary>
/// The coin-run scene "FreeMode": one level and the coin-run controller. No clock, no fuel, no route and no
/// adverts: the engine is running as the bus appears, the tank never drains, and the map is the guide.
/// </summary>
public sealed class CoinRunScene : DrivingScene<CoinRunController, CoinRunLevel>
{
    public const string Name = CoinRunController.SceneName;

    private static readonly CoinRunLevel[] Table = { new(CoinRunLayout.Spawn) };

    public override string SceneName => Name;
    public override IReadOnlyList<CoinRunLevel> Levels => Table;
    protected override string ControllerName => "GamePlay";
    protected override CoinRunController CreateController() => new();
    protected override int StoredLevel => 0;
    protected override string LevelObjectName(CoinRunLevel level) => "CoinRun";
    protected override bool ShowsTimer => false;
    protected override bool EngineOnAtStart => true;
    protected override bool BurnsFuel => false;
    protected override bool ControllerAimsMap => true;

    protected override DrivingScreen.Options ScreenOptions(DrivingSceneParts<CoinRunController, CoinRunLevel> scene) =>
        new("", Hud: (_, hud) => Hud(hud));

    private static void Hud(SceneObject hud)
    {
        var banner = Panel(hud, "CoinRunBanner", UiRect.At(Top, new Vector2(660, 46), new Vector2(0, 40)), Ink, radius: 23);
        Icon(banner, "Coin", new UiRect { AnchorMax = new(0, 1), OffsetMin = new(10, 7), OffsetMax = new(42, -7) }, IconKind.Coin, Gold);
        Label(banner, "Text", new UiRect { OffsetMin = new(50, 0), OffsetMax = new(-14, 0) }, "Grab the coins · purple beacons start tasks · hoops lead to prizes", 19, Soft, TextAlign.Left);
        hud.AddComponent(new Totalcoins { coinsTxt = MenuUi.TaskCoinsChip(hud, new Vector2(115, 140)) });
    }

    protected override void AfterScreen(DrivingSceneParts<CoinRunController, CoinRunLevel> scene)
    {
        // The fuel gauge would only ever read full, and nothing here asks for fuel.
        scene.Screen.FuelGauge.GameObject.Parent!.SetActive(false);
    }

    protected override void Wire(DrivingSceneParts<CoinRunController, CoinRunLevel> scene)
    {
        var run = scene.Controller;
        var spawn = scene.Root.AddChild("spawnpoint", scene.Shown.Spawn.Position);
        spawn.LocalRotation = scene.Shown.Spawn.Rotation;
        run.intersitial = scene.Interstitial;
        run.Buses = scene.Buses;
        run.Pausepanal = scene.Screen.Pause;
        run.spawnpoint = spawn;
        run.Cointtext = scene.Screen.Coins;
        run.LevelAttributes = new LevelAttributes[Levels.Count];
    }

    protected override LevelRoute BuildLevel(CoinRunLevel level, SceneObject levelObject, DrivingSceneParts<CoinRunController, CoinRunLevel> scene)
    {
        // No controller switches a level on here: the city's content is there from the start.
        levelObject.SetActive(true);
        var panels = scene.Screen.Canvas.FindChild(TaskPanelsName)!;
        var content = CoinRunWorld.Build(levelObject, scene.Screen.Hud, panels, scene.Interstitial, scene.Screen.Hud.GetComponent<Totalcoins>());
        content.Tasks.Board.firstRow = 100f;
        scene.Controller.LevelAttributes[level.Number] = new LevelAttributes
        {
            time = 0f,
            LevelObject = levelObject,
            SpawnPoint = scene.Controller.spawnpoint,
            FinishPoint = scene.Controller.spawnpoint,
        };
        return LevelRoute.None(level.Spawn.Position);
    }
}
