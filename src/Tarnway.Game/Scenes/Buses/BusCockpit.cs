using System.Numerics;
using Tarnway.Platform;
using static Tarnway.Game.Scenes.Buses.BusMeshKit;

namespace Tarnway.Game.Scenes.Buses;

/// <summary>The lit tell-tales of the dashboard, each its own small object switched on while lit.</summary>
public sealed record CockpitLamps(SceneObject Left, SceneObject Right, SceneObject Headlights, SceneObject Doors, SceneObject Hazards, SceneObject Handbrake, SceneObject Guide);

/// <summary>
/// The driver's place of a built bus, a group under its body that the cockpit view switches on: where the eyes
/// are, the steering wheel (turned about its column), the needles of the speedometer, the rev counter and the
/// fuel gauge (turned about their dials), the gear display (one label shown at a time), the tell-tales, and the
/// three mirrors (two on arms outside, one inside over the windscreen).
/// </summary>
public sealed record CockpitParts(
    SceneObject Root,
    SceneObject Eye,
    SceneObject Wheel,
    Quaternion WheelTilt,
    SceneObject SpeedNeedle,
    SceneObject RevNeedle,
    SceneObject FuelNeedle,
    Quaternion DialTilt,
    IReadOnlyDictionary<string, SceneObject> GearLabels,
    CockpitLamps Lamps,
    IReadOnlyList<SceneObject> Mirrors)
{
    /// <summary>Full scale of the speedometer, km/h, and of the rev counter, rpm.</summary>
    public const float SpeedScale = 120f, RevScale = 3000f;
    /// <summary>How far the wheel turns either way at full lock, degrees: a bus wheel turns nearly two turns.</summary>
    public const float WheelTurn = 630f;

    /// <summary>The needle's turn on its dial for a reading from 0 to 1: lower left to lower right, clockwise as the driver sees it.</summary>
    public static Quaternion Needle(Quaternion dialTilt, float fraction) =>
        Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, (135f - 270f * Math.Clamp(fraction, 0f, 1f)) * (MathF.PI / 180f)), dialTilt);

    /// <summary>The wheel's turn for a steering position from -1 (full left) to 1 (full right).</summary>
    public static Quaternion Steering(Quaternion wheelTilt, float steer) =>
        Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -steer * WheelTurn * (MathF.PI / 180f)), wheelTilt);
}

internal sealed partial class BusBuilder
{
    private static readonly Rgba Console = new(38, 40, 46);
    private static readonly Rgba ConsoleTop = new(52, 55, 62);
    private static readonly Rgba Trim = new(70, 74, 82);
    private static readonly Rgba DialFace = new(16, 17, 20);
    private static readonly Rgba Tick = new(230, 232, 236);
    private static readonly Rgba Needle = new(255, 90, 40);
    private static readonly Rgba MirrorHousing = new(24, 25, 28);

    /// <summary>
    /// The cockpit, laid out from the driver's eye: the instrument panel below the line of sight, tipped back to
    /// face the eye, the wheel below it nearly flat, as on a bus, the wide dashboard out to the windscreen with
    /// the door switches on the kerb side, and the mirrors where a driver glances for them.
    /// </summary>
    private CockpitParts Cockpit(Vector3 seat)
    {
        var root = new SceneObject("Cockpit", active: false);
        var dash = new MeshBuilder();
        var lit = new MeshBuilder();
        var eye = seat + new Vector3(0, 1.32f, -0.07f);
        var eyeObject = root.AddChild("DriverEye", eye);

        // The wide dashboard out to the windscreen, its top a little below the line of sight.
        var dashTop = eye.Y - 0.45f;
        var front = shellFront - 0.06f;
        var back = shellFront - 0.62f;
        dash.Box(new(0, (d.FloorY + dashTop) / 2, (front + back) / 2), new(d.Width - 0.16f, dashTop - d.FloorY, front - back), Console, top: ConsoleTop);
        // A rounded lip along its edge and the defroster grille under the windscreen.
        dash.Box(new(0, dashTop + 0.015f, back + 0.03f), new(d.Width - 0.2f, 0.03f, 0.06f), Trim);
        for (var i = 0; i < 9; i++) dash.Box(new(-halfW + 0.4f + i * (d.Width - 0.8f) / 8, dashTop + 0.004f, front - 0.12f), new(0.16f, 0.01f, 0.05f), Dark);

        // The instrument binnacle in front of the driver: a hood over a panel that faces the eye.
        var panel = eye + new Vector3(0, -0.31f, 0.72f);
        var toEye = Vector3.Normalize(eye - panel);
        var tilt = MathF.Asin(toEye.Y);
        var dialTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, tilt - MathF.PI / 2);
        var faceFrame = Matrix4x4.CreateFromQuaternion(dialTilt) * Matrix4x4.CreateTranslation(panel);
        dash.Push(faceFrame);
        // The cluster's back, a hood over it, and the pillar it stands on down to the dashboard.
        dash.Box(new(0, -0.03f, 0), new(0.66f, 0.05f, 0.26f), Console);
        dash.Box(new(0, 0.05f, 0.15f), new(0.7f, 0.12f, 0.05f), Console, top: ConsoleTop);
        dash.Box(new(0, 0.005f, 0), new(0.62f, 0.01f, 0.22f), new Rgba(10, 10, 12));
        dash.Box(new(0, -0.09f, -0.14f), new(0.5f, 0.12f, 0.12f), Console);
        dash.Pop();

        SceneObject Dial(string name, float x, float radius, int ticks, float up = 0f)
        {
            var centre = panel + new Vector3(x, 0, 0) + Vector3.Transform(Vector3.UnitZ, dialTilt) * up + toEye * 0.012f;
            dash.Push(Matrix4x4.CreateFromQuaternion(dialTilt) * Matrix4x4.CreateTranslation(centre));
            dash.Disc(Vector3.Zero, radius, DialFace, 20);
            dash.Disc(new Vector3(0, -0.002f, 0), radius + 0.008f, Trim, 20);
            for (var t = 0; t <= ticks; t++)
            {
                var a = (135f - 270f * t / ticks) * (MathF.PI / 180f);
                var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                var major = t % 2 == 0;
                var length = major ? 0.014f : 0.008f;
                var at = dir * (radius - 0.006f - length / 2) + new Vector3(0, 0.002f, 0);
                lit.Push(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(at) * Matrix4x4.CreateFromQuaternion(dialTilt) * Matrix4x4.CreateTranslation(centre));
                lit.Box(Vector3.Zero, new(major ? 0.004f : 0.0025f, 0.002f, length), Tick);
                lit.Pop();
            }
            dash.Pop();
            var needle = root.AddChild(name, centre + toEye * 0.004f);
            needle.LocalRotation = CockpitParts.Needle(dialTilt, 0f);
            var m = new MeshBuilder();
            m.Box(new(0, 0.002f, radius * 0.38f), new(0.005f, 0.003f, radius * 0.95f), Needle);
            m.Cylinder(Vector3.Zero, 0.01f, 0.006f, Dark, 10);
            m.AttachTo(needle, "Mesh", emissive: true);
            return needle;
        }
        var speed = Dial("SpeedNeedle", 0.19f, 0.085f, 12);
        var revs = Dial("RevNeedle", -0.19f, 0.075f, 6);
        var fuel = Dial("FuelNeedle", 0f, 0.036f, 4, 0.03f);

        // Tell-tales across the top of the panel and the gear letter under the fuel gauge, all facing the eye.
        var textFrame = Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateRotationX(tilt);
        var along = Vector3.Transform(Vector3.UnitZ, dialTilt);
        SceneObject Lamp(string name, float x, Action<MeshBuilder> shape)
        {
            var at = panel + new Vector3(x, 0, 0) + along * 0.088f + toEye * 0.014f;
            var o = root.AddChild(name, at, active: false);
            o.LocalRotation = Quaternion.CreateFromRotationMatrix(textFrame);
            var m = new MeshBuilder();
            shape(m);
            m.AttachTo(o, "Glow", emissive: true);
            // The dark lens the lamp sits behind.
            dash.Push(textFrame * Matrix4x4.CreateTranslation(at - toEye * 0.003f));
            dash.Box(Vector3.Zero, new(0.024f, 0.018f, 0.002f), new Rgba(20, 22, 24));
            dash.Pop();
            return o;
        }
        var green = new Rgba(60, 230, 90);
        var lamps = new CockpitLamps(
            Left: Lamp("LampLeft", 0.11f, m => Arrow(m, 1f, green)),
            Right: Lamp("LampRight", -0.11f, m => Arrow(m, -1f, green)),
            Headlights: Lamp("LampHeadlights", 0.055f, m => Beam(m, new Rgba(70, 150, 255))),
            Doors: Lamp("LampDoors", 0f, m => SignText.Draw(m, "D", Vector3.Zero, 0.0034f, new Rgba(255, 70, 50))),
            Hazards: Lamp("LampHazards", -0.055f, m => Triangle(m, new Rgba(255, 60, 50))),
            Handbrake: Lamp("LampHandbrake", 0.165f, m => SignText.Draw(m, "P", Vector3.Zero, 0.0034f, new Rgba(255, 70, 50))),
            Guide: Lamp("LampGuide", -0.165f, m => SignText.Draw(m, "G", Vector3.Zero, 0.0034f, new Rgba(255, 200, 60))));

        var gears = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        var gearAt = panel - along * 0.045f + toEye * 0.014f;
        dash.Push(textFrame * Matrix4x4.CreateTranslation(gearAt - toEye * 0.004f));
        dash.Box(Vector3.Zero, new(0.06f, 0.032f, 0.002f), new Rgba(8, 10, 12));
        dash.Pop();
        foreach (var label in new[] { "N", "R", "D1", "D2", "D3", "D4", "D5", "D6" })
        {
            var o = root.AddChild("Gear" + label, gearAt, active: false);
            o.LocalRotation = Quaternion.CreateFromRotationMatrix(textFrame);
            var m = new MeshBuilder();
            SignText.Draw(m, label, Vector3.Zero, 0.0045f, new Rgba(255, 176, 40));
            m.AttachTo(o, "Text", emissive: true);
            gears.Add(label, o);
        }

        // The door switches on the kerb side, within reach of the driver's right hand.
        var doorPanel = new Vector3(eye.X - 0.62f, dashTop + 0.02f, back + 0.22f);
        dash.Box(doorPanel, new(0.3f, 0.04f, 0.2f), Console, top: ConsoleTop);
        for (var i = 0; i < 4; i++) dash.Box(doorPanel + new Vector3(0.1f - i * 0.065f, 0.025f, 0), new(0.04f, 0.015f, 0.04f), i == 0 ? new Rgba(200, 50, 40) : new Rgba(60, 140, 70));

        // The wheel: a big, nearly flat rim on three spokes, on a column rising from the floor.
        var wheelAt = eye + new Vector3(0, -0.52f, 0.46f);
        var wheelTilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f);
        var column = Vector3.Transform(-Vector3.UnitY, wheelTilt);
        var columnLength = (wheelAt.Y - d.FloorY) / MathF.Max(-column.Y, 0.3f);
        dash.Push(Matrix4x4.CreateFromQuaternion(wheelTilt) * Matrix4x4.CreateTranslation(wheelAt));
        dash.Cylinder(new Vector3(0, -columnLength, 0), 0.045f, columnLength - 0.05f, Dark, 10);
        dash.Pop();
        var wheel = root.AddChild("SteeringWheel", wheelAt);
        wheel.LocalRotation = CockpitParts.Steering(wheelTilt, 0f);
        var w = new MeshBuilder();
        const float rim = 0.245f;
        const int segments = 20;
        for (var i = 0; i < segments; i++)
        {
            var a = (i + 0.5f) * MathF.PI * 2 / segments;
            w.Push(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * rim, 0, MathF.Cos(a) * rim));
            w.Box(Vector3.Zero, new(rim * MathF.PI * 2 / segments + 0.01f, 0.034f, 0.034f), new Rgba(28, 28, 32));
            w.Pop();
        }
        foreach (var a in new[] { MathF.PI / 2, -MathF.PI / 2, MathF.PI })
        {
            w.Push(Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(MathF.Sin(a) * rim / 2, -0.01f, MathF.Cos(a) * rim / 2));
            w.Box(Vector3.Zero, new(0.05f, 0.016f, rim), new Rgba(44, 46, 52));
            w.Pop();
        }
        w.Cylinder(new Vector3(0, -0.035f, 0), 0.075f, 0.05f, new Rgba(44, 46, 52), 14);
        w.Disc(new Vector3(0, 0.016f, 0), 0.04f, new Rgba(150, 154, 160), 12);
        w.AttachTo(wheel, "Mesh");

        var mirrors = Mirrors(root, eye);
        dash.AttachTo(root, "Dashboard");
        lit.AttachTo(root, "Markings", emissive: true);
        return new CockpitParts(root, eyeObject, wheel, wheelTilt, speed, revs, fuel, dialTilt, gears, lamps, mirrors);
    }

    /// <summary>
    /// The two outside mirrors hang on arms ahead of the windscreen's top corners, as on a city bus, the kerb one
    /// further in so the driver sees it through the glass; the inside mirror hangs over the windscreen. Each pane
    /// shows what its eye sees behind.
    /// </summary>
    private List<SceneObject> Mirrors(SceneObject cockpit, Vector3 driverEye)
    {
        // The arms and shells are part of the bus, seen from outside too; the cockpit adds the glass.
        var dash = frontBody;
        var mirrors = new List<SceneObject>();
        var top = d.Band1Top;

        // A pane set between the driver and what it shows: its face halves the angle between the two.
        SceneObject Pane(string name, Vector3 glass, Vector3 look, Vector3 viewFrom, Vector2 size, int width, int height, float fov)
        {
            var toDriver = Vector3.Normalize(new Vector3(driverEye.X - glass.X, 0, driverEye.Z - glass.Z));
            var face = Vector3.Normalize(toDriver + look);
            var o = cockpit.AddChild(name, glass);
            o.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(face.X, face.Z));
            var eye = o.AddChild("Eye");
            eye.Position = viewFrom;
            eye.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(look.X, look.Z)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.05f);
            o.AddComponent(new Mirror { Glass = size, Width = width, Height = height, FieldOfView = fov, Eye = eye });
            mirrors.Add(o);
            return o;
        }

        void Outside(string name, float x, float z, float outward)
        {
            var glass = new Vector3(x, top - 0.3f, z);
            // The arm from the roof's edge round to the mirror head.
            var from = new Vector3(outward * (halfW - 0.05f), top + 0.05f, shellFront - 0.05f);
            var bend = new Vector3(glass.X, top + 0.05f, glass.Z);
            dash.Box((from + bend) / 2, new(MathF.Abs(from.X - bend.X) + 0.05f, 0.04f, MathF.Abs(from.Z - bend.Z) + 0.05f), MirrorHousing);
            dash.Box(new Vector3(glass.X, (bend.Y + glass.Y + 0.23f) / 2, glass.Z), new(0.04f, bend.Y - glass.Y - 0.23f, 0.04f), MirrorHousing);
            // Along the flank and a little out, as a driver sets it.
            var look = Vector3.Normalize(new Vector3(outward * 0.08f, 0, -1f));
            // The view is what the glass shows of the road along the flank: from outboard of the side, even where
            // the head hangs in front of the windscreen, or the picture would be the bus's own nose.
            var viewFrom = new Vector3(outward * MathF.Max(MathF.Abs(glass.X), halfW + 0.12f), glass.Y, glass.Z);
            var pane = Pane(name, glass, look, viewFrom, new Vector2(0.24f, 0.4f), 96, 160, 34f);
            var housing = Matrix4x4.CreateFromQuaternion(pane.LocalRotation) * Matrix4x4.CreateTranslation(glass);
            dash.Push(housing);
            dash.Box(new Vector3(0, 0, -0.035f), new(0.28f, 0.44f, 0.06f), MirrorHousing);
            dash.Pop();
        }
        Outside("MirrorLeft", halfW + 0.12f, shellFront + 0.32f, 1f);
        Outside("MirrorRight", -halfW + 0.55f, shellFront + 0.42f, -1f);

        // Inside, over the windscreen: it shows the road through the rear window, seen from the back of the bus
        // so the bus's own insides do not fill it.
        var inside = new Vector3(0.32f, top - 0.42f, shellFront - 0.3f);
        dash.Box(inside + new Vector3(0, 0.1f, 0.02f), new(0.03f, 0.14f, 0.03f), MirrorHousing);
        var interior = Pane("MirrorInside", inside, -Vector3.UnitZ, new Vector3(0, top - 0.25f, zRear - 0.4f), new Vector2(0.28f, 0.085f), 320, 97, 20f);
        dash.Push(Matrix4x4.CreateFromQuaternion(interior.LocalRotation) * Matrix4x4.CreateTranslation(inside));
        dash.Box(new Vector3(0, 0, -0.02f), new(0.31f, 0.105f, 0.03f), MirrorHousing);
        dash.Pop();
        return mirrors;
    }

    private static void Arrow(MeshBuilder m, float way, Rgba color)
    {
        m.Box(new(way * 0.002f, 0, 0), new(0.012f, 0.004f, 0.002f), color);
        for (var i = 0; i < 4; i++) m.Box(new(way * (0.009f + i * 0.0025f), 0, 0), new(0.0025f, 0.012f - i * 0.003f, 0.002f), color);
    }

    private static void Beam(MeshBuilder m, Rgba color)
    {
        m.Box(new(0.004f, 0, 0), new(0.008f, 0.012f, 0.002f), color);
        for (var i = 0; i < 3; i++) m.Box(new(-0.005f, -0.004f + i * 0.004f, 0), new(0.008f, 0.0015f, 0.002f), color);
    }

    private static void Triangle(MeshBuilder m, Rgba color)
    {
        for (var i = 0; i < 5; i++) m.Box(new(0, -0.005f + i * 0.0025f, 0), new(0.014f - i * 0.0028f, 0.0022f, 0.002f), color);
    }
}
