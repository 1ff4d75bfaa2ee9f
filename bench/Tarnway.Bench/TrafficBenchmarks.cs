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
/// What the traffic costs as it grows: a step of a city with 0, 50, 200 and 800 cars driving about, lights
/// changing, no bus. The city grows with the cars (two junctions to a car: 10 by 10 junctions for 50, 40 by 40
/// for 800 and for none), so its streets are as busy at every size: more cars on the same streets would measure a
/// busier city rather than a bigger one. Beside each, the same city empty, so the cost per car leaves out what
/// the city's lights cost by themselves. Neighbours are found by lanes and a grid, never by pairs, so the cost
/// per car should stay flat or fall.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Config))]
public class TrafficScaleBenchmarks
{
    private sealed class Config : ManualConfig
    {
        public Config() => AddColumn(new PerCarColumn());
    }

    private const int JunctionsPerCar = 2, BiggestSide = 40;

    private GameHost host = null!;
    private GameHost empty = null!;

    [Params(0, 50, 200, 800)]
    public int Cars { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var side = Cars == 0 ? BiggestSide : Math.Max(10, (int)MathF.Round(MathF.Sqrt(Cars * JunctionsPerCar)));
        var map = CityMap.Grid(side, side, 72f);
        host = City(map, Cars);
        empty = City(map, 0);
        if (CityTraffic.In(host.World)!.Cars.Count(c => c.Active) != Cars) throw new InvalidOperationException("the city did not fill");
    }

    private static GameHost City(CityMap map, int cars)
    {
        var host = new GameHost(new HostOptions { EchoLogToStderr = false, RandomSeed = 1 });
        var root = new SceneObject("City");
        var traffic = TrafficBuilder.Add(root, map, carPool: Math.Max(cars, 1), pedestrianPool: 0);
        traffic.FixedCars = cars;
        host.World.AddRoot(root);
        // A minute of driving first: every car has planned a few routes and the lights have been round.
        host.Run(60f);
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        empty.Dispose();
    }

    [Benchmark(Description = "City: one step")]
    [InvocationCount(300)]
    public void Step() => host.Step();

    [Benchmark(Description = "Same city empty: one step")]
    [InvocationCount(300)]
    public void EmptyStep() => empty.Step();

    /// <summary>The step's cost over its cars, beyond the same city's empty.</summary>
    private sealed class PerCarColumn : IColumn
    {
        public string Id => nameof(PerCarColumn);
        public string ColumnName => "µs per car over the empty city";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "(step - step of the same city empty) / cars, microseconds";

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var cars = (int)benchmarkCase.Parameters["Cars"];
            if (cars == 0 || benchmarkCase.Descriptor.WorkloadMethod.Name != nameof(Step)) return "-";
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            var twin = summary.Reports.Select(r => r.BenchmarkCase)
                .FirstOrDefault(c => (int)c.Parameters["Cars"] == cars && c.Descriptor.WorkloadMethod.Name == nameof(EmptyStep));
            var baseline = twin != null ? summary[twin]?.ResultStatistics?.Mean : null;
            if (mean == null || baseline == null) return "-";
            return ((mean.Value - baseline.Value) / 1000.0 / cars).ToString("0.00", CultureInfo.InvariantCulture);
        }

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
    }
}
