using System.Numerics;
using Tarnway.Game.Effects;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>The pieces every front-end screen shares: the title block, the coin chip, back button and loading panel.</summary>
internal static class MenuUi
{
    public static readonly Rgba ShadeLeft = new(8, 12, 24, 200);

    /// <summary>The menu canvas with keyboard and gamepad navigation, and a soft shade behind the left column.</summary>
    public static SceneObject Canvas(SceneContext ctx, bool shade = true)
    {
        var canvas = ctx.AddRoot(UiKit.Canvas("Canvas", navigation: true));
        if (shade)
        {
            var side = UiKit.Panel(canvas, "Shade", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0, 1), OffsetMax = new(520, 0) }, ShadeLeft, shape: PanelShape.Rectangle);
            side.GetRequired<Panel>().BottomColor = new Rgba(8, 12, 24, 120);
        }
        return canvas;
    }

    /// <summary>"TARNWAY" with a subtitle, top left.</summary>
    public static void Title(SceneObject canvas, string subtitle, float x = 60, float y = 40)
    {
        var block = UiKit.Group(canvas, "TitleBlock", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, OffsetMin = new(x, y), OffsetMax = new(x + 460, y + 130) });
        UiKit.Icon(block, "Logo", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, OffsetMin = new(0, 6), OffsetMax = new(64, 70) }, IconKind.Bus, UiKit.Gold);
        UiKit.Label(block, "Title", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new(1, 0), OffsetMin = new(76, 0), OffsetMax = new(0, 76) }, "TARNWAY", 70, UiKit.Gold, TextAlign.Left);
        UiKit.Label(block, "Subtitle", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new(1, 0), OffsetMin = new(80, 76), OffsetMax = new(0, 110) }, subtitle, 26, UiKit.Soft, TextAlign.Left);
    }

    /// <summary>A centred screen heading, for screens whose backdrop is not behind a column.</summary>
    public static void Heading(SceneObject canvas, string title, string subtitle)
    {
        UiKit.Label(canvas, "Heading", UiRect.At(UiKit.Top, new Vector2(900, 70), new Vector2(0, 62)), title, 56, UiKit.Gold);
        UiKit.Label(canvas, "Subheading", UiRect.At(UiKit.Top, new Vector2(900, 36), new Vector2(0, 112)), subtitle, 26, UiKit.Soft);
    }

    /// <summary>The coin balance chip, top right; returns its label.</summary>
    public static TextLabel Coins(SceneObject canvas) =>
        UiKit.Chip(canvas, "Coins", UiRect.At(UiKit.TopRight, new Vector2(210, 56), new Vector2(-135, 50)), IconKind.Coin, UiKit.Gold, "0");

    /// <summary>The task-reward chip under the coin chip: the counter that finished tasks fill; returns its label.</summary>
    public static TextLabel TaskCoins(SceneObject canvas) => TaskCoinsChip(canvas, new Vector2(-135, 112), UiKit.TopRight);

    /// <summary>The task-reward chip with its caption under it, centred at an offset from an anchor; returns its label.</summary>
    public static TextLabel TaskCoinsChip(SceneObject parent, Vector2 at, Vector2? anchor = null)
    {
        var corner = anchor ?? UiKit.TopLeft;
        var label = UiKit.Chip(parent, "TaskCoins", UiRect.At(corner, new Vector2(210, 48), at), IconKind.Star, TaskColor, "0");
        label.FontSize = 26;
        UiKit.Label(parent, "TaskCoinsCaption", UiRect.At(corner, new Vector2(210, 24), at + new Vector2(0, 38)), "task rewards", 18, UiKit.Soft);
        return label;
    }

    /// <summary>The colour of tasks everywhere: their markers, the map's task icons, the task-reward chip.</summary>
    public static readonly Rgba TaskColor = new(190, 130, 255);

    /// <summary>A back button, top left, pressed by Escape as well.</summary>
    public static Button Back(SceneObject canvas, Behaviour target, string method, string label = "BACK") =>
        UiKit.Button(canvas, "Back", UiRect.At(UiKit.TopLeft, new Vector2(170, 60), new Vector2(115, 50)), label, target, method,
            style: ButtonStyle.Secondary, icon: IconKind.Back, fontSize: 24, shortcuts: InputAction.Back);

    /// <summary>
    /// A full-screen loading panel, off until a screen switches it on; its bar fills over <paramref name="seconds"/>.
    /// </summary>
    public static SceneObject Loading(SceneObject canvas, float seconds, string tip)
    {
        var root = UiKit.Panel(canvas, "Loading", UiRect.Fill(), new Rgba(10, 16, 30), new Rgba(26, 40, 70), modal: true, active: false, shape: PanelShape.Rectangle);
        UiKit.Icon(root, "Bus", UiRect.At(UiKit.Center, new Vector2(120, 120), new Vector2(0, -150)), IconKind.Bus, UiKit.Gold);
        UiKit.Label(root, "Title", UiRect.At(UiKit.Center, new Vector2(800, 80), new Vector2(0, -50)), "TARNWAY", 64, UiKit.Gold);
        UiKit.Label(root, "Text", UiRect.At(UiKit.Center, new Vector2(800, 40), new Vector2(0, 10)), "Loading…", 30, Rgba.White);
        var bar = UiKit.Fill(root, "Bar", UiRect.At(UiKit.Center, new Vector2(640, 26), new Vector2(0, 70)), 0f, UiKit.Accent);
        var percent = UiKit.Label(root, "Percent", UiRect.At(UiKit.Center, new Vector2(200, 30), new Vector2(0, 110)), "0", 24, UiKit.Soft);
        UiKit.Label(root, "Tip", UiRect.At(UiKit.Bottom, new Vector2(1100, 40), new Vector2(0, -60)), tip, 24, UiKit.Soft);
        root.AddComponent(new LoadingBar { bar = bar, duration = seconds, percent = percent });
        return root;
    }

    /// <summary>A stat row of the garage: caption, icon and a bar.</summary>
    public static FillImage StatRow(SceneObject parent, string name, string caption, IconKind icon, float y, Rgba color)
    {
        var row = UiKit.Group(parent, name, new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(24, y), OffsetMax = new(-24, y + 34) });
        UiKit.Icon(row, "Icon", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0, 1), OffsetMin = new(0, 2), OffsetMax = new(30, -2) }, icon, color);
        UiKit.Label(row, "Caption", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0, 1), OffsetMin = new(38, 0), OffsetMax = new(196, 0) }, caption, 20, UiKit.Soft, TextAlign.Left);
        return UiKit.Fill(row, "Bar", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 1), OffsetMin = new(200, 8), OffsetMax = new(0, -8) }, 0.5f, color);
    }
}
