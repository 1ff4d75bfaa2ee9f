namespace Tarnway.Platform.Vehicles;

/// <summary>Which way the indicator stalk is set.</summary>
public enum Indicator { Off, Left, Right }

/// <summary>
/// The driver's switches on a vehicle, on its root object: the indicators and the hazard lights (blinking at
/// the legal rate), the horn, the headlights (on by themselves after dark and in the rain, or set by hand) and,
/// on a long bus, the swept-path guide. The player works them through their actions (<see cref="InputAction.IndicateLeft"/> and on) while the vehicle is the
/// one being driven and nobody else drives it; an automated driver sets them itself. An indicator cancels itself
/// once the turn it showed is made and the wheel has come back, as a real stalk does.
/// </summary>
public sealed class VehicleSignals : Behaviour
{
    /// <summary>Flashes a second.</summary>
    public const float BlinkHz = 1.5f;
    /// <summary>Heading change, radians, after which a returning wheel cancels the indicator.</summary>
    public const float CancelTurn = 0.7f;

    private Vehicle? vehicle;
    private Indicator indicator;
    private float turnedSince;
    private float lastYaw;
    private bool? headlightsByHand;

    /// <summary>The indicator stalk; setting it by hand starts a fresh turn for the self-cancelling.</summary>
    public Indicator Indicator
    {
        get => indicator;
        set
        {
            if (indicator == value) return;
            indicator = value;
            turnedSince = 0f;
            if (value != Indicator.Off) IndicatorSwitches++;
        }
    }

    /// <summary>A driver who means to turn the same way again holds the stalk: its self-cancelling starts over.</summary>
    public void HoldForNextTurn() => turnedSince = 0f;

    /// <summary>Counts the times an indicator was switched on (for whatever listens for its click).</summary>
    public int IndicatorSwitches { get; private set; }

    public bool Hazards { get; set; }

    /// <summary>The horn sounds while this is on.</summary>
    public bool Horn { get; set; }

    /// <summary>The headlights as set by hand, or null to let them come on by themselves.</summary>
    public bool? HeadlightsByHand
    {
        get => headlightsByHand;
        set => headlightsByHand = value;
    }

    /// <summary>It is dark or raining where the vehicle drives (no sun in the scene, or rain on the view).</summary>
    public bool Dark { get; private set; }

    /// <summary>The headlights are lit.</summary>
    public bool Headlights => headlightsByHand ?? Dark;

    /// <summary>The vehicle is long enough for the swept-path guide to be offered.</summary>
    public bool GuideOffered { get; set; }

    /// <summary>The swept-path guide is switched on (it shows only where it is offered).</summary>
    public bool SweptPathGuide { get; set; }

    /// <summary>The blinking lamps are lit in this instant of their cycle.</summary>
    public bool BlinkOn { get; private set; }

    /// <summary>The left indicators are lit now (the stalk or the hazards, in the lit half of the cycle).</summary>
    public bool LeftLit => BlinkOn && (Hazards || indicator == Indicator.Left);

    public bool RightLit => BlinkOn && (Hazards || indicator == Indicator.Right);

    /// <summary>The indicator the driver shows for a turn (not the hazards, which say nothing about a way).</summary>
    public Indicator Showing => Hazards ? Indicator.Off : indicator;

    public override void onCreate()
    {
        vehicle = GameObject.GetComponent<Vehicle>();
        lastYaw = GameObject.Yaw;
    }

    public override void onTick()
    {
        var player = vehicle is VehicleController v && v.Driver == null && ReferenceEquals(VehicleController.CurrentOrNull, v);
        if (player) ReadKeys(Host.Input);
        else if (vehicle is VehicleController && !ReferenceEquals(VehicleController.CurrentOrNull, vehicle)) Horn = false;
        Dark = !SunUp(Host.World) || Raining(Host.World);
        BlinkOn = (Time.time * BlinkHz) % 1.0 < 0.5;
        SelfCancel();
    }

    private void ReadKeys(InputState input)
    {
        if (input.Pressed(InputAction.IndicateLeft)) Indicator = indicator == Indicator.Left ? Indicator.Off : Indicator.Left;
        if (input.Pressed(InputAction.IndicateRight)) Indicator = indicator == Indicator.Right ? Indicator.Off : Indicator.Right;
        if (input.Pressed(InputAction.Hazards)) Hazards = !Hazards;
        if (input.Pressed(InputAction.Headlights)) headlightsByHand = !Headlights;
        if (input.Pressed(InputAction.SweptPathGuide) && GuideOffered) SweptPathGuide = !SweptPathGuide;
        Horn = input.Held(InputAction.Horn);
    }

    /// <summary>Once the vehicle has swung the indicated way far enough and the wheel is nearly straight again, the stalk drops.</summary>
    private void SelfCancel()
    {
        var yaw = GameObject.Yaw;
        var turned = Headings.Wrap(yaw - lastYaw);
        lastYaw = yaw;
        if (indicator == Indicator.Off || vehicle == null) return;
        // A positive heading change turns left.
        turnedSince += indicator == Indicator.Left ? turned : -turned;
        if (turnedSince > CancelTurn && MathF.Abs(vehicle.SteerPosition) < 0.1f) Indicator = Indicator.Off;
    }

    private static bool SunUp(World world)
    {
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Enabled && !l.GameObject.IsDestroyed && l.GameObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    private static bool Raining(World world) =>
        world.ActiveCamera?.GameObject.GetComponent<AtmosphericRainFilter>() is { Enabled: true };
}
