using System.Numerics;
using Tarnway.Game.Settings;
using Tarnway.Platform;

namespace Tarnway.Game.Effects;

/// <summary>One stored set of shake settings.</summary>
public sealed record Preset
{
    public bool vibrateOnAwake = true;
    public Vector3 startingShakeDistance;
    public Quaternion startingRotationAmount;
    public float shakeSpeed = 60f;
    public float decreaseMultiplier = 0.5f;
    public int numberOfShakes = 8;
    public bool shakeContinuous;
}

/// <summary>
/// Shakes its object (a camera, an idling bus body): the local position and the rotation's x, y and z swing
/// along a sine whose amplitude is scaled after every full swing, then the object is put back exactly where
/// it stood. The swing follows game time, so it freezes while the game is paused. On a camera, the player's
/// camera-shake setting can hold the object still: the shake then runs and counts its swings exactly as ever,
/// but leaves the pose alone.
/// </summary>
public sealed class Vibration : Behaviour
{
    /// <summary>Stored settings sets; nothing applies them yet.</summary>
    public List<Preset> presets = new();
    public int presetToUse;

    /// <summary>Start a shake with these settings as soon as the object is created.</summary>
    public bool vibrateOnAwake = true;
    /// <summary>Position swing per local axis, in scene units.</summary>
    public Vector3 startingShakeDistance;
    /// <summary>Added to the rotation's x, y and z at the peak of a swing; w is not used.</summary>
    public Quaternion startingRotationAmount;
    /// <summary>Angular speed of the sine, radians per game second.</summary>
    public float shakeSpeed = 60f;
    /// <summary>Factor applied to the amplitudes after each full swing.</summary>
    public float decreaseMultiplier = 0.5f;
    public int numberOfShakes = 8;
    /// <summary>Keep swinging after the count has run out, until stopped.</summary>
    public bool shakeContinuous;

    private Vector3 actualStartingShakeDistance;
    private Quaternion actualStartingRotationAmount;
    private float actualShakeSpeed;
    private float actualDecreaseMultiplier;
    private int actualNumberOfShakes;

    private Vector3 originalPosition;
    private Quaternion originalRotation;
    private TimedSequence? shaking;

    /// <summary>Whether a shake is running.</summary>
    public bool IsShaking => shaking is { IsDone: false };

    internal int WorkingShakes => actualNumberOfShakes;
    internal float WorkingSpeed => actualShakeSpeed;
    internal float WorkingDecrease => actualDecreaseMultiplier;
    internal Vector3 WorkingDistance => actualStartingShakeDistance;
    internal Quaternion WorkingRotation => actualStartingRotationAmount;

    /// <summary>The pose the running shake worked out this frame, whether or not it was put on the object.</summary>
    internal Vector3 ShakenPosition { get; private set; }
    internal Quaternion ShakenRotation { get; private set; }
    /// <summary>Swings the running shake has left.</summary>
    internal float SwingsLeft { get; private set; }

    public override void onCreate()
    {
        originalPosition = gameObject.LocalPosition;
        originalRotation = gameObject.LocalRotation;
        if (vibrateOnAwake) StartShaking();
    }

    /// <summary>Starts a shake with this behaviour's own settings.</summary>
    public void StartShaking() =>
        StartShaking(startingShakeDistance, startingRotationAmount, shakeSpeed, decreaseMultiplier, numberOfShakes);

    /// <summary>Starts a shake with the given amplitudes, speed, per-swing factor and swing count.</summary>
    public void StartShaking(Vector3 shakeDistance, Quaternion rotationAmount, float speed, float diminish, int numOfShakes)
    {
        actualStartingShakeDistance = shakeDistance;
        actualStartingRotationAmount = rotationAmount;
        actualShakeSpeed = speed;
        actualDecreaseMultiplier = diminish;
        actualNumberOfShakes = numOfShakes;
        Restart();
    }

    /// <summary>Starts a shake with amplitudes drawn from the ranges and speed, factor and count varied around the settings.</summary>
    public void StartShakingRandom(float minDistance, float maxDistance, float minRotationAmount, float maxRotationAmount)
    {
        // The draw order is fixed so a seeded run repeats exactly.
        var random = Platform.Random;
        var dx = random.RangeInclusive(minDistance, maxDistance);
        var dy = random.RangeInclusive(minDistance, maxDistance);
        var dz = random.RangeInclusive(minDistance, maxDistance);
        actualStartingShakeDistance = new Vector3(dx, dy, dz);
        var rx = random.RangeInclusive(minRotationAmount, maxRotationAmount);
        var ry = random.RangeInclusive(minRotationAmount, maxRotationAmount);
        var rz = random.RangeInclusive(minRotationAmount, maxRotationAmount);
        actualStartingRotationAmount = new Quaternion(rx, ry, rz, 1f);
        actualShakeSpeed = shakeSpeed * random.RangeInclusive(0.8f, 1.2f);
        actualDecreaseMultiplier = decreaseMultiplier * random.RangeInclusive(0.8f, 1.2f);
        actualNumberOfShakes = numberOfShakes + random.Range(-2, 2);
        Restart();
    }

    /// <summary>Stops the shake and puts the object back to its rest pose.</summary>
    public void StopShaking()
    {
        shaking?.Stop();
        shaking = null;
        gameObject.LocalPosition = originalPosition;
        gameObject.LocalRotation = originalRotation;
    }

    // One shake at a time: the pose goes back before the new shake records it.
    private void Restart()
    {
        StopShaking();
        shaking = StartSequence(Shake());
    }

    private IEnumerator<float> Shake()
    {
        var o = gameObject;
        originalPosition = o.LocalPosition;
        originalRotation = o.LocalRotation;
        var hitTime = Time.time;
        float shakesLeft = actualNumberOfShakes;
        var distance = actualStartingShakeDistance;
        var turn = new Vector3(actualStartingRotationAmount.X, actualStartingRotationAmount.Y, actualStartingRotationAmount.Z);
        var onCamera = o.GetComponent<Camera>() != null;
        var held = false;
        SwingsLeft = shakesLeft;

        while (shakesLeft > 0 || shakeContinuous)
        {
            var angle = (float)(Time.time - hitTime) * actualShakeSpeed;
            var s = MathF.Sin(angle);
            ShakenPosition = originalPosition + s * distance;
            // w stays whatever the object holds now; the engine keeps local rotations normalised.
            ShakenRotation = new Quaternion(
                originalRotation.X + s * turn.X,
                originalRotation.Y + s * turn.Y,
                originalRotation.Z + s * turn.Z,
                o.LocalRotation.W);
            var hold = onCamera && !GameSettings.Current.CameraShake;
            if (!hold)
            {
                o.LocalPosition = ShakenPosition;
                o.LocalRotation = ShakenRotation;
            }
            else if (!held)
            {
                // Turned off mid-shake: back to the rest pose, and left there.
                o.LocalPosition = originalPosition;
                o.LocalRotation = originalRotation;
            }
            held = hold;
            if (angle > 6.2831855f)
            {
                hitTime = Time.time;
                distance *= actualDecreaseMultiplier;
                turn *= actualDecreaseMultiplier;
                shakesLeft -= 1;
                SwingsLeft = shakesLeft;
            }
            yield return Wait.Frame;
        }

        o.LocalPosition = originalPosition;
        o.LocalRotation = originalRotation;
    }
}
