using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Driving;

/// <summary>
/// Lights a bus's lamps from its switches and pedals: headlamps and tail lamps with the headlights, the brake
/// lamps while the brakes bite, the indicators with their blink. A lamp object is switched only when it changes.
/// </summary>
public sealed class BusLamps : Behaviour
{
    private readonly List<SceneObject> head = new(), tail = new(), brake = new(), left = new(), right = new();
    private Vehicle vehicle = null!;
    private VehicleSignals signals = null!;

    /// <summary>The "Lamps" groups of the bus's sections.</summary>
    public IReadOnlyList<SceneObject> groups = Array.Empty<SceneObject>();

    public override void onCreate()
    {
        vehicle = GameObject.GetRequired<VehicleController>();
        signals = GameObject.GetRequired<VehicleSignals>();
        foreach (var g in groups)
        {
            Add(g, "Headlamps", head);
            Add(g, "TailLamps", tail);
            Add(g, "BrakeLamps", brake);
            Add(g, "IndicatorLeft", left);
            Add(g, "IndicatorRight", right);
        }
    }

    public override void onTick()
    {
        var lights = signals.Headlights && vehicle.EngineOn;
        Set(head, lights);
        Set(tail, lights);
        Set(brake, vehicle.BrakeEffort > 0.05f || vehicle.LastInput.Handbrake && vehicle.speed > 1f);
        Set(left, signals.LeftLit);
        Set(right, signals.RightLit);
    }

    private static void Add(SceneObject group, string name, List<SceneObject> into)
    {
        if (group.FindChild(name) is { } lamp) into.Add(lamp);
    }

    private static void Set(List<SceneObject> lamps, bool on)
    {
        for (var i = 0; i < lamps.Count; i++) if (lamps[i].ActiveSelf != on) lamps[i].SetActive(on);
    }
}
