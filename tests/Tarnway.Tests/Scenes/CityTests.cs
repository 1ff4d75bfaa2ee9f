using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Tests.Scenes;

public class CityRouteTests
{
    public static TheoryData<int> Levels => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_leg_follows_the_roads_and_is_connected(int number)
    {
        var map = CityMap.Default;
        var level = CareerLevels.All[number];
        var from = level.Spawn.Position;
        for (var k = 0; k < level.Legs.Count; k++)
        {
            var leg = level.Legs[k];
            var to = level.Targets[k].Placement.Position;
            Assert.True(Vector3.Distance(leg[0], from) < 1.5f, $"leg {k} starts away from its start");
            Assert.True(Vector3.Distance(leg[^1], to) < 1.5f, $"leg {k} ends away from its target");
            for (var i = 0; i < leg.Count; i++)
            {
                var p = leg[i];
                // Clear of every kerb and median by more than half a bus, and never far off a centreline.
                Assert.True(map.IsOnRoad(p, 1.5f), $"leg {k} point {i} {p} is off the road");
                var d = map.DistanceToCentreline(p, out var road);
                Assert.True(d <= road.HalfWidth + CityMap.CornerRadius * 0.45f, $"leg {k} point {i} {p} is {d:F1} m from a centreline");
                if (i == 0) continue;
                Assert.InRange(Vector3.Distance(leg[i - 1], p), 0.05f, 4.05f);
                if (i < 2) continue;
                var a = Vector3.Normalize(leg[i - 1] - leg[i - 2]);
                var b = Vector3.Normalize(p - leg[i - 1]);
                Assert.True(Vector3.Dot(a, b) > MathF.Cos(MathF.PI / 6), $"leg {k} turns sharply at point {i}");
            }
            from = to;
        }
    }

    [Fact]
    public void Targets_are_apart_along_the_route_and_later_levels_ask_more()
    {
        foreach (var level in CareerLevels.All)
        {
            foreach (var leg in level.Legs) Assert.True(CityMap.LengthOf(leg) >= 60, $"level {level.Number} has targets closer than 60 m");
            // At least the whole route at the cruise, its scenes and its own light's red; at most half as much
            // again as the drive through the traffic and the lights is thought to take.
            var atCruise = level.RouteLength / RouteTimes.Cruise;
            var estimate = CareerLevels.Estimate(level);
            Assert.InRange(level.Time, atCruise + CareerLevels.SceneSeconds(level) + TrafficlightsTrigger.RedSeconds, 1.5f * estimate.Total + 5);
            Assert.True(estimate.Driving > atCruise, $"level {level.Number}: {estimate.Driving:0} s of driving for {atCruise:0} s at the cruise");
        }
        Assert.True(CareerLevels.All[9].RouteLength > 3 * CareerLevels.All[0].RouteLength);
        Assert.True(CareerLevels.All[8].Time > CareerLevels.All[1].Time);
    }

    [Fact]
    public void A_route_on_the_same_lane_behind_the_start_goes_round_a_block()
    {
        var map = CityMap.Default;
        var site = map.Sites["S03"];
        var ahead = map.Route(site.Lane.Position, site.Lane.Position + site.Lane.Forward * 20);
        var behind = map.Route(site.Lane.Position, site.Lane.Position - site.Lane.Forward * 20);
        Assert.InRange(CityMap.LengthOf(ahead), 19, 21);
        Assert.True(CityMap.LengthOf(behind) > 200);
        Assert.All(behind, p => Assert.True(map.IsOnRoad(p, 1.5f)));
    }
}

public class LevelWorldTests
{
    // The route of each level, as the stops, stations, checkpoints and drop points chain it.
    [Theory]
    [InlineData(0, "pickup petrol Droppoint")]
    [InlineData(1, "pickupLVL1 petrollvl1 Droppointlvl1")]
    [InlineData(2, "petrollvl2 pickupLVL2 Droppointlvl2")]
    [InlineData(3, "pickupLVL3 pickupLVL31 petrollvl3 pickupLVL32 Droppointlvl3")]
    [InlineData(4, "pickupLVL5 petrollvl5 pickupLVL51 pickupLVL52 pickupLVL53 Droppointlvl5")]
    [InlineData(5, "petrollvl6 pickupLVL6 pickupLVL61 pickupLVL62 pickupLVL63 Droppointlvl6")]
    [InlineData(6, "pickupLVL7 pickupLVL71 petrollvl7 pickupLVL72 Droppointlvl7")]
    [InlineData(7, "pickupLVL8 petrollvl8 pickupLVL81 pickupLVL82 pickupLVL83 Droppointlvl8")]
    [InlineData(8, "petrollvl9 pickupLVL9 pickupLVL91 pickupLVL92 pickupLVL93 Droppointlvl9")]
    [InlineData(9, "pickupLVL10 pickupLVL11 petrollvl13 pickupLVL12 Droppointlvl13")]
    public void Targets_follow_the_route_table_with_only_the_first_on(int number, string route)
    {
        var world = LevelWorldBuilder.Build(number, new SceneObject("Level"));
        Assert.Equal(route, string.Join(" ", world.RouteTargets.Select(t => t.Name)));
        Assert.Equal(world.RouteTargets[0], world.RouteTargets.Single(t => t.ActiveSelf));
        foreach (var t in world.RouteTargets)
        {
            var volume = t.GetRequired<Collider>();
            Assert.True(volume.IsTrigger);
            Assert.Same(t, world[t.Name]);
        }
        Assert.All(new[] { world.FirstStop.Scene, world.Drop.Scene }, s => Assert.False(s.ActiveSelf));
        Assert.All(world.Checkpoints, c => Assert.False(c.Camera.ActiveSelf));
        Assert.NotNull(world.FirstStop.Camera.GetComponent<Camera>());
        Assert.All(world.Bystanders, b => Assert.False(b.Group1.ActiveSelf || b.Group2.ActiveSelf));
    }

    [Fact]
    public void The_ten_worlds_name_the_controllers_124_level_objects_once_each()
    {
        var worlds = LevelWorldBuilder.BuildAll(new SceneObject("Levels"));
        var names = worlds.SelectMany(w => w.Fields.Keys).ToList();
        Assert.Equal(124, names.Count);
        Assert.Equal(124, names.Distinct().Count());
        Assert.Contains("DropCutdcene5", names);
        Assert.Contains("Cam20", names);
        Assert.All(worlds, w => Assert.False(w.LevelObject.ActiveSelf));
    }
}

[Collection("Game")]
public class CitySceneTests
{
    [Fact]
    public void The_city_is_meshes_by_cell_and_no_spawn_or_stop_is_inside_a_solid()
    {
        using var host = new GameHost(new HostOptions { EchoLogToStderr = false });
        var root = new SceneObject("World");
        var city = CityBuilder.Build(CityMap.Default, root);
        TrafficProps.Build(root);
        var worlds = LevelWorldBuilder.BuildAll(root);
        host.World.AddRoot(root);

        Assert.All(city.Renderers, r => Assert.InRange(r.Mesh.VertexCount, 1, MeshData.MaxVertices));
        // By night a street is drawn with its lights merged in: glowing vertices (no normal) and lit ones.
        var night = city.Renderers.Where(r => r.NightOnly).ToList();
        Assert.NotEmpty(night);
        Assert.All(night, r => Assert.Contains(r.Mesh.Normals, n => n == Vector3.Zero));
        Assert.All(night, r => Assert.Contains(r.Mesh.Normals, n => n != Vector3.Zero));
        Assert.Equal(night.Count, city.Renderers.Count(r => r.DayOnly));
        // Every street cell is small enough to cull on its own (what reaches over a border sticks out a
        // little), and its far form never costs more than its near one.
        var streets = city.Renderers.Where(r => !r.NightOnly && float.IsFinite(r.FarFrom)).ToList();
        Assert.All(city.Renderers, r => Assert.False(r.NightOnly && r.DayOnly));
        Assert.InRange(streets.Count, 40, 400);
        foreach (var r in streets)
        {
            var (min, max) = r.Mesh.Bounds;
            Assert.True(max.X - min.X < CityGeometry.CellSize + 30 && max.Z - min.Z < CityGeometry.CellSize + 30, $"{r.GameObject.Name} spans {max - min}");
            Assert.True(r.Far!.VertexCount <= r.Mesh.VertexCount, $"{r.GameObject.Name}: far form of {r.Far.VertexCount} vertices, near {r.Mesh.VertexCount}");
        }
        // Up close a downtown street has far more to draw than from afar.
        Assert.True(streets.Sum(r => r.Far!.VertexCount) * 2 < streets.Sum(r => r.Mesh.VertexCount));
        // In the middle distance a street, by day and by night, is itself with fewer faces: nothing left out (the
        // same extent) and a good part of the city's triangles saved; one with nothing to spare has no such form.
        var bothTimes = city.Renderers.Where(r => float.IsFinite(r.FarFrom)).ToList();
        Assert.True(bothTimes.Count(r => r.Middle != null) > bothTimes.Count * 3 / 4);
        foreach (var r in bothTimes.Where(r => r.Middle != null))
        {
            Assert.True(r.Middle!.TriangleCount < r.Mesh.TriangleCount, $"{r.GameObject.Name}: middle form of {r.Middle.TriangleCount} triangles, near {r.Mesh.TriangleCount}");
            Assert.True(Vector3.Distance(r.Middle.Bounds.Min, r.Mesh.Bounds.Min) < 1f && Vector3.Distance(r.Middle.Bounds.Max, r.Mesh.Bounds.Max) < 1f,
                $"{r.GameObject.Name}: middle form spans {r.Middle.Bounds}, near {r.Mesh.Bounds}");
            Assert.Equal(r.NightOnly, r.Middle.Normals.Contains(Vector3.Zero));
            Assert.Equal(CityGeometry.MiddleFrom, r.MiddleFrom);
        }
        Assert.True(bothTimes.Sum(r => (r.Middle ?? r.Mesh).TriangleCount) < 0.8 * bothTimes.Sum(r => r.Mesh.TriangleCount));
        // A street's buildings hide what is behind them: their walls stand inside the cell, off the road, and the
        // cell's day and night forms share them.
        var walled = streets.Where(r => r.Occluders is { Count: > 0 }).ToList();
        Assert.True(walled.Count > streets.Count / 3, $"{walled.Count} of {streets.Count} streets have walls");
        foreach (var r in walled)
        {
            var (min, max) = r.Mesh.Bounds;
            foreach (var (lo, hi) in r.Occluders!)
            {
                Assert.True(Vector3.Min(lo, min) == min && Vector3.Max(hi, max) == max, $"{r.GameObject.Name}: a wall {lo}..{hi} outside {min}..{max}");
                Assert.True(hi.Y > lo.Y + 3 && lo.Y >= CityMap.KerbHeight - 1e-4f, $"{r.GameObject.Name}: a wall {lo}..{hi}");
                Assert.False(CityMap.Default.IsOnRoad((lo + hi) / 2, 0), $"{r.GameObject.Name}: a wall on the road at {(lo + hi) / 2}");
            }
        }
        Assert.All(city.Renderers.Where(r => r.NightOnly), r => Assert.Same(r.Occluders, city.Renderers.Single(d => d.DayOnly && d.GameObject == r.GameObject.Parent).Occluders));
        // The outlines alone are a small part of the far form.
        Assert.All(streets.Where(r => r.Skyline != null), r => Assert.True(r.Skyline!.VertexCount < r.Far!.VertexCount));
        foreach (var w in worlds)
        {
            Assert.False(host.Physics.IsBlocked(w.Spawn.Position, 1.3f), $"level {w.Level.Number} spawns in a solid");
            foreach (var t in w.RouteTargets) Assert.False(host.Physics.IsBlocked(t.Position, 1.3f), $"{t.Name} is in a solid");
        }
        // Just behind a block's kerb, and on the ring's outer kerb, the bus is stopped.
        var block = CityMap.Default.Blocks[8];
        Assert.True(host.Physics.IsBlocked(new Vector3(block.MinX + 0.5f, 0, block.Centre.Z), 0.1f));
        Assert.True(host.Physics.IsBlocked(new Vector3(CityMap.Default.MinX - 0.3f, 0, 0), 0.1f));
    }
}
