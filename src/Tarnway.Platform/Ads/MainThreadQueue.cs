namespace Tarnway.Platform.Ads;

/// <summary>
/// Actions handed over from any thread and run on the main thread when the host drains the queue,
/// once per frame. Actions queued while draining wait for the next frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object sync = new();
    private readonly Action<string> errorLog;
    private List<Action> pending = [];
    private List<Action> running = [];

    internal MainThreadQueue(Action<string> errorLog) => this.errorLog = errorLog;

    /// <summary>Queues an action for the next frame. Safe from any thread.</summary>
    public void Enqueue(Action action)
    {
        if (action == null) return;
        lock (sync) pending.Add(action);
    }

    /// <summary>Number of actions waiting.</summary>
    public int Count
    {
        get { lock (sync) return pending.Count; }
    }

    /// <summary>Runs everything queued so far on the calling thread; an action that throws is logged and skipped.</summary>
    public void RunPending()
    {
        lock (sync)
        {
            if (pending.Count == 0) return;
            (pending, running) = (running, pending);
        }
        foreach (var action in running)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                SafeLog.Write(errorLog, "AdService: main-thread action failed: " + e);
            }
        }
        running.Clear();
    }
}

internal static class SafeLog
{
    /// <summary>Logging must never be the thing that brings the game down.</summary>
    public static void Write(Action<string> log, string line)
    {
        try
        {
            log(line);
        }
        catch
        {
            // Nowhere left to report it.
        }
    }
}
