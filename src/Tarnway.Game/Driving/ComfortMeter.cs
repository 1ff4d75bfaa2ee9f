namespace Tarnway.Game.Driving;

/// <summary>
/// What the passengers feel of the driving: the bus's acceleration along and across it, smoothed over a tenth of
/// a second as a body takes it up, and how fast that changes (the jerk). A harsh moment is either held above its
/// limit for a quarter of a second; one moment lasts until the drive has been calm again for half a second.
/// The passengers' comfort drops with each harsh moment and comes back slowly with smooth driving.
/// </summary>
public sealed class ComfortMeter
{
    /// <summary>Acceleration, m/s², and jerk, m/s³, above which the passengers feel it, and how long it must last, s.</summary>
    public const float DefaultAcceleration = 2.0f, DefaultJerk = 2.5f, DefaultHold = 0.25f;
    /// <summary>How long the drive must be calm before a new harsh moment can begin, s.</summary>
    public const float Calm = 0.5f;
    /// <summary>What a harsh moment takes from the comfort, and what a second of smooth driving gives back.</summary>
    public const float HarshCost = 0.2f, Recovery = 0.01f;
    private const float Smoothing = 0.1f;

    private float along, across, alongJerk, acrossJerk;
    private float accelerationHeld, jerkHeld, calmFor = Calm;
    private bool fresh = true;

    public float AccelerationLimit { get; set; } = DefaultAcceleration;
    public float JerkLimit { get; set; } = DefaultJerk;
    public float Hold { get; set; } = DefaultHold;

    /// <summary>Harsh moments so far.</summary>
    public int HarshMoments { get; private set; }

    /// <summary>The passengers' comfort, 1 (all well) down to 0.</summary>
    public float Comfort { get; private set; } = 1f;

    /// <summary>How close the drive is to harsh right now, 0 (calm) to 1 (at a limit) and above.</summary>
    public float Strain { get; private set; }

    /// <summary>A harsh moment is going on.</summary>
    public bool Harsh { get; private set; }

    /// <summary>The smoothed accelerations and jerks, for the meter and for tests.</summary>
    public float Along => along;
    public float Across => across;
    public float Jerk => MathF.Max(MathF.Abs(alongJerk), MathF.Abs(acrossJerk));

    /// <summary>
    /// Forgets how the bus was moving, keeping the count: after the bus is placed, frozen or released nothing
    /// it does in that instant is the driver's.
    /// </summary>
    public void Reset()
    {
        along = across = alongJerk = acrossJerk = 0f;
        accelerationHeld = jerkHeld = 0f;
        Strain = 0f;
        fresh = true;
    }

    /// <summary>One step of the drive: the bus's acceleration along and across it, m/s². True when a harsh moment began.</summary>
    public bool Add(float longitudinal, float lateral, float dt)
    {
        if (dt <= 0f) return false;
        var k = 1f - MathF.Exp(-dt / Smoothing);
        var newAlong = along + (longitudinal - along) * k;
        var newAcross = across + (lateral - across) * k;
        if (fresh)
        {
            // The first step after a break has nothing to measure a change against.
            newAlong = along = longitudinal;
            newAcross = across = lateral;
            fresh = false;
        }
        alongJerk = (newAlong - along) / dt;
        acrossJerk = (newAcross - across) / dt;
        along = newAlong;
        across = newAcross;

        var acceleration = MathF.Max(MathF.Abs(along), MathF.Abs(across));
        var jerk = Jerk;
        Strain = MathF.Max(acceleration / AccelerationLimit, jerk / JerkLimit);
        accelerationHeld = acceleration > AccelerationLimit ? accelerationHeld + dt : 0f;
        jerkHeld = jerk > JerkLimit ? jerkHeld + dt : 0f;
        var harshNow = accelerationHeld >= Hold || jerkHeld >= Hold;

        var began = false;
        if (harshNow)
        {
            calmFor = 0f;
            if (!Harsh)
            {
                Harsh = true;
                HarshMoments++;
                Comfort = MathF.Max(0f, Comfort - HarshCost);
                began = true;
            }
        }
        else
        {
            calmFor += dt;
            if (calmFor >= Calm) Harsh = false;
            if (Strain < 0.5f) Comfort = MathF.Min(1f, Comfort + Recovery * dt);
        }
        return began;
    }
}
