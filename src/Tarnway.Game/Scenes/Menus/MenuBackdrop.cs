/*
 * Builds the 3D scenery that menu screens lay their UI over, as objects added to the given
 * context. Depot and Showroom set the world's sky and fog, collect shapes in mesh builders, attach
 * them to a root and let StillModel.Merge join them into fewer draws. Order matters: a root is
 * merged before buses are hung under it, since a merge takes in active children, and each bus is
 * merged by itself. Components put on afterwards supply the movement, and AddCamera finishes both
 * scenes. The class keeps no state between calls.
 */
using System.Numerics;
using Tarnway.Game.Effects;
using Tarnway.Game.Scenes.Buses;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Menus;

/// <summary>The 3D scenery behind the menus: the bus depot at dusk, and the garage's showroom with its turntable.</summary>
internal static class MenuBackdrop
{
    private static readonly Rgba Asphalt = new(58, 62, 70);
    private static readonly Rgba Concrete = new(128, 128, 126);

    /// <summary>The bus the player last chose in the garage (0 before any choice).</summary>
    public static int ChosenBus(SceneContext ctx) => Math.Clamp(ctx.Host.Prefs.GetInt("SelectedBus", 0), 0, BusCatalog.Count - 1);

    /// <summary>Depot yard with a parked bus and a camera slowly circling it; the bus sits right of centre.</summary>
    public static void Depot(SceneContext ctx, int bus, float orbitDegreesPerSecond = 5f, float startYaw = 0.6f)
    {
        Sky(ctx);
        var world = ctx.AddRoot(new SceneObject("Depot"));
        var b = new MeshBuilder();
        Yard(b);
        b.AttachTo(world, "Yard");
        // Glowing shapes need a builder of their own because the emissive flag is given for a
        // whole attached mesh. Lamps and the sign both fill it before it is attached.
        var glow = new MeshBuilder();
        Lamps(glow, world);
        SignText.Draw(glow, "TARNWAY DEPOT", new Vector3(0, 8.9f, -17.35f), 0.16f, new Rgba(255, 190, 60));
        glow.AttachTo(world, "Lamps", emissive: true);
        // Yard, posts and lamps in one draw; each bus in one more.
        StillModel.Merge(world);

        var model = BusCatalog.Build(bus);
        // Passengers are switched on before the merge because it skips inactive children. Switched
        // on later, they would stay outside the merged mesh and cost draws of their own.
        model.Passengers.SetActive(true);
        StillModel.Merge(model.Root);
        model.Root.LocalPosition = new Vector3(0, 0, 0);
        world.Add(model.Root);
        IdleRumble(model.Root);
        // A second bus further back gives the yard depth.
        var parked = BusCatalog.Build((bus + 1) % BusCatalog.Count);
        // The index above wraps, so the last bus in the catalogue is paired with bus 0.
        StillModel.Merge(parked.Root);
        parked.Root.LocalPosition = new Vector3(-6.5f, 0, -2.5f);
        parked.Root.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.12f);
        world.Add(parked.Root);

        // The rig stands at the origin, where the bus is, with the camera 17 units out, so turning
        // the rig swings the camera round the bus. startYaw is in radians but the speed in
        // degrees: at the default 5 a full circle takes 72 seconds.
        var rig = ctx.AddRoot(new SceneObject("CameraRig"));
        rig.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, startYaw);
        rig.AddComponent(new rotation { rotations = new Vector3(0, orbitDegreesPerSecond, 0), space = Space.World });
        AddCamera(rig, new Vector3(0, 4.2f, 17f), new Vector3(0, 1.7f, 0), 4.5f, 52f);
    }

    /// <summary>The garage: a showroom floor with a turntable whose "Buses" group holds the six models.</summary>
    public static (SceneObject Turntable, SceneObject Players, BusModel[] Models) Showroom(SceneContext ctx)
    {
        var env = ctx.World.Environment;
        env.SkyTop = new Rgba(16, 20, 30);
        env.SkyHorizon = new Rgba(40, 46, 62);
        env.Fog = new Rgba(22, 26, 36);
        env.FogDensity = 0.01f;
        env.Ambient = new Rgba(120, 124, 140);
        var sun = ctx.AddRoot(new SceneObject("Light"));
        sun.AddComponent(new DirectionalLight { Direction = Vector3.Normalize(new Vector3(-0.3f, -1f, -0.5f)), Intensity = 1.1f });

        var hall = ctx.AddRoot(new SceneObject("Showroom"));
        var b = new MeshBuilder();
        b.Flat(new Vector3(0, 0, 0), 90, 90, new Rgba(34, 38, 46));
        // Thirteen lines each way, 6 units apart from -36 to 36, raised by 0.005 so that they do
        // not flicker against the floor at height 0.
        for (var i = -6; i <= 6; i++)
        {
            b.Flat(new Vector3(i * 6, 0.005f, 0), 0.06f, 90, new Rgba(48, 54, 64));
            b.Flat(new Vector3(0, 0.005f, i * 6), 90, 0.06f, new Rgba(48, 54, 64));
        }
        // Back wall with vertical panels and a light cove.
        for (var i = -7; i <= 7; i++)
        {
            // Fifteen panels 4 wide stand edge to edge from -30 to 30. Odd negative numbers leave
            // a remainder of -1, not 1, so the test against 0 keeps the shades alternating.
            var shade = i % 2 == 0 ? new Rgba(46, 52, 66) : new Rgba(38, 44, 58);
            // Walls stand only at z = -22 and x = -22, because the fixed camera is at positive x
            // and z and looks towards them.
            b.Box(new Vector3(i * 4, 6, -22), new Vector3(4, 12, 0.4f), shade);
            b.Box(new Vector3(-22, 6, i * 4), new Vector3(0.4f, 12, 4), shade);
        }
        b.AttachTo(hall, "Hall");
        var glow = new MeshBuilder();
        glow.Box(new Vector3(0, 11.5f, -21.7f), new Vector3(56, 0.15f, 0.1f), new Rgba(255, 170, 60));
        glow.Box(new Vector3(-21.7f, 11.5f, 0), new Vector3(0.1f, 0.15f, 56), new Rgba(255, 170, 60));
        SignText.Draw(glow, "TARNWAY GARAGE", new Vector3(-8f, 9.6f, -21.75f), 0.18f, new Rgba(255, 196, 70));
        glow.AttachTo(hall, "Cove", emissive: true);
        StillModel.Merge(hall);

        var turntable = ctx.AddRoot(new SceneObject("Turntable"));
        var t = new MeshBuilder();
        // The discs stack up to 0.12 + 0.02 = 0.14, the height given to the bus group below.
        // Change one without the other and the buses sink or float.
        t.Cylinder(Vector3.Zero, 10.5f, 0.12f, new Rgba(62, 66, 76), 40);
        t.Cylinder(new Vector3(0, 0.12f, 0), 9.8f, 0.02f, new Rgba(80, 86, 98), 40);
        t.AttachTo(turntable, "Disc");
        var ring = new MeshBuilder();
        for (var i = 0; i < 36; i++)
        {
            // One marker every 10 degrees, on the rim left free between the upper disc (9.8) and
            // the lower (10.5). For i = 9, a quarter turn, x is 10.2 and z is 0.
            var a = MathF.Tau * i / 36;
            ring.Box(new Vector3(MathF.Sin(a) * 10.2f, 0.14f, MathF.Cos(a) * 10.2f), new Vector3(0.5f, 0.04f, 0.18f), new Rgba(90, 200, 255), yaw: a);
        }
        ring.AttachTo(turntable, "Ring", emissive: true);
        // Merged while only the disc and ring hang here. With the buses already added, the shown
        // parts would go into this mesh too and could not be switched bus by bus.
        StillModel.Merge(turntable);
        turntable.AddComponent(new rotation { rotations = new Vector3(0, 14, 0) });

        // The turntable turns; the group of buses on it only rumbles, so the two never fight.
        var players = turntable.AddChild("Buses", new Vector3(0, 0.14f, 0));
        IdleRumble(players);
        // models[i] is catalogue bus i, so an index from ChosenBus fits this array. Bus 0 starts
        // shown whatever the player chose; the caller can switch to another through the returned
        // array.
        var models = new BusModel[BusCatalog.Count];
        for (var i = 0; i < models.Length; i++)
        {
            models[i] = BusCatalog.Build(i);
            models[i].Passengers.SetActive(true);
            StillModel.Merge(models[i].Root);
            models[i].Root.SetActive(i == 0);
            players.Add(models[i].Root);
        }

        var camRig = ctx.AddRoot(new SceneObject("CameraRig"));
        AddCamera(camRig, new Vector3(12f, 5.2f, 13.5f), new Vector3(0, 1.6f, 0), -4.2f, 50f);
        return (turntable, players, models);
    }

    /// <summary>A camera looking at a point, aimed to one side so the subject sits right of the menu column.</summary>
    public static SceneObject AddCamera(SceneObject parent, Vector3 position, Vector3 subject, float sideOffset, float fov)
    {
        // Position and subject are in the parent's space, so the view turns with the parent. They
        // must differ and must not lie on one vertical line, or a normalize here divides by zero.
        var forward0 = Vector3.Normalize(subject - position);
        var screenRight = Vector3.Normalize(Vector3.Cross(forward0, Vector3.UnitY));
        // Aiming left of the subject moves it right in the picture. In the depot screenRight is
        // +x, so an offset of 4.5 aims at x = -4.5. A negative offset, as in the showroom, puts
        // the subject left of centre.
        var aim = subject - screenRight * sideOffset;
        var cam = parent.AddChild("Camera", position);
        cam.LocalRotation = LookRotation(Vector3.Normalize(aim - position));
        cam.AddComponent(new Camera { FieldOfView = fov, Near = 0.3f, Far = 400f });
        return cam;
    }

    /// <summary>A running engine's faint shudder on a shown bus: a tiny endless shake that never fades.</summary>
    private static void IdleRumble(SceneObject body) => body.AddComponent(new Vibration
    {
        startingShakeDistance = new Vector3(0.005f, 0.012f, 0.004f),
        startingRotationAmount = new Quaternion(0.0012f, 0f, 0.0008f, 0f),
        shakeSpeed = 44f,
        decreaseMultiplier = 1f,
        shakeContinuous = true,
    });

    /// <summary>The rotation that turns +z to <paramref name="forward"/> with y kept up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        // CreateWorld points -z along the direction it is given, so the negated vector makes +z
        // point along forward. A forward straight up or down leaves no sideways axis to build
        // from.
        var m = Matrix4x4.CreateWorld(Vector3.Zero, -forward, Vector3.UnitY);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    private static void Sky(SceneContext ctx)
    {
        var env = ctx.World.Environment;
        env.SkyTop = new Rgba(64, 104, 178);
        env.SkyHorizon = new Rgba(250, 190, 140);
        env.Fog = new Rgba(226, 180, 150);
        env.FogDensity = 0.006f;
        env.Ambient = new Rgba(130, 120, 126);
        var sun = ctx.AddRoot(new SceneObject("Sun"));
        sun.AddComponent(new DirectionalLight { Direction = Vector3.Normalize(new Vector3(-0.6f, -0.55f, -0.4f)), Color = new Rgba(255, 220, 180), Intensity = 1.05f });
    }

    private static void Yard(MeshBuilder b)
    {
        b.Flat(new Vector3(0, -0.01f, 0), 400, 400, new Rgba(84, 112, 70));
        b.Flat(new Vector3(0, 0, -2), 60, 44, Concrete);
        b.Flat(new Vector3(0, 0.005f, 26), 400, 12, Asphalt);
        for (var x = -190; x < 190; x += 6) b.Flat(new Vector3(x, 0.012f, 26), 3, 0.18f, Rgba.White);
        // Parking bays.
        for (var i = -3; i <= 3; i++) b.Flat(new Vector3(i * 4.5f + 2.25f, 0.01f, -2), 0.14f, 15, new Rgba(240, 200, 60));
        // Depot hall with three open bays.
        b.Box(new Vector3(0, 4.5f, -19), new Vector3(34, 9, 3), new Rgba(164, 84, 62), top: new Rgba(90, 92, 98));
        b.Box(new Vector3(0, 9.25f, -19), new Vector3(35, 0.5f, 3.6f), new Rgba(70, 74, 82));
        // The hall's front is at z = -17.5. The sign plate and doors reach out to -17.4 and the
        // slats slightly further, while the lettering from Depot sits at -17.35, in front of its
        // plate.
        b.Box(new Vector3(0, 8.9f, -17.45f), new Vector3(15, 1.1f, 0.1f), new Rgba(16, 16, 20));
        for (var i = -1; i <= 1; i++)
        {
            b.Box(new Vector3(i * 10, 3, -17.45f), new Vector3(7, 6, 0.1f), new Rgba(24, 26, 30));
            for (var s = 0; s < 8; s++) b.Box(new Vector3(i * 10, 5.6f - s * 0.6f, -17.4f), new Vector3(7, 0.05f, 0.05f), new Rgba(80, 84, 92));
        }
        // Trees and a far skyline.
        var rng = new GameRandom(7);
        for (var i = 0; i < 26; i++)
        {
            var a = MathF.Tau * i / 26;
            var r = 34 + rng.Range(0f, 10f);
            var p = new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            if (MathF.Abs(p.Z - 26) < 8) continue;
            b.Cylinder(p, 0.3f, 2.4f, new Rgba(100, 72, 50), 6);
            b.Sphere(p + new Vector3(0, 3.6f, 0), 2.0f + rng.Range(0f, 0.8f), new Rgba(60, (byte)(110 + rng.Range(0, 40)), 60), 4, 7);
        }
        for (var i = 0; i < 40; i++)
        {
            var a = MathF.Tau * i / 40;
            var r = 110 + rng.Range(0f, 40f);
            var h = rng.Range(12f, 46f);
            // At most 190, so adding 6 for blue cannot overflow the byte, and at least 120, so
            // taking 8 off cannot wrap below zero.
            var tint = (byte)rng.Range(120, 190);
            b.Box(new Vector3(MathF.Sin(a) * r, h / 2, MathF.Cos(a) * r), new Vector3(rng.Range(10f, 20f), h, rng.Range(10f, 18f)), new Rgba(tint, (byte)(tint - 8), (byte)(tint + 6)), yaw: a);
        }
    }

    /// <summary>
    /// The posts become a mesh here, but the lamp heads only go into the caller's builder, so this
    /// must run before that builder is attached.
    /// </summary>
    private static void Lamps(MeshBuilder glow, SceneObject world)
    {
        var posts = new MeshBuilder();
        foreach (var x in new[] { -22f, -8f, 8f, 22f })
        {
            posts.Cylinder(new Vector3(x, 0, 16), 0.12f, 6.5f, new Rgba(60, 64, 70), 8);
            posts.Box(new Vector3(x, 6.5f, 15.4f), new Vector3(0.2f, 0.16f, 1.4f), new Rgba(60, 64, 70));
            glow.Box(new Vector3(x, 6.38f, 14.9f), new Vector3(0.5f, 0.08f, 0.7f), new Rgba(255, 226, 160));
        }
        posts.AttachTo(world, "Posts");
    }
}
