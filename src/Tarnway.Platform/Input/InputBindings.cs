namespace Tarnway.Platform;

/// <summary>The keys (up to <see cref="InputBindings.KeySlots"/>) and the gamepad input bound to one action.</summary>
public readonly record struct Binding(Key First, Key Second, PadButton Pad)
{
    public Key Key(int slot) => slot == 0 ? First : Second;

    public Binding WithKey(int slot, Key k) => slot == 0 ? this with { First = k } : this with { Second = k };
}

/// <summary>Why a binding was refused.</summary>
public enum BindResult
{
    Bound,
    /// <summary>Another action of the same group already has that key or input (<see cref="InputBindings.Conflict"/> names it).</summary>
    Conflict,
    /// <summary>The window keeps the key for itself (fullscreen, screenshot).</summary>
    Reserved,
}

/// <summary>
/// Which keys and gamepad inputs ask for each action. Every action can be rebound, for the keyboard and for the
/// gamepad; within a group (<see cref="ActionGroup"/>) an input serves one action only, so a bind that would
/// make two actions of a group share it is refused and names the other action. <see cref="Version"/> moves on
/// every change, for whoever shows or stores the bindings.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Keys an action may have.</summary>
    public const int KeySlots = 2;

    private readonly Binding[] bindings = new Binding[(int)InputAction.Count];

    public InputBindings() => ResetToDefaults();

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    /// <summary>The key the window keeps for itself: F11 (fullscreen) and F12 (screenshot).</summary>
    public static bool IsReserved(Key k) => k is Key.F11 or Key.F12;

    /// <summary>The stick directions, which read as travel past a dead zone rather than as they come.</summary>
    public static bool IsStick(PadButton b) => b is >= PadButton.LeftStickLeft and <= PadButton.RightStickDown;

    public static Binding Default(InputAction a) => a switch
    {
        InputAction.Accelerate => new(Key.Up, Key.W, PadButton.RightTrigger),
        InputAction.Brake => new(Key.Down, Key.S, PadButton.LeftTrigger),
        InputAction.SteerLeft => new(Key.Left, Key.A, PadButton.LeftStickLeft),
        InputAction.SteerRight => new(Key.Right, Key.D, PadButton.LeftStickRight),
        InputAction.Handbrake => new(Key.Space, Key.None, PadButton.FaceLeft),
        InputAction.Engine => new(Key.E, Key.None, PadButton.FaceUp),
        InputAction.ChangeView => new(Key.C, Key.None, PadButton.DPadLeft),
        InputAction.Pause => new(Key.Escape, Key.P, PadButton.Start),
        InputAction.MinimapView => new(Key.M, Key.None, PadButton.Select),
        // The bumpers are the indicator stalk; the horn is under the left thumb.
        InputAction.IndicateLeft => new(Key.Comma, Key.None, PadButton.LeftBumper),
        InputAction.IndicateRight => new(Key.Period, Key.None, PadButton.RightBumper),
        InputAction.Hazards => new(Key.F, Key.None, PadButton.DPadDown),
        InputAction.Horn => new(Key.H, Key.None, PadButton.LeftStickPress),
        InputAction.Headlights => new(Key.L, Key.None, PadButton.DPadUp),
        InputAction.SweptPathGuide => new(Key.V, Key.None, PadButton.DPadRight),
        InputAction.MenuUp => new(Key.Up, Key.None, PadButton.DPadUp),
        InputAction.MenuDown => new(Key.Down, Key.None, PadButton.DPadDown),
        InputAction.MenuLeft => new(Key.Left, Key.None, PadButton.DPadLeft),
        InputAction.MenuRight => new(Key.Right, Key.None, PadButton.DPadRight),
        InputAction.Confirm => new(Key.Enter, Key.KeypadEnter, PadButton.FaceDown),
        InputAction.Back => new(Key.Escape, Key.None, PadButton.FaceRight),
        InputAction.PreviousPage => new(Key.A, Key.None, PadButton.LeftBumper),
        InputAction.NextPage => new(Key.D, Key.None, PadButton.RightBumper),
        InputAction.Restart => new(Key.R, Key.None, PadButton.None),
        InputAction.Home => new(Key.H, Key.None, PadButton.None),
        _ => default,
    };

    public Binding Get(InputAction a) => bindings[(int)a];

    /// <summary>The action of <paramref name="group"/> other than <paramref name="except"/> bound to a key, if any.</summary>
    public InputAction? Conflict(ActionGroup group, Key k, InputAction except)
    {
        if (k == Key.None) return null;
        for (var a = 0; a < bindings.Length; a++)
        {
            var action = (InputAction)a;
            if (action == except || InputActions.GroupOf(action) != group) continue;
            var b = bindings[a];
            if (b.First == k || b.Second == k) return action;
        }
        return null;
    }

    /// <summary>The action of <paramref name="group"/> other than <paramref name="except"/> bound to a gamepad input, if any.</summary>
    public InputAction? Conflict(ActionGroup group, PadButton p, InputAction except)
    {
        if (p == PadButton.None) return null;
        for (var a = 0; a < bindings.Length; a++)
        {
            var action = (InputAction)a;
            if (action != except && InputActions.GroupOf(action) == group && bindings[a].Pad == p) return action;
        }
        return null;
    }

    /// <summary>
    /// Binds a key to one of the action's key slots (<see cref="Key.None"/> clears the slot). Refused, with nothing
    /// changed, when another action of the group has the key or the window keeps it; the same key in the action's
    /// other slot moves here.
    /// </summary>
    public BindResult BindKey(InputAction a, int slot, Key k, out InputAction? conflict)
    {
        conflict = null;
        if (slot is < 0 or >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        if (IsReserved(k)) return BindResult.Reserved;
        conflict = Conflict(InputActions.GroupOf(a), k, a);
        if (conflict != null) return BindResult.Conflict;
        var b = bindings[(int)a];
        var other = 1 - slot;
        if (k != Key.None && b.Key(other) == k) b = b.WithKey(other, Key.None);
        Set(a, b.WithKey(slot, k));
        return BindResult.Bound;
    }

    /// <summary>Binds a gamepad input to the action (<see cref="PadButton.None"/> clears it); refused on a conflict in the group.</summary>
    public BindResult BindPad(InputAction a, PadButton p, out InputAction? conflict)
    {
        conflict = Conflict(InputActions.GroupOf(a), p, a);
        if (conflict != null) return BindResult.Conflict;
        Set(a, bindings[(int)a] with { Pad = p });
        return BindResult.Bound;
    }

    // The binding as given, without the checks (the callers have made them).
    private void Set(InputAction a, Binding b)
    {
        if (bindings[(int)a] == b) return;
        bindings[(int)a] = b;
        Version++;
    }

    /// <summary>Every action back to its default keys and gamepad input.</summary>
    public void ResetToDefaults()
    {
        for (var a = 0; a < bindings.Length; a++) Set((InputAction)a, Default((InputAction)a));
    }

    /// <summary>
    /// Takes stored bindings (from a settings file the player may have edited): an action without a stored binding
    /// keeps its default, and a reserved key, or an input that an earlier action of the group already has, is
    /// dropped, so what is loaded obeys the same rules as what is bound on screen.
    /// </summary>
    public void Restore(Func<InputAction, Binding?> stored)
    {
        var wanted = new Binding[bindings.Length];
        for (var a = 0; a < wanted.Length; a++) wanted[a] = stored((InputAction)a) ?? Default((InputAction)a);
        for (var a = 0; a < bindings.Length; a++) Set((InputAction)a, default);
        for (var a = 0; a < wanted.Length; a++)
        {
            var action = (InputAction)a;
            var w = wanted[a];
            for (var slot = 0; slot < KeySlots; slot++)
            {
                if (w.Key(slot) != Key.None) BindKey(action, slot, w.Key(slot), out _);
            }
            if (w.Pad != PadButton.None) BindPad(action, w.Pad, out _);
        }
    }

    /// <summary>The action's keys as the help shows them: "Up / W", or "—" when it has none.</summary>
    public string KeysText(InputAction a)
    {
        var b = bindings[(int)a];
        if (b.First == Key.None && b.Second == Key.None) return "—";
        if (b.First == Key.None) return KeyNames.Name(b.Second);
        if (b.Second == Key.None) return KeyNames.Name(b.First);
        return KeyNames.Name(b.First) + " / " + KeyNames.Name(b.Second);
    }

    /// <summary>The action's gamepad input as the help shows it, or "—".</summary>
    public string PadText(InputAction a)
    {
        var p = bindings[(int)a].Pad;
        return p == PadButton.None ? "—" : KeyNames.Name(p);
    }
}
