using System.Numerics;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Traffic;

/// <summary>
/// The low-polygon models of the traffic and the people, each in its own frame (origin on the ground under
/// its middle, +Z forwards, +X to its left). Paint, shirts and skin are palette slots (<see cref="Palette.Slot"/>),
/// so one model serves every car of a kind and every person. Wheels, lamps, arms and legs are models of their
/// own, placed each frame. Built once.
/// </summary>
public static class TrafficModels
{
    private static readonly Rgba Glass = Rgba.Hex(0x2a3846);
    private static readonly Rgba Trim = Rgba.Hex(0x24272b);
    private static readonly Rgba Chrome = Rgba.Hex(0xc9ced3);
    private static readonly Rgba HeadLens = Rgba.Hex(0xe4eaee);
    private static readonly Rgba TailLens = Rgba.Hex(0x7a1812);
    private static readonly Rgba Shadow = Rgba.Hex(0x1b1d21);
    private static readonly Rgba Paint = Palette.Slot(0);
    private static readonly Rgba Roof = Palette.Slot(0, 0.88f);
    private static readonly Rgba Stripe = Palette.Slot(1);

    private static readonly Lazy<MeshData[]> Bodies = new(() => CarBuild.All.Select(s => Body(s.Kind)).ToArray());
    private static readonly Lazy<MeshData> WheelMesh = new(Wheel);
    private static readonly Lazy<MeshData> BlockMesh = new(Block);
    private static readonly Lazy<MeshData> LensMesh = new(Lens);
    private static readonly Lazy<MeshData> PoolMesh = new(Pool);
    private static readonly Lazy<MeshData> GlobeMesh = new(Globe);
    private static readonly Lazy<(MeshData Torso, MeshData Leg, MeshData Arm)> PersonMeshes = new(Person);
    private static readonly Lazy<MeshData[]> FarBodies = new(() => CarBuild.All.Select(s => FarBody(s.Kind)).ToArray());
    private static readonly Lazy<MeshData> FarPersonMesh = new(FarPerson);

    internal static void Warm()
    {
        _ = Bodies.Value;
        _ = WheelMesh.Value;
        _ = BlockMesh.Value;
        _ = LensMesh.Value;
        _ = PoolMesh.Value;
        _ = GlobeMesh.Value;
        _ = PersonMeshes.Value;
        _ = FarBodies.Value;
        _ = FarPersonMesh.Value;
    }

    public static MeshData BodyOf(CarKind kind) => Bodies.Value[(int)kind];

    /// <summary>A kind as it is seen far off: its body and cabin as blocks, wheels and all, in a fraction of the vertices.</summary>
    public static MeshData FarBodyOf(CarKind kind) => FarBodies.Value[(int)kind];

    /// <summary>A person far off: legs, body and head as three blocks, standing.</summary>
    public static MeshData FarPersonModel => FarPersonMesh.Value;

    /// <summary>A wheel of radius 1 turning about the x axis, with a spoke so the turning shows.</summary>
    public static MeshData WheelModel => WheelMesh.Value;

    /// <summary>A block: a unit cube to scale, coloured by slot 0 (a roof sign, a far car's wheels).</summary>
    public static MeshData BlockModel => BlockMesh.Value;

    /// <summary>A lamp's lens: a unit square facing +z, coloured by slot 0; seen only from ahead, as a lamp is.</summary>
    public static MeshData LensModel => LensMesh.Value;

    /// <summary>The pool a headlamp throws on the road: a unit square on the ground, coloured by slot 0.</summary>
    public static MeshData PoolModel => PoolMesh.Value;

    /// <summary>A lit signal lamp: a unit sphere, coloured by slot 0.</summary>
    public static MeshData GlobeModel => GlobeMesh.Value;

    public static MeshData Torso => PersonMeshes.Value.Torso;
    /// <summary>A leg hanging from the hip joint at the origin.</summary>
    public static MeshData Leg => PersonMeshes.Value.Leg;
    /// <summary>An arm hanging from the shoulder joint at the origin.</summary>
    public static MeshData Arm => PersonMeshes.Value.Arm;

    /// <summary>Where a person's hips and shoulders are in their frame (before their height scale).</summary>
    public const float HipHeight = 0.9f;
    public const float HipSide = 0.095f;
    public const float ShoulderHeight = 1.43f;
    public const float ShoulderSide = 0.255f;

    /// <summary>Lamp places on a kind, in its frame: the front lamps (x left of centre), the rear ones, and the height of each.</summary>
    public static (float Side, float FrontZ, float FrontY, float RearZ, float RearY) Lamps(CarKind kind)
    {
        var s = CarBuild.Of(kind).Size;
        return kind switch
        {
            CarKind.Lorry => (s.X / 2 - 0.25f, s.Z / 2 + 0.02f, 0.75f, -s.Z / 2 - 0.02f, 0.7f),
            CarKind.Bus => (s.X / 2 - 0.25f, s.Z / 2 + 0.02f, 0.65f, -s.Z / 2 - 0.02f, 0.9f),
            CarKind.Van => (s.X / 2 - 0.2f, s.Z / 2 + 0.02f, 0.8f, -s.Z / 2 - 0.02f, 1.0f),
            _ => (s.X / 2 - 0.22f, s.Z / 2 + 0.01f, 0.7f, -s.Z / 2 - 0.01f, 0.78f),
        };
    }

    private static MeshData Body(CarKind kind)
    {
        var build = CarBuild.Of(kind);
        var s = build.Size;
        var hw = s.X / 2;
        var hl = s.Z / 2;
        var mb = new MeshBuilder();
        mb.Flat(new Vector3(0, 0.02f, 0), s.X + 0.2f, s.Z + 0.2f, Shadow);
        var (side, frontZ, frontY, rearZ, rearY) = Lamps(kind);
        switch (kind)
        {
            case CarKind.Hatchback:
                Prism(mb, 0.28f, 0.86f, -hl, hl, -hl + 0.05f, hl - 0.15f, hw, hw - 0.03f, Paint, Paint, Paint, Paint);
                Prism(mb, 0.86f, 1.48f, -hl + 0.15f, 0.85f, -hl + 0.35f, -0.1f, hw - 0.05f, hw - 0.17f, Glass, Glass, Glass, Roof);
                break;
            case CarKind.Saloon:
            case CarKind.Taxi:
                Prism(mb, 0.3f, 0.82f, -hl, hl, -hl + 0.1f, hl - 0.2f, hw, hw - 0.03f, Paint, Paint, Paint, Paint);
                Prism(mb, 0.82f, 1.43f, -1.25f, 1.05f, -0.95f, 0.2f, hw - 0.06f, hw - 0.2f, Glass, Glass, Glass, Roof);
                if (kind == CarKind.Taxi)
                {
                    mb.Box(new Vector3(0, 1.53f, -0.4f), new Vector3(0.72f, 0.2f, 0.32f), Rgba.Hex(0xf7f3e0), top: Rgba.Hex(0x202020));
                    mb.Box(new Vector3(0, 0.64f, 0), new Vector3(s.X + 0.02f, 0.12f, 1.6f), Trim);
                }
                break;
            case CarKind.Van:
                Prism(mb, 0.32f, 1.05f, -hl, hl, -hl, hl - 0.25f, hw, hw, Paint, Paint, Paint, Paint);
                mb.Box(new Vector3(0, 1.65f, -0.85f), new Vector3(s.X, 1.2f, s.Z - 1.8f), Paint, top: Roof);
                Prism(mb, 1.05f, 2.05f, 1.75f, hl - 0.25f, 1.75f, 2.1f, hw - 0.02f, hw - 0.1f, Glass, Glass, Paint, Roof);
                mb.Box(new Vector3(0, 1.1f, hl - 0.05f), new Vector3(s.X - 0.3f, 0.25f, 0.1f), Trim);
                break;
            case CarKind.Lorry:
                mb.Box(new Vector3(0, 0.68f, 0), new Vector3(s.X - 0.5f, 0.45f, s.Z), Trim);
                Prism(mb, 0.55f, 1.7f, hl - 1.85f, hl, hl - 1.85f, hl - 0.05f, hw, hw, Paint, Paint, Paint, Paint);
                Prism(mb, 1.7f, 2.95f, hl - 1.85f, hl - 0.05f, hl - 1.85f, hl - 0.35f, hw - 0.02f, hw - 0.1f, Glass, Glass, Paint, Roof);
                mb.Box(new Vector3(0, 2.05f, -0.95f), new Vector3(s.X + 0.04f, 2.5f, s.Z - 1.9f), Rgba.Hex(0xeeeeea), top: Rgba.Hex(0xd8d8d4));
                mb.Box(new Vector3(0, 1.45f, -0.95f), new Vector3(s.X + 0.07f, 0.32f, s.Z - 1.94f), Stripe);
                break;
            case CarKind.Bus:
                mb.Box(new Vector3(0, 1.7f, 0), new Vector3(s.X, 2.7f, s.Z), Paint, top: Roof);
                mb.Box(new Vector3(0, 2.05f, -0.25f), new Vector3(s.X + 0.04f, 1.1f, s.Z - 1.4f), Glass);
                mb.Box(new Vector3(0, 1.85f, hl + 0.01f), new Vector3(s.X - 0.25f, 1.75f, 0.04f), Glass);
                mb.Box(new Vector3(0, 1.05f, 0), new Vector3(s.X + 0.05f, 0.28f, s.Z + 0.04f), Stripe);
                mb.Box(new Vector3(0, 2.88f, hl + 0.02f), new Vector3(s.X - 0.6f, 0.26f, 0.05f), Trim);
                break;
        }
        // Bumpers and unlit lamps.
        var bumper = kind is CarKind.Lorry or CarKind.Bus ? 0.45f : 0.42f;
        mb.Box(new Vector3(0, bumper, hl - 0.02f), new Vector3(s.X + 0.02f, 0.2f, 0.16f), Trim);
        mb.Box(new Vector3(0, bumper, -hl + 0.02f), new Vector3(s.X + 0.02f, 0.2f, 0.16f), Trim);
        foreach (var x in new[] { -side, side })
        {
            mb.Box(new Vector3(x, frontY, frontZ - 0.02f), new Vector3(0.34f, 0.15f, 0.06f), HeadLens);
            mb.Box(new Vector3(x, rearY, rearZ + 0.02f), new Vector3(0.3f, 0.16f, 0.06f), TailLens);
        }
        if (kind is CarKind.Hatchback or CarKind.Saloon or CarKind.Taxi)
        {
            // Door mirrors.
            foreach (var x in new[] { -hw - 0.08f, hw + 0.08f }) mb.Box(new Vector3(x, 0.98f, 0.75f), new Vector3(0.14f, 0.1f, 0.08f), Trim);
        }
        return mb.BuildOne();
    }

    private static MeshData FarBody(CarKind kind)
    {
        var build = CarBuild.Of(kind);
        var s = build.Size;
        var r = build.WheelRadius;
        var mb = new MeshBuilder();
        mb.Flat(new Vector3(0, 0.02f, 0), s.X + 0.2f, s.Z + 0.2f, Shadow);
        var axle = kind is CarKind.Bus or CarKind.Lorry ? -0.4f : 0f;
        foreach (var z in new[] { build.Wheelbase / 2 + axle, -build.Wheelbase / 2 + axle })
            mb.Box(new Vector3(0, r, z), new Vector3(s.X - 0.1f, 1.8f * r, 1.8f * r), Rgba.Hex(0x17181a));
        switch (kind)
        {
            case CarKind.Hatchback:
            case CarKind.Saloon:
            case CarKind.Taxi:
                mb.Box(new Vector3(0, 0.57f, 0), new Vector3(s.X, 0.55f, s.Z), Paint);
                mb.Box(new Vector3(0, 1.14f, -0.3f), new Vector3(s.X - 0.25f, 0.6f, s.Z * 0.48f), Glass, top: Roof);
                break;
            case CarKind.Van:
                mb.Box(new Vector3(0, 1.2f, 0), new Vector3(s.X, 1.75f, s.Z), Paint, top: Roof);
                break;
            case CarKind.Lorry:
                mb.Box(new Vector3(0, 1.25f, s.Z / 2 - 0.95f), new Vector3(s.X, 1.8f, 1.85f), Paint, top: Roof);
                mb.Box(new Vector3(0, 2.05f, -0.95f), new Vector3(s.X + 0.04f, 2.5f, s.Z - 1.9f), Rgba.Hex(0xeeeeea), top: Rgba.Hex(0xd8d8d4));
                break;
            case CarKind.Bus:
                mb.Box(new Vector3(0, 1.7f, 0), new Vector3(s.X, 2.7f, s.Z), Paint, top: Roof);
                mb.Box(new Vector3(0, 2.05f, -0.25f), new Vector3(s.X + 0.04f, 1.1f, s.Z - 1.4f), Glass);
                break;
        }
        return mb.BuildOne();
    }

    /// <summary>
    /// A box whose top can be narrower and shorter than its bottom (a car's cabin with its sloping screens):
    /// the bottom at <paramref name="y0"/> from z <paramref name="back0"/> to <paramref name="front0"/>, half
    /// <paramref name="half0"/> wide; the top likewise. No bottom face.
    /// </summary>
    private static void Prism(MeshBuilder mb, float y0, float y1, float back0, float front0, float back1, float front1, float half0, float half1, Rgba sides, Rgba front, Rgba back, Rgba top)
    {
        var p000 = new Vector3(-half0, y0, back0); var p100 = new Vector3(half0, y0, back0);
        var p001 = new Vector3(-half0, y0, front0); var p101 = new Vector3(half0, y0, front0);
        var p010 = new Vector3(-half1, y1, back1); var p110 = new Vector3(half1, y1, back1);
        var p011 = new Vector3(-half1, y1, front1); var p111 = new Vector3(half1, y1, front1);
        mb.Quad(p010, p011, p111, p110, top);
        mb.Quad(p001, p101, p111, p011, front);
        mb.Quad(p100, p000, p010, p110, back);
        mb.Quad(p101, p100, p110, p111, sides);
        mb.Quad(p000, p001, p011, p010, sides);
    }

    private static MeshData Wheel()
    {
        var mb = new MeshBuilder();
        const int Segments = 7;
        const float Width = 0.62f;
        var tyre = Rgba.Hex(0x17181a);
        var hub = Rgba.Hex(0x9ea3a8);
        mb.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(new Vector3(Width / 2, 0, 0)));
        mb.Cylinder(Vector3.Zero, 1f, Width, tyre, Segments, caps: false);
        mb.Pop();
        // The hub on both faces, and a spoke across it.
        foreach (var x in new[] { Width / 2 + 0.01f, -Width / 2 - 0.01f })
        {
            var sign = MathF.Sign(x);
            mb.Push(Matrix4x4.CreateRotationZ(-sign * MathF.PI / 2) * Matrix4x4.CreateTranslation(new Vector3(x, 0, 0)));
            mb.Disc(Vector3.Zero, 0.62f, hub, Segments, up: true);
            mb.Pop();
            mb.Box(new Vector3(x + sign * 0.01f, 0, 0), new Vector3(0.02f, 0.16f, 1.2f), Chrome);
        }
        return mb.BuildOne();
    }

    private static MeshData Block()
    {
        var mb = new MeshBuilder();
        mb.Box(Vector3.Zero, Vector3.One, Palette.Slot(0));
        return mb.BuildOne();
    }

    private static MeshData Lens()
    {
        var mb = new MeshBuilder();
        mb.Quad(new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0), Palette.Slot(0));
        return mb.BuildOne();
    }

    private static MeshData Pool()
    {
        var mb = new MeshBuilder();
        mb.Flat(Vector3.Zero, 1f, 1f, Palette.Slot(0));
        return mb.BuildOne();
    }

    private static MeshData Globe()
    {
        var mb = new MeshBuilder();
        mb.Sphere(Vector3.Zero, 1f, Palette.Slot(0), 4, 6);
        return mb.BuildOne();
    }

    // Slots: 0 shirt, 1 trousers, 2 skin, 3 hair.
    private static (MeshData, MeshData, MeshData) Person()
    {
        var shirt = Palette.Slot(0);
        var sleeve = Palette.Slot(0, 0.88f);
        var trousers = Palette.Slot(1);
        var skin = Palette.Slot(2);
        var hair = Palette.Slot(3);
        var shoe = Rgba.Hex(0x1e1a17);

        var torso = new MeshBuilder();
        torso.Box(new Vector3(0, 0.95f, 0), new Vector3(0.36f, 0.2f, 0.22f), trousers);
        Prism(torso, 1.04f, 1.5f, -0.12f, 0.12f, -0.12f, 0.12f, 0.18f, 0.23f, shirt, shirt, shirt, shirt);
        torso.Box(new Vector3(0, 1.53f, 0), new Vector3(0.1f, 0.08f, 0.1f), skin);
        torso.Sphere(new Vector3(0, 1.65f, 0.01f), 0.12f, skin, 4, 6);
        torso.Box(new Vector3(0, 1.75f, -0.02f), new Vector3(0.25f, 0.08f, 0.26f), hair);

        var leg = new MeshBuilder();
        leg.Box(new Vector3(0, -0.42f, 0), new Vector3(0.15f, 0.84f, 0.18f), trousers);
        leg.Box(new Vector3(0, -0.85f, 0.04f), new Vector3(0.15f, 0.09f, 0.27f), shoe);

        var arm = new MeshBuilder();
        arm.Box(new Vector3(0, -0.27f, 0), new Vector3(0.1f, 0.56f, 0.12f), sleeve);
        arm.Box(new Vector3(0, -0.6f, 0.01f), new Vector3(0.08f, 0.1f, 0.09f), skin);
        return (torso.BuildOne(), leg.BuildOne(), arm.BuildOne());
    }

    private static MeshData FarPerson()
    {
        var mb = new MeshBuilder();
        mb.Box(new Vector3(0, 0.5f, 0), new Vector3(0.34f, 1f, 0.2f), Palette.Slot(1));
        mb.Box(new Vector3(0, 1.26f, 0), new Vector3(0.46f, 0.52f, 0.24f), Palette.Slot(0));
        mb.Box(new Vector3(0, 1.64f, 0), new Vector3(0.22f, 0.26f, 0.22f), Palette.Slot(2), top: Palette.Slot(3));
        return mb.BuildOne();
    }
}
