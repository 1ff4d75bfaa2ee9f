using System.Numerics;
using Tarnway.Game.Driving;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Traffic;

/// <summary>
/// What an automated driver needs to stop at a red light: the scene's fine volumes (known by their hide call,
/// armed while their object is on) and whether an armed one lies across the bus's way within braking distance.
/// As a road driver's limit it holds the bus there; one watch can serve many drivers.
/// </summary>
public sealed class FineWatch : IRoadLimit
{
    /// <summary>The method every fine volume's behaviour hides its panel with.</summary>
    private const string FineHideMethod = nameof(FineVolume.ChallanTxt);
    /// <summary>Braking the driver plans with before a fine volume, m/s².</summary>
    private const float StopDeceleration = 4f;

    private readonly List<Collider> volumes = new();

    public int Count => volumes.Count;

    /// <summary>Finds every fine volume of the running scene, armed or not.</summary>
    public void Collect(World world)
    {
        volumes.Clear();
        var behaviours = new List<Behaviour>();
        foreach (var root in world.Roots) root.GetComponentsInChildren(behaviours);
        foreach (var b in behaviours)
        {
            if (b.GetType().GetMethod(FineHideMethod) != null && b.GameObject.GetComponent<Collider>() is { IsTrigger: true } volume)
                volumes.Add(volume);
        }
    }

    /// <summary>Holds the vehicle before an armed fine volume; leaves it free otherwise.</summary>
    public float SpeedLimit(Vehicle vehicle) => Ahead(vehicle) ? 0f : RoadDriver.Free;

    /// <summary>True when an armed fine volume lies across the bus's way within braking distance.</summary>
    public bool Ahead(Vehicle vehicle)
    {
        if (volumes.Count == 0) return false;
        var bus = vehicle.GameObject;
        var position = bus.Position;
        var forward = Flat(bus.Forward);
        var side = new Vector2(-forward.Y, forward.X);
        var box = bus.GetComponent<Collider>();
        var nose = box == null ? 3f : box.Size.Z / 2;
        var speed = MathF.Abs(vehicle.ForwardSpeed);
        var reach = nose + speed * speed / (2f * StopDeceleration) + 4f;
        for (var i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            if (!v.Enabled || !v.GameObject.ActiveInHierarchy) continue;
            var centre = v.GameObject.TransformPoint(v.Center);
            var d = new Vector2(centre.X - position.X, centre.Z - position.Z);
            var radius = MathF.Max(v.Size.X, v.Size.Z) / 2;
            var ahead = Vector2.Dot(d, forward);
            // Already over its edge: stopping now would only stop inside it.
            if (ahead - radius < nose) continue;
            if (ahead - radius > reach) continue;
            if (MathF.Abs(Vector2.Dot(d, side)) < radius + 2f) return true;
        }
        return false;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
