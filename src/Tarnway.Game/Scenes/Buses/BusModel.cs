using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Buses;

/// <summary>
/// One bus of the fleet: the garage's bar fills and price, its weight and brakes. The bars are what the bus
/// drives like: the driving figures below are worked out from them (see <see cref="BusHandling"/>), so the
/// quick coach shows quick bars and the heavy double-decker heavy ones.
/// </summary>
public sealed record BusStats
{
    public required string Name { get; init; }
    /// <summary>Bar fills of the garage, 0 (empty) to 1 (full).</summary>
    public float speed { get; init; }
    public float handling { get; init; }
    public float Drift { get; init; }
    public float Acceleration { get; init; }
    /// <summary>Price in coins.</summary>
    public int price { get; init; }
    /// <summary>Locked until bought or unlocked (only the first bus starts open).</summary>
    public bool Locked { get; init; }
    /// <summary>Mass with a normal load, kg.</summary>
    public required float MassKg { get; init; }
    /// <summary>Deceleration at full brake, m/s².</summary>
    public required float BrakeMs2 { get; init; }
    /// <summary>Top speed on a flat road (the speed bar).</summary>
    public float MaxSpeedKmh => BusHandling.TopSpeedKmh(speed);
    /// <summary>Full-throttle acceleration from rest, m/s² (the acceleration bar).</summary>
    public float AccelerationMs2 => BusHandling.LaunchMs2(Acceleration);
    /// <summary>How quickly the front wheels reach full lock, in full locks per second (the handling bar).</summary>
    public float SteerRate => BusHandling.SteerRate(handling);
}

/// <summary>A door leaf of a model and the door hub (Door1 to Door8 of the driving scene) it follows.</summary>
public sealed record BusDoor(SceneObject Leaf, int Hub)
{
    public DoorLeaf Behaviour => Leaf.GetRequired<DoorLeaf>();
}

/// <summary>
/// A built bus: its root object (facing +z, wheels on y = 0), door leaves, the inactive group of seated
/// passengers, the driver's seat, the size of its bounding box and its stats, and what driving needs of its
/// shape: the box of its collider (the front section's, on an articulated bus), the axles, the front door and,
/// on an articulated bus, the rear section with its own box.
/// </summary>
public sealed record BusModel(SceneObject Root, IReadOnlyList<BusDoor> Doors, SceneObject Passengers, Vector3 DriverSeat, Vector3 Size, BusStats Stats)
{
    /// <summary>The collider's box in the bus's axes: its size and centre.</summary>
    public Vector3 BoxSize { get; init; } = Size;
    public Vector3 BoxCentre { get; init; } = new(0, Size.Y / 2, 0);
    /// <summary>Along the bus, metres from its centre: the front axle and the (driven) rear axle of the front section.</summary>
    public float FrontAxle { get; init; }
    public float RearAxle { get; init; }
    /// <summary>Along the bus, metres from its centre: the middle of the front door.</summary>
    public float FrontDoor { get; init; }
    /// <summary>Along the bus, metres from its centre: the very front.</summary>
    public float Nose => BoxSize.Z / 2 + BoxCentre.Z;
    /// <summary>The articulated rear section, its box (in its own axes, from the joint) and its axle's distance behind the joint.</summary>
    public SceneObject? RearSection { get; init; }
    public Vector3 RearBoxSize { get; init; }
    public Vector3 RearBoxCentre { get; init; }
    public float RearAxleBehindJoint { get; init; }
    /// <summary>The parts the driver's own body hides from the cockpit (the driver and the steering wheel as seen from outside).</summary>
    public SceneObject? Driver { get; init; }
    /// <summary>The driver's place, switched off until the cockpit view is chosen.</summary>
    public CockpitParts? Cockpit { get; init; }
    /// <summary>The "Lamps" group of each section: its headlamps, tail, brake and indicator lamps, each switched on while lit.</summary>
    public IReadOnlyList<SceneObject> Lamps { get; init; } = Array.Empty<SceneObject>();
}
