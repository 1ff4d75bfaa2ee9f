using Raylib_cs;

namespace Tarnway.Desktop.Audio;

/// <summary>
/// The bus's two-tone air horn, streamed while the horn is held: it swells in over a few hundredths of a second
/// and dies away as it is let go, so a tap is a short blast and a hold a long one.
/// </summary>
public sealed class HornSound : SynthStream
{
    private const int Frames = 1024;
    private double phaseLow, phaseHigh;
    private float volume, targetVolume;

    public HornSound() : base(Frames) => Start();

    /// <summary>The player's effects volume, 0..1, applied on top of the horn's own loudness.</summary>
    public void Update(bool held, bool paused, float level)
    {
        if (!Valid) return;
        targetVolume = held && !paused ? 0.5f * Math.Clamp(level, 0, 1) : 0f;
        Refill();
    }

    protected override void Fill(Span<short> buffer)
    {
        const double twoPi = 2 * Math.PI;
        for (var i = 0; i < Frames; i++)
        {
            volume += (targetVolume - volume) * (targetVolume > volume ? 0.004f : 0.0015f);
            phaseLow += 311.0 / SoundSynth.SampleRate;
            phaseHigh += 392.0 / SoundSynth.SampleRate;
            if (phaseLow > 1) phaseLow -= 1;
            if (phaseHigh > 1) phaseHigh -= 1;
            // Rich in odd harmonics, as a reed horn is: a softened square on each note.
            var low = Math.Tanh(3 * Math.Sin(phaseLow * twoPi));
            var high = Math.Tanh(3 * Math.Sin(phaseHigh * twoPi));
            buffer[i] = (short)(Math.Clamp((low + high) * 0.35 * volume, -1, 1) * short.MaxValue);
        }
    }
}
