using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Buses;

/// <summary>
/// One bus of the fleet: the garage's bar fills and price, and the driving feel the vehicle package is tuned with.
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
    /// <summary>Top speed on a flat road.</summary>
    public float MaxSpeedKmh { get; init; }
    /// <summary>Full-throttle acceleration from rest, m/s².</summary>
    public float AccelerationMs2 { get; init; }
    /// <summary>How quickly the front wheels reach full lock, in full locks per second.</summary>
    public float SteerRate { get; init; }
}

/// <summary>A door leaf of a model and the door hub (Door1 to Door8 of the driving scene) it follows.</summary>
public sealed record BusDoor(SceneObject Leaf, int Hub)
{
    public DoorLeaf Behaviour => Leaf.GetRequired<DoorLeaf>();
}

/// <summary>
/// A built bus: its root object (facing +z, wheels on y = 0), door leaves, the inactive group of seated
/// passengers, the driver's seat, the box for its collider and its stats.
/// </summary>
public sealed record BusModel(SceneObject Root, IReadOnlyList<BusDoor> Doors, SceneObject Passengers, Vector3 DriverSeat, Vector3 Size, BusStats Stats);
