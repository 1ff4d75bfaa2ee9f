namespace Tarnway.Platform;

/// <summary>
/// Delayed calls by method name and timed sequences. Both run at their due time whatever the active flags,
/// and end only when their behaviour's object is destroyed (a scene load destroys all but the kept objects).
/// A call or sequence step made in one frame runs at the earliest in the next.
/// </summary>
public sealed class Scheduler
{
    private struct PendingCall
    {
        public Behaviour Owner;
        public Action Action;
        public double Due;
        public long Frame;
    }

    private const double Epsilon = 1e-6;
    private readonly List<PendingCall> calls = new();
    private readonly List<TimedSequence> sequences = new();
    private readonly GameTime time;

    internal Scheduler(GameTime time) => this.time = time;

    public int PendingCallCount => calls.Count;
    public int RunningSequenceCount => sequences.Count;

    /// <summary>Schedules <paramref name="methodName"/> of <paramref name="owner"/>; an unknown name fails here, loudly.</summary>
    public void CallAfter(Behaviour owner, string methodName, float seconds)
    {
        var action = HookTable.Bind(owner, methodName);
        calls.Add(new PendingCall { Owner = owner, Action = action, Due = time.time + seconds, Frame = time.frameCount });
    }

    /// <summary>Starts a routine and runs it up to its first wait at once.</summary>
    public TimedSequence Start(Behaviour owner, IEnumerator<float> routine)
    {
        var seq = new TimedSequence(owner, routine);
        seq.Advance(time);
        if (!seq.IsDone) sequences.Add(seq);
        return seq;
    }

    /// <summary>Runs every call and sequence step that is due, in the order they were made.</summary>
    internal void RunDue()
    {
        var now = time.time + Epsilon;
        var frame = time.frameCount;
        var count = calls.Count;
        var write = 0;
        for (var i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Owner.IsDestroyed) continue;
            if (i < count && c.Frame < frame && c.Due <= now)
            {
                c.Action();
                continue;
            }
            calls[write++] = c;
        }
        calls.RemoveRange(write, calls.Count - write);

        var seqCount = sequences.Count;
        for (var i = 0; i < seqCount; i++)
        {
            var s = sequences[i];
            if (s.IsDone || s.Owner.IsDestroyed) continue;
            if (s.LastFrame < frame && s.ResumeAt <= now) s.Advance(time);
        }
        sequences.RemoveAll(static s => s.IsDone || s.Owner.IsDestroyed);
    }
}

/// <summary>A running routine of a behaviour: steps separated by waits in game seconds or single frames.</summary>
public sealed class TimedSequence
{
    private readonly IEnumerator<float> routine;

    internal TimedSequence(Behaviour owner, IEnumerator<float> routine)
    {
        Owner = owner;
        this.routine = routine;
    }

    public Behaviour Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>Ends the routine where it stands; its remaining steps never run.</summary>
    public void Stop() => IsDone = true;
    internal double ResumeAt { get; private set; }
    internal long LastFrame { get; private set; }

    internal void Advance(GameTime time)
    {
        LastFrame = time.frameCount;
        // A step that destroys its own object still runs to its end; the routine stops after it.
        if (!routine.MoveNext() || Owner.IsDestroyed)
        {
            IsDone = true;
            return;
        }
        ResumeAt = time.time + Math.Max(0f, routine.Current);
    }
}
