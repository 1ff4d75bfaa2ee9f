using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.City;

/// <summary>Meshes shared by every level world: people, route markers, the fuel station. Built once.</summary>
internal static class LevelMeshes
{
    private static readonly Rgba[] Shirts =
    {
        Rgba.Hex(0xc0392b), Rgba.Hex(0x2e86c1), Rgba.Hex(0xf1c40f), Rgba.Hex(0x27ae60), Rgba.Hex(0x8e44ad),
        Rgba.Hex(0xe67e22), Rgba.Hex(0xecf0f1), Rgba.Hex(0x34495e),
    };
    private static readonly Rgba[] Trousers = { Rgba.Hex(0x2c3e50), Rgba.Hex(0x5d4037), Rgba.Hex(0x1b2631), Rgba.Hex(0x7f8c8d), Rgba.Hex(0x3e4a61) };
    private static readonly Rgba[] Skins = { Rgba.Hex(0xf1c27d), Rgba.Hex(0xe0ac69), Rgba.Hex(0x8d5524), Rgba.Hex(0xc68642), Rgba.Hex(0xffdbac) };
    private static readonly Rgba[] Hair = { Rgba.Hex(0x2b1b0e), Rgba.Hex(0x6a4e23), Rgba.Hex(0xd9b36c), Rgba.Hex(0x111111), Rgba.Hex(0x9e9e9e) };

    private static readonly Lazy<MeshData[]> PeopleMeshes = new(() => Enumerable.Range(0, 12).Select(Person).ToArray());
    private static readonly Lazy<Dictionary<TargetKind, MeshData>> Markers = new(() =>
        Enum.GetValues<TargetKind>().ToDictionary(k => k, Marker));
    private static readonly Lazy<(MeshData Day, MeshData Glow)> Station = new(FuelStation);

    internal static void Warm()
    {
        _ = PeopleMeshes.Value;
        _ = Markers.Value;
        _ = Station.Value;
    }

    /// <summary>A low-polygon person standing at the origin, facing +Z, in one of several outfits.</summary>
    public static MeshData PersonMesh(int variant) => PeopleMeshes.Value[(variant % 12 + 12) % 12];

    public static MeshData MarkerMesh(TargetKind kind) => Markers.Value[kind];

    public static (MeshData Day, MeshData Glow) StationMeshes => Station.Value;

    private static MeshData Person(int i)
    {
        var mb = new MeshBuilder();
        var shirt = Shirts[i % Shirts.Length];
        var legs = Trousers[(i * 3) % Trousers.Length];
        var skin = Skins[(i * 7) % Skins.Length];
        var tall = 0.92f + (i % 4) * 0.04f;
        mb.Push(Matrix4x4.CreateScale(tall));
        mb.Box(new Vector3(-0.1f, 0.43f, 0), new Vector3(0.15f, 0.86f, 0.2f), legs);
        mb.Box(new Vector3(0.1f, 0.43f, 0), new Vector3(0.15f, 0.86f, 0.2f), legs);
        mb.Box(new Vector3(0, 1.17f, 0), new Vector3(0.44f, 0.64f, 0.25f), shirt);
        mb.Box(new Vector3(-0.28f, 1.12f, 0), new Vector3(0.1f, 0.6f, 0.12f), shirt.Shade(-0.1f));
        mb.Box(new Vector3(0.28f, 1.12f, 0), new Vector3(0.1f, 0.6f, 0.12f), shirt.Shade(-0.1f));
        mb.Sphere(new Vector3(0, 1.64f, 0), 0.14f, skin, 4, 6);
        mb.Box(new Vector3(0, 1.76f, -0.02f), new Vector3(0.26f, 0.08f, 0.26f), Hair[i % Hair.Length]);
        if (i % 3 == 0) mb.Box(new Vector3(0.18f, 1.2f, -0.2f), new Vector3(0.3f, 0.4f, 0.14f), Rgba.Hex(0x6d4c41)); // backpack
        mb.Pop();
        return mb.BuildOne();
    }

    /// <summary>
    /// A stop's bay painted on the road along the kerb, in the frame of the bus set down there (kerb to its right,
    /// metres away): the outline of the bus's length and a broad bar with a door box where its front door stops.
    /// </summary>
    public static MeshData StopMarkMesh(float kerb, float frontDoor, float length)
    {
        var paint = new Rgba(250, 204, 44);
        var mb = new MeshBuilder();
        const float y = 0.025f;
        var edge = -(kerb - 0.25f);
        var inner = -(kerb - 2.9f);
        var half = length / 2 + 0.6f;
        mb.Flat(new Vector3(edge, y, 0), 0.12f, half * 2, paint);
        mb.Flat(new Vector3(inner, y, 0), 0.1f, half * 2, paint);
        mb.Flat(new Vector3((edge + inner) / 2, y, half), inner - edge, 0.1f, paint);
        mb.Flat(new Vector3((edge + inner) / 2, y, -half), inner - edge, 0.1f, paint);
        // The door's place: a bar across the bay and a box on the kerb side of it.
        mb.Flat(new Vector3((edge + inner) / 2, y + 0.002f, frontDoor), inner - edge, 0.3f, paint);
        mb.Flat(new Vector3(edge + 0.45f, y + 0.004f, frontDoor), 0.7f, 1.3f, paint);
        mb.Flat(new Vector3(edge + 0.45f, y + 0.006f, frontDoor), 0.5f, 1.1f, new Rgba(60, 62, 66));
        return mb.BuildOne();
    }

    /// <summary>A glowing beam with a ring on the road and an arrow overhead, coloured by kind.</summary>
    private static MeshData Marker(TargetKind kind)
    {
        var c = kind switch
        {
            TargetKind.Stop => new Rgba(70, 235, 120),
            TargetKind.Fuel => new Rgba(255, 170, 40),
            TargetKind.Checkpoint => new Rgba(60, 200, 255),
            _ => new Rgba(240, 90, 210),
        };
        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0, 0.03f, 0), 3.2f, 0.12f, c, 24, caps: false);
        mb.Cylinder(new Vector3(0, 0.03f, 0), 2.9f, 0.12f, c.Shade(-0.3f), 24, caps: false);
        mb.Cylinder(Vector3.Zero, 0.22f, 7f, c.Shade(0.3f), 8, caps: false);
        mb.Cylinder(new Vector3(0, 7f, 0), 0f, 1.6f, c, 8, topRadius: 1.1f);
        mb.Cylinder(new Vector3(0, 8.6f, 0), 0.5f, 1.4f, c, 8);
        return mb.BuildOne();
    }

    /// <summary>
    /// A fuel station in a site's frame: +Z along the lane, +X towards the road, the kerb at x = 0.
    /// Canopy over two pump islands, a shop at the back, a price board by the road.
    /// </summary>
    private static (MeshData, MeshData) FuelStation()
    {
        var mb = new MeshBuilder();
        var glow = new MeshBuilder();
        var y = CityMap.KerbHeight;
        var white = Rgba.Hex(0xf2f2ee);
        var red = Rgba.Hex(0xd0312d);
        var grey = Rgba.Hex(0x6e737a);
        // Canopy on four pillars.
        foreach (var (px, pz) in new[] { (-6.5f, -8f), (-6.5f, 8f), (-13.5f, -8f), (-13.5f, 8f) })
            mb.Box(new Vector3(px, y + 2.6f, pz), new Vector3(0.45f, 5.2f, 0.45f), white);
        mb.Box(new Vector3(-10, y + 5.5f, 0), new Vector3(10, 0.6f, 20), white, top: Rgba.Hex(0xd8d8d2));
        mb.Box(new Vector3(-10, y + 5.5f, 0), new Vector3(10.1f, 0.35f, 20.1f), red);
        glow.Box(new Vector3(-10, y + 5.18f, 0), new Vector3(8, 0.04f, 17), Rgba.Hex(0xf4f8ff), bottom: true);
        // Pump islands.
        foreach (var px in new[] { -7.8f, -12.2f })
        {
            mb.Box(new Vector3(px, y + 0.1f, 0), new Vector3(1.4f, 0.2f, 12), Rgba.Hex(0xcfcac0));
            foreach (var pz in new[] { -3.2f, 3.2f })
            {
                mb.Box(new Vector3(px, y + 1.0f, pz), new Vector3(0.7f, 1.6f, 1.0f), grey, top: red);
                mb.Box(new Vector3(px + 0.36f, y + 1.35f, pz), new Vector3(0.04f, 0.45f, 0.6f), Rgba.Hex(0x20262e));
                mb.Box(new Vector3(px - 0.36f, y + 1.35f, pz), new Vector3(0.04f, 0.45f, 0.6f), Rgba.Hex(0x20262e));
                glow.Box(new Vector3(px + 0.39f, y + 1.35f, pz), new Vector3(0.02f, 0.35f, 0.5f), Rgba.Hex(0x9ef0a8));
            }
        }
        // Shop at the back.
        mb.Box(new Vector3(-17.5f, y + 2f, 4), new Vector3(4.5f, 4f, 11), Rgba.Hex(0xe9e2d2), top: grey);
        mb.Box(new Vector3(-15.22f, y + 1.6f, 4), new Vector3(0.06f, 2.2f, 8), Rgba.Hex(0x44586e));
        mb.Box(new Vector3(-15.2f, y + 3.5f, 4), new Vector3(0.1f, 0.6f, 10), red);
        glow.Box(new Vector3(-15.18f, y + 1.6f, 4), new Vector3(0.04f, 2f, 7.6f), Rgba.Hex(0xffe4a8), bottom: true);
        // Price board: a tall sign with three price rows.
        mb.Box(new Vector3(-1.6f, y + 2.5f, 12.5f), new Vector3(0.25f, 5f, 0.25f), grey);
        mb.Box(new Vector3(-1.6f, y + 5.6f, 12.5f), new Vector3(0.3f, 3.2f, 2.2f), red);
        var rows = new[] { Rgba.Hex(0xf5c542), Rgba.Hex(0x5fd068), Rgba.Hex(0x5fb8f0) };
        for (var k = 0; k < 3; k++)
        {
            var ry = y + 6.6f - k * 0.85f;
            foreach (var side in new[] { -1f, 1f })
            {
                mb.Box(new Vector3(-1.6f + side * 0.16f, ry, 12.5f), new Vector3(0.02f, 0.6f, 1.9f), Rgba.Hex(0x15181c));
                glow.Box(new Vector3(-1.6f + side * 0.18f, ry, 12.8f), new Vector3(0.02f, 0.4f, 1.0f), rows[k], bottom: true);
                mb.Box(new Vector3(-1.6f + side * 0.17f, ry, 12.8f), new Vector3(0.02f, 0.4f, 1.0f), rows[k].Shade(-0.35f));
            }
        }
        return (mb.BuildOne(), glow.BuildOne());
    }
}
