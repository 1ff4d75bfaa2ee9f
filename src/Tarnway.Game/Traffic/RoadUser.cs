using System.Numerics;
using Tarnway.Game.Driving;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Traffic;

/// <summary>
/// A vehicle on the roads as the traffic sees it, refreshed once a frame: where it is, which lane and how far
/// along, how fast, and the junction it comes to next with its way through. A driver with a road route says
/// its way; the player's own driving is read from where the bus stands.
/// </summary>
public sealed class RoadUser : IRoadLimit
{
    internal RoadUser(Vehicle vehicle, RoadDriver? driver, TrafficCar? car)
    {
        Vehicle = vehicle;
        Driver = driver;
        Car = car;
    }

    public Vehicle Vehicle { get; internal set; }
    /// <summary>The road driver steering it, or null while a player drives.</summary>
    public RoadDriver? Driver { get; internal set; }
    /// <summary>The traffic car it is, or null for the player's bus.</summary>
    public TrafficCar? Car { get; }
    public bool IsPlayer => Car == null;

    public float HalfLength { get; internal set; } = 2f;
    public float HalfWidth { get; internal set; } = 0.9f;

    public Vector3 Position { get; internal set; }
    /// <summary>Unit heading on the ground.</summary>
    public Vector3 Forward { get; internal set; } = Vector3.UnitZ;
    /// <summary>Speed along the heading, m/s (negative backwards).</summary>
    public float Speed { get; internal set; }

    /// <summary>The lane it is on (turns count to the lane they lead into), or -1 off the roads.</summary>
    public int Lane { get; internal set; } = -1;
    /// <summary>How far along its lane its middle is.</summary>
    public float Along { get; internal set; }

    /// <summary>The junction it comes to next, -1 when none lies on its way.</summary>
    public int Junction { get; internal set; } = -1;
    public int Approach { get; internal set; } = -1;
    /// <summary>Its way through that junction, or -1 when not known (the player's driving).</summary>
    public int Movement { get; internal set; } = -1;
    /// <summary>Its way through turns across the oncoming traffic.</summary>
    public bool TurnsAcross { get; internal set; }
    /// <summary>Metres from its front to the stop line (negative once over it).</summary>
    public float ToStop { get; internal set; } = float.MaxValue;

    /// <summary>The junction it has gone into (or cannot stop before any more), with its way through; -1 when none.</summary>
    public int InJunction { get; internal set; } = -1;
    public int InMovement { get; internal set; } = -1;

    // The next lane of its route, as last looked for: for the route and the lane it was looked for on.
    internal int ScannedPlan = -1;
    internal int ScannedLane = -1;
    internal int NextLane = -1;
    // Its lane and way through the next junction as last looked up, until either changes: the map's data for a
    // big city is spread too wide to read every frame for every car.
    internal LaneWay Way = LaneWay.None;

    /// <summary>The fastest its road allows it this step, m/s: worked out by the traffic each frame.</summary>
    public float Limit { get; internal set; } = RoadDriver.Free;

    /// <summary>Why it is held, for tests and the curious: the last thing that kept the limit down.</summary>
    public HoldReason Reason { get; internal set; }

    /// <summary>The user it keeps its distance to, if any.</summary>
    public RoadUser? Leader { get; internal set; }

    /// <summary>The user it gives way to at its junction, if any.</summary>
    public RoadUser? GivingWayTo { get; internal set; }

    /// <summary>Seconds it has stood at its line giving way to those coming.</summary>
    public float GaveWayFor { get; internal set; }

    public float SpeedLimit(Vehicle vehicle) => Limit;

    /// <summary>Whether two footprints, each grown by a margin, overlap (their corners and the middles of their sides tested).</summary>
    public bool Touches(RoadUser other, float margin)
    {
        var reach = HalfLength + other.HalfLength + margin + 1f;
        if ((other.Position - Position).LengthSquared() > reach * reach) return false;
        return Corners(this, other, margin) || Corners(other, this, margin);
    }

    private static bool Corners(RoadUser a, RoadUser b, float margin)
    {
        var side = new Vector3(a.Forward.Z, 0, -a.Forward.X) * a.HalfWidth;
        for (var k = -2; k <= 2; k++)
        {
            var p = a.Position + a.Forward * (a.HalfLength * k / 2f);
            if (b.Covers(p + side, margin, margin) || b.Covers(p - side, margin, margin)) return true;
        }
        return false;
    }

    /// <summary>Whether a ground point lies within its footprint grown by a margin (sideways and lengthways).</summary>
    public bool Covers(Vector3 p, float side, float ends)
    {
        var d = p - Position;
        var along = d.X * Forward.X + d.Z * Forward.Z;
        var across = d.X * Forward.Z - d.Z * Forward.X;
        return MathF.Abs(along) < HalfLength + ends && MathF.Abs(across) < HalfWidth + side;
    }
}

/// <summary>
/// A lane as a road user on it sees it (where it starts, its heading) and, for the lane a route takes next, the
/// junction ahead: its approach, the hold line, and the way through.
/// </summary>
internal struct LaneWay(int lane, int next, Vector3 origin, Vector3 heading)
{
    public static readonly LaneWay None = new(-1, -2, Vector3.Zero, Vector3.UnitZ);

    public readonly int Lane = lane, Next = next;
    public readonly Vector3 Origin = origin, Heading = heading;
    public int Junction = -1, Approach = -1, Movement = -1;
    public float HoldAlong;
    public bool TurnsAcross;
}

/// <summary>What holds a road user back.</summary>
public enum HoldReason
{
    None,
    /// <summary>A vehicle ahead.</summary>
    Vehicle,
    /// <summary>A red or amber light.</summary>
    Light,
    /// <summary>Giving way at a junction, or waiting for room in it.</summary>
    GiveWay,
    /// <summary>People on a crossing.</summary>
    Pedestrian,
    /// <summary>A line bus calling at its stop.</summary>
    Stop,
}
