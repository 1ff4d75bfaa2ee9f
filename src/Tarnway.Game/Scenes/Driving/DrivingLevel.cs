using Tarnway.Game.Scenes.City;

namespace Tarnway.Game.Scenes.Driving;

/// <summary>
/// What the driving-scene kit reads of a level's row, whatever the mode: its number and name, whether it is
/// driven at night, where a storm rolls in, and the rules of the road along its route.
/// </summary>
public interface IDrivingLevel
{
    /// <summary>The level's number, from 0: its index in the mode's table.</summary>
    int Number { get; }

    /// <summary>The level's name as the driving screen shows it.</summary>
    string Name { get; }

    /// <summary>Driven without the sun: lamps and lit windows.</summary>
    bool Night { get; }

    /// <summary>Where along the route, as a share of its length, a storm rolls in; null for a dry level.</summary>
    float? StormAt { get; }

    /// <summary>The rules of the road the level's route carries beside its traffic light.</summary>
    RoadRuleFacts Rules { get; }
}

/// <summary>
/// The rules of the road along a level's route. Each sits on a straight the route drives that no other rule and
/// no stop of the route has taken; the traffic light and the balance board every driving level has anyway.
/// </summary>
public sealed record RoadRuleFacts
{
    /// <summary>No rules beyond the light and the balance board.</summary>
    public static readonly RoadRuleFacts None = new();

    /// <summary>A speed camera with its limit sign before it. It reads the career controller, so career levels only.</summary>
    public bool SpeedCamera { get; init; }

    /// <summary>A school sign.</summary>
    public bool SchoolSign { get; init; }

    /// <summary>Roadworks narrowing a straight whose kerb is clear of stops and parked cars.</summary>
    public bool Roadworks { get; init; }

    /// <summary>The stop a bus-stop sign stands before, if the level has one.</summary>
    public KerbSite? BusStopSign { get; init; }
}
