namespace Tarnway.Platform.Vehicles;

/// <summary>
/// The player's driving input: the keyboard (always), a connected gamepad, and the on-screen controls while they
/// are shown. The strongest of each pedal wins; steering sources add up.
/// </summary>
internal static class PlayerControls
{
    private const float StickDeadZone = 0.12f;

    public static VehicleInput Read(InputState input, VehicleControls controls, long frame)
    {
        var throttle = input.IsDown(Key.Up) || input.IsDown(Key.W) ? 1f : 0f;
        var brake = input.IsDown(Key.Down) || input.IsDown(Key.S) ? 1f : 0f;
        var steer = (input.IsDown(Key.Right) || input.IsDown(Key.D) ? 1f : 0f) - (input.IsDown(Key.Left) || input.IsDown(Key.A) ? 1f : 0f);
        var handbrake = input.IsDown(Key.Space);

        if (input.GamepadConnected)
        {
            throttle = MathF.Max(throttle, input.Throttle);
            brake = MathF.Max(brake, input.Brake);
            var x = input.Stick.X;
            if (MathF.Abs(x) > StickDeadZone) steer += (x - MathF.CopySign(StickDeadZone, x)) / (1f - StickDeadZone);
        }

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
