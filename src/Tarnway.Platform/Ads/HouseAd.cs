namespace Tarnway.Platform.Ads;

/// <summary>
/// One of the app's own adverts, drawn by the host in place of a network creative. The app hands the service its
/// list (<see cref="AdServiceOptions.HouseAds"/>); the service only picks one for each load that fills.
/// </summary>
public sealed class HouseAd
{
    public HouseAd(string title, string subtitle, IconKind icon, Rgba background, Rgba accent, Rgba text)
    {
        Title = title;
        Subtitle = subtitle;
        Icon = icon;
        Background = background;
        Accent = accent;
        Text = text;
    }

    /// <summary>Big headline.</summary>
    public string Title { get; }

    /// <summary>Smaller line under the headline.</summary>
    public string Subtitle { get; }

    /// <summary>The picture drawn above the headline.</summary>
    public IconKind Icon { get; }

    /// <summary>Fill of the advert.</summary>
    public Rgba Background { get; }

    /// <summary>Frame and button colour.</summary>
    public Rgba Accent { get; }

    /// <summary>Colour of the text.</summary>
    public Rgba Text { get; }
}
