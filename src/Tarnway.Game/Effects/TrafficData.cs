using Tarnway.Platform;

namespace Tarnway.Game.Effects;

/// <summary>An empty marker that traffic scenes put on objects to find them.</summary>
public sealed class TrafficData : Behaviour
{
}
