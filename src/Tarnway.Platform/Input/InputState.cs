using System.Numerics;

namespace Tarnway.Platform;

/// <summary>The keys the game listens to; the desktop maps the keyboard and gamepad onto them.</summary>
public enum Key
{
    None, Up, Down, Left, Right, W, A, S, D, Space, Enter, Escape, Tab, Backspace,
    E, C, R, P, H, F, M, N, B, Q, LeftShift,
    Comma, Period, L, G,
    Count,
}

/// <summary>
/// Input for one frame: keys, the mouse and a gamepad. The desktop (or a test, or an input script) writes it
/// before <see cref="GameHost.Step"/>; the step clears the one-frame edges at its end.
/// </summary>
public sealed class InputState
{
    private readonly bool[] down = new bool[(int)Key.Count];
    private readonly bool[] pressed = new bool[(int)Key.Count];
    private readonly bool[] released = new bool[(int)Key.Count];

    public Vector2 Mouse { get; set; }
    public bool MouseDown { get; private set; }
    public bool MousePressed { get; private set; }
    public bool MouseReleased { get; private set; }

    /// <summary>Left stick of a gamepad, x right, y down, each -1..1.</summary>
    public Vector2 Stick { get; set; }
    /// <summary>Gamepad triggers 0..1: accelerate and brake.</summary>
    public float Throttle { get; set; }
    public float Brake { get; set; }
    public bool GamepadConnected { get; set; }

    public bool IsDown(Key k) => down[(int)k];
    public bool WasPressed(Key k) => pressed[(int)k];
    public bool WasReleased(Key k) => released[(int)k];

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

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
        MousePressed = false;
        MouseReleased = false;
    }
}
