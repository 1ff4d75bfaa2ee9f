using Tarnway.Game.Scenes.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Effects;

/// <summary>
/// On a bus: running into a car of the traffic jolts the driving camera, the harder the faster the bus was
/// going. The car is solid and stays put, so the bus stops against it; nothing is charged for a bump.
/// </summary>
public sealed class BumpShake : Behaviour
{
    /// <summary>Metres the camera swings for each km/h of the bus at the bump.</summary>
    public const float PerKmh = 0.02f;

    private VehicleController? vehicle;
    private float lastSpeed;

    public int Bumps { get; private set; }

    public override void onCreate() => vehicle = gameObject.GetComponent<VehicleController>();

    // The speed just before the bump: the contact has already taken it by the time it is reported.
    public override void onTick() => lastSpeed = vehicle?.speed ?? 0f;

    public override void onContactBegin(Collision collision)
    {
        if (collision.gameObject.Tag != TrafficBuilder.Tag) return;
        Bumps++;
        var camera = Host.World.ActiveCamera?.GameObject.GetComponent<ChaseCamera>();
        camera?.Shake(Math.Clamp(0.15f + lastSpeed * PerKmh, 0.15f, 0.8f));
    }
}
