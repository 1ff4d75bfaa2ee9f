using Tarnway.Game.Ads;
using Tarnway.Platform;

// The scenes refer to this behaviour by its lower-case name.
#pragma warning disable CS8981

namespace Tarnway.Game.Effects;

/// <summary>
/// The interstitial overlay that a screen drops just before it changes scene: it survives the load,
/// asks for an interstitial 1.2 s after it appears and removes itself a second later.
/// </summary>
public sealed class coundown : Behaviour
{
    /// <summary>The overlay's countdown label (shown by the overlay's own display, not touched here).</summary>
    [Optional] public TextLabel? countdownTextField;

    public override void onBegin()
    {
        KeepAcrossLoads(gameObject);
        StartSequence(Run());
    }

    private IEnumerator<float> Run()
    {
        yield return 0.2f;
        yield return 1f;
        AdsManager.instance.ShowBothInterstitial();
        yield return 1f;
        Destroy(gameObject);
        yield return Wait.Frame;
    }
}
