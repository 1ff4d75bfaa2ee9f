using System.Numerics;
using Raylib_cs;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using Key = Tarnway.Platform.Key;

namespace Tarnway.Desktop.Input;

/// <summary>
/// Turns the keyboard, mouse and gamepad 0 into the engine's input state, once per rendered frame before the
/// simulation steps. Edges are recorded when a state changes, so when several steps run in one frame only the
/// first sees them. A running input script adds its keys and takes over the mouse.
/// </summary>
public sealed class DesktopInput
{
    private const float StickDeadZone = 0.15f;
    private static readonly (Key Key, KeyboardKey Raylib)[] Keyboard =
    [
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape), (Key.Tab, KeyboardKey.Tab),
        (Key.Backspace, KeyboardKey.Backspace), (Key.E, KeyboardKey.E), (Key.C, KeyboardKey.C), (Key.R, KeyboardKey.R),
        (Key.P, KeyboardKey.P), (Key.H, KeyboardKey.H), (Key.F, KeyboardKey.F), (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N),
        (Key.B, KeyboardKey.B), (Key.Q, KeyboardKey.Q), (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.L, KeyboardKey.L), (Key.G, KeyboardKey.G),
    ];

    private readonly bool[] down = new bool[(int)Key.Count];
    private bool mouseWasDown;

    /// <summary>The pointer of this frame, for the desktop's own overlays.</summary>
    public Pointer Pointer { get; private set; }

    /// <summary>Reads the devices (and the script) and writes the engine's input; blocked input releases every key.</summary>
    public void Poll(InputState input, bool blocked, InputScriptPlayer? script)
    {
        Array.Clear(down);
        foreach (var (key, raylibKey) in Keyboard)
        {
            if (Raylib.IsKeyDown(raylibKey)) down[(int)key] = true;
        }
        if (Raylib.IsKeyDown(KeyboardKey.RightShift)) down[(int)Key.LeftShift] = true;
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) down[(int)Key.Enter] = true;

        var pad = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = pad;
        var stick = Vector2.Zero;
        float throttle = 0, brake = 0;
        if (pad)
        {
            stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            if (stick.Length() < StickDeadZone) stick = Vector2.Zero;
            throttle = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger));
            brake = Trigger(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger));
            Pad(GamepadButton.RightFaceDown, Key.Enter);
            Pad(GamepadButton.RightFaceRight, Key.Escape);
            Pad(GamepadButton.MiddleRight, Key.Escape);
            Pad(GamepadButton.LeftFaceUp, Key.Up);
            Pad(GamepadButton.LeftFaceDown, Key.Down);
            Pad(GamepadButton.LeftFaceLeft, Key.Left);
            Pad(GamepadButton.LeftFaceRight, Key.Right);
            // The driver's switches: the bumpers work the indicators, the left stick's click the horn.
            Pad(GamepadButton.LeftTrigger1, VehicleSignals.Keys.IndicateLeft);
            Pad(GamepadButton.RightTrigger1, VehicleSignals.Keys.IndicateRight);
            Pad(GamepadButton.LeftThumb, VehicleSignals.Keys.Horn);
        }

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

        if (blocked)
        {
            // A full-screen advert has the screen: the game behind it gets no keys and held ones let go. The mouse
            // still goes to the UI, where the advert's modal layer keeps it from the game's buttons.
            Array.Clear(down);
            stick = Vector2.Zero;
            throttle = brake = 0;
        }
        for (var k = Key.None + 1; k < Key.Count; k++) input.SetKey(k, down[(int)k]);
        input.Mouse = mouse;
        input.SetMouseButton(mouseDown);
        input.Stick = stick;
        input.Throttle = throttle;
        input.Brake = brake;
    }

    private void Pad(GamepadButton button, Key key)
    {
        if (Raylib.IsGamepadButtonDown(0, button)) down[(int)key] = true;
    }

    // Triggers rest at -1 and read 0 until first touched on some drivers; both mean released.
    private static float Trigger(float axis) => axis == 0 ? 0 : Math.Clamp((axis + 1) / 2, 0, 1);
}
