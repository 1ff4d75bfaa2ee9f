using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.City;

/// <summary>What <see cref="CityBuilder.Build"/> put into the scene.</summary>
/// <remarks>
/// <see cref="DepotGate"/> is the barrier across the depot's driveway: a pass-through box volume on the kerb
/// line, for a behaviour that turns it solid while the bus touches it.
/// </remarks>
public sealed record CityObjects(SceneObject Root, IReadOnlyList<MeshRenderer> Renderers, int SolidCount, SceneObject DepotGate);

/// <summary>
/// Puts the static city under a parent: merged meshes by square cell (each with a cheaper far form, and a
/// night glow of its own) and the solid kerbs, medians and buildings. The geometry is made once per map and shared.
/// </summary>
public static class CityBuilder
{
    /// <summary>
    /// Builds the career city's meshes, routes, level meshes, the coin run's pieces and the map on a worker thread, so that the first load of
    /// the career scene finds them ready (call once at start-up; loading without it just builds them then).
    /// </summary>
    public static Task Prewarm() => Task.Run(() =>
    {
        _ = CityMap.Default.Geometry;
        _ = CareerLevels.All;
        LevelMeshes.Warm();
        TrafficProps.Warm();
        _ = Game.Traffic.Sidewalks.For(CityMap.Default);
        CoinRun.CoinRunMeshes.Warm();
        _ = CityMapLayer.Default;
    });

    /// <summary>Adds the city as a child "City" of the parent.</summary>
    public static CityObjects Build(CityMap map, SceneObject parent)
    {
        var g = map.Geometry;
        var root = parent.AddChild("City");
        var renderers = new List<MeshRenderer>();
        foreach (var cell in g.Cells)
        {
            var obj = root.AddChild(cell.Name);
            // Open country has one form only; a street's far form is built with it.
            var farFrom = cell.LitFar != null ? CityGeometry.FarFrom : float.PositiveInfinity;
            var day = obj.AddComponent(new MeshRenderer(cell.Lit)
            {
                Middle = cell.LitMiddle, MiddleFrom = CityGeometry.MiddleFrom, Far = cell.LitFar, Skyline = cell.Skyline, FarFrom = farFrom,
                Occluders = cell.Occluders,
            });
            renderers.Add(day);
            if (cell.Night is not { } night) continue;
            // A cell with lights trades its day form for the night one (the street with its lights merged in).
            day.DayOnly = true;
            renderers.Add(obj.AddChild("Night").AddComponent(new MeshRenderer(night)
            {
                Middle = cell.NightMiddle, MiddleFrom = CityGeometry.MiddleFrom,
                Far = cell.NightFar ?? cell.LitFar, Skyline = cell.Skyline, FarFrom = farFrom, NightOnly = true,
                Occluders = cell.Occluders,
            }));
        }
        AttachSolids(root, g.Solids);
        var gate = root.AddChild("DepotGate", g.DepotGate + new Vector3(0.75f, 0, 0));
        gate.AddComponent(new Collider(new Vector3(1.5f, 3f, CityGeometryBuilder.DepotGateWidth), new Vector3(0, 1.5f, 0), isTrigger: true));
        return new CityObjects(root, renderers, g.Solids.Count, gate);
    }

    /// <summary>
    /// Solid boxes grouped on one object per heading (colliders turn with their object), each box's centre
    /// given in its holder's frame.
    /// </summary>
    internal static void AttachSolids(SceneObject root, IReadOnlyList<ColliderBox> solids)
    {
        var holders = new Dictionary<int, SceneObject>();
        foreach (var box in solids)
        {
            // A box turned by a quarter is the same box with its sides swapped.
            var yaw = box.Yaw;
            var size = box.Size;
            var quarters = 0;
            while (yaw < 0) { yaw += MathF.PI / 2; quarters++; }
            while (yaw >= MathF.PI / 2 - 1e-4f) { yaw -= MathF.PI / 2; quarters++; }
            if (quarters % 2 == 1) size = new Vector3(size.Z, size.Y, size.X);
            var key = (int)MathF.Round(yaw * 1800 / MathF.PI);
            if (key == 900) key = 0;
            if (!holders.TryGetValue(key, out var holder))
            {
                holder = root.AddChild(key == 0 ? "Solids" : "Solids" + key);
                holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, key * MathF.PI / 1800);
                holders.Add(key, holder);
            }
            var local = Vector3.Transform(box.Centre, Quaternion.Inverse(holder.LocalRotation));
            holder.AddComponent(new Collider(size, local));
        }
    }
}
