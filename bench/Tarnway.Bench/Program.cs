using BenchmarkDotNet.Running;

namespace Tarnway.Bench;

public static class Program
{
    /// <summary>"frames" measures the frame budget of every scene, "start" the first frame, "traffic" what the traffic costs to draw, "layers" what night's and rain's layers cost, "shots" a picture of each measured frame, "route-fuel" what each career leg burns, "level-times" the share of time the automated drivers leave; anything else goes to BenchmarkDotNet.</summary>
    public static int Main(string[] args) => args.FirstOrDefault() switch
    {
        "frames" => FrameBudget.Run(args[1..]),
        "start" => FrameBudget.Start(args[1..]),
        "traffic" => FrameBudget.Traffic(args[1..]),
        "layers" => FrameBudget.Layers(args[1..]),
        "shots" => FrameBudget.Shots(args[1..]),
        "route-fuel" => RouteFuel.Run(args[1..]),
        "level-times" => LevelTimes.Run(args[1..]),
        _ => Benchmarks(args),
    };

    private static int Benchmarks(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
