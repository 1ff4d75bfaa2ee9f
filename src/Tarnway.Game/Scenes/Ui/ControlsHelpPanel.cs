using System.Numerics;
using Tarnway.Game.Settings;
using Tarnway.Platform;
using static Tarnway.Game.Scenes.Ui.UiKit;

namespace Tarnway.Game.Scenes.Ui;

/// <summary>The list of driving controls as bound now: a panel for the pause card and the first-drive card.</summary>
public static class ControlsHelpPanel
{
    private const float RowStep = 30, Top = 50, Margin = 16, ColumnGap = 24;
    // Where a column's keys and gamepad inputs start, as fractions of its width.
    private const float KeysAt = 0.42f, PadAt = 0.73f;

    /// <summary>Height of a panel whose list runs in <paramref name="columns"/> columns.</summary>
    public static float Height(int columns) => Top + Rows(columns) * RowStep + 46;

    private static int Rows(int columns) => (ControlsHelp.Listed.Length + columns - 1) / columns;

    /// <summary>Builds the list, with its heading and the on-screen scheme's line, in a panel of the given width.</summary>
    public static ControlsHelp Build(SceneObject parent, string name, UiRect rect, float width, int columns = 1)
    {
        var box = Panel(parent, name, rect, Ink, radius: 16);
        var column = (width - 2 * Margin - (columns - 1) * ColumnGap) / columns;
        Label(box, "Heading", Box(0, 12, width - 2 * Margin, 30), "CONTROLS", 22, Gold, TextAlign.Left);
        var help = box.AddComponent(new ControlsHelp());
        help.keys = new TextLabel[ControlsHelp.Listed.Length];
        help.pads = new TextLabel[ControlsHelp.Listed.Length];
        var rows = Rows(columns);
        for (var c = 0; c < columns; c++)
        {
            var x = c * (column + ColumnGap);
            Icon(box, "KeysIcon" + c, Box(x + column * KeysAt, 14, 34, 26), IconKind.Keyboard, Soft);
            Icon(box, "PadIcon" + c, Box(x + column * PadAt, 14, 34, 26), IconKind.Gamepad, Soft);
        }
        for (var i = 0; i < ControlsHelp.Listed.Length; i++)
        {
            var x = i / rows * (column + ColumnGap);
            var y = Top + i % rows * RowStep;
            Label(box, "Action" + i, Box(x, y, column * KeysAt - 8, 28), InputActions.Label(ControlsHelp.Listed[i]), 19, Rgba.White, TextAlign.Left);
            help.keys[i] = Label(box, "Keys" + i, Box(x + column * KeysAt, y, column * (PadAt - KeysAt) - 8, 28), "", 19, Gold, TextAlign.Left);
            help.pads[i] = Label(box, "Pad" + i, Box(x + column * PadAt, y, column * (1 - PadAt), 28), "", 19, Gold, TextAlign.Left);
        }
        help.scheme = Label(box, "Scheme", Box(0, Top + rows * RowStep + 8, width - 2 * Margin, 28), "", 17, Soft, TextAlign.Left);
        return help;
    }

    // A box inside the panel's margin, from its top left.
    private static UiRect Box(float x, float y, float width, float height) => new()
    {
        AnchorMin = Vector2.Zero,
        AnchorMax = Vector2.Zero,
        OffsetMin = new(Margin + x, y),
        OffsetMax = new(Margin + x + width, y + height),
    };
}
