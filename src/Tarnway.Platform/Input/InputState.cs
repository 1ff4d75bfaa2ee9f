using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// The keys of a keyboard the game listens to; the desktop maps the real keyboard onto them. New keys go at the end,
/// before <see cref="Count"/>: the values index arrays, and what is stored is <see cref="KeyNames.Code"/>, not these.
/// </summary>
public enum Key
{
    None, Up, Down, Left, Right, W, A, S, D, Space, Enter, Escape, Tab, Backspace,
    E, C, R, P, H, F, M, N, B, Q, LeftShift,
    G, I, J, K, L, O, T, U, V, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    Insert, Delete, Home, End, PageUp, PageDown,
    Minus, Equal, LeftBracket, RightBracket, Semicolon, Apostrophe, Comma, Period, Slash, Backslash, Grave,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadDecimal,
    Count,
}

/// <summary>
/// The inputs of a gamepad, each read as a value from 0 to 1: buttons are 0 or 1, triggers and each direction of a
/// stick are analog. The values are stored in settings: new inputs go at the end, before <see cref="Count"/>.
/// </summary>
public enum PadButton
{
    None,
    /// <summary>The bottom face button (A on an Xbox pad, cross on a PlayStation one).</summary>
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    LeftBumper,
    RightBumper,
    /// <summary>The small button left of centre (Back, View, Select).</summary>
    Select,
    /// <summary>The small button right of centre (Start, Menu, Options).</summary>
    Start,
    LeftStickPress,
    RightStickPress,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftTrigger,
    RightTrigger,
    LeftStickLeft,
    LeftStickRight,
    LeftStickUp,
    LeftStickDown,
    RightStickLeft,
    RightStickRight,
    RightStickUp,
    RightStickDown,
    Count,
}

/// <summary>
/// Input for one frame: keys, the mouse and a gamepad, and the game's actions read through the bindings. The desktop
/// (or a test, or an input script) writes the devices before <see cref="GameHost.Step"/>; the step reads the actions
/// from them first and clears the one-frame edges at its end.
/// </summary>
public sealed class InputState
{
    // A pad input counts as held from this value on (a trigger half pulled, a stick half over).
    private const float PadDownAt = 0.5f;

    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];
    private readonly float[] pad = new float[(int)PadButton.Count];
    private readonly bool[] padPressed = new bool[(int)PadButton.Count];
    private readonly float[] actionValue = new float[(int)InputAction.Count];
    private readonly bool[] actionHeld = new bool[(int)InputAction.Count];
    private readonly bool[] actionPressed = new bool[(int)InputAction.Count];
    private readonly bool[] actionSwitched = new bool[(int)InputAction.Count];
    private readonly float[] actionTravel = new float[(int)InputAction.Count];

    public Vector2 Mouse { get; set; }
    public bool MouseDown { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }

    /// <summary>Left stick of a gamepad, x right, y down, each -1..1 (the four stick directions of <see cref="PadButton"/>).</summary>
    public Vector2 Stick
    {
        get => new(pad[(int)PadButton.LeftStickRight] - pad[(int)PadButton.LeftStickLeft], pad[(int)PadButton.LeftStickDown] - pad[(int)PadButton.LeftStickUp]);
        set
        {
            SetPad(PadButton.LeftStickRight, MathF.Max(0, value.X));
            SetPad(PadButton.LeftStickLeft, MathF.Max(0, -value.X));
            SetPad(PadButton.LeftStickDown, MathF.Max(0, value.Y));
            SetPad(PadButton.LeftStickUp, MathF.Max(0, -value.Y));
        }
    }

    /// <summary>Gamepad triggers 0..1: right and left.</summary>
    public float Throttle { get => pad[(int)PadButton.RightTrigger]; set => SetPad(PadButton.RightTrigger, value); }
    public float Brake { get => pad[(int)PadButton.LeftTrigger]; set => SetPad(PadButton.LeftTrigger, value); }
    public bool GamepadConnected { get; set; }

    public bool IsDown(Key k) => down[(int)k];
    public bool WasPressed(Key k) => pressed[(int)k];
    public bool WasReleased(Key k) => released[(int)k];

    /// <summary>A gamepad input's value, 0..1.</summary>
    public float PadValue(PadButton b) => pad[(int)b];
    public bool IsDown(PadButton b) => pad[(int)b] >= PadDownAt;
    public bool WasPressed(PadButton b) => padPressed[(int)b];

    /// <summary>Sets a key's state; an edge is recorded when it changes.</summary>
    public void SetKey(Key k, bool isDown)
    {
        var i = (int)k;
        if (isDown && !down[i]) pressed[i] = true;
        if (!isDown && down[i]) released[i] = true;
        down[i] = isDown;
    }

    /// <summary>Presses and releases a key within one frame (scripts and menus).</summary>
    public void Tap(Key k)
    {
        pressed[(int)k] = true;
        released[(int)k] = true;
    }

    /// <summary>Sets a gamepad input's value (clamped to 0..1); a press is recorded when it crosses the held mark.</summary>
    public void SetPad(PadButton b, float value)
    {
        var i = (int)b;
        value = Math.Clamp(value, 0f, 1f);
        if (value >= PadDownAt && pad[i] < PadDownAt) padPressed[i] = true;
        pad[i] = value;
    }

    /// <summary>Presses and releases a gamepad button within one frame.</summary>
    public void TapPad(PadButton b) => padPressed[(int)b] = true;

    public void SetMouseButton(bool isDown)
    {
        if (isDown && !MouseDown) MousePressed = true;
        if (!isDown && MouseDown) MouseReleased = true;
        MouseDown = isDown;
    }

    /// <summary>A full click at a point within one frame.</summary>
    public void Click(Vector2 at)
    {
        Mouse = at;
        MousePressed = true;
        MouseReleased = true;
        MouseDown = false;
    }

    // ---- actions ----

    /// <summary>How strongly an action is asked for this frame, 0..1: 1 for a held key, a trigger's or stick's travel on a gamepad.</summary>
    public float Value(InputAction a) => actionValue[(int)a];

    /// <summary>An action is held this frame (a bound key down, or a bound gamepad input past half travel).</summary>
    public bool Held(InputAction a) => actionHeld[(int)a];

    /// <summary>An action was pressed this frame.</summary>
    public bool Pressed(InputAction a) => actionPressed[(int)a];

    /// <summary>An action is held by an on-off input: a bound key, or a bound gamepad button (not a trigger or a stick).</summary>
    public bool HeldOnOff(InputAction a) => actionSwitched[(int)a];

    /// <summary>How far a bound trigger or stick asks for an action, 0..1 (0 without one).</summary>
    public float Analog(InputAction a) => actionTravel[(int)a];

    /// <summary>A trigger or a stick direction: inputs with travel, as against buttons.</summary>
    public static bool IsAnalog(PadButton b) => InputBindings.IsStick(b) || b is PadButton.LeftTrigger or PadButton.RightTrigger;

    /// <summary>Reads the actions from the devices through the bindings; the step does this before anything else.</summary>
    internal void ReadActions(InputBindings bindings)
    {
        for (var a = 0; a < (int)InputAction.Count; a++)
        {
            var binding = bindings.Get((InputAction)a);
            var value = 0f;
            var travel = 0f;
            var switched = false;
            var isPressed = false;
            for (var slot = 0; slot < InputBindings.KeySlots; slot++)
            {
                var k = binding.Key(slot);
                if (k == Key.None) continue;
                if (down[(int)k]) value = 1f;
                if (down[(int)k]) switched = true;
                if (pressed[(int)k]) isPressed = true;
            }
            var p = binding.Pad;
            if (p != PadButton.None && GamepadConnected)
            {
                var v = InputBindings.IsStick(p) ? StickTravel(pad[(int)p]) : pad[(int)p];
                value = MathF.Max(value, v);
                if (IsAnalog(p)) travel = v;
                else if (v >= PadDownAt) switched = true;
                if (padPressed[(int)p]) isPressed = true;
            }
            actionValue[a] = value;
            actionHeld[a] = value >= PadDownAt;
            actionPressed[a] = isPressed;
            actionSwitched[a] = switched;
            actionTravel[a] = travel;
        }
    }

    // A resting stick never reads exactly 0: the first part of its travel counts as none, the rest is stretched to 0..1.
    private const float StickDeadZone = 0.12f;

    private static float StickTravel(float v) => v <= StickDeadZone ? 0f : (v - StickDeadZone) / (1f - StickDeadZone);

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(padPressed);
        Array.Clear(actionPressed);
        MousePressed = false;
        MouseReleased = false;
    }
}
