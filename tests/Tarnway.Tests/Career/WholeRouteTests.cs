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

    [Fact]
    public void A_long_bus_swung_over_a_car_at_its_line_backs_off_rather_than_wait_for_it_for_ever()
    {
        // At this seed the airport coach turning on level 6 stood with its nose over a car waiting at its line,
        // each waiting for the other, until the time ran out.
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 4 });
        host.Prefs.SetInt("TotalEarning", 500);
        host.Prefs.SetInt("SelectedBus", 5);
        var run = CareerRun.Play(host, 5);
        Assert.True(run.Completed, $"{run.GameSeconds:0} of {run.LevelTime:0} s");
        Assert.False(run.TimeUp);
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
