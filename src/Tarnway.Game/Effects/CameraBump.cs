using System.Numerics;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Effects;

/// <summary>
/// On a drivable bus: when it runs into something solid while the player drives it (a wall, a barrier, a car of
/// the traffic), the driving camera's lens gives a short jolt, harder the faster the bus was going. Brushing past at
/// walking pace does nothing, and no bump costs coins. With camera shake off the jolt runs but moves nothing.
/// </summary>
public sealed class CameraBump : Behaviour
{
    /// <summary>Below this speed, km/h, a contact is a nudge, not a bump.</summary>
    public const float MinSpeedKmh = 8f;

    public VehicleController vehicle = null!;
    /// <summary>The shake on the driving camera's lens; set by the scene once the camera is built.</summary>
    [Optional] public Vibration? lens;

    /// <summary>Bumps that jolted the camera.</summary>
    public int Bumps { get; private set; }

    // The speed before this frame's physics, which a collision has already cut by the time the contact is told.
    private float speedBefore;

    public override void onTick() => speedBefore = vehicle.speed;

    public override void onContactBegin(Collision collision)
    {
        if (lens == null || !ReferenceEquals(VehicleController.CurrentOrNull, vehicle)) return;
        var speed = MathF.Max(speedBefore, vehicle.speed);
        if (speed < MinSpeedKmh) return;
        Bumps++;
        var k = Math.Clamp(speed / 35f, 0.3f, 1.2f);
        lens.StartShaking(new Vector3(0.05f, 0.07f, 0.03f) * k, new Quaternion(0.006f * k, 0.003f * k, 0.008f * k, 0f), 52f, 0.55f, 6);
    }
}
