using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// A mirror: a pane of glass on its object (centred on it, in its local x-y plane, facing +z) that shows, the
/// right way round for a mirror, what its <see cref="Eye"/> sees. The renderer draws the view into a small
/// picture of <see cref="Width"/> by <see cref="Height"/> pixels no further than <see cref="Far"/>, and renews
/// one mirror's picture a frame, in turn, while the mirror is on.
/// </summary>
public sealed class Mirror : Component
{
    /// <summary>The most pixels a mirror's picture may have across and down.</summary>
    public const int MaxWidth = 320, MaxHeight = 160;

    private int width = 160, height = 80;

    /// <summary>Size of the glass, metres.</summary>
    public Vector2 Glass { get; set; } = new(0.3f, 0.2f);

    public int Width { get => width; set => width = Math.Clamp(value, 8, MaxWidth); }
    public int Height { get => height; set => height = Math.Clamp(value, 8, MaxHeight); }

    /// <summary>Vertical field of view, degrees.</summary>
    public float FieldOfView { get; set; } = 30f;

    /// <summary>How far the mirror shows, metres.</summary>
    public float Far { get; set; } = 80f;

    /// <summary>Where the view is taken from and which way it looks (its forward); the mirror's own object when null.</summary>
    public SceneObject? Eye { get; set; }
}
