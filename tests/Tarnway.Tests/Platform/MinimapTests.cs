/*
 * Checks the minimap through a running game host: where world points land on the screen, when
 * icons show and vanish, how the route is trimmed, and how lines and icons are cut to the frame.
 * The scene tests build a MapScene, which loads a bus and a map, makes the bus the target and runs
 * one step. They then change objects and read the map, stepping the host first wherever the bus
 * has moved. The clipping and border tests need no host and build a MapView directly.
 */
using System.Numerics;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Tests.Platform;

/// <summary>
/// Test classes in one xunit collection do not run at the same time. These tests need that, because
/// the map is reached through the static Minimap.Instance, which two hosts running side by side
/// would share.
/// </summary>
[Collection("Game")]
public sealed class MinimapTests
{
    /// <summary>
    /// The centre is (1100, 120). At the scene's 200 m across 200 px, one metre is one pixel, so
    /// the expected offsets below read as metres too.
    /// </summary>
    private static readonly ScreenRect Frame = new(1000, 20, 200, 200);

    /// <summary>A map and a bus to follow, plus whatever icon items a test adds.</summary>
    private sealed class MapScene : IDisposable
    {
        public readonly GameHost Host = new(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        /// <summary>
        /// Null until the scene callback has run; the constructor loads the scene before anything
        /// reads it.
        /// </summary>
        public SceneObject Bus = null!;

        public MapScene(Action<SceneContext>? content = null, bool iconsFirst = false)
        {
            Host.Scenes.Register("Map", ctx =>
            {
                // Content goes in either before or after the map, so a test can choose which of
                // the two comes on first.
                if (iconsFirst) content?.Invoke(ctx);
                Bus = ctx.AddRoot(new SceneObject("Bus"));
                var map = ctx.AddRoot(new SceneObject("Minimap"));
                map.AddComponent(new Minimap { frame = new MinimapFrame { MetresAcross = 200f } });
                if (!iconsFirst) content?.Invoke(ctx);
            });
            Host.Scenes.LoadImmediately("Map");
            // The target can be set only after loading, since the callback creates the bus. The
            // step then gives the map a frame with its target in place.
            Map.Target = Bus;
            Host.Step();
        }

        public Minimap Map => Minimap.Instance;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Adds a root object carrying one icon item. As a root has no parent, its local position is
    /// also its world position. With active false the item starts switched off, and the test
    /// decides when it comes on.
    /// </summary>
    private static MapIcon Item(SceneContext ctx, string name, Vector3 at, MapIconKind kind, bool active = true, bool removable = false, IconKind? picture = null)
    {
        var o = ctx.AddRoot(new SceneObject(name, active) { LocalPosition = at });
        return o.AddComponent(new MapIcon { kind = kind, removable = removable, removalPicture = picture });
    }

    /// <summary>
    /// Allows a hundredth of a pixel, as rotation and scaling leave small float errors that an
    /// exact comparison would trip over.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void The_map_follows_its_target_heading_up_unless_north_is_up()
    {
        var station = Vector3.Zero;
        using var s = new MapScene();
        var centre = new Vector2(1100, 120);

        // A bus 50 m south of the station, heading north: the station is 50 px straight up the map.
        s.Bus.Position = new Vector3(0, 0, -50);
        s.Host.Step();
        Near(centre, s.Map.View(Frame).ToScreen(s.Bus.Position));
        Near(centre + new Vector2(0, -50), s.Map.View(Frame).ToScreen(station));

        // The bus drives on and turns east (world -x): heading-up keeps its nose up, so the station is now left.
        s.Bus.Position = new Vector3(0, 0, 0 - 20);
        // A turn of -90 degrees about Y carries +Z onto -X, which is east on this map. The
        // station, 20 m north, is then on the bus's left.
        s.Bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2);
        s.Host.Step();
        var view = s.Map.View(Frame);
        Near(centre, view.ToScreen(s.Bus.Position));
        Near(centre + new Vector2(-20, 0), view.ToScreen(station));
        Near(centre + new Vector2(0, -30), view.ToScreen(s.Bus.Position + s.Bus.Forward * 30));
        Assert.Equal(0f, view.ScreenAngle(s.Bus.Yaw), 3);

        // North-up (key M): north is up, east is right, and the bus's arrow turns instead.
        s.Host.Input.Tap(Key.M);
        s.Host.Step();
        Assert.True(MinimapSettings.Current.NorthUp);
        view = s.Map.View(Frame);
        Near(centre + new Vector2(0, -20), view.ToScreen(station));
        Near(centre + new Vector2(30, 0), view.ToScreen(s.Bus.Position + new Vector3(-30, 0, 0)));
        Assert.Equal(90f, view.ScreenAngle(s.Bus.Yaw), 3);
        // A world point on the map is a pair of X and Z, so (-10, 0, 35) comes back as (-10, 35)
        // with the height dropped.
        Near(new Vector2(-10, 35), view.ToWorld(view.ToScreen(new Vector3(-10, 0, 35))));

        // The second tap shows that M toggles the setting, and it leaves north-up off again at the
        // end of the test.
        s.Host.Input.Tap(Key.M);
        s.Host.Step();
        Assert.False(MinimapSettings.Current.NorthUp);
    }

    [Fact]
    public void A_heading_up_map_turns_back_to_the_world_point_under_any_pixel()
    {
        // 2.3 radians is not a multiple of a quarter turn, so a swapped axis or a wrong sign in
        // either conversion would move the points. The first two pixels lie more than 100 px from
        // the centre, outside a round map, yet must convert back as well.
        using var s = new MapScene();
        s.Bus.Position = new Vector3(33, 0, -71);
        s.Bus.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2.3f);
        s.Host.Step();
        var view = s.Map.View(Frame);
        foreach (var p in new[] { new Vector2(1000, 20), new Vector2(1190, 200), new Vector2(1100, 120) })
            Near(p, view.ToScreen(view.ToWorld(p)));
    }

    /// <summary>
    /// Walks icons through three switches: the item's own object, the object named in showWith, and
    /// the icon itself. Hiding by any of them shows up without another step.
    /// </summary>
    [Fact]
    public void Icons_come_and_go_with_their_objects_and_markers_and_are_found_by_name_while_on()
    {
        MapIcon pump = null!, target = null!, start = null!;
        SceneObject cube = null!;
        using var s = new MapScene(ctx =>
        {
            pump = Item(ctx, "Pump", new Vector3(10, 0, 0), MapIconKind.FuelStation);
            target = Item(ctx, "Stop", new Vector3(0, 0, 40), MapIconKind.RouteTarget, active: false);
            start = Item(ctx, "Task", new Vector3(-30, 0, 0), MapIconKind.TaskStart);
            cube = start.GameObject.AddChild("Cube");
            // Ties the icon to the cube: it shows while the cube is on, although the item's own
            // object stays active throughout.
            start.showWith = cube;
            target.iconName = "StopIcon";
        });
        Assert.True(s.Map.IsShown(pump));
        // With no iconName set, the name is made from the object's name, here "Pump" plus " icon".
        Assert.Equal("Pump icon", pump.IconName);
        Assert.NotNull(s.Map.FindIcon("Pump icon"));
        // A target never switched on has no icon yet.
        Assert.Null(s.Map.IconOf(target));
        Assert.Null(s.Map.FindIcon("StopIcon"));

        target.GameObject.SetActive(true);
        s.Host.Step();
        Assert.True(s.Map.IsShown(target));
        Assert.True(s.Map.TryFindShown(MapIconKind.RouteTarget, out var found) && found == target);
        target.GameObject.SetActive(false);
        Assert.False(s.Map.IsShown(target));
        Assert.False(s.Map.TryFindShown(MapIconKind.RouteTarget, out _));

        cube.SetActive(false);
        Assert.False(s.Map.IsShown(start));
        cube.SetActive(true);
        Assert.True(s.Map.IsShown(start));

        // Switching off the icon object hides it from FindIcon, but IconOf still returns it: the
        // icon is off, not removed.
        s.Map.FindIcon("Pump icon")!.SetActive(false);
        Assert.False(s.Map.IsShown(pump));
        Assert.Null(s.Map.FindIcon("Pump icon"));
        Assert.NotNull(s.Map.IconOf(pump));
    }

    /// <summary>
    /// Here the item comes on when there is no map yet, so the map has to pick up items that are
    /// already there.
    /// </summary>
    [Fact]
    public void Icon_items_that_come_on_before_the_map_still_get_their_icons()
    {
        MapIcon gift = null!;
        using var s = new MapScene(ctx => gift = Item(ctx, "Gift", new Vector3(5, 0, 5), MapIconKind.GiftBox), iconsFirst: true);
        Assert.True(s.Map.IsShown(gift));
    }

    [Fact]
    public void The_current_icon_item_is_the_removable_one_that_came_on_last()
    {
        MapIcon first = null!, second = null!, gate = null!;
        using var s = new MapScene(ctx =>
        {
            first = Item(ctx, "Finish1", new Vector3(0, 0, 10), MapIconKind.TaskFinish, active: false, removable: true);
            second = Item(ctx, "Finish2", new Vector3(0, 0, 20), MapIconKind.TaskFinish, active: false, removable: true);
            gate = Item(ctx, "Gate", new Vector3(0, 0, 30), MapIconKind.FinishGate, active: false);
        });
        // Items are switched on in the order second, first, gate, the reverse of their creation
        // for the two removable ones. The answer must be first: creation order would give second,
        // and gate came on last but is not removable.
        Assert.Null(s.Map.CurrentItem);
        second.GameObject.SetActive(true);
        first.GameObject.SetActive(true);
        gate.GameObject.SetActive(true);
        Assert.Same(first, s.Map.CurrentItem);

        s.Map.RemoveCurrentIcon(removeAtOnce: true);
        Assert.Null(s.Map.IconOf(first));
        // Removing the current item does not make the earlier one current again; second keeps its
        // icon but is no longer up for removal.
        Assert.Null(s.Map.CurrentItem);
        Assert.True(s.Map.IsShown(second));
        Assert.True(s.Map.IsShown(gate));
        // Without a current item the call changes nothing.
        s.Map.RemoveCurrentIcon(removeAtOnce: true);
        Assert.True(s.Map.IsShown(second));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void A_removed_icon_leaves_at_once_with_its_picture_or_fades_out(bool atOnce, bool withPicture)
    {
        MapIcon finish = null!;
        using var s = new MapScene(ctx => finish = Item(ctx, "Finish", new Vector3(0, 0, 10), MapIconKind.TaskFinish, removable: true, picture: withPicture ? IconKind.Check : null));
        s.Map.RemoveCurrentIcon(atOnce);

        // Looks through the removal slots for a check mark at the finish's position. Asking for
        // both kind and place keeps another picture from passing for this one.
        bool Picture() => Enumerable.Range(0, Minimap.MaxRemovals).Any(i => s.Map.TryGetRemoval(i, out var at, out var kind, out _, out _) && kind == IconKind.Check && at == finish.GameObject.Position);
        if (atOnce)
        {
            Assert.Null(s.Map.IconOf(finish));
            Assert.Equal(withPicture, Picture());
        }
        else
        {
            // Half way through the fade the alpha should be near 0.5. The range of 0.3 to 0.7
            // leaves room for time advancing in whole frames.
            s.Host.Run(s.Map.fadeSeconds / 2);
            var index = Enumerable.Range(0, s.Map.IconCount).Single(i => s.Map.TryGetIcon(i, out var v) && v.Kind == MapIconKind.TaskFinish);
            Assert.True(s.Map.TryGetIcon(index, out var fading));
            Assert.InRange(fading.Alpha, 0.3f, 0.7f);
            // A fading icon shows no picture at this point, even when the item has one.
            Assert.False(Picture());
        }
        // Runs past the longer of the two times, with 0.05 s to spare for frame rounding, so that
        // both the fade and the picture must be over.
        s.Host.Run(MathF.Max(s.Map.fadeSeconds, s.Map.removalSeconds) + 0.05f);
        Assert.Null(s.Map.IconOf(finish));
        Assert.False(Picture());
        Assert.Equal(0, s.Map.IconCount);
    }

    [Fact]
    public void The_icon_of_an_object_that_is_destroyed_is_dropped()
    {
        MapIcon gift = null!, pump = null!;
        using var s = new MapScene(ctx =>
        {
            gift = Item(ctx, "Gift", new Vector3(0, 0, 10), MapIconKind.GiftBox);
            pump = Item(ctx, "Pump", new Vector3(0, 0, -10), MapIconKind.FuelStation);
        });
        Assert.Equal(2, s.Map.IconCount);
        // The icon is looked for after a step, so the map has had a frame in which to notice the
        // loss. The pump's icon must survive it.
        Behaviour.Destroy(gift.GameObject);
        s.Host.Step();
        Assert.Equal(1, s.Map.IconCount);
        Assert.Null(s.Map.IconOf(gift));
        Assert.True(s.Map.IsShown(pump));
    }

    [Fact]
    public void The_way_ahead_starts_where_the_target_is_and_says_how_far_off_it_strays()
    {
        using var s = new MapScene();
        var way = Enumerable.Range(0, 11).Select(i => new Vector3(0, 0, i * 10f)).ToList();
        s.Map.SetRoute(way);
        Assert.Equal(11, s.Map.Route.Length);

        // At z = 34 the points up to 20 are dropped and the way begins at 30. The distance is
        // measured to the line, 2 m sideways; to the point at 30 it would be about 4.5 m.
        s.Bus.Position = new Vector3(2, 0, 34);
        s.Host.Step();
        Assert.Equal(new Vector3(0, 0, 30), s.Map.Route[0]);
        Assert.Equal(2f, s.Map.DistanceFromRoute, 3);

        // Straying 30 m changes the reported distance but does not clear the route.
        s.Bus.Position = new Vector3(30, 0, 70);
        s.Host.Step();
        Assert.Equal(30f, s.Map.DistanceFromRoute, 3);
        Assert.True(s.Map.HasRoute);

        s.Map.ClearRoute();
        Assert.False(s.Map.HasRoute);
        Assert.Equal(0, s.Map.Route.Length);
    }

    /// <summary>
    /// Each row gives a shape, a line's two ends, whether any of it is inside, and the ends after
    /// cutting. In the fourth row the line from (0, 0) to (10, 0) stays at least 134 px from the
    /// centre, beyond the radius of 100, so it misses the round frame.
    /// </summary>
    public static TheoryData<MinimapShape, Vector2, Vector2, bool, Vector2, Vector2> Clips() => new()
    {
        // Round frame of radius 100 about (100, 100).
        { MinimapShape.Round, new(100, 100), new(100, 150), true, new(100, 100), new(100, 150) },
        { MinimapShape.Round, new(100, 100), new(400, 100), true, new(100, 100), new(200, 100) },
        { MinimapShape.Round, new(-50, 100), new(250, 100), true, new(0, 100), new(200, 100) },
        { MinimapShape.Round, new(0, 0), new(10, 0), false, default, default },
        // The corner of the square is inside a square frame, outside a round one.
        { MinimapShape.Square, new(-20, 5), new(20, 5), true, new(0, 5), new(20, 5) },
        { MinimapShape.Square, new(250, 250), new(300, 250), false, default, default },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Lines_are_cut_to_the_frame(MinimapShape shape, Vector2 a, Vector2 b, bool inside, Vector2 clippedA, Vector2 clippedB)
    {
        var view = new MapView(Vector2.Zero, 0f, new ScreenRect(0, 0, 200, 200), shape, 200f);
        // Clip works in screen pixels and writes the cut ends back into a and b.
        Assert.Equal(inside, view.Clip(ref a, ref b));
        // For a line that misses, the ends left behind are not checked, so the default values in
        // those rows are not compared.
        if (!inside) return;
        Near(clippedA, a);
        Near(clippedB, b);
    }

    /// <summary>
    /// The inset narrows the frame on every side. The point (195, 100) is 95 px from the centre:
    /// inside a radius of 100, but outside 92 once the inset is 8. In the square, (10, 10) falls
    /// outside when the edge moves in to 12.
    /// </summary>
    [Theory]
    [InlineData(MinimapShape.Round, 100f, 100f, 0f, true)]
    [InlineData(MinimapShape.Round, 195f, 100f, 0f, true)]
    [InlineData(MinimapShape.Round, 195f, 100f, 8f, false)]
    [InlineData(MinimapShape.Round, 10f, 10f, 0f, false)]
    [InlineData(MinimapShape.Square, 10f, 10f, 0f, true)]
    [InlineData(MinimapShape.Square, 10f, 10f, 12f, false)]
    public void Icons_inside_the_frame_and_its_border_are_drawn(MinimapShape shape, float x, float y, float inset, bool inside)
    {
        var view = new MapView(Vector2.Zero, 0f, new ScreenRect(0, 0, 200, 200), shape, 200f);
        Assert.Equal(inside, view.Contains(new Vector2(x, y), inset));
    }
}
