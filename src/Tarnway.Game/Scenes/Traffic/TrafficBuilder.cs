using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.Traffic;

/// <summary>
/// Puts the living city into a driving scene: the traffic behaviour, a pool of cars (switched off until they
/// are needed; each a mover with a frozen body, so it is solid to the bus and moves itself), room for the
/// people, and the batches that draw them and the junctions' signals.
/// </summary>
public static class TrafficBuilder
{
    /// <summary>Cars in the pool: enough for the busiest setting with the ones still in sight beyond its radius.</summary>
    public const int CarPool = 40;
    public const int PedestrianPool = 48;
    /// <summary>The tag of every traffic car (never "Player").</summary>
    public const string Tag = "Traffic";

    /// <summary>Adds "Traffic" under a parent on a map; a benchmark may give a pool of its own size.</summary>
    public static CityTraffic Add(SceneObject parent, CityMap map, int carPool = CarPool, int pedestrianPool = PedestrianPool)
    {
        TrafficModels.Warm();
        var root = parent.AddChild("Traffic");
        var traffic = root.AddComponent(new CityTraffic());
        var carsRoot = root.AddChild("Cars");
        var bodies = new (SceneObject Object, CarMover Mover, Collider Box)[carPool];
        for (var i = 0; i < carPool; i++)
        {
            var o = carsRoot.Add(new SceneObject("TrafficCar" + i, active: false) { Tag = Tag });
            var size = CarBuild.Of(CarKind.Saloon).Size;
            o.AddComponent(new RigidBody { Mass = 1300f, isKinematic = true });
            var box = o.AddComponent(new Collider(size, new Vector3(0, size.Y / 2, 0)));
            var mover = o.AddComponent(new CarMover { MaxSpeedKmh = 60f, BodyRoll = 0f, BodyPitch = 0f });
            bodies[i] = (o, mover, box);
        }
        // The drivers after all the bodies: every frame walks the bodies, and the drivers' route buffers (tens of
        // kilobytes each, little of them read in a frame) would otherwise spread them over many more pages.
        var cars = new List<TrafficCar>(carPool);
        for (var i = 0; i < carPool; i++) cars.Add(new TrafficCar(i, bodies[i].Object, bodies[i].Mover, bodies[i].Box));
        traffic.Setup(map, cars, pedestrianPool);
        var painter = new TrafficPainter(traffic);
        // The cars' and people's batches carry the traffic's tag, so what they cost can be told from the lights'.
        // The cars behind the bus show in its mirrors, as they would.
        root.Add(new SceneObject("TrafficBodies") { Tag = Tag }).AddComponent(new MeshBatch(painter.Lit) { InMirrors = true });
        root.Add(new SceneObject("TrafficLamps") { Tag = Tag }).AddComponent(new MeshBatch(painter.Lamps) { Emissive = true });
        root.Add(new SceneObject("TrafficNightLamps") { Tag = Tag }).AddComponent(new MeshBatch(painter.NightLamps) { Emissive = true, NightOnly = true });
        // The junctions' signal heads and their lit lamps stand whatever the traffic's setting.
        root.AddChild("SignalHeads").AddComponent(new MeshBatch(painter.SignalHeads));
        root.AddChild("SignalLamps").AddComponent(new MeshBatch(painter.SignalLamps) { Emissive = true });
        return traffic;
    }
}
