using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Career;

/// <summary>
/// A coin of the coin run: the player's bus driving through it adds one to the run's count and its label,
/// chimes, leaves a sparkle and is gone. The count lives in the coin-run controller only; nothing is stored.
/// </summary>
public sealed class coincount : Behaviour
{
    /// <summary>Template of the pickup effect, copied where the coin was.</summary>
    public SceneObject particle = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        var run = GamePlay.instancee;
        run.CoinCollected++;
        run.Cointtext.SetNumber(run.CoinCollected);
        var position = gameObject.Position;
        gameObject.SetActive(false);
        Destroy(gameObject);
        gameObject.GetComponent<SoundSource>()?.PlayOneShot();
        Instantiate(particle, position, Quaternion.Identity);
    }
}
