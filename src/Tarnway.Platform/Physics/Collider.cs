using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// A box-shaped volume on an object, upright (it turns with the object about the vertical axis only).
/// A trigger lets bodies pass and reports entries; a solid one stops them and reports contacts.
/// </summary>
public sealed class Collider : Component
{
    private int cachedVersion = -1;
    private SceneObject? cachedFor;

    public Collider(Vector3 size, Vector3 center = default, bool isTrigger = false)
    {
        Size = size;
        Center = center;
        IsTrigger = isTrigger;
    }

    /// <summary>Full size of the box in the object's local axes (scale applies).</summary>
    public Vector3 Size { get; set; }
    public Vector3 Center { get; set; }
    /// <summary>Pass-through volume (entries) when true, solid (contacts) when false. May change at run time.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (IsAttached && GameObject.World is { } world) world.ActivationVersion++;
        }
    }

    private bool isTrigger;

    /// <summary>The body this collider moves with, if any (found on the object or an ancestor).</summary>
    public RigidBody? Body { get; internal set; }

    // World-space footprint, cached against the object's transform version.
    internal Vector2 C;      // centre x,z
    internal Vector2 AxisX;  // unit axis of the box's local x in world x,z
    internal Vector2 AxisZ;
    internal Vector2 Half;   // half extents along AxisX, AxisZ
    internal float MinY, MaxY;
    internal float Radius;   // bounding circle for a quick reject

    internal protected override void OnAttached()
    {
        for (var o = GameObject; o != null && Body == null; o = o.Parent) Body = o.GetComponent<RigidBody>();
    }

    internal protected override Component Clone()
    {
        var c = (Collider)base.Clone();
        c.Body = null;
        c.cachedVersion = -1;
        c.cachedFor = null;
        return c;
    }

    internal void Refresh()
    {
        var o = GameObject;
        var version = o.TransformVersion;
        if (version == cachedVersion && cachedFor == o) return;
        cachedVersion = version;
        cachedFor = o;
        var m = o.WorldMatrix;
        var centre = Vector3.Transform(Center, m);
        var ax = Vector3.TransformNormal(Vector3.UnitX, m);
        var az = Vector3.TransformNormal(Vector3.UnitZ, m);
        var ay = Vector3.TransformNormal(Vector3.UnitY, m);
        var sx = new Vector2(ax.X, ax.Z).Length();
        var sz = new Vector2(az.X, az.Z).Length();
        AxisX = sx > 1e-6f ? new Vector2(ax.X, ax.Z) / sx : Vector2.UnitX;
        AxisZ = sz > 1e-6f ? new Vector2(az.X, az.Z) / sz : Vector2.UnitY;
        Half = new Vector2(Size.X * 0.5f * sx, Size.Z * 0.5f * sz);
        var hy = Size.Y * 0.5f * ay.Length();
        C = new Vector2(centre.X, centre.Z);
        MinY = centre.Y - hy;
        MaxY = centre.Y + hy;
        Radius = Half.Length();
    }
}

/// <summary>Makes an object move under physics; kinematic (frozen) bodies are not moved by physics or vehicles.</summary>
public sealed class RigidBody : Component
{
    private bool kinematic;

    /// <summary>World velocity in metres a second (the vertical part is ignored: the city is flat).</summary>
    public Vector3 Velocity { get; set; }
    /// <summary>Turning speed about the vertical axis, radians a second.</summary>
    public float AngularVelocity { get; set; }
    public float Mass { get; set; } = 1000f;

    /// <summary>
    /// The object's transform version as physics last left it: when the object's version differs, something
    /// else has moved it since (a placement), which the vehicle on it takes as a fresh start.
    /// </summary>
    internal int SettledVersion { get; set; } = -1;

    /// <summary>Frozen: physics and vehicles leave it where it is. Released, it starts at rest.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            Velocity = Vector3.Zero;
            AngularVelocity = 0f;
        }
    }
}

/// <summary>A solid contact: the other object, and the body of it when it has one.</summary>
public sealed class Collision
{
    internal Collision(SceneObject other, Collider otherCollider)
    {
        gameObject = other;
        collider = otherCollider;
    }

    /// <summary>The object of the colliding body (or of the solid, seen from the body).</summary>
    public SceneObject gameObject { get; }
    public Collider collider { get; }
}

/// <summary>Components moved in the physics phase before collisions are resolved (vehicles).</summary>
public interface IPhysicsStep
{
    /// <summary>
    /// Runs once a frame at the start of the physics phase, before bodies move, while the component is enabled
    /// and its object active; <paramref name="dt"/> is the frame's game seconds.
    /// </summary>
    void PhysicsStep(float dt);
}
