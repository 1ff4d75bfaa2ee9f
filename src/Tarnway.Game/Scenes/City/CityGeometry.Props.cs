using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.City;

internal sealed partial class CityGeometryBuilder
{
    private static readonly Rgba Trunk = Rgba.Hex(0x6b4a2f);
    /// <summary>
    /// Tree picks by rng.Next over the length, so adding an entry changes the colours of trees
    /// already placed.
    /// </summary>
    private static readonly Rgba[] Crowns = { Rgba.Hex(0x3f7a32), Rgba.Hex(0x4c8a3a), Rgba.Hex(0x2f6b2c), Rgba.Hex(0x5a8f36) };
    private static readonly Rgba PoleGrey = Rgba.Hex(0x50555c);
    private static readonly Rgba LampHead = Rgba.Hex(0x2e3237);
    private static readonly Rgba LampGlow = Rgba.Hex(0xfff1c8);
    private static readonly Rgba LightPool = Rgba.Hex(0x302b21);
    private static readonly Rgba Wood = Rgba.Hex(0x8a5a34);
    private static readonly Rgba BinGreen = Rgba.Hex(0x2f5d3a);
    private static readonly Rgba Sand = Rgba.Hex(0xd2c29a);
    private static readonly Rgba Water = Rgba.Hex(0x3f79a8);

    // ---- street furniture along block sides ----

    private void SideFurniture(CityBlock b)
    {
        // Each side starts Rc past its corner and is 2 * Rc shorter, so distances along it stay on
        // the straight kerb. In points from the kerb into the block, and -In towards the road.
        var sides = new[]
        {
            (Start: new Vector3(b.MinX + Rc, 0, b.MinZ), Dir: Vector3.UnitX, In: Vector3.UnitZ, Len: b.MaxX - b.MinX - 2 * Rc),
            (Start: new Vector3(b.MinX + Rc, 0, b.MaxZ), Dir: Vector3.UnitX, In: -Vector3.UnitZ, Len: b.MaxX - b.MinX - 2 * Rc),
            (Start: new Vector3(b.MinX, 0, b.MinZ + Rc), Dir: Vector3.UnitZ, In: Vector3.UnitX, Len: b.MaxZ - b.MinZ - 2 * Rc),
            (Start: new Vector3(b.MaxX, 0, b.MinZ + Rc), Dir: Vector3.UnitZ, In: -Vector3.UnitX, Len: b.MaxZ - b.MinZ - 2 * Rc),
        };
        foreach (var s in sides)
        {
            // A park always has trees and makes no draw here, because the test stops at its first
            // half.
            var trees = b.Kind == BlockKind.Park || rng.NextDouble() < 0.55;
            // About one lamp every 26 m, and at least one: a side of 100 m gives round(3.85) = 4,
            // at 12.5, 37.5, 62.5 and 87.5 m.
            var lamps = (int)MathF.Max(1, MathF.Round(s.Len / 26));
            for (var i = 0; i < lamps; i++)
            {
                var along = s.Len * (i + 0.5f) / lamps;
                var p = s.Start + s.Dir * along + s.In * 0.6f + new Vector3(0, KerbH, 0);
                if (!NearStop(p, 5f) && !InFuelLot(p, p, 1)) Lamp(p, -s.In);
                if (!trees) continue;
                for (var k = -1; k <= 1; k += 2)
                {
                    // Trees stand a quarter of the lamp spacing either side of each lamp, so they
                    // never share its spot: with lamps 25 m apart, the lamp at 12.5 m gets trees
                    // at 6.25 and 18.75 m.
                    var t = s.Start + s.Dir * (along + k * s.Len / lamps / 4) + s.In * 2.2f + new Vector3(0, KerbH, 0);
                    // A skipped tree uses no random numbers. That keeps both forms in step only
                    // because these tests depend on the map alone, not on middle.
                    if (along + k * s.Len / lamps / 4 < 2 || NearStop(t, 7f) || InFuelLot(t, t, 2)) continue;
                    Tree(t, 0.8f + (float)rng.NextDouble() * 0.4f);
                }
            }
            // The draw comes before the stop and fuel lot tests, so a side uses it up even when
            // the bench is then refused.
            if (rng.NextDouble() < 0.4)
            {
                var p = s.Start + s.Dir * (s.Len * 0.3f) + s.In * 3.2f + new Vector3(0, KerbH, 0);
                if (!NearStop(p, 8f) && !InFuelLot(p, p, 2)) Bench(p, s.Dir);
            }
        }
    }

    private void Lamp(Vector3 foot, Vector3 towardRoad)
    {
        var mb = At(foot);
        mb.Cylinder(foot, 0.1f, 6.6f, PoleGrey, middle ? 3 : 5, topRadius: 0.07f, caps: false);
        var yaw = MathF.Atan2(towardRoad.X, towardRoad.Z);
        // The arm is 1.6 m long and centred 0.8 m out, so it runs from the pole to the middle of
        // the head.
        var arm = foot + new Vector3(0, 6.5f, 0) + towardRoad * 0.8f;
        // From the middle distance on, the arm is a pixel thick: its underside is all that shows.
        if (middle) mb.Flat(arm - new Vector3(0, 0.04f, 0), 0.08f, 1.6f, PoleGrey, yaw, up: false);
        else mb.Box(arm, new Vector3(0.08f, 0.08f, 1.6f), PoleGrey, yaw);
        var head = foot + new Vector3(0, 6.45f, 0) + towardRoad * 1.6f;
        mb.Box(head, new Vector3(0.35f, 0.16f, 0.7f), LampHead, yaw);
        // The glow box spans 0.075 to 0.125 m below the head's centre and the head ends at 0.08 m,
        // so the glow hangs just out of it. The underside is the bottom face of that box, which
        // the flat forms draw alone.
        var glow = head - new Vector3(0, 0.1f, 0);
        var underside = glow - new Vector3(0, 0.025f, 0);
        if (middle) night.At(foot).Flat(underside, 0.3f, 0.6f, LampGlow, yaw, up: false);
        else night.At(foot).Box(glow, new Vector3(0.3f, 0.05f, 0.6f), LampGlow, yaw, bottom: true);
        // Far away a lamp is the lit underside of its head; the pool on the road is lost in the distance.
        nightFar.At(foot).Flat(underside, 0.3f, 0.6f, LampGlow, yaw, up: false);
        // The pool's height is absolute, not taken from the foot, which stands at kerb height:
        // 0.012 lies over the asphalt at 0 and under the road paint at 0.03.
        var pool = foot + towardRoad * 3.2f;
        night.At(foot).Disc(new Vector3(pool.X, 0.012f, pool.Z), 5f, LightPool, middle ? 8 : 16);
    }

    /// <summary>
    /// Takes exactly two draws, colour and then shape, in either form; callers draw the scale
    /// beforehand if it varies.
    /// </summary>
    private void Tree(Vector3 foot, float scale)
    {
        var mb = At(foot);
        // The trunk is 2.4 high and both crowns begin at 1.6 (times scale), so its open top ends
        // inside the crown and needs no cap.
        mb.Cylinder(foot, 0.18f * scale, 2.4f * scale, Trunk, middle ? 3 : 5, caps: false);
        var crown = Crowns[rng.Next(Crowns.Length)];
        // Far away, the crown alone, with a quarter of the faces.
        var farTree = FarAt(foot);
        if (rng.NextDouble() < 0.3)
        {
            // The middle form leaves out the cone's underside, which only a camera below it would see.
            mb.Cylinder(foot + new Vector3(0, 1.6f * scale, 0), 1.9f * scale, 5.2f * scale, crown, middle ? 5 : 7, topRadius: 0, caps: !middle);
            farTree.Cylinder(foot + new Vector3(0, 1.6f * scale, 0), 1.9f * scale, 5.2f * scale, crown, 4, topRadius: 0, caps: false);
        }
        else
        {
            mb.Sphere(foot + new Vector3(0, 3.7f * scale, 0), 2.1f * scale, crown, 4, middle ? 5 : 6);
            farTree.Sphere(foot + new Vector3(0, 3.7f * scale, 0), 2.1f * scale, crown, 2, 4);
        }
    }

    /// <summary>
    /// Bench and bin go into the near builder only, so they are gone once a cell shows its far
    /// form.
    /// </summary>
    private void Bench(Vector3 foot, Vector3 along)
    {
        var mb = At(foot);
        var yaw = MathF.Atan2(along.X, along.Z) + MathF.PI / 2;
        mb.Box(foot + new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.08f, 0.5f), Wood, yaw + MathF.PI / 2);
        mb.Box(foot + new Vector3(0, 0.22f, 0), new Vector3(1.6f, 0.44f, 0.1f), PoleGrey, yaw + MathF.PI / 2);
        var bin = foot + along * 1.6f;
        mb.Cylinder(bin, 0.25f, 0.9f, BinGreen, middle ? 4 : 6);
    }

    // ---- park and depot ----

    private void Park(CityBlock b, Vector3 min, Vector3 max)
    {
        var c = (min + max) / 2;
        var y = KerbH + 0.02f;
        // The layers are stacked to avoid flicker where they overlap: lot at KerbH + 0.01, first
        // path at 0.02, crossing path at 0.022, water at 0.024.
        var pond = new Vector3(c.X + (max.X - min.X) * 0.25f, y + 0.004f, c.Z + (max.Z - min.Z) * 0.2f);
        foreach (var form in new[] { near, far })
        {
            form.FlatAcross(min.X, max.X, c.Z - 1.5f, c.Z + 1.5f, y, Sand, MaxEdge);
            form.FlatAcross(c.X - 1.5f, c.X + 1.5f, min.Z, max.Z, y + 0.002f, Sand, MaxEdge);
            form.At(pond).Disc(pond, 9f, Water, 16);
        }
        // The rim is an open ring from 0.05 below the water to 0.05 above it; a cap would cover
        // the pond.
        At(pond).Cylinder(pond - new Vector3(0, 0.05f, 0), 9.6f, 0.1f, KerbStone, 16, caps: false);
        // These are 46 attempts, not 46 trees: a spot on a path or near the pond is dropped
        // without another try. Trunks keep 1.5 m from the path edges and 2.4 m from the pond's
        // rim.
        for (var i = 0; i < 46; i++)
        {
            var p = new Vector3(min.X + 3 + (float)rng.NextDouble() * (max.X - min.X - 6), KerbH, min.Z + 3 + (float)rng.NextDouble() * (max.Z - min.Z - 6));
            if (MathF.Abs(p.X - c.X) < 3 || MathF.Abs(p.Z - c.Z) < 3 || CityMap.Flat(p - pond).Length() < 12) continue;
            Tree(p, 0.9f + (float)rng.NextDouble() * 0.6f);
        }
        for (var i = -2; i <= 2; i++)
        {
            if (i == 0) continue;
            Bench(new Vector3(c.X + i * 14, KerbH, c.Z + 2.6f), Vector3.UnitX);
            Lamp(new Vector3(c.X + i * 14 + 4, KerbH, c.Z - 2f), Vector3.UnitZ);
        }
    }

    private void Depot(CityBlock b, Vector3 min, Vector3 max)
    {
        // The depot is bigger than a cell: each part goes to the cell it stands in.
        // A long garage hall along the back, its doors facing the yard.
        var hall = (Min: new Vector3(min.X + 2, 0, max.Z - 60), Max: new Vector3(max.X - 26, 0, max.Z - 4));
        var hc = (hall.Min + hall.Max) / 2;
        var hs = hall.Max - hall.Min;
        near.Box(new Vector3(hc.X, KerbH + 5, hc.Z), new Vector3(hs.X, 10, hs.Z), Rgba.Hex(0xb8bcc0), top: Rgba.Hex(0x6b7077));
        // The hall is not written to far as well, because BuildCells appends the skyline to a
        // cell's far form; a copy there would be drawn twice.
        skyline.Box(new Vector3(hc.X, KerbH + 5, hc.Z), new Vector3(hs.X, 10, hs.Z), Rgba.Hex(0xb8bcc0), top: Rgba.Hex(0x6b7077));
        for (var k = 0; k < 4; k++)
        {
            // The hall is 56 m deep, so the doors are centred 7, 21, 35 and 49 m along it; at 9 m
            // wide they leave 5 m of wall between them.
            var z = hall.Min.Z + hs.Z * (k + 0.5f) / 4;
            var door = new Vector3(hall.Max.X + 0.05f, KerbH + 2.6f, z);
            At(door).Box(door, new Vector3(0.1f, 5.2f, 9f), Rgba.Hex(0x30343a));
            night.At(door).Box(new Vector3(hall.Max.X + 0.3f, KerbH + 5.6f, z), new Vector3(0.2f, 0.2f, 3f), LampGlow);
        }
        near.Box(new Vector3(hc.X, KerbH + 10.4f, hc.Z), new Vector3(hs.X * 0.9f, 0.8f, 3), Rgba.Hex(0xc23a2e));
        // Buses waiting in the yard.
        for (var k = 0; k < 4; k++)
        {
            // Quarter-turned buses lie along X, 5.5 m apart and 2.5 m wide, which leaves 3 m
            // between neighbours.
            var p = new Vector3(max.X - 14, KerbH, min.Z + 14 + k * 5.5f);
            var paint = k % 2 == 0 ? Rgba.Hex(0xf2b31b) : Rgba.Hex(0xe8e8e2);
            ParkedBus(At(p), p, MathF.PI / 2, paint, middle ? 5 : 8);
            // This is the hull of ParkedBus with its sides already swapped for the quarter turn,
            // so it needs no yaw; change the two together.
            FarAt(p).Box(p + new Vector3(0, 1.8f, 0), new Vector3(12f, 2.8f, 2.5f), paint, top: Rgba.Hex(0xdcdcdc));
        }
        Building(new Vector3(min.X + 3, 0, min.Z + 3), new Vector3(min.X + 23, 0, min.Z + 17), 2, Facades[3]);
        DepotGateway(b);
    }

    /// <summary>A driveway through the pavement and a barrier across it, striped red and white.</summary>
    private void DepotGateway(CityBlock b)
    {
        var gate = DepotGateCentre(b);
        var mb = At(gate);
        // The strip runs from the kerb line to 1 m inside the lot, in the lot's own colour, and
        // lies above both the pavement and the lot surface so that it hides the seam.
        mb.Flat(new Vector3(gate.X + Pw / 2 + 0.5f, KerbH + 0.015f, gate.Z), Pw + 1, DepotGateWidth, Asphalt.Shade(0.12f));
        var post = gate + new Vector3(1.2f, KerbH, -DepotGateWidth / 2 - 0.3f);
        mb.Box(post + new Vector3(0, 0.6f, 0), new Vector3(0.5f, 1.2f, 0.5f), Rgba.Hex(0xd9d9d9), top: Rgba.Hex(0xc23a2e));
        mb.Box(gate + new Vector3(1.2f, KerbH + 0.6f, DepotGateWidth / 2 + 0.3f), new Vector3(0.3f, 1.2f, 0.3f), Rgba.Hex(0xd9d9d9));
        // Ten stripes of 1 m fill the opening. They are part of the static mesh; what blocks or
        // lets through is the separate box volume in CityBuilder, which reaches 1.5 m in from the
        // kerb line and so encloses this bar at 1.2 m.
        for (var k = 0; k < 10; k++)
        {
            var z = gate.Z - DepotGateWidth / 2 + (k + 0.5f) * DepotGateWidth / 10;
            mb.Box(new Vector3(gate.X + 1.2f, KerbH + 1.05f, z), new Vector3(0.12f, 0.12f, DepotGateWidth / 10), k % 2 == 0 ? Rgba.Hex(0xc23a2e) : Rgba.White);
        }
        night.At(gate).Box(post + new Vector3(0, 1.25f, 0), new Vector3(0.2f, 0.1f, 0.2f), Rgba.Hex(0xff5a3c));
    }

    private static void ParkedBus(MeshBuilder mb, Vector3 foot, float yaw, Rgba body, int wheelSides)
    {
        // Row vectors apply the left matrix first: the bus turns about its own origin and is then
        // moved to its foot. The builder is shared by the whole cell, so the Pop below must match
        // this Push.
        mb.Push(Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(foot));
        mb.Box(new Vector3(0, 1.8f, 0), new Vector3(2.5f, 2.8f, 12f), body, top: Rgba.Hex(0xdcdcdc));
        // Wider than the body by 3 cm a side but shorter than it, so the glass shows along the
        // flanks and not at the ends.
        mb.Box(new Vector3(0, 2.2f, 0.3f), new Vector3(2.56f, 1.1f, 10.6f), Glass);
        foreach (var z in new[] { -3.8f, 3.6f })
        {
            mb.Wheel(new Vector3(-1.35f, 0.5f, z), 0.5f, 0.3f, Rgba.Hex(0x1e1e1e), PoleGrey, wheelSides);
            mb.Wheel(new Vector3(1.05f, 0.5f, z), 0.5f, 0.3f, Rgba.Hex(0x1e1e1e), PoleGrey, wheelSides);
        }
        mb.Pop();
    }

    // ---- boulevard medians ----

    private void Medians()
    {
        foreach (var (min, max) in map.Medians())
        {
            var c = (min + max) / 2;
            var s = max - min;
            BoxAlong(new Vector3(c.X, KerbH / 2, c.Z), new Vector3(s.X, KerbH, s.Z), KerbStone.Shade(-0.1f), Grass, inFar: true);
            // The solid is WallHeight tall although only a kerb is drawn.
            Solid(new Vector3(c.X, WallHeight / 2, c.Z), new Vector3(s.X, WallHeight, s.Z));
            var len = MathF.Max(s.X, s.Z);
            var dir = s.X > s.Z ? Vector3.UnitX : Vector3.UnitZ;
            // One item about every 13 m: 40 m gives 3, at -13.3, 0 and 13.3 m from the middle, as
            // tree, lamp, tree. Under 13 m n is 0 and the loop, with its division by n, never
            // runs.
            var n = (int)(len / 13);
            for (var i = 0; i < n; i++)
            {
                var p = new Vector3(c.X, KerbH, c.Z) + dir * (len * ((i + 0.5f) / n - 0.5f));
                if (i % 2 == 0) Tree(p, 0.85f);
                else
                {
                    // Two lamps on one foot share the place of their pole and read as one post
                    // with an arm over each carriageway.
                    Lamp(p, Vector3.Cross(dir, Vector3.UnitY));
                    Lamp(p, -Vector3.Cross(dir, Vector3.UnitY));
                }
            }
        }
    }

    // ---- bus shelters ----

    private void Shelter(KerbSite site)
    {
        var foot = site.Pavement(2.3f);
        var mb = At(foot);
        // Local frame: +Z along the lane, +X towards the road.
        mb.Push(Matrix4x4.CreateRotationY(site.Lane.Yaw) * Matrix4x4.CreateTranslation(foot));
        var frame = Rgba.Hex(0x3b4450);
        var pane = Rgba.Hex(0x8fb4c8);
        mb.Box(new Vector3(-0.9f, 1.25f, 0), new Vector3(0.06f, 2.1f, 3.8f), pane);
        mb.Box(new Vector3(-0.15f, 2.45f, 0), new Vector3(1.9f, 0.12f, 4.3f), frame);
        foreach (var z in new[] { -2.0f, 2.0f })
        {
            mb.Box(new Vector3(-0.9f, 1.2f, z), new Vector3(0.1f, 2.4f, 0.1f), frame);
            mb.Box(new Vector3(0.6f, 1.2f, z), new Vector3(0.1f, 2.4f, 0.1f), frame);
            mb.Box(new Vector3(-0.4f, 1.3f, z), new Vector3(0.9f, 1.9f, 0.05f), pane);
        }
        mb.Box(new Vector3(-0.55f, 0.48f, 0), new Vector3(0.45f, 0.07f, 3f), Wood);
        mb.Box(new Vector3(-0.88f, 1.3f, 1.1f), new Vector3(0.1f, 1.5f, 1.0f), Rgba.Hex(0xe8e4da));
        // Stop sign at the kerb.
        mb.Cylinder(new Vector3(1.6f, 0, 3.2f), 0.05f, 2.9f, PoleGrey, middle ? 3 : 5, caps: false);
        mb.Box(new Vector3(1.6f, 2.75f, 3.2f), new Vector3(0.06f, 0.6f, 0.6f), Rgba.Hex(0x1f6f3a));
        // Thicker than the green plate by 1 cm on each face, so the yellow shows from both
        // directions.
        mb.Box(new Vector3(1.6f, 2.75f, 3.2f), new Vector3(0.08f, 0.22f, 0.45f), YellowPaint);
        mb.Pop();
        // The advert panel glows at night.
        var ad = foot + site.Lane.Forward * 1.1f + site.Outward * 0.81f + new Vector3(0, 1.3f, 0);
        // The night builder does not have the transform pushed on mb, so the place is worked out
        // in world space. Outward is local -X: 0.81 puts the glow on the road side of the panel,
        // whose centre is at 0.88.
        night.At(foot).Box(ad, new Vector3(0.05f, 1.4f, 0.9f), Rgba.Hex(0xe6f0ff), site.Lane.Yaw, bottom: true);
        // Sits directly under the roof slab, whose underside is at 2.39. Neither shelter light is
        // in nightFar, so both go out in the far form.
        night.At(foot).Box(foot + new Vector3(0, 2.38f, 0), new Vector3(1.2f, 0.04f, 3.6f), LampGlow, site.Lane.Yaw, bottom: true);
    }

    // ---- houses and trees beyond the ring ----

    private void Suburbs()
    {
        // Hides the field of the same name inside this method: here near is a distance in metres,
        // and the near meshes are reached through At.
        const float near = 12f;
        for (var side = 0; side < 4; side++)
        {
            for (var k = 0; k < 26; k++)
            {
                var t = (float)rng.NextDouble();
                // With the 6 m of outer pavement added below, spots lie 18 to 88 m from the ring,
                // inside the SuburbReach of 110 m where the grass is cut into city cells.
                var depth = near + (float)rng.NextDouble() * 70;
                Vector3 p = side switch
                {
                    0 => new Vector3(map.MinX - 6 - depth, 0, map.MinZ + t * (map.MaxZ - map.MinZ)),
                    1 => new Vector3(map.MaxX + 6 + depth, 0, map.MinZ + t * (map.MaxZ - map.MinZ)),
                    2 => new Vector3(map.MinX + t * (map.MaxX - map.MinX), 0, map.MinZ - 6 - depth),
                    _ => new Vector3(map.MinX + t * (map.MaxX - map.MinX), 0, map.MaxZ + 6 + depth),
                };
                if (rng.NextDouble() < 0.45)
                {
                    var mb = At(p);
                    var w = 8 + (float)rng.NextDouble() * 6;
                    var h = 4 + (float)rng.NextDouble() * 4;
                    // Turns the house so that its w side runs away from the ring and a 9 m wide
                    // face looks towards it.
                    var yaw = side < 2 ? 0 : MathF.PI / 2;
                    var wall = Facades[rng.Next(Facades.Length)];
                    mb.Box(p + new Vector3(0, h / 2, 0), new Vector3(w, h, 9), wall, yaw, top: Roof);
                    mb.Box(p + new Vector3(0, h + 0.6f, 0), new Vector3(w * 0.8f, 1.2f, 7), Rgba.Hex(0x8a3b2c), yaw);
                    // Walls go to the skyline and the roof to far: the far form receives both when
                    // the cell is built, while beyond the fog only the walls remain.
                    skyline.At(p).Box(p + new Vector3(0, h / 2, 0), new Vector3(w, h, 9), wall, yaw, top: Roof);
                    FarAt(p).Box(p + new Vector3(0, h + 0.6f, 0), new Vector3(w * 0.8f, 1.2f, 7), Rgba.Hex(0x8a3b2c), yaw);
                    var lit = p + new Vector3(0, h * 0.45f, 0);
                    // The box is 9.1 m deep in a 9 m house, so it stands 5 cm out of two opposite
                    // walls as a lit strip; the rest is hidden inside.
                    night.At(p).Box(lit, new Vector3(w * 0.5f, 0.9f, 9.1f), WindowLight.Shade(-0.1f), yaw, bottom: true);
                    nightFar.At(p).Box(lit, new Vector3(w * 0.5f, 0.9f, 9.1f), WindowLight.Shade(-0.1f), yaw, bottom: true);
                }
                else Tree(p, 1.0f + (float)rng.NextDouble() * 0.7f);
            }
        }
    }
}
