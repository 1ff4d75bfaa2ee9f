/*
 * Plays the career scene in a headless host and checks how a level starts, how its boarding scene
 * ends and which panel lies on top. Career stores a level and a bus, then starts the scene; the
 * tests step the host and read the result from GameController.instance. Bad stored choices,
 * per-frame allocation and the controller's references are covered too. The panel test compares
 * the button found in the object tree with the one a hit test finds at the same spot.
 */
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Scenes;

/// <summary>
/// GameController.instance and the other statics belong to whichever host was started last, so
/// these tests must not run beside others that start one.
/// </summary>
[Collection("Game")]
public sealed class GamePlaySceneTests
{
    /// <summary>
    /// The choices go into the prefs before Start because the scene takes its level and bus from
    /// them. No frame has run when this returns, so tests that need one step the host themselves.
    /// </summary>
    private static GameHost Career(int level, int bus)
    {
        var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 3 });
        host.Prefs.SetInt("selectedlevel", level);
        host.Prefs.SetInt("SelectedBus", bus);
        TarnwayGame.Start(host, "GamePlay");
        return host;
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(2, 3, false)]
    [InlineData(5, 5, false)]
    [InlineData(9, 1, true)]
    public void Level_starts_with_the_stored_bus_at_its_spawn_engine_off_and_the_level_light(int level, int bus, bool sunOn)
    {
        using var host = Career(level, bus);
        host.Step();
        var gc = GameController.instance;
        var busObject = gc.Buses[bus];
        Assert.True(busObject.ActiveSelf);
        Assert.Equal(1, gc.Buses.Count(b => b.ActiveSelf));
        Assert.Same(busObject.GetComponent<VehicleController>(), VehicleController.current);
        Assert.False(VehicleController.current.engineRunning);
        var spawn = gc.LevelAttributes[level].SpawnPoint.Position;
        // A frame has already run since the bus was placed, so the check allows half a unit of
        // movement.
        Assert.True((busObject.Position - spawn).Length() < 0.5f, $"bus at {busObject.Position}, spawn {spawn}");
        Assert.Equal(sunOn, gc.directionlight.ActiveSelf);
        Assert.Equal(1, gc.LevelAttributes.Count(a => a.LevelObject.ActiveSelf));
    }

    [Fact]
    public void Every_reference_of_the_controller_is_set_and_its_per_level_objects_are_distinct()
    {
        using var host = Career(0, 0);
        var gc = GameController.instance;
        // GetFields returns the public fields, so a new public SceneObject field on the controller
        // is covered without touching this test.
        var fields = typeof(GameController).GetFields().Where(f => f.FieldType == typeof(SceneObject)).ToList();
        var values = fields.Select(f => (SceneObject?)f.GetValue(gc)).ToList();
        Assert.All(values, Assert.NotNull);
        // Two fields wired to the same object would make the distinct count smaller than the
        // total.
        Assert.Equal(values.Count, values.Distinct().Count());
        Assert.Equal(10, gc.LevelAttributes.Length);
        Assert.Equal(6, gc.Buses.Length);
    }

    /// <summary>
    /// There are ten levels and six buses, so level 10 is the first index past the end and bus 9 is
    /// well past it. The last row shows that each choice falls back separately: level 3 is kept
    /// while bus 9 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 0, 0)]
    [InlineData(-1, 0, 0, 0)]
    [InlineData(3, 9, 3, 0)]
    public void Stored_choices_outside_the_scene_fall_back_with_an_error_line(int level, int bus, int expectedLevel, int expectedBus)
    {
        using var host = Career(level, bus);
        host.Step();
        Assert.Equal(expectedLevel, GameManagar.instance.selectedlevel);
        Assert.Equal(expectedBus, GameManagar.instance.SelectedBus);
        Assert.True(GameController.instance.Buses[expectedBus].ActiveSelf);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Steady_driving_frames_allocate_nothing_but_the_timer_text_once_a_second()
    {
        using var host = Career(0, 0);
        host.Step();
        GameController.instance.enginestart();
        host.Input.SetKey(Key.Up, true);
        host.Run(3f);
        var allocatingFrames = 0;
        for (var i = 0; i < 180; i++)
        {
            // Frames are counted rather than bytes, so a steady trickle in every frame fails
            // however small it is, while the few timer changes pass whatever their size.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            if (GC.GetAllocatedBytesForCurrentThread() != before) allocatingFrames++;
        }
        // Three seconds of play: the timer's text changes three (or four) times.
        Assert.InRange(allocatingFrames, 0, 4);
    }

    [Fact]
    public void Level_0_hands_back_the_driving_controls_with_the_doors_shut_when_its_boarding_scene_ends()
    {
        using var host = Career(0, 0);
        host.Step();
        var gc = GameController.instance;
        gc.enginestart();
        var bus = gc.Buses[0];
        // Moving the bus onto the pickup stands in for driving there; the steps that follow let
        // the stop notice it and take the driving controls away.
        bus.Position = gc.pickup.Position;
        host.Step();
        host.Step();
        Assert.False(gc.driveCanvas.ActiveSelf);
        Assert.True(gc.Door1.GetRequired<Animator>().GetBool("Open"));

        host.Run(12.1f);

        Assert.True(gc.driveCanvas.ActiveSelf);
        Assert.False(bus.GetRequired<RigidBody>().isKinematic);
        for (var i = 1; i <= 8; i++)
        {
            var door = Route.Door(gc, i).GetRequired<Animator>();
            // A door counts as open if either of its animator flags is still set, so both have to
            // be cleared on all eight.
            Assert.False(door.GetBool("Open") || door.GetBool("Door"), $"door {i} still open");
        }
    }

    // A finished level stays on top of time-up: its Next is the only way on to the following level.
    [Theory]
    [InlineData("PausePanel", false)]
    [InlineData("CompletePanel", true)]
    [InlineData("NoFuelPanel", false)]
    [InlineData("FuelPanel", false)]
    public void Time_up_and_the_low_coins_notice_sit_over_any_other_panel_but_the_completion_panel(string panel, bool panelOnTop)
    {
        using var host = Career(0, 0);
        host.Step();
        var gc = GameController.instance;
        var canvas = gc.GameOverPanel.Parent!;
        var other = canvas.FindChild(panel)!;
        other.SetActive(true);
        gc.GameOverPanel.SetActive(true);
        gc.txt.SetActive(true);
        // The panels were switched on just now, and a hit test needs their rectangles laid out
        // first.
        host.Ui.LayoutNow();

        Assert.Same(Pressed(gc.txt, "WatchForCoins"), Under(host, gc.txt, "WatchForCoins"));
        var top = panelOnTop ? other : gc.GameOverPanel;
        Assert.Same(Pressed(top, "Home"), Under(host, top, "Home"));
        // The time-up panel's own Home button can be reached exactly when the other panel is not
        // on top, so this must come out as the opposite of panelOnTop.
        Assert.Equal(!panelOnTop, ReferenceEquals(Pressed(gc.GameOverPanel, "Home"), Under(host, gc.GameOverPanel, "Home")));
    }

    private static Button Pressed(SceneObject panel, string button) => Descendant(panel, button).GetRequired<Button>();

    /// <summary>
    /// Finds what a click in the middle of the named button would really reach; the result is
    /// another button, or null, when something lies over it.
    /// </summary>
    private static Button? Under(GameHost host, SceneObject panel, string button) =>
        host.Ui.HitTest(Descendant(panel, button).GetRequired<UiRect>().Rect.Center)?.Button;

    private static SceneObject Descendant(SceneObject root, string name) =>
        Find(root, name) ?? throw new Xunit.Sdk.XunitException($"no {name} under {root.Name}");

    /// <summary>
    /// Searches depth first below the root, never matching the root itself. Looking inside one
    /// panel matters because several panels have a button called Home.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }
}
