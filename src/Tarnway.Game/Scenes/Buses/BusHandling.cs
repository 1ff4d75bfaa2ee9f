using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.Buses;

/// <summary>
/// How a bus drives, from the garage's four bars and its build: the speed bar sets the top speed the gearing is
/// made for, the acceleration bar the engine's power and its pull from rest, the handling bar the steering's lock, speed and
/// how gently it tightens at speed, and the drift bar how much sideways grip the tyres give before a turn
/// widens. Its mass, height and axles come from the model: the tall double-decker rolls more, the long coach
/// turns wider. The brakes are the bus's own figure; every bus stops from 50 km/h in 18 to 28 m.
/// </summary>
public static class BusHandling
{
    /// <summary>Top speed, km/h, for a speed bar fill.</summary>
    public static float TopSpeedKmh(float speedBar) => 44f + 68f * Math.Clamp(speedBar, 0f, 1f);

    /// <summary>Full-throttle acceleration from rest, m/s², for an acceleration bar fill: a bus pulls away firmly but never harshly.</summary>
    public static float LaunchMs2(float accelerationBar) => 1.0f + 1.0f * Math.Clamp(accelerationBar, 0f, 1f);

    /// <summary>The engine's power per kilogram, W/kg, for an acceleration bar fill.</summary>
    public static float PowerPerKg(float accelerationBar) => 8f + 10f * Math.Clamp(accelerationBar, 0f, 1f);

    /// <summary>How fast the wheels reach full lock, full locks a second, for a handling bar fill.</summary>
    public static float SteerRate(float handlingBar) => 0.7f + 1.3f * Math.Clamp(handlingBar, 0f, 1f);

    /// <summary>The front wheels' full lock, degrees, for a handling bar fill.</summary>
    public static float LockDegrees(float handlingBar) => 40f + 12f * Math.Clamp(handlingBar, 0f, 1f);

    /// <summary>Speed at which the lock has halved, m/s: a sharper bus keeps more of it at speed.</summary>
    public static float SteerFalloff(float handlingBar) => 12f + 10f * Math.Clamp(handlingBar, 0f, 1f);

    /// <summary>Sideways grip, m/s², for a drift bar fill: the more drift, the sooner the tyres let go.</summary>
    public static float Grip(float driftBar) => 6f - 3f * Math.Clamp(driftBar, 0f, 1f);

    /// <summary>Body roll per m/s² sideways, radians: taller buses and softer handling lean more.</summary>
    public static float RollPerMs2(float handlingBar, float roofHeight) =>
        0.004f + 0.004f * Math.Clamp((roofHeight - 3f) / 1.3f, 0f, 1f) + 0.004f * (1f - Math.Clamp(handlingBar, 0f, 1f));

    /// <summary>Gives a bus's vehicle its driving figures.</summary>
    public static void Apply(Vehicle vehicle, BusModel model)
    {
        var s = model.Stats;
        vehicle.Mass = s.MassKg;
        vehicle.MaxSpeedKmh = s.MaxSpeedKmh;
        vehicle.Acceleration = s.AccelerationMs2;
        vehicle.PowerPerKg = PowerPerKg(s.Acceleration);
        vehicle.BrakeDeceleration = s.BrakeMs2;
        vehicle.SteerRate = s.SteerRate;
        vehicle.MaxSteerAngle = LockDegrees(s.handling);
        vehicle.SteerFalloffSpeed = SteerFalloff(s.handling);
        vehicle.Grip = Grip(s.Drift);
        vehicle.Wheelbase = model.FrontAxle - model.RearAxle;
        vehicle.RearAxle = model.RearAxle;
        vehicle.BodyRoll = RollPerMs2(s.handling, model.Size.Y);
        vehicle.BodyPitch = 0.005f + 0.002f * Math.Clamp((s.MassKg - 11000f) / 7500f, 0f, 1f);
        // A heavy bus drags more air and swings slower on its springs.
        vehicle.DragArea = 0.62f * model.Size.X * model.Size.Y;
        vehicle.BodyFrequency = 1.25f - 0.25f * Math.Clamp((s.MassKg - 11000f) / 7500f, 0f, 1f);
    }
}
