using System.Numerics;
using System.Reflection;
using Tarnway.Game.Ads;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Career;

/// <summary>The position of a route target in its level's chain, which decides the behaviour on its volume.</summary>
public enum Role { Stop, Fuel, Check1, Check2, Check3, Drop }

/// <summary>
/// A small career scene: the controller with every reference filled by an empty object named after its field,
/// route volumes on the level targets with the behaviour of their role, six buses, and the store. Drives real
/// volume entries by setting the bus down inside a target and stepping a frame.
/// </summary>
public sealed class CareerFixture : IDisposable
{
    /// <summary>The route of every career level, in the order the targets hand on to each other.</summary>
    public static readonly (Role Role, string Name)[][] Routes =
    {
        new[] { (Role.Stop, "pickup"), (Role.Fuel, "petrol"), (Role.Drop, "Droppoint") },
        new[] { (Role.Stop, "pickupLVL1"), (Role.Fuel, "petrollvl1"), (Role.Drop, "Droppointlvl1") },
        new[] { (Role.Fuel, "petrollvl2"), (Role.Stop, "pickupLVL2"), (Role.Drop, "Droppointlvl2") },
        new[] { (Role.Stop, "pickupLVL3"), (Role.Check1, "pickupLVL31"), (Role.Fuel, "petrollvl3"), (Role.Check2, "pickupLVL32"), (Role.Drop, "Droppointlvl3") },
        new[] { (Role.Stop, "pickupLVL5"), (Role.Fuel, "petrollvl5"), (Role.Check1, "pickupLVL51"), (Role.Check2, "pickupLVL52"), (Role.Check3, "pickupLVL53"), (Role.Drop, "Droppointlvl5") },
        new[] { (Role.Fuel, "petrollvl6"), (Role.Stop, "pickupLVL6"), (Role.Check1, "pickupLVL61"), (Role.Check2, "pickupLVL62"), (Role.Check3, "pickupLVL63"), (Role.Drop, "Droppointlvl6") },
        new[] { (Role.Stop, "pickupLVL7"), (Role.Check1, "pickupLVL71"), (Role.Fuel, "petrollvl7"), (Role.Check2, "pickupLVL72"), (Role.Drop, "Droppointlvl7") },
        new[] { (Role.Stop, "pickupLVL8"), (Role.Fuel, "petrollvl8"), (Role.Check1, "pickupLVL81"), (Role.Check2, "pickupLVL82"), (Role.Check3, "pickupLVL83"), (Role.Drop, "Droppointlvl8") },
        new[] { (Role.Fuel, "petrollvl9"), (Role.Stop, "pickupLVL9"), (Role.Check1, "pickupLVL91"), (Role.Check2, "pickupLVL92"), (Role.Check3, "pickupLVL93"), (Role.Drop, "Droppointlvl9") },
        new[] { (Role.Stop, "pickupLVL10"), (Role.Check1, "pickupLVL11"), (Role.Fuel, "petrollvl13"), (Role.Check2, "pickupLVL12"), (Role.Drop, "Droppointlvl13") },
    };

    /// <summary>Name of the interstitial template; its copies in the world carry the same name.</summary>
    public const string OverlayName = "InterstitialOverlay";

    private static readonly string[] StartsOff =
    {
        "complete", "GameOverPanel", "Pausepanal", "NoFuelpnl", "fuelPanal", "txt",
        "Humans1", "Humans2", "Humans3", "Humans4", "Humans5", "Humans6",
    };

    private static readonly FieldInfo[] ObjectFields = typeof(GameController)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(SceneObject))
        .ToArray();

    private readonly Dictionary<string, SceneObject> objects = new(StringComparer.Ordinal);

    private CareerFixture(GameHost host) => Host = host;

    public GameHost Host { get; }
    public GameController Game => GameController.instance;
    public GameManagar Store => GameManagar.instance;
    public SceneObject Bus => Game.Buses[Store.SelectedBus];
    public RigidBody BusBody => Bus.GetRequired<RigidBody>();
    public VehicleController Vehicle => VehicleController.current;

    /// <summary>
    /// Starts "GamePlay" for a level and bus with a balance. <paramref name="levelTime"/> is every level's time;
    /// <paramref name="beforeLoad"/> sees the store before the scene is built (out-of-range choices).
    /// </summary>
    public static CareerFixture Start(int level, int bus = 0, int coins = 500, float levelTime = 900f, Action<PrefStore>? beforeLoad = null)
    {
        var host = new GameHost(new HostOptions { StrictScenes = false, EchoLogToStderr = false, RandomSeed = 7 });
        var fixture = new CareerFixture(host);
        host.Prefs.SetInt("selectedlevel", level);
        host.Prefs.SetInt("SelectedBus", bus);
        host.Prefs.SetInt("TotalEarning", coins);
        beforeLoad?.Invoke(host.Prefs);
        host.Scenes.Register("GamePlay", ctx => fixture.Build(ctx, levelTime));
        host.Scenes.Register("MainMenu", _ => { });
        host.Scenes.Register("LevelSelection", _ => { });
        host.Scenes.LoadImmediately("GamePlay");
        return fixture;
    }

    /// <summary>The scene object behind a controller field, by the field's name.</summary>
    public SceneObject this[string field] => objects[field];

    public bool IsOn(string field) => objects[field].ActiveSelf;

    /// <summary>The route targets of the loaded level that are switched on.</summary>
    public List<string> TargetsOn(int level) => Routes[level].Where(t => IsOn(t.Name)).Select(t => t.Name).ToList();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    public void Run(float seconds) => Host.Run(seconds);

    /// <summary>Sets the bus down in the middle of an object's volume; the entry comes from the next physics phase.</summary>
    public void Enter(string field)
    {
        Bus.Position = objects[field].Position;
        Step();
    }

    /// <summary>Moves the bus well away from every volume.</summary>
    public void Park() => Bus.Position = new Vector3(0, 0, -900);

    /// <summary>A live root with a pass-through volume and a behaviour, for the small stop behaviours.</summary>
    public SceneObject AddVolume(string name, Vector3 position, Behaviour behaviour, bool isTrigger = true)
    {
        var o = new SceneObject(name) { LocalPosition = position };
        o.AddComponent(new Collider(new Vector3(8, 4, 8), new Vector3(0, 2, 0), isTrigger));
        o.AddComponent(behaviour);
        Host.World.AddRoot(o);
        return o;
    }

    /// <summary>A stand-in for traffic: a body with a volume and another tag, dropped into an object's volume.</summary>
    public SceneObject AddCar(string field, string tag = "Traffic")
    {
        var car = new SceneObject("Car") { Tag = tag, LocalPosition = objects[field].Position };
        car.AddComponent(new RigidBody());
        car.AddComponent(new Collider(new Vector3(2, 1.5f, 4), new Vector3(0, 0.75f, 0)));
        Host.World.AddRoot(car);
        return car;
    }

    public bool DoorFlag(int door, string flag) => Route.Door(Game, door).GetRequired<Animator>().GetBool(flag);

    /// <summary>Copies of the interstitial template alive in the world.</summary>
    public int OverlayCount() => Host.World.Roots.Count(r => r.Name == OverlayName && !r.IsDestroyed);

    public void Dispose() => Host.Dispose();

    private void Build(SceneContext ctx, float levelTime)
    {
        objects.Clear();
        var store = new SceneObject("GameManagar");
        store.AddComponent(new GameManagar());
        ctx.AddRoot(store);
        // The real facade with no ad controller beside it: every call does nothing.
        var ads = new SceneObject("Ads");
        ads.AddComponent(new AdsManager());
        ctx.AddRoot(ads);

        var gc = new GameController();
        // Every level's k-th target stands at the same spot; only the chosen level's are ever on.
        var targets = new Dictionary<string, (Role Role, int Order)>(StringComparer.Ordinal);
        foreach (var route in Routes)
            for (var k = 0; k < route.Length; k++) targets[route[k].Name] = (route[k].Role, k);

        var index = 0;
        foreach (var f in ObjectFields)
        {
            var o = new SceneObject(f.Name);
            index++;
            if (f.Name == nameof(GameController.intersitial))
            {
                // A template belongs to no scene: only its copies join the world.
                o.Name = OverlayName;
                f.SetValue(gc, o);
                continue;
            }
            if (targets.TryGetValue(f.Name, out var target))
            {
                o.LocalPosition = new Vector3(target.Order * 70f, 0, target.Order % 2 * 40f);
                o.AddComponent(new Collider(new Vector3(8, 4, 8), new Vector3(0, 2, 0), isTrigger: true));
                o.AddComponent(BehaviourFor(target.Role));
                o.SetActive(false);
            }
            else
            {
                // Markers, scenes and cameras stand apart from the volumes, each at its own spot and heading.
                o.LocalPosition = new Vector3(index % 20 * 15f, 0, 150f + index / 20 * 10f);
                o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, index * 0.1f);
                if (f.Name.StartsWith("Door", StringComparison.Ordinal)) o.AddComponent(new Animator());
                if (f.Name.StartsWith("cut", StringComparison.OrdinalIgnoreCase) || f.Name.Contains("Cut", StringComparison.Ordinal)
                    || f.Name.StartsWith("Cam", StringComparison.Ordinal) || StartsOff.Contains(f.Name))
                    o.SetActive(false);
            }
            f.SetValue(gc, o);
            objects[f.Name] = o;
            ctx.AddRoot(o);
        }

        var timer = new SceneObject("timer");
        gc.timer = timer.AddComponent(new TextLabel());
        ctx.AddRoot(timer);
        var coins = new SceneObject("Cointxt");
        gc.Cointxt = coins.AddComponent(new TextLabel());
        ctx.AddRoot(coins);
        var gauge = new SceneObject("FuelSlider");
        gc.FuelSlider = gauge.AddComponent(new FillImage { fillAmount = 0f });
        ctx.AddRoot(gauge);

        gc.Buses = new SceneObject[6];
        for (var i = 0; i < 6; i++)
        {
            var bus = new SceneObject("Bus" + i, active: false) { Tag = "Player", LocalPosition = new Vector3(0, 0, -600) };
            bus.AddComponent(new RigidBody());
            bus.AddComponent(new Collider(new Vector3(2.5f, 3f, 11f), new Vector3(0, 1.5f, 0)));
            bus.AddComponent(new VehicleController());
            gc.Buses[i] = bus;
            ctx.AddRoot(bus);
        }

        gc.LevelAttributes = new Level_Attributes[Route.LevelCount];
        for (var i = 0; i < Route.LevelCount; i++)
        {
            var world = ctx.AddRoot(new SceneObject("Level" + i, active: false));
            var spawn = ctx.AddRoot(new SceneObject("Spawn" + i) { LocalPosition = new Vector3(i * 30f, 0, -100f), LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f + i) });
            gc.LevelAttributes[i] = new Level_Attributes { time = levelTime, LevelObject = world, SpawnPoint = spawn, FinishPoint = spawn };
        }

        // The buttons a player presses: the engine, the cheapest fuel and the panel's close, the advert refill.
        AddButton(objects["driveCanvas"], "EngineStart", gc, nameof(GameController.enginestart));
        var panel = objects["fuelPanal"];
        AddButton(panel, "LessHalf", panel.AddComponent(new FuelPumpTrigger()), nameof(FuelPumpTrigger.LessHalf));
        AddButton(panel, "Close", panel.AddComponent(new FuelPanelCloser()), nameof(FuelPanelCloser.Close));
        AddButton(objects["NoFuelpnl"], "WatchAd", gc, nameof(GameController.watchad));

        // The level's first target is on from the start.
        var level = ctx.Host.Prefs.GetInt("selectedlevel", 0);
        if (level is >= 0 and < Route.LevelCount) objects[Routes[level][0].Name].SetActive(true);

        var controller = new SceneObject("GameController");
        controller.AddComponent(gc);
        ctx.AddRoot(controller);
    }

    private static void AddButton(SceneObject parent, string name, Behaviour target, string method) =>
        parent.AddChild(name).AddComponent(new Button()).Bind(target, method);

    private static Behaviour BehaviourFor(Role role) => role switch
    {
        Role.Stop => new PointPickUp(),
        Role.Fuel => new FuelPumpTrigger(),
        Role.Check1 => new level4pointcheck(),
        Role.Check2 => new Level4pointcheck2(),
        Role.Check3 => new Level5pointcheck4(),
        _ => new finishline(),
    };
}
