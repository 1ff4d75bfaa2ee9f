using Tarnway.Game.Scenes.Buses;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Driving;

/// <summary>
/// Works the cockpit's instruments while the cockpit is shown: the speedometer, rev counter and fuel needles,
/// the gear display, the tell-tales (indicators, headlights, doors, hazards, handbrake, swept-path guide) and
/// the steering wheel, which turns with the front wheels.
/// </summary>
public sealed class Dashboard : Behaviour
{
    private readonly List<DoorLeaf> doors = new();
    private VehicleController vehicle = null!;
    private VehicleSignals signals = null!;
    private SceneObject? shownGear;

    public CockpitParts parts = null!;
    /// <summary>The bus's door leaves, for the doors lamp.</summary>
    public IReadOnlyList<BusDoor> doorLeaves = Array.Empty<BusDoor>();

    public override void onCreate()
    {
        vehicle = GameObject.GetRequired<VehicleController>();
        signals = GameObject.GetRequired<VehicleSignals>();
        foreach (var d in doorLeaves) doors.Add(d.Behaviour);
    }

    public override void onTick()
    {
        if (!parts.Root.ActiveInHierarchy) return;
        parts.SpeedNeedle.LocalRotation = CockpitParts.Needle(parts.DialTilt, vehicle.speed / CockpitParts.SpeedScale);
        parts.RevNeedle.LocalRotation = CockpitParts.Needle(parts.DialTilt, vehicle.EngineRpm / CockpitParts.RevScale);
        parts.FuelNeedle.LocalRotation = CockpitParts.Needle(parts.DialTilt, vehicle.tankFuel / vehicle.TankCapacity);
        parts.Wheel.LocalRotation = CockpitParts.Steering(parts.WheelTilt, vehicle.SteerPosition);
        ShowGear(GearLabel());
        var l = parts.Lamps;
        Set(l.Left, signals.LeftLit);
        Set(l.Right, signals.RightLit);
        Set(l.Headlights, signals.Headlights);
        Set(l.Hazards, signals.Hazards && signals.BlinkOn);
        Set(l.Handbrake, vehicle.LastInput.Handbrake);
        Set(l.Guide, signals is { GuideOffered: true, SweptPathGuide: true });
        Set(l.Doors, DoorsOpen());
    }

    private string GearLabel()
    {
        if (!vehicle.engineRunning) return "N";
        return vehicle.Gear switch
        {
            < 0 => "R",
            var g => "D" + Math.Clamp(g, 1, 6).ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }

    private void ShowGear(string label)
    {
        if (!parts.GearLabels.TryGetValue(label, out var o) || o == shownGear) return;
        shownGear?.SetActive(false);
        o.SetActive(true);
        shownGear = o;
    }

    private bool DoorsOpen()
    {
        for (var i = 0; i < doors.Count; i++) if (doors[i].Progress > 0.02f) return true;
        return false;
    }

    private static void Set(SceneObject lamp, bool on)
    {
        if (lamp.ActiveSelf != on) lamp.SetActive(on);
    }
}
