using System.Numerics;
using Tarnway.Game.Scenes.Traffic;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Tests.Traffic;

/// <summary>What the traffic hands the renderer: three batches for everything, each car and person in its parts.</summary>
[Collection("Game")]
public sealed class TrafficPainterTests
{
    /// <summary>Records what a batch is filled with, seeing everything.</summary>
    private sealed class Recorder : MeshBatchWriter
    {
        public readonly List<(MeshData Model, Matrix4x4 Transform, Palette Palette)> Added = new();
        public float Distance;
        public override bool InView(Vector3 centre, float radius) => true;
        public override float DistanceSquared(Vector3 point) => Distance * Distance;
        public override void Add(MeshData model, in Matrix4x4 transform, in Palette palette) => Added.Add((model, transform, palette));
        public int Count(MeshData model) => Added.Count(a => ReferenceEquals(a.Model, model));
    }

    private static Recorder Fill(MeshBatch batch, float distance = 0f)
    {
        var r = new Recorder { Distance = distance };
        batch.Source.Fill(r);
        return r;
    }

    /// <summary>
    /// However many cars and people there are, the traffic is three batches: the lit one (a body and four wheels
    /// a car, a torso with two legs and two arms a person), the lamps, and the lamps lit only at night. Further
    /// off, a car's wheels are two blocks and a person has no arms; far off, each is one model of a few blocks.
    /// </summary>
    [Fact]
    public void All_the_traffic_is_three_batches_and_every_car_and_person_is_in_its_parts()
    {
        using var scene = TrafficScene.Career(level: 4, density: TrafficDensity.Busy);
        scene.Run(20f);
        var all = scene.Host.World.Batches.Where(b => b.GameObject.ActiveInHierarchy).ToList();
        // The signals' two besides, untagged, as they stand with the traffic off too.
        Assert.Equal(5, all.Count);
        var batches = all.Where(b => b.GameObject.Tag == TrafficBuilder.Tag).ToList();
        Assert.Equal(3, batches.Count);
        var signals = all.Except(batches).ToList();
        Assert.NotEmpty(Fill(signals.Single(b => !b.Emissive)).Added);
        Assert.True(Fill(signals.Single(b => b.Emissive)).Count(TrafficModels.GlobeModel) >= 2, "no signal lamp lit");
        Assert.Equal(1, batches.Count(b => !b.Emissive && !b.NightOnly));
        Assert.Equal(1, batches.Count(b => b.Emissive && !b.NightOnly));
        Assert.Equal(1, batches.Count(b => b.NightOnly));

        var cars = scene.Traffic.Cars.Where(c => c.Active).ToList();
        var people = scene.Traffic.Walkers.People.Where(p => p.Active).ToList();
        Assert.True(cars.Count >= 20, $"{cars.Count} cars");
        Assert.True(people.Count >= 25, $"{people.Count} people");
        var lit = Fill(batches.Single(b => !b.Emissive));
        Assert.Equal(cars.Count * 4, lit.Count(TrafficModels.WheelModel));
        foreach (var kind in Enum.GetValues<CarKind>()) Assert.Equal(cars.Count(c => c.Kind == kind), lit.Count(TrafficModels.BodyOf(kind)));
        Assert.Equal(people.Count, lit.Count(TrafficModels.Torso));
        Assert.Equal(people.Count * 2, lit.Count(TrafficModels.Leg));
        Assert.Equal(people.Count * 2, lit.Count(TrafficModels.Arm));
        var middle = Fill(batches.Single(b => !b.Emissive), distance: 45f);
        Assert.Equal(0, middle.Count(TrafficModels.WheelModel));
        Assert.Equal(cars.Count * 2, middle.Count(TrafficModels.BlockModel));
        Assert.Equal(cars.Count, Enum.GetValues<CarKind>().Sum(k => middle.Count(TrafficModels.BodyOf(k))));
        Assert.Equal(people.Count * 2, middle.Count(TrafficModels.Leg));
        Assert.Equal(0, middle.Count(TrafficModels.Arm));
        var far = Fill(batches.Single(b => !b.Emissive), distance: 100f);
        foreach (var kind in Enum.GetValues<CarKind>()) Assert.Equal(cars.Count(c => c.Kind == kind), far.Count(TrafficModels.FarBodyOf(kind)));
        Assert.Equal(people.Count, far.Count(TrafficModels.FarPersonModel));
        Assert.Equal(0, far.Count(TrafficModels.WheelModel) + far.Count(TrafficModels.BlockModel) + far.Count(TrafficModels.Torso) + far.Count(TrafficModels.Leg));
        // Several kinds and colours on the streets.
        Assert.True(cars.Select(c => c.Kind).Distinct().Count() >= 4);
        Assert.True(cars.Select(c => c.Paint).Distinct().Count() >= 5);

        // Every car's head and tail lamps at night (two each), and the pool of light ahead.
        var night = Fill(batches.Single(b => b.NightOnly));
        Assert.Equal(cars.Count, night.Count(TrafficModels.PoolModel));
        Assert.True(night.Count(TrafficModels.LensModel) >= cars.Count * 4);
    }

    /// <summary>
    /// A car held at a red light shows its brake lamps, its wheels stand still, and moving off on green they turn;
    /// the lamps go out once it is under way.
    /// </summary>
    [Fact]
    public void A_car_at_a_red_light_shows_its_brake_lamps_and_its_wheels_turn_when_it_moves_off()
    {
        using var scene = TrafficScene.Career();
        scene.ParkAway();
        var lane = scene.Lane(2, 2, 2, 3);
        var junction = scene.Junction(2, 3);
        var approach = junction.ApproachOf(lane);
        var signals = scene.Traffic.Signals;
        scene.Run(60f, () => signals.State(junction.Index, approach) == SignalState.Red && signals.RedLeft(junction.Index, approach) > 20f);
        var car = scene.Car(lane, junction.Approaches[approach].StopAlong - 28f, scene.Map.LanePoint(scene.Lane(2, 3, 2, 4), 40f));
        var lamps = scene.Host.World.Batches.Single(b => b.Emissive && !b.NightOnly && b.GameObject.Tag == TrafficBuilder.Tag);
        int BrakeLamps() => Fill(lamps).Added.Count(a => ReferenceEquals(a.Model, TrafficModels.LensModel) && a.Palette.A.R > 200 && a.Palette.A.G < 80);

        scene.Run(12f, () => car.User.Speed < 0.05f && car.User.ToStop < 1f && signals.State(junction.Index, approach) == SignalState.Red);
        scene.Run(1f);
        Assert.True(car.User.Speed < 0.05f && signals.State(junction.Index, approach) == SignalState.Red, TrafficScene.Describe(car));
        Assert.Equal(2, BrakeLamps());
        var standing = car.WheelTurn;
        scene.Run(0.5f);
        Assert.Equal(standing, car.WheelTurn);

        scene.Run(40f, () => car.User.Speed > 6f);
        Assert.True(car.User.Speed > 6f, TrafficScene.Describe(car));
        Assert.True(car.WheelTurn > standing + 5f, "the wheels did not turn");
        scene.Run(0.5f);
        Assert.Equal(0, BrakeLamps());
    }
}
