using Tarnway.Game.Career;
using Tarnway.Platform;

// The scenes refer to this behaviour by its lower-case name.
#pragma warning disable CS8981

namespace Tarnway.Game.Effects;

/// <summary>
/// A stretch of road where the weather turns: the bus driving in brings a storm sky at once and rain ten
/// seconds later. The rain stays until the scene is left.
/// </summary>
public sealed class triggerskybox : Behaviour
{
    /// <summary>The sky put up when the bus enters.</summary>
    public SkyMaterial SkyBox1 = null!;

    /// <summary>The camera object carrying the two rain filters.</summary>
    public SceneObject Scripton = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        Host.World.Environment.Sky = SkyBox1;
        callAfter(nameof(Rain), 10f);
    }

    /// <summary>Starts the rain: the drops on the lens first, then the rain falling around the camera.</summary>
    public void Rain()
    {
        Scripton.GetRequired<ScreenRainFilter>().Enabled = true;
        Scripton.GetRequired<AtmosphericRainFilter>().Enabled = true;
    }
}
