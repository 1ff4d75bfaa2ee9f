using Tarnway.Game.Career;
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>A volume that shows the coin balance for 2 s; the balance label is kept up to date every frame.</summary>
public sealed class Showpnlspeed : Behaviour
{
    public const float PanelSeconds = 2f;

    /// <summary>The balance label; its object is the panel shown and hidden.</summary>
    public TextLabel txt = null!;

    // The label is kept current even while hidden; it allocates only when the balance changes.
    public override void onTick() => txt.SetNumber(GameManagar.instance.TotalEarning);

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        txt.GameObject.SetActive(true);
        callAfter(nameof(Pnlof), PanelSeconds);
    }

    /// <summary>Hides the balance panel.</summary>
    public void Pnlof() => txt.GameObject.SetActive(false);
}
