using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Driving;

/// <summary>
/// Lights a bus's lamps from its switches and pedals: headlamps and tail lamps with the headlights, the brake
/// lamps while the brakes bite, the indicators with their blink. The lamps glow and go dark without being
/// switched on and off (<see cref="Glow"/>).
/// </summary>
public sealed class BusLamps : Behaviour
{
    private readonly List<Glow> head = new(), tail = new(), brake = new(), left = new(), right = new();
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

    private static void Add(SceneObject group, string name, List<Glow> into)
    {
        if (group.FindChild(name) is { } lamp) into.Add(new Glow(lamp));
    }

    private static void Set(List<Glow> lamps, bool on)
    {
        for (var i = 0; i < lamps.Count; i++) lamps[i].Set(on);
    }

    /// <summary>Whether the lamps of a kind are lit now (the first of them), for tests and the renderer's checks.</summary>
    public bool Lit(string kind) => kind switch
    {
        "Headlamps" => head.Count > 0 && head[0].Lit,
        "TailLamps" => tail.Count > 0 && tail[0].Lit,
        "BrakeLamps" => brake.Count > 0 && brake[0].Lit,
        "IndicatorLeft" => left.Count > 0 && left[0].Lit,
        "IndicatorRight" => right.Count > 0 && right[0].Lit,
        _ => false,
    };
}
