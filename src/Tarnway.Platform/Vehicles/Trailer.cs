using System.Numerics;

namespace Tarnway.Platform.Vehicles;

/// <summary>
/// The trailing rear section of an articulated vehicle, on a child object of the vehicle's root whose origin is
/// the joint. Its one axle cannot slide sideways, so it is dragged along behind the joint the way a real one is:
/// through a turn it follows a tighter path than the front and cuts the inside of the corner, and its collider
/// sweeps whatever lies there. The vehicle moves it each physics step and lays it straight behind the front
/// whenever the vehicle is placed. Frozen with the vehicle's body, it stays put with it.
/// </summary>
public sealed class Trailer : Component
{
    private Vector2 axle;
    private bool laid;

    /// <summary>The joint on the front section, in the vehicle's own axes (x left, y up, z forward).</summary>
    public Vector3 Hitch { get; set; }

    /// <summary>Distance from the joint back to the rear section's axle, metres.</summary>
    public float AxleDistance { get; set; } = 4.3f;

    /// <summary>How far the joint can bend either way, degrees.</summary>
    public float MaxAngleDegrees { get; set; } = 52f;

    /// <summary>Objects that ride on the rear section without being its children (its passengers): they take its pose.</summary>
    public List<SceneObject> Riders { get; } = new();

    /// <summary>The rear section's body, which rolls and pitches with the front's.</summary>
    public SceneObject? Body { get; set; }

    /// <summary>The bend of the joint, radians: the rear section's heading less the front's (positive when it points left of the front).</summary>
    public float Angle { get; private set; }

    /// <summary>Where the rear axle is, on the ground.</summary>
    public Vector3 AxlePosition => new(axle.X, 0f, axle.Y);

    /// <summary>The rear section's heading, radians (0 along +z).</summary>
    public float Heading { get; private set; }

    /// <summary>Lays the rear section straight behind the front, as it is after the vehicle is placed.</summary>
    public void Straighten()
    {
        var front = Front;
        var hitch = front.TransformPoint(Hitch);
        var yaw = front.Yaw;
        axle = new Vector2(hitch.X, hitch.Z) - new Vector2(MathF.Sin(yaw), MathF.Cos(yaw)) * AxleDistance;
        laid = true;
        Apply(yaw, 0f);
    }

    /// <summary>Drags the axle after the joint where the front has moved it since the last step.</summary>
    public void Follow()
    {
        if (!laid)
        {
            Straighten();
            return;
        }
        var front = Front;
        var yaw = front.Yaw;
        var h3 = front.TransformPoint(Hitch);
        var hitch = new Vector2(h3.X, h3.Z);
        var towards = hitch - axle;
        var length = towards.Length();
        if (length < 1e-4f) return;
        var heading = MathF.Atan2(towards.X, towards.Y);
        var limit = MaxAngleDegrees * (MathF.PI / 180f);
        var angle = Math.Clamp(Headings.Wrap(heading - yaw), -limit, limit);
        heading = yaw + angle;
        axle = hitch - new Vector2(MathF.Sin(heading), MathF.Cos(heading)) * AxleDistance;
        Apply(heading, angle);
    }

    /// <summary>
    /// Where the axle would be after the joint moves to <paramref name="hitch"/>, from an axle at <paramref name="from"/>:
    /// the same step as <see cref="Follow"/>, for predicting the rear section's path.
    /// </summary>
    public Vector2 NextAxle(Vector2 from, Vector2 hitch)
    {
        var towards = hitch - from;
        var length = towards.Length();
        return length < 1e-4f ? from : hitch - towards / length * AxleDistance;
    }

    private SceneObject Front => GameObject.Parent ?? GameObject;

    private void Apply(float heading, float angle)
    {
        Heading = heading;
        Angle = angle;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
        GameObject.LocalPosition = Hitch;
        GameObject.LocalRotation = rotation;
        for (var i = 0; i < Riders.Count; i++)
        {
            Riders[i].LocalPosition = Hitch;
            Riders[i].LocalRotation = rotation;
        }
    }
}
