/*
 * Checks that GameManagar and Totalcoins keep progress in the host's preferences: defaults on a
 * first run, one key to each property, values that survive a restart, and a task counter separate
 * from the balance. Most tests use Start, which builds a bare host with only those two components;
 * the restart test runs the whole game twice on one temporary directory.
 */
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Tests.State;

[Collection("Game")]
public sealed class ProgressStoreTests
{
    /// <summary>
    /// Each entry is both a property name on GameManagar and its preference key, so it must match
    /// the two exactly. The tests read the properties by reflection and cast to int.
    /// </summary>
    private static readonly string[] Keys =
    {
        "SOUND", "Controle", "TotalEarning", "selectedlevel", "unlocklevel", "Freeselectedlevel", "Freeunlocklevel",
        "SelectedBus", "Unlockplayer0", "Unlockplayer1", "Unlockplayer2", "Unlockplayer3", "Unlockplayer4", "Unlockplayer5",
    };

    /// <summary>
    /// The label is made first because Totalcoins is handed it on creation. The step comes before
    /// the static instances are read, so the components have had a frame to set them. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static (GameHost Host, GameManagar Store, Totalcoins Coins) Start()
    {
        var host = new GameHost(new HostOptions { EchoLogToStderr = false, RandomSeed = 1 });
        var obj = new SceneObject("Store");
        obj.AddComponent(new GameManagar());
        var label = obj.AddChild("Coins").AddComponent(new TextLabel());
        obj.AddComponent(new Totalcoins { coinsTxt = label });
        host.World.AddRoot(obj);
        host.Step();
        return (host, GameManagar.instance, Totalcoins.Instance);
    }

    [Fact]
    public void A_first_run_reads_the_defaults_and_reading_writes_nothing()
    {
        var (host, store, coins) = Start();
        // Declares a real local named _, which disposes the host when the test ends.
        using var _ = host;
        var read = Keys.ToDictionary(k => k, k => (int)typeof(GameManagar).GetProperty(k)!.GetValue(store)!);
        foreach (var (key, value) in read)
        {
            var expected = key switch { "TotalEarning" => 500, "unlocklevel" or "Freeunlocklevel" => 1, _ => 0 };
            Assert.Equal(expected, value);
        }
        Assert.Equal(0, coins.getCoinCount());
        // Runs after all the reads, so a getter that saved its own default would be caught.
        Assert.All(Keys.Append("TotalCoins"), k => Assert.False(host.Prefs.HasKey(k), k));
    }

    [Fact]
    public void Every_property_reads_and_writes_its_own_key_and_no_other()
    {
        var (host, store, _) = Start();
        using var owner = host;
        // Everything is written before anything is read back. If two properties shared a key, the
        // later value would replace the earlier and the first check would fail; -1 would mean
        // nothing was stored.
        for (var i = 0; i < Keys.Length; i++) typeof(GameManagar).GetProperty(Keys[i])!.SetValue(store, 100 + i);
        for (var i = 0; i < Keys.Length; i++) Assert.Equal(100 + i, host.Prefs.GetInt(Keys[i], -1));

        // Now the other way, with new numbers, so a property that kept a copy of the earlier value
        // would fail.
        for (var i = 0; i < Keys.Length; i++) host.Prefs.SetInt(Keys[i], 200 + i);
        for (var i = 0; i < Keys.Length; i++) Assert.Equal(200 + i, (int)typeof(GameManagar).GetProperty(Keys[i])!.GetValue(store)!);
    }

    [Fact]
    public void Progress_outlives_the_game_closing_and_starting_again()
    {
        var dir = Directory.CreateTempSubdirectory("tarnway-progress-").FullName;
        try
        {
            // The block ends the first game before the second opens the same directory.
            using (var first = Tarnway.Game.TarnwayGame.CreateHost(new HostOptions { DataDirectory = dir, EchoLogToStderr = false }))
            {
                Tarnway.Game.TarnwayGame.Start(first, "MainMenu");
                GameManagar.instance.TotalEarning = 1700;
                GameManagar.instance.unlocklevel = 4;
            }

            // Declared inside the try, so this host is disposed before the finally block deletes
            // its directory.
            using var second = Tarnway.Game.TarnwayGame.CreateHost(new HostOptions { DataDirectory = dir, EchoLogToStderr = false });
            Tarnway.Game.TarnwayGame.Start(second, "MainMenu");
            Assert.Equal((1700, 4), (GameManagar.instance.TotalEarning, GameManagar.instance.unlocklevel));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Values_are_stored_as_given_and_the_task_counter_stays_apart_from_the_balance()
    {
        var (host, store, coins) = Start();
        using var _ = host;
        store.TotalEarning = -50;
        Assert.Equal(-50, store.TotalEarning);

        // The counter starts from 0, so it holds 200 in the store and on the label, while the
        // balance keeps its -50.
        coins.AddCoins(200);
        Assert.Equal(200, host.Prefs.GetInt("TotalCoins", 0));
        Assert.Equal("200", coins.coinsTxt.text);
        Assert.Equal(-50, store.TotalEarning);

        // Clearing only refreshes the label from the store.
        host.Prefs.SetInt("TotalCoins", 350);
        coins.ClearCoins();
        Assert.Equal(350, host.Prefs.GetInt("TotalCoins", 0));
        Assert.Equal("350", coins.coinsTxt.text);
        Assert.Equal(350, coins.totalCoins);
    }
}
