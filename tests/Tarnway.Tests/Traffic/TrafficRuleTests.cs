/*
 * Drives the bus into the road-rule volumes (fines, light changes, the speed camera, text signs,
 * obstacles and the balance panel) and checks what each one changes. A test builds a RuleBench,
 * wires a behaviour to plain flags that stand for its panels and lamps, and hangs it on a volume.
 * Enter and Leave then move the bus and step a frame, while Run lets the hide and change delays
 * pass. Results are read from the store, the coin label, the log and the flags' ActiveSelf.
 */
using Tarnway.Game.Free;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Tests.Traffic;

/// <summary>
/// The store and both controllers are reached through static instances, so these tests must not
/// overlap; xUnit runs the tests of one collection one after another.
/// </summary>
[Collection("Game")]
public sealed class TrafficRuleTests
{
    /// <summary>
    /// The panel starts hidden and the point shown, so a fine is seen as both flipping. With armed
    /// false the volume itself is inactive, which is how a green light leaves it.
    /// </summary>
    private static (SceneObject Volume, SceneObject Panel, SceneObject Point) Fine(RuleBench b, bool armed = true)
    {
        var panel = b.Flag("Challanpnl");
        var point = b.Flag("StopLine", on: true);
        var volume = b.Volume(new ChallanTrigger1 { Challanpnl = panel, point = point }, on: armed);
        return (volume, panel, point);
    }

    [Fact]
    public void A_fine_on_30_coins_stores_and_shows_minus_20()
    {
        using var b = new RuleBench(coins: 30);
        var (volume, panel, point) = Fine(b);
        b.Enter(volume);
        // A fine is 50 coins and the balance may go below zero: 30 - 50 = -20, in the store, the
        // saved value and the label alike.
        Assert.Equal(-20, b.Store.TotalEarning);
        Assert.Equal(-20, b.Host.Prefs.GetInt("TotalEarning", 0));
        Assert.Equal("-20", b.CoinText);
        Assert.True(panel.ActiveSelf);
        Assert.False(point.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_fine_volume_writes_its_own_controller_s_coin_label(bool free)
    {
        using var b = new RuleBench(coins: 120);
        var freeLabel = b.Flag("FreeCoins").AddComponent(new TextLabel { text = "?" });
        // The free-mode controller is put in place in both cases, so an untouched "?" shows that
        // ChallanTrigger1 left its label alone.
        FreeMode.instance = new FreeMode { Cointxt = freeLabel };
        FineVolume fine = free ? new ChallanTrigger() : new ChallanTrigger1();
        fine.Challanpnl = b.Flag("Challanpnl");
        fine.point = b.Flag("StopLine", on: true);
        b.Enter(b.Volume(fine));
        Assert.Equal(70, b.Store.TotalEarning);
        Assert.Equal(free ? "70" : "?", freeLabel.text);
        // The store is charged either way, 120 - 50 = 70. Only the label differs: the career one
        // still reads 120 after a free-mode fine.
        Assert.Equal(free ? "120" : "70", b.CoinText);
    }

    [Fact]
    public void Two_entries_charge_100_and_the_panel_hides_3_s_after_the_first()
    {
        using var b = new RuleBench(coins: 500);
        var (volume, panel, _) = Fine(b);
        b.Enter(volume);
        // The bus has to leave first, as the charge is made on entry and staying inside would not
        // give a second one.
        b.Leave();
        b.Run(1f);
        b.Enter(volume);
        Assert.Equal(400, b.Store.TotalEarning);
        // About 2.8 s after the first entry the panel is still up, and 0.3 s later it is gone. Had
        // the second entry restarted the delay, it would have stayed until about 4 s.
        b.Run(1.8f);
        Assert.True(panel.ActiveSelf);
        b.Run(0.3f);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_bus_crossing_while_green_is_not_fined()
    {
        using var b = new RuleBench(coins: 500);
        var (volume, panel, point) = Fine(b, armed: false);
        b.Enter(volume);
        Assert.Equal(500, b.Store.TotalEarning);
        Assert.False(panel.ActiveSelf);
        Assert.True(point.ActiveSelf);
    }

    [Theory]
    [InlineData(60f, true)]
    [InlineData(59.9f, false)]
    [InlineData(95f, true)]
    public void The_speed_camera_flashes_at_60_kmh_or_more_and_charges_nothing(float kmh, bool flashes)
    {
        using var b = new RuleBench(coins: 500, bus: 3);
        var image = b.Flag("challanimg");
        var camera = b.Volume(new SpeedCheckTrigger { challanimg = image });
        // The speed is set before the bus enters, and SetSpeed disables the vehicle's controller,
        // so the value still stands when the camera reads it.
        b.SetSpeed(kmh);
        b.Enter(camera);
        Assert.Equal(flashes, image.ActiveSelf);
        Assert.Equal(500, b.Store.TotalEarning);
        // The stored bus number is logged as an error once, whether the camera flashes or not.
        Assert.Equal(1, b.Host.Log.Count(LogLevel.Error, "3"));
        b.Run(3.05f);
        Assert.False(image.ActiveSelf);
    }

    [Fact]
    public void A_bus_number_past_the_garage_is_only_logged()
    {
        using var b = new RuleBench(coins: 500);
        var image = b.Flag("challanimg");
        var camera = b.Volume(new SpeedCheckTrigger { challanimg = image });
        b.SetSpeed(80f);
        // Changed only after the bench has started with bus 0, so the same bus drives in. At 80
        // km/h it would flash with a valid number, so the dark image comes from the 6.
        b.Store.SelectedBus = 6;
        var errors = b.Host.Log.Lines.Count(l => l.Level == LogLevel.Error);
        b.Enter(camera);
        Assert.Equal(errors + 1, b.Host.Log.Lines.Count(l => l.Level == LogLevel.Error));
        Assert.Equal(1, b.Host.Log.Count(LogLevel.Error, "6"));
        Assert.False(image.ActiveSelf);
        Assert.Equal(500, b.Store.TotalEarning);
    }

    [Fact]
    public void A_second_approach_keeps_the_first_change_and_its_own_finds_green()
    {
        using var b = new RuleBench();
        var (fine, _, _) = Fine(b, armed: false);
        var red = b.Flag("Redlights");
        var green = b.Flag("Greenlights", on: true);
        var approach = b.Volume(new TrafficlightsTrigger { Redlights = red, Greenlights = green, ChallanTrigger = fine });
        b.Enter(approach);
        Assert.True(red.ActiveSelf && fine.ActiveSelf && !green.ActiveSelf);
        b.Leave();
        b.Run(4.9f);
        // The first entry, at 0 s, sets green for about 8 s. This one comes at about 4.9 s, and
        // red is still on at 7.8 s but gone by 8.1 s, so it did not push the change back.
        b.Enter(approach);
        b.Leave();
        b.Run(2.9f);
        Assert.True(red.ActiveSelf);
        b.Run(0.3f);
        Assert.True(green.ActiveSelf && !red.ActiveSelf && !fine.ActiveSelf);
        // Runs past 12.9 s, when the second entry's own change falls due; it finds green already
        // on and must leave everything as it is.
        b.Run(5f);
        Assert.True(green.ActiveSelf && !red.ActiveSelf && !fine.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_obstacle_or_a_rule_sign_shows_its_text_for_3_s(bool obstacle)
    {
        using var b = new RuleBench();
        var text = b.Flag("Txt");
        // The stone is solid and set off by contact, while the sign is a pass-through volume set
        // off by entry. Both must behave alike from here on.
        var volume = obstacle ? b.Volume(new Stone { Txt = text }, solid: true) : b.Volume(new Trafficrulestext { Txt = text });
        b.Enter(volume);
        Assert.True(text.ActiveSelf);
        // Leaving at once shows that the text goes by its 3 s delay, not by the bus being inside.
        b.Leave();
        b.Run(2.9f);
        Assert.True(text.ActiveSelf);
        b.Run(0.2f);
        Assert.False(text.ActiveSelf);
    }

    [Fact]
    public void The_balance_panel_shows_the_balance_for_2_s()
    {
        using var b = new RuleBench(coins: 730);
        var label = b.Flag("Balance").AddComponent(new TextLabel());
        var volume = b.Volume(new Showpnlspeed { txt = label });
        // The text follows the balance before any entry, while the label is still hidden; entering
        // only shows it.
        b.Career.Step();
        Assert.Equal("730", label.text);
        b.Enter(volume);
        Assert.True(label.GameObject.ActiveSelf);
        b.Store.TotalEarning = 650;
        b.Career.Step();
        Assert.Equal("650", label.text);
        b.Leave();
        b.Run(2.05f);
        Assert.False(label.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("fine")]
    [InlineData("light")]
    [InlineData("camera")]
    [InlineData("sign")]
    [InlineData("stone")]
    [InlineData("balance")]
    public void Anything_not_tagged_Player_changes_nothing(string kind)
    {
        using var b = new RuleBench(coins: 500);
        // One hidden flag and one shown flag play every role in turn, so the same asserts at the
        // end serve all six kinds.
        var shown = b.Flag("Shown");
        var lit = b.Flag("Lit", on: true);
        var label = shown.AddComponent(new TextLabel());
        var volume = kind switch
        {
            "fine" => b.Volume(new ChallanTrigger1 { Challanpnl = shown, point = lit }),
            "light" => b.Volume(new TrafficlightsTrigger { Redlights = shown, Greenlights = lit, ChallanTrigger = b.Flag("Fine") }),
            "camera" => b.Volume(new SpeedCheckTrigger { challanimg = shown }),
            "sign" => b.Volume(new Trafficrulestext { Txt = shown }),
            "stone" => b.Volume(new Stone { Txt = shown }, solid: true),
            _ => b.Volume(new Showpnlspeed { txt = label }),
        };
        // Counts log lines of every level, not just errors, so a volume that logs anything at all
        // for this car fails.
        var errors = b.Host.Log.Lines.Count;
        // The car's tag is "player", which differs from the bus's "Player" only in its capital, so
        // the volumes must compare tags case by case.
        b.Traffic(volume);
        b.Run(0.5f);
        Assert.False(shown.ActiveSelf);
        Assert.True(lit.ActiveSelf);
        Assert.Equal(500, b.Store.TotalEarning);
        Assert.Equal(errors, b.Host.Log.Lines.Count);
    }
}
