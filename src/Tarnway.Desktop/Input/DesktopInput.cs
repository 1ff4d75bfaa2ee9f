using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;
using Key = Tarnway.Platform.Key;

namespace Tarnway.Desktop.Input;

/// <summary>
/// Turns the keyboard, mouse and gamepad 0 into the engine's input state, once per rendered frame before the
/// simulation steps. Edges are recorded when a state changes, so when several steps run in one frame only the
/// first sees them. A running input script adds its keys and takes over the mouse. The window's own keys (F11
/// and Alt+Enter for fullscreen, F12 for a screenshot) are kept for the window and reported in <see cref="Window"/>.
/// </summary>
public sealed class DesktopInput
{
    private const float StickDeadZone = 0.15f;

    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.FaceDown, GamepadButton.RightFaceDown), (PadButton.FaceRight, GamepadButton.RightFaceRight),
        (PadButton.FaceLeft, GamepadButton.RightFaceLeft), (PadButton.FaceUp, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Select, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStickPress, GamepadButton.LeftThumb), (PadButton.RightStickPress, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] wasDown = new bool[(int)Key.Count];
    private readonly float[] pad = new float[(int)PadButton.Count];
    private bool mouseWasDown;

    /// <summary>The pointer of this frame, for the desktop's own overlays.</summary>
    public Pointer Pointer { get; private set; }

    /// <summary>What the window's own keys asked for this frame.</summary>
    public WindowKeys Window { get; private set; }

    /// <summary>Reads the devices (and the script) and writes the engine's input; blocked input releases every key.</summary>
    public void Poll(InputState input, bool blocked, InputScriptPlayer? script)
    {
        Array.Clear(down);
        // The engine's keys carry the desktop's own key codes, so each one is read by its number.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            if (Raylib.IsKeyDown((KeyboardKey)KeyNames.Code(k))) down[(int)k] = true;
        }

        var connected = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        Array.Clear(pad);
        if (connected) ReadPad();

        Vector2 mouse;
        bool mouseDown;
        if (script != null)
        {
            script.AddKeys(down);
            mouse = script.Mouse;
            mouseDown = script.MouseDown;
        }
        else
        {
            mouse = Raylib.GetMousePosition();
            mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        Pointer = new Pointer(mouse, mouseDown, mouseDown && !mouseWasDown, !mouseDown && mouseWasDown);
        mouseWasDown = mouseDown;

        TakeWindowKeys();

        if (blocked)
        {
            // A full-screen advert has the screen: the game behind it gets no keys and held ones let go. The mouse
            // still goes to the UI, where the advert's modal layer keeps it from the game's buttons.
            Array.Clear(down);
            Array.Clear(pad);
        }
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, down[(int)k]);
        for (var b = PadButton.None + 1; b < PadButton.Count; b++) input.SetPad(b, pad[(int)b]);
        input.Mouse = mouse;
        input.SetMouseButton(mouseDown);
    }

    // F11 and Alt+Enter switch fullscreen, F12 takes a screenshot; Enter pressed with Alt does not reach the game.
    private void TakeWindowKeys()
    {
        var alt = down[(int)Key.LeftAlt] || down[(int)Key.RightAlt];
        var enter = Pressed(Key.Enter) || Pressed(Key.KeypadEnter);
        Window = new WindowKeys(Pressed(Key.F11) || alt && enter, Pressed(Key.F12));
        Array.Copy(down, wasDown, down.Length);
        if (alt)
        {
            down[(int)Key.Enter] = false;
            down[(int)Key.KeypadEnter] = false;
        }
        down[(int)Key.F11] = false;
        down[(int)Key.F12] = false;
    }

    private bool Pressed(Key k) => down[(int)k] && !wasDown[(int)k];

    private void ReadPad()
    {
        foreach (var (p, b) in PadButtons)
        {
            if (Raylib.IsGamepadButtonDown(0, b)) pad[(int)p] = 1f;
        }
        pad[(int)PadButton.RightTrigger] = MathF.Max(Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger)), Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2) ? 1f : 0f);
        pad[(int)PadButton.LeftTrigger] = MathF.Max(Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger)), Raylib.IsGamepadButtonDown(0, GamepadButton.LeftTrigger2) ? 1f : 0f);
        Stick(GamepadAxis.LeftX, GamepadAxis.LeftY, PadButton.LeftStickLeft);
        Stick(GamepadAxis.RightX, GamepadAxis.RightY, PadButton.RightStickLeft);
    }

    // A stick's four directions follow each other in PadButton: left, right, up, down.
    private void Stick(GamepadAxis xAxis, GamepadAxis yAxis, PadButton first)
    {
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, xAxis), Raylib.GetGamepadAxisMovement(0, yAxis));
        if (stick.Length() < StickDeadZone) return;
        var i = (int)first;
        pad[i] = MathF.Max(0, -stick.X);
        pad[i + 1] = MathF.Max(0, stick.X);
        pad[i + 2] = MathF.Max(0, -stick.Y);
        pad[i + 3] = MathF.Max(0, stick.Y);
    }

    // Triggers rest at -1 and read 0 until first touched on some drivers; both mean released.
    private static float Trigger(float axis) => axis == 0 ? 0 : Math.Clamp((axis + 1) / 2, 0, 1);
}

/// <summary>The window's own keys pressed this frame.</summary>
public readonly record struct WindowKeys(bool ToggleFullscreen, bool Screenshot);
