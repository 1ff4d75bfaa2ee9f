using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Ui;

/// <summary>The game's look for screens and panels: one place for colours, sizes and the way elements are made.</summary>
public static class UiKit
{
    public static readonly Rgba Ink = new(16, 20, 30, 230);
    public static readonly Rgba PanelTop = new(28, 40, 66, 240);
    public static readonly Rgba PanelBottom = new(14, 20, 36, 245);
    public static readonly Rgba Gold = new(255, 196, 46);
    public static readonly Rgba Accent = new(255, 140, 32);
    public static readonly Rgba Good = new(84, 200, 110);
    public static readonly Rgba Bad = new(230, 70, 60);
    public static readonly Rgba Soft = new(200, 210, 230);
    public static readonly Rgba Shade = new(0, 0, 0, 150);

    // Anchor points of the parent, (0,0) top left.
    public static readonly Vector2 TopLeft = new(0, 0), Top = new(0.5f, 0), TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1), Bottom = new(0.5f, 1), BottomRight = new(1, 1);

    /// <summary>A screen-filling canvas root; menus get keyboard and gamepad navigation.</summary>
    public static SceneObject Canvas(string name, int sortOrder = 0, bool navigation = false, bool active = true)
    {
        var o = new SceneObject(name, active);
        o.AddComponent(new Canvas { SortOrder = sortOrder, KeyboardNavigation = navigation });
        return o;
    }

    /// <summary>An empty element placed by a rectangle (a group to switch on and off).</summary>
    public static SceneObject Group(SceneObject parent, string name, UiRect rect, bool active = true)
    {
        var o = parent.AddChild(name, active: active);
        o.AddComponent(rect);
        return o;
    }

    public static SceneObject Panel(SceneObject parent, string name, UiRect rect, Rgba? color = null, Rgba? bottom = null,
        bool modal = false, bool active = true, PanelShape shape = PanelShape.Rounded, float radius = 18f, Rgba? border = null)
    {
        var o = Group(parent, name, rect, active);
        o.AddComponent(new Panel { Color = color ?? PanelTop, BottomColor = bottom ?? (color is null ? PanelBottom : null), Modal = modal, Shape = shape, CornerRadius = radius, Border = border });
        return o;
    }

    /// <summary>A full-screen dimmer with a centred card: the usual shape of a game panel, whose buttons take the focus.</summary>
    public static (SceneObject Root, SceneObject Card) ModalCard(SceneObject parent, string name, Vector2 size, string title, bool active = false)
    {
        var root = Panel(parent, name, UiRect.Fill(), Shade, modal: true, active: active, shape: PanelShape.Rectangle);
        // Keyboard and gamepad players move between a panel's buttons, also over a driving screen.
        root.GetRequired<Panel>().Navigation = true;
        var card = Panel(root, "Card", UiRect.At(Center, size), border: new Rgba(255, 255, 255, 40));
        Label(card, "Title", UiRect.At(Top, new Vector2(size.X - 40, 60), new Vector2(0, 46)), title, 40, Gold);
        return (root, card);
    }

    public static TextLabel Label(SceneObject parent, string name, UiRect rect, string text, float size = 28, Rgba? color = null, TextAlign align = TextAlign.Center)
    {
        var o = Group(parent, name, rect);
        return o.AddComponent(new TextLabel { text = text, FontSize = size, Color = color ?? Rgba.White, Align = align });
    }

    public static Button Button(SceneObject parent, string name, UiRect rect, string label, Behaviour target, string method,
        int? argument = null, ButtonStyle style = ButtonStyle.Primary, IconKind? icon = null, float fontSize = 28, params InputAction[] shortcuts)
    {
        var o = Group(parent, name, rect);
        var b = o.AddComponent(new Button { Label = label, Style = style, Icon = icon, FontSize = fontSize, Shortcuts = shortcuts });
        b.Bind(target, method, argument);
        return b;
    }

    /// <summary>A button bound to a method given as a delegate, so a method the target lacks fails to compile.</summary>
    public static Button Button(SceneObject parent, string name, UiRect rect, string label, Action onClick,
        ButtonStyle style = ButtonStyle.Primary, IconKind? icon = null, float fontSize = 28, params InputAction[] shortcuts)
    {
        var o = Group(parent, name, rect);
        return o.AddComponent(new Button { Label = label, Style = style, Icon = icon, FontSize = fontSize, Shortcuts = shortcuts }).Bind(onClick);
    }

    public static FillImage Fill(SceneObject parent, string name, UiRect rect, float amount, Rgba color, FillDirection direction = FillDirection.LeftToRight)
    {
        var o = Group(parent, name, rect);
        return o.AddComponent(new FillImage { fillAmount = amount, Color = color, Direction = direction });
    }

    public static UiIcon Icon(SceneObject parent, string name, UiRect rect, IconKind icon, Rgba? color = null)
    {
        var o = Group(parent, name, rect);
        return o.AddComponent(new UiIcon { Icon = icon, Color = color ?? Rgba.White });
    }

    /// <summary>A rounded chip with an icon and a value label (coins, fuel, time), returning the label.</summary>
    public static TextLabel Chip(SceneObject parent, string name, UiRect rect, IconKind icon, Rgba iconColor, string text)
    {
        var chip = Panel(parent, name, rect, Ink, radius: 24);
        Icon(chip, "Icon", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0, 1), OffsetMin = new(10, 8), OffsetMax = new(46, -8) }, icon, iconColor);
        return Label(chip, "Value", new UiRect { OffsetMin = new(52, 0), OffsetMax = new(-12, 0) }, text, 30, Rgba.White, TextAlign.Left);
    }
}
