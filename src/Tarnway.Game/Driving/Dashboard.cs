/*
 * Poses the needles, steering wheel and lamps of one bus's cockpit from its VehicleController and
 * VehicleSignals. onCreate finds both on its own object and wraps the lamps and gear labels in
 * Glow, so parts and doorLeaves must be set before it runs. Each onTick reads the vehicle afresh;
 * only the lit gear is remembered from one tick to the next.
 */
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
    private readonly Dictionary<string, Glow> gears = new(StringComparer.Ordinal);
    private VehicleController vehicle = null!;
    private VehicleSignals signals = null!;
    /// <summary>
    /// Null until a first label matches; after that, the one gear lamp to put out when the gear
    /// changes.
    /// </summary>
    private Glow? shownGear;
    private Glow left = null!, right = null!, headlights = null!, hazards = null!, handbrake = null!, guide = null!, doorLamp = null!;

    public CockpitParts parts = null!;
    /// <summary>The bus's door leaves, for the doors lamp.</summary>
    public IReadOnlyList<BusDoor> doorLeaves = Array.Empty<BusDoor>();

    public override void onCreate()
    {
        vehicle = GameObject.GetRequired<VehicleController>();
        signals = GameObject.GetRequired<VehicleSignals>();
        foreach (var d in doorLeaves) doors.Add(d.Behaviour);
        var l = parts.Lamps;
        (left, right, headlights, hazards, handbrake, guide, doorLamp) =
            (new Glow(l.Left), new Glow(l.Right), new Glow(l.Headlights), new Glow(l.Hazards), new Glow(l.Handbrake), new Glow(l.Guide), new Glow(l.Doors));
        foreach (var (label, o) in parts.GearLabels) gears[label] = new Glow(o);
    }

    /// <summary>Which gear the display shows and which tell-tales are lit, for tests.</summary>
    public string? GearShown { get; private set; }
    public bool LeftLit => left.Lit;
    public bool RightLit => right.Lit;
    public bool HeadlightsLit => headlights.Lit;
    public bool DoorsLit => doorLamp.Lit;
    public bool GuideLit => guide.Lit;

    public override void onTick()
    {
        // While the cockpit is hidden, GearShown and the Lit properties keep their last values.
        if (!parts.Root.ActiveInHierarchy) return;
        // Needles take a fraction of full scale: 30 in a tank of 120 gives 0.25.
        parts.SpeedNeedle.LocalRotation = CockpitParts.Needle(parts.DialTilt, vehicle.speed / CockpitParts.SpeedScale);
        parts.RevNeedle.LocalRotation = CockpitParts.Needle(parts.DialTilt, vehicle.EngineRpm / CockpitParts.RevScale);
        parts.FuelNeedle.LocalRotation = CockpitParts.Needle(parts.DialTilt, vehicle.tankFuel / vehicle.TankCapacity);
        parts.Wheel.LocalRotation = CockpitParts.Steering(parts.WheelTilt, vehicle.SteerPosition);
        ShowGear(GearLabel());
        left.Set(signals.LeftLit);
        right.Set(signals.RightLit);
        // Follows the switch alone, whereas the headlamps in BusLamps also need EngineOn.
        headlights.Set(signals.Headlights);
        hazards.Set(signals.Hazards && signals.BlinkOn);
        handbrake.Set(vehicle.LastInput.Handbrake);
        guide.Set(signals is { GuideOffered: true, SweptPathGuide: true });
        doorLamp.Set(DoorsOpen());
    }

    /// <summary>
    /// A stopped engine reads N whatever the gear. Otherwise -1 gives R, 0 gives D1 and 8 gives D6.
    /// </summary>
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
        // A label without a lamp leaves the previous gear lit and GearShown unchanged.
        if (!gears.TryGetValue(label, out var glow) || glow == shownGear) return;
        shownGear?.Set(false);
        glow.Set(true);
        shownGear = glow;
        GearShown = label;
    }

    private bool DoorsOpen()
    {
        // One leaf at 0.03 lights the lamp; exactly 0.02 still counts as shut.
        for (var i = 0; i < doors.Count; i++) if (doors[i].Progress > 0.02f) return true;
        return false;
    }

}
