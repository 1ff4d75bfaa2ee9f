using Tarnway.Platform;

namespace Tarnway.Game.Traffic;

/// <summary>Shows a small text panel for 3 s; the sign and the obstacle differ only in what sets it off.</summary>
public abstract class RuleText : Behaviour
{
    public const float TextSeconds = 3f;

    /// <summary>The text panel of the driving screen.</summary>
    public SceneObject Txt = null!;

    protected void Show()
    {
        Txt.SetActive(true);
        callAfter(nameof(buton), TextSeconds);
    }

    /// <summary>Hides the text panel.</summary>
    public void buton() => Txt.SetActive(false);
}
