using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Buses;

/// <summary>
/// A door leaf of a bus model. It opens while its hub's animation flag "Door" or "Open" is set and closes when
/// both are clear, moving between its closed and open poses over <see cref="duration"/> seconds.
/// Without a hub (the garage) it stays shut.
/// </summary>
public sealed class DoorLeaf : Behaviour
{
    /// <summary>The door object of the driving scene whose Animator flags this leaf follows.</summary>
    [Optional] public SceneObject? hub;
    public Vector3 ClosedPosition;
    public Vector3 OpenPosition;
    public Quaternion ClosedRotation = Quaternion.Identity;
    public Quaternion OpenRotation = Quaternion.Identity;
    public float duration = 0.6f;

    private Animator? animator;
    private SceneObject? animatorOf;
    private float progress;

    /// <summary>0 shut, 1 fully open.</summary>
    public float Progress => progress;

    public override void onTick()
    {
        var target = IsOpenWanted() ? 1f : 0f;
        if (progress == target) return;
        var step = duration <= 0f ? 1f : Time.deltaTime / duration;
        progress = target > progress ? MathF.Min(target, progress + step) : MathF.Max(target, progress - step);
        Apply();
    }

    private bool IsOpenWanted()
    {
        if (hub is null || hub.IsDestroyed) return false;
        if (!ReferenceEquals(animatorOf, hub))
        {
            animatorOf = hub;
            animator = hub.GetComponent<Animator>();
        }
        return animator is { } a && (a.GetBool("Door") || a.GetBool("Open"));
    }

    private void Apply()
    {
        // Smoothstep: doors ease in and out of their stops.
        var t = progress * progress * (3f - 2f * progress);
        gameObject.LocalPosition = Vector3.Lerp(ClosedPosition, OpenPosition, t);
        gameObject.LocalRotation = Quaternion.Slerp(ClosedRotation, OpenRotation, t);
    }
}
