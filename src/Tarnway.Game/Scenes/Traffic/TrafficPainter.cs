/*
 * Reads the cars, walkers and signals of a CityTraffic and writes a mesh, a matrix and usually a
 * palette for each thing to draw, each time a batch calls its source's Fill. Only the signal
 * heads' poses and housings are worked out ahead, in the constructor, which reads the map and
 * junctions, so Setup must have run on the traffic first. Each source carries a layer number that
 * leads back to one Fill method of the shared painter. Matrices multiply left to right: a part's
 * own scale and turn, its place in the model, then the model's place in the world.
 */
using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Traffic;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.Traffic;

/// <summary>
/// What the traffic looks like, handed to the renderer as batches, each drawn with one call: the cars (with
/// their turning wheels) and people (swinging their arms and legs) lit by the sun, the lamps that glow by day too
/// (brake lamps, indicators, a line bus's destination board), the lamps lit only at night (head and tail lamps,
/// the light they throw on the road, a taxi's roof sign); and apart from them, as they stand whatever the
/// traffic's setting, the junctions' signal heads and their lit lamps.
/// </summary>
public sealed class TrafficPainter
{
    private static readonly Rgba BrakeRed = Rgba.Hex(0xff2a18);
    private static readonly Rgba IndicatorAmber = Rgba.Hex(0xffa21c);
    private static readonly Rgba HeadWhite = Rgba.Hex(0xfff3d2);
    private static readonly Rgba TailRed = Rgba.Hex(0xa8150c);
    private static readonly Rgba HeadPool = Rgba.Hex(0x3a3426);
    private static readonly Rgba Destination = Rgba.Hex(0xffb02a);
    private static readonly Rgba SignalRed = Rgba.Hex(0xff2a1a);
    private static readonly Rgba SignalAmber = Rgba.Hex(0xffb21c);
    private static readonly Rgba SignalGreen = Rgba.Hex(0x2dff6a);

    private readonly CityTraffic traffic;
    /// <summary>
    /// Filled once by the constructor. Pose stands at the approach's stop point with +Z along the
    /// lane; the widths are kept because culling and lamp places need them at every fill.
    /// </summary>
    private readonly List<(int Junction, int Approach, Matrix4x4 Pose, MeshData Housing, float HalfWidth, float LaneOffset)> heads = new();

    public TrafficPainter(CityTraffic traffic)
    {
        this.traffic = traffic;
        var map = traffic.Map;
        foreach (var j in traffic.Junctions.Junctions)
        {
            foreach (var a in j.Approaches)
            {
                var edge = map.EdgeOf(a.Lane);
                var dir = map.LaneDirection(a.Lane);
                var foot = map.Nodes[map.LaneFrom(a.Lane)].Position + dir * a.StopAlong;
                // Atan2 takes X first because yaw is measured from +Z: a lane running along +X
                // gives a quarter turn, which carries the model's +Z onto +X.
                var pose = Matrix4x4.CreateRotationY(MathF.Atan2(dir.X, dir.Z)) * Matrix4x4.CreateTranslation(foot);
                heads.Add((j.Index, a.Index, pose, RoadRuleMeshes.LightPole(edge.HalfWidth, edge.LaneOffset), edge.HalfWidth, edge.LaneOffset));
            }
        }
    }

    /// <summary>
    /// The numbers here must match the switch in Source.Fill, where 4 is reached through the
    /// default case.
    /// </summary>
    public IMeshBatchSource Lit => new Source(this, 0);
    public IMeshBatchSource Lamps => new Source(this, 1);
    public IMeshBatchSource NightLamps => new Source(this, 2);
    public IMeshBatchSource SignalHeads => new Source(this, 3);
    public IMeshBatchSource SignalLamps => new Source(this, 4);

    private sealed class Source(TrafficPainter painter, int layer) : IMeshBatchSource
    {
        public void Fill(MeshBatchWriter writer)
        {
            switch (layer)
            {
                case 0: painter.FillLit(writer); break;
                case 1: painter.FillLamps(writer); break;
                case 2: painter.FillNight(writer); break;
                case 3: painter.FillHeads(writer); break;
                default: painter.FillSignalLamps(writer); break;
            }
        }
    }

    private static double Now => GameHost.Current.Time.time;

    /// <summary>
    /// Cars and people each have three levels of detail. The farthest model is complete in itself,
    /// so its branch leaves before any wheels or limbs are added.
    /// </summary>
    private void FillLit(MeshBatchWriter w)
    {
        var cars = traffic.Cars;
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.Active) continue;
            var m = car.Object.WorldMatrix;
            var build = car.Build;
            // The radius is a little over half the length plus a metre: a 10 m vehicle gets 7 m,
            // so its ends do not vanish at the edge of the view.
            if (!w.InView(m.Translation, build.Size.Z * 0.6f + 1f)) continue;
            // Slot 0 is the paint and slot 1 the stripe that the lorry and bus bodies use, so the
            // order matters.
            var paint = new Palette(car.Paint, TrafficPaints.Second(car.Kind, car.Paint));
            var away = w.DistanceSquared(m.Translation);
            if (away > FarthestCar * FarthestCar)
            {
                w.Add(TrafficModels.FarBodyOf(car.Kind), m, paint);
                continue;
            }
            w.Add(TrafficModels.BodyOf(car.Kind), m, paint);
            var r = build.WheelRadius;
            // The wheel model is 0.62 wide at radius 1, so half its width is 0.31r once scaled.
            // Taking off 0.3r puts the tyre's outer face about 12 cm inside the body's side.
            var x = build.Size.X / 2 - 0.12f - r * 0.3f;
            var z = build.Wheelbase / 2;
            // The axles sit a little behind the middle on the long vehicles, as their overhangs are at the front.
            var offset = car.Kind is CarKind.Bus or CarKind.Lorry ? -0.4f : 0f;
            if (away > FarCar * FarCar)
            {
                // Far off, a pair of wheels is a dark block under the body: a turning hub is lost at that size.
                var axle = new Vector3(2f * x + 0.5f, 1.8f * r, 1.8f * r);
                // At 1.8r tall and centred at height r, the block runs from 0.1r to 1.9r, just
                // clear of the road.
                w.Add(TrafficModels.BlockModel, Box(new Vector3(0, r, z + offset), axle) * m, Tyres);
                w.Add(TrafficModels.BlockModel, Box(new Vector3(0, r, -z + offset), axle) * m, Tyres);
                continue;
            }
            // The spin comes before the steering so the wheel turns about its own axle, and the
            // axle then swings with the lock. The remainder keeps the angle within one turn.
            var spin = Matrix4x4.CreateScale(r) * Matrix4x4.CreateRotationX(car.WheelTurn % MathF.Tau);
            // A SteerPosition of 1 turns the front wheels 0.55 rad, about 31 degrees, towards -X,
            // the car's right.
            var steer = Matrix4x4.CreateRotationY(-car.Mover.SteerPosition * 0.55f);
            foreach (var side in Sides)
            {
                w.Add(TrafficModels.WheelModel, spin * steer * Matrix4x4.CreateTranslation(side * x, r, z + offset) * m);
                // Rear wheels leave out the steering. Wheels need no palette, as their model has
                // fixed colours.
                w.Add(TrafficModels.WheelModel, spin * Matrix4x4.CreateTranslation(side * x, r, -z + offset) * m);
            }
        }

        var people = traffic.Walkers.People;
        for (var i = 0; i < people.Count; i++)
        {
            var p = people[i];
            // The sphere is centred 0.9 m above the feet and reaches from 0.3 m below the ground
            // to 2.1 m up.
            if (!p.Active || !w.InView(p.Position + new Vector3(0, 0.9f, 0), 1.2f)) continue;
            // Height is a scale factor, not metres. Scaling comes first, about an origin on the
            // ground, so the feet stay down.
            var frame = Matrix4x4.CreateScale(p.Height) * Matrix4x4.CreateRotationY(p.Yaw) * Matrix4x4.CreateTranslation(p.Position);
            var look = p.Look;
            var distance = w.DistanceSquared(p.Position);
            if (distance > FarthestPerson * FarthestPerson)
            {
                w.Add(TrafficModels.FarPersonModel, frame, look);
                continue;
            }
            w.Add(TrafficModels.Torso, frame, look);
            // One value drives all four limbs: the side's sign sets the legs against each other,
            // and the arms take the opposite sign to the leg on their side. At zero they hang
            // straight.
            var swing = MathF.Sin(p.Stride) * p.Swing;
            // Far off, arms a few pixels wide are not missed; the legs' stride still reads.
            var arms = distance <= FarPerson * FarPerson;
            foreach (var side in Sides)
            {
                // The turn must come before the move to the hip, because the leg's joint is at its
                // model's origin.
                var leg = Matrix4x4.CreateRotationX(side * swing * 0.5f) * Matrix4x4.CreateTranslation(side * TrafficModels.HipSide, TrafficModels.HipHeight, 0);
                w.Add(TrafficModels.Leg, leg * frame, look);
                if (!arms) continue;
                var arm = Matrix4x4.CreateRotationX(-side * swing * 0.42f) * Matrix4x4.CreateTranslation(side * TrafficModels.ShoulderSide, TrafficModels.ShoulderHeight, 0);
                w.Add(TrafficModels.Arm, arm * frame, look);
            }
        }
    }

    private void FillHeads(MeshBatchWriter w)
    {
        var signals = traffic.Signals;
        foreach (var h in heads)
        {
            if (!Shows(signals, h.Junction, h.Approach)) continue;
            // The pose is at the road's middle, so the radius takes in half the road and 4 m more
            // for the pole.
            if (!w.InView(h.Pose.Translation, h.HalfWidth + 4f)) continue;
            w.Add(h.Housing, h.Pose);
        }
    }

    /// <summary>
    /// 1 is the left (+X) and -1 the right; it multiplies both side offsets and swing angles.
    /// </summary>
    private static readonly float[] Sides = { 1f, -1f };
    /// <summary>Metres beyond which a car's wheels are drawn as blocks, and a person without arms.</summary>
    private const float FarCar = 35f;
    /// <summary>
    /// Each Far limit must stay below its Farthest one, or the middle level of detail would never
    /// be drawn.
    /// </summary>
    private const float FarPerson = 30f;
    /// <summary>Metres beyond which a car or a person is drawn as a few blocks.</summary>
    private const float FarthestCar = 70f;
    private const float FarthestPerson = 50f;
    /// <summary>
    /// The same colour as the wheel's tyre and the far body's wheels, so a change of detail does
    /// not change the shade.
    /// </summary>
    private static readonly Palette Tyres = new(Rgba.Hex(0x17181a));

    /// <summary>
    /// Heads and lamps both ask this, so a lamp is not lit where its head is left out: at an unlit
    /// junction, or on the approach that is the junction's trigger.
    /// </summary>
    private static bool Shows(JunctionSignals signals, int junction, int approach) =>
        signals.Lit(junction) && signals.TriggerApproach(junction) != approach;

    private void FillLamps(MeshBatchWriter w)
    {
        var now = Now;
        // A cycle lasts 0.625 s, lit for the first half: at 0.25 s the fraction is 0.4 and lit, at
        // 0.5 s it is 0.8 and dark. The shared clock keeps every indicator in step.
        var blink = now * 1.6 % 1.0 < 0.5;
        var cars = traffic.Cars;
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.Active) continue;
            var m = car.Object.WorldMatrix;
            var indicator = car.Driver.Indicator;
            // A car at a stop signals right, whatever its driver indicates.
            if (car.AtStop) indicator = 1;
            var kind = car.Kind;
            // Drops cars with nothing lit before the view test. A bus passes regardless, for its
            // destination board, so the lamps are tested again below.
            if (!car.Braking && !(indicator != 0 && blink) && kind != CarKind.Bus) continue;
            if (!w.InView(m.Translation, car.Build.Size.Z * 0.6f + 1f)) continue;
            var (side, frontZ, frontY, rearZ, rearY) = TrafficModels.Lamps(kind);
            var palette = new Palette(BrakeRed);
            if (car.Braking)
            {
                // Rear lenses are layered by depth: tail lamps 5 cm behind rearZ, brake lamps 6
                // and indicators 7, so the brighter signal covers the tail lamp at night.
                foreach (var s in Sides) w.Add(TrafficModels.LensModel, Lens(new Vector3(s * side, rearY, rearZ - 0.06f), 0.32f, 0.17f, rear: true) * m, palette);
            }
            if (indicator != 0 && blink)
            {
                // An indicator of 1 gives a negative x, the right side; -1 gives the left.
                var x = -indicator * (car.Build.Size.X / 2 - 0.06f);
                var amber = new Palette(IndicatorAmber);
                w.Add(TrafficModels.LensModel, Lens(new Vector3(x, frontY, frontZ + 0.04f), 0.13f, 0.12f, rear: false) * m, amber);
                w.Add(TrafficModels.LensModel, Lens(new Vector3(x, rearY, rearZ - 0.07f), 0.13f, 0.12f, rear: true) * m, amber);
            }
            if (kind == CarKind.Bus)
            {
                var size = car.Build.Size;
                // Sits just ahead of the dark box on the bus's front, and is smaller, so a dark
                // frame shows around the text's glow.
                w.Add(TrafficModels.LensModel, Lens(new Vector3(0, 2.88f, size.Z / 2 + 0.07f), size.X - 0.8f, 0.18f, rear: false) * m, new Palette(Destination));
            }
        }
    }

    private void FillSignalLamps(MeshBatchWriter w)
    {
        var blink = Now * 1.6 % 1.0 < 0.5;
        var signals = traffic.Signals;
        foreach (var h in heads)
        {
            if (!Shows(signals, h.Junction, h.Approach)) continue;
            var state = signals.State(h.Junction, h.Approach);
            // Row 2 means no lamp, which is also how a give-way signal goes dark for half of each
            // blink; the default colour is then not drawn.
            var (row, colour) = state switch
            {
                SignalState.Red => (1, SignalRed),
                SignalState.Amber => (0, SignalAmber),
                SignalState.Green => (-1, SignalGreen),
                SignalState.GiveWay when blink => (0, SignalAmber),
                _ => (2, default(Rgba)),
            };
            if (row == 2 || !w.InView(h.Pose.Translation, h.HalfWidth + 4f)) continue;
            var (over, pole) = RoadRuleMeshes.LampPlaces(h.HalfWidth, h.LaneOffset, row);
            var palette = new Palette(colour);
            // The globe has radius 1, so the scales are the lamps' radii in metres. Their places
            // are in the head's own frame, hence the pose last.
            w.Add(TrafficModels.GlobeModel, Matrix4x4.CreateScale(0.17f) * Matrix4x4.CreateTranslation(over) * h.Pose, palette);
            w.Add(TrafficModels.GlobeModel, Matrix4x4.CreateScale(0.12f) * Matrix4x4.CreateTranslation(pole) * h.Pose, palette);
        }
    }

    private void FillNight(MeshBatchWriter w)
    {
        var cars = traffic.Cars;
        var head = new Palette(HeadWhite);
        var tail = new Palette(TailRed);
        var pool = new Palette(HeadPool);
        for (var i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.Active) continue;
            var m = car.Object.WorldMatrix;
            var size = car.Build.Size;
            // The sphere is moved ahead of the nose so that the light on the road is still drawn
            // when the car itself is out of view.
            if (!w.InView(m.Translation + m.Forward() * (size.Z / 2 + 5f), size.Z / 2 + 7f)) continue;
            var (side, frontZ, frontY, rearZ, rearY) = TrafficModels.Lamps(car.Kind);
            if (w.DistanceSquared(m.Translation) > FarthestCar * FarthestCar)
            {
                // Far off, a pair of lamps reads as one strip of light.
                w.Add(TrafficModels.LensModel, Lens(new Vector3(0, frontY, frontZ + 0.05f), 2f * side + 0.32f, 0.14f, rear: false) * m, head);
                // The strip's width runs between the outer edges of the pair it replaces: with
                // lamps 0.7 m either side, 1.4 + 0.28 = 1.68 m.
                w.Add(TrafficModels.LensModel, Lens(new Vector3(0, rearY, rearZ - 0.05f), 2f * side + 0.28f, 0.15f, rear: true) * m, tail);
            }
            else
            {
                foreach (var s in Sides)
                {
                    w.Add(TrafficModels.LensModel, Lens(new Vector3(s * side, frontY, frontZ + 0.05f), 0.32f, 0.14f, rear: false) * m, head);
                    w.Add(TrafficModels.LensModel, Lens(new Vector3(s * side, rearY, rearZ - 0.05f), 0.28f, 0.15f, rear: true) * m, tail);
                }
            }
            // Covers the road from 1 m to 10 m ahead of the nose, raised 3.5 cm so it does not
            // flicker against the surface.
            w.Add(TrafficModels.PoolModel, Box(new Vector3(0, 0.035f, size.Z / 2 + 5.5f), new Vector3(3.6f, 1f, 9f)) * m, pool);
            // Shares the centre of the sign in the taxi's body but is 2 cm wider and longer, so
            // the glow encloses its sides.
            if (car.Kind == CarKind.Taxi) w.Add(TrafficModels.BlockModel, Box(new Vector3(0, 1.53f, -0.4f), new Vector3(0.74f, 0.16f, 0.34f)) * m, new Palette(TrafficPaints.Taxi));
        }
    }

    /// <summary>
    /// Scaling first leaves the centre unscaled; the other order would multiply it by the size.
    /// </summary>
    private static Matrix4x4 Box(Vector3 centre, Vector3 size) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre);

    /// <summary>A lens of a width and height at a place, facing ahead or, for a rear lamp, behind.</summary>
    private static Matrix4x4 Lens(Vector3 centre, float width, float height, bool rear) =>
        Matrix4x4.CreateScale(width, height, 1f) * (rear ? RearFacing : Matrix4x4.Identity) * Matrix4x4.CreateTranslation(centre);

    /// <summary>
    /// The lens shows only from its +Z side, so a rear lamp needs half a turn to be seen from
    /// behind.
    /// </summary>
    private static readonly Matrix4x4 RearFacing = Matrix4x4.CreateRotationY(MathF.PI);
}

/// <summary>
/// With row vectors, a matrix's third row is where +Z goes; normalising removes any scale, which
/// must not be zero along Z.
/// </summary>
internal static class MatrixDirections
{
    /// <summary>The world direction of a transform's +Z.</summary>
    public static Vector3 Forward(this Matrix4x4 m) => Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
}
