using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using static Tarnway.Game.Scenes.Ui.UiKit;

namespace Tarnway.Tests.Scenes;

/// <summary>
/// A controller with the core contract only, like the coin run's: pause, resume, leaving and the control
/// scheme; no engine buttons, no next level, no refills.
/// </summary>
internal sealed class CoreOnlyController : Behaviour, IDrivingMode
{
    public SceneObject[] Buses = null!;
    public SceneObject Pausepanal = null!;
    public SceneObject spawnpoint = null!;
    public SceneObject levelObject = null!;
    public TextLabel coinLabel = null!;
    public int HomeCalls, RestartCalls;

    public override void onBegin()
    {
        Buses[0].SetActive(true);
        levelObject.SetActive(true);
        Buses[0].SetPositionAndRotation(spawnpoint.Position, spawnpoint.Rotation);
    }

    public void Pause() => Pausepanal.SetActive(true);
    public void Pause_Back() => Pausepanal.SetActive(false);
    public void Home() => HomeCalls++;
    public void Restart() => RestartCalls++;
    public void SteeringWheel() => VehicleControls.Settings.SelectMobile(ControlMode.SteeringWheel);
    public void Touchpad() => VehicleControls.Settings.SelectMobile(ControlMode.Buttons);
    public void Open_Mrc() { }
    public void Close_Mrc() { }
}

/// <summary>A level of the core-only mode: a spawn, and nothing else the kit must read.</summary>
internal sealed record CoreOnlyLevel(int Number, string Name, Pose Spawn) : IDrivingLevel
{
    public bool Night => false;
    public float? StormAt => null;
    public RoadRuleFacts Rules => RoadRuleFacts.None;
}

/// <summary>
/// A third driving mode as the coin run will be one: a table of one level, its controller and its own HUD
/// pieces (a coin label and a minimap in the corner kept for it); no route, no level timer, the engine running
/// from the start.
/// </summary>
internal sealed class CoreOnlyScene : DrivingScene<CoreOnlyController, CoreOnlyLevel>
{
    public const string Name = "CoreOnly";

    private static readonly CoreOnlyLevel[] Rows = { new(0, "Coin run", CityMap.Default.Sites["P5"].Lane) };

    public override string SceneName => Name;
    public override IReadOnlyList<CoreOnlyLevel> Levels => Rows;
    protected override string ControllerName => "CoinRun";
    protected override CoreOnlyController CreateController() => new();
    protected override int StoredLevel => 0;
    protected override string LevelObjectName(CoreOnlyLevel level) => "Run" + level.Number;
    protected override bool ShowsTimer => false;
    protected override bool EngineOnAtStart => true;

    protected override DrivingScreen.Options ScreenOptions(DrivingSceneParts<CoreOnlyController, CoreOnlyLevel> scene) =>
        new("Time is up.", Hud: (_, hud) =>
        {
            scene.Controller.coinLabel = Chip(hud, "CoinsCollected", UiRect.At(Top, new(170, 52), new(0, 40)), IconKind.Coin, Gold, "0");
            var map = Group(hud, "Minimap", DrivingScreen.MinimapCorner());
            map.AddComponent(new Panel { Color = Ink });
        });

    protected override void Wire(DrivingSceneParts<CoreOnlyController, CoreOnlyLevel> scene)
    {
        scene.Controller.Buses = scene.Buses;
        scene.Controller.Pausepanal = scene.Screen.Pause;
    }

    protected override LevelRoute BuildLevel(CoreOnlyLevel level, SceneObject levelObject, DrivingSceneParts<CoreOnlyController, CoreOnlyLevel> scene)
    {
        var spawn = levelObject.AddChild("Spawn");
        spawn.SetPositionAndRotation(level.Spawn.Position, level.Spawn.Rotation);
        scene.Controller.spawnpoint = spawn;
        scene.Controller.levelObject = levelObject;
        return LevelRoute.None(level.Spawn.Position);
    }
}
