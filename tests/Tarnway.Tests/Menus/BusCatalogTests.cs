/*
 * Checks the buses that BusCatalog builds and the door leaves that come with them. The catalog
 * tests read models and stats directly, with no running game, because building a bus needs no
 * host. The door test puts a bus and a hub object in a strict scene and drives them by game time:
 * animator flags on the hub are the input, and each leaf's Progress and local position are the
 * output.
 */
using System.Numerics;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Platform;

namespace Tarnway.Tests.Menus;

[Collection("Game")]
public sealed class BusCatalogTests
{
    [Theory]
    [InlineData(0, new[] { 1, 2, 3 })]
    [InlineData(1, new[] { 1, 2, 7, 8 })]
    [InlineData(2, new[] { 1, 2, 5 })]
    [InlineData(3, new[] { 1, 2, 3, 4 })]
    [InlineData(4, new[] { 1, 2 })]
    [InlineData(5, new[] { 1, 2, 6 })]
    public void Each_bus_has_its_doors_on_their_hubs_few_meshes_and_a_hidden_load_of_passengers(int bus, int[] hubs)
    {
        var model = BusCatalog.Build(bus);

        // Several leaves may share a hub, so hub numbers are reduced to a sorted set; the number
        // of leaves per hub is not checked.
        Assert.Equal(hubs, model.Doors.Select(d => d.Hub).Distinct().Order());
        // Counts direct children of the root only, so renderers nested deeper do not use up the
        // limit of two.
        var bodyMeshes = model.Root.Children.Count(c => c.GetComponent<MeshRenderer>() != null);
        Assert.InRange(bodyMeshes, 1, 2);
        Assert.False(model.Passengers.ActiveSelf);
        Assert.NotNull(model.Passengers.GetComponentInChildren<MeshRenderer>());
        Assert.InRange(model.Stats.MaxSpeedKmh, 70, 110);
        Assert.Equal(bus != 0, model.Stats.Locked);
        // The driver sits inside the body, behind the front.
        Assert.InRange(model.DriverSeat.Z, 0, model.Size.Z / 2);
        Assert.InRange(MathF.Abs(model.DriverSeat.X), 0, model.Size.X / 2);
    }

    [Fact]
    public void The_six_buses_differ_in_shape_and_cost_more_further_down_the_list()
    {
        var sizes = Enumerable.Range(0, BusCatalog.Count).Select(i => BusCatalog.Build(i).Size).ToList();
        Assert.Equal(6, sizes.Distinct().Count());
        var prices = Enumerable.Range(0, BusCatalog.Count).Select(i => BusCatalog.Stats(i).price).ToList();
        // Compares the list with its sorted copy, which lets neighbouring buses share a price but
        // fails on any drop.
        Assert.Equal(prices.Order(), prices);
        Assert.Equal(0, prices[0]);
    }

    [Fact]
    public void A_door_leaf_follows_its_hub_flags_over_0_6_s_and_stays_shut_without_a_hub()
    {
        using var host = new GameHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        BusModel? model = null;
        var hub = new SceneObject("Door1");
        var animator = hub.AddComponent(new Animator());
        host.Scenes.Register("Yard", ctx =>
        {
            model = BusCatalog.Build(0);
            ctx.AddRoot(model.Root);
            ctx.AddRoot(hub);
        });
        host.Scenes.LoadImmediately("Yard");
        var front = model!.Doors.Where(d => d.Hub == 1).Select(d => d.Behaviour).ToList();
        var others = model.Doors.Where(d => d.Hub != 1).Select(d => d.Behaviour).ToList();
        // Only the leaves of hub 1 get the hub object; the others keep none and serve as the
        // control group.
        foreach (var leaf in front) leaf.hub = hub;
        var closedAt = front[0].gameObject.LocalPosition;

        animator.SetBool("Door", true);
        // 0.3 s of a 0.6 s swing is about 0.5; the range of 0.4 to 0.6 leaves room for frame
        // steps.
        host.Run(0.3f);
        Assert.All(front, l => Assert.InRange(l.Progress, 0.4f, 0.6f));
        // The total is now 0.65 s, past the full swing, so Progress must stop at exactly 1.
        host.Run(0.35f);
        Assert.All(front, l => Assert.Equal(1f, l.Progress));
        Assert.NotEqual(closedAt, front[0].gameObject.LocalPosition);
        Assert.All(others, l => Assert.Equal(0f, l.Progress));

        animator.SetBool("Door", false);
        // Both flags change before the next frame, so the leaf sees no gap: either flag alone
        // keeps it open.
        animator.SetBool("Open", true);
        host.Run(0.2f);
        Assert.All(front, l => Assert.Equal(1f, l.Progress));
        animator.SetBool("Open", false);
        host.Run(0.7f);
        Assert.All(front, l => Assert.Equal(0f, l.Progress));
        Assert.Equal(closedAt, front[0].gameObject.LocalPosition);
    }
}
