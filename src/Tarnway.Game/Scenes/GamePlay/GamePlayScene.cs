using System.Reflection;
using Tarnway.Game.Career;
using Tarnway.Game.Effects;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.CoinRun;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Game.Scenes.Map;
using Tarnway.Game.State;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// The career scene "GamePlay": the career levels' table and the career controller, with every reference it
/// hands to the route behaviours: the doors and passengers of the buses, the fuel panel and the low-coins notice,
/// and each level's route targets by the controller's field names.
/// </summary>
public sealed class GamePlayScene : DrivingScene<GameController, CareerLevel>
{
    public const string Name = "GamePlay";

    private readonly IReadOnlyList<CareerLevel>? levels;

    public GamePlayScene() { }

    /// <summary>The career scene on other level rows (tests of the table check).</summary>
    internal GamePlayScene(IReadOnlyList<CareerLevel> levels) => this.levels = levels;

    public override string SceneName => Name;
    public override IReadOnlyList<CareerLevel> Levels => levels ?? CareerLevels.All;
    protected override string ControllerName => "GameController";
    protected override GameController CreateController() => new();
    protected override int StoredLevel => GameManagar.instance.selectedlevel;
    protected override string LevelObjectName(CareerLevel level) => "Level" + level.Number;
    protected override bool DoorHubs => true;
    protected override StarKind Stars => StarKind.Career;
    protected override IReadOnlyList<TaskRow> Tasks => SideGoals.Career;
    protected override int GiftBoxes => 4;
    protected override Func<FineVolume> Fine => static () => new ChallanTrigger1();

    // The sky behaviour and the controller light the level by the same table, so they are pointed at one light.
    protected override void AfterController(DrivingSceneParts<GameController, CareerLevel> scene) => CareerWeather.AddLevelSky(scene.Root, scene.Sun);

    protected override DrivingScreen.Options ScreenOptions(DrivingSceneParts<GameController, CareerLevel> scene) =>
        new("The passengers are still waiting.", Panels: (parts, canvas) =>
        {
            // The fuel panel's buttons run on a station behaviour of their own: it holds no data and acts by the
            // selected level, so it answers for whichever station opened the panel.
            var closer = scene.ControllerObject.AddComponent(new FuelPanelCloser());
            var pump = new FuelPumpTrigger();
            DrivingScreen.FuelPanel(parts, canvas, closer, pump);
            parts.Fuel!.AddComponent(pump);
        });

    protected override void AfterScreen(DrivingSceneParts<GameController, CareerLevel> scene)
    {
        DrivingScreen.LowCoinsNotice(scene.Screen, scene.Screen.Canvas, scene.Controller);
        if (scene.Shown.ExpressSeconds is { } express) ExpressChallenge.Build(scene.Screen.Hud, express, scene.Screen.Complete);
    }

    protected override void Wire(DrivingSceneParts<GameController, CareerLevel> scene)
    {
        var gc = scene.Controller;
        var screen = scene.Screen;
        gc.directionlight = scene.Sun;
        gc.sound = scene.Sound;
        gc.intersitial = scene.Interstitial;
        gc.Buses = scene.Buses;
        var hubs = scene.DoorHubs!;
        (gc.Door1, gc.Door2, gc.Door3, gc.Door4, gc.Door5, gc.Door6, gc.Door7, gc.Door8) = (hubs[0], hubs[1], hubs[2], hubs[3], hubs[4], hubs[5], hubs[6], hubs[7]);
        var humans = scene.Passengers;
        (gc.Humans1, gc.Humans2, gc.Humans3, gc.Humans4, gc.Humans5, gc.Humans6) = (humans[0], humans[1], humans[2], humans[3], humans[4], humans[5]);
        gc.driveCam = scene.DriveCamera;
        gc.driveCanvas = screen.DriveCanvas;
        gc.timer = screen.Timer;
        gc.Cointxt = screen.Coins;
        gc.Pausepanal = screen.Pause;
        gc.GameOverPanel = screen.GameOver;
        gc.complete = screen.Complete;
        gc.next_button = screen.NextButton!;
        gc.NoFuelpnl = screen.NoFuel;
        gc.fuelPanal = screen.Fuel!;
        gc.FuelSlider = screen.FuelSlider!;
        gc.txt = screen.Notice!;
        gc.Loading = screen.Loading;
        gc.LevelAttributes = new Level_Attributes[Levels.Count];
    }

    protected override LevelRoute BuildLevel(CareerLevel level, SceneObject levelObject, DrivingSceneParts<GameController, CareerLevel> scene)
    {
        var world = LevelWorldBuilder.Build(level, levelObject, Fit(scene));
        RouteBehaviours.Attach(world);
        MinimapHud.AddCareerIcons(world);
        AssignFields(scene.Controller, world);
        scene.Controller.LevelAttributes[level.Number] = new Level_Attributes
        {
            time = level.Time,
            LevelObject = levelObject,
            SpawnPoint = world.Spawn,
            FinishPoint = world.Drop.Placement,
        };
        return new LevelRoute(level.Legs, level.Spawn.Position, level.Targets.Select(t => t.Placement.Position).ToList(), world.RouteTargets, world.Goals);
    }

    /// <summary>The chosen bus's length and front door, for its stops' volumes and marks; the city bus's for a bus number without a bus.</summary>
    private static BusFit? Fit(DrivingSceneParts<GameController, CareerLevel> scene)
    {
        var bus = GameManagar.instance.SelectedBus;
        if (bus < 0 || bus >= scene.Buses.Length || scene.Buses[bus].GetComponent<BusShape>() is not { } shape) return null;
        return new BusFit(shape.Length, shape.FrontDoor);
    }

    protected override void AfterLevels(DrivingSceneParts<GameController, CareerLevel> scene)
    {
        var fuel = scene.Root.AddChild("LevelFuel");
        fuel.AddComponent(new LevelFuel { startFuel = LevelFuel.ForLevels(Levels, new VehicleController().IdleFuelPerSecond) });
    }

    /// <summary>The rows repeat the night levels of the light and sky tables and the seconds of the stop table.</summary>
    protected override void CheckTables(Action<string> report)
    {
        var night = Levels.Select(l => l.Night).ToList();
        LevelTables.Compare("night", night, "GameController's light table", GameController.LevelLight.Select(on => (bool?)!on).ToList(), report);
        LevelTables.Compare("night", night, "Skyboxchange's sun table", Skyboxchange.Sun.Select(on => (bool?)!on).ToList(), report);
        LevelTables.Compare("boarding seconds", Levels.Select(l => l.BoardingSeconds).ToList(), "PointPickUp's stop table", PointPickUp.Stops.Select(s => s?.Delay).ToList(), report);
    }

    private static readonly FieldInfo[] PerLevelFields = typeof(GameController)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(SceneObject))
        .ToArray();

    /// <summary>The level world names its objects after the controller's fields; this points each field at its object.</summary>
    private static void AssignFields(GameController gc, LevelWorld world)
    {
        foreach (var (name, obj) in world.Fields)
        {
            var field = PerLevelFields.FirstOrDefault(f => f.Name == name)
                ?? throw new InvalidOperationException($"level {world.Level.Number} names an object \"{name}\" that the controller has no field for");
            field.SetValue(gc, obj);
        }
    }
}
