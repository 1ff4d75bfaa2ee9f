using Tarnway.Platform;

namespace Tarnway.Game.Menus;

/// <summary>One bus of the garage: its model, the fills of its stat bars, its price and whether it is still locked.</summary>
public sealed class PlayerAttributes
{
    /// <summary>The bus model shown in the garage.</summary>
    public SceneObject player = null!;
    public float speed;
    public float handling;
    public float Drift;
    public float Acceleration;
    public int price;
    public bool Locked;
}
