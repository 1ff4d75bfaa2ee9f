/*
 * Loads the synthesised effects into raylib when constructed and plays them through rotating
 * handles, while two streams carry the engine and the horn. Update stores the listener position
 * that PlayOneShot measures distance from, feeds both streams and turns indicator flips into
 * clicks. The paused flag blocks one-shots at once but reaches the streams as a silent target on
 * the next Update. The audio device must be open before construction and stay open until Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarnway.Platform;

namespace Tarnway.Desktop.Audio;

/// <summary>
/// Sound through raylib's audio device: master volume, pause, one-shot sounds by name (softer the further
/// they are from the camera) and the engine hum of the bus being driven, each at the player's volume for it.
/// Unknown sound names are ignored.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    private const int Voices = 3;
    private readonly Dictionary<string, Voice> sounds = new(StringComparer.Ordinal);
    private readonly EngineSound engine;
    private readonly HornSound horn;
    private bool indicatorWasLit;
    private float masterVolume = 1;
    private bool paused;
    private Vector3 listener;

    /// <summary>
    /// Aliases[0] is the original itself; the others share its sample data but play independently.
    /// </summary>
    private sealed class Voice(Sound original, Sound[] aliases)
    {
        public readonly Sound Original = original;
        public readonly Sound[] Aliases = aliases;
        public int Next;
    }

    public RaylibAudio()
    {
        foreach (var (name, samples) in SoundSynth.All()) sounds[name] = Load(samples);
        engine = new EngineSound();
        horn = new HornSound();
    }

    private static Voice Load(float[] samples)
    {
        var pcm = (short*)NativeMemory.Alloc((nuint)(samples.Length * sizeof(short)));
        // The cast does not clamp, so samples must already lie in -1..1; 1 becomes 32767.
        for (var i = 0; i < samples.Length; i++) pcm[i] = (short)(samples[i] * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundSynth.SampleRate, SampleSize = 16, Channels = 1, Data = pcm };
        var sound = Raylib.LoadSoundFromWave(wave);
        // raylib has copied the samples into its own buffer by now, so the native block can go.
        NativeMemory.Free(pcm);
        var aliases = new Sound[Voices];
        aliases[0] = sound;
        for (var i = 1; i < Voices; i++) aliases[i] = Raylib.LoadSoundAlias(sound);
        return new Voice(sound, aliases);
    }

    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(value, 0, 1);
            Raylib.SetMasterVolume(masterVolume);
        }
    }

    public float EngineVolume { get; set; } = 1;

    public float EffectsVolume { get; set; } = 1;

    public bool Paused
    {
        get => paused;
        set
        {
            // Setting the same value again must not pause or resume the handles a second time.
            if (paused == value) return;
            paused = value;
            foreach (var voice in sounds.Values)
            {
                foreach (var s in voice.Aliases)
                {
                    if (paused) Raylib.PauseSound(s); else Raylib.ResumeSound(s);
                }
            }
        }
    }

    public void PlayOneShot(string sound, Vector3 position)
    {
        if (paused || !sounds.TryGetValue(sound, out var voice)) return;
        var s = voice.Aliases[voice.Next];
        // Handles are used in the order 0, 1, 2, 0, so three plays of one sound can overlap and a
        // fourth restarts the oldest.
        voice.Next = (voice.Next + 1) % Voices;
        var distance = Vector3.Distance(position, listener);
        // Full gain at distance 0, half at 30, a quarter at 90, and no softer beyond that.
        Raylib.SetSoundVolume(s, Math.Clamp(1 / (1 + distance / 30), 0.25f, 1) * Math.Clamp(EffectsVolume, 0, 1));
        Raylib.PlaySound(s);
    }

    /// <summary>Once per rendered frame: where the camera is, and what the engine, the horn and the indicators are doing.</summary>
    public void Update(Vector3 listenerPosition, IEngineSoundSource source)
    {
        listener = listenerPosition;
        engine.Update(source.EngineRunning, source.EngineRpm, source.Load, paused, EngineVolume);
        horn.Update(source.Horn, paused, EffectsVolume);
        // The relay ticks on and tocks off.
        var lit = source.IndicatorLit;
        // Playing at the listener's own position makes the distance zero. While paused the click
        // is dropped, yet the state is still recorded below, so no late click follows on resuming.
        if (lit != indicatorWasLit) PlayOneShot("click", listenerPosition);
        indicatorWasLit = lit;
    }

    public void Dispose()
    {
        engine.Dispose();
        horn.Dispose();
        foreach (var voice in sounds.Values)
        {
            // Aliases go before the original because they use its sample data; index 0 is skipped
            // as it is the original.
            for (var i = 1; i < Voices; i++) Raylib.UnloadSoundAlias(voice.Aliases[i]);
            Raylib.UnloadSound(voice.Original);
        }
        sounds.Clear();
    }
}
