namespace Tarnway.Platform.Mapping;

/// <summary>
/// How the player likes the map. Belongs to the running game (one per host); the game keeps <see cref="NorthUp"/>
/// among the player's settings.
/// </summary>
public sealed class MinimapSettings
{
    /// <summary>The settings of the running game; a new host starts from the defaults.</summary>
    public static MinimapSettings Current => HostLocal<MinimapSettings>.Value ??= new MinimapSettings();

    /// <summary>North at the top of the map; by default the map turns so that the bus points up.</summary>
    public bool NorthUp { get; set; }

    /// <summary>Whether the map is drawn at all.</summary>
    public bool Shown { get; set; } = true;
}
