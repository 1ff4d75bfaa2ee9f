using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Platform;

namespace Tarnway.Bench;

/// <summary>
/// The ten-level career played headless by the autopilot. <see cref="GameSecond"/> advances the career by one
/// game second, level after level (loads included); <see cref="SteadyFrame"/> is one frame of driving between
/// targets, for the allocations of a steady frame.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class CareerBenchmarks
{
    private const int FramesPerSecond = 60;

    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new GameSpeedColumn());
    }

    private GameHost host = null!;
    private CareerAutopilot pilot = null!;
    private int level;

    [GlobalSetup]
    public void Setup()
    {
        host = TarnwayGame.CreateHost(new HostOptions { EchoLogToStderr = false, RandomSeed = 3 });
        level = 0;
        StartLevel();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Puts the bus on the road: a fresh level 3, engine started and the first leg under way.</summary>
    [IterationSetup(Target = nameof(SteadyFrame))]
    public void DrivingAway()
    {
        level = 3;
        StartLevel();
        host.Run(4f);
    }

    [Benchmark(Description = "Career: one game second")]
    public void GameSecond()
    {
        for (var i = 0; i < FramesPerSecond; i++)
        {
            host.Step();
            if (pilot.Finished || pilot.TimeUp)
            {
                level = (level + 1) % Route.LevelCount;
                StartLevel();
            }
        }
    }

    [Benchmark(Description = "Career: steady driving frame")]
    [InvocationCount(600)]
    public void SteadyFrame() => host.Step();

    private void StartLevel()
    {
        host.Prefs.SetInt("TotalEarning", 500);
        host.Prefs.SetInt("selectedlevel", level);
        host.Scenes.LoadImmediately(CareerAutopilot.SceneName);
        pilot = CareerAutopilot.AttachTo(host.World);
    }

    /// <summary>Game seconds simulated per wall-clock second.</summary>
    private sealed class GameSpeedColumn : IColumn
    {
        public string Id => nameof(GameSpeedColumn);
        public string ColumnName => "Game s / wall s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Simulated game seconds per wall-clock second";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var stats = summary[benchmarkCase]?.ResultStatistics;
            if (stats == null) return "-";
            var gameSeconds = benchmarkCase.Descriptor.WorkloadMethod.Name == nameof(GameSecond) ? 1.0 : 1.0 / FramesPerSecond;
            return (gameSeconds * 1e9 / stats.Mean).ToString("0");
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
