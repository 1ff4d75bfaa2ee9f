using Raylib_cs;

namespace Tarnway.Desktop.Audio;

/// <summary>
/// A diesel-like hum synthesised into a streamed buffer on the main thread; its pitch follows the engine's
/// revolutions through the gearbox's changes, it grows louder as the engine works, and it fades in and out
/// with the engine.
/// </summary>
public sealed class EngineSound : SynthStream
{
    private const int Frames = 2048;
    private readonly Random noise = new(3);
    private double phase;
    private float frequency = 55, volume, targetFrequency = 55, targetVolume;

    public EngineSound() : base(Frames) => Start();

    /// <summary>The player's engine volume, 0..1, applied on top of the hum's own loudness.</summary>
    public void Update(bool running, float rpm, float load, bool paused, float level)
    {
        if (!Valid) return;
        // Six cylinders fire three times a revolution; the hum sits an octave below that.
        targetFrequency = 30 + rpm * 0.04f;
        targetVolume = running && !paused ? (0.2f + 0.24f * Math.Clamp(load, 0, 1) + 0.04f * Math.Clamp(rpm / 2300f, 0, 1)) * Math.Clamp(level, 0, 1) : 0;
        Refill();
    }

    protected override void Fill(Span<short> buffer)
    {
        const float twoPi = 2 * MathF.PI;
        var step = 1f / Frames;
        for (var i = 0; i < Frames; i++)
        {
            // Glide to the targets within one buffer so gear changes sound like changes, not clicks.
            frequency += (targetFrequency - frequency) * step * 2;
            volume += (targetVolume - volume) * step * 2;
            phase += frequency / SoundSynth.SampleRate;
            if (phase > 1) phase -= 1;
            var p = (float)phase * twoPi;
            var s = 0.6f * MathF.Sin(p) + 0.3f * MathF.Sin(2 * p) + 0.15f * MathF.Sin(3 * p + 0.5f);
            s *= 0.75f + 0.25f * MathF.Sin(p * 0.5f);
            s += 0.06f * ((float)noise.NextDouble() * 2 - 1);
            buffer[i] = (short)(Math.Clamp(s * volume, -1, 1) * short.MaxValue);
        }
    }
}
