using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Buses;

/// <summary>What judging a stop needs to know of a bus's shape, on its root: where its front door is.</summary>
public sealed class BusShape : Component
{
    /// <summary>The front door's middle, metres ahead of the bus's centre.</summary>
    public float FrontDoor { get; init; }
    /// <summary>The very front, metres ahead of the centre.</summary>
    public float Nose { get; init; }
    /// <summary>The whole length and width, metres.</summary>
    public float Length { get; init; }
    public float Width { get; init; }
}
