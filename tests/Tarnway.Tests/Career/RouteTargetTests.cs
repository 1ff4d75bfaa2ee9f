/*
 * Follows the bus through the route volumes of a level: stops, fuel stations, checkpoints and the
 * drop point. Entering a volume switches it off, holds the bus and starts a timed scene, and the
 * end of that scene switches on the next target. One test plays each whole route in order, while
 * the others switch on a single volume by hand and check its scene, placing, doors, passengers and
 * successor. Delays are tested from both sides, by running to 0.05 seconds before the expected
 * moment and then 0.1 further. AssertPlacedAt and AssertDoors hold the checks the scenes have in
 * common.
 */
using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Platform;

namespace Tarnway.Tests.Career;

[Collection("Game")]
public class RouteTargetTests
{
    /// <summary>
    /// Expected seconds from entering a target to its hand-over. Stops take 12 in levels 0 and 1
    /// and 7 from level 2 on; the default arm covers the checkpoints with 5.
    /// </summary>
    private static float SceneSeconds(Role role, int level) => role switch
    {
        Role.Stop => level <= 1 ? 12f : 7f,
        Role.Fuel => 3f,
        Role.Drop => 12f,
        _ => 5f,
    };

    /// <summary>
    /// Public and static because xunit's MemberData reads it by name; WholeRouteTests uses the same
    /// list. Taking the count from Route means an added level is tested without an edit here.
    /// </summary>
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var i = 0; i < Route.LevelCount; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryLevelRunsItsRouteTargetByTarget(int level)
    {
        using var f = CareerFixture.Start(level, coins: 500);
        f.Step();
        var route = CareerFixture.Routes[level];
        for (var i = 0; i < route.Length; i++)
        {
            var (role, name) = route[i];
            // Compares the whole list, so a second target left on fails the test as surely as a
            // wrong one.
            Assert.Equal(new[] { name }, f.TargetsOn(level));
            f.Enter(name);
            Assert.Empty(f.TargetsOn(level));
            var wait = SceneSeconds(role, level);
            f.Run(wait - 0.05f);
            // No target may be on while a scene plays, or the bus could set off the next one
            // before this one has ended.
            Assert.Empty(f.TargetsOn(level));
            Assert.False(f.IsOn("complete"));
            f.Run(0.1f);
            // The last target has no successor; the completion panel is checked after the loop
            // instead.
            if (i + 1 < route.Length) Assert.Equal(new[] { route[i + 1].Name }, f.TargetsOn(level));
            // The fuel panel is closed by the scene content; the route does not need it.
            f.Game.fuelPanal.SetActive(false);
            // Takes the bus out of the volume before the next target is entered.
            f.Park();
        }
        Assert.True(f.IsOn("complete"));
        // The starting 500 plus the reward of 1000. No fuel button is pressed, so nothing is spent
        // on the way.
        Assert.Equal(1500, f.Store.TotalEarning);
    }

    [Theory]
    [InlineData(0, "pickup", "cut0", "Spawnpoint", 12f, "petrol")]
    [InlineData(1, "pickupLVL1", "cut1", "Spawnpointlvl1", 12f, "petrollvl1")]
    [InlineData(2, "pickupLVL2", "cut2", "Spawnpointlvl2", 7f, "Droppointlvl2")]
    [InlineData(3, "pickupLVL3", "cut3", "Spawnpointlvl3", 7f, "pickupLVL31")]
    [InlineData(4, "pickupLVL5", "cut5", "Spawnpointlvl5", 7f, "petrollvl5")]
    [InlineData(5, "pickupLVL6", "cut6", "Spawnpointlvl6", 7f, "pickupLVL61")]
    [InlineData(6, "pickupLVL7", "cut7", "Spawnpointlvl7", 7f, "pickupLVL71")]
    [InlineData(7, "pickupLVL8", "cut8", "Spawnpointlvl8", 7f, "petrollvl8")]
    [InlineData(8, "pickupLVL9", "cut9", "Spawnpointlvl9", 7f, "pickupLVL91")]
    [InlineData(9, "pickupLVL10", "cut10", "Spawnpointlvl10", 7f, "pickupLVL11")]
    public void StopBoardsPassengersAndHandsOn(int level, string stop, string scene, string point, float delay, string next)
    {
        using var f = CareerFixture.Start(level, bus: 3);
        f.Step();
        // Switched on by hand because in some levels the stop comes later in the route; in level 2
        // the station is first.
        f[stop].SetActive(true);
        f.Enter(stop);

        Assert.True(f.IsOn(scene));
        AssertPlacedAt(f, point);
        Assert.True(f.BusBody.isKinematic);
        AssertDoors(f, 8);
        Assert.False(f.IsOn("driveCanvas"));
        Assert.False(f.IsOn("driveCam"));
        Assert.False(f.IsOn(stop));
        // Bus 3 carries the group Humans4, as the names count from one. The passengers must stay
        // hidden until the boarding scene ends.
        Assert.False(f.IsOn("Humans4"));

        f.Run(delay - 0.05f);
        Assert.True(f.IsOn(scene));
        Assert.False(f.IsOn(next));
        f.Run(0.1f);
        Assert.False(f.IsOn(scene));
        // Level 0's scene content brings its controls back itself.
        Assert.Equal(level != 0, f.IsOn("driveCanvas"));
        Assert.False(f.BusBody.isKinematic);
        Assert.True(f.IsOn("driveCam"));
        Assert.True(f.IsOn(next));
        AssertPlacedAt(f, point);
        // The end of the scene releases the bus but does not clear the door flags, so all eight
        // are still set.
        AssertDoors(f, 8);
        Assert.True(f.IsOn("Humans4"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(9, 3)]
    [InlineData(1, 4)]
    [InlineData(6, 5)]
    public void PassengersAreTheDrivenBusesWhateverTheLevel(int level, int bus)
    {
        using var f = CareerFixture.Start(level, bus);
        f.Step();
        // Looks the stop up in the game's own table, so this test needs no names. The level picks
        // the stop, the bus picks the passengers.
        var stop = PointPickUp.Stops[level]!.Target(f.Game);
        stop.SetActive(true);
        f.Enter(stop.Name);
        // Long enough for both boarding scenes, the 7 second one and the 12 second one.
        f.Run(12.1f);
        // Bus index b belongs to the group numbered b + 1, and the other five groups must stay
        // hidden.
        for (var b = 0; b < 6; b++) Assert.Equal(b == bus, f.IsOn("Humans" + (b + 1)));
    }

    [Theory]
    [InlineData(0, "petrol", "Droppoint")]
    [InlineData(1, "petrollvl1", "Droppointlvl1")]
    [InlineData(2, "petrollvl2", "pickupLVL2")]
    [InlineData(3, "petrollvl3", "pickupLVL32")]
    [InlineData(4, "petrollvl5", "pickupLVL51")]
    [InlineData(5, "petrollvl6", "pickupLVL6")]
    [InlineData(6, "petrollvl7", "pickupLVL72")]
    [InlineData(7, "petrollvl8", "pickupLVL81")]
    [InlineData(8, "petrollvl9", "pickupLVL9")]
    [InlineData(9, "petrollvl13", "pickupLVL12")]
    public void StationHoldsTheBusAndHandsOnAfterThreeSeconds(int level, string station, string next)
    {
        using var f = CareerFixture.Start(level);
        f.Step();
        f[station].SetActive(true);
        f.Enter(station);
        Assert.True(f.IsOn("fuelPanal"));
        Assert.True(f.BusBody.isKinematic);
        Assert.False(f.IsOn(station));

        // The hand-over comes at 3 seconds: nothing at 2.95, the next target on by 3.05.
        f.Run(2.95f);
        Assert.False(f.IsOn(next));
        f.Run(0.1f);
        Assert.True(f.IsOn(next));
        // Nobody pressed anything: the bus is still held and the panel still open.
        Assert.True(f.BusBody.isKinematic);
        Assert.True(f.IsOn("fuelPanal"));
    }

    [Theory]
    [InlineData(3, Role.Check1, "pickupLVL31", "Spawnpointlvl31", "Cam1", "petrollvl3")]
    [InlineData(4, Role.Check1, "pickupLVL51", "Spawnpointlvl51", "Cam51", "pickupLVL52")]
    [InlineData(5, Role.Check1, "pickupLVL61", "Spawnpointlvl61", "Cam61", "pickupLVL62")]
    [InlineData(6, Role.Check1, "pickupLVL71", "Spawnpointlvl71", "Cam71", "petrollvl7")]
    [InlineData(7, Role.Check1, "pickupLVL81", "Spawnpointlvl81", "Cam81", "pickupLVL82")]
    [InlineData(8, Role.Check1, "pickupLVL91", "Spawnpointlvl91", "Cam91", "pickupLVL92")]
    [InlineData(9, Role.Check1, "pickupLVL11", "Spawnpointlvl11", "Cam10", "petrollvl13")]
    [InlineData(3, Role.Check2, "pickupLVL32", "Spawnpointlvl32", "Cam2", "Droppointlvl3")]
    [InlineData(4, Role.Check2, "pickupLVL52", "Spawnpointlvl52", "Cam52", "pickupLVL53")]
    [InlineData(5, Role.Check2, "pickupLVL62", "Spawnpointlvl62", "Cam62", "pickupLVL63")]
    [InlineData(6, Role.Check2, "pickupLVL72", "Spawnpointlvl72", "Cam72", "Droppointlvl7")]
    [InlineData(7, Role.Check2, "pickupLVL82", "Spawnpointlvl82", "Cam82", "pickupLVL83")]
    [InlineData(8, Role.Check2, "pickupLVL92", "Spawnpointlvl92", "Cam92", "pickupLVL93")]
    [InlineData(9, Role.Check2, "pickupLVL12", "Spawnpointlvl12", "Cam20", "Droppointlvl13")]
    [InlineData(4, Role.Check3, "pickupLVL53", "Spawnpointlvl53", "Cam53", "Droppointlvl5")]
    [InlineData(5, Role.Check3, "pickupLVL63", "Spawnpointlvl63", "Cam63", "Droppointlvl6")]
    [InlineData(7, Role.Check3, "pickupLVL83", "Spawnpointlvl83", "Cam83", "Droppointlvl8")]
    [InlineData(8, Role.Check3, "pickupLVL93", "Spawnpointlvl93", "Cam93", "Droppointlvl9")]
    public void CheckpointShowsItsCameraForFiveSeconds(int level, Role role, string target, string point, string cam, string next)
    {
        using var f = CareerFixture.Start(level);
        f.Step();
        f[target].SetActive(true);
        f.Enter(target);
        Assert.False(f.IsOn(target));
        AssertPlacedAt(f, point);
        Assert.True(f.BusBody.isKinematic);
        AssertDoors(f, 8);
        Assert.True(f.IsOn(cam));
        Assert.False(f.IsOn("driveCanvas"));
        Assert.False(f.IsOn("driveCam"));

        // Something shoves the bus during the scene: only the third checkpoint sets it down again.
        var shoved = f.Bus.Position + new Vector3(3, 0, 2);
        f.Bus.Position = shoved;
        f.Run(4.95f);
        Assert.True(f.IsOn(cam));
        Assert.False(f.IsOn(next));
        f.Run(0.1f);
        Assert.False(f.IsOn(cam));
        Assert.False(f.BusBody.isKinematic);
        Assert.True(f.IsOn(next));
        Assert.True(f.IsOn("driveCanvas"));
        Assert.True(f.IsOn("driveCam"));
        // The third checkpoint places the bus again when its scene ends, which undoes the shove.
        // The first two place it on entry only, so the shoved position stays.
        if (role == Role.Check3) AssertPlacedAt(f, point);
        else Assert.Equal(shoved, f.Bus.Position);
        // Checkpoints board nobody: all six passenger groups are still hidden after the scene.
        for (var b = 1; b <= 6; b++) Assert.False(f.IsOn("Humans" + b));
    }

    [Theory]
    [InlineData(0, Role.Check1)]
    [InlineData(2, Role.Check2)]
    [InlineData(3, Role.Check3)]
    [InlineData(6, Role.Check3)]
    [InlineData(9, Role.Check3)]
    public void CheckpointWithoutARowForTheLevelDoesNothing(int level, Role role)
    {
        using var f = CareerFixture.Start(level);
        f.Step();
        // Any checkpoint volume of that position, switched on in a level that has none.
        var target = role switch { Role.Check1 => "pickupLVL51", Role.Check2 => "pickupLVL52", _ => "pickupLVL53" };
        f[target].SetActive(true);
        f.Enter(target);
        // A volume that found no row for the level stays on, holds nothing and leaves no delayed
        // call waiting.
        Assert.True(f.IsOn(target));
        Assert.False(f.BusBody.isKinematic);
        Assert.True(f.IsOn("driveCam"));
        Assert.Equal(0, f.Host.Scheduler.PendingCallCount);
    }

    [Theory]
    [InlineData(0, 0, "Droppoint", "cutDrop0", "DropSpawnpoint")]
    [InlineData(1, 1, "Droppointlvl1", "cutDrop2", "SpawnpointDrop2")]
    [InlineData(2, 2, "Droppointlvl2", "DropCut3", "SpawnpointDrop3")]
    [InlineData(3, 3, "Droppointlvl3", "DropCutscene", "DropSpawnpoint4")]
    [InlineData(4, 4, "Droppointlvl5", "DropCutdcene5", "DropSpawnpoit")]
    [InlineData(5, 5, "Droppointlvl6", "CutsceneDrop", "SpawnpointFinish")]
    [InlineData(6, 0, "Droppointlvl7", "DropCutscene7", "SpawnDrop7")]
    [InlineData(7, 1, "Droppointlvl8", "DropCutscene8", "DropSpawnpoint8")]
    [InlineData(8, 2, "Droppointlvl9", "DropCutscene9", "SpawnpointFinish9")]
    [InlineData(9, 3, "Droppointlvl13", "DropCutscene10", "DropSpawnpoint10")]
    public void DropPointLetsPassengersOffAndPaysAfterTwelveSeconds(int level, int bus, string drop, string scene, string point)
    {
        using var f = CareerFixture.Start(level, bus, coins: 500);
        f.Step();
        // All groups are shown first, so that the check below can tell the one group the drop
        // hides from the five it must leave alone.
        for (var b = 1; b <= 6; b++) f["Humans" + b].SetActive(true);
        f[drop].SetActive(true);
        f.Enter(drop);

        Assert.True(f.IsOn(scene));
        Assert.False(f.IsOn("driveCam"));
        Assert.False(f.IsOn(drop));
        Assert.True(f.BusBody.isKinematic);
        AssertPlacedAt(f, point);
        // The drop sets six of the eight Door flags; 7 and 8 must stay clear, unlike at stops and
        // checkpoints, where all eight are set.
        AssertDoors(f, 6);
        Assert.False(f.IsOn("driveCanvas"));
        for (var b = 0; b < 6; b++) Assert.Equal(b != bus, f.IsOn("Humans" + (b + 1)));

        // The reward and the panel come together at 12 seconds. At 11.95 the balance must still be
        // the starting 500.
        f.Run(11.95f);
        Assert.Equal(500, f.Store.TotalEarning);
        Assert.False(f.IsOn("complete"));
        f.Run(0.1f);
        Assert.Equal(1500, f.Store.TotalEarning);
        Assert.True(f.IsOn("complete"));
        Assert.True(f.IsOn("driveCam"));
        // The completion panel takes over: the bus stays held and the controls hidden.
        Assert.True(f.BusBody.isKinematic);
        Assert.False(f.IsOn("driveCanvas"));
        Assert.Equal("1500", f.Game.Cointxt.text);
    }

    [Fact]
    public void Time_running_out_in_the_drop_scene_shows_the_time_up_panel_and_still_pays()
    {
        using var f = CareerFixture.Start(4, 0, coins: 500, levelTime: 5f);
        f.Step();
        f["Droppointlvl5"].SetActive(true);
        f.Enter("Droppointlvl5");

        // The 5 second level runs out while the 12 second drop scene is still playing, so the
        // time-up panel is on and nothing is paid yet.
        f.Run(6f);
        Assert.True(f.IsOn("GameOverPanel"));
        Assert.Equal(500, f.Store.TotalEarning);

        // Now 12.1 seconds after entry. Running out of time does not cancel the pending
        // completion, so the reward arrives and both panels show.
        f.Run(6.1f);
        Assert.Equal(1500, f.Store.TotalEarning);
        Assert.True(f.IsOn("complete"));
        Assert.True(f.IsOn("GameOverPanel"));
    }

    [Theory]
    [InlineData(0, "Traffic")]
    [InlineData(2, "Pedestrian")]
    [InlineData(3, "player")]
    [InlineData(4, "Untagged")]
    public void OnlyThePlayersBusCounts(int level, string tag)
    {
        using var f = CareerFixture.Start(level);
        f.Step();
        // Every kind of route volume of the level, switched on at once, visited by something else.
        foreach (var (_, name) in CareerFixture.Routes[level]) f[name].SetActive(true);
        foreach (var (_, name) in CareerFixture.Routes[level])
        {
            // The car is put at the volume, given one frame to touch it and then destroyed, so
            // each volume is visited separately.
            var car = f.AddCar(name, tag);
            f.Step();
            Behaviour.Destroy(car);
        }
        // Longer than the longest scene of 12 seconds, so any delayed effect that a visit had
        // started would show by now.
        f.Run(13f);
        // Every volume of the route is still on, which means none reacted by switching itself off.
        // The row tagged player in lower case is ignored like the other tags.
        Assert.Equal(CareerFixture.Routes[level].Length, f.TargetsOn(level).Count);
        Assert.Equal(0, f.Host.Scheduler.PendingCallCount);
        Assert.False(f.IsOn("fuelPanal"));
        Assert.False(f.IsOn("complete"));
        Assert.True(f.IsOn("driveCam"));
        Assert.False(f.BusBody.isKinematic);
        Assert.Equal(500, f.Store.TotalEarning);
    }

    private static void AssertPlacedAt(CareerFixture f, string point)
    {
        var p = f[point];
        Assert.True(Vector3.Distance(p.Position, f.Bus.Position) < 1e-4f, $"bus at {f.Bus.Position}, {point} at {p.Position}");
        // The sign is dropped because a quaternion and its negative turn alike. The limit allows a
        // difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(p.Rotation, f.Bus.Rotation)) > 0.9999f, $"bus not turned like {point}");
    }

    /// <summary>
    /// Expects both Open flags set and the Door flags set from 1 up to doorCount, with those above
    /// it clear. Checking the clear ones too catches a scene that opens too many.
    /// </summary>
    private static void AssertDoors(CareerFixture f, int doorCount)
    {
        Assert.True(f.DoorFlag(1, "Open"));
        Assert.True(f.DoorFlag(2, "Open"));
        for (var d = 1; d <= 8; d++) Assert.Equal(d <= doorCount, f.DoorFlag(d, "Door"));
    }
}
