using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Free;

/// <summary>
/// Drives a free level the way a player does: presses the big Start engine button, follows the roads to the
/// finish gate, waits at a red light until it turns green, and refuels by advert if the tank runs dry. It only
/// steers, presses pedals and presses buttons.
/// Used by the desktop's attract mode and the whole-level tests.
/// </summary>
public sealed class FreeAutopilot : Behaviour
{
    public const string SceneName = FreeMode.SceneName;

    /// <summary>Cruising speed in km/h.</summary>
    public float cruiseKmh = 42f;
    /// <summary>Seconds at a standstill with the engine running before the route is planned again.</summary>
    public float stuckSeconds = 4f;

    private readonly RoadDriver driver = new();
    private readonly FineWatch fines = new();
    private FreeMode fm = null!;
    private Collider? finish;
    private Vector3 goal;
    private Button? startButton, engineButton, refillButton;
    private bool ready;

    public FreeAutopilot() => driver.Limits.Add(fines);

    public bool Finished => ready && fm.complete.ActiveSelf;
    public bool TimeUp => ready && fm.GameOverPanel.ActiveSelf;
    public int Plans => driver.Plans;
    public int Refills { get; private set; }

    /// <summary>Waiting before an armed fine volume.</summary>
    public bool Holding => driver.Holding;

    /// <summary>Adds a driver to the running free-driving scene.</summary>
    public static FreeAutopilot AttachTo(World world) => CareerAutopilot.Attach(world, new FreeAutopilot());

    /// <summary>From now on every free-driving scene the host loads gets a driver.</summary>
    public static void FollowLoads(GameHost host) => CareerAutopilot.FollowLoads(host, SceneName, AttachTo);

    public override void onTick()
    {
        if (!ready) Prepare();
        var vehicle = VehicleController.current;
        if (vehicle.Driver != driver) vehicle.Driver = driver;
        if (fm.complete.ActiveSelf || fm.GameOverPanel.ActiveSelf || finish == null || !finish.GameObject.ActiveInHierarchy) return;
        if (fm.NoFuelpnl.ActiveSelf && vehicle.tankFuel <= 0f)
        {
            CareerAutopilot.Press(refillButton, fm.watchad);
            Refills++;
        }
        if (!fm.driveCanvas.ActiveSelf) CareerAutopilot.Press(startButton, fm.starteng);
        else if (!vehicle.engineRunning && vehicle.tankFuel > 0f) CareerAutopilot.Press(engineButton, fm.enginestart);

        if (!driver.HasGoal) driver.DriveTo(vehicle, goal);
        else driver.Tick(vehicle, Time.deltaTime);
    }

    private void Prepare()
    {
        ready = true;
        fm = FreeMode.instance;
        driver.CruiseKmh = cruiseKmh;
        driver.StuckSeconds = stuckSeconds;
        fines.Collect(Host.World);
        foreach (var f in Host.World.BehavioursOf<FinishFreeMode>())
        {
            if (f.GameObject.ActiveInHierarchy) finish = f.GameObject.GetComponent<Collider>();
        }
        if (finish != null) goal = finish.GameObject.TransformPoint(finish.Center);
        var buttons = new List<Button>();
        foreach (var root in Host.World.Roots) root.GetComponentsInChildren(buttons);
        foreach (var b in buttons)
        {
            if (b.Target != fm) continue;
            if (b.MethodName == nameof(FreeMode.starteng)) startButton ??= b;
            if (b.MethodName == nameof(FreeMode.enginestart)) engineButton ??= b;
            if (b.MethodName == nameof(FreeMode.watchad)) refillButton ??= b;
        }
    }
}
