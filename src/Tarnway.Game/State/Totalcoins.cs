/*
 * Keeps the count in the progress store and rereads it for each change or query; onCreate
 * publishes the instance, then onBegin first fills the label.
 */
using Tarnway.Platform;

namespace Tarnway.Game.State;

/// <summary>Shows the separate task-coin counter "TotalCoins"; it is never part of the spendable balance.</summary>
public sealed class Totalcoins : Behaviour
{
    public static Totalcoins Instance
    {
        get => HostLocal<Totalcoins>.Value!;
        set => HostLocal<Totalcoins>.Value = value;
    }

    public static bool HasInstance => HostLocal<Totalcoins>.Value != null;

    public TextLabel coinsTxt = null!;
    /// <summary>
    /// Copy of the stored count as of the last UpdateCoins; setting it directly saves nothing.
    /// </summary>
    public int totalCoins;

    private const string Key = "TotalCoins";
    private static PrefStore Store => GameHost.Current.Prefs;

    public override void onCreate() => Instance = this;

    public override void onBegin() => UpdateCoins();

    public void UpdateCoins()
    {
        totalCoins = Store.GetInt(Key, 0);
        coinsTxt.SetNumber(totalCoins);
    }

    public void AddCoins(int coins)
    {
        var stored = Store.GetInt(Key, 0);
        // Wraps at the 32-bit ends, unlike the clamping Coins.Add: int.MaxValue plus 1 is stored
        // as int.MinValue.
        Store.SetInt(Key, unchecked(stored + coins));
        UpdateCoins();
    }

    public int getCoinCount() => Store.GetInt(Key, 0);

    public void ClearCoins() => UpdateCoins();
}
