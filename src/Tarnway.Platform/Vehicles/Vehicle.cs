using System.Numerics;

namespace Tarnway.Platform.Vehicles;

/// <summary>
/// Arcade driving for a road vehicle, on its root object next to its <see cref="RigidBody"/> and collider. Each
/// physics step it turns the input (see <see cref="ReadInput"/>) into a forward speed and a turning rate and hands
/// them to the body; the physics world moves it and pushes it out of buildings and kerbs. What a vehicle burns
/// and who may drive it is the business of the kind: the player's <see cref="VehicleController"/> or a
/// <see cref="CarMover"/> in the traffic.
/// </summary>
public abstract class Vehicle : Behaviour, IPhysicsStep
{
    private const float KmhPerMs = 3.6f;
    private const float Standstill = 0.3f;   // m/s under which the brake pedal means reverse

    private RigidBody? body;
    private SceneObject? visualBody;
    private float forwardSpeed;
    private float steer;
    private Vector3 lastVelocity;
    private Vector3 lastForward = Vector3.UnitZ;
    private float roll, pitch;

    /// <summary>Speed in km/h, always positive (forwards or backwards).</summary>
    public float speed { get; private set; }

    /// <summary>Signed speed along the heading, m/s (negative when reversing).</summary>
    public float ForwardSpeed => forwardSpeed;

    /// <summary>Accelerator actually applied this step, 0..1 (0 while the engine is off); drives the engine sound.</summary>
    public float Throttle { get; private set; }

    /// <summary>Smoothed steering position, -1..1.</summary>
    public float SteerPosition => steer;

    /// <summary>The commands used in the last physics step.</summary>
    public VehicleInput LastInput { get; private set; }

    /// <summary>Drives this vehicle instead of the player when set (autopilot, traffic, tests).</summary>
    public IVehicleDriver? Driver { get; set; }

    /// <summary>The engine is running: the pedals move the vehicle and idling brakes it.</summary>
    public abstract bool EngineOn { get; }

    // ---- stats (set by the scene) ----

    public float MaxSpeedKmh { get; set; } = 90f;
    /// <summary>Acceleration from rest at full throttle, m/s²; it falls off towards top speed.</summary>
    public float Acceleration { get; set; } = 2.6f;
    /// <summary>Deceleration at full brake, m/s².</summary>
    public float BrakeDeceleration { get; set; } = 6.5f;
    public float ReverseMaxKmh { get; set; } = 18f;
    /// <summary>Acceleration backwards at full pedal, m/s².</summary>
    public float ReverseAcceleration { get; set; } = 1.6f;
    /// <summary>How fast the wheels follow the steering input, in full-lock travels a second.</summary>
    public float SteerRate { get; set; } = 2.4f;
    /// <summary>Sideways acceleration the tyres hold before the turn widens, m/s²: limits turning at speed.</summary>
    public float Grip { get; set; } = 4.5f;
    /// <summary>Distance between the axles, metres; with <see cref="MaxSteerAngle"/> it sets the turning circle.</summary>
    public float Wheelbase { get; set; } = 5.9f;
    /// <summary>Front wheel lock in degrees at walking pace.</summary>
    public float MaxSteerAngle { get; set; } = 40f;
    /// <summary>Speed (m/s) at which the wheel lock has fallen to half: steering gets gentler with speed.</summary>
    public float SteerFalloffSpeed { get; set; } = 18f;
    /// <summary>Rolling resistance, m/s², always acting.</summary>
    public float RollingDrag { get; set; } = 0.25f;
    /// <summary>Air drag factor: deceleration is this times speed² (m/s).</summary>
    public float AirDrag { get; set; } = 0.0006f;
    /// <summary>Deceleration with the engine running and no pedal, m/s².</summary>
    public float EngineBraking { get; set; } = 0.6f;
    public float HandbrakeDeceleration { get; set; } = 8f;
    /// <summary>Body lean and pitch of a child named "Body", radians per m/s² (0 turns it off).</summary>
    public float BodyLean { get; set; } = 0.008f;

    /// <summary>Radius of the tightest turn at walking pace, metres.</summary>
    public float MinTurnRadius => Wheelbase / MathF.Tan(MaxSteerAngle * (MathF.PI / 180f));

    /// <summary>This step's commands: the driver's, the player's, or none.</summary>
    protected abstract VehicleInput ReadInput(float dt);

    /// <summary>True when the pedals can drive the vehicle this step (the engine on, and whatever else the kind needs).</summary>
    protected virtual bool CanDrive => EngineOn;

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

    public void PhysicsStep(float dt)
    {
        if (dt <= 0f) return;
        body ??= GameObject.GetComponent<RigidBody>();
        var input = ReadInput(dt);
        LastInput = input;
        Throttle = EngineOn ? Math.Clamp(input.Throttle, 0f, 1f) : 0f;
        BeforeMove(dt);
        var wantSteer = Math.Clamp(input.Steer, -1f, 1f);
        // The wheel comes back to centre quicker than it winds on, as a real one does under caster.
        var unwinding = MathF.Abs(wantSteer) < MathF.Abs(steer) || wantSteer * steer < 0f;
        steer = MoveTowards(steer, wantSteer, SteerRate * (unwinding ? 1.6f : 1f) * dt);

        // A kind that moves itself does so without a body, or with a frozen one that makes it solid to others.
        var movesItself = MovesWithoutBody && (body == null || body.isKinematic);
        if (!movesItself && (body == null || body.isKinematic))
        {
            // Frozen: it stays where it was put and starts from rest when released.
            forwardSpeed = 0f;
            speed = 0f;
            lastVelocity = Vector3.Zero;
            Lean(0f, 0f, dt);
            return;
        }

        // A solid pushed the body back in the last step: keep only the speed it left.
        if (!movesItself && body!.Velocity != lastVelocity) forwardSpeed = Vector3.Dot(body.Velocity, lastForward);

        var before = forwardSpeed;
        forwardSpeed = Longitudinal(forwardSpeed, input, dt);
        var yawRate = YawRate(forwardSpeed);

        var f = GameObject.Forward;
        var forward = new Vector3(f.X, 0f, f.Z);
        var len = forward.Length();
        forward = len > 1e-5f ? forward / len : Vector3.UnitZ;
        var velocity = forward * forwardSpeed;
        if (movesItself) MoveObject(velocity, yawRate, dt);
        else
        {
            body!.Velocity = velocity;
            body.AngularVelocity = yawRate;
        }
        lastVelocity = velocity;
        lastForward = forward;
        speed = MathF.Abs(forwardSpeed) * KmhPerMs;
        Lean(forwardSpeed * yawRate, (forwardSpeed - before) / dt, dt);
    }

    // The physics world's own integration, for a vehicle it does not move.
    private void MoveObject(Vector3 velocity, float yawRate, float dt)
    {
        if (velocity == Vector3.Zero && yawRate == 0f) return;
        var o = GameObject;
        var rot = o.Rotation;
        if (yawRate != 0f) rot = Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawRate * dt));
        o.SetPositionAndRotation(o.Position + velocity * dt, rot);
    }

    private float Longitudinal(float v, in VehicleInput input, float dt)
    {
        var canDrive = CanDrive;
        var maxForward = MaxSpeedKmh / KmhPerMs;
        var maxReverse = ReverseMaxKmh / KmhPerMs;
        var throttle = Math.Clamp(input.Throttle, 0f, 1f);
        var brake = Math.Clamp(input.Brake, 0f, 1f);
        float drive = 0f;
        var resist = RollingDrag + AirDrag * v * v;

        if (canDrive && throttle > 0f)
        {
            // The engine also overcomes the drag, so a held pedal does reach top speed.
            if (v >= -Standstill) drive += throttle * (Acceleration * Falloff(v / maxForward) + resist);
            else resist += BrakeDeceleration * throttle;
        }
        if (brake > 0f)
        {
            if (v > Standstill || !canDrive) resist += BrakeDeceleration * brake;
            else drive -= ReverseAcceleration * brake * Falloff(-v / maxReverse);
        }
        if (input.Handbrake) resist += HandbrakeDeceleration;
        if (EngineOn && drive == 0f) resist += EngineBraking;

        v += drive * dt;
        // Drag and brakes slow the vehicle down to a stop, never through it.
        var magnitude = MathF.Abs(v) - resist * dt;
        v = magnitude <= 0f ? 0f : MathF.CopySign(magnitude, v);
        return Math.Clamp(v, -maxReverse, maxForward);
    }

    private static float Falloff(float fraction) => fraction <= 0f ? 1f : fraction >= 1f ? 0f : 1f - fraction * fraction;

    private float LockAngle(float absSpeed) =>
        MaxSteerAngle * (MathF.PI / 180f) / (1f + absSpeed / MathF.Max(SteerFalloffSpeed, 0.1f));

    private float YawRate(float v)
    {
        var absSpeed = MathF.Abs(v);
        if (absSpeed < 1e-3f) return 0f;
        // Steering right (positive) turns the heading clockwise seen from above: a negative angle about +y.
        var rate = -v * MathF.Tan(steer * LockAngle(absSpeed)) / Wheelbase;
        var limit = Grip / absSpeed;
        return Math.Clamp(rate, -limit, limit);
    }

    private void Lean(float lateral, float longitudinal, float dt)
    {
        if (visualBody == null || BodyLean == 0f) return;
        var k = 1f - MathF.Exp(-6f * dt);
        roll += (Math.Clamp(lateral * BodyLean, -0.05f, 0.05f) - roll) * k;
        pitch += (Math.Clamp(-longitudinal * BodyLean, -0.03f, 0.03f) - pitch) * k;
        visualBody.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, pitch, roll);
    }

    internal static float MoveTowards(float value, float target, float maxDelta)
    {
        if (MathF.Abs(target - value) <= maxDelta) return target;
        return value + MathF.CopySign(maxDelta, target - value);
    }
}
