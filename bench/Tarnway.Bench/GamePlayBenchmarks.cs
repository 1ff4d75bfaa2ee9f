using BenchmarkDotNet.Attributes;
using Tarnway.Game;
using Tarnway.Platform;

namespace Tarnway.Bench;

/// <summary>The career scene headless: a steady frame of level 0 with the bus driving, and the scene load.</summary>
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
        host.Input.SetKey(Key.E, true);
        host.Step();
        host.Input.SetKey(Key.E, false);
        // Drive gently so physics, volumes and the HUD all work in the measured frames.
        host.Input.SetKey(Key.Up, true);
        host.Run(2f);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "GamePlay steady frame")]
    public void SteadyFrame() => host.Step();

    [Benchmark(Description = "Load GamePlay")]
    public void LoadGamePlay() => host.Scenes.LoadImmediately("GamePlay");
}
