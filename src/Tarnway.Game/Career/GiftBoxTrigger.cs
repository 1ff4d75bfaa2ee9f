using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Career;

/// <summary>A gift box by the road: the player's bus opens it (its animation and an effect), and the trigger goes two seconds later.</summary>
public sealed class GiftBoxTrigger : Behaviour
{
    public const float RemoveSeconds = 2f;

    /// <summary>The box, with an animation component that is off until the box opens.</summary>
    public SceneObject GiftBox = null!;
    /// <summary>Template of the opening effect.</summary>
    public SceneObject partical = null!;
    /// <summary>Kept for the scene; the trigger enables the box's own animation instead.</summary>
    public Animator box = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        GiftBox.GetRequired<Animator>().Enabled = true;
        Instantiate(partical, gameObject.Position, Quaternion.Identity);
        callAfter(nameof(parti), RemoveSeconds);
    }

    /// <summary>Removes the trigger's own object (reached by name from the delayed call).</summary>
    public void parti() => Destroy(gameObject);
}
