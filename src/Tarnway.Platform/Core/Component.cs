namespace Tarnway.Platform;

/// <summary>A part of a scene object: data the engine reads (volumes, labels, meshes) or a behaviour.</summary>
public abstract class Component
{
    private SceneObject? gameObject;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject GameObject
    {
        get => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
        internal set => gameObject = value;
    }

    internal bool IsAttached => gameObject != null;

    /// <summary>Disabled components are skipped by the engine (behaviours get no hooks, animations stop).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // The engine keeps lists of live volumes and UI elements; this tells them to look again.
            if (gameObject?.World is { } world) world.ActivationVersion++;
        }
    }

    private bool enabled = true;

    /// <summary>Called once when the component joins its object.</summary>
    internal protected virtual void OnAttached() { }

    /// <summary>
    /// A fresh copy for a template instance. The default copies fields member-wise; references to other objects
    /// of the template are remapped afterwards by <see cref="RemapReferences"/>.
    /// </summary>
    internal protected virtual Component Clone()
    {
        var c = (Component)MemberwiseClone();
        c.gameObject = null;
        return c;
    }

    /// <summary>After a template copy, points references into the template at their copies.</summary>
    internal protected virtual void RemapReferences(Func<object, object> map) { }
}
