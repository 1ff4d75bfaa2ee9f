/*
 * Loads each driving mode into a headless host and checks the screen built around its controller.
 * Load registers the core-only test scene, starts the host on the named scene and steps it once,
 * so each test begins with a live world and reads it through host.World and host.Ui. The tests
 * compare the buttons with the contracts the controller implements, keep the minimap corner free,
 * and take the barest mode through driving, pausing and switching controls. The game keeps state
 * in statics such as VehicleController.current, so the class belongs to the "Game" collection,
 * whose tests xUnit does not run in parallel.
 */
using Tarnway.Game;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.GamePlay;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Scenes;

/// <summary>Every driving mode built by the one kit from its table and its controller.</summary>
[Collection("Game")]
public sealed class DrivingSceneKitTests
{
    /// <summary>
    /// The core-only scene has to be registered and the choices stored before Start, which loads
    /// the scene by name. Both level keys are set, so one helper serves the career and the free
    /// scene alike.
    /// </summary>
    private static GameHost Load(string scene)
    {
        var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 3 });
        new CoreOnlyScene().Register(host.Scenes);
        host.Prefs.SetInt("selectedlevel", 3);
        host.Prefs.SetInt("Freeselectedlevel", 3);
        TarnwayGame.Start(host, scene);
        host.Step();
        return host;
    }

    // The big banner's two calls are for scene content; the screen has no button for them.
    private static readonly (Type Contract, string[] Methods)[] Contracts =
    {
        (typeof(IDrivingMode), new[] { "Pause", "Pause_Back", "Home", "Restart", "SteeringWheel", "Touchpad" }),
        (typeof(IEngineButtons), new[] { "enginestart", "Engineoff" }),
        (typeof(INextLevel), new[] { "Next" }),
        (typeof(IRefills), new[] { "watchad", "PriceFuel" }),
    };

    [Theory]
    [InlineData("GamePlay", true, true, true)]
    [InlineData("Free Mode", true, true, true)]
    [InlineData(CoreOnlyScene.Name, false, false, false)]
    public void The_screen_has_buttons_for_exactly_the_contracts_the_controller_has_each_bound_to_it(string scene, bool engine, bool next, bool refills)
    {
        using var host = Load(scene);
        var root = host.World.FindRoot(scene)!;
        var controller = Assert.Single(host.World.BehavioursOf<Behaviour>(), b => b is IDrivingMode);
        // The expected flags follow the order of Contracts. The first is true for every scene,
        // because the controller was picked by being an IDrivingMode.
        Assert.Equal(new[] { true, engine, next, refills }, Contracts.Select(c => c.Contract.IsInstanceOfType(controller)));

        var buttons = new List<Button>();
        root.GetComponentsInChildren(buttons);
        foreach (var (contract, methods) in Contracts)
        {
            foreach (var method in methods)
            {
                var bound = buttons.Where(b => b.MethodName == method).ToList();
                if (!contract.IsInstanceOfType(controller))
                {
                    // A contract the controller lacks must leave no button behind, not even one
                    // bound to some other target, so the match is by method name alone.
                    Assert.Empty(bound);
                    continue;
                }
                Assert.NotEmpty(bound);
                Assert.All(bound, b => Assert.Same(controller, b.Target));
            }
        }

        // The pause button reaches the controller: its panel comes up, and Resume takes it down.
        var pause = root.FindDeep("PausePanel")!;
        host.Ui.FindButton("PauseButton")!.Click();
        Assert.True(pause.ActiveSelf);
        host.Step();
        host.Ui.FindButton("Resume")!.Click();
        Assert.False(pause.ActiveSelf);
    }

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("Free Mode")]
    [InlineData(CoreOnlyScene.Name)]
    public void The_corner_kept_for_a_minimap_is_clear_of_every_piece_of_the_driving_screen(string scene)
    {
        using var host = Load(scene);
        var corner = host.World.FindRoot(scene)!.FindDeep("Minimap");
        if (corner == null)
        {
            // Career and free drives have no minimap: put one where a mode would.
            var hud = host.World.FindRoot(scene)!.FindDeep("Hud")!;
            corner = hud.AddChild("Minimap");
            corner.AddComponent(DrivingScreen.MinimapCorner());
            corner.AddComponent(new Panel());
        }
        // The corner may have been added a moment ago, so a frame and a layout pass come before
        // its rectangle is read.
        host.Step();
        host.Ui.LayoutNow();
        var rect = corner.GetRequired<UiRect>().Rect;
        // Guards the loop below: a corner collapsed to almost nothing would overlap hardly
        // anything and prove little.
        Assert.True(rect.W > 100 && rect.H > 100);
        foreach (var e in host.Ui.DrawList)
        {
            // Modal panels are meant to cover the screen, so only the pieces seen while driving
            // count. IsUnder starts from the parent and does not match the corner itself, hence
            // the separate comparison.
            if (e.Object == corner || e.Panel is { Modal: true } || IsUnder(e.Object, corner)) continue;
            var r = e.Rect;
            // The comparisons are strict, so pieces that only share an edge pass: one ending at x
            // = 100 beside a corner starting at 100 gives 100 < 100, which is false.
            var overlaps = r.X < rect.X + rect.W && rect.X < r.X + r.W && r.Y < rect.Y + rect.H && rect.Y < r.Y + r.H;
            Assert.False(overlaps, $"{e.Object.Path} at {r} overlaps the minimap at {rect}");
        }
    }

    private static bool IsUnder(SceneObject o, SceneObject parent)
    {
        for (var p = o.Parent; p != null; p = p.Parent) if (p == parent) return true;
        return false;
    }

    [Fact]
    public void A_core_only_mode_drives_off_at_once_with_no_timer_route_or_engine_and_fuel_buttons()
    {
        using var host = Load(CoreOnlyScene.Name);
        var controller = host.World.BehavioursOf<CoreOnlyController>().Single();
        var root = host.World.FindRoot(CoreOnlyScene.Name)!;
        Assert.True(VehicleController.current.engineRunning);
        Assert.Same(controller.Buses[0].GetComponent<VehicleController>(), VehicleController.current);
        // These objects must not exist at all, whereas the timer and the guide checked next are
        // built but switched off.
        foreach (var absent in new[] { "EngineStart", "EngineStop", "Next", "RefuelAd", "WatchAd" }) Assert.Null(root.FindDeep(absent));
        Assert.False(root.FindDeep("Timer")!.ActiveInHierarchy);
        Assert.False(root.FindDeep("Guide")!.ActiveInHierarchy);
        Assert.Empty(host.World.BehavioursOf<RoutePointer>());

        // It drives with the keyboard, and the HUD follows the bus without engine buttons to switch.
        host.Input.SetKey(Key.Up, true);
        host.Run(3f);
        Assert.True(VehicleController.current.speed > 10f);
        Assert.Equal(((int)MathF.Round(VehicleController.current.speed)).ToString(System.Globalization.CultureInfo.InvariantCulture), root.FindDeep("Speedometer")!.FindChild("Value")!.GetRequired<TextLabel>().text);

        host.Ui.FindButton("PauseButton")!.Click();
        host.Step();
        host.Ui.FindButton("Buttons")!.Click();
        Assert.Equal(ControlMode.Buttons, VehicleControls.Settings.controlMode);
        host.Ui.FindButton("Wheel")!.Click();
        Assert.Equal(ControlMode.SteeringWheel, VehicleControls.Settings.controlMode);
        host.Ui.FindButton("Home")!.Click();
        host.Ui.FindButton("Restart")!.Click();
        // The test controller only counts these calls and the scene stays loaded, which is why
        // Resume can still be clicked further down.
        Assert.Equal((1, 1), (controller.HomeCalls, controller.RestartCalls));
        Assert.DoesNotContain(host.Log.Lines, l => l.Level == LogLevel.Error);

        host.Ui.FindButton("Resume")!.Click();
        host.Run(0.5f);
        // The half second before this lets the work of resuming settle. The counter covers this
        // thread only, and all 60 frames together must add nothing to it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++) host.Step();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
