/*
 * Covers what the bus can drive into during a run: coins, gift boxes and marker chains, plus the
 * tags that must set nothing off. Each test adds its own volumes through the fixture's content
 * callback and keeps references to them in captured locals. Enter sets the bus down in a volume
 * and steps a frame, and Park moves it away so that a second entry counts. Effects are plain
 * objects counted by name among the world's roots, and sounds are read from the recording audio.
 */
using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Tests.CoinRun;

[Collection("Game")]
public sealed class PickupTests
{
    /// <summary>
    /// Coins stand 30 m apart along X, so a bus set down in one does not reach the next.
    /// </summary>
    private static SceneObject Coin(SceneContext ctx, int i)
    {
        var coin = CoinRunFixture.Volume(ctx, "Coin" + i, new Vector3(-100f - i * 30f, 0, 40f), new coincount { particle = CoinRunFixture.Effect("Sparkle") });
        coin.AddComponent(new SoundSource("coin"));
        return coin;
    }

    /// <summary>
    /// The numbers are the scene's starting count, the coins driven into and the count expected:
    /// starting at 4, one pickup gives 5.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3)]
    [InlineData(4, 1, 5)]
    public void Coins_count_in_the_run_only_each_chiming_sparkling_and_gone(int before, int pickups, int after)
    {
        var coins = new List<SceneObject>();
        using var f = CoinRunFixture.Start((_, ctx) => { for (var i = 0; i < 3; i++) coins.Add(Coin(ctx, i)); }, collected: before);
        f.Prefs.SetInt("TotalEarning", 640);
        f.Step();
        for (var i = 0; i < pickups; i++)
        {
            // The position is read before the entry, because the pickup destroys the coin.
            var at = coins[i].Position;
            f.Enter(coins[i]);
            Assert.True(coins[i].IsDestroyed);
            Assert.Equal(("coin", at), f.Audio.Played[^1]);
            Assert.Contains(f.Host.World.Roots, r => r.Name == "Sparkle" && r.Position == at && r.Rotation == Quaternion.Identity);
        }
        Assert.Equal(after, f.Game.CoinCollected);
        Assert.Equal(after.ToString(), f.Game.Cointtext.text);
        Assert.Equal(pickups, f.Copies("Sparkle"));
        Assert.Equal(pickups, f.Audio.Played.Count);
        // The saved balance stays at the 640 set above, and the task counter stays at 0.
        Assert.Equal(640, f.Prefs.GetInt("TotalEarning", 500));
        Assert.Equal(0, f.Prefs.GetInt("TotalCoins", 0));

        // The count goes with the scene: a new run starts from the scene's value again.
        f.Game.Restart();
        f.Step();
        Assert.Equal(before, f.Game.CoinCollected);
    }

    [Fact]
    public void A_gift_box_entered_twice_opens_twice_and_goes_two_seconds_after_the_first_time()
    {
        SceneObject trigger = null!, box = null!;
        MapIcon icon = null!;
        using var f = CoinRunFixture.Start((_, ctx) =>
        {
            box = ctx.AddRoot(new SceneObject("Box") { LocalPosition = new Vector3(200, 0, -40) });
            box.AddComponent(new Animator { Enabled = false });
            var gift = new GiftBoxTrigger { GiftBox = box, partical = CoinRunFixture.Effect("GiftBurst"), box = box.GetRequired<Animator>() };
            trigger = CoinRunFixture.Volume(ctx, "GiftTrigger", new Vector3(200, 0, -40), gift);
            icon = trigger.AddComponent(new MapIcon { kind = MapIconKind.GiftBox });
        });
        f.Step();
        Assert.True(f.Map.IsShown(icon));

        f.Enter(trigger);
        Assert.True(box.GetRequired<Animator>().Enabled);
        Assert.Equal(1, f.Copies("GiftBurst"));
        f.Park();
        f.Enter(trigger);
        Assert.Equal(2, f.Copies("GiftBurst"));

        // Enter, Park and Enter have already used three frames, 0.05 s at 60 frames a second. This
        // run therefore ends about 1.98 s after the first entry and the next one at about 2.02 s.
        // A wait restarted by the second entry, two frames later, would end at about 2.03 s, so
        // the narrow window tells the two apart.
        f.Run(2f - 3f / 60f - 0.02f);
        Assert.False(trigger.IsDestroyed);
        f.Run(0.04f);
        Assert.True(trigger.IsDestroyed);
        Assert.False(box.IsDestroyed);
        // The map drops the icon of a destroyed trigger in a following frame, hence the extra
        // step.
        f.Step();
        Assert.Null(f.Map.IconOf(icon));
    }

    [Fact]
    public void A_marker_chain_is_walked_one_marker_at_a_time_to_what_it_leads_to()
    {
        var markers = new SceneObject[3];
        SceneObject prize = null!;
        using var f = CoinRunFixture.Start((_, ctx) =>
        {
            prize = ctx.AddRoot(new SceneObject("Prize", active: false));
            var next = prize;
            // The chain is built from its end, since each marker needs the object it leads to.
            // Marker 2 gets the prize, marker 1 gets marker 2, and marker 0 alone starts active.
            for (var i = markers.Length - 1; i >= 0; i--)
            {
                markers[i] = CoinRunFixture.Volume(ctx, "Marker" + i, new Vector3(i * 40f, 0, -150f), new NEWPARTICLE { NEXTPC = next }, active: i == 0);
                next = markers[i];
            }
        });
        f.Step();
        // One digit for each marker, then a sign for the prize: "010-" means that the middle
        // marker is shown and the prize still hidden.
        string Shown() => string.Concat(markers.Select(m => m.ActiveSelf ? '1' : '0')) + (prize.ActiveSelf ? "+" : "-");
        Assert.Equal("100-", Shown());

        // Driving over where a hidden marker stands does nothing.
        f.Enter(markers[2]);
        Assert.Equal("100-", Shown());
        f.Enter(markers[0]);
        Assert.Equal("010-", Shown());
        f.Enter(markers[1]);
        Assert.Equal("001-", Shown());
        f.Enter(markers[2]);
        Assert.Equal("000+", Shown());
    }

    /// <summary>
    /// "player" and "Player " differ from the bus's tag by case or by a trailing space, so the tag
    /// has to match exactly.
    /// </summary>
    public static TheoryData<string> OtherTags() => new() { "Traffic", "player", "Untagged", "Player " };

    [Theory]
    [MemberData(nameof(OtherTags))]
    public void Nothing_but_the_players_bus_sets_off_any_of_them(string tag)
    {
        SceneObject coin = null!, gift = null!, marker = null!, next = null!, box = null!;
        TaskSet tasks = null!;
        using var f = CoinRunFixture.Start((_, ctx) =>
        {
            coin = Coin(ctx, 0);
            box = ctx.AddRoot(new SceneObject("Box"));
            box.AddComponent(new Animator { Enabled = false });
            gift = CoinRunFixture.Volume(ctx, "Gift", new Vector3(300, 0, -40), new GiftBoxTrigger { GiftBox = box, partical = CoinRunFixture.Effect("GiftBurst"), box = box.GetRequired<Animator>() });
            next = ctx.AddRoot(new SceneObject("Next", active: false));
            marker = CoinRunFixture.Volume(ctx, "Marker", new Vector3(300, 0, -200), new NEWPARTICLE { NEXTPC = next });
            tasks = TaskSet.Build(ctx);
        });
        f.Step();
        foreach (var volume in new[] { coin, gift, marker, tasks.Starts[4] }) f.DropCar(volume, tag);
        // Finishes are built inactive. This one is switched on by hand so that the car meets a
        // live volume.
        tasks.Finishes[6].SetActive(true);
        f.DropCar(tasks.Finishes[6], tag);
        // Three seconds outlast the gift's two-second removal and the task's one-second start, so
        // a delayed effect would show up in the checks below.
        f.Run(3f);

        Assert.Equal(0, f.Game.CoinCollected);
        Assert.False(coin.IsDestroyed);
        Assert.Empty(f.Audio.Played);
        Assert.False(box.GetRequired<Animator>().Enabled);
        Assert.False(gift.IsDestroyed);
        Assert.True(marker.ActiveSelf);
        Assert.False(next.ActiveSelf);
        Assert.Equal("11111111", tasks.CubesShown());
        Assert.True(tasks.Starts[4].ActiveSelf);
        Assert.False(tasks.Finishes[4].ActiveSelf);
        Assert.True(tasks.Finishes[6].ActiveSelf);
        Assert.False(tasks.Panel.ActiveSelf);
        Assert.Equal(0, f.Prefs.GetInt("TotalCoins", 0));
    }
}
