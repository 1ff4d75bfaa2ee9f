using Tarnway.Platform;

namespace Tarnway.Game.Driving;

/// <summary>
/// The glowing meshes of a lamp or a lit label, shown and hidden without switching anything on or off: the
/// engine is told nothing, so a lamp can blink every half second at no cost. Its object is switched on once,
/// with everything dark.
/// </summary>
public sealed class Glow
{
    private readonly List<MeshRenderer> renderers = new();

    public Glow(SceneObject lamp)
    {
        lamp.GetComponentsInChildren(renderers);
        foreach (var r in renderers) r.Hidden = true;
        lamp.SetActive(true);
    }

    public bool Lit { get; private set; }

    public void Set(bool on)
    {
        if (on == Lit) return;
        Lit = on;
        foreach (var r in renderers) r.Hidden = !on;
    }
}
