namespace Tarnway.Game.State;

/// <summary>
/// Arithmetic on the coin balance. The balance is a 32-bit number in the progress file, so a reward or a fine
/// that would carry it past either end stops at that end instead of wrapping round to the other.
/// </summary>
public static class Coins
{
    /// <summary>The balance changed by <paramref name="amount"/> (negative to take coins away), held within the 32-bit range.</summary>
    public static int Add(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);
}
