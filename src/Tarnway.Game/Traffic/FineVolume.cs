using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>
/// A fine volume across a junction's stop line, armed (switched on) by the junction's light while it shows red.
/// Every entry of the player's bus charges 50 coins, shows the fine panel for 3 s and switches the stop-line
/// marker off. The balance has no floor here: a fine may take it below zero.
/// </summary>
public abstract class FineVolume : Behaviour
{
    public const int Fine = 50;
    public const float PanelSeconds = 3f;

    /// <summary>The fine panel of the driving screen.</summary>
    public SceneObject Challanpnl = null!;
    /// <summary>Switched off when a fine is charged.</summary>
    public SceneObject point = null!;

    /// <summary>The coin label of the scene's controller.</summary>
    protected abstract TextLabel CoinLabel { get; }

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        Challanpnl.SetActive(true);
        var store = GameManagar.instance;
        store.TotalEarning = Coins.Add(store.TotalEarning, -Fine);
        CoinLabel.SetNumber(store.TotalEarning);
        point.SetActive(false);
        callAfter(nameof(ChallanTxt), PanelSeconds);
        DrivingJudge.Current?.RedLight();
    }

    /// <summary>Hides the fine panel.</summary>
    public void ChallanTxt() => Challanpnl.SetActive(false);
}
