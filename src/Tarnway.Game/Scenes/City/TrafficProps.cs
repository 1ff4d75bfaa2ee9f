/*
 * Scatters parked cars along the road edges that have an outer side, then hangs the result under a
 * scene object. The layout is worked out once, on first use of the lazy value, and later builds
 * reuse the same meshes and boxes. Make walks the edges, picks places at random and has Car write
 * each one into a near and a far builder for its map cell; Build turns each cell into one renderer
 * and attaches the solids.
 */
using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.City;

/// <summary>
/// Parked cars in the parking lane on the outer side of the ring road: shared meshes by city cell (a car far
/// away is its body and cabin, no wheels), one solid box a row.
/// </summary>
public static class TrafficProps
{
    /// <summary>
    /// Spaces the cars and sizes their solids. Car repeats the width and length as literals, so
    /// change both together; the height of 1.5 just clears the cabin top at 1.425.
    /// </summary>
    private static readonly Vector3 CarSize = new(1.8f, 1.5f, 4.3f);

    private static readonly Rgba[] Paints =
    {
        Rgba.Hex(0xb03a2e), Rgba.Hex(0x1f618d), Rgba.Hex(0xf4f6f7), Rgba.Hex(0x212f3d), Rgba.Hex(0x7d8c8d),
        Rgba.Hex(0x196f3d), Rgba.Hex(0xd4ac0d), Rgba.Hex(0x5b2c6f),
    };

    private static readonly Lazy<(List<(MeshData Near, MeshData Far)> Cells, List<ColliderBox> Solids)> Cars = new(() => Make(CityMap.Default));

    internal static void Warm() => _ = Cars.Value;

    /// <summary>Adds "ParkedCars" under a parent (career city only).</summary>
    public static SceneObject Build(SceneObject parent)
    {
        var root = parent.AddChild("ParkedCars");
        var (cells, solids) = Cars.Value;
        for (var i = 0; i < cells.Count; i++)
            root.AddChild("Cars" + i).AddComponent(new MeshRenderer(cells[i].Near) { Far = cells[i].Far, FarFrom = CityGeometry.FarFrom });
        CityBuilder.AttachSolids(root, solids);
        return root;
    }

    private static (List<(MeshData, MeshData)>, List<ColliderBox>) Make(CityMap map)
    {
        // The fixed seed repeats the same layout on each run. An extra draw, or a new edge order,
        // shifts the cars that follow.
        var rng = new Random(77);
        var near = new CellMeshes(CityGeometry.CellSize);
        var far = new CellMeshes(CityGeometry.CellSize);
        var solids = new List<ColliderBox>();
        foreach (var e in map.Edges)
        {
            var outward = map.OuterSide(e);
            if (outward == Vector3.Zero) continue;
            var s0 = map.StraightEnd(e.A, e.Direction) + 6;
            var s1 = e.Length - map.StraightEnd(e.B, e.Direction) - 6;
            // Inverted limits mark an empty row: if no car is placed, last stays below first and
            // no box is made.
            float first = float.MaxValue, last = float.MinValue;
            var lane = outward * (e.HalfWidth + CityMap.OuterParking / 2);
            // Steps run from 6.5 to 15.5 m, so cars 4.3 m long keep at least 2.2 m between them.
            for (var s = s0; s + CarSize.Z < s1; s += 6.5f + (float)rng.NextDouble() * 9)
            {
                if (rng.NextDouble() < 0.35) continue;
                var centre = e.PositionA + e.Direction * (s + CarSize.Z / 2) + lane;
                var yaw = MathF.Atan2(e.Direction.X, e.Direction.Z) + (rng.NextDouble() < 0.5 ? MathF.PI : 0);
                Car(near.At(centre), far.At(centre), centre, yaw, Paints[rng.Next(Paints.Length)]);
                first = MathF.Min(first, s);
                last = MathF.Max(last, s + CarSize.Z);
            }
            // One box for the row: every solid costs each frame, and the parking lane is no place for a bus.
            if (last > first)
            {
                // Cars starting at 10 and 30 give a box from 10 to 34.3: middle 22.15, length
                // 24.3.
                var mid = e.PositionA + e.Direction * ((first + last) / 2) + lane + new Vector3(0, CarSize.Y / 2, 0);
                solids.Add(new ColliderBox(mid, new Vector3(CarSize.X, CarSize.Y, last - first), MathF.Atan2(e.Direction.X, e.Direction.Z)));
            }
        }
        // Near cells can look up far ones because both builders receive the same centres and cell
        // size. Single throws if a cell yields more than one mesh.
        var cells = near.Cells.Select(c => (near.Build(c).Single(), far.Build(c).Single())).ToList();
        return (cells, solids);
    }

    private static void Car(MeshBuilder mb, MeshBuilder far, Vector3 centre, float yaw, Rgba paint)
    {
        // Turn first, then move: the other order would swing the car around the world origin.
        var place = Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(centre);
        foreach (var form in new[] { mb, far })
        {
            form.Push(place);
            form.Box(new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.7f, 4.3f), paint);
            form.Box(new Vector3(0, 1.15f, -0.2f), new Vector3(1.6f, 0.55f, 2.3f), Rgba.Hex(0x3d4f61), top: paint);
            form.Pop();
        }
        mb.Push(place);
        var tyre = Rgba.Hex(0x1a1a1a);
        var hub = Rgba.Hex(0xb0b0b0);
        foreach (var z in new[] { -1.35f, 1.35f })
        {
            mb.Wheel(new Vector3(-0.98f, 0.33f, z), 0.33f, 0.22f, tyre, hub, 8);
            mb.Wheel(new Vector3(0.76f, 0.33f, z), 0.33f, 0.22f, tyre, hub, 8);
        }
        mb.Pop();
    }
}
