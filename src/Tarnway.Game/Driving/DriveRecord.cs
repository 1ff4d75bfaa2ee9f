namespace Tarnway.Game.Driving;

/// <summary>How one stop was made: the front door's distance from the stop's mark along the kerb (positive past it) and the speed.</summary>
public readonly record struct StopJudgement(int Number, float Along, float SpeedKmh)
{
    /// <summary>How far from the mark the front door may be, metres, and the fastest the bus may arrive, km/h.</summary>
    public const float Tolerance = 1.5f, MaxSpeedKmh = 5f;

    public bool OnMark => MathF.Abs(Along) <= Tolerance && SpeedKmh <= MaxSpeedKmh;
}

/// <summary>How the driving of one level went, as the star table judges it.</summary>
public sealed class DriveRecord
{
    private readonly List<StopJudgement> stops = new();

    public int HarshMoments { get; internal set; }
    public IReadOnlyList<StopJudgement> Stops => stops;
    public int Turns { get; private set; }
    public int UnsignalledTurns { get; private set; }
    public int RedLights { get; private set; }
    public int SpeedFlashes { get; private set; }

    internal void AddStop(StopJudgement stop) => stops.Add(stop);

    internal void AddTurn(bool signalled)
    {
        Turns++;
        if (!signalled) UnsignalledTurns++;
    }

    internal void AddRedLight() => RedLights++;

    internal void AddSpeedFlash() => SpeedFlashes++;
}
