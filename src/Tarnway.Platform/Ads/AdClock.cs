using System.Diagnostics;

namespace Tarnway.Platform.Ads;

/// <summary>The time source of the ad service, in seconds. All load, init and countdown timing is read from it.</summary>
public interface IAdClock
{
    /// <summary>Seconds since an arbitrary start; never goes backwards.</summary>
    double Now { get; }
}

/// <summary>A clock that says when its time has moved, so the worker can sleep until then instead of polling.</summary>
public interface INotifyingAdClock : IAdClock
{
    /// <summary>Raised after the time has moved forward.</summary>
    event Action? Advanced;
}

/// <summary>Real elapsed time, for play.</summary>
public sealed class SystemAdClock : IAdClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();

    /// <inheritdoc />
    public double Now => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to, so tests are exact. Safe to read from any thread.</summary>
public sealed class ManualAdClock : INotifyingAdClock
{
    private readonly object sync = new();
    private double now;

    /// <summary>Starts at <paramref name="start"/> seconds.</summary>
    public ManualAdClock(double start = 0) => now = start;

    /// <inheritdoc />
    public double Now
    {
        get { lock (sync) return now; }
    }

    /// <inheritdoc />
    public event Action? Advanced;

    /// <summary>Moves the time forward and wakes whoever waits on it.</summary>
    public void Advance(double seconds)
    {
        if (!(seconds > 0)) return;
        lock (sync) now += seconds;
        Advanced?.Invoke();
    }

    /// <summary>Moves the time forward to <paramref name="seconds"/>; an earlier time is ignored.</summary>
    public void AdvanceTo(double seconds)
    {
        lock (sync)
        {
            if (!(seconds > now)) return;
            now = seconds;
        }
        Advanced?.Invoke();
    }
}
