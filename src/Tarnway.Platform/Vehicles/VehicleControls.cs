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

    /// <summary>Gentlest and sharpest <see cref="SteeringSensitivity"/>.</summary>
    public const float MinSensitivity = 0.5f, MaxSensitivity = 1.5f;

    private float sensitivity = 1f;

    /// <summary>
    /// How sharply the player's steering answers: the wheels turn this much faster towards the input, and a stick
    /// part-way over asks for more (above 1) or less (below 1) lock. 1 drives as the bus is built; the game sets it
    /// from the player's settings.
    /// </summary>
    public float SteeringSensitivity
    {
        get => sensitivity;
        set => sensitivity = Math.Clamp(value, MinSensitivity, MaxSensitivity);
    }

    /// <summary>The player's steering input (-1..1) shaped by <see cref="SteeringSensitivity"/>; full lock stays full lock.</summary>
    public float SteeringResponse(float steer)
    {
        steer = Math.Clamp(steer, -1f, 1f);
        if (sensitivity == 1f || steer == 0f) return steer;
        return MathF.CopySign(MathF.Pow(MathF.Abs(steer), 1f / sensitivity), steer);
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
