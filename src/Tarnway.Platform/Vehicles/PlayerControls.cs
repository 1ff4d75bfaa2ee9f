namespace Tarnway.Platform.Vehicles;

/// <summary>
/// The player's driving input: the actions the keyboard and a connected gamepad ask for through the bindings, and
/// the on-screen controls while they are shown. The strongest of each pedal wins; steering sources add up.
/// </summary>
internal static class PlayerControls
{
    public static VehicleInput Read(InputState input, VehicleControls controls, long frame)
    {
        var throttle = input.Value(InputAction.Accelerate);
        var brake = input.Value(InputAction.Brake);
        var steer = controls.SteeringResponse(input.Value(InputAction.SteerRight) - input.Value(InputAction.SteerLeft));
        var handbrake = input.Held(InputAction.Handbrake);

        if (controls.TryGetScreenInput(frame, out var screen))
        {
            throttle = MathF.Max(throttle, screen.Throttle);
            brake = MathF.Max(brake, screen.Brake);
            steer += screen.Steer;
            handbrake |= screen.Handbrake;
        }

        return new VehicleInput(Math.Clamp(throttle, 0f, 1f), Math.Clamp(brake, 0f, 1f), Math.Clamp(steer, -1f, 1f), handbrake);
    }
}
