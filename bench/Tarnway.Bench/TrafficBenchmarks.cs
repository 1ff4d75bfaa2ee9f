using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Traffic;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Bench;

/// <summary>
/// A steady headless frame of the career with the traffic off and at its settings, side by side: the bus on a
/// long level under the automated driver, the streets filled around it. The frame with normal traffic should
/// cost at most twice the one without, and allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class TrafficBenchmarks
{
    private GameHost host = null!;

    [Params(TrafficDensity.Off, TrafficDensity.Light, TrafficDensity.Normal, TrafficDensity.Busy)]
    public TrafficDensity Density { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = TarnwayGame.CreateHost(new HostOptions { EchoLogToStderr = false, RandomSeed = 1 });
        TrafficSettings.ForThisRun(Density);
        host.Prefs.SetInt("TotalEarning", 500);
        host.Prefs.SetInt("selectedlevel", 4);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A fresh level 5 with the bus twenty seconds on its way and the traffic around it.</summary>
    [IterationSetup(Target = nameof(SteadyFrame))]
    public void UnderWay()
    {
        host.Scenes.LoadImmediately(CareerAutopilot.SceneName);
        CareerAutopilot.AttachTo(host.World);
        host.Run(20f);
    }

    [Benchmark(Description = "Career level 5: steady frame")]
    [InvocationCount(600)]
    public void SteadyFrame() => host.Step();
}

/// <summary>
/// What the traffic costs as it grows: a step of a big city (40 by 40 junctions, no bus, so that 800 cars are
/// about as thick on its streets as a dozen round the bus) with 0, 50, 200 and 800 cars driving about, lights
/// changing. Neighbours are found by lanes and a grid, never by pairs, so the cost per car should stay flat or fall.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class TrafficScaleBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new PerCarColumn());
    }

    private static readonly Lazy<CityMap> BigCity = new(() => CityMap.Grid(40, 40, 72f));

    private GameHost host = null!;

    [Params(0, 50, 200, 800)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost(new HostOptions { EchoLogToStderr = false, RandomSeed = 1 });
        var root = new SceneObject("City");
        var traffic = TrafficBuilder.Add(root, BigCity.Value, carPool: Math.Max(Cars, 1), pedestrianPool: 0);
        traffic.FixedCars = Cars;
        host.World.AddRoot(root);
        // A minute of driving first: every car has planned a few long routes, so their path lists have grown.
        host.Run(60f);
        if (CityTraffic.In(host.World)!.Cars.Count(c => c.Active) != Cars) throw new InvalidOperationException("the city did not fill");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "Big city: one step")]
    [InvocationCount(300)]
    public void Step() => host.Step();

    /// <summary>The step's cost over its cars, beyond the empty city's.</summary>
    private sealed class PerCarColumn : IColumn
    {
        public string Id => nameof(PerCarColumn);
        public string ColumnName => "µs per car over 0 cars";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "(step - step with no cars) / cars, microseconds";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var cars = (int)benchmarkCase.Parameters["Cars"];
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            var empty = summary.Reports.Select(r => r.BenchmarkCase).FirstOrDefault(c => (int)c.Parameters["Cars"] == 0);
            var baseline = empty != null ? summary[empty]?.ResultStatistics?.Mean : null;
            if (cars == 0 || mean == null || baseline == null) return "-";
            return ((mean.Value - baseline.Value) / 1000.0 / cars).ToString("0.00", CultureInfo.InvariantCulture);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
