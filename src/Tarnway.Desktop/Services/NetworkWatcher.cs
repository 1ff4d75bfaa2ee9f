using System.Net.NetworkInformation;
using Tarnway.Platform;

namespace Tarnway.Desktop.Services;

/// <summary>
/// Reachable means some non-loopback interface is up. Looked up on a timer thread every few seconds, because
/// enumerating interfaces reads the system and must never stall a frame; no host is ever contacted.
/// TARNWAY_OFFLINE=1 pretends there is no network.
/// </summary>
public sealed class NetworkWatcher : INetworkStatus, IDisposable
{
    private static readonly TimeSpan Period = TimeSpan.FromSeconds(4);
    private readonly bool forcedOffline = Environment.GetEnvironmentVariable("TARNWAY_OFFLINE") == "1";
    private readonly Timer? timer;
    private volatile bool reachable;

    public NetworkWatcher()
    {
        if (forcedOffline) return;
        reachable = LookUp();
        timer = new Timer(_ => reachable = LookUp(), null, Period, Period);
    }

    public bool IsReachable => !forcedOffline && reachable;

    private static bool LookUp()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback) return true;
            }
        }
        catch (NetworkInformationException)
        {
            // Nothing to read: count it as offline.
        }
        return false;
    }

    public void Dispose() => timer?.Dispose();
}
