/*
 * Loads the free-mode scene for three stored pairs of level and bus and checks what set-up alone
 * leaves behind: coin label, active bus, spawn pose and active level. A single step at the end
 * shows that the timer label is first written by a frame.
 */
using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Free;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Tests.Free;

[Collection("Game")]
public sealed class FreeModeSceneTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 3)]
    [InlineData(9, 5)]
    public void Level_starts_with_the_stored_bus_at_its_spawn_engine_off_and_only_its_world_on(int level, int bus)
    {
        using var host = FreeScene.Load(level, bus, coins: 777);
        var fm = FreeMode.instance;
        // Set-up has run; no frame has yet.
        Assert.Equal("00: 00", fm.timer.text);
        Assert.Equal("777", fm.Cointxt.text);
        var busObject = fm.Buses[bus];
        Assert.True(busObject.ActiveSelf);
        Assert.Equal(1, fm.Buses.Count(b => b.ActiveSelf));
        Assert.Same(busObject.GetComponent<VehicleController>(), VehicleController.current);
        Assert.False(VehicleController.current.engineRunning);
        Assert.False(fm.driveCanvas.ActiveSelf);
        var spawn = fm.LevelAttributes[level].SpawnPoint;
        Assert.True((busObject.Position - spawn.Position).Length() < 0.01f);
        Assert.True(Quaternion.Dot(busObject.Rotation, spawn.Rotation) > 0.999f);
        // Comparing the whole sequence checks two things at once: the chosen level's object is on
        // and the other nine are off.
        Assert.Equal(new[] { level }, Enumerable.Range(0, 10).Where(i => fm.LevelAttributes[i].LevelObject.ActiveSelf));
        host.Step();
        Assert.NotEqual("00: 00", fm.timer.text);
    }
}
