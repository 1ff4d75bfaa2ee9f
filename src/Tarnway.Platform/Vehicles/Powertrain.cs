namespace Tarnway.Platform.Vehicles;

/// <summary>
/// A diesel engine behind a torque converter and an automatic gearbox, as a city bus has: a torque curve with a
/// flat plateau, a converter that lets the engine run up to its stall speed and multiplies its torque while the
/// vehicle pulls away, and a gearbox that shifts up early on a light pedal and late on a full one, easing the
/// torque through each change so passengers barely feel it. It works in drive force per unit of mass: the
/// vehicle's <see cref="Vehicle.PowerPerKg"/> sets the engine's strength, its top speed the gearing, and its
/// <see cref="Vehicle.Acceleration"/> caps the pull in the low gears, as a bus gearbox's soft start does.
/// </summary>
public sealed class Powertrain
{
    private const float RpmPerRadian = 60f / (2f * MathF.PI);
    private const float Gravity = 9.81f;
    private const float CouplingRatio = 0.85f;   // converter speed ratio at which the lock-up clutch closes

    private int gear = 1;
    private int fromGear = 1;
    private float shiftTime = -1f;
    private float rpm;
    private float topRatio;          // overall ratio of the top gear per metre of wheel radius (1/m)
    // Made with the vehicle, so a vehicle first driven mid-game (a car out of the traffic's pool) allocates nothing.
    private float[] ratios = new float[6];
    private float peakForce;         // drive force per kg at peak torque through a ratio of 1/m (peak torque per kg)
    private float cap;               // the soft start's limit on the drive, m/s²
    private int tunedVersion = -1;

    /// <summary>Bumped by the vehicle whenever a figure the gearing depends on changes.</summary>
    internal int Version { get; set; }

    public float IdleRpm { get; set; } = 650f;
    /// <summary>Where the torque plateau starts and ends, rpm.</summary>
    public float PlateauStartRpm { get; set; } = 1100f;
    public float PlateauEndRpm { get; set; } = 1600f;
    /// <summary>Governed speed: the torque falls away above it.</summary>
    public float MaxRpm { get; set; } = 2300f;
    /// <summary>Engine speed the converter lets the engine reach against a stalled gearbox at full throttle.</summary>
    public float StallRpm { get; set; } = 1500f;
    /// <summary>The converter's torque multiplication at stall.</summary>
    public float ConverterMultiplication { get; set; } = 1.9f;
    /// <summary>Forward gears of the gearbox.</summary>
    public int Gears { get => gears; set { gears = Math.Max(1, value); if (ratios.Length != gears) ratios = new float[gears]; Version++; } }
    private int gears = 6;
    /// <summary>First gear's ratio over the top gear's.</summary>
    public float GearSpread { get => gearSpread; set { gearSpread = value; Version++; } }
    private float gearSpread = 5.2f;
    /// <summary>Engine speed in top gear at the vehicle's top speed.</summary>
    public float TopGearRpm { get => topGearRpm; set { topGearRpm = value; Version++; } }
    private float topGearRpm = 1900f;
    /// <summary>How long a gear change takes, seconds; the torque eases down and back over it.</summary>
    public float ShiftSeconds { get; set; } = 0.5f;
    /// <summary>Share of the torque lost at the middle of a change.</summary>
    public float ShiftDip { get; set; } = 0.15f;

    /// <summary>The gear engaged (1 = first), or the one being shifted into.</summary>
    public int Gear => gear;

    /// <summary>A gear change is under way.</summary>
    public bool Shifting => shiftTime >= 0f;

    /// <summary>Engine speed, rpm (0 with the engine off).</summary>
    public float Rpm => rpm;

    /// <summary>Fraction of the peak torque at an engine speed, at full throttle.</summary>
    public float TorqueShape(float engineRpm)
    {
        if (engineRpm <= IdleRpm) return 0.7f;
        if (engineRpm < PlateauStartRpm) return 0.7f + 0.3f * (engineRpm - IdleRpm) / (PlateauStartRpm - IdleRpm);
        if (engineRpm <= PlateauEndRpm) return 1f;
        if (engineRpm <= MaxRpm) return 1f - 0.28f * (engineRpm - PlateauEndRpm) / (MaxRpm - PlateauEndRpm);
        // The governor cuts the fuel over the last hundred and fifty revolutions.
        return MathF.Max(0f, 0.72f * (1f - (engineRpm - MaxRpm) / 150f));
    }

    /// <summary>Overall ratio of a gear per metre of wheel radius, 1/m (gear 1 the lowest).</summary>
    public float Ratio(int g) => ratios.Length == 0 ? 0f : ratios[Math.Clamp(g, 1, ratios.Length) - 1];

    /// <summary>Back to first gear at rest, the engine at idle or stopped.</summary>
    public void Reset(bool engineOn)
    {
        gear = fromGear = 1;
        shiftTime = -1f;
        rpm = engineOn ? IdleRpm : 0f;
    }

    /// <summary>
    /// One step forwards in drive: picks the gear for the speed and pedal, moves the engine speed, and returns
    /// the drive acceleration, m/s², at this throttle (0..1) and forward speed (m/s, at least 0).
    /// </summary>
    internal float Drive(Vehicle vehicle, float throttle, float speed, float dt)
    {
        Tune(vehicle);
        Shift(throttle, speed, dt);
        var ratio = CurrentRatio();
        var turbine = speed * ratio * RpmPerRadian;
        var slip = IdleRpm + (StallRpm - IdleRpm) * throttle;
        var multiplication = 1f;
        float engine;
        if (gear == 1 && !Shifting && turbine < CouplingRatio * slip || turbine < IdleRpm)
        {
            // The converter slips: the engine runs up towards stall and the converter multiplies its torque.
            engine = MathF.Max(turbine, slip);
            var coupling = Math.Clamp(turbine / (CouplingRatio * engine), 0f, 1f);
            multiplication = ConverterMultiplication - (ConverterMultiplication - 1f) * coupling;
        }
        else engine = turbine;
        rpm += (engine - rpm) * (1f - MathF.Exp(-12f * dt));
        var force = peakForce * TorqueShape(engine) * multiplication * ratio;
        return MathF.Min(force, cap) * throttle * ShiftFactor();
    }

    /// <summary>The engine's speed with no drive asked of it: idling, or dragged round by the wheels in gear.</summary>
    internal void Coast(Vehicle vehicle, bool engineOn, float speed, float dt)
    {
        Tune(vehicle);
        if (!engineOn)
        {
            rpm += (0f - rpm) * (1f - MathF.Exp(-3f * dt));
            if (rpm < 1f) rpm = 0f;
            return;
        }
        Shift(0f, speed, dt);
        var engine = MathF.Max(IdleRpm, speed * CurrentRatio() * RpmPerRadian);
        rpm += (engine - rpm) * (1f - MathF.Exp(-8f * dt));
    }

    private void Shift(float throttle, float speed, float dt)
    {
        if (Shifting)
        {
            shiftTime += dt;
            if (shiftTime >= ShiftSeconds) shiftTime = -1f;
            return;
        }
        if (speed < 0.2f)
        {
            gear = fromGear = 1;
            return;
        }
        var turbine = speed * Ratio(gear) * RpmPerRadian;
        // A light pedal shifts up early and lets the revs fall further before shifting down; a full one holds on.
        var up = 1350f + 700f * throttle;
        var down = 850f + 400f * throttle;
        if (gear < Gears && turbine > up) Begin(gear + 1);
        else if (gear > 1 && turbine < down) Begin(gear - 1);
    }

    private void Begin(int next)
    {
        fromGear = gear;
        gear = next;
        shiftTime = 0f;
    }

    private float CurrentRatio()
    {
        if (!Shifting) return Ratio(gear);
        var t = Math.Clamp(shiftTime / ShiftSeconds, 0f, 1f);
        var s = t * t * (3f - 2f * t);
        return Ratio(fromGear) + (Ratio(gear) - Ratio(fromGear)) * s;
    }

    private float ShiftFactor() =>
        Shifting ? 1f - ShiftDip * MathF.Sin(MathF.PI * Math.Clamp(shiftTime / ShiftSeconds, 0f, 1f)) : 1f;

    /// <summary>
    /// Works out the gearing from the top speed, the strength from the power and the soft start's cap from the
    /// pull from rest, whenever one of them, or the resistance, changes: the cap is what pulls exactly
    /// <see cref="Vehicle.Acceleration"/> from rest on the flat.
    /// </summary>
    private void Tune(Vehicle vehicle)
    {
        if (tunedVersion == Version) return;
        tunedVersion = Version;
        var top = MathF.Max(vehicle.MaxSpeedKmh, 5f) / 3.6f;
        topRatio = TopGearRpm / RpmPerRadian / top;
        // A geometric spread: each change is the same step in engine speed.
        if (ratios.Length != Math.Max(1, Gears)) ratios = new float[Math.Max(1, Gears)];
        for (var g = 1; g <= ratios.Length; g++) ratios[g - 1] = topRatio * MathF.Pow(GearSpread, (ratios.Length - g) / (float)Math.Max(1, ratios.Length - 1));
        // Power is torque times engine speed; it peaks a little past the plateau, where the torque falls away slower than the revs climb.
        peakForce = vehicle.PowerPerKg / (PlateauEndRpm / RpmPerRadian * 1.035f);
        cap = vehicle.Acceleration + Gravity * vehicle.RollingResistance;
    }
}
