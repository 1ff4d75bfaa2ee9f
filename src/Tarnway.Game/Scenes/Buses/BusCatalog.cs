/*
 * Supplies the stats and freshly built models of the buses from a table of designs. An index is
 * checked first; then either the stats are read straight from the design, or a new builder turns
 * its measurements into meshes. The builder works in whole-bus coordinates, with x across, y up, z
 * forward and the origin at mid-length. Its drawing methods write into whichever section At
 * selected last, so the order of calls in Build matters. Once all parts are collected, Build
 * attaches them to a tree of scene objects and wraps that in a BusModel with its doors, collision
 * boxes and axle positions.
 */
using System.Numerics;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;
using static Tarnway.Game.Scenes.Buses.BusMeshKit;

namespace Tarnway.Game.Scenes.Buses;

/// <summary>The six buses of the game, numbered 0 to 5, each a distinct low-poly model built on demand.</summary>
public static class BusCatalog
{
    /// <summary>
    /// Check admits indexes below this number, so the design table needs at least this many
    /// entries. The text of the exception in Check repeats the range by hand and must change with
    /// it.
    /// </summary>
    public const int Count = 6;

    /// <summary>The stats of bus <paramref name="index"/> without building its model.</summary>
    public static BusStats Stats(int index) => BusDesigns.All[Check(index)].Stats;

    /// <summary>Builds a fresh model of bus <paramref name="index"/> (not yet in any scene).</summary>
    public static BusModel Build(int index) => new BusBuilder(BusDesigns.All[Check(index)]).Build();

    /// <summary>
    /// Runs before the table is indexed, so -1 or 6 ends in an ArgumentOutOfRangeException that
    /// names the index, and 0 and 5 pass through unchanged.
    /// </summary>
    private static int Check(int index) =>
        index is >= 0 and < Count ? index : throw new ArgumentOutOfRangeException(nameof(index), index, "buses are numbered 0 to 5");
}

/// <summary>
/// The kind decides how the shell makes room: Plug and Swing cut a gap in the kerb wall and keep
/// seats away, Rear cuts one in the back wall, and Hatch leaves the wall whole and paints a dark
/// recess on it.
/// </summary>
internal enum DoorKind { Plug, Swing, Hatch, Rear }

/// <summary>A door of a design: centre along the bus, opening width, how its leaves move, and its hub number.</summary>
internal readonly record struct DoorSpot(float Z, float Width, DoorKind Kind, int Hub);

/// <summary>The measurements and livery of one bus; the builder turns it into meshes.</summary>
internal sealed class BusDesign
{
    public required BusStats Stats { get; init; }
    public required string Sign { get; init; }
    public float Length { get; init; } = 12f;
    public float Width { get; init; } = 2.55f;
    public float RoofY { get; init; } = 3.1f;
    public float FloorY { get; init; } = 0.45f;
    public float SkirtBottom { get; init; } = 0.3f;
    public float Band1Bottom { get; init; } = 1.15f;
    public float Band1Top { get; init; } = 2.5f;
    /// <summary>
    /// Set both second-band values or neither. The window slabs need the pair, but the upper floor
    /// and its seats look at the bottom alone and the top band at the top alone, so half a pair
    /// gives a shell that does not fit together.
    /// </summary>
    public float? Band2Bottom { get; init; }
    public float? Band2Top { get; init; }
    public float WindscreenBottom { get; init; } = 0.95f;
    public float WindowPitch { get; init; } = 1.35f;
    /// <summary>
    /// The front axle comes first and at least one entry is needed, since Build reads the first as
    /// the front axle. On an articulated bus the last entry must be the trailing axle, because its
    /// distance behind the joint is measured from it.
    /// </summary>
    public required float[] Axles { get; init; }
    public float WheelRadius { get; init; } = 0.5f;
    public required DoorSpot[] Doors { get; init; }
    public required Rgba Body { get; init; }
    public required Rgba Lower { get; init; }
    public required Rgba Stripe { get; init; }
    public required Rgba Band { get; init; }
    public Rgba? Between { get; init; }
    public required Rgba Roof { get; init; }
    public Rgba SeatColor { get; init; } = new(40, 70, 140);
    /// <summary>
    /// Where the bus bends, in whole-bus coordinates; null means a rigid bus. Points with a smaller
    /// z belong to the rear section, and a point exactly on the joint belongs to the front.
    /// </summary>
    public float? JointZ { get; init; }
    /// <summary>
    /// How far the nose reaches ahead of the windscreen wall. Zero gives a flat front, with the
    /// wall at the very front of the bus.
    /// </summary>
    public float Bonnet { get; init; }
    public bool RoofUnit { get; init; }
    public bool RoofPods { get; init; }
}

internal sealed partial class BusBuilder
{
    /// <summary>The doors' side: the bus's right (the kerb in right-hand traffic) is -x in a right-handed, y-up world.</summary>
    private const float Kerb = -1f;

    private readonly BusDesign d;
    private readonly MeshBuilder frontBody = new(), frontLights = new(), frontPeople = new();
    // An articulated bus's rear section is built in the joint's axes, so it can swing about it.
    private readonly MeshBuilder rearBody = new(), rearLights = new(), rearPeople = new();
    /// <summary>
    /// Kept apart from the front body so that the figure becomes an object of its own, which can be
    /// hidden without touching the shell.
    /// </summary>
    private readonly MeshBuilder driverFigure = new();
    private readonly LampBuilders frontLamps = new(), rearLamps = new();
    /// <summary>
    /// The builders of the currently selected section. At switches all four together, so a method
    /// that draws without calling At first inherits the choice of the code before it.
    /// </summary>
    private MeshBuilder body, lights, people;
    private LampBuilders lamps;

    /// <summary>The lamps that light up on demand, each kind its own mesh so it can be switched on alone.</summary>
    private sealed class LampBuilders
    {
        public readonly MeshBuilder Head = new(), Tail = new(), Brake = new(), Left = new(), Right = new();

        /// <summary>
        /// The constructor uses this list to move the rear lamps into the joint's axes, so a new
        /// kind of lamp must be added here too, or it would sit away from its lens on an
        /// articulated bus.
        /// </summary>
        public IEnumerable<MeshBuilder> All => new[] { Head, Tail, Brake, Left, Right };

        /// <summary>
        /// With the kerb, the bus's right, at -x, a positive side is the left.
        /// </summary>
        public MeshBuilder Indicator(float side) => side > 0 ? Left : Right;

        /// <summary>Attaches the lamps under a "Lamps" group of a section; returns the group.</summary>
        public SceneObject AttachTo(SceneObject section)
        {
            var group = section.AddChild("Lamps");
            // Each group starts inactive, so a new bus has its lamps off until something activates
            // a group by its object.
            Head.AttachTo(group.AddChild("Headlamps", active: false), "Glow", emissive: true);
            Tail.AttachTo(group.AddChild("TailLamps", active: false), "Glow", emissive: true);
            Brake.AttachTo(group.AddChild("BrakeLamps", active: false), "Glow", emissive: true);
            Left.AttachTo(group.AddChild("IndicatorLeft", active: false), "Glow", emissive: true);
            Right.AttachTo(group.AddChild("IndicatorRight", active: false), "Glow", emissive: true);
            return group;
        }
    }
    private readonly float halfW;
    private readonly float zFront;
    private readonly float zRear;
    private readonly float shellFront;
    private readonly float topBand;

    public BusBuilder(BusDesign design)
    {
        d = design;
        halfW = d.Width / 2;
        zFront = d.Length / 2;
        zRear = -d.Length / 2;
        shellFront = zFront - d.Bonnet;
        // The upper edge of the highest window band, where the coloured band under the roof begins
        // on all four walls.
        topBand = d.Band2Top ?? d.Band1Top;
        (body, lights, people, lamps) = (frontBody, frontLights, frontPeople, frontLamps);
        if (d.JointZ is { } j)
        {
            // Rear parts are still given in whole-bus coordinates, and this shift turns them into
            // joint coordinates. With the joint at -3, a box at z -5 is stored at -2, and the rear
            // object, placed at -3, brings it back to -5.
            var toJoint = Matrix4x4.CreateTranslation(0, 0, -j);
            rearBody.Push(toJoint);
            rearLights.Push(toJoint);
            rearPeople.Push(toJoint);
            foreach (var b in rearLamps.All) b.Push(toJoint);
        }
    }

    /// <summary>Whether a point along the bus lies on an articulated bus's rear section.</summary>
    private bool OnRear(float z) => d.JointZ is { } j && z < j;

    /// <summary>Builds what follows into the section that carries the point along the bus.</summary>
    private void At(float z) => (body, lights, people, lamps) = OnRear(z)
        ? (rearBody, rearLights, rearPeople, rearLamps)
        : (frontBody, frontLights, frontPeople, frontLamps);

    /// <summary>
    /// An articulated shell leaves a gap of 1 around the joint, half on each side, which the
    /// bellows of Joint fill exactly. A rigid bus is one range from the rear to the windscreen
    /// wall.
    /// </summary>
    private IEnumerable<(float Z0, float Z1)> Sections()
    {
        if (d.JointZ is { } j)
        {
            yield return (zRear, j - 0.5f);
            yield return (j + 0.5f, shellFront);
        }
        else yield return (zRear, shellFront);
    }

    /// <summary>
    /// Draws everything into the builders first and attaches the meshes afterwards. The builders
    /// are fields that fill up as the work goes on, so one BusBuilder serves one build; the
    /// catalogue makes a new one for each model.
    /// </summary>
    public BusModel Build()
    {
        var root = new SceneObject(d.Stats.Name);
        foreach (var (z0, z1) in Sections())
        {
            At(z0);
            Section(z0, z1);
        }
        At(zFront);
        Front();
        At(zRear);
        Rear();
        // Rear has just selected the rear section, so the front is chosen again here; the bellows
        // therefore belong to the front body and do not swing with the trailer.
        At(zFront);
        Joint();
        Wheels();
        Roof();
        // Roof leaves the section at z 0 selected, which is the rear one when the joint lies ahead
        // of the middle. Cab does not choose a section itself, so the front must be selected for
        // it.
        At(zFront);
        var driverSeat = Cab();
        Seats();

        var passengers = root.AddChild("Passengers", active: false);
        var size = new Vector3(d.Width + 0.1f, d.RoofY, d.Length);
        var frontAxle = d.Axles[0];
        var rearAxles = d.Axles.Skip(1).Where(z => !OnRear(z)).ToList();
        // The mean of the axles after the first that are not behind the joint. Axles at 4, -3 and
        // -4.4 on a rigid bus give -3.7; if no such axle remains, the last one listed is used.
        var rearAxle = rearAxles.Count > 0 ? rearAxles.Average() : d.Axles[^1];
        // The position of the first door with hub number 1. Without one it falls back to 1 behind
        // the front, which is z 5 on a bus of length 12.
        var doorZ = d.Doors.Where(s => s.Hub == 1).Select(s => s.Z).DefaultIfEmpty(zFront - 1f).First();

        SceneObject? rear = null;
        SceneObject? rearPassengers = null;
        Vector3 boxSize = size, boxCentre = new(0, d.RoofY / 2, 0), rearSize = default, rearCentre = default;
        var behindJoint = 0f;
        if (d.JointZ is { } j)
        {
            rear = root.AddChild("RearSection", new Vector3(0, 0, j));
            rearPassengers = passengers.AddChild("RearPeople", new Vector3(0, 0, j));
            // Positive when the last axle lies behind the joint: a joint at -1 and an axle at -6
            // give 5. The trailer and the finished model both receive it.
            behindJoint = j - d.Axles[^1];
            // The two boxes overlap a little over the joint, so nothing slips in between them.
            boxSize = new Vector3(size.X, size.Y, zFront - j + 0.5f);
            boxCentre = new Vector3(0, d.RoofY / 2, (zFront + j - 0.5f) / 2);
            rearSize = new Vector3(size.X, size.Y, j + 0.5f - zRear);
            // The front box is centred in bus coordinates, but this centre is relative to the
            // joint. For ends at 9 and -9 and a joint at -1, the front box spans -1.5 to 9, and
            // the rear is 8.5 long with its centre at -3.75, which is -4.75 on the bus, so it
            // spans -9 to -0.5.
            rearCentre = new Vector3(0, d.RoofY / 2, (zRear - j + 0.5f) / 2);
        }
        At(zFront);
        var cockpit = Cockpit(driverSeat);
        var doors = new List<BusDoor>();
        // OnRear is true only when there is a joint, and then the rear object has been made above,
        // so both null overrides hold. Doors come before the bodies are attached because a hatch
        // draws its recess into the section's body.
        foreach (var spot in d.Doors) AddDoor(OnRear(spot.Z) ? rear! : root, OnRear(spot.Z) ? d.JointZ!.Value : 0f, spot, doors);

        frontBody.AttachTo(root, "Body");
        frontLights.AttachTo(root, "Lights", emissive: true);
        var lampGroups = new List<SceneObject> { frontLamps.AttachTo(root) };
        // Looks up the child by name, so the front body must already be attached as "Body".
        root.FindChild("Body")!.Add(cockpit.Root);
        var driver = root.AddChild("Driver");
        driverFigure.AttachTo(driver, "Figure");
        frontPeople.AttachTo(passengers, "People");
        if (rear != null)
        {
            rearBody.AttachTo(rear, "Body");
            rearLights.AttachTo(rear, "Lights", emissive: true);
            lampGroups.Add(rearLamps.AttachTo(rear));
            rearPeople.AttachTo(rearPassengers!, "People");
            var trailer = rear.AddComponent(new Trailer { Hitch = new Vector3(0, 0, d.JointZ!.Value), AxleDistance = behindJoint, Body = rear.FindChild("Body") });
            // The rear passengers hang under the passenger group, so that one switch shows
            // everybody, and not under the rear section. They would not follow it as children, so
            // the trailer is given them as riders.
            trailer.Riders.Add(rearPassengers!);
            SetMirrorForms(rear, rearSection: true);
        }
        SetMirrorForms(root, rearSection: false);
        LeaveOutOfMirrors(passengers);
        return new BusModel(root, doors, passengers, driverSeat, size, d.Stats)
        {
            BoxSize = boxSize,
            BoxCentre = boxCentre,
            FrontAxle = frontAxle,
            RearAxle = rearAxle,
            FrontDoor = doorZ,
            RearSection = rear,
            RearBoxSize = rearSize,
            RearBoxCentre = rearCentre,
            RearAxleBehindJoint = behindJoint,
            Driver = driver,
            Cockpit = cockpit,
            Lamps = lampGroups,
        };
    }

    // ---- shell ----

    private List<Slab> SideSlabs()
    {
        // The slabs stack without gaps from the skirt to the underside of the roof. With the
        // default measurements the lower panel runs from 0.3 to 0.73, the stripe to 0.97, the body
        // colour to 1.15 and the windows to 2.5. The window line must stay more than 0.42 above
        // the skirt, or the lowest slab has no height.
        var b1 = d.Band1Bottom;
        var list = new List<Slab>
        {
            new(d.SkirtBottom, b1 - 0.42f, d.Lower),
            new(b1 - 0.42f, b1 - 0.18f, d.Stripe),
            new(b1 - 0.18f, b1, d.Body),
            new(b1, d.Band1Top, d.Body, Window: true),
        };
        if (d.Band2Bottom is { } b2 && d.Band2Top is { } t2)
        {
            list.Add(new(d.Band1Top, b2, d.Between ?? d.Body));
            list.Add(new(b2, t2, d.Body, Window: true));
        }
        list.Add(new(topBand, d.RoofY - 0.12f, d.Band));
        return list;
    }

    /// <summary>
    /// Ranges along z to leave open in the kerb wall; a door at 4 with width 1.3 gives 3.35 to
    /// 4.65. Only the centre is tested against the section, so a door should lie wholly within one
    /// section.
    /// </summary>
    private List<(float, float)> SideGaps(float z0, float z1)
    {
        var gaps = new List<(float, float)>();
        foreach (var door in d.Doors)
        {
            if (door.Kind is DoorKind.Hatch or DoorKind.Rear) continue;
            if (door.Z >= z0 && door.Z <= z1) gaps.Add((door.Z - door.Width / 2, door.Z + door.Width / 2));
        }
        return gaps;
    }

    private void Section(float z0, float z1)
    {
        var slabs = SideSlabs();
        var zc = (z0 + z1) / 2;
        var len = z1 - z0;
        // The driver's side, then the kerb side with the doors cut out.
        Wall(body, new WallPlane(new(-Kerb * halfW, 0, 0), Vector3.UnitZ, -Kerb * Vector3.UnitX), z0, z1, slabs, Array.Empty<(float, float)>(), d.Band1Top, d.WindowPitch);
        Wall(body, new WallPlane(new(Kerb * halfW, 0, 0), Vector3.UnitZ, Kerb * Vector3.UnitX), z0, z1, slabs, SideGaps(z0, z1), d.Band1Top, d.WindowPitch);
        // The box is centred half its thickness below FloorY, so its upper face lies exactly at
        // the height on which seats and people are placed.
        body.Box(new(0, d.FloorY - 0.05f, zc), new(d.Width - 0.08f, 0.1f, len), new Rgba(58, 62, 70), top: new Rgba(88, 92, 100));
        body.Box(new(0, d.SkirtBottom + 0.02f, zc), new(d.Width - 0.06f, 0.04f, len), Dark, bottom: true);
        body.Box(new(0, d.RoofY - 0.06f, zc), new(d.Width, 0.12f, len), new Rgba(205, 208, 212), bottom: true, top: d.Roof);
        // Ceiling light strips glow through the windows at night.
        lights.Box(new(0.55f, d.RoofY - 0.125f, zc), new(0.08f, 0.02f, len - 0.6f), new Rgba(255, 250, 230), bottom: true);
        lights.Box(new(-0.55f, d.RoofY - 0.125f, zc), new(0.08f, 0.02f, len - 0.6f), new Rgba(255, 250, 230), bottom: true);
        if (d.Band2Bottom is { } b2)
        {
            // The upper deck's floor level. Seats computes the same 0.7 below the second window
            // band, so the two must change together.
            var upper = b2 - 0.7f;
            body.Box(new(0, upper - 0.06f, zc), new(d.Width - 0.08f, 0.12f, len), new Rgba(205, 208, 212), bottom: true, top: new Rgba(88, 92, 100));
            lights.Box(new(0.55f, upper - 0.125f, zc), new(0.08f, 0.02f, len - 0.6f), new Rgba(255, 250, 230), bottom: true);
            lights.Box(new(-0.55f, upper - 0.125f, zc), new(0.08f, 0.02f, len - 0.6f), new Rgba(255, 250, 230), bottom: true);
        }
    }

    private void Front()
    {
        var plane = new WallPlane(new(0, 0, shellFront), Vector3.UnitX, Vector3.UnitZ);
        // The minimum keeps the slabs in order for a low windscreen. From 0.95 the lower colour
        // ends at 0.75 and the body colour fills the rest; from 0.6 the lower colour ends at 0.6
        // and the body slab shrinks to nothing.
        var slabs = new List<Slab>
        {
            new(d.SkirtBottom, MathF.Min(0.75f, d.WindscreenBottom), d.Lower),
            new(MathF.Min(0.75f, d.WindscreenBottom), d.WindscreenBottom, d.Body),
            new(d.WindscreenBottom, d.Band1Top, d.Body, Window: true),
        };
        if (d.Band2Bottom is { } b2 && d.Band2Top is { } t2)
        {
            slabs.Add(new(d.Band1Top, b2, d.Between ?? d.Body));
            slabs.Add(new(b2, t2, d.Body, Window: true));
        }
        slabs.Add(new(topBand, d.RoofY - 0.12f, d.Band));
        Wall(body, plane, -halfW, halfW, slabs, Array.Empty<(float, float)>(), 0f, d.Width, 0.16f);

        // Destination sign: a black plate with amber dots, between the decks on a double-decker.
        var signY = d.Band2Bottom is { } lower ? (d.Band1Top + lower) / 2 : (topBand + d.RoofY - 0.12f) / 2;
        // The plate's face ends 0.05 ahead of the wall and the dots start at 0.055, so the text
        // stays in front of the plate.
        body.Box(new(0, signY, shellFront + 0.03f), new(d.Width - 0.6f, 0.3f, 0.04f), new Rgba(12, 12, 14));
        SignText.Draw(lights, d.Sign, new Vector3(0, signY, shellFront + 0.055f), 0.034f, new Rgba(255, 176, 40));

        if (d.Bonnet > 0)
        {
            var hoodTop = d.WindscreenBottom - 0.05f;
            var hz = shellFront + d.Bonnet / 2;
            body.Box(new(0, (d.SkirtBottom + hoodTop) / 2, hz), new(d.Width - 0.25f, hoodTop - d.SkirtBottom, d.Bonnet), d.Body, top: d.Body.Shade(-0.08f));
            body.Box(new(0, hoodTop - 0.45f, zFront + 0.01f), new(1.2f, 0.55f, 0.04f), Dark);
            for (var i = 0; i < 5; i++) body.Box(new(0, hoodTop - 0.65f + i * 0.1f, zFront + 0.035f), new(1.1f, 0.03f, 0.02f), Rim);
        }
        var lampY = d.Bonnet > 0 ? d.WindscreenBottom - 0.5f : 0.78f;
        // A bonnet is 0.25 narrower than the bus, so its lamps are measured from the bonnet's own
        // side. At the default width that puts them at 0.9, against 0.875 on a flat front.
        var lampX = d.Bonnet > 0 ? (d.Width - 0.25f) / 2 - 0.25f : halfW - 0.4f;
        foreach (var s in new[] { -1f, 1f })
        {
            // Clear lenses by day; the lamps behind them light up when switched on.
            body.Box(new(s * lampX, lampY, zFront + 0.03f), new(0.42f, 0.16f, 0.05f), new Rgba(214, 218, 222));
            body.Box(new(s * (lampX + 0.28f), lampY, zFront + 0.02f), new(0.12f, 0.12f, 0.04f), new Rgba(200, 120, 40));
            // Slightly larger than the clear lens and 0.005 further out, so a lit lamp covers the
            // lens instead of sharing its surface, which would flicker. The other lamps follow the
            // same pattern.
            lamps.Head.Box(new(s * lampX, lampY, zFront + 0.035f), new(0.43f, 0.17f, 0.05f), new Rgba(255, 250, 226));
            lamps.Indicator(s).Box(new(s * (lampX + 0.28f), lampY, zFront + 0.025f), new(0.125f, 0.125f, 0.04f), new Rgba(255, 160, 20));
            // Repeaters on the flanks behind the front wheels.
            var repeater = new Vector3(s * (halfW + 0.015f), 1.0f, d.Axles[0] - 1.2f);
            body.Box(repeater, new(0.03f, 0.07f, 0.18f), new Rgba(200, 120, 40));
            lamps.Indicator(s).Box(repeater + new Vector3(s * 0.005f, 0, 0), new(0.03f, 0.075f, 0.185f), new Rgba(255, 160, 20));
        }
        body.Box(new(0, 0.45f, zFront + 0.07f), new(d.Width + 0.04f, 0.28f, 0.16f), Dark);
        body.Box(new(0, 0.62f, zFront + 0.16f), new(0.52f, 0.12f, 0.02f), Rgba.White);
    }

    private void Rear()
    {
        var plane = new WallPlane(new(0, 0, zRear), Vector3.UnitX, -Vector3.UnitZ);
        var rearWindow = d.Band1Bottom + 0.2f;
        var slabs = new List<Slab>
        {
            new(d.SkirtBottom, 0.75f, d.Lower),
            new(0.75f, rearWindow, d.Body),
            new(rearWindow, d.Band1Top, d.Body, Window: true),
        };
        if (d.Band2Bottom is { } b2 && d.Band2Top is { } t2)
        {
            slabs.Add(new(d.Band1Top, b2, d.Between ?? d.Body));
            slabs.Add(new(b2, t2, d.Body, Window: true));
        }
        slabs.Add(new(topBand, d.RoofY - 0.12f, d.Band));
        var gaps = new List<(float, float)>();
        // A rear door is centred on the back wall whatever its Z, so the gap depends on the width
        // alone.
        foreach (var door in d.Doors) if (door.Kind == DoorKind.Rear) gaps.Add((-door.Width / 2, door.Width / 2));
        Wall(body, plane, -halfW, halfW, slabs, gaps, d.Band1Top, d.Width / 2, 0.18f);
        foreach (var s in new[] { -1f, 1f })
        {
            body.Box(new(s * (halfW - 0.2f), 1.0f, zRear - 0.03f), new(0.24f, 0.5f, 0.05f), new Rgba(120, 20, 24));
            body.Box(new(s * (halfW - 0.2f), 0.68f, zRear - 0.03f), new(0.24f, 0.12f, 0.05f), new Rgba(200, 120, 40));
            lamps.Tail.Box(new(s * (halfW - 0.2f), 1.12f, zRear - 0.035f), new(0.245f, 0.25f, 0.05f), new Rgba(220, 30, 30));
            // Tail and brake lamps share one red lens: the tail covers heights 0.995 to 1.245 and
            // the brake 0.765 to 0.995, so both can be lit without overlapping.
            lamps.Brake.Box(new(s * (halfW - 0.2f), 0.88f, zRear - 0.035f), new(0.245f, 0.23f, 0.05f), new Rgba(255, 40, 40));
            lamps.Indicator(s).Box(new(s * (halfW - 0.2f), 0.68f, zRear - 0.035f), new(0.245f, 0.125f, 0.05f), new Rgba(255, 160, 20));
        }
        // The high brake light under the rear window.
        lamps.Brake.Box(new(0, d.Band1Bottom + 0.05f, zRear - 0.035f), new(0.6f, 0.05f, 0.03f), new Rgba(255, 40, 40));
        body.Box(new(0, 0.45f, zRear - 0.07f), new(d.Width + 0.04f, 0.28f, 0.16f), Dark);
        body.Box(new(0, 0.65f, zRear - 0.16f), new(0.52f, 0.12f, 0.02f), new Rgba(250, 210, 40));
    }

    private void Joint()
    {
        if (d.JointZ is not { } j) return;
        for (var i = 0; i < 5; i++)
        {
            // Five slices, each 0.2 deep, centred from -0.4 to 0.4 around the joint, cover exactly
            // the range from -0.5 to 0.5 that Sections leaves open. Alternate insets make the
            // folds.
            var z = j - 0.4f + i * 0.2f;
            var inset = i % 2 == 0 ? 0.08f : 0.16f;
            body.Box(new(0, (d.SkirtBottom + d.RoofY) / 2 + 0.05f, z), new(d.Width - inset * 2, d.RoofY - d.SkirtBottom - 0.2f - inset, 0.2f), i % 2 == 0 ? new Rgba(40, 42, 46) : new Rgba(26, 28, 30), bottom: true);
        }
    }

    private void Wheels()
    {
        foreach (var z in d.Axles)
        {
            At(z);
            // An axle ahead of the windscreen wall sits under the narrower bonnet, so its arches
            // and wheels move in to the bonnet's sides.
            var underHood = z > shellFront;
            var sideX = underHood ? (d.Width - 0.25f) / 2 : halfW;
            foreach (var s in new[] { -1f, 1f })
            {
                var plane = new WallPlane(new(s * sideX, 0, 0), Vector3.UnitZ, s * Vector3.UnitX);
                // The arch is a dark patch held 0.006 off the wall so the surfaces do not
                // coincide. For a radius of 0.5 it reaches up to 1.1 and extends 0.64 to each side
                // of the axle.
                Rect(body, plane, z - d.WheelRadius - 0.14f, z + d.WheelRadius + 0.14f, d.SkirtBottom, d.WheelRadius * 2 + 0.1f, new Rgba(14, 14, 16), Dark, insideToo: false, offset: 0.006f);
                body.Wheel(new(s * (sideX - 0.15f), d.WheelRadius, z), d.WheelRadius, 0.32f, Tyre, Rim, 14);
            }
        }
    }

    private void Roof()
    {
        // The section is chosen at the roof unit's own position, so on an articulated bus a unit
        // behind the joint swings with the rear.
        At(-d.Length * 0.22f);
        if (d.RoofUnit) body.Box(new(0, d.RoofY + 0.16f, -d.Length * 0.22f), new(1.7f, 0.32f, 2.4f), new Rgba(200, 204, 210), top: new Rgba(180, 184, 190));
        At(0f);
        if (d.RoofPods)
        {
            body.Box(new(0, d.RoofY + 0.12f, 0), new(d.Width - 0.5f, 0.24f, d.Length * 0.62f), d.Body.Shade(0.12f), top: d.Stripe.Shade(-0.2f));
            body.Box(new(0, d.RoofY + 0.25f, -d.Length * 0.05f), new(0.9f, 0.04f, d.Length * 0.5f), d.Stripe);
        }
    }

    // ---- inside ----

    private Vector3 Cab()
    {
        var seat = new Vector3(-Kerb * (halfW - 0.62f), d.FloorY, shellFront - 1.1f);
        body.Box(new(0, d.FloorY + 0.5f, shellFront - 0.3f), new(d.Width - 0.12f, 0.7f, 0.45f), Dark, top: new Rgba(50, 52, 58));
        Seat(body, seat, new Rgba(30, 30, 34));
        // The driver and the wheel as seen from outside; the cockpit view hides them and shows its own wheel.
        SeatedPerson(driverFigure, seat, new Rgba(40, 60, 110), Skins[1], Hairs[0], new Rgba(30, 34, 50));
        // System.Numerics applies the left matrix first, so the wheel is tilted about its own
        // centre and then moved in front of the seat. The Pop below ends this placement for
        // anything drawn later.
        driverFigure.Push(Matrix4x4.CreateRotationX(-1.0f) * Matrix4x4.CreateTranslation(seat + new Vector3(0, 1.05f, 0.55f)));
        driverFigure.Cylinder(Vector3.Zero, 0.22f, 0.04f, Dark, 12);
        driverFigure.Pop();
        return seat;
    }

    private void Seats()
    {
        // Depends only on the design, so each build of the same bus seats the same people in the
        // same places.
        var seed = d.Stats.Name.Length * 7 + (int)(d.Length * 10);
        var row = 0;
        // The row number advances even for skipped rows, so leaving one out does not change who
        // sits in the others. A flat-fronted bus of length 12 has 11 rows, from -5.1 to 3.4; the
        // limit keeps them behind the driver.
        for (var z = zRear + 0.9f; z < shellFront - 1.8f; z += 0.85f, row++)
        {
            At(z);
            // Rows within 1 of the joint are left out on both sides, which keeps seats clear of
            // the bellows.
            if (d.JointZ is { } j && MathF.Abs(z - j) < 1.0f) continue;
            foreach (var s in new[] { -1f, 1f })
            {
                if (s == Kerb && NearDoor(z)) continue;
                for (var k = 0; k < 2; k++)
                {
                    var x = s * (halfW - 0.38f - k * 0.46f);
                    Place(new Vector3(x, d.FloorY, z), seed + row * 31 + k * 7 + (s == Kerb ? 3 : 0));
                }
            }
        }
        if (d.Band2Bottom is not { } b2) return;
        row = 0;
        for (var z = zRear + 0.8f; z < shellFront - 0.7f; z += 0.85f, row++)
        {
            At(z);
            foreach (var s in new[] { -1f, 1f })
            {
                if (s == Kerb && z > shellFront - 3.2f) continue;
                for (var k = 0; k < 2; k++) Place(new Vector3(s * (halfW - 0.38f - k * 0.46f), b2 - 0.7f, z), seed + 500 + row * 29 + k * 11 + (s == Kerb ? 5 : 0));
            }
        }
    }

    private bool NearDoor(float z)
    {
        foreach (var door in d.Doors)
        {
            // The pattern covers both kinds before the distance is tested. A door 1.3 wide clears
            // kerb seats less than 1.1 from its centre; the pair across the aisle stays.
            if (door.Kind is DoorKind.Plug or DoorKind.Swing && MathF.Abs(z - door.Z) < door.Width / 2 + 0.45f) return true;
        }
        return false;
    }

    private void Place(Vector3 floor, int hash)
    {
        Seat(body, floor, d.SeatColor);
        // The int and uint multiply as long, and the cast keeps the low 32 bits. A hash of 1 gives
        // 2654435761, whose last digit 1 seats a person; a hash of 3 wraps to 3668339987, and its
        // 7 leaves the seat empty. Other digits of the same number pick the clothes, skin and
        // hair.
        var h = (uint)(hash * 2654435761u);
        if (h % 10 >= 7) return;
        SeatedPerson(people, floor, Shirts[h / 10 % (uint)Shirts.Length], Skins[h / 100 % (uint)Skins.Length],
            Hairs[h / 1000 % (uint)Hairs.Length], Trousers[h / 7 % (uint)Trousers.Length]);
    }

    // ---- doors ----

    /// <summary>A door's leaves under the object of its section; <paramref name="shift"/> is where that object sits along the bus.</summary>
    private void AddDoor(SceneObject root, float shift, DoorSpot spot, List<BusDoor> doors)
    {
        // The section must be chosen from the whole-bus position, before the next line makes it
        // relative. With a joint at -3, a door at -5 becomes -2, which would select the front
        // section.
        At(spot.Z);
        spot = spot with { Z = spot.Z - shift };
        switch (spot.Kind)
        {
            case DoorKind.Plug:
                foreach (var dir in new[] { 1f, -1f })
                {
                    var w = spot.Width / 2;
                    var closed = new Vector3(Kerb * (halfW + 0.03f), 0, spot.Z + dir * w / 2);
                    // Each leaf moves out from the wall and slides away from the middle. At width
                    // 1.3 the leaf centres go from 0.325 to 0.915 either side, so each open leaf
                    // still covers the outer 0.06 of the opening.
                    var open = new Vector3(Kerb * (halfW + 0.16f), 0, spot.Z + dir * (w / 2 + w - 0.06f));
                    doors.Add(new BusDoor(Leaf(root, $"Door{spot.Hub}{(dir > 0 ? "a" : "b")}", w, closed, open, Quaternion.Identity, Quaternion.Identity, Vector3.Zero, along: Vector3.UnitZ), spot.Hub));
                }
                break;
            case DoorKind.Swing:
            {
                var hinge = new Vector3(Kerb * (halfW + 0.03f), 0, spot.Z + spot.Width / 2);
                // The hinge is at the door's front edge and the panel hangs behind it, so only the
                // rotation changes. The positive angle of about 95 degrees swings the panel
                // outward to the kerb and just past square.
                var openRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Kerb * -1.65f);
                doors.Add(new BusDoor(Leaf(root, $"Door{spot.Hub}", spot.Width, hinge, hinge, Quaternion.Identity, openRot, new Vector3(0, 0, -spot.Width / 2), along: Vector3.UnitZ), spot.Hub));
                break;
            }
            case DoorKind.Rear:
            {
                var hinge = new Vector3(Kerb * spot.Width / 2, 0, zRear - 0.03f);
                // Hinged at the kerb-side edge with the panel reaching towards the other side; the
                // turn of about 100 degrees carries it out behind the bus.
                var openRot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Kerb * -1.75f);
                doors.Add(new BusDoor(Leaf(root, $"Door{spot.Hub}", spot.Width, hinge, hinge, Quaternion.Identity, openRot, new Vector3(-Kerb * spot.Width / 2, 0, 0), along: Vector3.UnitX), spot.Hub));
                break;
            }
            case DoorKind.Hatch:
            {
                const float top = 1.15f, bottom = 0.42f;
                var plane = new WallPlane(new(Kerb * halfW, 0, 0), Vector3.UnitZ, Kerb * Vector3.UnitX);
                // The recess goes into the section's builder, which expects whole-bus coordinates,
                // so the shift is added back; the hatch leaf below is a child of the section and
                // keeps the relative position.
                Rect(body, plane, spot.Z + shift - spot.Width / 2, spot.Z + shift + spot.Width / 2, bottom, top, new Rgba(20, 20, 22), Dark, insideToo: false, offset: 0.008f);
                var hinge = new Vector3(Kerb * (halfW + 0.03f), top, spot.Z);
                var leaf = root.AddChild($"Hatch{spot.Hub}", hinge);
                var m = new MeshBuilder();
                m.Box(new(0, -(top - bottom) / 2, 0), new(0.04f, top - bottom, spot.Width), d.Lower, bottom: true);
                m.Box(new(Kerb * 0.03f, -(top - bottom) + 0.12f, 0), new(0.03f, 0.05f, 0.4f), Rim);
                m.AttachTo(leaf, "Panel");
                // The object sits on the top edge with its panel hanging below, so turning about z
                // by about 77 degrees lifts the hatch outward and up without moving the hinge.
                leaf.AddComponent(new DoorLeaf
                {
                    ClosedPosition = hinge,
                    OpenPosition = hinge,
                    OpenRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Kerb * 1.35f),
                });
                doors.Add(new BusDoor(leaf, spot.Hub));
                break;
            }
        }
    }

    /// <summary>A glazed door leaf: a body-coloured lower panel, dark frame, open glass above.</summary>
    private SceneObject Leaf(SceneObject root, string name, float width, Vector3 closed, Vector3 open, Quaternion closedRot, Quaternion openRot, Vector3 meshOffset, Vector3 along)
    {
        var leaf = root.AddChild(name, closed);
        leaf.LocalRotation = closedRot;
        var m = new MeshBuilder();
        var bottom = d.SkirtBottom + 0.03f;
        var top = d.Band1Top - 0.03f;
        // The solid part ends at least 0.55 above the floor and 0.6 above the leaf's lower edge,
        // but always leaves 0.4 for the window. The defaults give the smaller of 2.07 and 1.0, so
        // the panel stops at 1.0.
        var panelTop = MathF.Min(top - 0.4f, MathF.Max(d.FloorY + 0.55f, bottom + 0.6f));
        var across = Vector3.UnitY; // boxes are sized along x (thin) and z (width) for side doors
        var sideways = along == Vector3.UnitZ;
        // Swaps width and thickness for the rear door, whose width runs along x, so the same boxes
        // below serve side and rear leaves.
        Vector3 Size(float thick, float h, float w) => sideways ? new(thick, h, w) : new(w, h, thick);
        Vector3 Along(float a) => along * a;
        m.Box(meshOffset + new Vector3(0, (bottom + panelTop) / 2, 0), Size(0.05f, panelTop - bottom, width - 0.02f), d.Body, bottom: true);
        m.Box(meshOffset + Along(width / 2 - 0.04f) + across * ((panelTop + top) / 2), Size(0.06f, top - panelTop, 0.08f), Pillar);
        m.Box(meshOffset + Along(-width / 2 + 0.04f) + across * ((panelTop + top) / 2), Size(0.06f, top - panelTop, 0.08f), Pillar);
        m.Box(meshOffset + across * (top - 0.04f), Size(0.06f, 0.08f, width - 0.02f), Pillar);
        m.Box(meshOffset + across * (panelTop + 0.03f), Size(0.07f, 0.06f, width - 0.02f), Rim);
        m.AttachTo(leaf, "Panel");
        leaf.AddComponent(new DoorLeaf { ClosedPosition = closed, OpenPosition = open, ClosedRotation = closedRot, OpenRotation = openRot });
        return leaf;
    }
}
