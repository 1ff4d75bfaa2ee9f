using BenchmarkDotNet.Attributes;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Platform;

namespace Tarnway.Bench;

/// <summary>The career scene headless: a steady frame of level 0 with the bus on its way, and the scene load.</summary>
[MemoryDiagnoser]
public class GamePlayBenchmarks
{
    private GameHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = TarnwayGame.CreateHost(new HostOptions { EchoLogToStderr = false, RandomSeed = 1 });
        host.Prefs.SetInt("selectedlevel", 0);
        TarnwayGame.Start(host, "GamePlay");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A fresh level 0 with the driver three seconds down the road towards the first stop.</summary>
    [IterationSetup(Target = nameof(SteadyFrame))]
    public void OnTheRoad()
    {
        host.Scenes.LoadImmediately("GamePlay");
        CareerAutopilot.AttachTo(host.World);
        host.Run(3f);
    }

    [Benchmark(Description = "GamePlay level 0: steady frame")]
    [InvocationCount(600)]
    public void SteadyFrame() => host.Step();

    [Benchmark(Description = "Load GamePlay")]
    public void LoadGamePlay() => host.Scenes.LoadImmediately("GamePlay");
}
