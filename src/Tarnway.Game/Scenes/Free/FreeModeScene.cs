using System.Globalization;
using Tarnway.Game.Career;
using Tarnway.Game.Free;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Map;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Game.Scenes.Menus;
using Tarnway.Game.Scenes.Traffic;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using static Tarnway.Game.Scenes.Ui.UiKit;

namespace Tarnway.Game.Scenes.Free;

/// <summary>
/// The free-driving scene "Free Mode": the city, the six buses, the ten free levels with their finish gates,
/// the driving camera and screen with a start card, and the free-mode controller.
/// </summary>
public static class FreeModeScene
{
    public const string Name = FreeMode.SceneName;

    public static void Register(SceneLoader scenes) => scenes.Register(Name, Build);

    private static void Build(SceneContext ctx)
    {
        var root = ctx.AddRoot(new SceneObject("Free Mode"));
        GamePlayScene.Streets(root);

        // Each day level carries its own sun; this one stays off, so a night level has none.
        var light = root.AddChild("Directional Light", active: false);
        light.AddComponent(new DirectionalLight());

        var fmObject = root.AddChild("FreeMode");
        var fm = fmObject.AddComponent(new FreeMode());
        fm.directionlight = light;
        fm.sound = root.AddChild("Sound");
        fm.intersitial = InterstitialOverlay.Template();

        var buses = root.AddChild("Buses");
        fm.Buses = new SceneObject[BusCatalog.Count];
        for (var k = 0; k < BusCatalog.Count; k++) fm.Buses[k] = buses.Add(GamePlayScene.DrivableBus(k).Root);
        fm.driveCam = GamePlayScene.DriveCamera(root);

        // The same fallback as the controller's: a level the scene has not got is played as level 0.
        var stored = GameManagar.instance.Freeselectedlevel;
        var shown = FreeLevels.All[stored >= 0 && stored < FreeLevels.All.Count ? stored : 0];

        var hud = fmObject.AddComponent(new DriveHud());
        SceneObject? card = null;
        RulePanels rules = null!;
        var options = new DrivingScreen.Options("The finish gate is still waiting.", Hud: (_, hudRoot) => card = StartCard(hudRoot, fm, shown), Panels: (_, canvas) => rules = RulePanels.Build(canvas))
        {
            RefuelText = "Refuel to 70",
        };
        var screen = DrivingScreen.Build(fm, hud, options);
        root.Add(screen.Canvas);
        screen.DriveCanvas.SetActive(false);
        screen.LevelName.text = $"Free drive {shown.Number + 1} · {shown.Name}";
        fmObject.AddComponent(new StartPrompt { card = card!, controls = screen.DriveCanvas });
        fm.driveCanvas = screen.DriveCanvas;
        fm.timer = screen.Timer;
        fm.Cointxt = screen.Coins;
        fm.Pausepanal = screen.Pause;
        fm.GameOverPanel = screen.GameOver;
        fm.complete = screen.Complete;
        fm.NoFuelpnl = screen.NoFuel;
        fm.Loading = screen.Loading;

        var levels = root.AddChild("Levels");
        fm.LevelAttributes = new Free_Attributes[FreeLevels.All.Count];
        var finishes = new SceneObject[FreeLevels.All.Count];
        foreach (var level in FreeLevels.All)
        {
            var objects = FreeLevelWorld.Build(level, levels.AddChild("FreeLevel" + level.Number, active: false));
            // The light goes on the way to the finish volume, the way a driver heading for the gate takes.
            var goal = objects.Finish.TransformPoint(objects.Finish.GetRequired<Collider>().Center);
            RoadRules.AddToFree(CityMap.Default.Route(level.Spawn.Position, goal), level.Spawn, level.Finish.Position, objects.LevelObject, rules);
            finishes[level.Number] = objects.Finish;
            MinimapHud.Icon(objects.Finish, MapIconKind.FinishGate);
            fm.LevelAttributes[level.Number] = new Free_Attributes
            {
                time = level.Time,
                LevelObject = objects.LevelObject,
                SpawnPoint = objects.Spawn,
                FinishPoint = objects.FinishPoint,
                levelinstruction = level.Instruction,
            };
        }

        MinimapHud.Build(root, screen.Canvas.FindChild("Hud")!, followDriven: true);
        fmObject.AddComponent(new RoutePointer
        {
            pointer = screen.Pointer,
            objective = screen.Objective,
            distance = screen.Distance,
            targets = new[] { finishes[shown.Number] },
            goals = new[] { "Drive to the chequered finish gate" },
            idleText = "Finished! Well driven",
        });
    }

    /// <summary>The card over the start: the level, what it asks, its time and the big Start engine button.</summary>
    private static SceneObject StartCard(SceneObject hudRoot, FreeMode fm, FreeLevel level)
    {
        var card = Panel(hudRoot, "StartCard", UiRect.At(Bottom, new(540, 200), new(0, -118)), PanelTop, PanelBottom, radius: 26, border: new Rgba(255, 255, 255, 40));
        Label(card, "Title", UiRect.At(Top, new(520, 40), new(0, 30)), $"FREE DRIVE {level.Number + 1} · {level.Name.ToUpperInvariant()}", 30, Gold);
        var when = level.Night ? "Night drive" : "Day drive";
        Label(card, "Instruction", UiRect.At(Top, new(520, 30), new(0, 66)), level.Instruction, 22, Rgba.White);
        Label(card, "Details", UiRect.At(Top, new(520, 28), new(0, 96)),
            when + " · " + string.Format(CultureInfo.InvariantCulture, GameController.TimerFormat, (int)level.Time / 60, (int)level.Time % 60) + " on the clock", 20, Soft);
        Button(card, "StartEngine", UiRect.At(Bottom, new(340, 64), new(0, -44)), "Start engine", fm, nameof(FreeMode.starteng),
            style: ButtonStyle.Accent, icon: IconKind.Engine, fontSize: 30, shortcuts: Key.E);
        return card;
    }
}
