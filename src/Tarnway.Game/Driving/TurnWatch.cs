using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Driving;

/// <summary>
/// Watches for turns through junctions: the heading is taken as the bus comes within a junction's reach and
/// again as it leaves; a change of <see cref="TurnDegrees"/> or more is a turn, and it was signalled when the
/// indicator for that way had been on for the last <see cref="SignalMetres"/> before the junction.
/// </summary>
public sealed class TurnWatch
{
    public const float TurnDegrees = 60f;
    public const float SignalMetres = 30f;
    /// <summary>How much further out the bus must be to have left a junction than to have come in, metres.</summary>
    private const float Leave = 2f;

    private readonly Vector2[] centres;
    private readonly float[] reaches;
    private int inside = -1;
    private float entryYaw;
    private bool leftReady, rightReady;
    private float leftFor, rightFor;
    // Metres since the bus was last placed: pulling out towards a junction nearer than that, it signals as it goes.
    private float placedFor;

    /// <summary>Junctions by their centre on the ground and how far out from it their turns begin, metres.</summary>
    public TurnWatch(IReadOnlyList<(Vector2 Centre, float Reach)> junctions)
    {
        centres = junctions.Select(j => j.Centre).ToArray();
        reaches = junctions.Select(j => j.Reach).ToArray();
    }

    /// <summary>The city's junctions (where three or more roads meet); a turn starts where the kerbs curve in.</summary>
    public static TurnWatch For(CityMap map)
    {
        var junctions = new List<(Vector2, float)>();
        foreach (var node in map.Nodes)
        {
            if (node.Edges.Count < 3) continue;
            var half = node.Edges.Max(e => map.Edges[e].HalfWidth);
            junctions.Add((new Vector2(node.Position.X, node.Position.Z), half + CityMap.CornerRadius));
        }
        return new TurnWatch(junctions);
    }

    /// <summary>Forgets a junction half driven through (the bus was placed somewhere else).</summary>
    public void Reset()
    {
        inside = -1;
        leftFor = rightFor = placedFor = 0f;
    }

    /// <summary>
    /// One step: where the bus is, its heading (radians, positive turning left), how far it moved and the
    /// indicator it shows. True when it has just left a junction through a turn, with whether it signalled.
    /// </summary>
    public bool Step(Vector3 position, float yaw, float moved, Indicator showing, out bool signalled)
    {
        signalled = false;
        placedFor += moved;
        leftFor = showing == Indicator.Left ? leftFor + moved : 0f;
        rightFor = showing == Indicator.Right ? rightFor + moved : 0f;
        var at = new Vector2(position.X, position.Z);
        if (inside < 0)
        {
            for (var i = 0; i < centres.Length; i++)
            {
                if (Vector2.DistanceSquared(at, centres[i]) >= reaches[i] * reaches[i]) continue;
                inside = i;
                entryYaw = yaw;
                var needed = MathF.Min(SignalMetres, placedFor - 1f);
                leftReady = leftFor >= needed && leftFor > 0f;
                rightReady = rightFor >= needed && rightFor > 0f;
                break;
            }
            return false;
        }
        var leave = reaches[inside] + Leave;
        if (Vector2.DistanceSquared(at, centres[inside]) < leave * leave) return false;
        inside = -1;
        var turned = Headings.Wrap(yaw - entryYaw);
        if (MathF.Abs(turned) < TurnDegrees * (MathF.PI / 180f)) return false;
        signalled = turned > 0f ? leftReady : rightReady;
        return true;
    }
}
