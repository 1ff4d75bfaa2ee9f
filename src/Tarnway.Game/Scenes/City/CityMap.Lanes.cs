using System.Numerics;

namespace Tarnway.Game.Scenes.City;

// Lanes by number: segment k's lane from A to B is 2k, from B to A is 2k + 1. Traffic keeps right, so a lane's
// centre lies its segment's lane offset to the right of the centreline.
public sealed partial class CityMap
{
    /// <summary>Lanes of the map: two a segment.</summary>
    public int LaneCount => edges.Count * 2;

    /// <summary>The lane of a segment in a direction.</summary>
    public static int Lane(int edge, bool forward) => Directed(edge, forward);

    /// <summary>The same segment's lane the other way.</summary>
    public static int Opposite(int lane) => lane ^ 1;

    public RoadEdge EdgeOf(int lane) => edges[lane >> 1];

    /// <summary>The junction the lane leaves.</summary>
    public int LaneFrom(int lane) => FromNode(lane);

    /// <summary>The junction the lane runs into.</summary>
    public int LaneTo(int lane) => ToNode(lane);

    public Vector3 LaneDirection(int lane) => DirOf(lane);

    public float LaneLength(int lane) => edges[lane >> 1].Length;

    /// <summary>The lane centre a distance along the lane from the junction it leaves.</summary>
    public Vector3 LanePoint(int lane, float along) => LaneAt(lane, along);

    /// <summary>How far along its lane a point lies (measured from the junction the lane leaves).</summary>
    public float AlongLane(int lane, Vector3 p) => Vector3.Dot(p - LaneOrigin(lane), DirOf(lane));

    /// <summary>The centre of the junction a lane leaves, from which <see cref="AlongLane"/> measures.</summary>
    public Vector3 LaneOrigin(int lane) => nodes[FromNode(lane)].Position;

    /// <summary>How far along the lane its painted stop line is, before the junction it runs into.</summary>
    public float StopAlong(int lane) => LaneLength(lane) - CityGeometryBuilder.StopLineDistance(this, nodes[ToNode(lane)], DirOf(lane));

    /// <summary>Where the lane's straight kerb begins after the junction it leaves.</summary>
    public float KerbStartAlong(int lane) => StraightEnd(FromNode(lane), DirOf(lane));

    /// <summary>Where the lane's straight kerb ends before the junction it runs into.</summary>
    public float KerbEndAlong(int lane) => LaneLength(lane) - StraightEnd(ToNode(lane), DirOf(lane));

    /// <summary>Whether a junction has a zebra crossing on each of its roads.</summary>
    public bool HasZebra(int node) => CityGeometryBuilder.HasZebra(this, nodes[node]);

    /// <summary>
    /// How far from a junction's centre, along one of its roads, the middle of that road's zebra crossing lies
    /// (for a junction that has them).
    /// </summary>
    public float ZebraDistance(int node, Vector3 roadDirection) => StraightEnd(node, roadDirection) + 2f;

    /// <summary>The lane a point lies in, and how far along it.</summary>
    public int LocateLane(Vector3 p, out float along)
    {
        var place = Locate(p);
        var lane = Lane(place.Edge, place.Forward);
        along = place.Along;
        return lane;
    }
}
