/*
 * Builds the settings card under an object the caller passes in and hands back the SettingsScreen
 * that runs it. AddTo makes the canvas and card, then the tabs, then one page for each tab; the
 * screen receives them as arrays whose indexes must agree. Ordinary rows come from Choice or
 * Slider, which both start from Row and then give it delegates. Those delegates read and write the
 * GameSettings object directly. The controls page also fills a grid of key buttons, which it hands
 * to ControlsPage.
 */
using System.Globalization;
using System.Numerics;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Game.Settings;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using static Tarnway.Game.Scenes.Ui.UiKit;

namespace Tarnway.Game.Scenes.Settings;

/// <summary>
/// Builds the settings screen on the object that outlives every scene: a card with a tab for sound, view, display
/// and controls, each a column of rows (a caption, then a value between two arrows), and Done.
/// </summary>
public static class SettingsScreenBuilder
{
    public const string CanvasName = "SettingsCanvas";
    public static readonly Vector2 CardSize = new(1160, 660);

    /// <summary>
    /// Heights count down from the card's top to a row's centre: row 0 is at 196, row 7 at 574. The
    /// display page uses all eight, and its note at 622 still ends inside the 660-high card, so a
    /// ninth row would need a smaller step or a taller card.
    /// </summary>
    private const float RowWidth = 840, RowHeight = 46, FirstRow = 196, RowStep = 54;

    /// <summary>
    /// Returns with the panel switched off. The SettingsScreen component sits on the canvas, not on
    /// the panel, so hiding the panel leaves the component's own object active.
    /// </summary>
    public static SettingsScreen AddTo(SceneObject services)
    {
        var canvas = UiKit.Canvas(CanvasName, sortOrder: 80, navigation: true);
        services.Add(canvas);
        var screen = canvas.AddComponent(new SettingsScreen());
        var (panel, card) = ModalCard(canvas, "SettingsPanel", CardSize, "Settings");
        screen.panel = panel;
        // Opaque: the screen it opens over (a menu, a pause card) would only clutter the rows.
        var back = card.GetRequired<Panel>();
        back.Color = PanelTop.WithAlpha(255);
        back.BottomColor = PanelBottom.WithAlpha(255);
        Button(card, "SettingsDone", UiRect.At(TopRight, new(170, 52), new(-110, 46)), "Done", screen.Close,
            icon: IconKind.Check, fontSize: 24, shortcuts: InputAction.Back);

        string[] names = ["SOUND", "VIEW", "DISPLAY", "CONTROLS"];
        const float tabWidth = 200, tabGap = 14;
        var tabs = new Button[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // A copy for the delegate to capture. The loop variable is shared by all turns, so
            // capturing i itself would make every tab ask for page 4.
            var index = i;
            // Centres the tabs on the card: four of 200 with gaps of 14 give x = -321, -107, 107
            // and 321.
            var x = (i - (names.Length - 1) / 2f) * (tabWidth + tabGap);
            tabs[i] = Button(card, "Tab" + names[i], UiRect.At(Top, new(tabWidth, 50), new(x, 112)), names[i], () => screen.ShowTab(index),
                style: ButtonStyle.Secondary, fontSize: 22);
        }
        // Half the row is 2 * 214 = 428, and the extra 30 puts the arrows at 458 either side,
        // clear of the outer tabs, which end at 421.
        var edge = (names.Length / 2f) * (tabWidth + tabGap) + 30;
        Arrow(card, "TabPrevious", UiRect.At(Top, new(46, 46), new(-edge, 112)), IconKind.Back, screen.PreviousTab).Shortcuts = [InputAction.PreviousPage];
        Arrow(card, "TabNext", UiRect.At(Top, new(46, 46), new(edge, 112)), IconKind.Forward, screen.NextTab).Shortcuts = [InputAction.NextPage];
        screen.tabs = tabs;

        // Same order as names, because each tab passes its index to ShowTab. ControlsTab also sets
        // screen.controlTabs, so the pages must be built before the next statement reads its first
        // entry.
        screen.pages = [SoundPage(card), ViewPage(card), DisplayPage(card), ControlsTab(card, screen)];
        // One control for each page, in page order. The rows are found by object name, so renaming
        // one of these three means changing it here as well.
        screen.firstOnPage =
        [
            Row(screen, "EngineVolume").value, Row(screen, "CameraShake").value, Row(screen, "WindowMode").value, screen.controlTabs[0],
        ];
        // The arrays are filled before the first tab and controls group are chosen, and the panel
        // is hidden only after that.
        screen.ShowTab(0);
        screen.ShowControls(0);
        panel.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Finds a row that is already built; the other Row overload builds one. It searches below
    /// screen.panel, so the panel must be set, the page built and the name present.
    /// </summary>
    private static SettingRow Row(SettingsScreen screen, string name) => screen.panel.FindDeep(name)!.GetRequired<SettingRow>();

    // ---- pages ----

    private static SceneObject Page(SceneObject card, string name) => Group(card, name, UiRect.Fill());

    private static SceneObject SoundPage(SceneObject card)
    {
        var page = Page(card, "SoundPage");
        // The delegates capture this object and read it afresh on each call, so a row that asks
        // again sees changes made to it elsewhere.
        var s = GameSettings.Current;
        Percent(page, "EngineVolume", "Engine", Y(0), () => s.EngineVolume, v => s.EngineVolume = v);
        Percent(page, "EffectsVolume", "Sound effects", Y(1), () => s.EffectsVolume, v => s.EffectsVolume = v);
        Note(page, Y(2) + 10, "The main menu's sound buttons mute or unmute everything for this run; these two volumes are kept.");
        return page;
    }

    private static SceneObject ViewPage(SceneObject card)
    {
        var page = Page(card, "ViewPage");
        var s = GameSettings.Current;
        Toggle(page, "CameraShake", "Camera shake", Y(0), () => s.CameraShake, v => s.CameraShake = v);
        // The bar snaps to steps of 2 counted from the minimum, matching the arrows. With a range
        // of 30, a fraction of 0.52 gives 15.6; half of that rounds to 8, so the view is set 16
        // above the minimum.
        Slider(page, "FieldOfView", "Field of view", Y(1),
            () => s.FieldOfView.ToString(CultureInfo.InvariantCulture) + "°",
            () => (s.FieldOfView - GameSettings.MinFieldOfView) / (float)(GameSettings.MaxFieldOfView - GameSettings.MinFieldOfView),
            f => s.FieldOfView = GameSettings.MinFieldOfView + 2 * (int)MathF.Round(f * (GameSettings.MaxFieldOfView - GameSettings.MinFieldOfView) / 2),
            d => s.FieldOfView += 2 * d);
        Choice(page, "StartCamera", "Camera at the start", Y(2), ["Behind the bus", "Driver's seat"], () => s.StartInCockpit ? 1 : 0, v => s.StartInCockpit = v == 1);
        // The enum's number is used as the index into the labels, so the list must follow the
        // enum's order and start at 0. The same holds for the other rows that cast an enum.
        Choice(page, "SpeedUnit", "Speed shown in", Y(3), ["km/h", "mph"], () => (int)s.SpeedUnit, v => s.SpeedUnit = (SpeedUnit)v);
        Choice(page, "Minimap", "Minimap", Y(4), ["Turns with the bus", "North up"], () => s.MinimapNorthUp ? 1 : 0, v => s.MinimapNorthUp = v == 1);
        Choice(page, "Traffic", "Traffic", Y(5), ["Off", "Light", "Normal", "Busy"], () => (int)s.Traffic, v => s.Traffic = (TrafficDensity)v);
        Note(page, Y(6) + 10, "While you drive, C switches the camera and M the minimap (or the keys you choose).");
        return page;
    }

    private static SceneObject DisplayPage(SceneObject card)
    {
        var page = Page(card, "DisplayPage");
        var s = GameSettings.Current;
        Choice(page, "WindowMode", "Window", Y(0), ["Windowed", "Borderless", "Fullscreen"], () => (int)s.WindowMode, v => s.WindowMode = (WindowMode)v);
        // The row works on positions in GameSettings.Resolutions. A size that is not listed gives
        // -1, which Choice shows as the first entry. The size is offered only while the window
        // mode is Windowed.
        Choice(page, "WindowSize", "Window size", Y(1), GameSettings.Resolutions.Select(r => r.ToString()).ToArray(),
            () => Array.IndexOf(GameSettings.Resolutions, s.Resolution), v => s.Resolution = GameSettings.Resolutions[v])
            .available = () => s.WindowMode == WindowMode.Windowed;
        Choice(page, "UiScale", "Text and buttons", Y(2), GameSettings.UiScales.Select(p => p + "%").ToArray(),
            () => Array.IndexOf(GameSettings.UiScales, s.UiScale), v => s.UiScale = GameSettings.UiScales[v]);
        // A stored 0 is the automatic choice and gets a word instead of a percentage. Labels are
        // made from the same array the index points into, so the two stay in step.
        Choice(page, "RenderScale", "3D resolution", Y(3), GameSettings.RenderScales.Select(p => p == 0 ? "Auto" : p + "%").ToArray(),
            () => Array.IndexOf(GameSettings.RenderScales, s.RenderScale), v => s.RenderScale = GameSettings.RenderScales[v]);
        Toggle(page, "VerticalSync", "Vertical sync", Y(4), () => s.VerticalSync, v => s.VerticalSync = v);
        Choice(page, "FrameCap", "Frame cap", Y(5), GameSettings.FrameCaps.Select(c => c == 0 ? "None" : c + " a second").ToArray(),
            () => Array.IndexOf(GameSettings.FrameCaps, s.FrameCap), v => s.FrameCap = GameSettings.FrameCaps[v]);
        Choice(page, "Multisampling", "Smooth edges (next start)", Y(6), ["Auto", "Off", "On"], () => (int)s.Multisampling, v => s.Multisampling = (Multisampling)v);
        Choice(page, "Quality", "Quality", Y(7), ["Low", "Medium", "High"], () => (int)s.Quality, v => s.Quality = (Quality)v);
        Note(page, Y(8) - 6, "Lower quality draws far buildings simply, Low leaves out the rain's streaks. F11: fullscreen; F12: screenshot.");
        return page;
    }

    // ---- the controls page ----

    private const float BindRowWidth = 1060, BindRowStep = 36, FirstBindRow = 244;

    private static SceneObject ControlsTab(SceneObject card, SettingsScreen screen)
    {
        var page = Page(card, "ControlsPage");
        // Created before the buttons, since they bind to its ResetToDefaults and Listen methods.
        var controls = page.AddComponent(new ControlsPage());
        screen.controls = controls;
        screen.controlTabs =
        [
            Button(page, "ControlsDriving", UiRect.At(Top, new(170, 42), new(-435, 172)), "Driving", () => screen.ShowControls(0), style: ButtonStyle.Secondary, fontSize: 20),
            Button(page, "ControlsSwitches", UiRect.At(Top, new(170, 42), new(-255, 172)), "Switches", () => screen.ShowControls(1), style: ButtonStyle.Secondary, fontSize: 20),
            Button(page, "ControlsMenus", UiRect.At(Top, new(170, 42), new(-75, 172)), "Menus", () => screen.ShowControls(2), style: ButtonStyle.Secondary, fontSize: 20),
        ];
        Button(page, "ResetControls", UiRect.At(Top, new(250, 42), new(405, 172)), "Reset to defaults", controls.ResetToDefaults,
            style: ButtonStyle.Danger, icon: IconKind.Restart, fontSize: 20);

        var header = Group(page, "Header", UiRect.At(Top, new(BindRowWidth, 26), new(0, 214)));
        string[] heads = ["ACTION", "KEY", "SECOND KEY", "GAMEPAD"];
        for (var i = 0; i < heads.Length; i++)
        {
            // Head 0 stands over the action names and head i over slot i - 1, so the heads must
            // stay in slot order.
            var x0 = i == 0 ? 0 : CellLeft(i - 1);
            Label(header, "Head" + i, Box(x0, i == 0 ? 300 : CellWidth, 26), heads[i], 17, UiKit.Soft, i == 0 ? TextAlign.Left : TextAlign.Center);
        }

        var actions = InputActions.All;
        // One flat array holds the grid: slot s of action a is at a * SlotsPerAction + s. With
        // three slots, the second slot of action 2 is cell 7. The actions and names given to
        // ControlsPage use the same action index.
        var cells = new Button[actions.Count * ControlsPage.SlotsPerAction];
        var names = new TextLabel[actions.Count];
        var driving = Group(page, "DrivingRows", UiRect.Fill());
        var switches = Group(page, "SwitchRows", UiRect.Fill());
        var menus = Group(page, "MenuRows", UiRect.Fill());
        // This order matches the numbers passed to ShowControls above and the values of p below.
        SceneObject[] pages = [driving, switches, menus];
        var rowInPage = new int[pages.Length];
        for (var a = 0; a < actions.Count; a++)
        {
            var action = actions[a];
            // The driver's switches have a page of their own: the driving page would not fit a small window.
            var p = InputActions.GroupOf(action) == ActionGroup.Menus ? 2 : action >= InputAction.IndicateLeft ? 1 : 0;
            // Outside the menu group the page is decided by the enum's numeric order: actions from
            // IndicateLeft onwards are switches, earlier ones driving. Where a new action is
            // declared therefore decides where its row appears.
            var parent = pages[p];
            // Each page counts its own rows, and the count goes up after use: a page's first row
            // is at 244, its third at 316.
            var y = FirstBindRow + rowInPage[p]++ * BindRowStep;
            var row = Group(parent, "Bind" + action, UiRect.At(Top, new(BindRowWidth, 32), new(0, y)));
            names[a] = Label(row, "Action", Box(0, 300, 32), InputActions.Label(action), 21, Rgba.White, TextAlign.Left);
            for (var slot = 0; slot < ControlsPage.SlotsPerAction; slot++)
            {
                // Declared inside the loop, so each button's delegate keeps its own cell number.
                var cell = a * ControlsPage.SlotsPerAction + slot;
                cells[cell] = Button(row, slot < InputBindings.KeySlots ? "Key" + (slot + 1) : "Pad", Box(CellLeft(slot), CellWidth, 32), "—",
                    () => controls.Listen(cell), style: ButtonStyle.Ghost, fontSize: 19);
            }
        }
        controls.actions = actions.ToArray();
        controls.cells = cells;
        controls.names = names;

        var s = GameSettings.Current;
        // rowInPage[0] is the number of driving rows only once the loop is done. With nine rows
        // the slider is centred at 584 and ends at 607, just above the message, which starts at
        // 613; with ten the two would overlap.
        var steeringY = FirstBindRow + rowInPage[0] * BindRowStep + 16;
        Slider(driving, "SteeringSensitivity", "Steering sensitivity", steeringY,
            () => s.SteeringSensitivity.ToString(CultureInfo.InvariantCulture) + "%",
            () => (s.SteeringSensitivity - GameSettings.MinSteering) / (float)(GameSettings.MaxSteering - GameSettings.MinSteering),
            f => s.SteeringSensitivity = GameSettings.MinSteering + 10 * (int)MathF.Round(f * (GameSettings.MaxSteering - GameSettings.MinSteering) / 10),
            d => s.SteeringSensitivity += 10 * d, BindRowWidth);
        controls.message = Label(page, "Message", UiRect.At(Top, new(BindRowWidth, 30), new(0, 628)),
            "Click a key to change it. Tab and the mouse always work in menus.", 19, UiKit.Soft);
        screen.controlGroups = pages;
        return page;
    }

    private const float CellWidth = 240;

    /// <summary>
    /// Slots start at 320, 570 and 820. The third ends at 1060, exactly BindRowWidth, so a fourth
    /// column needs a wider row or narrower cells.
    /// </summary>
    private static float CellLeft(int slot) => 320 + slot * (CellWidth + 10);

    // A box along a row: from x, this wide, the row's height.
    private static UiRect Box(float x, float width, float height) =>
        new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, OffsetMin = new(x, 0), OffsetMax = new(x + width, height) };

    // ---- rows ----

    private static float Y(int row) => FirstRow + row * RowStep;

    private static void Note(SceneObject page, float y, string text) =>
        Label(page, "Note", UiRect.At(Top, new(RowWidth + 160, 30), new(0, y)), text, 19, UiKit.Soft);

    /// <summary>
    /// With two values the wrap in Choice makes either arrow flip the setting: 1 + 1 goes back to
    /// 0, and 0 - 1 to 1.
    /// </summary>
    private static void Toggle(SceneObject page, string name, string caption, float y, Func<bool> get, Action<bool> set) =>
        Choice(page, name, caption, y, ["Off", "On"], () => get() ? 1 : 0, v => set(v == 1));

    /// <summary>A row that steps through a list of values, round and round.</summary>
    private static SettingRow Choice(SceneObject page, string name, string caption, float y, string[] values, Func<int> get, Action<int> set)
    {
        var row = Row(page, name, caption, y, RowWidth);
        // The clamp keeps the label readable when get returns -1 for a value missing from its
        // list: the first entry is shown.
        row.text = () => values[Math.Clamp(get(), 0, values.Length - 1)];
        // The remainder of a negative number is negative in C#, so the length is added before a
        // second remainder. With four values, stepping back from 0 gives -1, then 3.
        row.step = d => set(((get() + d) % values.Length + values.Length) % values.Length);
        return row;
    }

    /// <summary>
    /// The bar sets whole tens: 0.37 becomes 3.7, then 4, then 40. Exact halves round to the even
    /// number, so 0.25 gives 20. The arrows add or take 10 and stop at 0 and 100.
    /// </summary>
    private static void Percent(SceneObject page, string name, string caption, float y, Func<int> get, Action<int> set) =>
        Slider(page, name, caption, y, () => get().ToString(CultureInfo.InvariantCulture) + "%", () => get() / 100f,
            f => set(10 * (int)MathF.Round(f * 10)), d => set(Math.Clamp(get() + 10 * d, 0, 100)));

    /// <summary>A row with a bar: the arrows step it, a click or a drag on the bar sets it.</summary>
    private static SettingRow Slider(SceneObject page, string name, string caption, float y, Func<string> text, Func<float> fraction,
        Action<float> setFraction, Action<int> step, float width = RowWidth)
    {
        var row = Row(page, name, caption, y, width);
        row.bar = Fill(row.value.GameObject, "Bar", new UiRect { OffsetMin = new(12, 13), OffsetMax = new(-84, -13) }, 0f, UiKit.Accent);
        // Row lets the text fill the whole value button. Here it is squeezed into the last 80
        // units, because the bar now takes the space up to 84 from the right edge.
        var textRect = row.shown.GameObject.GetRequired<UiRect>();
        textRect.AnchorMin = new(1, 0);
        textRect.OffsetMin = new(-80, 0);
        row.text = text;
        row.fraction = fraction;
        row.setFraction = setFraction;
        row.step = step;
        return row;
    }

    // The caption on the left, then the value between its two arrows on the right.
    private static SettingRow Row(SceneObject page, string name, string caption, float y, float width)
    {
        // The caption gets the width less 500 and the control the last 480, which leaves 20
        // between them: 340 for the caption in a normal row, 560 in a steering row. The returned
        // row still lacks its text and step delegates, which Choice or Slider must set.
        var row = Group(page, name, UiRect.At(Top, new(width, RowHeight), new(0, y)));
        Label(row, "Caption", new UiRect { AnchorMax = new(0, 1), OffsetMax = new(width - 500, 0) }, caption, 23, Rgba.White, TextAlign.Left);
        var control = Group(row, "Control", new UiRect { AnchorMin = new(1, 0), OffsetMin = new(-480, 0) });
        var valueObject = Group(control, "Value", new UiRect { OffsetMin = new(58, 0), OffsetMax = new(-58, 0) });
        var value = valueObject.AddComponent(new Button { Style = ButtonStyle.Ghost, FontSize = 22 });
        var shown = Label(valueObject, "Text", UiRect.Fill(), "", 22, Rgba.White);
        var setting = row.AddComponent(new SettingRow { value = value, shown = shown });
        value.Bind(setting.Press);
        value.Adjust = setting.Step;
        // The arrows are for the mouse: the keyboard's focus stops on the value and its left and right step it.
        setting.previous = Arrow(control, "Previous", new UiRect { AnchorMax = new(0, 1), OffsetMax = new(50, 0) }, IconKind.Back, setting.Previous);
        setting.next = Arrow(control, "Next", new UiRect { AnchorMin = new(1, 0), OffsetMin = new(-50, 0) }, IconKind.Forward, setting.Next);
        return setting;
    }

    /// <summary>
    /// Keyboard and gamepad focus passes over these buttons, so whatever they do needs another way
    /// in: the value's Adjust in a row, the page shortcuts beside the tabs.
    /// </summary>
    private static Button Arrow(SceneObject parent, string name, UiRect rect, IconKind icon, Action onClick)
    {
        var o = Group(parent, name, rect);
        return o.AddComponent(new Button { Style = ButtonStyle.Round, Icon = icon, Focusable = false }).Bind(onClick);
    }
}
