using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.Traffic;
using Tarnway.Game.State;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Tests.Traffic;

/// <summary>
/// A traffic car set down in every volume of a driving scene (the route's targets, the armed fine volume, the
/// light's approach, the speed camera, signs, the balance board, the bystanders', the depot gate, the finish,
/// the coin run's coins, gifts and tasks) and against its obstacles changes nothing: no light turns, no fine, no
/// scene, no coins.
/// </summary>
[Collection("Game")]
public sealed class TrafficVolumeTests
{
    public static IEnumerable<object[]> Scenes => new[]
    {
        new object[] { "GamePlay", 1, true },
        new object[] { "GamePlay", 2, true },
        new object[] { "GamePlay", 6, true },
        new object[] { "Free Mode", 0, true },
        new object[] { "FreeMode", 0, false },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_traffic_car_in_any_volume_changes_nothing(string scene, int level, bool lit)
    {
        using var s = TrafficScene.Career(level, scene: scene);
        s.ParkAway();
        // Arm the level's fine volume, as a red light does.
        foreach (var light in s.Host.World.BehavioursOf<TrafficlightsTrigger>())
        {
            if (light.GameObject.ActiveInHierarchy) light.ChallanTrigger.SetActive(true);
        }
        s.Run(1f);
        var traffic = s.Traffic.GameObject;
        var objects = new List<SceneObject>();
        foreach (var root in s.Host.World.Roots) Collect(root, traffic, objects);
        var volumes = s.Host.World.BehavioursOf<Behaviour>()
            .Where(b => b.GameObject.ActiveInHierarchy && b.GameObject.GetComponent<Collider>() is { } c && !IsUnder(b.GameObject, traffic) && b.GetType().Assembly == typeof(CityTraffic).Assembly)
            .Select(b => b.GameObject)
            .Distinct()
            .ToList();
        Assert.True(volumes.Count >= 5, $"only {volumes.Count} volumes");
        if (lit)
        {
            Assert.Contains(volumes, v => v.GetComponent<TrafficlightsTrigger>() != null);
            Assert.Contains(volumes, v => v.GetComponent<FineVolume>() != null);
        }
        else
        {
            // The coin run's own: its coins, gift boxes and task beacons.
            Assert.Contains(volumes, v => v.GetComponent<coincount>() != null);
            Assert.Contains(volumes, v => v.GetComponent<GiftBoxTrigger>() != null);
            Assert.Contains(volumes, v => v.GetComponent<TaskStart>() != null);
        }

        var car = s.Car(s.Lane(1, 4, 2, 4), 30f, s.Map.LanePoint(s.Lane(1, 4, 2, 4), 30f));
        Assert.Equal(TrafficBuilder.Tag, car.Object.Tag);
        foreach (var volume in volumes)
        {
            var box = volume.GetComponent<Collider>()!;
            var centre = volume.TransformPoint(box.Center);
            // What changes by itself in a tenth of a second (a blinking hint, say) is left out of the comparison.
            var still = Snapshot(objects);
            s.Run(0.1f);
            var restless = objects.Where((o, i) => still[i] != o.ActiveSelf).ToHashSet();
            var before = Snapshot(objects);
            var coins = GameManagar.instance.TotalEarning;
            var collected = lit ? 0 : GamePlay.instancee.CoinCollected;
            var triggers = objects.SelectMany(o => o.Components.OfType<Collider>()).Select(c => c.IsTrigger).ToList();
            car.Object.SetPositionAndRotation(new Vector3(centre.X, 0, centre.Z), volume.Rotation);
            car.Mover.Halt();
            car.Driver.DriveTo(car.Mover, car.Object.Position);
            s.Run(0.1f);
            var after = Snapshot(objects);
            var changed = objects.Where((o, i) => before[i] != after[i] && !restless.Contains(o)).Select(o => o.Path).ToList();
            Assert.True(changed.Count == 0, $"{volume.Path}: a traffic car switched {string.Join(", ", changed)}");
            Assert.Equal(coins, GameManagar.instance.TotalEarning);
            if (!lit) Assert.Equal(collected, GamePlay.instancee.CoinCollected);
            Assert.Equal(triggers, objects.SelectMany(o => o.Components.OfType<Collider>()).Select(c => c.IsTrigger).ToList());
            car.Object.SetPositionAndRotation(s.Map.LanePoint(s.Lane(1, 4, 2, 4), 30f), car.Object.Rotation);
            s.Run(0.1f);
        }
    }

    /// <summary>Every object but the traffic's own.</summary>
    private static void Collect(SceneObject o, SceneObject traffic, List<SceneObject> into)
    {
        if (o == traffic) return;
        into.Add(o);
        foreach (var c in o.Children) Collect(c, traffic, into);
    }

    private static bool[] Snapshot(List<SceneObject> objects) => objects.Select(o => o.ActiveSelf).ToArray();

    private static bool IsUnder(SceneObject o, SceneObject parent)
    {
        for (var p = o; p != null; p = p.Parent) if (p == parent) return true;
        return false;
    }
}
