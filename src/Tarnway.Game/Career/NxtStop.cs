using Tarnway.Platform;
using static Tarnway.Game.Career.Route;

namespace Tarnway.Game.Career;

/// <summary>
/// A stop that carries its own references: it holds the bus, swaps the driving camera for its scene and hands
/// on to its finish point, once. What ends its scene is up to that scene's content.
/// </summary>
public sealed class NxtStop : Behaviour
{
    /// <summary>The target switched on when this stop is reached.</summary>
    public SceneObject Finish_Point = null!;
    /// <summary>This stop's own target, switched off when reached.</summary>
    public SceneObject PickupPoint = null!;
    /// <summary>The stop's scene object, switched on when reached.</summary>
    public SceneObject cutscene = null!;
    public SceneObject driveCam = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        Freeze();
        Off(driveCam);
        On(cutscene);
        Off(PickupPoint);
        On(Finish_Point);
        Destroy(gameObject);
    }
}
