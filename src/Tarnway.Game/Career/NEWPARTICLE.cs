using Tarnway.Platform;

namespace Tarnway.Game.Career;

/// <summary>A marker of a chain: reaching it shows the next marker and hides this one.</summary>
public sealed class NEWPARTICLE : Behaviour
{
    /// <summary>The next marker (the last marker's next is what the chain leads to).</summary>
    public SceneObject NEXTPC = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        NEXTPC.SetActive(true);
        gameObject.SetActive(false);
    }
}
