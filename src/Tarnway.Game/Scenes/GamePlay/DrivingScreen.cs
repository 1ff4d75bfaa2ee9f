using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.Ui;
using Tarnway.Game.Settings;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using static Tarnway.Game.Scenes.Ui.UiKit;

namespace Tarnway.Game.Scenes.GamePlay;

/// <summary>
/// The driving screen of a level: the HUD, the driving controls and every panel. Its buttons are bound to the
/// driving-mode contracts the controller implements: the core ones always, the engine buttons, Next and the
/// refills only for a controller that has them.
/// </summary>
public static class DrivingScreen
{
    /// <summary>
    /// What differs between the modes' screens: the time-up line, extra HUD pieces (drawn under every panel) and
    /// extra panels (drawn under time-up and the completion panel).
    /// </summary>
    public sealed record Options(string TimeUpText, Action<Parts, SceneObject>? Hud = null, Action<Parts, SceneObject>? Panels = null)
    {
        /// <summary>The pause panel's refuel button.</summary>
        public string RefuelText { get; init; } = "Refuel: watch an ad";
        /// <summary>The completion panel shows the star table.</summary>
        public bool ShowsStars { get; init; }
    }

    /// <summary>The completion panel's star table: the three stars, and a row for each with its title and why it was missed.</summary>
    public sealed class StarParts
    {
        public UiIcon[] Stars = new UiIcon[3];
        public UiIcon[] Marks = new UiIcon[3];
        public TextLabel[] Titles = new TextLabel[3];
        public TextLabel[] Reasons = new TextLabel[3];
        public TextLabel Best = null!;
    }

    public sealed class Parts
    {
        public SceneObject Canvas = null!;
        /// <summary>The HUD that stays on through scripted scenes; a mode's own pieces go here.</summary>
        public SceneObject Hud = null!;
        public SceneObject DriveCanvas = null!;
        public SceneObject TimerChip = null!, Guide = null!;
        public TextLabel Timer = null!, Coins = null!, Speed = null!, SpeedUnit = null!, Objective = null!, Distance = null!, LevelName = null!;
        public FillImage FuelGauge = null!;
        public UiIcon Pointer = null!;
        public SceneObject Pause = null!, GameOver = null!, Complete = null!, NoFuel = null!, Loading = null!;
        /// <summary>The career's fuel panel with its gauge, and its low-coins notice.</summary>
        public SceneObject? Fuel, Notice;
        public FillImage? FuelSlider;
        /// <summary>Only for a controller with the engine buttons.</summary>
        public SceneObject? EngineOn, EngineOff;
        /// <summary>Only for a controller with a next level.</summary>
        public SceneObject? NextButton;
        /// <summary>Only where the options ask for the star table.</summary>
        public StarParts? Stars;
        /// <summary>The passengers' comfort on the HUD and the indicator arrows either side of the speedometer.</summary>
        public FillImage ComfortBar = null!;
        public SceneObject ComfortMeter = null!;
        public UiIcon IndicatorLeft = null!, IndicatorRight = null!;
    }

    /// <summary>
    /// A free place on the HUD for a mode's minimap: the left edge between the coins and the steering wheel,
    /// clear of every other HUD piece.
    /// </summary>
    public static UiRect MinimapCorner() => UiRect.At(Left, new(200, 200), new(130, -40));

    /// <summary>The screen for a driving controller; its buttons call the controller through its contracts.</summary>
    public static Parts Build(IDrivingMode mode, Options options)
    {
        var p = new Parts();
        var canvas = UiKit.Canvas("Canvas", sortOrder: 0);
        p.Canvas = canvas;

        // HUD that stays on through scripted scenes.
        var hudRoot = Group(canvas, "Hud", UiRect.Fill());
        p.Hud = hudRoot;
        p.Coins = Chip(hudRoot, "Coins", UiRect.At(TopLeft, new(190, 52), new(115, 40)), IconKind.Coin, Gold, "0");
        p.LevelName = Label(hudRoot, "LevelName", UiRect.At(TopLeft, new(310, 30), new(175, 84)), "Level 1", 22, Soft, TextAlign.Left);
        p.Timer = Chip(hudRoot, "Timer", UiRect.At(Top, new(170, 52), new(0, 40)), IconKind.Clock, Rgba.White, "00: 00");
        p.TimerChip = p.Timer.GameObject.Parent!;
        // The indicators' arrows either side of the clock, where a glance at the time catches them.
        p.IndicatorLeft = Icon(hudRoot, "IndicatorLeft", UiRect.At(Top, new(40, 40), new(-118, 40)), IconKind.Arrow, Rgba.Clear);
        p.IndicatorLeft.Rotation = -90f;
        p.IndicatorRight = Icon(hudRoot, "IndicatorRight", UiRect.At(Top, new(40, 40), new(118, 40)), IconKind.Arrow, Rgba.Clear);
        p.IndicatorRight.Rotation = 90f;
        // The passengers' comfort under the level's name: it drains with every harsh moment.
        var comfort = Panel(hudRoot, "Comfort", UiRect.At(TopLeft, new(190, 34), new(115, 124)), Ink, radius: 17);
        p.ComfortMeter = comfort;
        Icon(comfort, "Icon", new UiRect { AnchorMax = new(0, 1), OffsetMin = new(8, 4), OffsetMax = new(34, -4) }, IconKind.Bus, Soft);
        var track = Panel(comfort, "Track", new UiRect { OffsetMin = new(42, 11), OffsetMax = new(-12, -11) }, new Rgba(255, 255, 255, 40), radius: 6);
        p.ComfortBar = Fill(track, "Level", UiRect.Fill(), 1f, Good);

        var guide = Panel(hudRoot, "Guide", UiRect.At(Top, new(470, 46), new(0, 98)), Ink, radius: 23);
        p.Guide = guide;
        p.Pointer = Icon(guide, "Pointer", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0, 1), OffsetMin = new(8, 5), OffsetMax = new(44, -5) }, IconKind.Arrow, Accent);
        p.Objective = Label(guide, "Objective", new UiRect { OffsetMin = new(52, 0), OffsetMax = new(-86, 0) }, "Start the engine", 20, Rgba.White, TextAlign.Left);
        p.Distance = Label(guide, "Distance", new UiRect { AnchorMin = new(1, 0), OffsetMin = new(-96, 0), OffsetMax = new(-34, 0) }, "", 20, Gold, TextAlign.Right);
        // A child of the distance, so the unit goes when the distance does.
        Label(p.Distance.GameObject, "Metres", new UiRect { AnchorMin = new(1, 0), OffsetMin = new(2, 0), OffsetMax = new(24, 0) }, "m", 18, Soft, TextAlign.Left);

        var gauge = Panel(hudRoot, "FuelGauge", UiRect.At(Right, new(54, 230), new(-48, -40)), Ink, radius: 20);
        Icon(gauge, "Icon", UiRect.At(Bottom, new(30, 30), new(0, -24)), IconKind.Fuel, Gold);
        p.FuelGauge = Fill(gauge, "Level", new UiRect { OffsetMin = new(14, 14), OffsetMax = new(-14, -48) }, 1f, Good, FillDirection.BottomToTop);

        var speedo = Panel(hudRoot, "Speedometer", UiRect.At(BottomRight, new(150, 70), new(-105, -260)), Ink, radius: 20);
        p.Speed = Label(speedo, "Value", new UiRect { OffsetMin = new(10, 4), OffsetMax = new(-10, -22) }, "0", 36, Rgba.White);
        p.SpeedUnit = Label(speedo, "Unit", new UiRect { AnchorMin = new(0, 1), OffsetMin = new(0, -26), OffsetMax = new(0, -4) }, "km/h", 16, Soft);

        Button(hudRoot, "PauseButton", UiRect.At(TopRight, new(64, 64), new(-48, 44)), "", mode.Pause, style: ButtonStyle.Round, icon: IconKind.Pause, shortcuts: InputAction.Pause);

        // The driving controls: switched off by the scripted scenes.
        p.DriveCanvas = Group(canvas, "DriveCanvas", UiRect.Fill());
        if (mode is IEngineButtons engine)
        {
            p.EngineOn = Button(p.DriveCanvas, "EngineStart", UiRect.At(BottomRight, new(150, 56), new(-105, -180)), "Engine", engine.enginestart, style: ButtonStyle.Accent, icon: IconKind.Engine, fontSize: 24, shortcuts: InputAction.Engine).GameObject;
            p.EngineOff = Button(p.DriveCanvas, "EngineStop", UiRect.At(BottomRight, new(150, 56), new(-105, -180)), "Stop", engine.Engineoff, style: ButtonStyle.Secondary, icon: IconKind.Engine, fontSize: 24, shortcuts: InputAction.Engine).GameObject;
            p.EngineOff.SetActive(false);
        }
        // A mode without engine buttons drives with the vehicle package's own engine control.
        p.DriveCanvas.AddComponent(new DriveControls { parent = p.DriveCanvas, engineControl = mode is not IEngineButtons });
        options.Hud?.Invoke(p, hudRoot);
        FirstDriveCard(hudRoot);

        BuildPanels(p, canvas, mode, options);
        return p;
    }

    private static void BuildPanels(Parts p, SceneObject canvas, IDrivingMode mode, Options options)
    {
        var refills = mode as IRefills;
        // The buttons on the left; on the right the controls as they are bound now, for the scheme on screen.
        var (pause, pauseCard) = ModalCard(canvas, "PausePanel", new(960, 540), "Paused");
        const float buttons = -232;
        Button(pauseCard, "Resume", UiRect.At(Top, new(380, 62), new(buttons, 130)), "Resume", mode.Pause_Back, icon: IconKind.Play, shortcuts: new[] { InputAction.Back, InputAction.Confirm, InputAction.Pause });
        Button(pauseCard, "Restart", UiRect.At(Top, new(380, 56), new(buttons, 204)), "Restart", mode.Restart, style: ButtonStyle.Secondary, icon: IconKind.Restart, shortcuts: InputAction.Restart);
        Button(pauseCard, "Home", UiRect.At(Top, new(380, 56), new(buttons, 270)), "Main menu", mode.Home, style: ButtonStyle.Secondary, icon: IconKind.Home, shortcuts: InputAction.Home);
        if (SettingsScreen.Instance is { } settings)
            Button(pauseCard, "Settings", UiRect.At(Top, new(380, 56), new(buttons, 336)), "Settings", settings.Open, style: ButtonStyle.Secondary, icon: IconKind.Gear);
        if (refills != null) Button(pauseCard, "RefuelAd", UiRect.At(Top, new(380, 50), new(buttons, 402)), options.RefuelText, refills.PriceFuel, style: ButtonStyle.Ghost, icon: IconKind.Fuel, fontSize: 22);
        Button(pauseCard, "Wheel", UiRect.At(Top, new(185, 46), new(buttons - 97, 470)), "Wheel", mode.SteeringWheel, style: ButtonStyle.Ghost, icon: IconKind.Steering, fontSize: 20);
        Button(pauseCard, "Buttons", UiRect.At(Top, new(185, 46), new(buttons + 97, 470)), "Buttons", mode.Touchpad, style: ButtonStyle.Ghost, icon: IconKind.Arrow, fontSize: 20);
        ControlsHelpPanel.Build(pauseCard, "Controls", UiRect.At(Top, new(HelpWidth, ControlsHelpPanel.Height(1)), new(222, 100 + ControlsHelpPanel.Height(1) / 2)), HelpWidth);
        p.Pause = pause;

        var (noFuel, noFuelCard) = ModalCard(canvas, "NoFuelPanel", new(520, 330), "Out of fuel");
        Label(noFuelCard, "Text", UiRect.At(Top, new(460, 40), new(0, 100)), "The tank is empty.", 24, Soft);
        if (refills != null) Button(noFuelCard, "WatchAd", UiRect.At(Top, new(400, 62), new(0, 170)), "Refuel: watch an ad", refills.watchad, style: ButtonStyle.Accent, icon: IconKind.Video, shortcuts: InputAction.Confirm);
        Button(noFuelCard, "Home", UiRect.At(Top, new(400, 56), new(0, 244)), "Main menu", mode.Home, style: ButtonStyle.Secondary, icon: IconKind.Home, shortcuts: InputAction.Home);
        p.NoFuel = noFuel;

        options.Panels?.Invoke(p, canvas);

        // Siblings draw and take input in build order: time-up ends the level, so it goes over the other panels,
        // all but the completion panel below.
        var (over, overCard) = ModalCard(canvas, "GameOverPanel", new(520, 330), "Time's up!");
        Label(overCard, "Text", UiRect.At(Top, new(460, 40), new(0, 100)), options.TimeUpText, 24, Soft);
        Button(overCard, "Restart", UiRect.At(Top, new(380, 62), new(0, 170)), "Try again", mode.Restart, icon: IconKind.Restart, shortcuts: InputAction.Confirm);
        Button(overCard, "Home", UiRect.At(Top, new(380, 56), new(0, 244)), "Main menu", mode.Home, style: ButtonStyle.Secondary, icon: IconKind.Home, shortcuts: InputAction.Home);
        p.GameOver = over;

        // A finished level stays finished: whether the clock ran out during the drop or after it, the completion
        // panel is on top and its Next opens the following level.
        var stars = options.ShowsStars;
        var (done, doneCard) = ModalCard(canvas, "CompletePanel", new(stars ? 600 : 540, stars ? 580 : 380), "Level complete!");
        // Opaque, so a time-up card beneath does not show through.
        var doneBack = doneCard.GetRequired<Panel>();
        doneBack.Color = PanelTop.WithAlpha(255);
        doneBack.BottomColor = PanelBottom.WithAlpha(255);
        var below = 0f;
        if (stars)
        {
            p.Stars = StarTable(doneCard);
            below = 184f;
        }
        else Icon(doneCard, "Star", UiRect.At(Top, new(70, 70), new(0, 118)), IconKind.Star, Gold);
        Label(doneCard, "Reward", UiRect.At(Top, new(460, 40), new(0, 176 + below)), "+1000 coins", 30, Good);
        if (mode is INextLevel next) p.NextButton = Button(doneCard, "Next", UiRect.At(Top, new(380, 62), new(0, 240 + below)), "Next level", next.Next, icon: IconKind.Next, shortcuts: InputAction.Confirm).GameObject;
        Button(doneCard, "Restart", UiRect.At(Top, new(185, 52), new(-97, 316 + below)), "Replay", mode.Restart, style: ButtonStyle.Secondary, icon: IconKind.Restart, fontSize: 22, shortcuts: InputAction.Restart);
        Button(doneCard, "Home", UiRect.At(Top, new(185, 52), new(97, 316 + below)), "Menu", mode.Home, style: ButtonStyle.Secondary, icon: IconKind.Home, fontSize: 22, shortcuts: InputAction.Home);
        p.Complete = done;

        var (loading, _) = ModalCard(canvas, "LoadingPanel", new(420, 200), "Loading…");
        p.Loading = loading;
    }

    /// <summary>Three big stars under the title, then a row for each: a tick or a cross, what it is for, and why it was missed.</summary>
    private static StarParts StarTable(SceneObject card)
    {
        var t = new StarParts();
        for (var i = 0; i < 3; i++)
        {
            t.Stars[i] = Icon(card, "Star" + (i + 1), UiRect.At(Top, new(i == 1 ? 76 : 62, i == 1 ? 76 : 62), new((i - 1) * 84, i == 1 ? 112 : 120)), IconKind.Star, Gold);
            var row = Group(card, "StarRow" + (i + 1), UiRect.At(Top, new(540, 46), new(0, 176 + i * 48)));
            t.Marks[i] = Icon(row, "Mark", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(0, 0), OffsetMin = new(4, 6), OffsetMax = new(34, 36) }, IconKind.Check, Good);
            t.Titles[i] = Label(row, "Title", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(46, 0), OffsetMax = new(0, 26) }, "", 22, Rgba.White, TextAlign.Left);
            t.Reasons[i] = Label(row, "Reason", new UiRect { AnchorMin = new(0, 0), AnchorMax = new(1, 0), OffsetMin = new(46, 24), OffsetMax = new(0, 46) }, "", 17, Soft, TextAlign.Left);
        }
        t.Best = Label(card, "Best", UiRect.At(Top, new(540, 24), new(0, 326)), "", 18, Soft);
        return t;
    }

    private const float HelpWidth = 450, FirstDriveWidth = 800;

    /// <summary>
    /// The card with the controls that greets a player's first drive: under the route guide, between the minimap's
    /// corner and the speedometer and above the free drive's start card, over the HUD and under every panel. It
    /// takes no input but its own button's, so the bus can be driven with it showing.
    /// </summary>
    private static void FirstDriveCard(SceneObject hudRoot)
    {
        var height = ControlsHelpPanel.Height(2) + 118;
        var card = Panel(hudRoot, "FirstDriveHelp", UiRect.At(Top, new(FirstDriveWidth + 40, height), new(25, 132 + height / 2)),
            PanelTop, PanelBottom, active: false, border: new Rgba(255, 255, 255, 40));
        Label(card, "Title", UiRect.At(Top, new(FirstDriveWidth, 40), new(0, 30)), "How to drive", 30, Gold);
        ControlsHelpPanel.Build(card, "Controls", UiRect.At(Top, new(FirstDriveWidth, ControlsHelpPanel.Height(2)), new(0, 56 + ControlsHelpPanel.Height(2) / 2)), FirstDriveWidth, columns: 2);
        var help = hudRoot.AddComponent(new FirstDriveHelp { card = card });
        Button(card, "GotIt", UiRect.At(Bottom, new(200, 48), new(0, -34)), "Got it", help.Dismiss, icon: IconKind.Check, fontSize: 22, shortcuts: InputAction.Confirm);
    }

    /// <summary>The career's fuel panel: three purchases and the advert on a station behaviour, and Drive on.</summary>
    internal static void FuelPanel(Parts p, SceneObject canvas, FuelPanelCloser closer, FuelPumpTrigger pump)
    {
        var (fuel, fuelCard) = ModalCard(canvas, "FuelPanel", new(640, 470), "Fuel station");
        var gaugeBack = Panel(fuelCard, "Gauge", UiRect.At(Top, new(520, 34), new(0, 104)), Ink, radius: 12);
        Icon(gaugeBack, "Icon", new UiRect { AnchorMax = new(0, 1), OffsetMin = new(6, 3), OffsetMax = new(34, -3) }, IconKind.Fuel, Gold);
        p.FuelSlider = Fill(gaugeBack, "FuelSlider", new UiRect { OffsetMin = new(40, 8), OffsetMax = new(-10, -8) }, 0f, Gold);
        Button(fuelCard, "LessHalf", UiRect.At(Top, new(178, 96), new(-196, 196)), "+30 fuel\n200", pump.LessHalf, style: ButtonStyle.Secondary, icon: IconKind.Coin, fontSize: 22);
        Button(fuelCard, "Half", UiRect.At(Top, new(178, 96), new(0, 196)), "+40 fuel\n600", pump.Half, style: ButtonStyle.Secondary, icon: IconKind.Coin, fontSize: 22);
        Button(fuelCard, "Full", UiRect.At(Top, new(178, 96), new(196, 196)), "+70 fuel\n1000", pump.Full, style: ButtonStyle.Secondary, icon: IconKind.Coin, fontSize: 22);
        Button(fuelCard, "Tank", UiRect.At(Top, new(560, 56), new(0, 290)), "Fill to 70: watch an ad", pump.Tank, style: ButtonStyle.Accent, icon: IconKind.Video, fontSize: 22);
        Button(fuelCard, "Close", UiRect.At(Top, new(300, 60), new(0, 380)), "Drive on", closer.Close, icon: IconKind.Forward, shortcuts: new[] { InputAction.Confirm, InputAction.Back });
        p.Fuel = fuel;
    }

    /// <summary>The career's low-coins notice: small and above every panel, so a short purchase shows over the fuel panel.</summary>
    internal static void LowCoinsNotice(Parts p, SceneObject canvas, GameController gc)
    {
        var notice = Panel(canvas, "LowCoins", UiRect.At(Top, new(520, 150), new(0, 230)), new Rgba(60, 20, 20, 235), active: false, border: new Rgba(255, 120, 100, 120));
        Label(notice, "Text", UiRect.At(Top, new(480, 40), new(0, 32)), "Not enough coins", 30, Gold);
        Button(notice, "WatchForCoins", UiRect.At(Bottom, new(250, 54), new(-120, -42)), "+1000 (ad)", gc.watchadForCoins, style: ButtonStyle.Accent, icon: IconKind.Video, fontSize: 22);
        Button(notice, "Cancel", UiRect.At(Bottom, new(190, 54), new(140, -42)), "No thanks", gc.adcancel, style: ButtonStyle.Ghost, fontSize: 22);
        p.Notice = notice;
    }
}
