namespace Tarnway.Platform.Vehicles;

/// <summary>
/// Moves a car of the traffic: the same driving as the player's bus, but it never becomes the current vehicle
/// (the driving screen, the refills and the engine sound stay with the player's), burns no fuel, and its engine
/// always runs. Only its <see cref="Vehicle.Driver"/> drives it; without one it stands on its handbrake. Without a
/// body it moves its own object and passes through everything; with a kinematic body and a collider it still
/// moves itself, and is solid to the bodies that run into it (the player's bus is stopped, the car is not pushed).
/// </summary>
public sealed class CarMover : Vehicle
{
    private static readonly VehicleInput Parked = new(0f, 0f, 0f, handbrake: true);

    /// <summary>A family car's figures: light, quick to pull away, brakes that bite at once.</summary>
    public CarMover()
    {
        Mass = 1300f;
        Acceleration = 2.6f;
        PowerPerKg = 55f;
        BrakeDeceleration = 7.5f;
        BrakeLag = 0.05f;
        EngineBraking = 0.4f;
        DragArea = 0.7f;
        Wheelbase = 2.7f;
        MaxSteerAngle = 35f;
        SteerFalloffSpeed = 25f;
        SteerRate = 3f;
        Grip = 7f;
    }

    public override bool EngineOn => true;

    protected override bool MovesWithoutBody => true;

    protected override VehicleInput ReadInput(float dt) => Driver?.Drive(this, dt) ?? Parked;
}
