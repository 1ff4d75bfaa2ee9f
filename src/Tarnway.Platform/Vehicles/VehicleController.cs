namespace Tarnway.Platform.Vehicles;

/// <summary>
/// The vehicle the player drives, on each bus: an engine that is started and stopped, a fuel tank it burns while
/// the engine runs (frozen or not), and the player's controls when no <see cref="Vehicle.Driver"/> is set. The one
/// created last becomes <see cref="current"/>, which the driving screen, the refills and the engine sound follow.
/// </summary>
public sealed class VehicleController : Vehicle
{
    /// <summary>The vehicle the player drives: the one created last (when its bus was first switched on).</summary>
    public static VehicleController current =>
        HostLocal<VehicleController>.Value ?? throw new InvalidOperationException("no vehicle has been switched on yet");

    /// <summary>The current vehicle, or null when none is live (menus, the desktop's engine sound).</summary>
    public static VehicleController? CurrentOrNull => HostLocal<VehicleController>.Value is { IsDestroyed: false } v ? v : null;

    /// <summary>Engine on. Set directly by the game; with an empty tank it cannot drive.</summary>
    public bool engineRunning;

    /// <summary>
    /// Fuel in the tank, in units (a full tank is <see cref="TankCapacity"/>). Written as given, never clamped:
    /// purchases may fill it beyond capacity. When it runs dry it is exactly 0 and the engine stops.
    /// </summary>
    public float tankFuel;

    /// <summary>Units in a full tank; the tank is filled to this when the vehicle is created.</summary>
    public float TankCapacity { get; set; } = 100f;
    /// <summary>Units a second burnt while the engine runs.</summary>
    public float IdleFuelPerSecond { get; set; } = 0.12f;
    /// <summary>Extra units a second at the engine's full power (scaled by the share of it the drive uses).</summary>
    public float ThrottleFuelPerSecond { get; set; } = 0.5f;
    /// <summary>Running the engine burns fuel; when false the tank never drains (a mode without fuel stations).</summary>
    public bool BurnsFuel { get; set; } = true;
    /// <summary>The engine is running from the moment the vehicle is created (a mode without an engine card).</summary>
    public bool EngineOnAtCreate { get; set; }

    public override bool EngineOn => engineRunning;

    private ControlTravel travel;

    protected override bool CanDrive => engineRunning && tankFuel > 0f;

    public override void onCreate()
    {
        HostLocal<VehicleController>.Value = this;
        tankFuel = TankCapacity;
        if (EngineOnAtCreate) engineRunning = true;
        base.onCreate();
    }

    /// <summary>Starts a stopped engine (not with an empty tank) or stops a running one.</summary>
    public void StartStopEngine()
    {
        if (engineRunning) engineRunning = false;
        else if (tankFuel > 0f) engineRunning = true;
    }

    protected override float SteerRateScale => Driver == null ? VehicleControls.Settings.SteeringSensitivity : 1f;

    protected override VehicleInput ReadInput(float dt)
    {
        if (Driver != null) return Driver.Drive(this, dt);
        if (!ReferenceEquals(HostLocal<VehicleController>.Value, this)) return default;
        return PlayerControls.Read(Host.Input, VehicleControls.Settings, Time.frameCount, ref travel, ForwardSpeed, Gear < 0, dt);
    }

    protected override void BeforeMove(float dt)
    {
        if (!engineRunning || !BurnsFuel) return;
        if (tankFuel <= 0f)
        {
            engineRunning = false;
            return;
        }
        tankFuel -= (IdleFuelPerSecond + ThrottleFuelPerSecond * PowerShare) * dt;
        if (tankFuel <= 0f)
        {
            tankFuel = 0f;
            engineRunning = false;
        }
    }
}
