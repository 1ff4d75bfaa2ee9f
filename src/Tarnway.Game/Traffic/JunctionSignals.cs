using Tarnway.Game.Scenes.City;
using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>What the lamps facing one approach show.</summary>
public enum SignalState
{
    /// <summary>No lights here: the junction's give-way rules apply.</summary>
    Off,
    /// <summary>Flashing amber: give way as at a junction without lights.</summary>
    GiveWay,
    Green,
    Amber,
    Red,
}

/// <summary>
/// The lights of every junction, as their lamps show them. Junctions with lights of their own run a fixed
/// cycle: each road has <see cref="Green"/> s of green, <see cref="Amber"/> s of amber and then
/// <see cref="AllRed"/> s with every lamp red before the crossing road's green. A junction where the level's
/// light stands (<see cref="TrafficlightsTrigger"/>) follows that light instead: its road (both ways) shows
/// what its lamps show; while it is green the crossing roads flash amber and give way, and once it has turned
/// red they get green after the all-red, and amber before it is due back.
/// </summary>
public sealed class JunctionSignals
{
    public const float Green = 20f;
    public const float Amber = 3f;
    public const float AllRed = 2f;
    /// <summary>One road's green, amber and all-red, then the other's.</summary>
    public const float Cycle = 2f * (Green + Amber + AllRed);

    private readonly JunctionMap junctions;
    private readonly SignalState[][] states;
    private readonly float[][] redLeft;
    private readonly Trigger?[] active;
    private readonly List<Trigger> triggers = new();
    private readonly List<int> fixedJunctions = new();
    private double now;

    private sealed class Trigger(TrafficlightsTrigger light, int junction, int approach)
    {
        public readonly TrafficlightsTrigger Light = light;
        public readonly int Junction = junction;
        public readonly int Approach = approach;
        public bool WasRed;
        public double RedSince;
    }

    public JunctionSignals(JunctionMap junctions)
    {
        this.junctions = junctions;
        var count = junctions.Junctions.Count;
        states = new SignalState[count][];
        redLeft = new float[count][];
        active = new Trigger?[count];
        for (var j = 0; j < count; j++)
        {
            states[j] = new SignalState[junctions.Junctions[j].Approaches.Length];
            redLeft[j] = new float[states[j].Length];
            if (junctions.Junctions[j].Signalled) fixedJunctions.Add(j);
        }
    }

    public JunctionMap Junctions => junctions;

    /// <summary>Binds the levels' lights to the junctions they stand at (each stands on the lane into its junction).</summary>
    public void Collect(World world)
    {
        triggers.Clear();
        var map = junctions.Map;
        foreach (var light in world.BehavioursOf<TrafficlightsTrigger>())
        {
            var volume = light.GameObject.GetComponent<Collider>();
            var at = volume == null ? light.GameObject.Position : light.GameObject.TransformPoint(volume.Center);
            var lane = map.LocateLane(at, out _);
            if (junctions.At(map.LaneTo(lane)) is not { } junction) continue;
            var approach = junction.ApproachOf(lane);
            if (approach >= 0) triggers.Add(new Trigger(light, junction.Index, approach));
        }
    }

    /// <summary>The level light that runs a junction now, as the approach it stands on; -1 when none does.</summary>
    public int TriggerApproach(int junction) => active[junction]?.Approach ?? -1;

    /// <summary>Whether the junction shows any lights at all now.</summary>
    public bool Lit(int junction) => junctions.Junctions[junction].Signalled || active[junction] != null;

    public SignalState State(int junction, int approach) => states[junction][approach];

    /// <summary>Seconds an approach's red has left at least (0 unless it is red).</summary>
    public float RedLeft(int junction, int approach) => redLeft[junction][approach];

    /// <summary>Works out every lamp for the game time given.</summary>
    public void Update(double time)
    {
        now = time;
        Array.Clear(active);
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (!t.Light.GameObject.ActiveInHierarchy) continue;
            var red = t.Light.Redlights.ActiveSelf || !t.Light.Greenlights.ActiveSelf;
            if (red && !t.WasRed) t.RedSince = time;
            t.WasRed = red;
            active[t.Junction] ??= t;
        }
        var list = junctions.Junctions;
        // Junctions without lights stay dark; a level's light that went out leaves its junction dark again.
        for (var i = 0; i < triggers.Count; i++)
        {
            var j = triggers[i].Junction;
            if (active[j] == null && !list[j].Signalled)
            {
                Array.Fill(states[j], SignalState.Off);
                Array.Clear(redLeft[j]);
            }
        }
        for (var i = 0; i < triggers.Count; i++)
        {
            var t = triggers[i];
            if (active[t.Junction] == t) FollowTrigger(list[t.Junction], t);
        }
        for (var i = 0; i < fixedJunctions.Count; i++)
        {
            var j = fixedJunctions[i];
            if (active[j] == null) FixedCycle(list[j]);
        }
    }

    private void FixedCycle(Junction junction)
    {
        var j = junction.Index;
        for (var a = 0; a < junction.Approaches.Length; a++)
        {
            var p = CyclePoint(junction.Node, junction.Approaches[a].Phase, now);
            states[j][a] = p < Green ? SignalState.Green : p < Green + Amber ? SignalState.Amber : SignalState.Red;
            redLeft[j][a] = p < Green + Amber ? 0f : Cycle - p;
        }
    }

    /// <summary>
    /// Seconds into its own green-amber-red cycle the phase of a fixed-cycle junction is at a scene time.
    /// Each junction starts at its own point of the cycle (spread by the golden ratio over the nodes), so the
    /// lights do not all change at once and no road's lights run in step.
    /// </summary>
    public static float CyclePoint(int node, int phase, double time)
    {
        var start = node * 0.6180339887 % 1.0 * Cycle;
        var t = (float)((time + start) % Cycle);
        if (t < 0f) t += Cycle;
        return phase == 0 ? t : (t + Cycle / 2f) % Cycle;
    }

    /// <summary>Seconds from a scene time until a fixed-cycle phase next shows green (0 while it is green).</summary>
    public static float UntilGreen(int node, int phase, double time)
    {
        var p = CyclePoint(node, phase, time);
        return p < Green ? 0f : Cycle - p;
    }

    private void FollowTrigger(Junction junction, Trigger trigger)
    {
        var j = junction.Index;
        var own = trigger.Approach;
        var opposite = junction.Approaches[own].Opposite;
        var red = trigger.WasRed;
        var elapsed = (float)(now - trigger.RedSince);
        var crossing = !red ? SignalState.GiveWay
            : elapsed < AllRed ? SignalState.Red
            : elapsed < TrafficlightsTrigger.RedSeconds - Amber ? SignalState.Green
            : elapsed < TrafficlightsTrigger.RedSeconds ? SignalState.Amber
            : SignalState.Red;
        for (var a = 0; a < junction.Approaches.Length; a++)
        {
            var road = a == own || a == opposite;
            states[j][a] = road ? (red ? SignalState.Red : SignalState.Green) : crossing;
            redLeft[j][a] = road ? (red ? MathF.Max(0f, TrafficlightsTrigger.RedSeconds - elapsed) : 0f)
                : crossing == SignalState.Red && elapsed < AllRed ? AllRed - elapsed : 0f;
        }
    }
}
