/*
 * Supplies what a free drive adds to the shared driving scene: its level table, its controller,
 * its wording and the world of each level. Wire hands the built screen and scene objects to the
 * controller and allocates the attribute array that BuildLevel then fills, so Wire has to come
 * first. The start card is made through the HUD callback in ScreenOptions, and AfterScreen finds
 * it there by name, so the screen must exist by then.
 */
using System.Globalization;
using Tarnway.Game.Career;
using Tarnway.Game.Free;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.CoinRun;
using Tarnway.Game.Scenes.Driving;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.Scenes.Map;
using Tarnway.Game.State;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using static Tarnway.Game.Scenes.Ui.UiKit;

namespace Tarnway.Game.Scenes.Free;

/// <summary>
/// The free-driving scene "Free Mode": the free levels' table and the free-mode controller; each level's world
/// is its finish gate, and the screen opens on a start card.
/// </summary>
public sealed class FreeModeScene : DrivingScene<FreeMode, FreeLevel>
{
    public const string Name = FreeMode.SceneName;

    /// <summary>
    /// Shared by StartCard, which names the panel, and AfterScreen, which looks it up; if the two
    /// differed, StartPrompt would get no card.
    /// </summary>
    private const string StartCardName = "StartCard";

    public override string SceneName => Name;
    public override IReadOnlyList<FreeLevel> Levels => FreeLevels.All;
    protected override string ControllerName => "FreeMode";
    protected override FreeMode CreateController() => new();
    protected override int StoredLevel => GameManagar.instance.Freeselectedlevel;
    /// <summary>
    /// Uses the zero-based number, while the title adds one: level 0 is the object "FreeLevel0" and
    /// reads "Free drive 1 · Depot Dash".
    /// </summary>
    protected override string LevelObjectName(FreeLevel level) => "FreeLevel" + level.Number;
    protected override string Title(FreeLevel level) => $"Free drive {level.Number + 1} · {level.Name}";
    protected override string RouteDoneText => "Finished! Well driven";
    protected override IReadOnlyList<TaskRow> Tasks => SideGoals.Free;
    protected override int GiftBoxes => 4;
    protected override Func<FineVolume> Fine => static () => new ChallanTrigger();
    protected override StarKind Stars => StarKind.Free;

    // Each day level carries its own sun; this one stays off, so a night level has none.
    protected override bool SceneSun => false;

    /// <summary>
    /// The callback reads the controller and the shown level when the HUD is built, not when these
    /// options are made, so both must be set by that time.
    /// </summary>
    protected override DrivingScreen.Options ScreenOptions(DrivingSceneParts<FreeMode, FreeLevel> scene) =>
        new("The finish gate is still waiting.", Hud: (_, hudRoot) => StartCard(hudRoot, scene.Controller, scene.Shown))
        {
            RefuelText = "Refuel to 70",
        };

    protected override void AfterScreen(DrivingSceneParts<FreeMode, FreeLevel> scene)
    {
        // The controls come on with the engine, from the start card.
        scene.Screen.DriveCanvas.SetActive(false);
        // StartPrompt compares the two objects each tick, so the card shows exactly while the
        // driving controls are off; switching them off again later would bring it back.
        scene.ControllerObject.AddComponent(new StartPrompt { card = scene.Screen.Hud.FindChild(StartCardName)!, controls = scene.Screen.DriveCanvas });
    }

    protected override void Wire(DrivingSceneParts<FreeMode, FreeLevel> scene)
    {
        var fm = scene.Controller;
        var screen = scene.Screen;
        fm.directionlight = scene.Sun;
        fm.sound = scene.Sound;
        fm.intersitial = scene.Interstitial;
        fm.Buses = scene.Buses;
        fm.driveCam = scene.DriveCamera;
        fm.driveCanvas = screen.DriveCanvas;
        fm.timer = screen.Timer;
        fm.Cointxt = screen.Coins;
        fm.Pausepanal = screen.Pause;
        fm.GameOverPanel = screen.GameOver;
        fm.complete = screen.Complete;
        fm.NoFuelpnl = screen.NoFuel;
        fm.Loading = screen.Loading;
        // One slot per level, indexed by level number. Allocating it again after levels are built
        // would drop their entries.
        fm.LevelAttributes = new Free_Attributes[Levels.Count];
    }

    protected override LevelRoute BuildLevel(FreeLevel level, SceneObject levelObject, DrivingSceneParts<FreeMode, FreeLevel> scene)
    {
        var objects = FreeLevelWorld.Build(level, levelObject);
        MinimapHud.Icon(objects.Finish, MapIconKind.FinishGate);
        scene.Controller.LevelAttributes[level.Number] = new Free_Attributes
        {
            time = level.Time,
            LevelObject = objects.LevelObject,
            SpawnPoint = objects.Spawn,
            FinishPoint = objects.FinishPoint,
            levelinstruction = level.Instruction,
        };
        // The rules go on the way to the finish volume, the way a driver heading for the gate takes.
        var goal = objects.Finish.TransformPoint(objects.Finish.GetRequired<Collider>().Center);
        // Planned afresh because level.Route ends at the finish pose, level with the gate, while
        // the goal is the volume's centre, 6 / 2 + 2 = 5 m further along the lane. The stop
        // position stays the finish pose.
        return new LevelRoute(new[] { CityMap.Default.Route(level.Spawn.Position, goal) }, level.Spawn.Position, new[] { level.Finish.Position },
            new[] { objects.Finish }, new[] { "Drive to the chequered finish gate" });
    }

    /// <summary>The card over the start: the level, what it asks, its time and the big Start engine button.</summary>
    private static void StartCard(SceneObject hudRoot, FreeMode fm, FreeLevel level)
    {
        var card = Panel(hudRoot, StartCardName, UiRect.At(Bottom, new(540, 200), new(0, -118)), PanelTop, PanelBottom, radius: 26, border: new Rgba(255, 255, 255, 40));
        Label(card, "Title", UiRect.At(Top, new(520, 40), new(0, 30)), $"FREE DRIVE {level.Number + 1} · {level.Name.ToUpperInvariant()}", 30, Gold);
        var when = level.Night ? "Night drive" : "Day drive";
        Label(card, "Instruction", UiRect.At(Top, new(520, 30), new(0, 66)), level.Instruction, 22, Rgba.White);
        // The cast binds before the division, so minutes are whole: 185 seconds gives 3 and 5.
        // Level times are multiples of five seconds, so the cast loses nothing.
        Label(card, "Details", UiRect.At(Top, new(520, 28), new(0, 96)),
            when + " · " + string.Format(CultureInfo.InvariantCulture, GameController.TimerFormat, (int)level.Time / 60, (int)level.Time % 60) + " on the clock", 20, Soft);
        // The button only calls the controller; the card goes away through StartPrompt once the
        // controls are on.
        Button(card, "StartEngine", UiRect.At(Bottom, new(340, 64), new(0, -44)), "Start engine", fm.starteng,
            style: ButtonStyle.Accent, icon: IconKind.Engine, fontSize: 30, shortcuts: InputAction.Engine);
    }
}
