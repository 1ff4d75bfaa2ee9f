/*
 * Polls the chosen control mode every tick and restyles the three scheme buttons from it, so a new
 * choice shows on the next tick without being announced; a mode that matches none of them leaves
 * all three Secondary.
 */
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>Lights up the main menu's button of the on-screen control scheme currently chosen.</summary>
public sealed class ControlSchemeHighlight : Behaviour
{
    public Button wheel = null!;
    public Button buttons = null!;
    public Button tilt = null!;

    public override void onTick()
    {
        var mode = VehicleControls.Settings.controlMode;
        wheel.Style = mode == ControlMode.SteeringWheel ? ButtonStyle.Primary : ButtonStyle.Secondary;
        buttons.Style = mode == ControlMode.Buttons ? ButtonStyle.Primary : ButtonStyle.Secondary;
        tilt.Style = mode == ControlMode.Tilt ? ButtonStyle.Primary : ButtonStyle.Secondary;
    }
}
