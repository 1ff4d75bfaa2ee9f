using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Effects;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.CoinRun;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.Scenes.Map;
using Tarnway.Game.Scenes.Menus;
using Tarnway.Game.Scenes.Traffic;
using Tarnway.Game.Settings;
using Tarnway.Game.State;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.Driving;

/// <summary>
/// What a mode's level build hands back: the legs of the route (the rules of the road and the storm go along
/// them), where the bus starts and where the route stops (those lanes carry no rules), and the targets the
/// route pointer shows with what to tell the player about each. A mode without a route gives no legs and no
/// targets: no rules but the balance board, and no guide on the screen.
/// </summary>
public sealed record LevelRoute(IReadOnlyList<IReadOnlyList<Vector3>> Legs, Vector3 Spawn, IReadOnlyList<Vector3> Stops, IReadOnlyList<SceneObject> Targets, IReadOnlyList<string> Goals)
{
    /// <summary>No route at all.</summary>
    public static LevelRoute None(Vector3 spawn) => new(Array.Empty<IReadOnlyList<Vector3>>(), spawn, Array.Empty<Vector3>(), Array.Empty<SceneObject>(), Array.Empty<string>());
}

/// <summary>What the kit has built so far, for the mode's hooks to wire and add to.</summary>
public sealed class DrivingSceneParts<TController, TLevel>
    where TController : Behaviour, IDrivingMode
    where TLevel : IDrivingLevel
{
    public SceneObject Root = null!;
    /// <summary>The scene's directional light (a level's light table, or a day level's own sun, decides it).</summary>
    public SceneObject Sun = null!;
    public SceneObject ControllerObject = null!;
    public TController Controller = null!;
    public SceneObject Sound = null!;
    /// <summary>The interstitial overlay's template.</summary>
    public SceneObject Interstitial = null!;
    /// <summary>Bus k of the garage at index k, all off; the controller switches the chosen one on.</summary>
    public SceneObject[] Buses = null!;
    /// <summary>The seated passengers of each bus.</summary>
    public SceneObject[] Passengers = null!;
    /// <summary>The door objects Door1 to Door8 the buses' doors follow, where the mode has them.</summary>
    public SceneObject[]? DoorHubs;
    public SceneObject DriveCamera = null!;
    public DrivingScreen.Parts Screen = null!;
    /// <summary>The screen's minimap, in its corner of the HUD.</summary>
    public Minimap Map = null!;
    public RulePanels Rules = null!;
    public SceneObject Levels = null!;
    /// <summary>The level the scene opens on: the stored one, or level 0 as the controllers fall back.</summary>
    public TLevel Shown = default!;
}

/// <summary>
/// The driving-scene kit. A driving mode is a level table, a controller and this: the kit builds what every
/// driving scene shares (the streets, the buses, the camera, the driving screen bound to the controller's
/// contracts, a world for every level, the rules of the road and the weather its row asks for, the route
/// pointer) and the mode adds its own through the hooks below. The build runs in this order, which is also
/// the order the objects begin and tick in: the table check (<see cref="CheckTables"/>), the streets, the
/// light, the controller (<see cref="AfterController"/>), the buses and the camera, the screen
/// (<see cref="ScreenOptions"/>, <see cref="AfterScreen"/>, <see cref="Wire"/>), each level
/// (<see cref="BuildLevel"/>, then its rules of the road and its storm), <see cref="AfterLevels"/>, the traffic,
/// and last the route pointer.
/// </summary>
public abstract class DrivingScene<TController, TLevel>
    where TController : Behaviour, IDrivingMode
    where TLevel : IDrivingLevel
{
    /// <summary>The scene's name, as loaded by name.</summary>
    public abstract string SceneName { get; }

    /// <summary>The mode's level rows, one per level, in level order.</summary>
    public abstract IReadOnlyList<TLevel> Levels { get; }

    public void Register(SceneLoader scenes) => scenes.Register(SceneName, Build);

    // ---- what the mode must say ----

    /// <summary>The name of the controller's object.</summary>
    protected abstract string ControllerName { get; }

    protected abstract TController CreateController();

    /// <summary>The level the player chose, as stored.</summary>
    protected abstract int StoredLevel { get; }

    /// <summary>The name of a level's object under "Levels".</summary>
    protected abstract string LevelObjectName(TLevel level);

    /// <summary>The mode's words on the screen, its own HUD pieces and panels.</summary>
    protected abstract DrivingScreen.Options ScreenOptions(DrivingSceneParts<TController, TLevel> scene);

    /// <summary>Points the controller at the scene's shared parts (the screen is complete by now).</summary>
    protected abstract void Wire(DrivingSceneParts<TController, TLevel> scene);

    /// <summary>Builds a level's own world under its object (switched off) and records it in the controller.</summary>
    protected abstract LevelRoute BuildLevel(TLevel level, SceneObject levelObject, DrivingSceneParts<TController, TLevel> scene);

    // ---- what the mode may say ----

    /// <summary>What the screen calls the level.</summary>
    protected virtual string Title(TLevel level) => level.Name;

    /// <summary>The fine volume a level's traffic light arms; without one the levels have no light.</summary>
    protected virtual Func<FineVolume>? Fine => null;

    /// <summary>Whether the scene's directional light starts on.</summary>
    protected virtual bool SceneSun => true;

    /// <summary>Door objects the buses' doors follow, for a mode whose scenes open them.</summary>
    protected virtual bool DoorHubs => false;

    /// <summary>Whether the screen shows a level timer.</summary>
    protected virtual bool ShowsTimer => true;

    /// <summary>Whether the engine of the chosen bus is running from the start (the vehicle package starts it as the bus is made).</summary>
    protected virtual bool EngineOnAtStart => false;

    /// <summary>The star table the completion panel shows, if any.</summary>
    protected virtual StarKind Stars => StarKind.None;

    /// <summary>Whether the buses burn fuel; a mode without fuel stations keeps the tank full.</summary>
    protected virtual bool BurnsFuel => true;

    /// <summary>Whether the controller points the minimap at the bus itself; otherwise the map follows the driven bus.</summary>
    protected virtual bool ControllerAimsMap => false;

    /// <summary>The scene's eight tasks (none, or all eight), on streets clear of every level's route.</summary>
    protected virtual IReadOnlyList<TaskRow> Tasks => Array.Empty<TaskRow>();

    /// <summary>Gift boxes the kit puts by the road, clear of every route and task.</summary>
    protected virtual int GiftBoxes => 0;

    /// <summary>What the guide says while no target is on; null keeps the pointer's own words.</summary>
    protected virtual string? RouteDoneText => null;

    /// <summary>Right after the controller: objects that must begin before the rest of the scene.</summary>
    protected virtual void AfterController(DrivingSceneParts<TController, TLevel> scene) { }

    /// <summary>After the screen is built, before the controller is wired: the mode's last pieces of it.</summary>
    protected virtual void AfterScreen(DrivingSceneParts<TController, TLevel> scene) { }

    /// <summary>After every level's world.</summary>
    protected virtual void AfterLevels(DrivingSceneParts<TController, TLevel> scene) { }

    /// <summary>
    /// Compares the facts the rows repeat with the behaviour tables they come from (see <see cref="LevelTables"/>);
    /// every difference reported fails the load.
    /// </summary>
    protected virtual void CheckTables(Action<string> report) { }

    private void Build(SceneContext ctx)
    {
        CheckTables(ctx.Report);
        var stored = StoredLevel;
        var shown = stored >= 0 && stored < Levels.Count ? stored : 0;
        var s = new DrivingSceneParts<TController, TLevel> { Shown = Levels[shown] };
        s.Root = ctx.AddRoot(new SceneObject(SceneName));
        Streets(s.Root);

        s.Sun = s.Root.AddChild("Directional Light", active: SceneSun);
        s.Sun.AddComponent(new DirectionalLight());
        s.ControllerObject = s.Root.AddChild(ControllerName);
        s.Controller = s.ControllerObject.AddComponent(CreateController());
        AfterController(s);
        s.Sound = s.Root.AddChild("Sound");
        s.Interstitial = InterstitialOverlay.Template();

        var models = BuildBuses(s);
        s.DriveCamera = DriveCamera(s.Root, out var lensShake);
        var chase = s.DriveCamera.GetRequired<ChaseCamera>();
        s.DriveCamera.FindChild("Lens")!.GetRequired<FieldOfViewSetting>().chase = chase;
        foreach (var model in models)
        {
            DriverPlace(model, chase);
            model.Root.GetRequired<CameraBump>().lens = lensShake;
        }
        if (Levels.Any(l => l.StormAt != null)) CareerWeather.AddRainFilters(s.DriveCamera);

        var options = ScreenOptions(s);
        var modePanels = options.Panels;
        s.Screen = DrivingScreen.Build(s.Controller, options with
        {
            ShowsStars = Stars != StarKind.None,
            Panels = (parts, canvas) =>
            {
                modePanels?.Invoke(parts, canvas);
                s.Rules = RulePanels.Build(canvas);
                canvas.AddChild(TaskPanelsName).AddComponent(UiRect.Fill());
            },
        });
        // The gauges tick before the screen's own controls, as they always have.
        s.ControllerObject.AddComponent(new DriveHud
        {
            engineOn = s.Screen.EngineOn,
            engineOff = s.Screen.EngineOff,
            speedLabel = s.Screen.Speed,
            unitLabel = s.Screen.SpeedUnit,
            fuelGauge = s.Screen.FuelGauge,
            indicatorLeft = s.Screen.IndicatorLeft,
            indicatorRight = s.Screen.IndicatorRight,
            comfortBar = s.Screen.ComfortBar,
            comfortPanel = s.Screen.ComfortMeter.GetRequired<Panel>(),
        });
        s.ControllerObject.AddComponent(new DrivingJudge());
        if (s.Screen.Stars is { } table) s.Screen.Complete.AddComponent(new StarPanel { parts = table, kind = Stars });
        s.Root.Add(s.Screen.Canvas);
        if (!ShowsTimer) s.Screen.TimerChip.SetActive(false);
        s.Map = MinimapHud.Build(s.Root, s.Screen.Hud, followDriven: !ControllerAimsMap);
        AfterScreen(s);
        Wire(s);

        s.Levels = s.Root.AddChild("Levels");
        LevelRoute? shownRoute = null;
        var routes = new List<IReadOnlyList<Vector3>>();
        var calls = new List<SceneObject>();
        for (var i = 0; i < Levels.Count; i++)
        {
            var level = Levels[i];
            var levelObject = s.Levels.AddChild(LevelObjectName(level), active: false);
            var route = BuildLevel(level, levelObject, s);
            // Every route target shows on the map while it is on; a mode may have given some their own icon.
            foreach (var target in route.Targets)
            {
                if (target.GetComponent<MapIcon>() == null) MinimapHud.Icon(target, MapIconKind.RouteTarget);
            }
            RoadRules.Add(level.Rules, route.Legs, route.Spawn, route.Stops, levelObject, s.Rules, Fine);
            CareerWeather.AddStorm(level, route.Legs, levelObject, s.DriveCamera);
            routes.AddRange(route.Legs);
            calls.AddRange(route.Targets);
            if (i == shown) shownRoute = route;
        }
        BuildSideGoals(s, routes);
        AfterLevels(s);
        // The living city: lights at the junctions, cars and people, in every driving mode alike.
        TrafficBuilder.Add(s.Root, CityMap.Default).Calls.AddRange(calls);

        if (shownRoute is { Targets.Count: > 0 } r)
        {
            var pointer = new RoutePointer
            {
                pointer = s.Screen.Pointer,
                objective = s.Screen.Objective,
                distance = s.Screen.Distance,
                targets = r.Targets.ToArray(),
                goals = r.Goals.ToArray(),
                complete = s.Screen.Complete,
            };
            if (RouteDoneText is { } done) pointer.idleText = pointer.doneText = done;
            s.ControllerObject.AddComponent(pointer);
        }
        else s.Screen.Guide.SetActive(false);
        s.Screen.LevelName.text = Title(s.Shown);
    }

    /// <summary>The group over the other panels where the tasks' reward panel goes.</summary>
    public const string TaskPanelsName = "TaskPanels";

    private void BuildSideGoals(DrivingSceneParts<TController, TLevel> s, List<IReadOnlyList<Vector3>> routes)
    {
        if (Tasks.Count == 0 && GiftBoxes == 0) return;
        var group = s.Root.AddChild("SideGoals");
        var beacons = Array.Empty<SceneObject>();
        if (Tasks.Count > 0)
        {
            var built = TaskPieces.Build(Tasks, group, s.Screen.Hud, s.Screen.Canvas.FindChild(TaskPanelsName)!, s.Interstitial, s.Screen.Hud.GetComponent<Totalcoins>());
            beacons = built.Beacons;
        }
        var burst = CoinRunPieces.GiftBurst(null);
        var gifts = SideGoals.Gifts(routes, Tasks, GiftBoxes);
        for (var i = 0; i < gifts.Count; i++) CoinRunPieces.GiftBox(group, "Gift" + i, gifts[i], burst);
        group.AddComponent(new CoinSpinner { beacons = beacons });
    }

    /// <summary>The city with its parked cars; the depot's barrier lets nothing through (it turns solid while the bus touches it).</summary>
    private static void Streets(SceneObject root)
    {
        var city = CityBuilder.Build(CityMap.Default, root);
        city.DepotGate.AddComponent(new Enterexittrigger { trigger = city.DepotGate });
        TrafficProps.Build(root);
    }

    /// <summary>
    /// The camera that follows the driven bus: a rig that chases it, carrying the screen's rain filters, and the
    /// lens on it that a bump shakes (a shake needs a still parent to shake against). The view follows the player's
    /// settings: field of view, and the driver's seat or the chase view at the start.
    /// </summary>
    private static SceneObject DriveCamera(SceneObject root, out Vibration lensShake)
    {
        var settings = GameSettings.Current;
        var rig = root.AddChild("DriveCamera");
        rig.AddComponent(new ChaseCamera { Cockpit = settings.StartInCockpit });
        var lens = rig.AddChild("Lens");
        var camera = lens.AddComponent(new Camera { FieldOfView = settings.FieldOfView, Far = 700f });
        lensShake = lens.AddComponent(new Vibration { vibrateOnAwake = false });
        lens.AddComponent(new FieldOfViewSetting { view = camera });
        return rig;
    }

    private BusModel[] BuildBuses(DrivingSceneParts<TController, TLevel> s)
    {
        if (DoorHubs)
        {
            s.DoorHubs = new SceneObject[8];
            var doors = s.Root.AddChild("Doors");
            for (var i = 0; i < s.DoorHubs.Length; i++)
            {
                s.DoorHubs[i] = doors.AddChild("Door" + (i + 1));
                s.DoorHubs[i].AddComponent(new Animator());
            }
        }
        var buses = s.Root.AddChild("Buses");
        s.Buses = new SceneObject[BusCatalog.Count];
        s.Passengers = new SceneObject[BusCatalog.Count];
        var models = new BusModel[BusCatalog.Count];
        for (var k = 0; k < BusCatalog.Count; k++)
        {
            var model = models[k] = DrivableBus.Build(k);
            var vehicle = model.Root.GetRequired<VehicleController>();
            vehicle.EngineOnAtCreate = EngineOnAtStart;
            vehicle.BurnsFuel = BurnsFuel;
            if (s.DoorHubs != null) foreach (var door in model.Doors) door.Behaviour.hub = s.DoorHubs[door.Hub - 1];
            s.Buses[k] = buses.Add(model.Root);
            s.Passengers[k] = model.Passengers;
        }
        return models;
    }

    /// <summary>The driver's switches, lamps and cockpit of a bus, shown while the driving camera sits in its seat.</summary>
    private static void DriverPlace(BusModel model, ChaseCamera camera)
    {
        var bus = model.Root;
        if (model.Cockpit is not { } cockpit) return;
        bus.AddComponent(new CockpitView { camera = camera, cockpit = cockpit.Root, driverFigure = model.Driver });
        bus.AddComponent(new Dashboard { parts = cockpit, doorLeaves = model.Doors });
    }
}
