using Tarnway.Platform;

namespace Tarnway.Game.Effects;

/// <summary>Removes its object on its first active frame: scene leftovers that must never show.</summary>
public sealed class Destroyp : Behaviour
{
    public override void onBegin() => Destroy(gameObject);
}
