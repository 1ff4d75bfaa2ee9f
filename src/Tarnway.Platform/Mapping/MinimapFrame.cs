namespace Tarnway.Platform.Mapping;

public enum MinimapShape { Round, Square }

/// <summary>
/// Where the map is drawn: put it on a UI element beside its <see cref="UiRect"/>. The map fills the element's
/// rectangle (a round map the largest circle inside it) and shows <see cref="MetresAcross"/> of the world across.
/// </summary>
public sealed class MinimapFrame : Component
{
    public MinimapShape Shape { get; set; } = MinimapShape.Round;

    /// <summary>World metres from one side of the map to the other.</summary>
    public float MetresAcross { get; set; } = 240f;

    /// <summary>Pixels of border drawn over the map's edge; the icons stay inside it.</summary>
    public float Border { get; set; } = 5f;
}
