namespace Tarnway.Platform.Ads;

/// <summary>One of our own adverts about the game, drawn by the host in place of a network creative.</summary>
public sealed class HouseAd
{
    internal HouseAd(string title, string subtitle, Rgba background, Rgba accent, Rgba text)
    {
        Title = title;
        Subtitle = subtitle;
        Background = background;
        Accent = accent;
        Text = text;
    }

    /// <summary>Big headline.</summary>
    public string Title { get; }

    /// <summary>Smaller line under the headline.</summary>
    public string Subtitle { get; }

    /// <summary>Fill of the advert.</summary>
    public Rgba Background { get; }

    /// <summary>Frame and button colour.</summary>
    public Rgba Accent { get; }

    /// <summary>Colour of the text.</summary>
    public Rgba Text { get; }
}

/// <summary>The built-in house adverts the service picks from.</summary>
public static class HouseAds
{
    /// <summary>Every house advert, in a fixed order.</summary>
    public static IReadOnlyList<HouseAd> All { get; } =
    [
        new("Drive the double-decker!", "Two decks, twice the passengers. Find it in the bus garage.",
            new(178, 34, 34), new(255, 215, 0), new(255, 255, 255)),
        new("Bend it like a bendy bus", "The articulated bus seats the most. Can you take it round the corners?",
            new(30, 90, 160), new(120, 200, 255), new(255, 255, 255)),
        new("Ten levels of career", "Pick up, refuel, drop off. Can you open every level?",
            new(34, 120, 60), new(180, 240, 120), new(255, 255, 255)),
        new("Drive the night shift", "After dark the city lights up. Can you still keep to time?",
            new(40, 40, 48), new(255, 140, 0), new(240, 240, 240)),
        new("Six buses to choose", "Browse the garage and pick today's ride.",
            new(250, 200, 40), new(40, 40, 40), new(20, 20, 20)),
        new("Try Free Mode", "Ten drives against the clock to the chequered gate. How fast can you go?",
            new(20, 24, 30), new(255, 196, 46), new(255, 255, 255)),
        new("Out of fuel?", "Watch a short video at the fuel station and keep rolling.",
            new(90, 40, 140), new(255, 120, 200), new(255, 255, 255)),
    ];
}
