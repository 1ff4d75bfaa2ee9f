using System.Numerics;

namespace Tarnway.Platform;

/// <summary>Audio the behaviours control: master volume, the player's mix, pause and one-shot sounds.</summary>
public interface IAudio
{
    /// <summary>Everything, 0..1: what the menu's sound buttons set, for the run only.</summary>
    float MasterVolume { get; set; }
    /// <summary>The engine's hum, 0..1, under the master volume (the player's setting).</summary>
    float EngineVolume { get; set; }
    /// <summary>One-shot sounds, 0..1, under the master volume (the player's setting).</summary>
    float EffectsVolume { get; set; }
    bool Paused { get; set; }
    void PlayOneShot(string sound, Vector3 position);
}

/// <summary>Opens a fixed address in the system browser.</summary>
public interface IBrowser
{
    void Open(string url);
}

/// <summary>Whether the device has a network connection (never contacts a host to find out).</summary>
public interface INetworkStatus
{
    bool IsReachable { get; }
}

/// <summary>The services of the platform that behaviours use besides the world.</summary>
public sealed class PlatformServices
{
    public PlatformServices(IAudio audio, IBrowser browser, INetworkStatus network, GameRandom random)
    {
        Audio = audio;
        Browser = browser;
        Network = network;
        Random = random;
    }

    public IAudio Audio { get; }
    public IBrowser Browser { get; }
    public INetworkStatus Network { get; }
    public GameRandom Random { get; }

    /// <summary>Silent audio, a recording browser and a settable network: what headless tests run with.</summary>
    public static PlatformServices Headless(int seed) =>
        new(new SilentAudio(), new RecordingBrowser(), new FixedNetworkStatus(true), new GameRandom(seed));
}

/// <summary>Audio of a machine without a sound device: keeps the settings, plays nothing.</summary>
public sealed class SilentAudio : IAudio
{
    public float MasterVolume { get; set; } = 1f;
    public float EngineVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;
    public bool Paused { get; set; }
    public void PlayOneShot(string sound, Vector3 position) { }
}

/// <summary>A browser stand-in that only records the addresses it was asked to open.</summary>
public sealed class RecordingBrowser : IBrowser
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}

public sealed class FixedNetworkStatus(bool reachable) : INetworkStatus
{
    public bool IsReachable { get; set; } = reachable;
}

/// <summary>Seedable uniform random numbers (xorshift), so runs and tests can be repeated exactly.</summary>
public sealed class GameRandom
{
    private ulong state;

    public GameRandom(int seed) => Reseed(seed);

    public void Reseed(int seed) => state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL | 1UL;

    public ulong NextULong()
    {
        state ^= state << 13;
        state ^= state >> 7;
        state ^= state << 17;
        return state;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextULong() >> 40) / (float)(1UL << 24);

    /// <summary>Uniform in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform in [min, max], both ends reachable.</summary>
    public float RangeInclusive(float min, float max) => min + (max - min) * ((NextULong() >> 40) / (float)((1UL << 24) - 1));

    /// <summary>Uniform integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));
}
