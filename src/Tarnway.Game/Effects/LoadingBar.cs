using Tarnway.Platform;

namespace Tarnway.Game.Effects;

/// <summary>Fills a bar over a fixed time of game seconds while its object is on: the loading panels' progress.</summary>
public sealed class LoadingBar : Behaviour, IActivationAware
{
    /// <summary>The bar to fill.</summary>
    public FillImage bar = null!;
    /// <summary>Seconds from empty to full (the wait of the screen that shows it).</summary>
    public float duration = 1f;
    /// <summary>Optional label showing the percentage.</summary>
    [Optional] public TextLabel? percent;

    // Made once, so the label never builds a string while a panel fills.
    private static readonly string[] PercentTexts = Enumerable.Range(0, 101).Select(i => i + "%").ToArray();
    private float elapsed;

    public void OnActivated()
    {
        elapsed = 0f;
        if (bar != null) bar.fillAmount = 0f;
    }

    public override void onTick()
    {
        elapsed += Time.deltaTime;
        var t = duration <= 0f ? 1f : MathF.Min(1f, elapsed / duration);
        bar.fillAmount = t;
        if (percent != null) percent.text = PercentTexts[(int)(t * 100f)];
    }
}
