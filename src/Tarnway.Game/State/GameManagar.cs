using Tarnway.Platform;

namespace Tarnway.Game.State;

/// <summary>
/// The player's progress as named integers in the progress store. Holds nothing itself: every read asks the
/// store (with the key's default) and every write goes straight to it.
/// </summary>
public sealed class GameManagar : Behaviour
{
    /// <summary>The store's single instance; a later one replaces an earlier one.</summary>
    public static GameManagar instance
    {
        get => HostLocal<GameManagar>.Value!;
        set => HostLocal<GameManagar>.Value = value;
    }

    public static bool HasInstance => HostLocal<GameManagar>.Value != null;

    private static PrefStore Store => GameHost.Current.Prefs;

    private static int Get(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    private static void Set(string key, int value) => Store.SetInt(key, value);

    public override void onCreate() => instance = this;

    public int SOUND { get => Get("SOUND", 0); set => Set("SOUND", value); }
    public int Controle { get => Get("Controle", 0); set => Set("Controle", value); }
    /// <summary>The coin balance.</summary>
    public int TotalEarning { get => Get("TotalEarning", 500); set => Set("TotalEarning", value); }
    /// <summary>The career level to play, from 0.</summary>
    public int selectedlevel { get => Get("selectedlevel", 0); set => Set("selectedlevel", value); }
    /// <summary>How many career levels are open: 0 to unlocklevel - 1.</summary>
    public int unlocklevel { get => Get("unlocklevel", 1); set => Set("unlocklevel", value); }
    public int Freeselectedlevel { get => Get("Freeselectedlevel", 0); set => Set("Freeselectedlevel", value); }
    public int Freeunlocklevel { get => Get("Freeunlocklevel", 1); set => Set("Freeunlocklevel", value); }
    /// <summary>The bus to drive, 0 to 5.</summary>
    public int SelectedBus { get => Get("SelectedBus", 0); set => Set("SelectedBus", value); }
    public int Unlockplayer0 { get => GetUnlock(0); set => SetUnlock(0, value); }
    public int Unlockplayer1 { get => GetUnlock(1); set => SetUnlock(1, value); }
    public int Unlockplayer2 { get => GetUnlock(2); set => SetUnlock(2, value); }
    public int Unlockplayer3 { get => GetUnlock(3); set => SetUnlock(3, value); }
    public int Unlockplayer4 { get => GetUnlock(4); set => SetUnlock(4, value); }
    public int Unlockplayer5 { get => GetUnlock(5); set => SetUnlock(5, value); }

    /// <summary>The unlock value of bus k (0 to 5), as the garage reads and writes it.</summary>
    public int GetUnlock(int bus) => Get(UnlockKeys[bus], 0);
    public void SetUnlock(int bus, int value) => Set(UnlockKeys[bus], value);

    private static readonly string[] UnlockKeys =
        { "Unlockplayer0", "Unlockplayer1", "Unlockplayer2", "Unlockplayer3", "Unlockplayer4", "Unlockplayer5" };
}
