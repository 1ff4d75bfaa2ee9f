/*
 * Lays out the main menu over the depot backdrop and wires it to a single MainMenu behaviour,
 * which most buttons call by method name. That behaviour is added before the buttons that target
 * it, and receives the coin label, sound group, loading panel and interstitial as they are made.
 * The column is stacked by hand from vertical offsets, with small helpers turning row and slot
 * numbers into rectangles. The settings and advert inspector buttons go to other objects and
 * appear only when those exist.
 */
using System.Numerics;
using Tarnway.Game.Ads;
using Tarnway.Game.Menus;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Game.Settings;
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>The depot at dusk behind a column of big buttons: play, free coins, sound, controls, links and quit.</summary>
internal static class MainMenuScene
{
    public static void Build(SceneContext ctx)
    {
        // Shows the player's chosen bus, so the backdrop differs from one player to another.
        MenuBackdrop.Depot(ctx, MenuBackdrop.ChosenBus(ctx));
        var canvas = MenuUi.Canvas(ctx);
        var menu = canvas.AddComponent(new MainMenu());
        MenuUi.Title(canvas, "CITY BUS DRIVER");
        menu.cointxt = MenuUi.Coins(canvas);
        // A second coin display with its own behaviour, separate from the label MainMenu holds in
        // cointxt.
        canvas.AddComponent(new Totalcoins { coinsTxt = MenuUi.TaskCoins(canvas) });

        // The column is 400 wide and 460 high; the offsets passed to Row, Cell and Half count down
        // from its top, and the last row ends at 436 (384 + 52).
        var column = UiKit.Group(canvas, "Column", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0, 0), OffsetMin = new(60, 200), OffsetMax = new(460, 660) });
        UiKit.Button(column, "Play", Row(0, 92), "PLAY", menu, nameof(MainMenu.Play), icon: IconKind.Play, fontSize: 40, shortcuts: InputAction.Confirm);
        UiKit.Button(column, "Watch", Row(108, 70), "+1000 COINS", menu, nameof(MainMenu.Watch), style: ButtonStyle.Accent, icon: IconKind.Video, fontSize: 28);

        // Controls: the on-screen scheme for the driving screens.
        UiKit.Label(column, "ControlsCaption", Row(196, 30), "DRIVING CONTROLS", 22, UiKit.Soft, TextAlign.Left);
        var wheel = UiKit.Button(column, "SteeringWheel", Cell(232, 0), "WHEEL", menu, nameof(MainMenu.SteeringWheel), style: ButtonStyle.Secondary, icon: IconKind.Steering, fontSize: 18);
        var buttons = UiKit.Button(column, "Touchpad", Cell(232, 1), "BUTTONS", menu, nameof(MainMenu.Touchpad), style: ButtonStyle.Secondary, icon: IconKind.Arrow, fontSize: 18);
        var tilt = UiKit.Button(column, "Tilt", Cell(232, 2), "TILT", menu, nameof(MainMenu.Tilt), style: ButtonStyle.Secondary, icon: IconKind.Forward, fontSize: 18);

        // Needs all three buttons, so it follows them; it marks the chosen scheme, while the
        // clicks themselves go to MainMenu.
        canvas.AddComponent(new ControlSchemeHighlight { wheel = wheel, buttons = buttons, tilt = tilt });

        // Sound: ON silences, OFF gives full volume (the game's own long-standing wording).
        var sound = UiKit.Group(column, "Sound", Row(308, 60));
        UiKit.Button(sound, "ON", Round(0), "", menu, nameof(MainMenu.ON), style: ButtonStyle.Round, icon: IconKind.Mute);
        UiKit.Button(sound, "OFF", Round(1), "", menu, nameof(MainMenu.OFF), style: ButtonStyle.Round, icon: IconKind.Sound);
        UiKit.Button(sound, "RateUS", Round(2), "", menu, nameof(MainMenu.RateUS), style: ButtonStyle.Round, icon: IconKind.Star);
        // MainMenu gets the whole group, so switching it off would hide the rate and settings
        // buttons along with the two sound ones.
        menu.sound = sound;
        // Without a settings screen the button is left out and its space stays empty. Its left
        // edge of 216 follows the three round buttons, which end at 204 (3 x 60 + 2 x 12), plus
        // the same gap of 12.
        if (SettingsScreen.Instance is { } settings)
        {
            UiKit.Button(sound, "Settings", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new(1, 0), OffsetMin = new(216, 0), OffsetMax = new(0, 60) },
                "SETTINGS", settings.Open, style: ButtonStyle.Secondary, icon: IconKind.Gear, fontSize: 22);
        }

        UiKit.Button(column, "PrivacyPolicy", Half(384, 0), "PRIVACY", menu, nameof(MainMenu.PrivacyPolicy), style: ButtonStyle.Ghost, fontSize: 20);
        UiKit.Button(column, "MoreGames", Half(384, 1), "MORE GAMES", menu, nameof(MainMenu.MoreGames), style: ButtonStyle.Ghost, fontSize: 20);
        UiKit.Button(canvas, "Quit_Game", UiRect.At(UiKit.BottomRight, new Vector2(150, 56), new Vector2(-100, -46)), "QUIT", menu, nameof(MainMenu.Quit_Game), style: ButtonStyle.Danger, icon: IconKind.Close, fontSize: 22);

        // The advertising service's inspector, for checking which adverts have loaded.
        if (AdsManager.HasInstance && AdsManager.instance.gameObject.GetComponent<GoogleAdMobController>() is { } ads)
        {
            UiKit.Button(canvas, "AdInspector", UiRect.At(UiKit.BottomLeft, new Vector2(190, 44), new Vector2(160, -40)), "AD INSPECTOR", ads, nameof(GoogleAdMobController.OpenAdInspector), style: ButtonStyle.Ghost, icon: IconKind.Video, fontSize: 18);
        }

        // Loading and intersitial are handed over here for MainMenu to use when it leaves the
        // scene.
        menu.Loading = MenuUi.Loading(canvas, 3f, "Tip: the garage has five more buses to buy or unlock.");
        menu.intersitial = InterstitialOverlay.Template();
    }

    /// <summary>
    /// Stretches across the parent's full width: Row(108, 70) covers y 108 to 178, which leaves 16
    /// below the Play button's end at 92.
    /// </summary>
    private static UiRect Row(float y, float h) => new() { AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(0, y), OffsetMax = new(0, y + h) };

    // Buttons side by side in a row of the column: three control cells, three round buttons, two link halves.
    private static UiRect Slot(float y, int i, float width, float height, float gap = 8) =>
        new() { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, OffsetMin = new(i * (width + gap), y), OffsetMax = new(i * (width + gap) + width, y + height) };

    /// <summary>
    /// Three cells fill the column: 3 x 128 + 2 x 8 = 400, with cell 2 starting at 272.
    /// </summary>
    private static UiRect Cell(float y, int i) => Slot(y, i, 128, 64);

    /// <summary>
    /// Takes no y because these buttons sit in the sound group, whose own row already places them.
    /// </summary>
    private static UiRect Round(int i) => Slot(0, i, 60, 60, gap: 12);

    /// <summary>
    /// Two halves and the default gap also make 400: 2 x 196 + 8.
    /// </summary>
    private static UiRect Half(float y, int i) => Slot(y, i, 196, 52);
}
