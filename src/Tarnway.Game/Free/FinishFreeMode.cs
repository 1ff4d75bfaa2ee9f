using System.Numerics;
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Game.Free;

/// <summary>
/// The finish of a free drive, on the object with the finish volume: the bus arriving sets off the celebration,
/// is held still, and three seconds later the completion panel opens and the reward is paid.
/// </summary>
public sealed class FinishFreeMode : Behaviour
{
    /// <summary>Finish delay, seconds.</summary>
    public const float Delay = 3f;
    /// <summary>Coins for reaching the finish.</summary>
    public const int Reward = 1000;

    /// <summary>The celebration: switched on here, and copied at the finish.</summary>
    public SceneObject Particle = null!;
    /// <summary>The finish marker, switched off when the bus arrives (the volume's own object, so it fires once).</summary>
    public SceneObject finsh = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player") return;
        Particle.SetActive(true);
        finsh.SetActive(false);
        Instantiate(Particle, GameObject.Position, Quaternion.Identity);
        FreeMode.instance.ActiveBus.GetRequired<RigidBody>().isKinematic = true;
        callAfter(nameof(Com), Delay);
    }

    /// <summary>Completes the level: the label shows the balance before the reward, then the panel, then the pay.</summary>
    public void Com()
    {
        var store = GameManagar.instance;
        FreeMode.instance.Cointxt.SetNumber(store.TotalEarning);
        FreeMode.instance.complete.SetActive(true);
        store.TotalEarning = Coins.Add(store.TotalEarning, Reward);
    }
}
