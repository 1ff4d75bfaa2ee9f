/*
 * Sets single cars down on lanes of the career city and checks how they treat red lights, the bus
 * in their way, a priority junction and their indicators. Each test opens its own TrafficScene,
 * puts the bus out of the way or in the car's path, then adds a car by its distance along a lane
 * and its goal. The callback given to Run samples the car as time passes, and returning true ends
 * the run early. A run that hits its time limit does not fail by itself, so the asserts after it
 * must check that the car arrived.
 */
using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Tests.Traffic;

/// <summary>Cars of the traffic placed by hand in the real city, keeping the rules of the road.</summary>
[Collection("Game")]
public sealed class TrafficCarTests
{
    [Fact]
    public void A_car_stops_at_a_red_light_behind_its_line_and_leaves_on_green()
    {
        using var s = TrafficScene.Career();
        s.ParkAway();
        // The car goes straight on, from the lane (2,2) to (2,3) into the one to (2,4), so only
        // the light can hold it.
        var lane = s.Lane(2, 2, 2, 3);
        var junction = s.Junction(2, 3);
        Assert.True(junction.Signalled);
        var approach = junction.ApproachOf(lane);
        var signals = s.Traffic.Signals;
        // Wait for the light to turn red, then send a car at it.
        s.Run(60f, () => signals.State(junction.Index, approach) == SignalState.Red && signals.RedLeft(junction.Index, approach) > 20f);
        // It starts 28 m short of the line with more than 20 s of red left, so it gets there while
        // the light is still red.
        var car = s.Car(lane, junction.Approaches[approach].StopAlong - 28f, s.Map.LanePoint(s.Lane(2, 3, 2, 4), 40f));

        var stoodAtRed = false;
        SignalState? whenItCrossed = null;
        var trace = "";
        s.Run(60f, () =>
        {
            var u = car.User;
            var state = signals.State(junction.Index, approach);
            if (s.Host.Time.frameCount % 60 == 0) trace += $" [{state} {u.ToStop:0.0} {u.Speed:0.0} {u.Reason}]";
            // Standing counts only near the line: the front may be up to 3 m short of it or 0.3 m
            // past. A halt further back does not satisfy the test.
            if (state == SignalState.Red && MathF.Abs(u.Speed) < 0.05f && u.ToStop is > -0.3f and < 3f) stoodAtRed = true;
            var front = u.Along + u.HalfLength;
            // Along is the car's middle, so half its length is added to get the front. StopAlong
            // belongs to this lane, hence the check that the car is still on it. Only the first
            // crossing is kept.
            if (whenItCrossed == null && u.Lane == lane && front > junction.Approaches[approach].StopAlong) whenItCrossed = state;
            // Never over the line while it is red.
            if (state == SignalState.Red && u.Lane == lane) Assert.True(front < junction.Approaches[approach].StopAlong + 0.3f, $"over the line at red: {u.ToStop:0.00}");
            return car.Driver.Arrived;
        });
        Assert.True(stoodAtRed, "the car never stood at the red light:" + trace);
        // A car that never crossed leaves null here, and one that crossed on amber leaves Amber;
        // both fail.
        Assert.Equal(SignalState.Green, whenItCrossed);
        Assert.True(car.Driver.Arrived);
    }

    /// <summary>A car comes up behind the bus standing in its lane; it keeps a car's gap and waits.</summary>
    [Fact]
    public void A_car_keeps_its_gap_behind_the_standing_bus()
    {
        using var s = TrafficScene.Career();
        var lane = s.Lane(1, 4, 2, 4);
        var busAlong = 46f;
        s.Park(s.Map.LanePoint(lane, busAlong), s.Map.LaneDirection(lane));
        var car = s.Car(lane, 17f, s.Map.LanePoint(s.Lane(2, 4, 3, 4), 40f), CarKind.Hatchback);
        // The bus's middle is at 46 m, so its rear is half its length before that. The gap runs
        // from there to the car's front.
        var busRear = busAlong - s.Traffic.Player!.HalfLength;
        var closest = float.MaxValue;
        s.Run(7f, () =>
        {
            closest = MathF.Min(closest, busRear - (car.User.Along + car.User.HalfLength));
            // Never ending early gives the car the full 7 s to settle, so the speed, leader and
            // reason read below are those of a car already waiting.
            return false;
        });
        Assert.InRange(closest, 1.5f, 4f);
        Assert.True(MathF.Abs(car.User.Speed) < 0.05f, TrafficScene.Describe(car));
        Assert.Same(s.Traffic.Player, car.User.Leader);
        Assert.Equal(HoldReason.Vehicle, car.User.Reason);
    }

    /// <summary>
    /// The bus stands across the road: the car behind waits, then turns round and finds another way to its goal;
    /// it never touches the bus.
    /// </summary>
    [Fact]
    public void A_car_blocked_by_the_bus_across_its_road_waits_then_turns_back_and_goes_another_way()
    {
        using var s = TrafficScene.Career();
        var lane = s.Lane(1, 4, 2, 4);
        var dir = s.Map.LaneDirection(lane);
        // The point 42 m along the lane is moved left by the lane's offset, and the bus faces the
        // lane's right, so its length lies across the road instead of along it.
        s.Park(s.Map.LanePoint(lane, 42f) - CityMap.RightOf(dir) * s.Map.EdgeOf(lane).LaneOffset, CityMap.RightOf(dir));
        var goal = s.Map.LanePoint(s.Lane(2, 4, 3, 4), 40f);
        var car = s.Car(lane, 17f, goal, CarKind.Hatchback);
        var waited = 0f;
        var turned = false;
        s.Run(150f, () =>
        {
            Assert.False(car.User.Touches(s.Traffic.Player!, 0f), "the car touched the bus");
            // Adds up all the time spent standing before the turn, even in several halts. Pauses
            // after the turn don't count towards the 5 s.
            if (!turned && MathF.Abs(car.User.Speed) < 0.05f) waited += GameTime.FixedStep;
            // A dot product below -0.9 means the car points within about 26 degrees of straight
            // back along its lane.
            if (Vector3.Dot(car.User.Forward, dir) < -0.9f) turned = true;
            return car.Driver.Arrived;
        });
        Assert.True(waited >= 5f, $"waited {waited:0.0} s");
        Assert.True(turned, "the car never turned back: " + TrafficScene.Describe(car));
        Assert.True(car.Driver.Arrived, $"the car stopped at {car.Object.Position}, far from {goal}");
    }

    /// <summary>The bus calling at a stop stands half in the lane: a car waits a moment, then squeezes past inside its half of the road.</summary>
    [Fact]
    public void A_car_squeezes_past_the_bus_at_a_stop_in_its_own_half_of_the_road()
    {
        using var s = TrafficScene.Career();
        var site = s.Map.Sites["S12"];
        var lane = CityMap.Lane(site.Edge, site.Forward);
        s.Park(site.Bus.Position, site.Lane.Forward);
        // Start and goal are on the same lane, 20 m either side of the stop, so the car can't
        // arrive without passing the bus.
        var car = s.Car(lane, site.Along - 20f, s.Map.LanePoint(lane, site.Along + 20f), CarKind.Saloon);
        var widest = 0f;
        s.Run(40f, () =>
        {
            Assert.False(car.User.Touches(s.Traffic.Player!, 0f), "the car touched the bus: " + TrafficScene.Describe(car));
            widest = MathF.Max(widest, car.Driver.Shift);
            return car.Driver.Arrived;
        });
        Assert.True(car.Driver.Arrived);
        // At least 1 m shows that the car did pull out; the upper bound, the lane's offset plus
        // 0.3 m, keeps it from swinging over to the other side.
        Assert.InRange(widest, 1f, s.Map.EdgeOf(lane).LaneOffset + 0.3f);
    }

    /// <summary>At a junction without lights the car on the side road waits for the one on the main road.</summary>
    [Fact]
    public void A_car_on_the_side_road_gives_way_to_one_on_the_main_road()
    {
        using var s = TrafficScene.Career();
        s.ParkAway();
        var junction = s.Junction(1, 1);
        Assert.False(junction.Signalled);
        var side = s.Lane(1, 0, 1, 1);
        var main = s.Lane(0, 1, 1, 1);
        Assert.True(junction.Approaches[junction.ApproachOf(main)].Major);
        Assert.False(junction.Approaches[junction.ApproachOf(side)].Major);
        // Both cars go straight on and their paths cross. The side car starts 30 m from its line
        // and the main one 36 m, so the side car has the shorter way and must yield by priority,
        // not because it is late.
        var minor = s.Car(side, junction.Approaches[junction.ApproachOf(side)].StopAlong - 30f, s.Map.LanePoint(s.Lane(1, 1, 1, 2), 40f));
        var major = s.Car(main, junction.Approaches[junction.ApproachOf(main)].StopAlong - 36f, s.Map.LanePoint(s.Lane(1, 1, 2, 1), 40f));
        var gaveWay = false;
        var majorSlowest = float.MaxValue;
        // Here -1 means not yet. The clock is advanced before either time is taken, so a recorded
        // time is above zero.
        var minorIn = -1f;
        var majorOut = -1f;
        var t = 0f;
        s.Run(40f, () =>
        {
            t += GameTime.FixedStep;
            Assert.False(minor.User.Touches(major.User, 0.1f), "the cars touched");
            if (minor.User.GivingWayTo == major.User) gaveWay = true;
            // Only speeds inside the junction's box count, so slowing on the way up to it does not
            // lower the figure.
            if (majorOut < 0 && CityMap.Flat(major.User.Position - junction.Centre).Length() < junction.BoxRadius) majorSlowest = MathF.Min(majorSlowest, major.User.Speed);
            // The main car is through once it has left its first lane and its middle is over 12 m
            // from the junction's centre.
            if (majorOut < 0 && major.User.Lane != main && CityMap.Flat(major.User.Position - junction.Centre).Length() > 12f) majorOut = t;
            // ToStop goes negative past the line, so below -1 the side car is more than 1 m over
            // it.
            if (minorIn < 0 && minor.User.ToStop < -1f && minor.User.Lane == side) minorIn = t;
            return minor.Driver.Arrived && major.Driver.Arrived;
        });
        Assert.True(gaveWay, "the side road's car never gave way");
        Assert.True(majorSlowest > 3f, $"the main road's car slowed to {majorSlowest:0.0} m/s");
        // The side car may move in up to 1.5 s before the main car is clear: with the main car out
        // at 9 s, it must enter after 7.5 s.
        Assert.True(minorIn > 0 && majorOut > 0 && minorIn > majorOut - 1.5f, $"side car in at {minorIn:0.0} s, main car through at {majorOut:0.0} s");
    }

    /// <summary>
    /// The word picks the exit in the test, and the number is the Indicator value expected for it:
    /// 1 for right, -1 for left.
    /// </summary>
    public static IEnumerable<object[]> Turns => new[]
    {
        new object[] { "right", 1 },
        new object[] { "left", -1 },
    };

    /// <summary>A car shows its turn with the indicator as it comes up to the junction, not before.</summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void A_car_indicates_before_it_turns(string way, int indicator)
    {
        using var s = TrafficScene.Career();
        s.ParkAway();
        var lane = s.Lane(2, 4, 3, 4);
        var dir = s.Map.LaneDirection(lane);
        // The lane's right is the side its kerb is on.
        var rightExit = CityMap.RightOf(dir).Z > 0 ? s.Lane(3, 4, 3, 5) : s.Lane(3, 4, 3, 3);
        // The same choice mirrored: when the right-hand exit leads to (3,5), the left-hand one
        // leads to (3,3), and the other way round.
        var leftExit = CityMap.RightOf(dir).Z > 0 ? s.Lane(3, 4, 3, 3) : s.Lane(3, 4, 3, 5);
        var exit = way == "right" ? rightExit : leftExit;
        var car = s.Car(lane, 16f, s.Map.LanePoint(exit, 45f));
        var junction = s.Junction(3, 4);
        var stop = junction.Approaches[junction.ApproachOf(lane)].StopAlong;
        // Both starting values fail the asserts, so a car that is never sampled in one of the
        // bands can't pass: early must be 0, and late must be 1 or -1.
        int early = 99, late = 0;
        s.Run(20f, () =>
        {
            // Once the car is on another lane the distance to this line means nothing, and
            // MaxValue keeps it out of both bands.
            var toLine = car.User.Lane == lane ? stop - (car.User.Along + car.User.HalfLength) : float.MaxValue;
            if (toLine is > 40f and < 60f) early = car.Driver.Indicator;
            // Later samples overwrite earlier ones, so late ends as the reading just over 2 m from
            // the line, and early as the one just over 40 m.
            if (toLine is > 2f and < 25f) late = car.Driver.Indicator;
            return car.User.Lane != lane;
        });
        Assert.Equal(0, early);
        Assert.Equal(indicator, late);
    }
}
