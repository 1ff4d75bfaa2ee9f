using System.Numerics;
using Tarnway.Game.Free;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Free;

/// <summary>What one free level's object holds, by role.</summary>
public sealed record FreeLevelObjects(SceneObject LevelObject, SceneObject Spawn, SceneObject Finish, SceneObject Gate, SceneObject Particle, SceneObject FinishPoint, FinishFreeMode FinishBehaviour);

/// <summary>
/// Builds a free level under its level object: the spawn marker, the finish volume with its glowing marker,
/// the chequered gate across the road, the confetti and, by day, the level's sun.
/// </summary>
public static class FreeLevelWorld
{
    /// <summary>Depth of the finish volume along the lane, metres.</summary>
    public const float FinishDepth = 6f;
    /// <summary>How far past the gate line the finish volume begins, metres.</summary>
    public const float GateClearance = 2f;
    /// <summary>Pieces of confetti in one burst.</summary>
    public const int ConfettiPieces = 64;

    private static readonly Rgba[] ConfettiColours =
    {
        Rgba.Hex(0xff4d4d), Rgba.Hex(0xffd23f), Rgba.Hex(0x3ec1ff), Rgba.Hex(0x5ee06a), Rgba.Hex(0xff7ae0), Rgba.Hex(0xffffff),
    };

    private static readonly Lazy<MeshData[]> Confetti = new(() => ConfettiColours.Select(c =>
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(0.5f, 0.03f, 0.34f), c);
        return mb.BuildOne();
    }).ToArray());

    private static readonly Dictionary<float, (MeshData Day, MeshData Lamps)> Gates = new();

    public static FreeLevelObjects Build(FreeLevel level, SceneObject levelObject)
    {
        var spawn = Place(levelObject, new SceneObject("SpawnPoint"), level.Spawn);
        var finishPoint = Place(levelObject, new SceneObject("FinishPoint"), level.Finish);

        var gate = Place(levelObject, new SceneObject("FinishGate"), level.Gate);
        var (day, lamps) = GateMeshes(level.Road.Width);
        gate.AddComponent(new MeshRenderer(day));
        gate.AddChild("Lamps").AddComponent(new MeshRenderer(lamps) { Emissive = true, NightOnly = true });

        var particle = Place(levelObject, new SceneObject("Particle", active: false), level.Gate);
        particle.AddComponent(new ConfettiBurst());
        var meshes = Confetti.Value;
        for (var i = 0; i < ConfettiPieces; i++)
            particle.AddChild("Piece" + i, active: false).AddComponent(new MeshRenderer(meshes[i % meshes.Length]) { Emissive = true });

        // The volume spans the whole road, so the finish counts from either lane, and starts just past the gate:
        // the bus is held with its nose through it.
        var finish = Place(levelObject, new SceneObject("Finish"), level.Gate);
        var past = FinishDepth / 2 + GateClearance;
        finish.AddComponent(new Collider(new Vector3(level.Road.Width, 4f, FinishDepth), new Vector3(0, 2f, past), isTrigger: true));
        finish.AddChild("Marker", new Vector3(level.Road.LaneOffset, 0, past)).AddComponent(new MeshRenderer(LevelMeshes.MarkerMesh(TargetKind.Drop)) { Emissive = true });
        var behaviour = finish.AddComponent(new FinishFreeMode { Particle = particle, finsh = finish });

        if (!level.Night) levelObject.AddChild("Sun").AddComponent(new DirectionalLight());
        return new FreeLevelObjects(levelObject, spawn, finish, gate, particle, finishPoint, behaviour);
    }

    private static SceneObject Place(SceneObject parent, SceneObject obj, Pose pose)
    {
        parent.Add(obj);
        obj.SetPositionAndRotation(pose.Position, pose.Rotation);
        return obj;
    }

    /// <summary>
    /// A gate across a road of the given width, in its frame (+Z along the lane, X across): two striped posts on
    /// the pavements, a chequered banner between them and a chequered line on the road; lamps on the banner.
    /// </summary>
    private static (MeshData, MeshData) GateMeshes(float roadWidth)
    {
        lock (Gates)
        {
            if (Gates.TryGetValue(roadWidth, out var cached)) return cached;
            var mb = new MeshBuilder();
            var lamps = new MeshBuilder();
            var white = Rgba.Hex(0xf4f4f0);
            var black = Rgba.Hex(0x17191d);
            var red = Rgba.Hex(0xd0312d);
            var half = roadWidth / 2 + 1.2f;
            const float top = 7.2f;
            foreach (var side in new[] { -1f, 1f })
            {
                for (var k = 0; k < 7; k++)
                    mb.Box(new Vector3(side * half, CityMap.KerbHeight + 0.5f + k, 0), new Vector3(0.5f, 1f, 0.5f), k % 2 == 0 ? red : white);
                mb.Box(new Vector3(side * half, CityMap.KerbHeight + 0.05f, 0), new Vector3(1.1f, 0.1f, 1.1f), Rgba.Hex(0x6e737a));
            }
            // Banner: two rows of squares, a frame above and below.
            const float square = 0.7f;
            var count = (int)MathF.Floor(2 * half / square);
            var start = -count * square / 2 + square / 2;
            for (var row = 0; row < 2; row++)
            for (var i = 0; i < count; i++)
                mb.Box(new Vector3(start + i * square, top - 0.35f - row * square, 0), new Vector3(square, square, 0.16f), (i + row) % 2 == 0 ? black : white);
            mb.Box(new Vector3(0, top + 0.1f, 0), new Vector3(2 * half + 0.5f, 0.2f, 0.3f), red);
            mb.Box(new Vector3(0, top - 2 * square - 0.1f, 0), new Vector3(2 * half + 0.5f, 0.2f, 0.3f), red);
            for (var i = 0; i < 6; i++)
                lamps.Box(new Vector3(-half + (i + 0.5f) * 2 * half / 6, top + 0.3f, 0), new Vector3(0.5f, 0.25f, 0.35f), Rgba.Hex(0xfff2b0));
            // Chequered line across the carriageway.
            var roadSquares = (int)MathF.Floor(roadWidth / 1f);
            var roadStart = -roadSquares / 2f + 0.5f;
            for (var row = 0; row < 2; row++)
            for (var i = 0; i < roadSquares; i++)
                mb.Flat(new Vector3(roadStart + i, 0.03f, (row - 0.5f)), 1f, 1f, (i + row) % 2 == 0 ? black : white);
            var meshes = (mb.BuildOne(), lamps.BuildOne());
            Gates[roadWidth] = meshes;
            return meshes;
        }
    }
}
