using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Tests.Traffic;

/// <summary>People at the crossings: their lights, the bus on the zebra, the cars that let them over.</summary>
[Collection("Game")]
public sealed class PedestrianTests
{
    /// <summary>The way over a junction's road, from the first of its two kerbs.</summary>
    private static Sidewalks.Link Link(TrafficScene s, Junction junction, int laneIn)
    {
        var crossing = junction.Crossings.Single(c => c.LaneIn == laneIn);
        return s.Traffic.Walks.Loops.SelectMany(l => l.Links).First(l => l.Crossing == crossing);
    }

    [Fact]
    public void At_a_crossing_with_lights_people_go_only_while_the_roads_red_has_time_left()
    {
        using var s = TrafficScene.Career();
        s.ParkAway();
        var junction = s.Junction(2, 3);
        var laneIn = s.Lane(2, 2, 2, 3);
        var approach = junction.ApproachOf(laneIn);
        var signals = s.Traffic.Signals;
        // Wait for the road's green, then put someone at the kerb.
        s.Run(60f, () => signals.State(junction.Index, approach) == SignalState.Green);
        var person = s.Traffic.Walkers.PlaceAt(Link(s, junction, laneIn), s.Traffic.Random)!;
        var waitedThroughGreen = false;
        var started = -1f;
        var t = 0f;
        s.Run(70f, () =>
        {
            t += GameTime.FixedStep;
            var state = signals.State(junction.Index, approach);
            if (person.State == WalkState.Waiting && state == SignalState.Green) waitedThroughGreen = true;
            if (started < 0 && person.OnRoad)
            {
                started = t;
                Assert.Equal(SignalState.Red, state);
                Assert.True(signals.RedLeft(junction.Index, approach) > 8f, $"started with {signals.RedLeft(junction.Index, approach):0.0} s of red left");
            }
            // Off the road again before the road's green comes back.
            if (state == SignalState.Green && started >= 0) Assert.False(person.OnRoad, "still on the road at green");
            return started >= 0 && person.State == WalkState.Walking;
        });
        Assert.True(waitedThroughGreen);
        Assert.True(started > 0, "never crossed");
        Assert.Equal(WalkState.Walking, person.State);
    }

    /// <summary>
    /// The bus stands on a zebra: the person at the kerb waits until it has gone, then crosses; one who had just
    /// stepped out steps back. Nobody walks into the bus.
    /// </summary>
    [Fact]
    public void People_wait_while_the_bus_is_on_the_zebra_and_step_back_when_it_comes_on()
    {
        using var s = TrafficScene.Career();
        var junction = s.Junction(1, 1);
        Assert.False(junction.Signalled);
        var laneIn = s.Lane(1, 0, 1, 1);
        var link = Link(s, junction, laneIn);
        var crossing = link.Crossing;
        s.Park(crossing.Centre, s.Map.LaneDirection(laneIn));
        var waiting = s.Traffic.Walkers.PlaceAt(link, s.Traffic.Random)!;
        s.Run(8f, () =>
        {
            Assert.Equal(WalkState.Waiting, waiting.State);
            return false;
        });

        s.ParkAway();
        s.Run(20f, () => waiting.OnRoad);
        Assert.True(waiting.OnRoad, "the person never crossed once the bus had gone");

        // Now one steps out, and the bus comes onto the crossing in front of them.
        s.Run(20f, () => waiting.State == WalkState.Walking);
        var second = s.Traffic.Walkers.PlaceAt(link, s.Traffic.Random)!;
        s.Run(10f, () => second.OnRoad);
        Assert.True(second.OnRoad);
        s.Park(crossing.Centre, s.Map.LaneDirection(laneIn));
        var steppedBack = false;
        s.Run(6f, () =>
        {
            steppedBack |= second.State == WalkState.SteppingBack;
            Assert.False(s.Traffic.Player!.Covers(second.Position, 0f, 0f), "walked into the bus");
            return false;
        });
        Assert.True(steppedBack);
        Assert.Equal(WalkState.Waiting, second.State);
    }

    /// <summary>A car stops for someone on the zebra and goes over once they have passed its lane.</summary>
    [Fact]
    public void A_car_stops_for_people_on_the_zebra_and_goes_once_they_are_past_its_lane()
    {
        using var s = TrafficScene.Career();
        s.ParkAway();
        var junction = s.Junction(1, 1);
        var laneIn = s.Lane(1, 0, 1, 1);
        // From the far kerb, so that the person walks over the car's lane as the car comes.
        var crossingIn = junction.Crossings.Single(c => c.LaneIn == laneIn);
        var lanePoint = s.Map.LanePoint(laneIn, s.Map.AlongLane(laneIn, crossingIn.Centre));
        var link = s.Traffic.Walks.Loops.SelectMany(l => l.Links).Where(l => l.Crossing == crossingIn).MaxBy(l => CityMap.Flat(l.Kerb - lanePoint).Length())!;
        var person = s.Traffic.Walkers.PlaceAt(link, s.Traffic.Random)!;
        s.Run(10f, () => person.OnRoad);
        Assert.True(person.OnRoad);
        var car = s.Car(laneIn, junction.Approaches[junction.ApproachOf(laneIn)].StopAlong - 28f, s.Map.LanePoint(s.Lane(1, 1, 1, 2), 40f));
        var heldForPeople = false;
        s.Run(40f, () =>
        {
            heldForPeople |= car.User.Reason == HoldReason.Pedestrian && MathF.Abs(car.User.Speed) < 0.1f;
            // The car comes onto the crossing only behind someone who has passed its lane, well clear of them.
            var crossing = junction.Crossings.Single(c => c.LaneIn == laneIn);
            var front = car.User.Position + car.User.Forward * car.User.HalfLength;
            if (person.OnRoad && crossing.Covers(front, 0f))
            {
                var apart = MathF.Abs(Vector3.Dot(person.Position - front, crossing.Across));
                Assert.True(apart > car.User.HalfWidth + 1f, $"the car drove onto the crossing {apart:0.0} m from the person");
            }
            return car.Driver.Arrived;
        });
        Assert.True(heldForPeople);
        Assert.True(car.Driver.Arrived);
    }
}
