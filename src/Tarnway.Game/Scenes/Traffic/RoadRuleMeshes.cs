using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Traffic;

/// <summary>What a rule sign shows on its plate.</summary>
public enum SignKind { SpeedLimit, BusStop, School }

/// <summary>
/// The road furniture of the traffic rules, each in its own frame: the origin on the road's centreline, +Z the
/// way the traffic it faces drives, and the right-hand kerb at <c>x = -halfWidth</c> (the lane's right is -X).
/// </summary>
public static class RoadRuleMeshes
{
    private static readonly Rgba PoleGrey = Rgba.Hex(0x50565e);
    private static readonly Rgba HeadBlack = Rgba.Hex(0x1b1e22);
    private static readonly Rgba Unlit = Rgba.Hex(0x2c2f33);

    private static readonly Dictionary<(string, float), MeshData> Cache = new();

    /// <summary>Height of the lamps of the signal head over the road.</summary>
    private const float HeadHeight = 5.2f;

    /// <summary>The signal's pole on the kerb, its arm over the lane and the unlit head (the amber lamp stays dark).</summary>
    public static MeshData LightPole(float halfWidth, float laneCentre) => Cached("pole" + laneCentre, halfWidth, () =>
    {
        var mb = new MeshBuilder();
        var foot = new Vector3(-(halfWidth + 0.7f), CityMap.KerbHeight, 0);
        mb.Cylinder(foot, 0.13f, HeadHeight + 0.9f, PoleGrey, 10);
        var armLength = halfWidth + 0.7f - laneCentre + 0.4f;
        mb.Box(new Vector3(foot.X + armLength / 2, HeadHeight + 0.9f, 0), new Vector3(armLength, 0.14f, 0.14f), PoleGrey);
        // The head over the lane and a smaller one on the pole, at a driver's eye.
        Head(mb, new Vector3(-laneCentre, HeadHeight, 0), 1f);
        Head(mb, foot + new Vector3(0.28f, 2.6f, 0), 0.7f);
        return mb.BuildOne();
    });

    /// <summary>The lit red (top) or green (bottom) lamps of both heads.</summary>
    public static MeshData Lamps(float halfWidth, float laneCentre, bool red) => Cached((red ? "red" : "green") + laneCentre, halfWidth, () =>
    {
        var mb = new MeshBuilder();
        var colour = red ? Rgba.Hex(0xff2a1a) : Rgba.Hex(0x2dff6a);
        var (over, pole) = LampPlaces(halfWidth, laneCentre, red ? 1 : -1);
        mb.Sphere(over, 0.17f, colour);
        mb.Sphere(pole, 0.12f, colour);
        return mb.BuildOne();
    });

    /// <summary>
    /// Where the lamps of a row sit in the signal's frame, in the head over the lane and in the one on the pole:
    /// row 1 is red, 0 amber, -1 green.
    /// </summary>
    public static (Vector3 Over, Vector3 Pole) LampPlaces(float halfWidth, float laneCentre, int row)
    {
        var foot = new Vector3(-(halfWidth + 0.7f), CityMap.KerbHeight, 0);
        return (new Vector3(-laneCentre, HeadHeight + row * 0.42f, -0.2f), foot + new Vector3(0.28f, 2.6f + row * 0.3f, -0.16f));
    }

    private static void Head(MeshBuilder mb, Vector3 centre, float scale)
    {
        mb.Box(centre, new Vector3(0.46f, 1.36f, 0.34f) * scale, HeadBlack);
        for (var k = -1; k <= 1; k++)
        {
            var lamp = centre + new Vector3(0, k * 0.42f * scale, -0.18f * scale);
            Face(mb, lamp, 0.16f * scale, k == 0 ? Rgba.Hex(0x5a4310) : Unlit, 12);
            // A visor over each lamp.
            mb.Box(lamp + new Vector3(0, 0.18f * scale, -0.08f * scale), new Vector3(0.4f, 0.04f, 0.18f) * scale, HeadBlack);
        }
    }

    /// <summary>A red band across the lane just past the stop line, glowing while the light is red.</summary>
    public static MeshData StopLine(float laneWidth) => Cached("stop", laneWidth, () =>
    {
        var mb = new MeshBuilder();
        mb.Flat(new Vector3(0, 0.035f, 0), laneWidth - 0.4f, 0.5f, Rgba.Hex(0xff3322));
        return mb.BuildOne();
    });

    /// <summary>A speed camera: a yellow box on a pole on the kerb, its lens looking at the oncoming traffic.</summary>
    public static MeshData SpeedCamera(float halfWidth) => Cached("camera", halfWidth, () =>
    {
        var mb = new MeshBuilder();
        var foot = new Vector3(-(halfWidth + 0.8f), CityMap.KerbHeight, 0);
        mb.Cylinder(foot, 0.12f, 3.4f, PoleGrey, 10);
        var box = foot + new Vector3(0.1f, 3.75f, 0);
        mb.Box(box, new Vector3(0.6f, 0.7f, 1.0f), Rgba.Hex(0xf2c230));
        mb.Box(box + new Vector3(0, 0.42f, 0), new Vector3(0.7f, 0.08f, 1.1f), HeadBlack);
        Face(mb, box + new Vector3(0.05f, 0, -0.51f), 0.18f, Rgba.Hex(0x101418), 12);
        Face(mb, box + new Vector3(0.05f, 0, -0.515f), 0.08f, Rgba.Hex(0x3a5f8a), 10);
        // A white line painted across the carriageway where the camera measures.
        mb.Flat(new Vector3(0, 0.03f, 0), 2 * halfWidth - 0.6f, 0.25f, Rgba.Hex(0xf0f0f0));
        return mb.BuildOne();
    });

    /// <summary>A rule sign on a post at the kerb, its plate facing the oncoming traffic.</summary>
    public static MeshData Sign(float halfWidth, SignKind kind) => Cached("sign" + kind, halfWidth, () =>
    {
        var mb = new MeshBuilder();
        var foot = new Vector3(-(halfWidth + 0.6f), CityMap.KerbHeight, 0);
        mb.Cylinder(foot, 0.06f, 2.6f, PoleGrey, 8);
        var plate = foot + new Vector3(0, 2.9f, -0.08f);
        switch (kind)
        {
            case SignKind.SpeedLimit:
                Face(mb, plate, 0.5f, Rgba.Hex(0xd0312d), 20);
                Face(mb, plate + new Vector3(0, 0, -0.01f), 0.38f, Rgba.White, 20);
                // "50" as two blocky figures.
                mb.Box(plate + new Vector3(0.1f, 0, -0.02f), new Vector3(0.14f, 0.34f, 0.01f), Rgba.Hex(0x15171a));
                mb.Box(plate + new Vector3(-0.1f, 0, -0.02f), new Vector3(0.14f, 0.34f, 0.01f), Rgba.Hex(0x15171a));
                mb.Box(plate + new Vector3(-0.1f, 0, -0.025f), new Vector3(0.06f, 0.22f, 0.01f), Rgba.White);
                break;
            case SignKind.BusStop:
                mb.Box(plate, new Vector3(0.8f, 0.8f, 0.05f), Rgba.Hex(0x1f5fb0));
                mb.Box(plate + new Vector3(0, 0.02f, -0.03f), new Vector3(0.56f, 0.3f, 0.01f), Rgba.White);
                mb.Box(plate + new Vector3(0, 0.05f, -0.04f), new Vector3(0.44f, 0.1f, 0.01f), Rgba.Hex(0x1f5fb0));
                mb.Box(plate + new Vector3(0.16f, -0.17f, -0.04f), new Vector3(0.1f, 0.08f, 0.01f), Rgba.Hex(0x15171a));
                mb.Box(plate + new Vector3(-0.16f, -0.17f, -0.04f), new Vector3(0.1f, 0.08f, 0.01f), Rgba.Hex(0x15171a));
                break;
            default:
                Triangle(mb, plate, 0.56f, Rgba.Hex(0xd0312d), 0f);
                Triangle(mb, plate + new Vector3(0, -0.04f, -0.01f), 0.42f, Rgba.White, -0.01f);
                // Two children walking.
                mb.Box(plate + new Vector3(0.08f, -0.04f, -0.03f), new Vector3(0.07f, 0.22f, 0.01f), Rgba.Hex(0x15171a));
                mb.Box(plate + new Vector3(-0.08f, -0.08f, -0.03f), new Vector3(0.06f, 0.16f, 0.01f), Rgba.Hex(0x15171a));
                break;
        }
        return mb.BuildOne();
    });

    // An upright disc facing -Z, towards the traffic it is meant for.
    private static void Face(MeshBuilder mb, Vector3 centre, float radius, Rgba colour, int segments)
    {
        mb.Push(Matrix4x4.CreateRotationX(-MathF.PI / 2) * Matrix4x4.CreateTranslation(centre));
        mb.Disc(Vector3.Zero, radius, colour, segments);
        mb.Pop();
    }

    // An upright triangle facing -Z, point up.
    private static void Triangle(MeshBuilder mb, Vector3 centre, float size, Rgba colour, float dz)
    {
        var top = centre + new Vector3(0, size * 0.6f, dz);
        var left = centre + new Vector3(size * 0.55f, -size * 0.4f, dz);
        var right = centre + new Vector3(-size * 0.55f, -size * 0.4f, dz);
        mb.Quad(left, right, top, top, colour);
        mb.Quad(right, left, top, top, colour);
    }

    /// <summary>Roadworks in the gutter: striped barrier boards, cones and a dug-up patch behind them.</summary>
    public static (MeshData Day, MeshData Lamps) Roadworks(float halfWidth)
    {
        var day = Cached("works", halfWidth, () =>
        {
            var mb = new MeshBuilder();
            var x = -(halfWidth - 0.15f);
            mb.Flat(new Vector3(x - 1.6f, CityMap.KerbHeight + 0.02f, 0), 2.4f, 5.6f, Rgba.Hex(0x6b4f35));
            foreach (var z in new[] { -2.4f, 2.4f })
            {
                mb.Box(new Vector3(x, CityMap.KerbHeight + 0.5f, z), new Vector3(0.12f, 1.0f, 0.12f), Rgba.Hex(0xe8e8e8));
            }
            for (var k = 0; k < 8; k++)
            {
                var z = -2.4f + (k + 0.5f) * 4.8f / 8;
                var colour = k % 2 == 0 ? Rgba.Hex(0xd6302a) : Rgba.White;
                mb.Box(new Vector3(x + 0.06f, CityMap.KerbHeight + 0.85f, z), new Vector3(0.06f, 0.3f, 0.6f), colour);
                mb.Box(new Vector3(x + 0.06f, CityMap.KerbHeight + 0.45f, z), new Vector3(0.06f, 0.22f, 0.6f), k % 2 == 0 ? Rgba.White : Rgba.Hex(0xd6302a));
            }
            foreach (var z in new[] { -3.6f, 3.6f })
            {
                mb.Cylinder(new Vector3(x, 0.02f, z), 0.22f, 0.7f, Rgba.Hex(0xff6a13), 10, topRadius: 0.04f);
                mb.Cylinder(new Vector3(x, 0.3f, z), 0.14f, 0.12f, Rgba.White, 10, topRadius: 0.12f, caps: false);
            }
            return mb.BuildOne();
        });
        var lamps = Cached("workslamps", halfWidth, () =>
        {
            var mb = new MeshBuilder();
            var x = -(halfWidth - 0.15f);
            foreach (var z in new[] { -2.4f, 2.4f }) mb.Sphere(new Vector3(x, CityMap.KerbHeight + 1.12f, z), 0.1f, Rgba.Hex(0xffb020));
            return mb.BuildOne();
        });
        return (day, lamps);
    }

    private static MeshData Cached(string kind, float size, Func<MeshData> make)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue((kind, size), out var mesh)) Cache[(kind, size)] = mesh = make();
            return mesh;
        }
    }
}
