using System.Numerics;
using Tarnway.Game.Career;

namespace Tarnway.Tests.Career;

/// <summary>The automated driver on open ground: straight lines between targets, every press a player's.</summary>
[Collection("Game")]
public class CareerAutopilotTests
{
    private static CareerAutopilot Drive(CareerFixture f)
    {
        var pilot = CareerAutopilot.AttachTo(f.Host.World);
        pilot.Planner = static (from, to) => new List<Vector3> { from, to };
        return pilot;
    }

    /// <summary>Steps until the level is complete or time is up, checking one target at a time on the way.</summary>
    private static void PlayOut(CareerFixture f, CareerAutopilot pilot, int level, float limit = 900f)
    {
        var frames = (int)(limit * 60);
        for (var i = 0; i < frames && !pilot.Finished && !pilot.TimeUp; i++)
        {
            f.Step();
            var on = f.TargetsOn(level).Count;
            Assert.True(on <= 1, $"{on} targets on at frame {i}");
            if (f.Host.Scheduler.PendingCallCount == 0 && !pilot.Finished) Assert.Equal(1, on);
        }
    }

    [Theory]
    [MemberData(nameof(RouteTargetTests.Levels), MemberType = typeof(RouteTargetTests))]
    public void DriverPlaysEveryLevelToTheCompletionPanel(int level)
    {
        using var f = CareerFixture.Start(level, coins: 500);
        var pilot = Drive(f);
        PlayOut(f, pilot, level);
        Assert.True(pilot.Finished, $"level {level} not finished, heading for {pilot.Heading?.Name}");
        Assert.False(pilot.TimeUp);
        Assert.Equal(1, pilot.FuelPurchases);
        Assert.Equal(0, pilot.Refills);
        Assert.Equal(500 - FuelPumpTrigger.LessHalfPrice + finishline.Reward, f.Store.TotalEarning);
        Assert.False(f.IsOn("fuelPanal"));
    }

    [Fact]
    public void DriverRefuelsByAdvertWhenTheTankRunsDry()
    {
        using var f = CareerFixture.Start(3, coins: 100);
        var pilot = Drive(f);
        f.Step();
        f.Vehicle.tankFuel = 1f;
        PlayOut(f, pilot, 3);
        Assert.True(pilot.Finished);
        Assert.True(pilot.Refills >= 1);
        // The purchase was short of coins: no payment, and the level's reward on top.
        Assert.Equal(1100, f.Store.TotalEarning);
    }
}
