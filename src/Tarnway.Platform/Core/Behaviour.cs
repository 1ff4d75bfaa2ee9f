using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// Game code attached to a scene object. The engine calls the hooks below on the main thread, in the frame order
/// documented on <see cref="GameHost.Step"/>. Public methods are reached by name from buttons, animation events
/// and <see cref="callAfter"/>.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool Created { get; set; }
    internal bool Begun { get; set; }
    internal bool QueuedForBegin { get; set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Runs inside the call that first makes the object active (at a scene load: before any onBegin).</summary>
    public virtual void onCreate() { }

    /// <summary>Runs once before the object's first tick, in the frame it first becomes active, before drawing.</summary>
    public virtual void onBegin() { }

    /// <summary>Runs every frame while the object is active and the behaviour enabled.</summary>
    public virtual void onTick() { }

    /// <summary>Another object's collider entered a trigger volume of this object (once per volume and object).</summary>
    public virtual void onVolumeEnter(Collider other) { }

    /// <summary>A solid collision between this object and another began.</summary>
    public virtual void onContactBegin(Collision collision) { }

    /// <summary>A solid collision between this object and another ended.</summary>
    public virtual void onContactEnd(Collision collision) { }

    // ---- services for behaviours ----

    protected static GameHost Host => GameHost.Current;
    protected static GameTime Time => GameHost.Current.Time;
    protected static Log Log => GameHost.Current.Log;
    protected static PlatformServices Platform => GameHost.Current.Services;

    /// <summary>The object this behaviour is attached to.</summary>
    public SceneObject gameObject => GameObject;

    /// <summary>Runs the named method of this behaviour after the given game seconds. Never cancelled; ends with the object.</summary>
    public void callAfter(string methodName, float seconds) =>
        GameHost.Current.Scheduler.CallAfter(this, methodName, seconds);

    /// <summary>Starts a timed routine: yield the game seconds to wait, or <see cref="Wait.Frame"/> for one frame.</summary>
    public TimedSequence StartSequence(IEnumerator<float> routine) =>
        GameHost.Current.Scheduler.Start(this, routine);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) =>
        GameHost.Current.World.Instantiate(template, position, rotation);

    public static void Destroy(SceneObject obj) => GameHost.Current.World.Destroy(obj);

    public static void KeepAcrossLoads(SceneObject obj) => GameHost.Current.World.KeepAcrossLoads(obj);

    /// <summary>Asks for a scene by name; it replaces the current one at the end of this frame.</summary>
    public static void LoadScene(string name) => GameHost.Current.Scenes.Load(name);

    /// <summary>Behaviour fields that point into a template are pointed at the copy's objects.</summary>
    internal protected override void RemapReferences(Func<object, object> map) => FieldRemapper.Remap(this, map);

    internal protected override Component Clone()
    {
        var c = (Behaviour)base.Clone();
        c.Created = false;
        c.Begun = false;
        c.QueuedForBegin = false;
        c.IsDestroyed = false;
        return c;
    }
}

/// <summary>Wait values for timed sequences.</summary>
public static class Wait
{
    /// <summary>Yield this to resume in the next frame.</summary>
    public const float Frame = 0f;
}
