namespace Tarnway.Platform.Vehicles;

/// <summary>
/// How far the player's on-off controls (keys, pad buttons, the on-screen pedals and steering buttons) have travelled:
/// a key held presses its pedal progressively, as a foot does, and turns the wheel at a pace that slows with
/// speed, as hands do (quicker at a sharper steering sensitivity), so a careful player can drive smoothly without an analogue pad.
/// </summary>
internal struct ControlTravel
{
    public Travel Keys, Screen;
}

/// <summary>One set of on-off controls' pedal and wheel travel.</summary>
internal struct Travel
{
    public float Throttle, Brake, Steer;
    /// <summary>Seconds the brake has been held: after a moment, a held brake means a firm stop.</summary>
    public float BrakeHeld;

    /// <summary>Moves the pedals and the wheel towards what is held, for a step.</summary>
    public void Follow(bool throttleHeld, bool brakeHeld, float steerHeld, float speed, bool reversing, float steerScale, float dt)
    {
        Throttle = Vehicle.MoveTowards(Throttle, throttleHeld ? 1f : 0f, (throttleHeld ? PlayerControls.ThrottleOn : PlayerControls.ThrottleOff) * dt);
        BrakeHeld = brakeHeld ? BrakeHeld + dt : 0f;
        // Reversing, the brake pedal is the accelerator and travels like one.
        var brakeRate = !brakeHeld ? PlayerControls.BrakeOff
            : reversing ? PlayerControls.ThrottleOn
            : BrakeHeld > PlayerControls.FirmAfter ? PlayerControls.BrakeFirm : PlayerControls.BrakeOn;
        Brake = Vehicle.MoveTowards(Brake, brakeHeld ? 1f : 0f, brakeRate * dt);
        var winding = steerHeld != 0f && Steer * steerHeld >= 0f && MathF.Abs(steerHeld) >= MathF.Abs(Steer);
        var steerRate = PlayerControls.SteerOn * steerScale / (1f + MathF.Abs(speed) / PlayerControls.SteerHalving) * (winding ? 1f : PlayerControls.SteerBack);
        Steer = Vehicle.MoveTowards(Steer, steerHeld, steerRate * dt);
    }
}

/// <summary>
/// The player's driving input: the actions the keyboard and a connected gamepad ask for through the bindings, and
/// the on-screen controls while they are shown. The strongest of each pedal wins; steering sources add up. On-off
/// controls (keys, pad buttons, the on-screen buttons) travel as in <see cref="ControlTravel"/>; analogue ones
/// (triggers, sticks, the on-screen wheel and tilt) go straight through.
/// </summary>
internal static class PlayerControls
{
    /// <summary>Pedal travel a second while held and when let go; the brake presses gently, then firmly after <see cref="FirmAfter"/>.</summary>
    internal const float ThrottleOn = 1.2f, ThrottleOff = 4f, BrakeOn = 0.45f, BrakeFirm = 1.5f, BrakeOff = 3f, FirmAfter = 1.2f;
    /// <summary>Wheel travel a second at a standstill (full lock in half a second), halved by every 4 m/s; it comes back quicker.</summary>
    internal const float SteerOn = 2f, SteerHalving = 4f, SteerBack = 2.5f;

    public static VehicleInput Read(InputState input, VehicleControls controls, long frame, ref ControlTravel travel, float speed, bool reversing, float dt)
    {
        var screenOn = controls.TryGetScreenInput(frame, out var screen);
        var keySteer = (input.HeldOnOff(InputAction.SteerRight) ? 1f : 0f) - (input.HeldOnOff(InputAction.SteerLeft) ? 1f : 0f);
        travel.Keys.Follow(input.HeldOnOff(InputAction.Accelerate), input.HeldOnOff(InputAction.Brake), keySteer, speed, reversing, controls.SteeringSensitivity, dt);
        // The on-screen controls let go at once when they are hidden; their buttons travel like keys while shown.
        var buttons = screenOn && controls.controlMode == ControlMode.Buttons;
        if (screenOn) travel.Screen.Follow(screen.Throttle > 0.5f, screen.Brake > 0.5f, buttons ? screen.Steer : 0f, speed, reversing, controls.SteeringSensitivity, dt);
        else travel.Screen = default;

        var throttle = MathF.Max(travel.Keys.Throttle, travel.Screen.Throttle);
        var brake = MathF.Max(travel.Keys.Brake, travel.Screen.Brake);
        var steer = travel.Keys.Steer + travel.Screen.Steer;
        var handbrake = input.Held(InputAction.Handbrake);

        throttle = MathF.Max(throttle, input.Analog(InputAction.Accelerate));
        brake = MathF.Max(brake, input.Analog(InputAction.Brake));
        steer += controls.SteeringResponse(input.Analog(InputAction.SteerRight) - input.Analog(InputAction.SteerLeft));

        if (screenOn)
        {
            if (!buttons) steer += screen.Steer;
            handbrake |= screen.Handbrake;
        }

        return new VehicleInput(Math.Clamp(throttle, 0f, 1f), Math.Clamp(brake, 0f, 1f), Math.Clamp(steer, -1f, 1f), handbrake);
    }
}
