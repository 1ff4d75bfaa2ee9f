using Raylib_cs;

namespace Tarnway.Desktop.Audio;

/// <summary>
/// The bus's two-tone air horn, streamed while the horn is held: it swells in over a few hundredths of a second
/// and dies away as it is let go, so a tap is a short blast and a hold a long one.
/// </summary>
public sealed unsafe class HornSound : IDisposable
{
    private const int Frames = 1024;
    private readonly short[] buffer = new short[Frames];
    private readonly AudioStream stream;
    private double phaseLow, phaseHigh;
    private float volume, targetVolume;

    public HornSound()
    {
        stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        Valid = Raylib.IsAudioStreamValid(stream);
        if (!Valid) return;
        Fill();
        fixed (short* p = buffer) Raylib.UpdateAudioStream(stream, p, Frames);
        Raylib.PlayAudioStream(stream);
    }

    public bool Valid { get; }

    /// <summary>The player's effects volume, 0..1, applied on top of the horn's own loudness.</summary>
    public void Update(bool held, bool paused, float level)
    {
        if (!Valid) return;
        targetVolume = held && !paused ? 0.5f * Math.Clamp(level, 0, 1) : 0f;
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            Fill();
            fixed (short* p = buffer) Raylib.UpdateAudioStream(stream, p, Frames);
        }
    }

    private void Fill()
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

    public void Dispose()
    {
        if (Valid) Raylib.UnloadAudioStream(stream);
    }
}
