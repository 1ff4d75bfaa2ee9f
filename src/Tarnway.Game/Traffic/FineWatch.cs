using System.Numerics;
using Tarnway.Game.Driving;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Traffic;

/// <summary>
/// What an automated driver needs to stop at a red light: the scene's fine volumes (known by their hide call,
/// armed while their object is on) and whether an armed one lies across the bus's way within braking distance.
/// As a road driver's limit it brings the bus to a stop there, gently, and holds it; coming up to a light that
/// is still green it keeps to a speed from which it could stop gently should the light turn red, as a careful
/// driver does. One watch can serve many drivers.
/// </summary>
public sealed class FineWatch : IRoadLimit
{
    /// <summary>The method every fine volume's behaviour hides its panel with.</summary>
    private const string FineHideMethod = nameof(FineVolume.ChallanTxt);
    /// <summary>Braking the driver plans with before a fine volume, m/s²: the firmest a passenger takes calmly.</summary>
    private const float StopDeceleration = 1.3f;
    /// <summary>How far before a light the driver starts taking care, metres, and the speed it comes up to it at, m/s.</summary>
    private const float CareFrom = 70f;
    private const float CareSpeed = 25f / 3.6f;
    /// <summary>How far before its fine volume a light's approach turns it red, metres: the careful speed is reached by then.</summary>
    private const float TurnsRedAt = 38f;
    /// <summary>How far short of a red light's line the driver means to stand, metres.</summary>
    private const float StandShort = 2f;
    /// <summary>
    /// Seconds of travel the driver allows for easing off the accelerator and onto the brake: a stop planned from
    /// the line itself would be started too late and end inside the volume.
    /// </summary>
    private const float PedalLead = 1.5f;
    /// <summary>Below this speed, km/h, a few metres short of a red light's line, the driver stops where it is.</summary>
    private const float HoldKmh = 10f;
    /// <summary>How much wider the way ahead counts for each metre ahead, metres.</summary>
    private const float BendCone = 0.35f;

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

    /// <summary>
    /// The speed the vehicle may have here: a gentle stop before an armed fine volume (0 at its edge), the
    /// careful speed coming up to an unarmed one, free otherwise.
    /// </summary>
    public float SpeedLimit(Vehicle vehicle)
    {
        var limit = RoadDriver.Free;
        if (volumes.Count == 0) return limit;
        var bus = vehicle.GameObject;
        var position = bus.Position;
        var forward = Flat(bus.Forward);
        var side = new Vector2(-forward.Y, forward.X);
        var box = bus.GetComponent<Collider>();
        var nose = box == null ? 3f : box.Center.Z + box.Size.Z / 2;
        var lead = MathF.Abs(vehicle.ForwardSpeed) * PedalLead;
        for (var i = 0; i < volumes.Count; i++)
        {
            var v = volumes[i];
            var centre = v.GameObject.TransformPoint(v.Center);
            var d = new Vector2(centre.X - position.X, centre.Z - position.Z);
            // The volume's half-depths along and across the bus's heading.
            var o = v.GameObject;
            var (ax, az) = (Flat(o.Right), Flat(o.Forward));
            var (hx, hz) = (v.Size.X / 2, v.Size.Z / 2);
            var alongDepth = MathF.Abs(Vector2.Dot(ax, forward)) * hx + MathF.Abs(Vector2.Dot(az, forward)) * hz;
            var acrossDepth = MathF.Abs(Vector2.Dot(ax, side)) * hx + MathF.Abs(Vector2.Dot(az, side)) * hz;
            var ahead = Vector2.Dot(d, forward);
            // Metres from the nose to the volume's near edge; already over it, stopping now would only stop inside it.
            var gap = ahead - alongDepth - nose;
            if (gap < 0f || gap > CareFrom) continue;
            // Coming out of a bend the bus does not yet point at the light it turns towards: a cone, not a lane.
            if (MathF.Abs(Vector2.Dot(d, side)) >= acrossDepth + 2f + BendCone * ahead) continue;
            var armed = v.Enabled && v.GameObject.ActiveInHierarchy;
            var here = armed
                ? MathF.Sqrt(2f * StopDeceleration * MathF.Max(gap - StandShort - lead, 0f))
                : MathF.Sqrt(CareSpeed * CareSpeed + 2f * StopDeceleration * MathF.Max(gap - TurnsRedAt - lead, 0f));
            // Out of room to ease down further, or stopped a few metres short of the line, it stops and holds.
            if (armed && (gap < StandShort + lead + 0.5f || vehicle.speed < HoldKmh && gap < 8f)) here = 0f;
            limit = MathF.Min(limit, here);
        }
        return limit;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
