namespace Tarnway.Platform.Vehicles;

/// <summary>Headings about the vertical axis, in radians.</summary>
public static class Headings
{
    /// <summary>An angle brought into -π..π, so the difference of two headings is the short way round.</summary>
    public static float Wrap(float angle)
    {
        while (angle > MathF.PI) angle -= 2f * MathF.PI;
        while (angle < -MathF.PI) angle += 2f * MathF.PI;
        return angle;
    }
}
