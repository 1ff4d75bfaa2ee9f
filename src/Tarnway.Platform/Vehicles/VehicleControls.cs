namespace Tarnway.Platform.Vehicles;

/// <summary>The on-screen control scheme used when the controller type is mobile.</summary>
public enum ControlMode { SteeringWheel, Buttons, Tilt }

/// <summary>Keyboard shows no on-screen steering; mobile shows the controls of the chosen <see cref="ControlMode"/>.</summary>
public enum ControllerType { Keyboard, Mobile }

/// <summary>
/// The player's choice of driving controls. It belongs to the running game (one per host), outlives scene loads
/// and is never stored. The on-screen controls also post their input here for the current vehicle.
/// </summary>
public sealed class VehicleControls
{
    private ControllerType type = ControllerType.Mobile;
    private ControlMode mode = ControlMode.SteeringWheel;
    private VehicleInput screenInput;
    private long screenFrame = -10;

    /// <summary>The settings of the running game; a new host starts from the defaults.</summary>
    public static VehicleControls Settings => HostLocal<VehicleControls>.Value ??= new VehicleControls();

    public ControllerType controllerType
    {
        get => type;
        set { if (type != value) { type = value; Version++; } }
    }

    public ControlMode controlMode
    {
        get => mode;
        set { if (mode != value) { mode = value; Version++; } }
    }

    /// <summary>Bumped on every change, so the on-screen controls know when to swap.</summary>
    public int Version { get; private set; }

    public void SelectControllerType(ControllerType value) => controllerType = value;

    public void SelectControlMode(ControlMode value) => controlMode = value;

    /// <summary>What the driving screen's scheme buttons do: mobile controls with the given scheme.</summary>
    public void SelectMobile(ControlMode value)
    {
        controllerType = ControllerType.Mobile;
        controlMode = value;
    }

    /// <summary>The on-screen controls' input for this frame (they post it from their tick).</summary>
    public void PostScreenInput(in VehicleInput input, long frame)
    {
        screenInput = input;
        screenFrame = frame;
    }

    /// <summary>The on-screen input if it was posted in the given frame or the one before (hidden controls go stale).</summary>
    public bool TryGetScreenInput(long frame, out VehicleInput input)
    {
        input = screenInput;
        return frame - screenFrame <= 1;
    }
}
