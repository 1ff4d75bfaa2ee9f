namespace Tarnway.Desktop.Audio;

/// <summary>What the bus's sounds follow: the bus being driven now, its engine, horn and indicators.</summary>
public interface IEngineSoundSource
{
    bool EngineRunning { get; }
    /// <summary>Speed in km/h.</summary>
    float SpeedKmh { get; }
    /// <summary>Engine speed, rpm, and the share of its power in use (0..1): the hum climbs and strains with them.</summary>
    float EngineRpm { get; }
    float Load { get; }
    /// <summary>The horn is held.</summary>
    bool Horn { get; }
    /// <summary>The indicator relay's state: it clicks each time this flips.</summary>
    bool IndicatorLit { get; }
}
