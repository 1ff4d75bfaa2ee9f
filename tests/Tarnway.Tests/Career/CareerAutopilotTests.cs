using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Platform;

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
        var run = CareerRun.Play(f.Host, level, configure: p => p.Planner = static (from, to) => new List<Vector3> { from, to });
        Assert.True(run.Completed, $"level {level} not finished: {string.Join(", ", run.TargetsInOrder)}");
        Assert.False(run.TimeUp);
        Assert.Equal(CareerFixture.Routes[level].Select(t => t.Name), run.TargetsInOrder);
        Assert.Equal(1, run.MostTargetsOn);
        Assert.Equal(1, run.FuelPurchases);
        Assert.Equal(0, run.Refills);
        Assert.Equal(FuelPumpTrigger.LessHalfPrice, run.FuelSpent);
        Assert.Equal(run.CoinsBefore + finishline.Reward - run.FuelSpent, run.CoinsAfter);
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

    /// <summary>Stands in for a junction's fine volume: known to the driver by its hide call.</summary>
    private sealed class FineVolume : Behaviour
    {
        public int Fines;

        public override void onVolumeEnter(Collider other)
        {
            if (other.GameObject.Tag == "Player") Fines++;
        }

        public void ChallanTxt() { }
    }

    [Fact]
    public void DriverWaitsBeforeAnArmedFineVolumeUntilItIsDisarmed()
    {
        using var f = CareerFixture.Start(0);
        var fine = new FineVolume();
        // Across the way from the spawn to the first stop.
        var volume = f.AddVolume("FineVolume", new Vector3(0, 0, -45), fine);
        var pilot = Drive(f);
        // It comes to the light as a careful driver does: the passengers feel nothing harsh.
        var comfort = new ComfortMeter();
        for (var i = 0; i < 25 * 60; i++)
        {
            f.Step();
            comfort.Add(f.Vehicle.LongitudinalAcceleration, f.Vehicle.LateralAcceleration, 1f / 60);
        }
        Assert.Equal(0, comfort.HarshMoments);
        Assert.True(pilot.Holding, $"bus at {f.Bus.Position} speed {f.Vehicle.speed} fines {fine.Fines}");
        Assert.Equal(0, fine.Fines);
        Assert.True(f.Bus.Position.Z < -45f - 4f - 5f, $"bus at {f.Bus.Position}");
        Assert.True(f.Vehicle.speed < 1f);

        volume.SetActive(false);
        f.Run(25f);
        // The stop is switched off only by the bus's arrival.
        Assert.False(f.IsOn("pickup"));
        Assert.False(pilot.Holding);
        Assert.Equal(0, fine.Fines);
    }
}
