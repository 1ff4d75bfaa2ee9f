using Tarnway.Game;
using Tarnway.Platform;

namespace Tarnway.Tests.Free;

/// <summary>Starts the real "Free Mode" scene through the game's own registration, with strict reference checks.</summary>
internal static class FreeScene
{
    public static GameHost Load(int level, int bus = 0, int? coins = null)
    {
        var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 3 });
        host.Prefs.SetInt("Freeselectedlevel", level);
        host.Prefs.SetInt("SelectedBus", bus);
        if (coins is { } c) host.Prefs.SetInt("TotalEarning", c);
        TarnwayGame.Start(host, "Free Mode");
        return host;
    }
}
