using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;

namespace Tarnway.Game.Settings;

/// <summary>
/// The controls page of the settings screen: for every action its two keys and its gamepad input, each a button
/// that waits for the new one. A key or input another action of the same group already has is refused and the
/// message names that action (its row flashes); F11 and F12 stay the window's. Backspace or Delete clears the
/// slot, and a wait of <see cref="WaitSeconds"/> or a click elsewhere leaves it as it was.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    /// <summary>How long a slot waits for its key or input.</summary>
    public const float WaitSeconds = 5f;

    /// <summary>Slots of each action: its keys, then its gamepad input.</summary>
    public const int SlotsPerAction = InputBindings.KeySlots + 1;

    public InputAction[] actions = Array.Empty<InputAction>();
    /// <summary><see cref="SlotsPerAction"/> buttons for each of <see cref="actions"/>, in order.</summary>
    public Button[] cells = Array.Empty<Button>();
    /// <summary>Each action's name on its row (it flashes when a bind clashes with it).</summary>
    public TextLabel[] names = Array.Empty<TextLabel>();
    public TextLabel message = null!;

    private int waiting = -1;
    private long waitingSince;
    private double waitStart;
    private int shownBindings = -1;
    private int flashing = -1;
    private double flashUntil;

    /// <summary>The cell waiting for its key or input, or -1.</summary>
    public int Waiting => waiting;

    private static InputBindings Bindings => GameSettings.Current.Bindings;

    /// <summary>A cell pressed: it waits for the next key (or gamepad input, for the gamepad's slot).</summary>
    public void Listen(int cell)
    {
        waiting = cell;
        waitingSince = Time.frameCount;
        waitStart = Time.unscaledTime;
        Host.Ui.KeysHeld = true;
        var (action, slot) = Of(cell);
        Say(slot < InputBindings.KeySlots
            ? $"Press a key for {InputActions.Label(action)} · Backspace clears it · wait to leave it"
            : $"Press a gamepad button for {InputActions.Label(action)} · Backspace clears it · wait to leave it", UiKit.Soft);
        Refresh();
    }

    /// <summary>Every action back to its default keys and gamepad input.</summary>
    public void ResetToDefaults()
    {
        StopListening();
        Bindings.ResetToDefaults();
        GameSettings.Current.StoreBindingsIfChanged();
        Say("Every control is back to its default", UiKit.Good);
    }

    /// <summary>Stops waiting, changing nothing (the screen closing).</summary>
    public void StopListening()
    {
        if (waiting < 0) return;
        waiting = -1;
        Host.Ui.KeysHeld = false;
        Refresh();
    }

    public override void onTick()
    {
        if (waiting >= 0 && Time.frameCount > waitingSince) Listen();
        if (flashing >= 0 && Time.unscaledTime >= flashUntil)
        {
            names[flashing].Color = Rgba.White;
            flashing = -1;
        }
        if (Bindings.Version != shownBindings) Refresh();
    }

    private void Listen()
    {
        var input = Host.Input;
        var (action, slot) = Of(waiting);
        if (input.WasPressed(Key.Backspace) || input.WasPressed(Key.Delete))
        {
            if (slot < InputBindings.KeySlots) Bindings.BindKey(action, slot, Key.None, out _);
            else Bindings.BindPad(action, PadButton.None, out _);
            Done($"{InputActions.Label(action)}: cleared", UiKit.Soft);
            return;
        }
        if (slot < InputBindings.KeySlots)
        {
            for (var k = Key.None + 1; k < Key.Count; k++)
            {
                if (!input.WasPressed(k)) continue;
                Answer(action, Bindings.BindKey(action, slot, k, out var other), KeyNames.Name(k), other);
                return;
            }
        }
        else
        {
            for (var b = PadButton.None + 1; b < PadButton.Count; b++)
            {
                if (!input.WasPressed(b)) continue;
                Answer(action, Bindings.BindPad(action, b, out var other), KeyNames.Name(b), other);
                return;
            }
            if (input.WasPressed(Key.Escape)) { Done("", UiKit.Soft); return; }
        }
        if (input.MousePressed || Time.unscaledTime - waitStart >= WaitSeconds) Done("Nothing changed", UiKit.Soft);
    }

    private void Answer(InputAction action, BindResult result, string what, InputAction? other)
    {
        switch (result)
        {
            case BindResult.Bound:
                Done($"{InputActions.Label(action)}: {what}", UiKit.Good);
                break;
            case BindResult.Reserved:
                Done($"{what} belongs to the window (F11 fullscreen, F12 screenshot): nothing changed", UiKit.Bad);
                break;
            default:
                Done($"{what} is already {InputActions.Label(other!.Value)}: nothing changed", UiKit.Bad);
                Flash(other.Value);
                break;
        }
    }

    private void Flash(InputAction action)
    {
        var row = Array.IndexOf(actions, action);
        if (row < 0) return;
        if (flashing >= 0) names[flashing].Color = Rgba.White;
        flashing = row;
        flashUntil = Time.unscaledTime + 2.5f;
        names[row].Color = UiKit.Bad;
    }

    private void Done(string text, Rgba color)
    {
        StopListening();
        GameSettings.Current.StoreBindingsIfChanged();
        Say(text, color);
    }

    private void Say(string text, Rgba color)
    {
        message.text = text;
        message.Color = color;
    }

    private (InputAction Action, int Slot) Of(int cell) => (actions[cell / SlotsPerAction], cell % SlotsPerAction);

    private void Refresh()
    {
        var bindings = Bindings;
        shownBindings = bindings.Version;
        for (var i = 0; i < cells.Length; i++)
        {
            var (action, slot) = Of(i);
            var b = bindings.Get(action);
            var cell = cells[i];
            if (i == waiting)
            {
                cell.Label = slot < InputBindings.KeySlots ? "Press a key…" : "Press a button…";
                cell.Style = ButtonStyle.Accent;
                continue;
            }
            var name = slot < InputBindings.KeySlots ? KeyNames.Name(b.Key(slot)) : KeyNames.Name(b.Pad);
            cell.Label = name.Length > 0 ? name : "—";
            cell.Style = ButtonStyle.Ghost;
        }
    }
}
