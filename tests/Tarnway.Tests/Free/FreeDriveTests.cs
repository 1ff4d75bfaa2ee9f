using Tarnway.Game.Driving;
using Tarnway.Game.Free;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Free;

/// <summary>Every free level, driven along the city's roads by the automated driver.</summary>
[Collection("Game")]
public sealed class FreeDriveTests
{
    public static IEnumerable<object[]> Levels => Enumerable.Range(0, 10).Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void Driver_reaches_the_finish_within_the_time_on_one_tank(int level)
    {
        using var host = FreeScene.Load(level, bus: level % 6);
        var pilot = FreeAutopilot.AttachTo(host.World);
        var allowed = FreeMode.instance.LevelAttributes[level].time;
        var frames = 0;
        var offRoad = 0;
        while (!pilot.Finished && !pilot.TimeUp && frames < allowed / GameTime.FixedStep + 600)
        {
            host.Step();
            frames++;
            if (!CityMap.Default.IsOnRoad(FreeMode.instance.ActiveBus.Position, 0.5f)) offRoad++;
        }
        var trace = $"level {level}: {frames * GameTime.FixedStep:0} s of {allowed:0} s, {pilot.Plans} plans";
        Assert.True(pilot.Finished, trace);
        Assert.False(pilot.TimeUp, trace);
        // The driver cruises faster than the careful driver the times are made for; it keeps a fair share back.
        Assert.True(FreeMode.instance.TimeLeft > allowed * 0.2f, trace);
        // And no more than a player who drives well needs: the time is a challenge, not a stroll.
        Assert.True(FreeMode.instance.TimeLeft < allowed * 0.4f, trace);
        Assert.Equal(0, offRoad);
        Assert.Equal(0, pilot.Refills);
        Assert.True(VehicleController.current.tankFuel > 50f, trace);
        // Driven well: two stars or more.
        var stars = StarTable.Free(DrivingJudge.Current!.Record);
        Assert.True(StarTable.Count(stars) >= 2, $"{trace}: {string.Join("; ", stars.Where(x => !x.Earned).Select(x => x.Title + ": " + x.Reason))}");
    }
}
