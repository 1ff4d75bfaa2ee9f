using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Traffic;

/// <summary>
/// The real career scene with its traffic, for setting pieces of traffic up by hand: no cars or people of the
/// setting's own unless asked for, the bus parked where a test wants it, cars placed on lanes by the junctions
/// of the city grid.
/// </summary>
internal sealed class TrafficScene : IDisposable
{
    private TrafficScene(GameHost host)
    {
        Host = host;
        Traffic = CityTraffic.In(host.World)!;
    }

    public GameHost Host { get; }
    public CityTraffic Traffic { get; }
    public CityMap Map => Traffic.Map;
    public VehicleController BusVehicle => VehicleController.current;
    public SceneObject Bus => BusVehicle.GameObject;

    public static TrafficScene Career(int level = 0, TrafficDensity density = TrafficDensity.Off, int seed = 3, string scene = "GamePlay")
    {
        var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = seed });
        TrafficSettings.ForThisRun(density);
        host.Prefs.SetInt("selectedlevel", level);
        host.Prefs.SetInt("Freeselectedlevel", level);
        host.Prefs.SetInt("SelectedBus", 0);
        host.Prefs.SetInt("TotalEarning", 500);
        TarnwayGame.Start(host, scene);
        host.Step();
        return new TrafficScene(host);
    }

    /// <summary>The lane from one grid junction to its neighbour.</summary>
    public int Lane(int i0, int j0, int i1, int j1)
    {
        var a = Map.NodeAt(i0, j0).Index;
        var b = Map.NodeAt(i1, j1).Index;
        var edge = Map.EdgeBetween(a, b) ?? throw new ArgumentException($"no road from ({i0},{j0}) to ({i1},{j1})");
        return CityMap.Lane(edge.Index, edge.A == a);
    }

    /// <summary>The junction at a grid position.</summary>
    public Junction Junction(int i, int j) => Traffic.Junctions.At(Map.NodeAt(i, j).Index)!;

    /// <summary>A lane's point a distance before its stop line.</summary>
    public Vector3 BeforeLine(int lane, float metres)
    {
        var j = Traffic.Junctions.At(Map.LaneTo(lane))!;
        return Map.LanePoint(lane, j.Approaches[j.ApproachOf(lane)].StopAlong - metres);
    }

    /// <summary>A car placed on a lane a distance along it, heading for a goal.</summary>
    public TrafficCar Car(int lane, float along, Vector3 goal, CarKind kind = CarKind.Saloon) =>
        Traffic.Place(lane, along, goal, kind) ?? throw new InvalidOperationException("the pool is empty");

    /// <summary>Sets the bus down standing still, engine off, at a point facing a direction (in the lane, or across it).</summary>
    public void Park(Vector3 at, Vector3 facing)
    {
        BusVehicle.engineRunning = false;
        Bus.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(facing.X, facing.Z)));
        BusVehicle.Halt();
    }

    /// <summary>Sets the bus down far from everything.</summary>
    public void ParkAway() => Park(Map.Sites["P0"].Lane.Position, Map.Sites["P0"].Lane.Forward);

    /// <summary>Steps frames for up to the given seconds, calling back after each; stops early when it returns true.</summary>
    public int Run(float seconds, Func<bool>? until = null)
    {
        var frames = (int)(seconds / GameTime.FixedStep);
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            if (until != null && until()) return i + 1;
        }
        return frames;
    }

    /// <summary>A car's state, for a failing assertion to tell what happened.</summary>
    public static string Describe(TrafficCar car)
    {
        var u = car.User;
        return $"at {u.Position} heading {u.Forward} at {u.Speed:0.00} m/s, limit {u.Limit:0.0} for {u.Reason}, lane {u.Lane} along {u.Along:0.0}, shift {car.Driver.Shift:0.0}, backing {car.Driver.Backing:0.0}";
    }

    public void Dispose() => Host.Dispose();
}
