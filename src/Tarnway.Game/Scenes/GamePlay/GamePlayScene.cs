using System.Numerics;
using System.Reflection;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Map;
using Tarnway.Game.Scenes.Menus;
using Tarnway.Game.Scenes.Traffic;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// The career scene "GamePlay": the city, the six buses, the ten level worlds, the driving camera and screen,
/// and the career controller with every reference it hands to the route behaviours.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    public static void Register(SceneLoader scenes) => scenes.Register(Name, Build);

    private static void Build(SceneContext ctx)
    {
        var root = ctx.AddRoot(new SceneObject("GamePlay"));
        Streets(root);

        var sun = root.AddChild("Directional Light");
        sun.AddComponent(new DirectionalLight());

        var gcObject = root.AddChild("GameController");
        var gc = gcObject.AddComponent(new GameController());
        gc.directionlight = sun;
        CareerWeather.AddLevelSky(root, sun);
        gc.sound = root.AddChild("Sound");
        gc.intersitial = InterstitialOverlay.Template();

        BuildBuses(root, gc);

        gc.driveCam = DriveCamera(root);
        CareerWeather.AddRainFilters(gc.driveCam);

        // The fuel panel's buttons run on a station behaviour of their own: it holds no data and acts by the
        // selected level, so it answers for whichever station opened the panel.
        var closer = gcObject.AddComponent(new FuelPanelCloser());
        var hud = gcObject.AddComponent(new DriveHud());
        var panelPump = new FuelPumpTrigger();
        RulePanels rules = null!;
        var screen = DrivingScreen.Build(gc, closer, hud, panelPump, (_, canvas) => rules = RulePanels.Build(canvas));
        root.Add(screen.Canvas);
        screen.Fuel.AddComponent(panelPump);
        gc.driveCanvas = screen.DriveCanvas;
        gc.timer = screen.Timer;
        gc.Cointxt = screen.Coins;
        gc.Pausepanal = screen.Pause;
        gc.GameOverPanel = screen.GameOver;
        gc.complete = screen.Complete;
        gc.next_button = screen.NextButton;
        gc.NoFuelpnl = screen.NoFuel;
        gc.fuelPanal = screen.Fuel;
        gc.FuelSlider = screen.FuelSlider;
        gc.txt = screen.Notice;
        gc.Loading = screen.Loading;

        var levels = root.AddChild("Levels");
        gc.LevelAttributes = new Level_Attributes[CareerLevels.All.Count];
        var worlds = new LevelWorld[CareerLevels.All.Count];
        for (var l = 0; l < CareerLevels.All.Count; l++)
        {
            var data = CareerLevels.All[l];
            var levelObject = levels.AddChild("Level" + l, active: false);
            var world = LevelWorldBuilder.Build(data, levelObject);
            worlds[l] = world;
            RouteBehaviours.Attach(world);
            RoadRules.AddToCareer(data, levelObject, rules);
            CareerWeather.AddStorm(data, levelObject, gc.driveCam);
            MinimapHud.AddCareerIcons(world);
            AssignFields(gc, world);
            gc.LevelAttributes[l] = new Level_Attributes
            {
                time = data.Time,
                LevelObject = levelObject,
                SpawnPoint = world.Spawn,
                FinishPoint = world.Drop.Placement,
            };
        }

        MinimapHud.Build(root, screen.Canvas.FindChild("Hud")!, followDriven: true);

        var fuel = root.AddChild("LevelFuel");
        fuel.AddComponent(new LevelFuel { startFuel = LevelFuel.ForLevels(CareerLevels.All, new VehicleController().IdleFuelPerSecond) });

        var pointer = gcObject.AddComponent(new RoutePointer
        {
            pointer = screen.Pointer,
            objective = screen.Objective,
            distance = screen.Distance,
        });
        // The same fallback as the controller's: a level the scene has not got is played as level 0.
        var stored = GameManagar.instance.selectedlevel;
        var shown = stored >= 0 && stored < worlds.Length ? stored : 0;
        pointer.targets = worlds[shown].RouteTargets.ToArray();
        pointer.goals = worlds[shown].Goals.ToArray();
        screen.LevelName.text = $"Level {shown + 1}";
    }

    /// <summary>The city with its parked cars; the depot's barrier lets nothing through (it turns solid while the bus touches it).</summary>
    internal static void Streets(SceneObject root)
    {
        var city = CityBuilder.Build(CityMap.Default, root);
        city.DepotGate.AddComponent(new Enterexittrigger { trigger = city.DepotGate });
        TrafficProps.Build(root);
    }

    /// <summary>The camera that follows the driven bus.</summary>
    internal static SceneObject DriveCamera(SceneObject root)
    {
        var cam = root.AddChild("DriveCamera");
        cam.AddComponent(new Camera { FieldOfView = 62f, Far = 700f });
        cam.AddComponent(new ChaseCamera());
        return cam;
    }

    private static void BuildBuses(SceneObject root, GameController gc)
    {
        var hubs = new SceneObject[8];
        var doors = root.AddChild("Doors");
        for (var i = 0; i < hubs.Length; i++)
        {
            hubs[i] = doors.AddChild("Door" + (i + 1));
            hubs[i].AddComponent(new Animator());
        }
        (gc.Door1, gc.Door2, gc.Door3, gc.Door4, gc.Door5, gc.Door6, gc.Door7, gc.Door8) =
            (hubs[0], hubs[1], hubs[2], hubs[3], hubs[4], hubs[5], hubs[6], hubs[7]);

        var buses = root.AddChild("Buses");
        gc.Buses = new SceneObject[BusCatalog.Count];
        var humans = new SceneObject[BusCatalog.Count];
        for (var k = 0; k < BusCatalog.Count; k++)
        {
            var model = DrivableBus(k);
            var bus = model.Root;
            foreach (var door in model.Doors) door.Behaviour.hub = hubs[door.Hub - 1];
            buses.Add(bus);
            gc.Buses[k] = bus;
            humans[k] = model.Passengers;
        }
        (gc.Humans1, gc.Humans2, gc.Humans3, gc.Humans4, gc.Humans5, gc.Humans6) =
            (humans[0], humans[1], humans[2], humans[3], humans[4], humans[5]);
    }

    /// <summary>Bus k of the catalogue, switched off, ready to drive: the player's tag, a body, its box and its driving stats.</summary>
    internal static BusModel DrivableBus(int k)
    {
        var model = BusCatalog.Build(k);
        var bus = model.Root;
        bus.Name = "Bus" + k;
        bus.Tag = "Player";
        bus.SetActive(false);
        bus.AddComponent(new RigidBody { Mass = 12000f });
        bus.AddComponent(new Collider(model.Size, new Vector3(0, model.Size.Y / 2, 0)));
        var stats = model.Stats;
        var vehicle = bus.AddComponent(new VehicleController());
        vehicle.MaxSpeedKmh = stats.MaxSpeedKmh;
        vehicle.Acceleration = stats.AccelerationMs2;
        vehicle.SteerRate = stats.SteerRate;
        vehicle.Wheelbase = MathF.Max(4.5f, model.Size.Z * 0.55f);
        return model;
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
