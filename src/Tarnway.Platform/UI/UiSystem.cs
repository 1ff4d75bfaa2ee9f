using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// Lays out the canvases against the window, keeps the draw list, and turns clicks, shortcut actions and
/// keyboard or gamepad navigation into button presses. The topmost element under the mouse takes the click;
/// a modal panel takes the input from everything drawn before it. Keys reach the UI as actions (see
/// <see cref="InputBindings"/>), so a rebound key presses the same buttons; Tab and Shift+Tab always move the focus. The layout is made at the end of each step,
/// so what is drawn is what the frame left switched on, and the next frame's clicks hit what was drawn.
/// </summary>
public sealed class UiSystem
{
    private readonly GameHost host;
    private readonly List<Canvas> sortedCanvases = new();
    private Button? pressed;
    private Button? focused;
    private int modalStart;

    internal UiSystem(GameHost host) => this.host = host;

    /// <summary>Active UI elements of this frame in drawing order.</summary>
    public List<UiElement> DrawList { get; } = new();

    /// <summary>Reference-to-window scale of this frame.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>
    /// The player's size for the UI, a fraction of the size that fits the reference screen into the window; it
    /// shrinks the UI of a window larger than the reference screen, never below the reference size.
    /// </summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            var clamped = Math.Clamp(value, MinScaleFactor, 1f);
            if (clamped == scaleFactor) return;
            scaleFactor = clamped;
            laidOutVersion = -1;
        }
    }

    /// <summary>The smallest <see cref="ScaleFactor"/>; anything larger than 1 would push the reference screen out of the window.</summary>
    public const float MinScaleFactor = 0.5f;

    private float scaleFactor = 1f;

    /// <summary>
    /// While set, keys and gamepad buttons press nothing and move no focus (a control waiting for the key to bind);
    /// the mouse still works.
    /// </summary>
    public bool KeysHeld { get; set; }

    public Button? Focused => focused;

    internal void Reset()
    {
        laidOutVersion = -1;
        pressed = null;
        focused = null;
        DrawList.Clear();
    }

    internal void Update(InputState input, Vector2 screen)
    {
        // Changes made between steps (a test, a resized window) are laid out before they are hit-tested.
        Layout(screen);
        foreach (var e in DrawList)
        {
            if (e.Button is { } b) { b.Hovered = false; b.Held = false; b.Focused = false; }
        }

        var hover = HitTest(input.Mouse);
        if (hover?.Button is { } hb) hb.Hovered = true;
        if (input.MousePressed) pressed = hover?.Button;
        if (pressed != null && (input.MouseDown || input.MousePressed) && hover?.Button == pressed && pressed.interactable) pressed.Held = true;
        if (input.MouseReleased)
        {
            var target = pressed;
            pressed = null;
            if (target != null && hover?.Button == target && target.interactable && IsLive(target)) { target.Click(); return; }
        }
        if (!input.MouseDown && !input.MousePressed) pressed = null;

        if (KeysHeld)
        {
            if (focused != null) focused.Focused = true;
            return;
        }
        Navigate(input);
        if (focused != null) focused.Focused = true;

        if (input.Pressed(InputAction.Confirm) && focused != null && IsLive(focused) && focused.interactable) { focused.Click(); return; }
        for (var a = 0; a < (int)InputAction.Count; a++)
        {
            if (!input.Pressed((InputAction)a)) continue;
            var b = TopmostWithShortcut((InputAction)a);
            if (b != null) { b.Click(); return; }
        }
    }

    private static bool IsLive(Button b) => b.GameObject.ActiveInHierarchy && !b.GameObject.IsDestroyed;

    private int laidOutVersion = -1;
    private int laidOutRects = -1;
    private Vector2 laidOutScreen;

    /// <summary>The end-of-step layout: walks the tree again only when something changed.</summary>
    internal void LayOut(Vector2 screen) => Layout(screen);

    private void Layout(Vector2 screen)
    {
        // The tree is walked again only when something was switched, enabled, added or moved, or the window resized.
        var version = host.World.ActivationVersion;
        if (version == laidOutVersion && UiRect.Changes == laidOutRects && screen == laidOutScreen) return;
        laidOutVersion = version;
        laidOutRects = UiRect.Changes;
        laidOutScreen = screen;
        DrawList.Clear();
        modalStart = 0;
        // The player's smaller UI only takes away what a big window adds: never below the reference size.
        var fit = MathF.Min(screen.X / 1280f, screen.Y / 720f);
        Scale = MathF.Max(fit * scaleFactor, MathF.Min(fit, 1f));
        sortedCanvases.Clear();
        foreach (var c in host.World.Canvases)
        {
            if (c.Enabled && c.GameObject.ActiveInHierarchy) sortedCanvases.Add(c);
        }
        // Insertion sort: a handful of canvases, and it does not allocate.
        for (var i = 1; i < sortedCanvases.Count; i++)
        {
            var c = sortedCanvases[i];
            var j = i - 1;
            while (j >= 0 && sortedCanvases[j].SortOrder > c.SortOrder) { sortedCanvases[j + 1] = sortedCanvases[j]; j--; }
            sortedCanvases[j + 1] = c;
        }
        var full = new ScreenRect(0, 0, screen.X, screen.Y);
        foreach (var c in sortedCanvases) Visit(c.GameObject, full, c.KeyboardNavigation, c.DrawnByOwner);
    }

    private void Visit(SceneObject o, ScreenRect parent, bool navigable, bool drawnByOwner)
    {
        var rect = parent;
        UiElement element = default;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case UiRect r:
                    var x0 = parent.X + parent.W * r.AnchorMin.X + r.OffsetMin.X * Scale;
                    var y0 = parent.Y + parent.H * r.AnchorMin.Y + r.OffsetMin.Y * Scale;
                    var x1 = parent.X + parent.W * r.AnchorMax.X + r.OffsetMax.X * Scale;
                    var y1 = parent.Y + parent.H * r.AnchorMax.Y + r.OffsetMax.Y * Scale;
                    rect = new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
                    r.Rect = rect;
                    break;
                case Panel p when p.Enabled:
                    element.Panel = p;
                    // A modal panel may take the keyboard's focus on a screen that otherwise keeps it for driving.
                    if (p is { Modal: true, Navigation: true }) navigable = true;
                    break;
                case TextLabel t when t.Enabled: element.Text = t; break;
                case FillImage f when f.Enabled: element.Fill = f; break;
                case Button b when b.Enabled: element.Button = b; break;
                case UiIcon ic when ic.Enabled: element.Icon = ic; break;
            }
        }
        if (element.Panel != null || element.Text != null || element.Fill != null || element.Button != null || element.Icon != null)
        {
            element.Rect = rect;
            element.Object = o;
            element.Navigable = navigable;
            element.DrawnByOwner = drawnByOwner;
            if (element.Panel is { Modal: true }) modalStart = DrawList.Count;
            DrawList.Add(element);
        }
        var kids = o.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            if (kids[i].ActiveSelf && !kids[i].IsDestroyed) Visit(kids[i], rect, navigable, drawnByOwner);
        }
    }

    /// <summary>The topmost element under a point that takes input (buttons and panels), above the top modal panel.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        for (var i = DrawList.Count - 1; i >= modalStart; i--)
        {
            var e = DrawList[i];
            if ((e.Button != null || e.Panel is { PassThrough: false }) && e.Rect.Contains(point)) return e;
        }
        return null;
    }

    private Button? TopmostWithShortcut(InputAction action)
    {
        for (var i = DrawList.Count - 1; i >= modalStart; i--)
        {
            var b = DrawList[i].Button;
            if (b == null || !b.interactable) continue;
            foreach (var s in b.Shortcuts) if (s == action) return b;
        }
        return null;
    }

    private void Navigate(InputState input)
    {
        if (focused != null && (!IsLive(focused) || !focused.interactable || IndexOf(focused) < modalStart)) focused = null;
        // Left and right change the value of a focused control that has one, and move the focus otherwise.
        var left = input.Pressed(InputAction.MenuLeft);
        var right = input.Pressed(InputAction.MenuRight);
        if (focused?.Adjust is { } adjust && (left || right))
        {
            adjust(right ? 1 : -1);
            left = right = false;
        }
        var neighbour = input.Pressed(InputAction.MenuDown) ? focused?.Below : input.Pressed(InputAction.MenuUp) ? focused?.Above : null;
        if (neighbour != null && IndexOf(neighbour) is var n && n >= modalStart && TakesFocus(DrawList[n]))
        {
            focused = neighbour;
            return;
        }
        var shift = input.IsDown(Key.LeftShift) || input.IsDown(Key.RightShift);
        var forward = input.WasPressed(Key.Tab) && !shift || input.Pressed(InputAction.MenuDown) || right;
        var backward = input.WasPressed(Key.Tab) && shift || input.Pressed(InputAction.MenuUp) || left;
        if (!forward && !backward) return;
        var count = 0;
        var at = -1;
        for (var i = modalStart; i < DrawList.Count; i++)
        {
            var e = DrawList[i];
            if (!TakesFocus(e)) continue;
            if (e.Button == focused) at = count;
            count++;
        }
        if (count == 0) return;
        var next = at < 0 ? (forward ? 0 : count - 1) : (at + (forward ? 1 : count - 1)) % count;
        count = 0;
        for (var i = modalStart; i < DrawList.Count; i++)
        {
            var e = DrawList[i];
            if (!TakesFocus(e)) continue;
            if (count++ == next) { focused = e.Button; return; }
        }
    }

    // Focus goes only to focusable buttons of navigable canvases that show something (a label or an icon) or hold a value.
    private static bool TakesFocus(in UiElement e) =>
        e.Button is { interactable: true, Focusable: true } b && e.Navigable && (b.Label.Length > 0 || b.Icon != null || b.Adjust != null);

    /// <summary>Moves the keyboard focus to a button (a screen that opens with one chosen), or clears it.</summary>
    public void Focus(Button? button) => focused = button;

    private int IndexOf(Button b)
    {
        for (var i = 0; i < DrawList.Count; i++) if (DrawList[i].Button == b) return i;
        return -1;
    }

    /// <summary>Finds an active button by its object's name (input scripts press buttons this way).</summary>
    public Button? FindButton(string name)
    {
        for (var i = DrawList.Count - 1; i >= 0; i--)
        {
            var e = DrawList[i];
            if (e.Button != null && e.Object.Name == name) return e.Button;
        }
        return null;
    }

    /// <summary>
    /// Finds a button by its object's name that a click at its centre would press now: active, above the top modal
    /// panel and not covered there by another element. Input scripts press buttons this way.
    /// </summary>
    public bool TryLocate(string name, out ScreenRect rect)
    {
        for (var i = DrawList.Count - 1; i >= modalStart; i--)
        {
            var e = DrawList[i];
            if (e.Button == null || e.Object.Name != name) continue;
            if (HitTest(e.Rect.Center)?.Button != e.Button) continue;
            rect = e.Rect;
            return true;
        }
        rect = default;
        return false;
    }

    /// <summary>The names of the buttons a click can reach now, topmost last (for messages).</summary>
    public void ReachableButtonNames(List<string> into)
    {
        for (var i = modalStart; i < DrawList.Count; i++)
        {
            var e = DrawList[i];
            if (e.Button != null) into.Add(e.Object.Name);
        }
    }

    /// <summary>Lays out now against the current window size (tests and scripts that need rectangles).</summary>
    public void LayoutNow()
    {
        laidOutVersion = -1;
        Layout(host.ScreenSize);
    }
}

/// <summary>One drawable UI element: its rectangle and whichever parts the object carries.</summary>
public struct UiElement
{
    public ScreenRect Rect;
    public SceneObject Object;
    public Panel? Panel;
    public TextLabel? Text;
    public FillImage? Fill;
    public Button? Button;
    public UiIcon? Icon;
    public bool Navigable;
    /// <summary>Laid out and hit-tested like the rest, but drawn by whoever owns its canvas, not the UI renderer.</summary>
    public bool DrawnByOwner;
}
