using Tarnway.Platform;
using static Tarnway.Game.Career.Route;

namespace Tarnway.Game.Career;

/// <summary>
/// A barrier that lets the bus in and then holds it: the volume turns solid when the bus enters and becomes
/// pass-through again only when a solid contact with the bus ends.
/// </summary>
public sealed class Enterexittrigger : Behaviour
{
    /// <summary>The object whose box volume switches between pass-through and solid.</summary>
    public SceneObject trigger = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        trigger.GetRequired<Collider>().IsTrigger = false;
    }

    public override void onContactEnd(Collision collision)
    {
        if (!IsPlayer(collision.gameObject)) return;
        trigger.GetRequired<Collider>().IsTrigger = true;
    }
}
