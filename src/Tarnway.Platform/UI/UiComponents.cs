using System.Globalization;
using System.Numerics;

namespace Tarnway.Platform;

/// <summary>A screen rectangle in pixels.</summary>
public readonly record struct ScreenRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
}

/// <summary>The root of a tree of UI elements drawn over the 3D view; higher sort orders draw on top.</summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    /// <summary>Menus let arrows, Tab and a gamepad move the focus between buttons; driving screens do not.</summary>
    public bool KeyboardNavigation { get; set; }
    /// <summary>Its elements take input as usual but the UI renderer skips them: the canvas's owner draws them itself.</summary>
    public bool DrawnByOwner { get; set; }
}

/// <summary>
/// Where a UI element sits, relative to its parent's rectangle: anchors are fractions of the parent (0,0 top left),
/// offsets are pixels of a 1280x720 reference screen, scaled with the window.
/// </summary>
public sealed class UiRect : Component
{
    private Vector2 anchorMin, anchorMax = Vector2.One, offsetMin, offsetMax;

    /// <summary>Counts changes to any rectangle, so the layout is redone only when something moved.</summary>
    internal static int Changes;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Changes++; } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Changes++; } }
    public Vector2 OffsetMin { get => offsetMin; set { offsetMin = value; Changes++; } }
    public Vector2 OffsetMax { get => offsetMax; set { offsetMax = value; Changes++; } }

    /// <summary>The rectangle in window pixels, as laid out this frame.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>Fills the parent, inset by a margin on every side.</summary>
    public static UiRect Fill(float margin = 0) => new() { OffsetMin = new(margin, margin), OffsetMax = new(-margin, -margin) };

    /// <summary>A box of a fixed size at an anchor point of the parent (pivot at the box's centre), moved by an offset.</summary>
    public static UiRect At(Vector2 anchor, Vector2 size, Vector2 offset = default) => new()
    {
        AnchorMin = anchor,
        AnchorMax = anchor,
        OffsetMin = offset - size / 2,
        OffsetMax = offset + size / 2,
    };
}

public enum PanelShape { Rectangle, Rounded, Circle }

/// <summary>A coloured background. A modal panel takes the input from everything beneath it.</summary>
public sealed class Panel : Component
{
    public Rgba Color { get; set; } = new(20, 24, 32, 220);
    /// <summary>When set, the panel fades to this colour at its bottom edge.</summary>
    public Rgba? BottomColor { get; set; }
    public Rgba? Border { get; set; }
    public PanelShape Shape { get; set; } = PanelShape.Rounded;
    public float CornerRadius { get; set; } = 14f;
    public bool Modal { get; set; }
    /// <summary>A modal panel whose buttons take the keyboard and gamepad focus, on a canvas without navigation of its own.</summary>
    public bool Navigation { get; set; }
    /// <summary>Only drawn: clicks and the pointer go through it to whatever lies beneath (a status notice).</summary>
    public bool PassThrough { get; set; }
}

public enum TextAlign { Left, Center, Right }

/// <summary>On-screen text whose string the code sets.</summary>
public sealed class TextLabel : Component
{
    private int cachedNumber;
    private bool hasNumber;
    private int cachedA, cachedB;
    private string? cachedFormat;

    private string shown = "";

    /// <summary>The text shown. Setting it directly forgets the number cache, so a later SetNumber always writes.</summary>
    public string text
    {
        get => shown;
        set
        {
            shown = value;
            hasNumber = false;
            cachedFormat = null;
        }
    }

    /// <summary>Height of the text in reference pixels.</summary>
    public float FontSize { get; set; } = 28f;
    public Rgba Color { get; set; } = Rgba.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;

    /// <summary>Shows an integer as plain decimal text; builds the string only when the value changes.</summary>
    public void SetNumber(int value)
    {
        if (hasNumber && value == cachedNumber) return;
        shown = NumberText(value);
        hasNumber = true;
        cachedFormat = null;
        cachedNumber = value;
    }

    // Speeds, distances and balances change every frame; their texts are made once and shared.
    private static readonly string[] SmallNumbers = MakeSmallNumbers();
    private static readonly string?[] LargeNumbers = new string?[100_000];

    private static string[] MakeSmallNumbers()
    {
        var a = new string[1000];
        for (var i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    private static string NumberText(int value)
    {
        if ((uint)value < 1000u) return SmallNumbers[value];
        if ((uint)value < (uint)LargeNumbers.Length) return LargeNumbers[value] ??= value.ToString(CultureInfo.InvariantCulture);
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Shows two integers through a composite format; builds the string only when either changes.</summary>
    public void SetPair(string format, int a, int b)
    {
        if (ReferenceEquals(format, cachedFormat) && a == cachedA && b == cachedB) return;
        shown = string.Format(CultureInfo.InvariantCulture, format, a, b);
        cachedFormat = format;
        cachedA = a;
        cachedB = b;
        hasNumber = false;
    }
}

public enum FillDirection { LeftToRight, BottomToTop }

/// <summary>A picture drawn filled to a fraction from 0 (empty) to 1 (full); values beyond are drawn clamped.</summary>
public sealed class FillImage : Component
{
    public float fillAmount { get; set; } = 1f;
    public Rgba Color { get; set; } = new(90, 200, 120);
    public Rgba Background { get; set; } = new(0, 0, 0, 120);
    public FillDirection Direction { get; set; } = FillDirection.LeftToRight;
    public float CornerRadius { get; set; } = 6f;
}

public enum IconKind
{
    Coin, Fuel, Clock, Lock, Pause, Home, Restart, Next, Play, Engine, Arrow, Speed, Sound, Mute, Star,
    Steering, Pedal, Brake, Bus, Close, Camera, Back, Forward, Gift, Video, Check, Gear, Keyboard, Gamepad,
}

/// <summary>A small vector picture drawn by the renderer (coins, fuel pump, arrows); rotation in degrees.</summary>
public sealed class UiIcon : Component
{
    public IconKind Icon { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public float Rotation { get; set; }
}

public enum ButtonStyle { Primary, Secondary, Accent, Danger, Ghost, Round, Level }

/// <summary>
/// A clickable button bound to a behaviour's method: by name (with an integer argument where the screen gives one),
/// or by a delegate, which the compiler checks. Either way it knows its target and the method's name, so scripts,
/// tests and template copies find and rebind it alike. When not interactable it shows its disabled look and
/// ignores clicks and keys.
/// </summary>
public sealed class Button : Component
{
    private Action? action;
    // Further methods a press calls after the main one, as scene wiring may add (an advert with a choice).
    private List<(Behaviour Target, string Method, int? Argument, Action Call)>? extras;

    public bool interactable { get; set; } = true;
    public string Label { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public ButtonStyle Style { get; set; } = ButtonStyle.Primary;
    public IconKind? Icon { get; set; }
    /// <summary>Actions whose keys press this button while it is the topmost one listening for them.</summary>
    public InputAction[] Shortcuts { get; set; } = Array.Empty<InputAction>();
    /// <summary>Whether the keyboard and gamepad focus stops here (small arrows beside a control that has it do not).</summary>
    public bool Focusable { get; set; } = true;
    /// <summary>
    /// A control with a value (a slider, a choice): while focused, the menu's left and right actions call this with
    /// -1 or +1 instead of moving the focus.
    /// </summary>
    public Action<int>? Adjust { get; set; }
    /// <summary>
    /// Where the menu's down and up actions take the focus from here, when the next button in order is not the one
    /// below (a row of tabs over its page); null, or one that cannot take the focus now, keeps the order.
    /// </summary>
    public Button? Below { get; set; }
    public Button? Above { get; set; }

    public string? MethodName { get; private set; }
    public int? Argument { get; private set; }
    public Behaviour? Target { get; private set; }
    internal bool IsBound => action != null || Target != null;

    // State for drawing and for hold-to-use controls.
    public bool Hovered { get; internal set; }
    public bool Held { get; internal set; }
    public bool Focused { get; internal set; }
    public int ClickCount { get; private set; }

    /// <summary>Binds the button to a method by exact name; an unknown name fails here, at scene build.</summary>
    public Button Bind(Behaviour target, string method, int? argument = null)
    {
        action = HookTable.Bind(target, method, argument);
        Target = target;
        MethodName = method;
        Argument = argument;
        return this;
    }

    /// <summary>
    /// Binds the button to a method given as a delegate (<c>Bind(controller.Pause)</c>): a method the target
    /// lacks fails to compile. A behaviour's method keeps its target and name, as a binding by name would.
    /// </summary>
    public Button Bind(Action method)
    {
        action = method;
        Target = method.Target as Behaviour;
        MethodName = Target != null ? method.Method.Name : null;
        Argument = null;
        return this;
    }

    /// <summary>Adds a method, by exact name, that a press calls after the bound one.</summary>
    public Button AlsoBind(Behaviour target, string method, int? argument = null)
    {
        (extras ??= new()).Add((target, method, argument, HookTable.Bind(target, method, argument)));
        return this;
    }

    /// <summary>Binds to code of the platform itself (on-screen vehicle controls, ad close buttons).</summary>
    public Button OnClick(Action onClick)
    {
        action = onClick;
        MethodName = null;
        return this;
    }

    /// <summary>A button that only reports being held (pedals); it has no click action.</summary>
    public Button HoldOnly()
    {
        action = static () => { };
        return this;
    }

    /// <summary>Presses the button as a click would: nothing happens when it is not interactable.</summary>
    public void Click()
    {
        if (!interactable) return;
        ClickCount++;
        action?.Invoke();
        if (extras == null) return;
        foreach (var extra in extras) extra.Call();
    }

    internal protected override void RemapReferences(Func<object, object> map)
    {
        if (Target != null && MethodName != null)
        {
            var mapped = (Behaviour)map(Target);
            if (!ReferenceEquals(mapped, Target)) Bind(mapped, MethodName, Argument);
        }
        if (extras == null) return;
        for (var i = 0; i < extras.Count; i++)
        {
            var (target, method, argument, _) = extras[i];
            var mapped = (Behaviour)map(target);
            if (!ReferenceEquals(mapped, target)) extras[i] = (mapped, method, argument, HookTable.Bind(mapped, method, argument));
        }
    }
}
