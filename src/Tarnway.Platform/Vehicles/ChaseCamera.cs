using System.Numerics;

namespace Tarnway.Platform.Vehicles;

/// <summary>
/// The driving camera, on the camera object: follows the current vehicle from behind and above, swinging round
/// smoothly as it turns, or sits in the driver's seat (cockpit view, toggled by <see cref="InputAction.ChangeView"/>):
/// at the vehicle's "DriverEye" where it has one, leaning with the body, with a wider view to take in the mirrors.
/// It snaps into place on its first frame, whenever it is switched on again and when the vehicle is teleported.
/// </summary>
public sealed class ChaseCamera : Behaviour, IActivationAware
{
    private bool snap = true;
    private VehicleController? followed;
    private SceneObject? eye;
    private Vector3 lastTarget;
    private float yaw;

    /// <summary>Distance behind the vehicle, metres.</summary>
    public float Distance { get; set; } = 11f;
    /// <summary>Height above the vehicle's origin, metres.</summary>
    public float Height { get; set; } = 4.6f;
    /// <summary>How far ahead of the vehicle the camera looks, metres.</summary>
    public float LookAhead { get; set; } = 5f;
    /// <summary>Height of the point looked at, metres.</summary>
    public float LookHeight { get; set; } = 1.8f;
    /// <summary>How quickly the camera swings round behind a turning vehicle (1/s).</summary>
    public float TurnSharpness { get; set; } = 3.5f;
    /// <summary>How quickly it closes in on its place (1/s).</summary>
    public float FollowSharpness { get; set; } = 9f;
    /// <summary>A vehicle that moves further than this in one frame was placed, not driven: the camera snaps.</summary>
    public float SnapDistance { get; set; } = 15f;

    /// <summary>Eye position in the vehicle's own axes for the cockpit view (x right, y up, z forward).</summary>
    public Vector3 CockpitOffset { get; set; } = new(-0.6f, 2.5f, 4.4f);
    /// <summary>Downward tilt of the cockpit view, degrees.</summary>
    public float CockpitPitch { get; set; } = 6f;
    /// <summary>Vertical field of view in the cockpit, degrees, at the least: wide enough for the mirrors either side.</summary>
    public float CockpitFieldOfView { get; set; } = 68f;

    /// <summary>Seen from the driver's seat instead of from behind.</summary>
    public bool Cockpit { get; set; }

    void IActivationAware.OnActivated() => snap = true;

    public override void onTick()
    {
        if (Host.Input.Pressed(InputAction.ChangeView)) Cockpit = !Cockpit;
        var vehicle = VehicleController.CurrentOrNull;
        if (vehicle == null) return;
        Follow(vehicle, Time.deltaTime);
    }

    /// <summary>Places the camera for this frame (the tick calls it after physics has moved the vehicle).</summary>
    public void Follow(VehicleController vehicle, float dt)
    {
        var target = vehicle.GameObject;
        var pos = target.Position;
        if (!ReferenceEquals(vehicle, followed))
        {
            snap = true;
            eye = target.FindDeep("DriverEye");
        }
        else if (Vector3.DistanceSquared(pos, lastTarget) > SnapDistance * SnapDistance) snap = true;
        followed = vehicle;
        lastTarget = pos;
        var heading = target.Yaw;

        if (Cockpit)
        {
            yaw = heading;
            var down = Quaternion.CreateFromAxisAngle(Vector3.UnitX, CockpitPitch * (MathF.PI / 180f));
            if (eye != null) GameObject.SetPositionAndRotation(eye.Position, Quaternion.Concatenate(down, eye.Rotation));
            else
            {
                var f = target.Forward;
                var tilt = MathF.Tan(CockpitPitch * (MathF.PI / 180f));
                GameObject.SetPositionAndRotation(target.TransformPoint(CockpitOffset), LookRotation(new Vector3(f.X, -tilt, f.Z)));
            }
            snap = true; // leaving the cockpit puts the camera straight back behind the bus
            return;
        }

        if (snap) yaw = heading;
        else yaw += Headings.Wrap(heading - yaw) * (1f - MathF.Exp(-TurnSharpness * dt));
        var ahead = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        var desired = pos - ahead * Distance + new Vector3(0f, Height, 0f);
        var camPos = snap ? desired : Vector3.Lerp(GameObject.Position, desired, 1f - MathF.Exp(-FollowSharpness * dt));
        var look = pos + ahead * LookAhead + new Vector3(0f, LookHeight, 0f);
        GameObject.SetPositionAndRotation(camPos, LookRotation(look - camPos));
        snap = false;
    }

    /// <summary>A rotation whose forward (+Z) points along the direction, level (no roll).</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var len = direction.Length();
        if (len < 1e-5f) return Quaternion.Identity;
        var d = direction / len;
        var yaw = MathF.Atan2(d.X, d.Z);
        var pitch = -MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
