/*
 * Builds both level selections through one private Build; the career and free entry points differ
 * in the LevelGrid screen, wording, names and express test they pass. Build lays out the backdrop
 * and heading, then makes each level's button with its name, stars and lock, and calls PlayLevel
 * with the level's index. The button objects go to the screen's Levels and the star icons to
 * LevelStars, both in level order, so those behaviours can update them later.
 */
using System.Globalization;
using System.Numerics;
using Tarnway.Game.Menus;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>The two level selections: a grid of ten level buttons, locked ones greyed under a lock.</summary>
internal static class LevelSelectionScenes
{
    /// <summary>
    /// Every names array passed to Build needs at least this many entries, and the grid below has
    /// room for just two rows of five.
    /// </summary>
    public const int LevelCount = 10;

    /// <summary>
    /// Looked up by zero-based index, so the order must match the career levels.
    /// </summary>
    private static readonly string[] CareerNames =
    {
        // Levels 3, 6, 7 and 9 (counted from 1) are driven after dark.
        "First Shift", "Market Loop", "Evening Run", "Old Town", "Rush Hour",
        "Night Line", "Late Shift", "Boulevard Run", "Midnight Express", "Grand Tour",
    };

    private static readonly string[] FreeNames = Free.FreeLevels.Names;

    /// <summary>
    /// The express test reads the level table by the same index as the buttons, so that table must
    /// cover all LevelCount levels.
    /// </summary>
    public static void BuildCareer(SceneContext ctx) =>
        Build(ctx, new LevelSelection(), "CAREER ROUTES", "Finish a route to open the next one", CareerNames, free: false,
            express: level => City.CareerLevels.All[level].ExpressSeconds != null);

    /// <summary>
    /// Its express test is false for every level, so no free button gets the EXPRESS label.
    /// </summary>
    public static void BuildFree(SceneContext ctx) =>
        Build(ctx, new FreeLevelselection(), "FREE DRIVE", "Beat the clock from start to finish", FreeNames, free: true, express: _ => false);

    private static void Build(SceneContext ctx, LevelGrid screen, string title, string subtitle, string[] names, bool free, Func<int, bool> express)
    {
        MenuBackdrop.Depot(ctx, MenuBackdrop.ChosenBus(ctx), orbitDegreesPerSecond: 3f, startYaw: 4.1f);
        var canvas = MenuUi.Canvas(ctx, shade: false);
        // Replaces the canvas's own shade, turned off above, and comes before the other widgets so
        // that it lies behind them.
        UiKit.Panel(canvas, "Shade", UiRect.Fill(), new Rgba(8, 12, 24, 120), new Rgba(8, 12, 24, 210), shape: PanelShape.Rectangle);
        canvas.AddComponent(screen);
        MenuUi.Back(canvas, screen, nameof(LevelGrid.back));
        MenuUi.Heading(canvas, title, subtitle);

        var grid = UiKit.Group(canvas, "Grid", UiRect.At(UiKit.Center, new Vector2(1000, 380), new Vector2(0, 50)));
        screen.Levels = new SceneObject[LevelCount];
        var stars = new UiIcon[LevelCount][];
        for (var i = 0; i < LevelCount; i++)
        {
            // Five to a row: i = 7 gives column 2, row 1, so the button spans x 408 to 592 and y
            // 196 to 372. Five columns of 184 with gaps of 20 fill the grid's 1000 exactly.
            var col = i % 5;
            var row = i / 5;
            var rect = new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, OffsetMin = new(col * 204, row * 196), OffsetMax = new(col * 204 + 184, row * 196 + 176) };
            // The caption and object name count from 1, but PlayLevel receives the zero-based i.
            var b = UiKit.Button(grid, "Level" + (i + 1).ToString(CultureInfo.InvariantCulture), rect, (i + 1).ToString(CultureInfo.InvariantCulture),
                screen, nameof(LevelGrid.PlayLevel), i, ButtonStyle.Level, fontSize: 56);
            var o = b.GameObject;
            UiKit.Label(o, "Name", new UiRect { AnchorMin = new(0, 1), AnchorMax = new(1, 1), OffsetMin = new(6, -44), OffsetMax = new(-6, -10) }, names[i], 20, UiKit.Soft);
            // The level's best stars across the top of its button.
            stars[i] = new UiIcon[3];
            // Offsets of -26, 0 and 26 centre the three stars on the button.
            for (var k = 0; k < 3; k++) stars[i][k] = UiKit.Icon(o, "Star" + (k + 1), UiRect.At(UiKit.Top, new Vector2(24, 24), new Vector2((k - 1) * 26, 24)), IconKind.Star, UiKit.Gold);
            // A route with an express runs a second, tighter clock; the button says so.
            if (express(i)) UiKit.Label(o, "Express", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new(1, 0), OffsetMin = new(10, 8), OffsetMax = new(-10, 34) }, "EXPRESS", 18, UiKit.Gold, TextAlign.Left);
            // The lock overlay: shown on every button but the first until the screen opens it.
            var locked = UiKit.Group(o, "Locked", UiRect.Fill(), active: i != 0);
            UiKit.Icon(locked, "Lock", UiRect.At(UiKit.TopRight, new Vector2(44, 44), new Vector2(-30, 30)), IconKind.Lock, UiKit.Gold);
            screen.Levels[i] = o;
        }
        // Added after the loop, once every row of stars is filled; the free flag tells it which
        // mode's levels these are.
        canvas.AddComponent(new LevelStars { stars = stars, free = free });
        screen.loadingpnl = MenuUi.Loading(canvas, 4f, "Tip: fines cost 50 coins — stop at red lights.");
        screen.intersitial = InterstitialOverlay.Template();
    }
}
