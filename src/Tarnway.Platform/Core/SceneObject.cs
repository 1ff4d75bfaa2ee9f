using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// An object of a scene: active flag, transform under an optional parent, tag, name, children and components.
/// A template is a SceneObject that belongs to no scene; <see cref="Behaviour.Instantiate"/> makes live copies of it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool activeSelf;

    public SceneObject(string name, bool active = true)
    {
        Name = name;
        activeSelf = active;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public SceneObject? Parent { get; private set; }
    /// <summary>The children, with any destroyed this frame until the end of the step (they are marked <see cref="IsDestroyed"/>).</summary>
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    private static int nextId;

    /// <summary>Unique number of this object, for pair bookkeeping.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    /// <summary>The live world this object belongs to; null for templates.</summary>
    public World? World { get; internal set; }

    internal int TransformVersion { get; private set; }
    private int activeCacheVersion = -1;
    private bool activeCache;
    public bool IsDestroyed { get; internal set; }
    public bool KeepAlive { get; internal set; }

    /// <summary>Set once the object has first been active in a live scene (its behaviours have had onCreate).</summary>
    internal bool Created { get; set; }

    /// <summary>Bumped every time the object becomes active in the hierarchy; cameras use it to find the newest.</summary>
    internal long ActivationStamp { get; set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Cached against the world's activation counter: the engine asks this for hundreds of volumes a frame.
            if (World is { } w && activeCacheVersion == w.ActivationVersion) return activeCache;
            var result = true;
            for (var o = this; o != null; o = o.Parent)
            {
                if (!o.activeSelf || o.IsDestroyed) { result = false; break; }
            }
            if (World is { } w2) { activeCache = result; activeCacheVersion = w2.ActivationVersion; }
            return result;
        }
    }

    /// <summary>Switches the object on or off. Switching on runs onCreate at once for behaviours that never ran it.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        // Invalidate the cached flags first, or this object would still read its old state.
        if (World is { } world) world.ActivationVersion++;
        var isActive = ActiveInHierarchy;
        if (wasActive == isActive) return;
        if (isActive) World?.OnBecameActive(this);
    }

    // ---- transform ----

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                worldMatrix = Parent is null ? local : local * Parent.WorldMatrix;
                worldDirty = false;
            }
            return worldMatrix;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (Parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // The local rotation is applied first, then the parent's, matching WorldMatrix.
        get => Parent is null ? localRotation : Quaternion.Normalize(Quaternion.Concatenate(localRotation, Parent.Rotation));
        set => LocalRotation = Parent is null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(Parent.Rotation));
    }

    /// <summary>Heading about the vertical axis in radians (0 looks down +Z).</summary>
    public float Yaw
    {
        get
        {
            var f = Forward;
            return MathF.Atan2(f.X, f.Z);
        }
    }

    public Vector3 Forward => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, WorldMatrix));
    /// <summary>The object's right: y is up and z forward in a right-handed world, so right is local -x.</summary>
    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitX, WorldMatrix));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Changes the world position and rotation together (the position does not depend on the rotation).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    private void MarkDirty()
    {
        worldDirty = true;
        TransformVersion++;
        // A child still dirty from an earlier change has had nobody read it since: its subtree needs no second
        // pass. (A bus moves twice a step, and carries a cockpit of dozens of parts that nobody reads headless.)
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].worldDirty) children[i].MarkDirty();
        }
    }

    // ---- hierarchy ----

    /// <summary>Adds a child, keeping its local transform. Used while building scenes and templates.</summary>
    public SceneObject Add(SceneObject child)
    {
        if (child.Parent != null) throw new InvalidOperationException($"'{child.Name}' already has a parent");
        child.Parent = this;
        children.Add(child);
        child.MarkDirty();
        if (World != null) World.Adopt(child, this);
        return child;
    }

    /// <summary>Creates and adds an empty child.</summary>
    public SceneObject AddChild(string name, Vector3 localPosition = default, bool active = true)
    {
        var c = new SceneObject(name, active) { LocalPosition = localPosition };
        return Add(c);
    }

    /// <summary>The direct child of this name, or null; destroyed children are not found.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in children) if (c.Name == name && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first descendant of this name (depth first), or null.</summary>
    public SceneObject? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Full path of names from the root, for error messages.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    // ---- components ----

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("component already attached");
        component.GameObject = this;
        components.Add(component);
        component.OnAttached();
        if (World is { } world)
        {
            world.RegisterComponent(component);
            if (Created && ActiveInHierarchy && component is Behaviour b) world.CreateAndQueue(b);
        }
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t) return t;
        return null;
    }

    public T GetRequired<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}");

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in children)
        {
            if (c.IsDestroyed) continue;
            var found = c.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t) into.Add(t);
        foreach (var c in children) if (!c.IsDestroyed) c.GetComponentsInChildren(into);
    }

    // ---- templates ----

    /// <summary>Deep copy of this object and its children (components cloned through <see cref="Component.Clone"/>).</summary>
    internal SceneObject DeepCopy(Dictionary<object, object> map)
    {
        var copy = new SceneObject(Name, activeSelf)
        {
            Tag = Tag,
            localPosition = localPosition,
            localRotation = localRotation,
            localScale = localScale,
        };
        map[this] = copy;
        foreach (var ch in children)
        {
            var cc = ch.DeepCopy(map);
            cc.Parent = copy;
            copy.children.Add(cc);
        }
        foreach (var comp in components)
        {
            var cc = comp.Clone();
            map[comp] = cc;
            cc.GameObject = copy;
            copy.components.Add(cc);
        }
        return copy;
    }

    internal void RemoveChild(SceneObject child) => children.Remove(child);

    public override string ToString() => Path;
}
