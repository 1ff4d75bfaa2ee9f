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
        public override bool InView(Vector3 centre, float radius) => true;
        public override void Add(MeshData model, in Matrix4x4 transform, in Palette palette) => Added.Add((model, transform, palette));
        public int Count(MeshData model) => Added.Count(a => ReferenceEquals(a.Model, model));
    }

    private static Recorder Fill(MeshBatch batch)
    {
        var r = new Recorder();
        batch.Source.Fill(r);
        return r;
    }

    /// <summary>
    /// However many cars and people there are, the scene has three batches: the lit one (a body and four wheels
    /// a car, a torso with two legs and two arms a person), the lamps, and the lamps lit only at night.
    /// </summary>
    [Fact]
    public void All_the_traffic_is_three_batches_and_every_car_and_person_is_in_its_parts()
    {
        using var scene = TrafficScene.Career(level: 4, density: TrafficDensity.Busy);
        scene.Run(20f);
        var batches = scene.Host.World.Batches.Where(b => b.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(3, batches.Count);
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
        // Several kinds and colours on the streets.
        Assert.True(cars.Select(c => c.Kind).Distinct().Count() >= 4);
        Assert.True(cars.Select(c => c.Paint).Distinct().Count() >= 5);

        // Every car's head and tail lamps at night (two each), and the pool of light ahead.
        var night = Fill(batches.Single(b => b.NightOnly));
        Assert.Equal(cars.Count, night.Count(TrafficModels.PoolModel));
        Assert.True(night.Count(TrafficModels.LampModel) >= cars.Count * 4);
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
        var lamps = scene.Host.World.Batches.Single(b => b.Emissive && !b.NightOnly);
        int BrakeLamps() => Fill(lamps).Added.Count(a => ReferenceEquals(a.Model, TrafficModels.LampModel) && a.Palette.A.R > 200 && a.Palette.A.G < 80);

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
