using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Settings;

/// <summary>
/// A list of the driving controls as they are bound now, the keys and the gamepad's, with a line on the on-screen
/// scheme chosen; made again when a binding, the scheme or the gamepad's presence changes.
/// </summary>
public sealed class ControlsHelp : Behaviour
{
    /// <summary>The actions listed, one row each.</summary>
    public static readonly InputAction[] Listed =
    [
        InputAction.Accelerate, InputAction.Brake, InputAction.SteerLeft, InputAction.SteerRight,
        InputAction.Handbrake, InputAction.Engine, InputAction.ChangeView, InputAction.MinimapView, InputAction.Pause,
    ];

    public TextLabel scheme = null!;
    /// <summary>Each listed action's keys and gamepad input, in <see cref="Listed"/> order.</summary>
    public TextLabel[] keys = Array.Empty<TextLabel>();
    public TextLabel[] pads = Array.Empty<TextLabel>();

    private int seenBindings = -1, seenScheme = -1;

    public override void onBegin() => Refresh();

    public override void onTick()
    {
        if (Host.Bindings.Version != seenBindings || VehicleControls.Settings.Version != seenScheme) Refresh();
    }

    /// <summary>What the on-screen controls of a scheme ask of the player.</summary>
    public static string SchemeText(VehicleControls controls) => controls.controllerType == ControllerType.Keyboard
        ? "No controls on screen: drive with the keys or a gamepad"
        : controls.controlMode switch
        {
            ControlMode.SteeringWheel => "On screen: drag the wheel to steer, hold the pedals",
            ControlMode.Buttons => "On screen: hold the arrow buttons to steer, and the pedals",
            _ => "On screen (tilt): move the mouse left or right of the middle to steer",
        };

    private void Refresh()
    {
        var bindings = Host.Bindings;
        seenBindings = bindings.Version;
        seenScheme = VehicleControls.Settings.Version;
        scheme.text = SchemeText(VehicleControls.Settings);
        for (var i = 0; i < Listed.Length; i++)
        {
            keys[i].text = bindings.KeysText(Listed[i]);
            pads[i].text = bindings.PadText(Listed[i]);
        }
    }
}
