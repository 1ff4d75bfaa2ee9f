using System.Diagnostics;
using Tarnway.Platform;

namespace Tarnway.Desktop.Services;

/// <summary>Opens links with the desktop's own opener. The address is handed over as one argument, never through a shell.</summary>
public sealed class DesktopBrowser : IBrowser
{
    public void Open(string url)
    {
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
        }
        catch (Exception e)
        {
            if (GameHost.HasCurrent) GameHost.Current.Log.Error($"cannot open {url} in a browser: {e.Message}");
        }
    }
}
