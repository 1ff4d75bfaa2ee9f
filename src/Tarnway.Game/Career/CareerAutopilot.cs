using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Career;

/// <summary>
/// Plays a career level the way a player does: presses the engine button, drives along the roads to whichever
/// route target is on, buys the cheapest fuel on the station's panel and closes it, and refuels by advert when
/// the tank runs dry. It waits before an armed fine volume (a junction whose light the bus has turned red) until
/// the light turns green again. It never moves the bus itself; it only steers, presses pedals and presses buttons.
/// Used as the desktop's attract mode and by the whole-route tests and the benchmark.
/// </summary>
public sealed class CareerAutopilot : Behaviour, IVehicleDriver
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

    private readonly PathFollower follower = new();
    private readonly List<SceneObject> targets = new();
    private readonly List<Collider?> volumes = new();
    private readonly FineWatch fines = new();
    private readonly List<Vector3> path = new();
    private readonly List<Vector3> shifts = new();
    private GameController gc = null!;
    private SceneObject? heading;
    private Button? engineButton, buyButton, closeButton, refillButton;
    private float panelTimer, stuckTimer;
    private bool ready, panelWasOn, boughtThisVisit, holding;

    /// <summary>Plans a road route between two points: the city map's, unless a test drives on open ground.</summary>
    public Func<Vector3, Vector3, List<Vector3>> Planner { get; set; } = static (from, to) => CityMap.Default.Route(from, to);

    /// <summary>The route target being driven to, or null while waiting for one.</summary>
    public SceneObject? Heading => heading;
    public int FuelPurchases { get; private set; }
    /// <summary>Coins paid for fuel so far.</summary>
    public int FuelSpent { get; private set; }
    public int Refills { get; private set; }
    public int Plans { get; private set; }
    /// <summary>Waiting before an armed fine volume.</summary>
    public bool Holding => holding;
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
        if (vehicle.Driver != this) vehicle.Driver = this;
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
            if (heading != null) StopHere();
            return;
        }
        if (!vehicle.engineRunning && vehicle.tankFuel > 0f) Press(engineButton, gc.enginestart);
        if (target != heading) Plan(target, point, direct: false);
        else if (follower.Arrived) Plan(target, point, direct: true);
        else if (vehicle.engineRunning && vehicle.speed < 1.5f && !holding)
        {
            stuckTimer += Time.deltaTime;
            if (stuckTimer > stuckSeconds) Plan(target, point, direct: false);
        }
        else stuckTimer = 0f;
    }

    /// <summary>The follower's commands, held back before an armed fine volume on the road ahead.</summary>
    public VehicleInput Drive(VehicleController vehicle, float dt)
    {
        var input = follower.Drive(vehicle, dt);
        holding = fines.Ahead(vehicle);
        return holding ? FineWatch.Hold(vehicle, input) : input;
    }

    private void Prepare()
    {
        ready = true;
        gc = GameController.instance;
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

    private void Plan(SceneObject target, Vector3 point, bool direct)
    {
        var from = Route.ActiveBus.Position;
        path.Clear();
        if (direct) path.Add(from);
        else path.AddRange(Planner(from, point));
        path.Add(point);
        var box = Route.ActiveBus.GetComponent<Collider>();
        if (box != null) KeepEndsInLane(path, box.Size.Z / 2, shifts);
        follower.SetPath(path, cruiseKmh);
        heading = target;
        stuckTimer = 0f;
        Plans++;
    }

    /// <summary>
    /// The bus turns about its middle, so on a curve both ends swing outwards by about half its length squared
    /// over twice the radius. Where that is more than the lane leaves, the path moves towards the inside of the
    /// curve, so a long bus's ends stay off the outer kerb of a wide turn.
    /// </summary>
    internal static void KeepEndsInLane(List<Vector3> points, float halfLength, List<Vector3> shifts)
    {
        const float MaxShift = 1.2f;    // more brings the inner side onto the inner kerb
        const float KerbMargin = 1.2f;  // a lane's room between a bus side and the kerb, less a little
        const float TightTurn = 14f;
        shifts.Clear();
        for (var i = 0; i < points.Count; i++)
        {
            if (i == 0 || i == points.Count - 1) { shifts.Add(Vector3.Zero); continue; }
            var a = points[Math.Max(0, i - 2)];
            var b = points[i];
            var c = points[Math.Min(points.Count - 1, i + 2)];
            var ab = Flat(b - a);
            var bc = Flat(c - b);
            var ac = Flat(c - a);
            var denominator = ab.Length() * bc.Length() * ac.Length();
            if (denominator < 1e-3f) { shifts.Add(Vector3.Zero); continue; }
            var cross = ab.X * bc.Y - ab.Y * bc.X;
            var curvature = 2f * cross / denominator;
            // Tight turns swing the ends over the free lane beside; wide ones over the far kerb.
            var radius = 1f / MathF.Max(MathF.Abs(curvature), 1e-4f);
            var swing = halfLength * halfLength / (2f * radius);
            var shift = radius < TightTurn ? 0f : Math.Clamp(swing - KerbMargin, 0f, MaxShift);
            // The inside of the curve: the chord's normal on the side the path bends to.
            var normal = Vector2.Normalize(new Vector2(-ac.Y, ac.X)) * MathF.Sign(cross);
            shifts.Add(new Vector3(normal.X, 0f, normal.Y) * shift);
        }
        // Ease the shift in and out over neighbouring points rather than stepping it.
        for (var i = 1; i < points.Count - 1; i++)
        {
            var sum = Vector3.Zero;
            var n = 0;
            for (var k = Math.Max(1, i - 2); k <= Math.Min(points.Count - 2, i + 2); k++) { sum += shifts[k]; n++; }
            points[i] += sum / n;
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private void StopHere()
    {
        path.Clear();
        follower.SetPath(path, cruiseKmh);
        heading = null;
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
