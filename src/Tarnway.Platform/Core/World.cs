using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// Every live object of the running game: the loaded scene's objects and those kept across loads.
/// Keeps the per-kind registries the engine walks each frame, and runs the creation and begin hooks.
/// </summary>
public sealed class World
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> tickers = new();
    private readonly List<Behaviour> pendingBegin = new();
    private readonly List<Behaviour> beginScratch = new();
    private readonly List<SceneObject> destroyed = new();
    private long activationCounter;
    private bool needsCompaction;

    internal World(GameHost host) => Host = host;

    public GameHost Host { get; }

    /// <summary>Bumped on every change of an active flag or destruction; invalidates cached hierarchy flags.</summary>
    internal int ActivationVersion { get; set; }

    /// <summary>The root objects, with any destroyed this frame until the end of the step (they are marked destroyed).</summary>
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>True while a scene builder runs: its objects come alive together when it is done.</summary>
    internal bool Building { get; set; }
    internal List<Collider> Colliders { get; } = new();
    internal List<RigidBody> Bodies { get; } = new();
    internal List<IPhysicsStep> PhysicsSteppers { get; } = new();
    public List<Camera> Cameras { get; } = new();
    public List<MeshRenderer> Renderers { get; } = new();
    public List<MeshBatch> Batches { get; } = new();
    public List<Canvas> Canvases { get; } = new();
    public List<DirectionalLight> Lights { get; } = new();

    /// <summary>Sky, fog and ambient light of the loaded scene.</summary>
    public SceneEnvironment Environment { get; set; } = new();

    /// <summary>Adds a root object to the world; it joins the loaded scene and goes with it.</summary>
    public SceneObject AddRoot(SceneObject obj)
    {
        if (obj.Parent != null) throw new InvalidOperationException($"'{obj.Name}' is not a root");
        roots.Add(obj);
        Adopt(obj, null);
        if (!Building && obj.ActiveInHierarchy) OnBecameActive(obj);
        return obj;
    }

    /// <summary>The first root of this name, or null.</summary>
    public SceneObject? FindRoot(string name)
    {
        foreach (var r in roots) if (r.Name == name && !r.IsDestroyed) return r;
        return null;
    }

    /// <summary>Looks a path of names up from the roots ("Canvas/Pause/Resume").</summary>
    public SceneObject? Find(string path)
    {
        var parts = path.Split('/');
        var o = FindRoot(parts[0]);
        for (var i = 1; o != null && i < parts.Length; i++) o = o.FindChild(parts[i]);
        return o;
    }

    /// <summary>The most recently switched-on active camera, or null.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
            {
                if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                if (best == null || c.GameObject.ActivationStamp > best.GameObject.ActivationStamp) best = c;
            }
            return best;
        }
    }

    internal void Adopt(SceneObject obj, SceneObject? parent)
    {
        obj.World = this;
        foreach (var c in obj.Components) RegisterComponent(c);
        foreach (var ch in obj.Children) Adopt(ch, obj);
        if (parent != null && parent.Created && obj.ActiveInHierarchy) OnBecameActive(obj);
    }

    internal void RegisterComponent(Component c)
    {
        ActivationVersion++;
        switch (c)
        {
            case Collider col: Colliders.Add(col); break;
            case Camera cam: Cameras.Add(cam); break;
            case MeshRenderer mr: Renderers.Add(mr); break;
            case MeshBatch mb: Batches.Add(mb); break;
            case Canvas cv: Canvases.Add(cv); break;
            case DirectionalLight dl: Lights.Add(dl); break;
        }
        if (c is RigidBody rb) Bodies.Add(rb);
        if (c is IPhysicsStep ps) PhysicsSteppers.Add(ps);
        if (c is Behaviour b)
        {
            behaviours.Add(b);
            if (HookTable.OverridesTick(b.GetType())) tickers.Add(b);
        }
    }

    /// <summary>Runs the creation hooks of a subtree that has just become active, then queues its begin hooks.</summary>
    internal void OnBecameActive(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        ActivationVersion++;
        obj.ActivationStamp = ++activationCounter;
        var firstTime = !obj.Created;
        obj.Created = true;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (firstTime && c is Behaviour b) CreateOnly(b);
            if (obj.IsDestroyed) return;
            if (c is IActivationAware aware) aware.OnActivated();
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) QueueBegin(b);
        }
        var kids = obj.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            if (kids[i].ActiveSelf) OnBecameActive(kids[i]);
            if (obj.IsDestroyed) return;
        }
    }

    /// <summary>Makes the roots of a freshly built scene live: every onCreate before any onBegin.</summary>
    internal void ActivateScene(IReadOnlyList<SceneObject> newRoots)
    {
        foreach (var r in newRoots)
        {
            if (!r.IsDestroyed && r.ActiveInHierarchy) OnBecameActive(r);
        }
    }

    internal void CreateAndQueue(Behaviour b)
    {
        CreateOnly(b);
        QueueBegin(b);
    }

    private static void CreateOnly(Behaviour b)
    {
        if (b.Created || b.IsDestroyed) return;
        b.Created = true;
        b.onCreate();
    }

    private void QueueBegin(Behaviour b)
    {
        if (b.Begun || b.QueuedForBegin || b.IsDestroyed) return;
        b.QueuedForBegin = true;
        pendingBegin.Add(b);
    }

    /// <summary>Runs onBegin for every behaviour that became active and has not begun, until none is left.</summary>
    internal void RunBeginPass()
    {
        while (pendingBegin.Count > 0)
        {
            beginScratch.Clear();
            beginScratch.AddRange(pendingBegin);
            pendingBegin.Clear();
            foreach (var b in beginScratch)
            {
                b.QueuedForBegin = false;
                if (b.IsDestroyed || b.Begun) continue;
                if (!b.Enabled || !b.GameObject.ActiveInHierarchy) continue;
                b.Begun = true;
                b.onBegin();
            }
        }
        beginScratch.Clear();
    }

    internal void RunTick()
    {
        // Behaviours added during the loop are not begun yet, so they are skipped until next frame.
        var count = tickers.Count;
        for (var i = 0; i < count; i++)
        {
            var b = tickers[i];
            if (!b.Begun || !b.Enabled || b.IsDestroyed) continue;
            if (!b.GameObject.ActiveInHierarchy) continue;
            b.onTick();
        }
    }

    /// <summary>
    /// Destroys an object and its children: from this call on they get no further hook, event or call and are not
    /// found; they leave the hierarchy at the end of the step, so no list being walked this frame changes under it.
    /// </summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        destroyed.Add(obj);
        ActivationVersion++;
        needsCompaction = true;
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.Components)
        {
            if (c is Behaviour b) b.IsDestroyed = true;
        }
        foreach (var ch in obj.Children) MarkDestroyed(ch);
    }

    /// <summary>Marks a root object (or the root of the given object) to survive scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj;
        while (root.Parent != null) root = root.Parent;
        SetKeepAlive(root);
    }

    private static void SetKeepAlive(SceneObject o)
    {
        o.KeepAlive = true;
        foreach (var c in o.Children) SetKeepAlive(c);
    }

    /// <summary>Ends the loaded scene: every root not kept alive is destroyed.</summary>
    internal void UnloadScene()
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var r = roots[i];
            if (!r.KeepAlive) Destroy(r);
        }
        Environment = new SceneEnvironment();
        Compact();
    }

    /// <summary>Takes the frame's destroyed objects out of the hierarchy and the registries, off the hot path.</summary>
    internal void CompactIfNeeded()
    {
        if (needsCompaction) Compact();
    }

    private void Compact()
    {
        needsCompaction = false;
        foreach (var obj in destroyed)
        {
            if (obj.Parent != null) obj.Parent.RemoveChild(obj);
            else roots.Remove(obj);
        }
        destroyed.Clear();
        behaviours.RemoveAll(static b => b.IsDestroyed);
        tickers.RemoveAll(static b => b.IsDestroyed);
        pendingBegin.RemoveAll(static b => b.IsDestroyed);
        Colliders.RemoveAll(static c => c.GameObject.IsDestroyed);
        Bodies.RemoveAll(static c => c.GameObject.IsDestroyed);
        PhysicsSteppers.RemoveAll(static c => ((Component)c).GameObject.IsDestroyed);
        Cameras.RemoveAll(static c => c.GameObject.IsDestroyed);
        Renderers.RemoveAll(static c => c.GameObject.IsDestroyed);
        Batches.RemoveAll(static c => c.GameObject.IsDestroyed);
        Canvases.RemoveAll(static c => c.GameObject.IsDestroyed);
        Lights.RemoveAll(static c => c.GameObject.IsDestroyed);
    }

    /// <summary>All live behaviours of a type (tests and scene checks).</summary>
    public IEnumerable<T> BehavioursOf<T>() where T : Behaviour
    {
        foreach (var b in behaviours) if (b is T t && !t.IsDestroyed) yield return t;
    }

    /// <summary>Copies a template into the loaded scene at a position and rotation, switched on as the template is.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = template.DeepCopy(map);
        object Remap(object o) => map.TryGetValue(o, out var m) ? m : o;
        RemapAll(copy, Remap);
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        roots.Add(copy);
        // The copy is not created yet, so adopting it only registers its components; it comes alive below.
        Adopt(copy, null);
        if (copy.ActiveInHierarchy) OnBecameActive(copy);
        return copy;
    }

    private static void RemapAll(SceneObject o, Func<object, object> map)
    {
        foreach (var c in o.Components) c.RemapReferences(map);
        foreach (var ch in o.Children) RemapAll(ch, map);
    }
}

/// <summary>Components told when their object becomes active in the hierarchy (cameras, timelines).</summary>
public interface IActivationAware
{
    /// <summary>
    /// Runs inside the call that makes the object active in the hierarchy, every time it does (a scene load
    /// counts): right after the component's own onCreate the first time, and before any onBegin.
    /// </summary>
    void OnActivated();
}

/// <summary>Sky colour, fog and ambient light of a scene; the renderer reads it every frame.</summary>
public sealed class SceneEnvironment
{
    private SkyMaterial sky = SkyMaterial.Clear;

    public Rgba SkyTop { get; set; } = SkyMaterial.Clear.SkyTop;
    public Rgba SkyHorizon { get; set; } = SkyMaterial.Clear.SkyHorizon;
    public Rgba Fog { get; set; } = SkyMaterial.Clear.Fog;
    public float FogDensity { get; set; } = SkyMaterial.Clear.FogDensity;
    public Rgba Ambient { get; set; } = SkyMaterial.Clear.Ambient;
    /// <summary>Shown where no directional light is on: street lamps and lit windows glow.</summary>
    public Rgba NightAmbient { get; set; } = SkyMaterial.Clear.NightAmbient;
    public Rgba NightSky { get; set; } = SkyMaterial.Clear.NightSky;

    /// <summary>The sky material last applied; setting one replaces every sky colour of the scene at once.</summary>
    public SkyMaterial Sky
    {
        get => sky;
        set
        {
            sky = value;
            SkyTop = value.SkyTop;
            SkyHorizon = value.SkyHorizon;
            Fog = value.Fog;
            FogDensity = value.FogDensity;
            Ambient = value.Ambient;
            NightAmbient = value.NightAmbient;
            NightSky = value.NightSky;
        }
    }
}
