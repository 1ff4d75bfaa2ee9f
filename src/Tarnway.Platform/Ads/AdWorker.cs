/*
 * Callers queue jobs through Schedule, and Loop takes the earliest one and runs it outside the
 * lock. The queue, the sequence counter and the busy and stopping flags are touched only under
 * gate, whose monitor also carries every wake-up between callers, the worker and WaitIdle. With a
 * clock that announces its advances, the worker sleeps until pulsed; with another clock it sleeps
 * in short slices and looks again. Dispose drops queued jobs and ends the loop.
 */
namespace Tarnway.Platform.Ads;

/// <summary>
/// The service's single background thread: runs each job once the clock has passed its due time,
/// in due-time order (ties in the order scheduled).
/// </summary>
internal sealed class AdWorker : IDisposable
{
    private static readonly TimeSpan MaxSleep = TimeSpan.FromMilliseconds(250);

    private readonly object gate = new();
    /// <summary>
    /// PriorityQueue does not keep insertion order for equal priorities, so Seq breaks ties: two
    /// jobs due at 2.0 run as (2.0, 0), then (2.0, 1).
    /// </summary>
    private readonly PriorityQueue<Action, (double Due, long Seq)> jobs = new();
    private readonly IAdClock clock;
    private readonly INotifyingAdClock? notifying;
    private readonly Action<string> errorLog;
    private readonly Thread thread;
    private long seq;
    private bool busy;
    private bool stopping;

    public AdWorker(IAdClock clock, Action<string> errorLog)
    {
        this.clock = clock;
        this.errorLog = errorLog;
        notifying = clock as INotifyingAdClock;
        if (notifying != null) notifying.Advanced += Wake;
        thread = new Thread(Loop) { IsBackground = true, Name = "Ad service worker" };
        // Started last, because Loop reads the fields assigned above.
        thread.Start();
    }

    public void Schedule(double due, Action job)
    {
        lock (gate)
        {
            if (stopping) return;
            jobs.Enqueue(job, (due, seq++));
            // The worker and WaitIdle callers wait on the same monitor, so a single Pulse could
            // wake the wrong one.
            Monitor.PulseAll(gate);
        }
    }

    /// <summary>Waits until no job is due and none is running. False on timeout.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (gate)
        {
            if (!stopping && HasDueJob()) Monitor.PulseAll(gate);
            while (!stopping && (busy || HasDueJob()))
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left < MaxSleep ? left : MaxSleep);
            }
            // Also reached when the worker is stopping, even if a job is still running.
            return true;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (stopping) return;
            stopping = true;
            jobs.Clear();
            Monitor.PulseAll(gate);
        }
        if (notifying != null) notifying.Advanced -= Wake;
        // A job may call Dispose itself, and joining its own thread would only run out the
        // timeout.
        if (Thread.CurrentThread != thread) thread.Join(TimeSpan.FromMilliseconds(500));
    }

    private bool HasDueJob() => jobs.TryPeek(out _, out var key) && key.Due <= clock.Now;

    // A stepped clock moves every frame: wake the worker only when that made a job due.
    private void Wake()
    {
        lock (gate)
        {
            if (HasDueJob()) Monitor.PulseAll(gate);
        }
    }

    private void Loop()
    {
        while (true)
        {
            Action job;
            lock (gate)
            {
                while (true)
                {
                    if (stopping) return;
                    if (jobs.TryPeek(out var next, out var key))
                    {
                        double wait = key.Due - clock.Now;
                        if (wait <= 0)
                        {
                            jobs.Dequeue();
                            job = next;
                            // Set under the same lock as the dequeue, so WaitIdle cannot find the
                            // job neither queued nor running.
                            busy = true;
                            break;
                        }
                        // With 1 second to go, the other branch sleeps 0.25 and rechecks.
                        if (notifying != null) Monitor.Wait(gate);
                        else Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Clamp(wait, 0.001, MaxSleep.TotalSeconds)));
                    }
                    else
                    {
                        Monitor.Wait(gate);
                    }
                }
            }
            try
            {
                job();
            }
            catch (Exception e)
            {
                SafeLog.Write(errorLog, "AdService: background job failed: " + e);
            }
            lock (gate)
            {
                busy = false;
                Monitor.PulseAll(gate);
            }
        }
    }
}
