using System.Numerics;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.Driving;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Career;

/// <summary>
/// Plays a career level the way a player does: presses the engine button, drives along the roads to whichever
/// route target is on, buys the cheapest fuel on the station's panel and closes it, and refuels by advert when
/// the tank runs dry. Its road driver waits before an armed fine volume (a junction whose light the bus has
/// turned red) until the light turns green again. It never moves the bus itself; it only steers, presses pedals
/// and presses buttons. Used as the desktop's attract mode and by the whole-route tests and the benchmark.
/// </summary>
public sealed class CareerAutopilot : Behaviour
{
    public const string SceneName = GamePlayScene.Name;

    /// <summary>Cruising speed in km/h, well under the speed camera's limit.</summary>
    public float cruiseKmh = 42f;
    /// <summary>Seconds before a panel is answered, as a player would take.</summary>
    public float reaction = 0.5f;
    /// <summary>Seconds at a standstill, engine running and nothing holding the bus, before the route is planned again.</summary>
    public float stuckSeconds = 4f;
    /// <summary>Buys the cheapest fuel at the station; when off it drives straight on (to show the station matters).</summary>
    public bool buysFuel = true;

    private readonly RoadDriver driver = new();
    private readonly FineWatch fines = new();
    private readonly List<SceneObject> targets = new();
    private readonly List<Collider?> volumes = new();
    private Func<Vector3, Vector3, List<Vector3>>? planner;
    private GameController gc = null!;
    private SceneObject? heading;
    private Button? engineButton, buyButton, closeButton, refillButton;
    private float panelTimer;
    private bool ready, panelWasOn, boughtThisVisit;

    public CareerAutopilot() => driver.Limits.Add(fines);

    /// <summary>Plans a road route between two points: the city map's, unless a test drives on open ground.</summary>
    public Func<Vector3, Vector3, List<Vector3>>? Planner
    {
        get => planner;
        set
        {
            planner = value;
            if (value != null) driver.Planner = (from, to, into) => into.AddRange(value(from, to));
        }
    }

    /// <summary>The route target being driven to, or null while waiting for one.</summary>
    public SceneObject? Heading => heading;
    public int FuelPurchases { get; private set; }
    /// <summary>Coins paid for fuel so far.</summary>
    public int FuelSpent { get; private set; }
    public int Refills { get; private set; }
    public int Plans => driver.Plans;
    /// <summary>Waiting before an armed fine volume.</summary>
    public bool Holding => driver.Holding;
    public bool Finished => ready && gc.complete.ActiveSelf;
    public bool TimeUp => ready && gc.GameOverPanel.ActiveSelf;

    /// <summary>Adds a driver to the running career scene.</summary>
    public static CareerAutopilot AttachTo(World world) => Attach(world, new CareerAutopilot());

    /// <summary>From now on every career scene the host loads gets a driver.</summary>
    public static void FollowLoads(GameHost host) => FollowLoads(host, SceneName, AttachTo);

    /// <summary>Adds a driver on an object of its own, named after its kind, to the running scene.</summary>
    internal static T Attach<T>(World world, T pilot) where T : Behaviour
    {
        var o = new SceneObject(typeof(T).Name);
        o.AddComponent(pilot);
        world.AddRoot(o);
        return pilot;
    }

    /// <summary>From now on every load of the scene gets a driver.</summary>
    internal static void FollowLoads(GameHost host, string scene, Func<World, Behaviour> attach) =>
        host.Scenes.Loaded += name =>
        {
            if (name == scene) attach(host.World);
        };

    public override void onTick()
    {
        if (!ready) Prepare();
        var vehicle = VehicleController.current;
        if (vehicle.Driver != driver) vehicle.Driver = driver;
        if (gc.complete.ActiveSelf || gc.GameOverPanel.ActiveSelf) return;

        if (gc.NoFuelpnl.ActiveSelf && vehicle.tankFuel <= 0f && Waited())
        {
            Press(refillButton, gc.watchad);
            Refills++;
        }

        var frozen = Route.ActiveBus.GetRequired<RigidBody>().isKinematic;
        var panelOn = gc.fuelPanal.ActiveSelf;
        if (panelOn && !panelWasOn) boughtThisVisit = false;
        panelWasOn = panelOn;
        if (panelOn)
        {
            // The station holds the bus until something is bought; a purchase hands it back, paid or not.
            if (frozen && !boughtThisVisit)
            {
                if (Waited())
                {
                    if (buysFuel)
                    {
                        var before = Route.Store.TotalEarning;
                        Press(buyButton, BuyDirectly);
                        FuelSpent += before - Route.Store.TotalEarning;
                        FuelPurchases++;
                    }
                    else Press(closeButton, null);
                    boughtThisVisit = true;
                }
                return;
            }
            if (closeButton != null && Waited()) Press(closeButton, null);
        }
        if (frozen)
        {
            // A scripted scene has the bus; plan afresh from wherever it is set down.
            heading = null;
            return;
        }

        var target = ActiveTarget(out var point);
        if (target == null)
        {
            if (heading != null)
            {
                driver.Stop();
                heading = null;
            }
            return;
        }
        if (!vehicle.engineRunning && vehicle.tankFuel > 0f) Press(engineButton, gc.enginestart);
        if (target != heading)
        {
            if (target.GetComponent<StopJudge>() is { } stop && StopApproach(target, stop, vehicle) is { } pullIn) driver.DriveTo(vehicle, pullIn);
            else driver.DriveTo(vehicle, point);
            heading = target;
        }
        else driver.Tick(vehicle, Time.deltaTime);
    }

    private void Prepare()
    {
        ready = true;
        gc = GameController.instance;
        driver.CruiseKmh = cruiseKmh;
        driver.StuckSeconds = stuckSeconds;
        Route.TargetsOf(gc, Route.Store.selectedlevel, targets);
        foreach (var t in targets) volumes.Add(t.GetComponentInChildren<Collider>());
        fines.Collect(Host.World);
        var buttons = new List<Button>();
        foreach (var root in Host.World.Roots) root.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (b.Target == gc && b.MethodName == nameof(GameController.enginestart)) engineButton ??= b;
            if (IsUnder(b, gc.fuelPanal))
            {
                if (b.MethodName == nameof(FuelPumpTrigger.LessHalf)) buyButton ??= b;
                else if (b.GameObject.Name == "Close") closeButton ??= b;
            }
            if (IsUnder(b, gc.NoFuelpnl) && b.MethodName == nameof(GameController.watchad)) refillButton ??= b;
        }
    }

    private static bool IsUnder(Button b, SceneObject panel)
    {
        for (var o = b.GameObject; o != null; o = o.Parent) if (o == panel) return true;
        return false;
    }

    /// <summary>How far out from a stop's strip the bus lines up, metres, and how far before the mark it pulls in.</summary>
    public const float LineUpClear = 1.5f, PullInAt = 1.0f;

    /// <summary>
    /// A stop is pulled into as a bus driver does: lined up in the lane just clear of the strip along the kerb,
    /// slowing, then in towards the kerb as the front door comes up to the mark, so the strip is met there.
    /// </summary>
    private static PullIn? StopApproach(SceneObject target, StopJudge stop, Vehicle vehicle)
    {
        if (target.GetComponent<Collider>() is not { } strip || vehicle.GameObject.GetComponent<Collider>() is not { } box) return null;
        var place = stop.placement;
        // The strip in the stop's own frame (the target lies on the placement): which side the kerb is, and its inner edge.
        var centre = target.TransformPoint(strip.Center);
        var local = Vector3.Transform(centre - place.Position, Quaternion.Inverse(place.Rotation));
        var side = MathF.Sign(local.X);
        var inner = local.X - side * strip.Size.X / 2;
        var lineUp = inner - side * (box.Size.X / 2 + LineUpClear);
        // Already clear of the strip where the bus is set down: no need to swing out.
        if (side * lineUp > 0f) lineUp = 0f;
        // A long bus turns in later: its front swings further in ahead of its middle.
        var length = vehicle.GameObject.GetComponent<BusShape>()?.Length ?? box.Size.Z;
        var turnIn = PullInAt + MathF.Max(0f, length - 14f) * 0.45f;
        var p = new PullIn(place.Position, place.Rotation, lineUp, turnIn, default);
        return p with { Goal = p.At(local.X, turnIn + 6f) };
    }

    private SceneObject? ActiveTarget(out Vector3 point)
    {
        for (var i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if (!t.ActiveInHierarchy) continue;
            var v = volumes[i];
            point = v == null ? t.Position : v.GameObject.TransformPoint(v.Center);
            return t;
        }
        point = default;
        return null;
    }

    // One reaction time per panel action.
    private bool Waited()
    {
        panelTimer += Time.deltaTime;
        if (panelTimer < reaction) return false;
        panelTimer = 0f;
        return true;
    }

    /// <summary>Clicks a button the way a player would, or does its work directly where the scene has no such button.</summary>
    internal static void Press(Button? button, Action? otherwise)
    {
        if (button != null && button.interactable && button.GameObject.ActiveInHierarchy) button.Click();
        else otherwise?.Invoke();
    }

    // A scene without the panel's buttons: the same purchase, on any station behaviour.
    private void BuyDirectly()
    {
        foreach (var pump in Host.World.BehavioursOf<FuelPumpTrigger>())
        {
            pump.LessHalf();
            return;
        }
    }
}
