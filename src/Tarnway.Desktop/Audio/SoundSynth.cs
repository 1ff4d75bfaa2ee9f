/*
 * Describes each effect as a function of time in seconds, which Make samples, clamps to -1..1 and
 * fades at both ends. All is lazy: a sound is computed when the caller's enumeration reaches it,
 * and again if enumerated anew. The noise generators have fixed seeds, so the noisy sounds come
 * out the same each time.
 */
namespace Tarnway.Desktop.Audio;

/// <summary>The game's few sounds, made in memory from sine waves and noise, so no sound files ship.</summary>
public static class SoundSynth
{
    /// <summary>
    /// Playback must use this same rate, or pitch and length shift together.
    /// </summary>
    public const int SampleRate = 22050;

    /// <summary>Every sound name the game can play, with its samples (-1..1).</summary>
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("click", Click());
        yield return ("coin", Coin());
        yield return ("door", Door());
        yield return ("horn", Horn());
        yield return ("fine", Fine());
        yield return ("chime", Chime());
    }

    private static float[] Make(float seconds, Func<float, float> sample)
    {
        // Truncates to whole samples: 0.045 s gives 992.
        var n = (int)(seconds * SampleRate);
        var data = new float[n];
        for (var i = 0; i < n; i++) data[i] = Math.Clamp(sample(i / (float)SampleRate), -1, 1);
        // Short fades at both ends so no sound starts or stops with a pop.
        var fade = Math.Min(n / 4, SampleRate / 200);
        // The fade is at most 110 samples, about 5 ms, and never over a quarter of the sound; the
        // very first and last samples become zero.
        for (var i = 0; i < fade; i++)
        {
            var f = i / (float)fade;
            data[i] *= f;
            data[n - 1 - i] *= f;
        }
        return data;
    }

    private static float Sine(float hz, float t) => MathF.Sin(2 * MathF.PI * hz * t);

    private static float[] Click()
    {
        var noise = new Random(1);
        return Make(0.045f, t => MathF.Exp(-t * 120) * (0.6f * Sine(2100, t) + 0.3f * ((float)noise.NextDouble() * 2 - 1)));
    }

    private static float[] Coin() => Make(0.42f, t =>
    {
        // Two notes: a steady one for 80 ms, then a higher one that decays from full loudness.
        var hz = t < 0.08f ? 988f : 1319f;
        var env = t < 0.08f ? 1f : MathF.Exp(-(t - 0.08f) * 9);
        var square = MathF.Sign(Sine(hz, t)) * 0.25f + Sine(hz, t) * 0.35f;
        return square * env * 0.8f;
    });

    private static float[] Door()
    {
        var noise = new Random(2);
        var low = 0f;
        return Make(0.75f, t =>
        {
            // Low-passed noise for the air; a soft thump as the leaves meet.
            var white = (float)noise.NextDouble() * 2 - 1;
            // Moves a quarter of the way to the new noise value. This carries state between calls,
            // so it relies on Make asking for samples once each, in time order.
            low += (white - low) * 0.25f;
            var hiss = low * MathF.Min(1, t * 12) * MathF.Exp(-t * 3.2f) * 0.9f;
            var thump = t > 0.55f ? Sine(70, t) * MathF.Exp(-(t - 0.55f) * 30) * 0.7f : 0;
            return hiss + thump;
        });
    }

    private static float[] Horn() => Make(0.7f, t =>
    {
        // Swells over the first 25 ms and falls to zero between 0.6 and 0.7 s, where the sound
        // ends.
        var env = MathF.Min(1, t * 40) * (t > 0.6f ? MathF.Max(0, 1 - (t - 0.6f) * 10) : 1);
        var a = Sine(370, t) + 0.5f * Sine(740, t) + 0.25f * Sine(1110, t);
        var b = Sine(466, t) + 0.5f * Sine(932, t) + 0.25f * Sine(1398, t);
        return (a + b) * 0.2f * env;
    });

    private static float[] Fine() => Make(0.6f, t =>
    {
        // Sine multiplies hz by t again, so the heard pitch is 330 - 280t: from 330 Hz down to
        // about 162 Hz at 0.6 s.
        var hz = 330 - 140 * t;
        var env = MathF.Min(1, t * 30) * MathF.Exp(-t * 2.5f);
        return MathF.Sign(Sine(hz, t)) * 0.35f * env;
    });

    private static float[] Chime() => Make(1.3f, t =>
    {
        // The second note runs on its own clock from 0.35 s, so its wave and decay start fresh; -1
        // means it has not begun.
        var second = t > 0.35f ? t - 0.35f : -1;
        var s = Sine(1318, t) * MathF.Exp(-t * 4) + 0.3f * Sine(2636, t) * MathF.Exp(-t * 7);
        if (second >= 0) s += Sine(1046, second) * MathF.Exp(-second * 3.5f) + 0.3f * Sine(2092, second) * MathF.Exp(-second * 6);
        return s * 0.45f;
    });
}
