using Raylib_cs;

namespace Tarnway.Desktop.Audio;

/// <summary>
/// A sound synthesised on the main thread into a small streamed buffer: refilled whenever the device has played
/// one, at most twice a frame so a long frame catches up without a gap.
/// </summary>
public abstract unsafe class SynthStream : IDisposable
{
    private readonly short[] buffer;
    private readonly AudioStream stream;

    /// <param name="frames">Samples per buffer; a longer one survives slower frames, a shorter one answers sooner.</param>
    protected SynthStream(int frames)
    {
        buffer = new short[frames];
        Raylib.SetAudioStreamBufferSizeDefault(frames);
        stream = Raylib.LoadAudioStream(SoundSynth.SampleRate, 16, 1);
        Valid = Raylib.IsAudioStreamValid(stream);
    }

    public bool Valid { get; }

    /// <summary>Fills the first buffer and starts playing; called by a subclass once its own state is set.</summary>
    protected void Start()
    {
        if (!Valid) return;
        Push();
        Raylib.PlayAudioStream(stream);
    }

    /// <summary>Writes the next samples, -1..1 scaled to 16 bits.</summary>
    protected abstract void Fill(Span<short> samples);

    protected void Refill()
    {
        if (!Valid) return;
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++) Push();
    }

    private void Push()
    {
        Fill(buffer);
        fixed (short* p = buffer) Raylib.UpdateAudioStream(stream, p, buffer.Length);
    }

    public void Dispose()
    {
        if (Valid) Raylib.UnloadAudioStream(stream);
        GC.SuppressFinalize(this);
    }
}
