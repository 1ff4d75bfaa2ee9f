using System.Numerics;

namespace Tarnway.Platform.Vehicles;

/// <summary>
/// Driving for a road vehicle, on its root object next to its <see cref="RigidBody"/> and collider. Each physics
/// step it turns the input (see <see cref="ReadInput"/>) into a forward speed and a turning rate and hands them to
/// the body; the physics world moves it and pushes it out of buildings and kerbs. The vehicle has weight: an
/// engine with a torque curve behind an automatic gearbox (<see cref="Powertrain"/>), air brakes that take a
/// moment to build, drag and rolling resistance, steering with a real lock that gets gentler with speed, turning
/// about its rear axle, and a body that rolls and pitches on its springs with the forces. An articulated vehicle
/// drags its <see cref="Trailer"/> along. What a vehicle burns and who may drive it is the business of the kind:
/// the player's <see cref="VehicleController"/> or a <see cref="CarMover"/> in the traffic.
/// </summary>
public abstract class Vehicle : Behaviour, IPhysicsStep
{
    private const float KmhPerMs = 3.6f;
    private const float Standstill = 0.3f;   // m/s under which the vehicle counts as stopped
    private const float Gravity = 9.81f;
    private const float AirDensity = 1.2f;
    private const float MaxRoll = 0.07f, MaxPitch = 0.04f;

    private readonly Powertrain powertrain = new();
    private RigidBody? body;
    private SceneObject? visualBody;
    private Trailer? trailer;
    private float forwardSpeed;
    private float steer;
    private float brakeEffort;
    private bool reverse;
    private float reverseHold;
    private bool brakingToStop;
    private Vector3 lastVelocity;
    private Vector3 lastForward = Vector3.UnitZ;
    private float roll, rollRate, pitch, pitchRate, shownRoll = float.NaN, shownPitch = float.NaN;
    private bool wasFrozen;
    private int movedVersion = -1;

    /// <summary>Speed in km/h, always positive (forwards or backwards).</summary>
    public float speed { get; private set; }

    /// <summary>Signed speed along the heading, m/s (negative when reversing).</summary>
    public float ForwardSpeed => forwardSpeed;

    /// <summary>Accelerator actually applied this step, 0..1 (0 while the engine is off); drives the engine sound.</summary>
    public float Throttle { get; private set; }

    /// <summary>Smoothed steering position, -1..1.</summary>
    public float SteerPosition => steer;

    /// <summary>Angle of the front wheels this step, radians (positive to the right).</summary>
    public float WheelAngle => steer * LockAngle(MathF.Abs(forwardSpeed));

    /// <summary>How hard the brakes bite, 0..1: the pedal, as the air pressure has built up behind it.</summary>
    public float BrakeEffort => brakeEffort;

    /// <summary>The commands used in the last physics step.</summary>
    public VehicleInput LastInput { get; private set; }

    /// <summary>Drives this vehicle instead of the player when set (autopilot, traffic, tests).</summary>
    public IVehicleDriver? Driver { get; set; }

    /// <summary>The engine is running: the pedals move the vehicle and idling brakes it.</summary>
    public abstract bool EngineOn { get; }

    /// <summary>The engine and gearbox.</summary>
    public Powertrain Powertrain => powertrain;

    /// <summary>Engine speed, rpm.</summary>
    public float EngineRpm => powertrain.Rpm;

    /// <summary>The gear engaged: 1 and up in drive, -1 in reverse.</summary>
    public int Gear => reverse ? -1 : powertrain.Gear;

    /// <summary>Acceleration along the heading in the last step, m/s² (a push from a wall counts).</summary>
    public float LongitudinalAcceleration { get; private set; }

    /// <summary>Share of the engine's power the drive used in the last step, 0..1: what it burns fuel for.</summary>
    public float PowerShare { get; private set; }

    /// <summary>Sideways acceleration in the last step, m/s², positive towards the vehicle's left.</summary>
    public float LateralAcceleration { get; private set; }

    /// <summary>Turning rate in the last step, radians a second, positive to the left.</summary>
    public float YawRate { get; private set; }

    /// <summary>
    /// Counts the breaks in the vehicle's motion that no driving made: being placed somewhere, frozen or released.
    /// Whatever judges the driving starts afresh when it moves on.
    /// </summary>
    public int Interruptions { get; private set; }

    /// <summary>The articulated rear section, if the vehicle has one.</summary>
    public Trailer? Trailer => trailer;

    // ---- stats (set by the scene) ----

    /// <summary>Top speed on a flat road, km/h: the gearing is made for it, and a limiter holds it there.</summary>
    public float MaxSpeedKmh { get => maxSpeedKmh; set { maxSpeedKmh = value; powertrain.Version++; } }
    private float maxSpeedKmh = 90f;

    /// <summary>
    /// Acceleration from rest at full throttle on the flat, m/s²: the most the drive gives in the low gears (a bus
    /// gearbox eases a heavy bus away); it falls off as the gears go up and the engine's power runs out.
    /// </summary>
    public float Acceleration { get => acceleration; set { acceleration = value; powertrain.Version++; } }
    private float acceleration = 2.6f;

    /// <summary>The engine's peak power per kilogram of the vehicle, W/kg.</summary>
    public float PowerPerKg { get => powerPerKg; set { powerPerKg = value; powertrain.Version++; } }
    private float powerPerKg = 15f;

    /// <summary>Mass with a normal load, kg.</summary>
    public float Mass { get; set; } = 12000f;

    /// <summary>Deceleration at full brake once the pressure has built, m/s².</summary>
    public float BrakeDeceleration { get; set; } = 4.5f;
    /// <summary>Seconds the brakes take to reach full force from a standing pedal (air brakes build pressure).</summary>
    public float BrakeLag { get; set; } = 0.3f;
    public float ReverseMaxKmh { get; set; } = 18f;
    /// <summary>Acceleration backwards at full pedal, m/s².</summary>
    public float ReverseAcceleration { get; set; } = 1.6f;
    /// <summary>Seconds the brake pedal is held at a standstill before reverse is engaged.</summary>
    public float ReverseDelay { get; set; } = 0.35f;
    /// <summary>How fast the wheels follow the steering input, in full-lock travels a second.</summary>
    public float SteerRate { get; set; } = 2.4f;
    /// <summary>Sideways acceleration the tyres hold before the turn widens, m/s²: limits turning at speed.</summary>
    public float Grip { get; set; } = 4.5f;
    /// <summary>Distance between the front axle and the rear (driven) axle, metres; with <see cref="MaxSteerAngle"/> it sets the turning circle.</summary>
    public float Wheelbase { get; set; } = 5.9f;
    /// <summary>Where the rear axle is along the vehicle, metres ahead of its origin (negative behind): the vehicle turns about it.</summary>
    public float RearAxle { get; set; }
    /// <summary>Front wheel lock in degrees at walking pace.</summary>
    public float MaxSteerAngle { get; set; } = 40f;
    /// <summary>Speed (m/s) at which the wheel lock has fallen to half: steering gets gentler with speed.</summary>
    public float SteerFalloffSpeed { get; set; } = 18f;
    /// <summary>Rolling resistance coefficient of the tyres (and the drive line's own drag).</summary>
    public float RollingResistance { get => rollingResistance; set { rollingResistance = value; powertrain.Version++; } }
    private float rollingResistance = 0.02f;
    /// <summary>Drag coefficient times frontal area, m².</summary>
    public float DragArea { get; set; } = 5.5f;
    /// <summary>Deceleration in drive with the engine running and off the accelerator (engine braking and the retarder), m/s².</summary>
    public float EngineBraking { get; set; } = 0.5f;
    /// <summary>The throttle by which the engine braking has gone: a light foot holds the speed rather than snatching.</summary>
    public const float EngineDragFade = 0.1f;
    public float HandbrakeDeceleration { get; set; } = 8f;
    /// <summary>Body roll per m/s² of sideways acceleration, radians; 0 keeps the body upright.</summary>
    public float BodyRoll { get; set; } = 0.008f;
    /// <summary>Body pitch per m/s² of acceleration along the vehicle, radians.</summary>
    public float BodyPitch { get; set; } = 0.006f;
    /// <summary>How fast the body swings on its springs, Hz, and how quickly the swing dies away (0..1 of critical).</summary>
    public float BodyFrequency { get; set; } = 1.1f;
    public float BodyDamping { get; set; } = 0.45f;

    /// <summary>The middle of the rear axle on the ground: the point the vehicle turns about, which follows a path without sliding off it.</summary>
    public Vector3 RearAxlePosition
    {
        get
        {
            var p = GameObject.TransformPoint(new Vector3(0f, 0f, RearAxle));
            return new Vector3(p.X, 0f, p.Z);
        }
    }

    /// <summary>Radius of the tightest turn at walking pace, metres, at the rear axle.</summary>
    public float MinTurnRadius => Wheelbase / MathF.Tan(MaxSteerAngle * (MathF.PI / 180f));

    /// <summary>The body's roll and pitch now, radians.</summary>
    public float Roll => roll;
    public float Pitch => pitch;

    /// <summary>This step's commands: the driver's, the player's, or none.</summary>
    protected abstract VehicleInput ReadInput(float dt);

    /// <summary>True when the pedals can drive the vehicle this step (the engine on, and whatever else the kind needs).</summary>
    protected virtual bool CanDrive => EngineOn;

    /// <summary>How much faster than <see cref="SteerRate"/> the wheels follow this step's input (the player's sensitivity).</summary>
    protected virtual float SteerRateScale => 1f;

    /// <summary>Runs each step after the commands are read and before the vehicle moves (the bus burns its fuel here).</summary>
    protected virtual void BeforeMove(float dt) { }

    /// <summary>
    /// The vehicle moves its own object when it has no body (it then collides with nothing) or a kinematic one
    /// (it is then a moving solid: bodies that run into it are stopped, and it is never pushed); otherwise it
    /// stands still until it has a body.
    /// </summary>
    protected virtual bool MovesWithoutBody => false;

    public override void onCreate()
    {
        body = GameObject.GetComponent<RigidBody>();
        visualBody = GameObject.FindChild("Body");
        trailer = GameObject.GetComponentInChildren<Trailer>();
    }

    /// <summary>Puts the vehicle at rest with its wheel straight, as if it had just been placed (a car of the traffic taken out of its pool).</summary>
    public void Halt()
    {
        forwardSpeed = 0f;
        speed = 0f;
        steer = 0f;
        Throttle = 0f;
        lastVelocity = Vector3.Zero;
        LastInput = default;
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = 0f;
        }
    }

    /// <summary>Steering input that makes the vehicle follow a curve (1/m, positive to the right) at its current speed.</summary>
    public float SteerForCurvature(float curvature)
    {
        var angle = MathF.Atan(curvature * Wheelbase);
        var lockAngle = LockAngle(MathF.Abs(forwardSpeed));
        return Math.Clamp(angle / lockAngle, -1f, 1f);
    }

    /// <summary>
    /// The pedals that give an acceleration along the heading at the current speed, m/s² (negative to slow
    /// down): the accelerator against what the engine can pull here, or the brake against what the brakes
    /// stop with, each past what rolling, the air and engine braking already do. For the automated drivers,
    /// which think in accelerations, as a driver does, rather than in pedals.
    /// </summary>
    public VehicleInput PedalsFor(float acceleration, float steer = 0f)
    {
        var v = MathF.Max(forwardSpeed, 0f);
        var resist = Gravity * RollingResistance + 0.5f * AirDensity * DragArea * v * v / MathF.Max(Mass, 1f);
        var engineDrag = EngineOn ? EngineBraking : 0f;
        if (acceleration >= -(resist + engineDrag))
        {
            // What full throttle pulls here: the soft start's cap, or the engine's power where that runs out.
            var pull = MathF.Max(MathF.Min(Acceleration + Gravity * RollingResistance, PowerPerKg * 0.85f / MathF.Max(v, 1f)), 0.1f);
            // A touch of throttle first takes the engine off its drag, then pulls.
            var throttle = (acceleration + resist + engineDrag) / (pull + engineDrag / EngineDragFade);
            if (throttle > EngineDragFade) throttle = (acceleration + resist) / pull;
            return new VehicleInput(Math.Clamp(throttle, 0f, 1f), 0f, steer);
        }
        // Off the accelerator the engine drags too, brake or no brake.
        var brake = Math.Clamp((-acceleration - resist - engineDrag) / MathF.Max(BrakeDeceleration, 0.1f), 0f, 1f);
        return new VehicleInput(0f, brake, steer);
    }

    /// <summary>The front wheels' lock at a speed, radians: the full lock at walking pace, less as the speed rises.</summary>
    public float LockAngle(float absSpeed) =>
        MaxSteerAngle * (MathF.PI / 180f) / (1f + absSpeed / MathF.Max(SteerFalloffSpeed, 0.1f));

    public void PhysicsStep(float dt)
    {
        if (dt <= 0f) return;
        body ??= GameObject.GetComponent<RigidBody>();
        // A kind that moves itself does so without a body, or with a frozen one that makes it solid to others.
        var movesItself = MovesWithoutBody && (body == null || body.isKinematic);
        var frozen = !movesItself && (body == null || body.isKinematic);
        NoticeInterruptions(movesItself, frozen);
        if (!frozen) trailer?.Follow();

        var input = ReadInput(dt);
        LastInput = input;
        Throttle = EngineOn ? Math.Clamp(input.Throttle, 0f, 1f) : 0f;
        BeforeMove(dt);
        var wantSteer = Math.Clamp(input.Steer, -1f, 1f);
        // The wheel comes back to centre quicker than it winds on, as a real one does under caster.
        var unwinding = MathF.Abs(wantSteer) < MathF.Abs(steer) || wantSteer * steer < 0f;
        steer = MoveTowards(steer, wantSteer, SteerRate * SteerRateScale * (unwinding ? 1.6f : 1f) * dt);

        if (frozen)
        {
            // Frozen: it stays where it was put and starts from rest when released.
            forwardSpeed = 0f;
            speed = 0f;
            brakeEffort = 0f;
            reverse = false;
            lastVelocity = Vector3.Zero;
            LongitudinalAcceleration = LateralAcceleration = YawRate = PowerShare = 0f;
            powertrain.Coast(this, EngineOn, 0f, dt);
            Lean(0f, 0f, dt);
            return;
        }

        var before = forwardSpeed;
        // A solid pushed the body back in the last step: keep only the speed it left.
        if (!movesItself && body!.Velocity != lastVelocity) forwardSpeed = Vector3.Dot(body.Velocity, lastForward);

        forwardSpeed = Longitudinal(forwardSpeed, input, dt);
        var yawRate = TurnRate(forwardSpeed);

        var f = GameObject.Forward;
        var forward = new Vector3(f.X, 0f, f.Z);
        var len = forward.Length();
        forward = len > 1e-5f ? forward / len : Vector3.UnitZ;
        // The rear axle does not slide sideways: a point ahead of it swings out towards the inside of the turn.
        var left = new Vector3(forward.Z, 0f, -forward.X);
        var velocity = forward * forwardSpeed + left * (yawRate * -RearAxle);
        if (movesItself) MoveObject(velocity, yawRate, dt);
        else
        {
            body!.Velocity = velocity;
            body.AngularVelocity = yawRate;
        }
        lastVelocity = velocity;
        lastForward = forward;
        speed = MathF.Abs(forwardSpeed) * KmhPerMs;
        YawRate = yawRate;
        LongitudinalAcceleration = (forwardSpeed - before) / dt;
        LateralAcceleration = forwardSpeed * yawRate;
        Lean(LateralAcceleration, LongitudinalAcceleration, dt);
    }

    /// <summary>
    /// A move nobody drove (a placement), a freeze or a release breaks the motion: the rear section is laid
    /// straight again after a placement, and <see cref="Interruptions"/> moves on for whatever judges the driving.
    /// </summary>
    private void NoticeInterruptions(bool movesItself, bool frozen)
    {
        var o = GameObject;
        var expected = body != null && !movesItself ? body.SettledVersion : movedVersion;
        if (o.TransformVersion != expected)
        {
            trailer?.Straighten();
            Interruptions++;
            forwardSpeed = 0f;
            lastVelocity = body?.Velocity ?? Vector3.Zero;
            powertrain.Reset(EngineOn);
            if (body != null) body.SettledVersion = o.TransformVersion;
            movedVersion = o.TransformVersion;
        }
        if (frozen != wasFrozen)
        {
            wasFrozen = frozen;
            Interruptions++;
        }
    }

    // The physics world's own integration, for a vehicle it does not move.
    private void MoveObject(Vector3 velocity, float yawRate, float dt)
    {
        if (velocity == Vector3.Zero && yawRate == 0f) return;
        var o = GameObject;
        var rot = o.Rotation;
        if (yawRate != 0f) rot = Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRate * dt));
        o.SetPositionAndRotation(o.Position + velocity * dt, rot);
        movedVersion = o.TransformVersion;
    }

    private float Longitudinal(float v, in VehicleInput input, float dt)
    {
        var canDrive = CanDrive;
        var maxForward = MaxSpeedKmh / KmhPerMs;
        var maxReverse = ReverseMaxKmh / KmhPerMs;
        var throttle = Math.Clamp(input.Throttle, 0f, 1f);
        var brake = Math.Clamp(input.Brake, 0f, 1f);
        var stopped = MathF.Abs(v) < Standstill;

        // The gear selector: the brake pressed at a standstill and held puts it in reverse, the accelerator back in
        // drive. Holding on from braking to a stop keeps it standing.
        if (brake <= 0.05f) brakingToStop = false;
        else if (!stopped) brakingToStop = true;
        if (!reverse)
        {
            if (canDrive && stopped && brake > 0.05f && throttle <= 0.05f && !brakingToStop)
            {
                reverseHold += dt;
                if (reverseHold >= ReverseDelay) reverse = true;
            }
            else reverseHold = 0f;
        }
        else if (v > -Standstill && (throttle > 0.05f || !canDrive)) reverse = false;

        float drive = 0f, wantedBrake;
        if (!reverse)
        {
            wantedBrake = reverseHold > 0f ? 0f : brake;
            if (canDrive && throttle > 0f && v >= -Standstill)
                drive = powertrain.Drive(this, throttle, MathF.Max(v, 0f), dt) * Limiter(v, maxForward);
            else powertrain.Coast(this, EngineOn, MathF.Max(v, 0f), dt);
            // Rolling backwards in drive: the accelerator holds it, as the brake would.
            if (v < -Standstill) wantedBrake = MathF.Max(wantedBrake, throttle);
        }
        else
        {
            wantedBrake = v < -Standstill ? throttle : 0f;
            if (canDrive && brake > 0f) drive = -ReverseAcceleration * brake * Limiter(-v, maxReverse);
            powertrain.Coast(this, EngineOn, 0f, dt);
        }

        // Air brakes: the force builds over the lag and lets go twice as fast.
        var rate = dt / MathF.Max(BrakeLag, 1e-3f) * (wantedBrake > brakeEffort ? 1f : 2f);
        brakeEffort = MoveTowards(brakeEffort, wantedBrake, rate);

        var resist = Gravity * RollingResistance + 0.5f * AirDensity * DragArea * v * v / MathF.Max(Mass, 1f);
        resist += BrakeDeceleration * brakeEffort;
        if (input.Handbrake) resist += HandbrakeDeceleration;
        if (EngineOn && !reverse && v > Standstill) resist += EngineBraking * MathF.Max(0f, 1f - (drive > 0f ? throttle : 0f) / EngineDragFade);

        // Drive force times speed; pulling away, the converter turns the engine's power into force without speed.
        PowerShare = drive <= 0f ? 0f : Math.Clamp(drive * MathF.Max(MathF.Abs(v), 2.5f) / MathF.Max(PowerPerKg, 0.1f), 0f, 1f);
        v += drive * dt;
        // Drag and brakes slow the vehicle down to a stop, never through it.
        var magnitude = MathF.Abs(v) - resist * dt;
        v = magnitude <= 0f ? 0f : MathF.CopySign(magnitude, v);
        return Math.Clamp(v, -maxReverse, maxForward);
    }

    // The governor eases the drive off over the last kilometre an hour below the limit.
    private static float Limiter(float v, float max) => Math.Clamp((max - v) / 0.3f, 0f, 1f);

    private float TurnRate(float v)
    {
        var absSpeed = MathF.Abs(v);
        if (absSpeed < 1e-3f) return 0f;
        // Steering right (positive) turns the heading clockwise seen from above: a negative angle about +y.
        var rate = -v * MathF.Tan(steer * LockAngle(absSpeed)) / Wheelbase;
        var limit = Grip / absSpeed;
        return Math.Clamp(rate, -limit, limit);
    }

    /// <summary>The body on its springs: it leans out of a turn and pitches against the acceleration, and swings back.</summary>
    private void Lean(float lateral, float longitudinal, float dt)
    {
        var omega = 2f * MathF.PI * BodyFrequency;
        var damping = 2f * BodyDamping * omega;
        var rollTarget = Math.Clamp(lateral * BodyRoll, -MaxRoll, MaxRoll);
        var pitchTarget = Math.Clamp(-longitudinal * BodyPitch, -MaxPitch, MaxPitch);
        rollRate += (omega * omega * (rollTarget - roll) - damping * rollRate) * dt;
        roll += rollRate * dt;
        pitchRate += (omega * omega * (pitchTarget - pitch) - damping * pitchRate) * dt;
        pitch += pitchRate * dt;
        if (visualBody == null && trailer?.Body == null) return;
        // Settled on its springs, the body is left alone.
        if (MathF.Abs(roll - shownRoll) < 1e-5f && MathF.Abs(pitch - shownPitch) < 1e-5f) return;
        (shownRoll, shownPitch) = (roll, pitch);
        var tilt = Quaternion.CreateFromYawPitchRoll(0f, pitch, roll);
        if (visualBody != null) visualBody.LocalRotation = tilt;
        if (trailer?.Body is { } rear) rear.LocalRotation = tilt;
    }

    internal static float MoveTowards(float value, float target, float maxDelta)
    {
        if (MathF.Abs(target - value) <= maxDelta) return target;
        return value + MathF.CopySign(maxDelta, target - value);
    }
}
