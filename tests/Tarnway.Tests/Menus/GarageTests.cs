/*
 * Exercises the bus garage: browsing, buying, unlocking and leaving. Each test opens the
 * CarSelection scene through MenuWorld, acts by clicks or by direct calls on the screen, and
 * compares three things that must agree: the screen's own rows, the saved store and the visible
 * widgets. Preferences and network state are set before the scene starts when the screen has to
 * see them on opening.
 */
using Tarnway.Game.Menus;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Platform;

namespace Tarnway.Tests.Menus;

[Collection("Game")]
public sealed class GarageTests
{
    /// <summary>
    /// Clicks Next once per bus, so it works only from bus 0, where the garage starts on each load.
    /// The assertion catches any other starting point.
    /// </summary>
    private static void ShowBus(MenuWorld w, int bus)
    {
        for (var i = 0; i < bus; i++) w.Click("Next");
        Assert.Equal(bus, w.Screen<CarSelection>().currentplayer);
    }

    [Theory]
    // balance, bus, its price in the scene, bought
    [InlineData(500, 1, 500, true)]
    [InlineData(499, 1, 500, false)]
    [InlineData(-1, 2, 0, false)]
    [InlineData(0, 2, 0, true)]
    [InlineData(12000, 5, 12000, true)]
    public void Buying_needs_a_balance_of_at_least_the_price(int balance, int bus, int price, bool bought)
    {
        using var w = new MenuWorld(h => h.Prefs.SetInt("TotalEarning", balance), "CarSelection");
        var garage = w.Screen<CarSelection>();
        ShowBus(w, bus);
        // Overrides the price on the garage's own row after the bus is shown. This gives exact
        // edges: a balance of 0 buys at price 0, while -1 does not.
        garage.playerattributes[bus].price = price;
        Assert.True(garage.buy.ActiveSelf);

        w.Click("UnLockPlayer");
        w.Step();

        Assert.Equal(bought ? balance - price : balance, w.Store.TotalEarning);
        Assert.Equal(bought ? 1 : 0, w.Store.GetUnlock(bus));
        Assert.Equal(!bought, garage.playerattributes[bus].Locked);
        Assert.Equal(bought, garage.play.ActiveSelf);
        Assert.Equal(!bought, garage.buy.ActiveSelf);
        Assert.Equal(w.Store.TotalEarning.ToString(), garage.totalEarninig.text);

        // A bought bus is still open on the next visit.
        w.Load("CarSelection");
        // The load built a new screen, so the row is read through a fresh lookup and not through
        // the garage variable, which belongs to the previous visit.
        ShowBus(w, bus);
        Assert.Equal(!bought, w.Screen<CarSelection>().playerattributes[bus].Locked);
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(3, true, true)]
    [InlineData(3, false, false)]
    [InlineData(4, true, true)]
    [InlineData(5, true, false)]
    [InlineData(0, true, false)]
    public void The_advert_unlock_opens_buses_1_to_4_when_online_and_starts_no_advert(int bus, bool online, bool unlocked)
    {
        using var w = new MenuWorld(h => ((FixedNetworkStatus)h.Services.Network).IsReachable = online, "CarSelection");
        var garage = w.Screen<CarSelection>();
        ShowBus(w, bus);
        // Locks the bus by hand, because bus 0 starts open and would otherwise tell nothing about
        // the unlock being refused.
        garage.playerattributes[bus].Locked = true;
        var balance = w.Store.TotalEarning;
        // Taken before the call so that requests made earlier, if any, do not affect the
        // comparison.
        var rewarded = w.RewardedRequests.Count;

        garage.UNLOCKWITHAD();
        w.Step();

        Assert.Equal(!unlocked, garage.playerattributes[bus].Locked);
        Assert.Equal(unlocked ? 1 : 0, w.Store.GetUnlock(bus));
        Assert.Equal(balance, w.Store.TotalEarning);
        Assert.Equal(rewarded, w.RewardedRequests.Count);
        Assert.Equal("CarSelection", w.Scene);
    }

    [Fact]
    public void Unlock_keys_open_their_buses_on_the_next_frame_and_nothing_locks_them_again()
    {
        using var w = new MenuWorld(scene: "CarSelection");
        var garage = w.Screen<CarSelection>();
        Assert.All(Enumerable.Range(1, 5), k => Assert.True(garage.playerattributes[k].Locked));

        w.Prefs.SetInt("Unlockplayer2", 1);
        w.Prefs.SetInt("Unlockplayer5", 1);
        w.Step();
        // Index 0 is open from the start; 2 and 5 follow their keys, and 1, 3 and 4 stay locked.
        Assert.Equal([false, true, false, true, true, false], garage.playerattributes.Select(p => p.Locked));

        // Clearing the key does not undo the unlock: within a visit a row only goes from locked to
        // open.
        w.Prefs.SetInt("Unlockplayer2", 0);
        w.Step();
        Assert.False(garage.playerattributes[2].Locked);
    }

    [Fact]
    public void The_garage_resets_the_bus_number_and_browses_in_step_without_wrapping()
    {
        // A stored choice of 4 shows that opening the garage overwrites it with 0.
        using var w = new MenuWorld(h => h.Prefs.SetInt("SelectedBus", 4), "CarSelection");
        var garage = w.Screen<CarSelection>();
        w.Step();
        Assert.Equal(0, w.Store.SelectedBus);
        Assert.Equal("500", garage.totalEarninig.text);
        Assert.True(garage.play.ActiveSelf);
        Assert.False(garage.previousB.ActiveSelf);
        Assert.True(garage.nextB.ActiveSelf);
        // Called directly because the button is hidden and Click throws when it finds no visible
        // button. The call must stay at 0.
        garage.Previous();
        Assert.Equal((0, 0), (garage.currentplayer, w.Store.SelectedBus));

        ShowBus(w, 3);
        var stats = BusCatalog.Stats(3);
        Assert.Equal(3, w.Store.SelectedBus);
        // Stats go to the bars unscaled, so a change of scale in the catalog would show directly
        // in the fill amounts.
        Assert.Equal((stats.speed, stats.handling, stats.Acceleration, stats.Drift),
            (garage.speed.fillAmount, garage.handle.fillAmount, garage.Acceleration.fillAmount, garage.Drift.fillAmount));
        Assert.Equal(stats.price.ToString(), garage.price.text);
        Assert.Equal([false, false, false, true, false, false], garage.playerattributes.Select(p => p.player.ActiveSelf));

        w.Click("Next");
        w.Click("Next");
        Assert.False(garage.nextB.ActiveSelf);
        // Already on the last bus, 5, so the number must not move on or wrap to 0.
        garage.Next();
        Assert.Equal(5, garage.currentplayer);

        w.Click("Previous");
        Assert.Equal(4, w.Store.SelectedBus);
        // Bus 4 is reached twice, by Next from 3 and by Previous from 5, but only one info line is
        // expected.
        Assert.Equal(1, w.Host.Log.Count(LogLevel.Info, "4"));
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Back")]
    public void Leaving_the_garage_puts_the_buses_away_under_the_loading_panel(string button)
    {
        using var w = new MenuWorld(scene: "CarSelection");
        var garage = w.Screen<CarSelection>();
        w.Step();

        w.Click(button);

        Assert.False(garage.players.ActiveInHierarchy);
        Assert.True(garage.loading.ActiveInHierarchy);
    }
}
