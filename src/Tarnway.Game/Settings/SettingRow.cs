using Tarnway.Platform;

namespace Tarnway.Game.Settings;

/// <summary>
/// One row of the settings screen: a value between two arrows. The arrows and the menu's left and right actions
/// step it; a click or Confirm on the value steps it on, and on a slider a click or a drag along the bar sets it
/// where the pointer is. The text is made again only when a setting changes.
/// </summary>
public sealed class SettingRow : Behaviour
{
    /// <summary>The focusable value in the middle of the row.</summary>
    public Button value = null!;
    public TextLabel shown = null!;
    /// <summary>A slider's bar; a choice has none.</summary>
    [Optional] public FillImage? bar;

    /// <summary>What the row shows for the current setting.</summary>
    public Func<string> text = null!;
    /// <summary>Steps the setting one way (-1) or the other (+1).</summary>
    public Action<int> step = null!;
    /// <summary>A slider's position, 0..1, and how to set it from one.</summary>
    public Func<float>? fraction;
    public Action<float>? setFraction;
    /// <summary>Whether the setting means anything now (the window's size does only in a window); greyed out when not.</summary>
    public Func<bool>? available;
    /// <summary>The mouse's arrows, greyed out with the value.</summary>
    [Optional] public Button? previous, next;

    private int seen = -1;

    private bool Available => available?.Invoke() ?? true;

    /// <summary>Steps the setting by -1 or +1 (the value's left and right, the arrows).</summary>
    public void Step(int direction)
    {
        if (!Available) return;
        step(direction);
        Refresh();
    }

    public void Previous() => Step(-1);

    public void Next() => Step(1);

    /// <summary>The value pressed: a mouse on a slider's bar sets it there, anything else steps it on.</summary>
    public void Press()
    {
        if (!Available) return;
        var input = Host.Input;
        if (setFraction != null && bar != null && input.MouseReleased && bar.GameObject.GetRequired<UiRect>().Rect.Contains(input.Mouse)) SetFromPointer();
        else step(1);
        Refresh();
    }

    public override void onTick()
    {
        if (setFraction != null && bar != null && value.Held && Host.Input.MouseDown) SetFromPointer();
        if (GameSettings.Current.Version != seen) Refresh();
    }

    private void SetFromPointer()
    {
        var r = bar!.GameObject.GetRequired<UiRect>().Rect;
        if (r.W <= 0) return;
        setFraction!(Math.Clamp((Host.Input.Mouse.X - r.X) / r.W, 0f, 1f));
    }

    private void Refresh()
    {
        seen = GameSettings.Current.Version;
        shown.text = text();
        var live = Available;
        value.interactable = live;
        if (previous != null) previous.interactable = live;
        if (next != null) next.interactable = live;
        if (bar != null && fraction != null) bar.fillAmount = fraction();
    }
}
