using Tarnway.Platform;
using Tarnway.Platform.Ads;

namespace Tarnway.Game.Ads;

/// <summary>Our own adverts about the game, which the advertising service serves, and what a rewarded advert pays.</summary>
public static class HouseAdverts
{
    /// <summary>Every house advert, in a fixed order (the service picks by index, so the order is part of a seeded run).</summary>
    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("Drive the double-decker!", "Two decks, twice the passengers. Find it in the bus garage.", IconKind.Bus,
            new(178, 34, 34), new(255, 215, 0), new(255, 255, 255)),
        new("Bend it like a bendy bus", "The articulated bus seats the most. Can you take it round the corners?", IconKind.Bus,
            new(30, 90, 160), new(120, 200, 255), new(255, 255, 255)),
        new("Ten levels of career", "Pick up, refuel, drop off. Can you open every level?", IconKind.Bus,
            new(34, 120, 60), new(180, 240, 120), new(255, 255, 255)),
        new("Drive the night shift", "After dark the city lights up. Can you still keep to time?", IconKind.Bus,
            new(40, 40, 48), new(255, 140, 0), new(240, 240, 240)),
        new("Six buses to choose", "Browse the garage and pick today's ride.", IconKind.Bus,
            new(250, 200, 40), new(40, 40, 40), new(20, 20, 20)),
        new("Try Free Mode", "Ten drives against the clock to the chequered gate. How fast can you go?", IconKind.Bus,
            new(20, 24, 30), new(255, 196, 46), new(255, 255, 255)),
        new("Out of fuel?", "Watch a short video at the fuel station and keep rolling.", IconKind.Bus,
            new(90, 40, 140), new(255, 120, 200), new(255, 255, 255)),
    ];

    /// <summary>What the service reports a watched rewarded advert as paying; the screens grant their own rewards.</summary>
    public static Reward Reward => new(10, "coins");
}
