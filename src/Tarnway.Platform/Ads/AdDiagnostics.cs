namespace Tarnway.Platform.Ads;

/// <summary>
/// A debugging overlay over the game that lists every advert and its state. The host draws
/// <see cref="Snapshot"/> while <see cref="IsOpen"/> and calls <see cref="Close"/> from its close button.
/// </summary>
public sealed class AdDiagnostics
{
    private readonly AdService service;
    internal bool isOpen;
    private Action<AdInspectorError?>? onClosed;
    private IReadOnlyList<string> lines = [];
    private int linesVersion = -1;

    internal AdDiagnostics(AdService service) => this.service = service;

    /// <summary>True while the overlay is on screen.</summary>
    public bool IsOpen
    {
        get { lock (service.Sync) return isOpen; }
    }

    /// <summary>
    /// Opens the overlay. <paramref name="onClosed"/> runs on the worker thread when it closes, with no error,
    /// or at once with an error when it cannot open (service not initialised, or already open).
    /// </summary>
    public void Open(Action<AdInspectorError?> onClosed)
    {
        lock (service.Sync)
        {
            AdInspectorError? error =
                !service.InitializedLocked ? new AdInspectorError(1, "The ad inspector needs the ad service to be initialised first.")
                : isOpen ? new AdInspectorError(3, "The ad inspector is already open.")
                : null;
            if (error != null)
            {
                if (onClosed != null) service.Schedule(() => service.Invoke(onClosed, error));
                return;
            }
            isOpen = true;
            this.onClosed = onClosed;
            service.Changed();
        }
    }

    /// <summary>Closes the overlay; its callback then runs on the worker thread with no error.</summary>
    public void Close()
    {
        lock (service.Sync)
        {
            if (!isOpen) return;
            isOpen = false;
            var callback = onClosed;
            onClosed = null;
            service.Changed();
            if (callback != null) service.Schedule(() => service.Invoke<AdInspectorError?>(callback, null));
        }
    }

    /// <summary>The overlay's lines: the service, the request configuration, each advert with its state, recent events.
    /// Rebuilt only when something has changed.</summary>
    public IReadOnlyList<string> Snapshot()
    {
        lock (service.Sync)
        {
            int now = service.Version;
            if (now != linesVersion)
            {
                var fresh = new List<string>();
                service.DescribeLocked(fresh);
                lines = fresh;
                linesVersion = now;
            }
            return lines;
        }
    }
}
