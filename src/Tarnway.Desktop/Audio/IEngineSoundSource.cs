namespace Tarnway.Desktop.Audio;

/// <summary>What the engine sound follows: the bus being driven now.</summary>
public interface IEngineSoundSource
{
    bool EngineRunning { get; }
    /// <summary>Speed in km/h.</summary>
    float SpeedKmh { get; }
}
