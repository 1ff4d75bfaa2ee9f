using Tarnway.Platform;

// The scenes refer to this behaviour by its lower-case name.
#pragma warning disable CS8981

namespace Tarnway.Game.Effects;

/// <summary>A panel that outlives the next scene change and removes itself two seconds after it appears.</summary>
public sealed class pnloff : Behaviour
{
    public override void onBegin()
    {
        KeepAcrossLoads(gameObject);
        StartSequence(Close());
    }

    private IEnumerator<float> Close()
    {
        yield return 1f;
        yield return 1f;
        Destroy(gameObject);
        Log.Error("test");
    }
}
