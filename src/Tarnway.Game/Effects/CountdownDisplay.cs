using Tarnway.Platform;

namespace Tarnway.Game.Effects;

/// <summary>Counts whole seconds down to a moment on a label (the interstitial overlay's "in 2… 1…").</summary>
public sealed class CountdownDisplay : Behaviour
{
    public TextLabel label = null!;
    /// <summary>Game seconds from the object's first frame to zero.</summary>
    public float seconds = 1.2f;

    private float elapsed;

    public override void onBegin() => elapsed = 0f;

    public override void onTick()
    {
        elapsed += Time.deltaTime;
        label.SetNumber((int)MathF.Ceiling(MathF.Max(0f, seconds - elapsed)));
    }
}
