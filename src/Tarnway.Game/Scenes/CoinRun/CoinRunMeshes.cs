using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.CoinRun;

/// <summary>The coin run's pieces: coins, gift boxes, hoops of a marker chain, task beacons and effect bits. Built once.</summary>
internal static class CoinRunMeshes
{
    public static readonly Rgba Gold = new(255, 198, 40);
    public static readonly Rgba TaskPurple = new(176, 110, 255);
    public static readonly Rgba FinishPink = new(255, 84, 196);
    public static readonly Rgba HoopCyan = new(70, 220, 255);
    public static readonly Rgba GiftRed = new(224, 50, 60);

    private static readonly Lazy<MeshData> CoinMesh = new(Coin);
    private static readonly Lazy<(MeshData Base, MeshData Lid, MeshData Closed)> Gift = new(GiftBox);
    private static readonly Lazy<MeshData> HoopMesh = new(Hoop);
    private static readonly Lazy<MeshData> StartMesh = new(() => Beacon(TaskPurple, star: true));
    private static readonly Lazy<MeshData> FinishMesh = new(() => Beacon(FinishPink, star: false));
    private static readonly Lazy<MeshData[]> Bits = new(() => new[] { Bit(Gold), Bit(new Rgba(255, 240, 150)), Bit(GiftRed), Bit(HoopCyan), Bit(TaskPurple), Bit(new Rgba(110, 230, 120)) });

    public static MeshData CoinFace => CoinMesh.Value;
    /// <summary>The parcel and its lid apart (a box opening), and the closed box in one mesh (one draw while it waits).</summary>
    public static (MeshData Base, MeshData Lid, MeshData Closed) GiftParts => Gift.Value;
    public static MeshData ChainHoop => HoopMesh.Value;
    public static MeshData TaskStartBeacon => StartMesh.Value;
    public static MeshData TaskFinishBeacon => FinishMesh.Value;
    /// <summary>Small bright cubes for bursts: gold first, then confetti colours.</summary>
    public static MeshData Bit(int i) => Bits.Value[i % Bits.Value.Length];

    internal static void Warm()
    {
        _ = CoinMesh.Value;
        _ = Gift.Value;
        _ = HoopMesh.Value;
        _ = StartMesh.Value;
        _ = FinishMesh.Value;
        _ = Bits.Value;
    }

    /// <summary>A coin standing on its edge, its faces towards ±x, centred on the origin.</summary>
    private static MeshData Coin()
    {
        var mb = new MeshBuilder();
        // Big enough to read from the driver's seat a block away.
        mb.Wheel(Vector3.Zero, 0.95f, 0.2f, Gold.Shade(-0.25f), Gold.Shade(0.25f), 18);
        // An embossed boss on each face.
        mb.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2));
        mb.Cylinder(new Vector3(0, -0.14f, 0), 0.45f, 0.48f, Gold, 6);
        mb.Pop();
        return mb.BuildOne();
    }

    /// <summary>A red parcel with a gold ribbon, and its lid on top (lid origin at the parcel's top centre).</summary>
    private static (MeshData, MeshData, MeshData) GiftBox()
    {
        var parcel = new MeshBuilder();
        Parcel(parcel);
        var lid = new MeshBuilder();
        Lid(lid);
        var closed = new MeshBuilder();
        Parcel(closed);
        closed.Push(Matrix4x4.CreateTranslation(0, 1.1f, 0));
        Lid(closed);
        closed.Pop();
        return (parcel.BuildOne(), lid.BuildOne(), closed.BuildOne());
    }

    private static readonly Rgba Ribbon = new(255, 214, 70);

    private static void Parcel(MeshBuilder mb)
    {
        mb.Box(new Vector3(0, 0.55f, 0), new Vector3(1.1f, 1.1f, 1.1f), GiftRed);
        mb.Box(new Vector3(0, 0.55f, 0), new Vector3(1.14f, 1.1f, 0.22f), Ribbon);
        mb.Box(new Vector3(0, 0.55f, 0), new Vector3(0.22f, 1.1f, 1.14f), Ribbon);
    }

    /// <summary>The lid with its bow, its origin at the parcel's top centre.</summary>
    private static void Lid(MeshBuilder lid)
    {
        lid.Box(new Vector3(0, 0.12f, 0), new Vector3(1.26f, 0.24f, 1.26f), GiftRed.Shade(0.1f));
        lid.Box(new Vector3(0, 0.12f, 0), new Vector3(1.3f, 0.25f, 0.24f), Ribbon);
        lid.Box(new Vector3(0, 0.12f, 0), new Vector3(0.24f, 0.25f, 1.3f), Ribbon);
        // The bow: two tilted loops.
        lid.Box(new Vector3(0.22f, 0.38f, 0), new Vector3(0.42f, 0.22f, 0.12f), Ribbon, yaw: 0.4f);
        lid.Box(new Vector3(-0.22f, 0.38f, 0), new Vector3(0.42f, 0.22f, 0.12f), Ribbon, yaw: -0.4f);
    }

    /// <summary>An upright hoop across the lane to drive through, facing ±z, on little feet.</summary>
    private static MeshData Hoop()
    {
        var mb = new MeshBuilder();
        const int segments = 20;
        const float radius = 3.4f, tube = 0.18f;
        var centre = new Vector3(0, radius + 0.3f, 0);
        for (var i = 0; i < segments; i++)
        {
            var a = MathF.Tau * (i + 0.5f) / segments;
            var p = centre + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * radius;
            if (p.Y < 0.4f) continue;
            var length = MathF.Tau * radius / segments + 0.05f;
            // Each piece of the rim is a short box turned to the tangent.
            mb.Push(Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(p));
            mb.Box(Vector3.Zero, new Vector3(tube, length, tube), i % 2 == 0 ? HoopCyan : HoopCyan.Shade(0.35f));
            mb.Pop();
        }
        return mb.BuildOne();
    }

    /// <summary>A task beacon: a ring on the road, a tall light and a star (start) or a band (finish) on top.</summary>
    private static MeshData Beacon(Rgba c, bool star)
    {
        var mb = new MeshBuilder();
        mb.Cylinder(new Vector3(0, 0.03f, 0), 3.6f, 0.14f, c, 28, caps: false);
        mb.Cylinder(new Vector3(0, 0.03f, 0), 3.3f, 0.14f, c.Shade(-0.35f), 28, caps: false);
        mb.Cylinder(Vector3.Zero, 0.26f, 8f, c.Shade(0.35f), 8, caps: false);
        if (star)
        {
            // Five points around a hub, turned to face every way as the beacon spins.
            mb.Sphere(new Vector3(0, 9.2f, 0), 0.55f, c.Shade(0.2f), 4, 6);
            for (var k = 0; k < 5; k++)
            {
                var a = MathF.Tau * k / 5f;
                mb.Push(Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(new Vector3(0, 9.2f, 0)));
                mb.Box(new Vector3(0, 0.75f, 0), new Vector3(0.42f, 1.1f, 0.3f), c);
                mb.Pop();
            }
        }
        else
        {
            for (var k = 0; k < 4; k++)
                mb.Cylinder(new Vector3(0, 8f + k * 0.5f, 0), 0.9f, 0.25f, k % 2 == 0 ? c : Rgba.White, 10);
        }
        return mb.BuildOne();
    }

    private static MeshData Bit(Rgba c)
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, new Vector3(0.22f, 0.22f, 0.22f), c);
        return mb.BuildOne();
    }
}
