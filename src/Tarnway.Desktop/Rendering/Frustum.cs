using System.Numerics;

namespace Tarnway.Desktop.Rendering;

/// <summary>The six planes of a view-projection, for skipping meshes whose bounds lie wholly outside the view.</summary>
public struct Frustum
{
    private Plane left, right, bottom, top, near, far;

    /// <summary>Planes of a System.Numerics (row-vector, depth 0..1) view-projection matrix.</summary>
    public static Frustum From(Matrix4x4 m)
    {
        static Plane P(float a, float b, float c, float d) => Plane.Normalize(new Plane(a, b, c, d));
        return new Frustum
        {
            left = P(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            right = P(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            bottom = P(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            top = P(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            near = P(m.M13, m.M23, m.M33, m.M43),
            far = P(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        };
    }

    /// <summary>A local box placed by a world matrix, as the centre and half size of the world box around it.</summary>
    public static (Vector3 Centre, Vector3 Extent) WorldBox(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var centre = Vector3.Transform((min + max) * 0.5f, world);
        var e = (max - min) * 0.5f;
        var extent = new Vector3(
            MathF.Abs(world.M11) * e.X + MathF.Abs(world.M21) * e.Y + MathF.Abs(world.M31) * e.Z,
            MathF.Abs(world.M12) * e.X + MathF.Abs(world.M22) * e.Y + MathF.Abs(world.M32) * e.Z,
            MathF.Abs(world.M13) * e.X + MathF.Abs(world.M23) * e.Y + MathF.Abs(world.M33) * e.Z);
        return (centre, extent);
    }

    /// <summary>False when a world box (centre and half size) is wholly outside the view.</summary>
    public readonly bool Intersects(Vector3 centre, Vector3 extent) =>
        Inside(left, centre, extent) && Inside(right, centre, extent) && Inside(bottom, centre, extent)
        && Inside(top, centre, extent) && Inside(near, centre, extent) && Inside(far, centre, extent);

    private static bool Inside(in Plane p, Vector3 center, Vector3 extent)
    {
        var radius = MathF.Abs(p.Normal.X) * extent.X + MathF.Abs(p.Normal.Y) * extent.Y + MathF.Abs(p.Normal.Z) * extent.Z;
        return Vector3.Dot(p.Normal, center) + p.D >= -radius;
    }
}
