namespace Tarnway.Platform.Vehicles;

/// <summary>One frame of driving commands, whoever gives them (keyboard, pad, on-screen controls, autopilot).</summary>
public struct VehicleInput
{
    /// <summary>Accelerator, 0..1.</summary>
    public float Throttle;
    /// <summary>Brake, 0..1; held at a standstill it drives backwards.</summary>
    public float Brake;
    /// <summary>Steering, -1 (full left) .. 1 (full right).</summary>
    public float Steer;
    public bool Handbrake;

    public VehicleInput(float throttle, float brake, float steer, bool handbrake = false)
    {
        Throttle = throttle;
        Brake = brake;
        Steer = steer;
        Handbrake = handbrake;
    }
}

/// <summary>Something that drives a vehicle instead of the player (the autopilot, traffic, tests).</summary>
public interface IVehicleDriver
{
    /// <summary>The commands for this physics step; called once per step while the driver is set.</summary>
    VehicleInput Drive(Vehicle vehicle, float dt);
}
