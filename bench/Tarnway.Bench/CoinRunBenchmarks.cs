using BenchmarkDotNet.Attributes;
using Tarnway.Game;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Bench;

/// <summary>
/// The coin run headless: a steady frame with the bus cruising up the ring road's west side, where no coin,
/// gift or task waits (a pickup makes copies of its effect; a steady frame makes nothing), and the scene load.
/// </summary>
[MemoryDiagnoser]
public class CoinRunBenchmarks
{
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = TarnwayGame.CreateHost(new HostOptions { EchoLogToStderr = false, RandomSeed = 1 });
        TarnwayGame.Start(host, "FreeMode");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A fresh run with the bus three seconds up the west side of the ring.</summary>
    [IterationSetup(Target = nameof(SteadyFrame))]
    public void OnTheRing()
    {
        host.Scenes.LoadImmediately("FreeMode");
        Cruise(host);
        host.Run(3f);
    }

    /// <summary>Sets the run's bus on the ring road's west side, heading north under the road driver.</summary>
    internal static void Cruise(GameHost host)
    {
        var map = CityMap.Default;
        var vehicle = VehicleController.current;
        var start = map.LanePose(0, 0, 0, 1, 0.05f);
        vehicle.GameObject.SetPositionAndRotation(start.Position, start.Rotation);
        var driver = new RoadDriver { CruiseKmh = 36f };
        vehicle.Driver = driver;
        driver.DriveTo(vehicle, map.LanePose(0, 2, 0, 3, 0.9f).Position);
    }

    [Benchmark(Description = "Coin run: steady frame")]
    [InvocationCount(600)]
    public void SteadyFrame() => host.Step();

    [Benchmark(Description = "Load FreeMode")]
    public void LoadCoinRun() => host.Scenes.LoadImmediately("FreeMode");
}
