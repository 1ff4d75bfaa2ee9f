namespace Tarnway.Platform;

/// <summary>
/// Animation parameters of an object: boolean flags by name ("Open", "Door"). Behaviours of the scene content
/// (door hinges, walkers) read the flags and move their objects; disabling the component stops them.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);

    public void SetBool(string name, bool value) => flags[name] = value;

    public bool GetBool(string name) => flags.TryGetValue(name, out var v) && v;

    internal protected override Component Clone()
    {
        var c = new Animator { Enabled = Enabled };
        foreach (var (k, v) in flags) c.flags[k] = v;
        return c;
    }
}

/// <summary>
/// A scripted sequence of timed events on an object, restarted each time the object is switched on:
/// animation events that call a behaviour's method by name, objects switched on and off, objects moved.
/// Scene content uses it for boarding and drop scenes.
/// </summary>
public sealed class Timeline : Behaviour, IActivationAware
{
    private readonly List<Cue> cues = new();
    private float elapsed;

    private sealed class Cue
    {
        public float At;
        public float Duration;
        public Action? Fire;
        public Action<float>? Update;
        public bool Started;
    }

    /// <summary>Seconds since the object was last switched on.</summary>
    public float Elapsed => elapsed;

    /// <summary>Calls a behaviour's method by exact name at a time, as an animation event does.</summary>
    public Timeline Event(float at, Behaviour target, string method)
    {
        var action = HookTable.Bind(target, method);
        return Add(new Cue { At = at, Fire = action });
    }

    public Timeline Do(float at, Action action) => Add(new Cue { At = at, Fire = action });

    public Timeline SetActive(float at, SceneObject obj, bool active) => Add(new Cue { At = at, Fire = () => obj.SetActive(active) });

    /// <summary>Runs an update with the progress 0..1 from a time for a duration (a walk, a door swing).</summary>
    public Timeline Animate(float at, float duration, Action<float> update) => Add(new Cue { At = at, Duration = MathF.Max(duration, 1e-3f), Update = update });

    private Timeline Add(Cue cue)
    {
        var i = cues.Count;
        while (i > 0 && cues[i - 1].At > cue.At) i--;
        cues.Insert(i, cue);
        return this;
    }

    public void OnActivated()
    {
        elapsed = 0f;
        foreach (var c in cues) c.Started = false;
    }

    public override void onTick()
    {
        elapsed += Time.deltaTime;
        for (var i = 0; i < cues.Count; i++)
        {
            var c = cues[i];
            if (elapsed < c.At) break;
            if (c.Fire != null)
            {
                if (c.Started) continue;
                c.Started = true;
                c.Fire();
                if (!GameObject.ActiveInHierarchy || IsDestroyed) return;
            }
            else if (c.Update != null)
            {
                var t = (elapsed - c.At) / c.Duration;
                if (t >= 1f && c.Started) continue;
                c.Started = t >= 1f;
                c.Update(MathF.Min(1f, t));
            }
        }
    }

    internal protected override Component Clone() => throw new NotSupportedException("timelines are built per scene, not copied from templates");
}
