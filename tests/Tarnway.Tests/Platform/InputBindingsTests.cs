/*
 * Checks how keys and gamepad inputs are bound to actions, how sticks and triggers are read, and
 * how the UI scale follows window size and player factor. Binding tests change host.Bindings, then
 * look at the result code, the clashing action and the stored binding. Presses are fed to
 * host.Input and read back per action, either through ReadActions or after a Step. A bind is
 * refused when another action of the same group has the input or the window reserves the key, and
 * a refusal must leave the bindings as they were.
 */
using Tarnway.Platform;

namespace Tarnway.Tests.Platform;

/// <summary>The keys and gamepad inputs behind each action: every one rebindable, clashes within a group refused.</summary>
[Collection("Game")]
public sealed class InputBindingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so one case's rebinding never reaches the
    /// next.
    /// </summary>
    private readonly GameHost host = new(new HostOptions { EchoLogToStderr = false });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Built from InputActions.All, so an action added there gets its own case without a change
    /// here.
    /// </summary>
    public static TheoryData<InputAction> Actions()
    {
        var data = new TheoryData<InputAction>();
        foreach (var a in InputActions.All) data.Add(a);
        return data;
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void Every_action_can_be_rebound_for_the_keyboard_and_the_gamepad(InputAction action)
    {
        var bindings = host.Bindings;
        // Read before the binds below, because the old inputs are tried again later to show that
        // they no longer work.
        var old = bindings.Get(action);
        // Keys and a gamepad input no action has by default.
        Assert.Equal(BindResult.Bound, bindings.BindKey(action, 0, Key.K, out _));
        Assert.Equal(BindResult.Bound, bindings.BindKey(action, 1, Key.F5, out _));
        Assert.Equal(BindResult.Bound, bindings.BindPad(action, PadButton.RightStickPress, out _));
        host.Input.GamepadConnected = true;

        Assert.True(PressedBy(() => host.Input.Tap(Key.K), action));
        Assert.True(PressedBy(() => host.Input.Tap(Key.F5), action));
        Assert.True(PressedBy(() => host.Input.TapPad(PadButton.RightStickPress), action));
        // An action without a default key or pad input has nothing old to try, so None is skipped.
        if (old.First != Key.None) Assert.False(PressedBy(() => host.Input.Tap(old.First), action), $"{old.First} still asks for {action}");
        if (old.Pad != PadButton.None) Assert.False(PressedBy(() => host.Input.TapPad(old.Pad), action), $"{old.Pad} still asks for {action}");
        Assert.Equal("K / F5", bindings.KeysText(action));
        Assert.Equal("R-stick press", bindings.PadText(action));

        bindings.ResetToDefaults();
        Assert.Equal(InputBindings.Default(action), bindings.Get(action));
    }

    // Reads the actions as a step begins, then steps to clear the press.
    private bool PressedBy(Action press, InputAction action)
    {
        // The press has to be read before the Step, which clears it; otherwise one press would
        // leak into the next call's answer.
        press();
        host.Input.ReadActions(host.Bindings);
        var pressed = host.Input.Pressed(action);
        host.Step();
        return pressed;
    }

    /// <summary>Action, slot, key, what comes of it, and the action it clashes with.</summary>
    public static TheoryData<InputAction, int, Key, BindResult, InputAction?> KeyBinds => new()
    {
        // W accelerates: no other driving action may have it, though a menu action may.
        { InputAction.SteerLeft, 0, Key.W, BindResult.Conflict, InputAction.Accelerate },
        { InputAction.Pause, 1, Key.Space, BindResult.Conflict, InputAction.Handbrake },
        { InputAction.MenuUp, 1, Key.W, BindResult.Bound, null },
        { InputAction.Back, 0, Key.Enter, BindResult.Conflict, InputAction.Confirm },
        { InputAction.Restart, 0, Key.Space, BindResult.Bound, null },
        // The window keeps its own keys.
        { InputAction.Engine, 0, Key.F11, BindResult.Reserved, null },
        { InputAction.Confirm, 1, Key.F12, BindResult.Reserved, null },
        // An action's own other key moves, and clearing a slot is always allowed.
        { InputAction.Accelerate, 0, Key.W, BindResult.Bound, null },
        { InputAction.Accelerate, 1, Key.None, BindResult.Bound, null },
    };

    /// <summary>
    /// A clash counts only within a group: W is refused for SteerLeft because Accelerate has it,
    /// yet accepted for MenuUp. A reserved key is refused without naming another action.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeyBinds))]
    public void A_key_another_action_of_the_group_has_is_refused_and_nothing_changes(InputAction action, int slot, Key key, BindResult expected, InputAction? clash)
    {
        var bindings = host.Bindings;
        // ToArray takes the snapshot now; a lazy Select would read the bindings after the bind and
        // compare them with themselves.
        var before = InputActions.All.Select(bindings.Get).ToArray();
        var version = bindings.Version;

        Assert.Equal(expected, bindings.BindKey(action, slot, key, out var other));
        Assert.Equal(clash, other);
        if (expected != BindResult.Bound)
        {
            Assert.Equal(before, InputActions.All.Select(bindings.Get));
            // An unchanged Version shows that a refused bind does not pass for a change.
            Assert.Equal(version, bindings.Version);
            return;
        }
        Assert.Equal(key, bindings.Get(action).Key(slot));
        // A key is never in both of an action's slots.
        var b = bindings.Get(action);
        // Two empty slots are equal too, so None is let through before the slots are compared.
        Assert.True(b.First == Key.None || b.First != b.Second);
    }

    [Fact]
    public void A_gamepad_input_another_action_of_the_group_has_is_refused()
    {
        var bindings = host.Bindings;
        Assert.Equal(BindResult.Conflict, bindings.BindPad(InputAction.Brake, PadButton.RightTrigger, out var other));
        Assert.Equal(InputAction.Accelerate, other);
        Assert.Equal(PadButton.LeftTrigger, bindings.Get(InputAction.Brake).Pad);
        // RB works the right indicator while driving and turns the garage's page in menus.
        Assert.Equal(InputBindings.Default(InputAction.IndicateRight).Pad, InputBindings.Default(InputAction.NextPage).Pad);
        // Binding None empties the slot and is no clash; the text then shows a dash.
        Assert.Equal(BindResult.Bound, bindings.BindPad(InputAction.Brake, PadButton.None, out _));
        Assert.Equal("—", bindings.PadText(InputAction.Brake));
    }

    [Fact]
    public void The_defaults_give_no_input_twice_within_a_group()
    {
        foreach (var a in InputActions.All)
        {
            var d = InputBindings.Default(a);
            // The action itself is passed to Conflict as the one to leave out, or every default
            // would clash with its own. Empty key slots are filtered out first.
            foreach (var k in new[] { d.First, d.Second }.Where(k => k != Key.None))
                Assert.Null(host.Bindings.Conflict(InputActions.GroupOf(a), k, a));
            Assert.Null(host.Bindings.Conflict(InputActions.GroupOf(a), d.Pad, a));
            Assert.False(InputBindings.IsReserved(d.First) || InputBindings.IsReserved(d.Second));
        }
    }

    [Fact]
    public void Every_key_has_its_own_stored_number_and_a_name()
    {
        var codes = new HashSet<int>();
        // None and Count only mark the ends of the enum, so the loop runs strictly between them.
        for (var k = Key.None + 1; k < Key.Count; k++)
        {
            Assert.True(KeyNames.Name(k).Length > 0, $"{k} has no name");
            Assert.True(codes.Add(KeyNames.Code(k)), $"{k} shares its number");
            Assert.Equal(k, KeyNames.FromCode(KeyNames.Code(k)));
        }
        for (var b = PadButton.None + 1; b < PadButton.Count; b++) Assert.True(KeyNames.Name(b).Length > 0);
        // A number that belongs to no key reads as None rather than failing.
        Assert.Equal(Key.None, KeyNames.FromCode(12345));
        // Pins three numbers, since a renumbering that kept them unique would pass the loop above
        // and still change what stored numbers mean.
        Assert.Equal((87, 256, 265), (KeyNames.Code(Key.W), KeyNames.Code(Key.Escape), KeyNames.Code(Key.Up)));
    }

    [Fact]
    public void A_stick_reads_nothing_in_its_dead_zone_and_a_trigger_as_it_is_pulled()
    {
        host.Input.GamepadConnected = true;
        host.Input.Stick = new System.Numerics.Vector2(0.1f, 0);
        host.Input.Throttle = 0.4f;
        host.Step();
        Assert.Equal(0f, host.Input.Value(InputAction.SteerRight));
        Assert.Equal(0.4f, host.Input.Value(InputAction.Accelerate));
        // A pull of 0.4 comes through as a value but is too slight to count as held.
        Assert.False(host.Input.Held(InputAction.Accelerate));

        host.Input.Stick = new System.Numerics.Vector2(-1f, 0);
        // The stick stays at full left while the gamepad is disconnected: it reads 0 until the
        // gamepad is back, then 1 without being set again.
        host.Input.GamepadConnected = false;
        host.Step();
        Assert.Equal(0f, host.Input.Value(InputAction.SteerLeft));
        host.Input.GamepadConnected = true;
        host.Step();
        Assert.Equal(1f, host.Input.Value(InputAction.SteerLeft));
        Assert.True(host.Input.Held(InputAction.SteerLeft));
    }
}

/// <summary>The player's UI size: it takes away what a large window adds, never more.</summary>
[Collection("Game")]
public sealed class UiScaleTests
{
    /// <summary>
    /// The window's own scale is the smaller of width / 1280 and height / 720. The factor reduces
    /// it but not below 1: 1920 x 1080 gives 1.5 * 0.8 = 1.2, and 1280 x 720 stays at 1. A window
    /// already under the reference keeps its own 0.8. In the last case 0.1 is raised to 0.5, so 3
    /// becomes 1.5.
    /// </summary>
    [Theory]
    [InlineData(1024, 600, 0.8f, 0.8f)]
    [InlineData(1280, 720, 0.8f, 1f)]
    [InlineData(1920, 1080, 0.8f, 1.2f)]
    [InlineData(3840, 2160, 0.9f, 2.7f)]
    [InlineData(3840, 2160, 1f, 3f)]
    [InlineData(3840, 2160, 0.1f, 1.5f)] // below the least factor, the least
    public void The_ui_scale_never_shrinks_the_ui_below_the_reference_size(int width, int height, float factor, float expected)
    {
        using var host = new GameHost(new HostOptions { EchoLogToStderr = false }) { ScreenSize = new(width, height) };
        host.Ui.ScaleFactor = factor;
        // Size and factor are both set before this step, and the scale is read after it.
        host.Step();
        Assert.Equal(expected, host.Ui.Scale, 3);
    }
}
