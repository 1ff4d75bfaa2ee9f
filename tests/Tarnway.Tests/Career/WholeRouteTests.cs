using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Platform;

namespace Tarnway.Tests.Career;

/// <summary>The real career scene, played by the automated driver along the city's roads.</summary>
[Collection("Game")]
public class WholeRouteTests
{
    [Theory]
    [MemberData(nameof(RouteTargetTests.Levels), MemberType = typeof(RouteTargetTests))]
    public void DriverPlaysTheLevelFromSpawnToCompletionWithinItsTime(int level)
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 11 });
        host.Prefs.SetInt("TotalEarning", 500);
        host.Prefs.SetInt("SelectedBus", level % 6);
        var run = CareerRun.Play(host, level);

        var trace = $"level {level}: {string.Join(" > ", run.TargetsInOrder)} after {run.GameSeconds:0} of {run.LevelTime:0} s";
        Assert.True(run.Completed, trace);
        Assert.False(run.TimeUp, trace);
        Assert.True(run.GameSeconds < run.LevelTime, trace);
        Assert.Equal(CareerFixture.Routes[level].Select(t => t.Name), run.TargetsInOrder);
        Assert.Equal(1, run.MostTargetsOn);
        Assert.Equal(1, run.FuelPurchases);
        // The cheapest purchase is enough: the tank never runs dry on the way.
        Assert.Equal(0, run.Refills);
        Assert.Equal(FuelPumpTrigger.LessHalfPrice, run.FuelSpent);
        Assert.Equal(run.CoinsBefore + finishline.Reward - run.FuelSpent, run.CoinsAfter);
        // Driven well: two stars or more, and the reasons for any missed.
        var stars = StarTable.Career(DrivingJudge.Current!.Record);
        Assert.True(StarTable.Count(stars) >= 2, $"{trace}: {string.Join("; ", stars.Where(x => !x.Earned).Select(x => x.Title + ": " + x.Reason))}");
        Assert.InRange(run.TimeLeft / run.LevelTime, 0.15f, 0.40f);
    }

    /// <summary>Seeds at which the automated bus and the traffic once got in each other's way for good.</summary>
    public static TheoryData<int, int, string> Tangles => new()
    {
        // The airport coach's nose swung over a car waiting at its line, each waiting for the other.
        { 5, 4, "a bus and a car waiting for each other" },
        // A line bus called at the drop ahead of the bus, which stopped short of the mark behind it.
        { 3, 4, "a line bus at the drop" },
        // The articulated bus's rear section, swung round a corner, pinned against the car behind.
        { 3, 2, "a rear section pinned by a car" },
        // The articulated bus, given a give-way line too late to stop at it, ran over it into a car's way and
        // was shoved into a corner building, nose first.
        { 9, 4, "a give-way line the bus could not stop at" },
    };

    [Theory]
    [MemberData(nameof(Tangles))]
    public void The_automated_bus_and_the_traffic_never_block_each_other_for_good(int level, int seed, string tangle)
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = seed });
        host.Prefs.SetInt("TotalEarning", 500);
        host.Prefs.SetInt("SelectedBus", level % 6);
        var run = CareerRun.Play(host, level);
        var trace = $"{tangle}: {run.GameSeconds:0} of {run.LevelTime:0} s";
        Assert.True(run.Completed, trace);
        Assert.False(run.TimeUp, trace);
        var stars = StarTable.Career(DrivingJudge.Current!.Record);
        Assert.True(StarTable.Count(stars) >= 2, $"{trace}: {string.Join("; ", stars.Where(x => !x.Earned).Select(x => x.Title + ": " + x.Reason))}");
    }

    [Theory]
    [MemberData(nameof(RouteTargetTests.Levels), MemberType = typeof(RouteTargetTests))]
    public void A_driver_who_skips_the_fuel_station_runs_dry_before_the_end(int level)
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 11 });
        host.Prefs.SetInt("SelectedBus", level % 6);
        var run = CareerRun.Play(host, level, configure: pilot => pilot.buysFuel = false);
        Assert.Equal(0, run.FuelPurchases);
        Assert.True(run.Refills > 0, $"level {level} was finished without fuel from the station");
    }
}
