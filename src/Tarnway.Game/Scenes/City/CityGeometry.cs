using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.City;

/// <summary>An upright solid box of the static city (kerb run, building, median).</summary>
public readonly record struct ColliderBox(Vector3 Centre, Vector3 Size, float Yaw);

/// <summary>
/// The static city as immutable data: a few merged meshes by area, the night-only glow, and the solid boxes.
/// Built once per map and reused by every scene load.
/// </summary>
internal sealed class CityGeometry
{
    private CityGeometry(List<MeshData> day, List<MeshData> ground, List<MeshData> night, List<ColliderBox> solids)
    {
        Day = day;
        Ground = ground;
        Night = night;
        Solids = solids;
    }

    /// <summary>Buildings, pavements, trees and furniture, one or more meshes per quarter of the city.</summary>
    public List<MeshData> Day { get; }
    /// <summary>Ground, asphalt and road markings.</summary>
    public List<MeshData> Ground { get; }
    /// <summary>Lit windows, lamp glow and light pools: emissive, drawn only at night.</summary>
    public List<MeshData> Night { get; }
    public List<ColliderBox> Solids { get; }

    /// <summary>Centre of the depot gate's opening on the kerb line (the barrier runs along +Z).</summary>
    public Vector3 DepotGate { get; private init; }

    public static CityGeometry Create(CityMap map)
    {
        var g = new CityGeometryBuilder(map);
        g.Run();
        var depot = map.Blocks.First(b => b.Kind == BlockKind.Depot);
        return new CityGeometry(g.DayMeshes(), g.GroundMesh.Build(), g.NightMesh.Build(), g.Solids)
        {
            DepotGate = CityGeometryBuilder.DepotGateCentre(depot),
        };
    }
}

/// <summary>Lays out the static city: blocks with kerbs, buildings, parks, the depot, streets and their furniture.</summary>
internal sealed partial class CityGeometryBuilder
{
    private const float KerbH = CityMap.KerbHeight;
    private const float Rc = CityMap.CornerRadius;
    private const float Pw = CityMap.PavementWidth;
    private const float WallHeight = 2f;

    private static readonly Rgba Grass = Rgba.Hex(0x5d8a3c);
    private static readonly Rgba ParkGrass = Rgba.Hex(0x6aa046);
    private static readonly Rgba Asphalt = Rgba.Hex(0x3b3e44);
    private static readonly Rgba Pavement = Rgba.Hex(0xb7b1a6);
    private static readonly Rgba KerbStone = Rgba.Hex(0xdad6ce);
    private static readonly Rgba Concrete = Rgba.Hex(0x9d988f);
    private static readonly Rgba Paint = Rgba.Hex(0xeeeee6);
    private static readonly Rgba YellowPaint = Rgba.Hex(0xf0c030);
    private static readonly Rgba Glass = Rgba.Hex(0x4d6680);
    private static readonly Rgba Roof = Rgba.Hex(0x55565b);
    private static readonly Rgba WindowLight = Rgba.Hex(0xffd98a);
    private static readonly Rgba[] Glasses = { Glass, Rgba.Hex(0x3c4f63), Rgba.Hex(0x5a7a8c), Rgba.Hex(0x2f3d4a), Rgba.Hex(0x6d8596) };

    private static readonly Rgba[] Facades =
    {
        Rgba.Hex(0xd9c7a7), Rgba.Hex(0xc27a58), Rgba.Hex(0x9aa5b1), Rgba.Hex(0xe6dfd0), Rgba.Hex(0x8c6f5a),
        Rgba.Hex(0xb5c4b1), Rgba.Hex(0xd69f7e), Rgba.Hex(0x7d8791), Rgba.Hex(0xc9b98f), Rgba.Hex(0xa8674f),
    };

    private readonly CityMap map;
    private readonly Random rng = new(20261222);
    private readonly MeshBuilder[] quarters = { new(), new(), new(), new() };
    private readonly List<(Vector3 Min, Vector3 Max)> fuelLots = new();

    public CityGeometryBuilder(CityMap map) => this.map = map;

    public MeshBuilder GroundMesh { get; } = new();
    public MeshBuilder NightMesh { get; } = new();
    public List<ColliderBox> Solids { get; } = new();

    public List<MeshData> DayMeshes()
    {
        var all = new List<MeshData>();
        foreach (var q in quarters) all.AddRange(q.Build());
        return all;
    }

    /// <summary>The day mesh of the quarter a point lies in.</summary>
    private MeshBuilder At(Vector3 p) => quarters[(p.X >= 0 ? 1 : 0) + (p.Z >= 0 ? 2 : 0)];

    public void Run()
    {
        foreach (var site in map.Sites.Values)
        {
            if (site.Id[0] == 'F') fuelLots.Add(SiteRect(site, 16f, 20f));
        }
        GroundAndRing();
        foreach (var b in map.Blocks) Block(b);
        Medians();
        Markings();
        foreach (var site in map.Sites.Values)
        {
            if (site.Id[0] == 'S') Shelter(site);
        }
        Suburbs();
    }

    /// <summary>World rectangle behind a site's kerb: half a length each way along the lane, a depth into the block.</summary>
    private static (Vector3 Min, Vector3 Max) SiteRect(KerbSite site, float halfLength, float depth)
    {
        var f = site.Lane.Forward;
        var a = site.Kerb - f * halfLength;
        var b = site.Kerb + f * halfLength + site.Outward * depth;
        return (Vector3.Min(a, b), Vector3.Max(a, b));
    }

    private bool InFuelLot(Vector3 min, Vector3 max, float pad = 0)
    {
        foreach (var (lo, hi) in fuelLots)
        {
            if (max.X > lo.X - pad && min.X < hi.X + pad && max.Z > lo.Z - pad && min.Z < hi.Z + pad) return true;
        }
        return false;
    }

    private bool NearStop(Vector3 p, float radius)
    {
        foreach (var site in map.Sites.Values)
        {
            if (site.Id[0] == 'P') continue;
            if (CityMap.Flat(p - site.Kerb).Length() < radius) return true;
        }
        return false;
    }

    private void Solid(Vector3 centre, Vector3 size, float yaw = 0) => Solids.Add(new ColliderBox(centre, size, yaw));

    // ---- ground, asphalt and the ring's outer pavement ----

    private void GroundAndRing()
    {
        GroundMesh.Flat(new Vector3(0, -0.05f, 0), 1800, 1800, Grass);
        var cx = (map.MinX + map.MaxX) / 2;
        var cz = (map.MinZ + map.MaxZ) / 2;
        var w = map.MaxX - map.MinX;
        var d = map.MaxZ - map.MinZ;
        GroundMesh.Flat(new Vector3(cx, 0, cz), w, d, Asphalt);

        const float outer = 6f;
        // Four raised strips around the ring: their inner faces are the outer kerb.
        var strips = new[]
        {
            (new Vector3(map.MinX - outer / 2, KerbH / 2, cz), new Vector3(outer, KerbH, d + 2 * outer)),
            (new Vector3(map.MaxX + outer / 2, KerbH / 2, cz), new Vector3(outer, KerbH, d + 2 * outer)),
            (new Vector3(cx, KerbH / 2, map.MinZ - outer / 2), new Vector3(w, KerbH, outer)),
            (new Vector3(cx, KerbH / 2, map.MaxZ + outer / 2), new Vector3(w, KerbH, outer)),
        };
        foreach (var (c, s) in strips)
        {
            GroundMesh.Box(c, s, KerbStone, top: Pavement);
            var wallSize = new Vector3(s.X == outer ? 1 : s.X + 2, WallHeight, s.Z == outer ? 1 : s.Z + 2);
            var shift = s.X == outer ? new Vector3(MathF.Sign(c.X - cx) * (0.5f - outer / 2), 0, 0) : new Vector3(0, 0, MathF.Sign(c.Z - cz) * (0.5f - outer / 2));
            Solid(new Vector3(c.X, WallHeight / 2, c.Z) + shift, wallSize);
        }

        // Lamps on the outer pavement, facing the ring.
        for (var x = map.MinX + 20; x < map.MaxX - 10; x += 32)
        {
            Lamp(new Vector3(x, KerbH, map.MinZ - 0.7f), Vector3.UnitZ);
            Lamp(new Vector3(x, KerbH, map.MaxZ + 0.7f), -Vector3.UnitZ);
        }
        for (var z = map.MinZ + 36; z < map.MaxZ - 10; z += 32)
        {
            Lamp(new Vector3(map.MinX - 0.7f, KerbH, z), Vector3.UnitX);
            Lamp(new Vector3(map.MaxX + 0.7f, KerbH, z), -Vector3.UnitX);
        }
    }

    // ---- blocks ----

    /// <summary>Rounded-rectangle outline, ordered so that the outside lies to the right of each step.</summary>
    private static List<Vector3> Outline(float minX, float maxX, float minZ, float maxZ, float r, float y, int perCorner = 6)
    {
        var pts = new List<Vector3>();
        var corners = new[]
        {
            (new Vector2(maxX - r, maxZ - r), MathF.PI / 2),
            (new Vector2(maxX - r, minZ + r), 0f),
            (new Vector2(minX + r, minZ + r), -MathF.PI / 2),
            (new Vector2(minX + r, maxZ - r), -MathF.PI),
        };
        foreach (var (c, start) in corners)
        {
            for (var i = 0; i <= perCorner; i++)
            {
                var th = start - MathF.PI / 2 * i / perCorner;
                pts.Add(new Vector3(c.X + r * MathF.Cos(th), y, c.Y + r * MathF.Sin(th)));
            }
        }
        return pts;
    }

    private static void Fan(MeshBuilder mb, Vector3 centre, List<Vector3> outline, Rgba color)
    {
        for (var i = 0; i < outline.Count; i++)
        {
            var a = outline[i];
            var b = outline[(i + 1) % outline.Count];
            mb.Quad(centre, a, b, centre, color);
        }
    }

    private void Block(CityBlock b)
    {
        var mb = At(b.Centre);
        var top = Outline(b.MinX, b.MaxX, b.MinZ, b.MaxZ, Rc, KerbH);
        var inner = Outline(b.MinX + 0.3f, b.MaxX - 0.3f, b.MinZ + 0.3f, b.MaxZ - 0.3f, Rc - 0.3f, KerbH + 0.004f);
        for (var i = 0; i < top.Count; i++)
        {
            var p0 = top[i];
            var p1 = top[(i + 1) % top.Count];
            var down = new Vector3(0, -KerbH, 0);
            mb.Quad(p0 + down, p1 + down, p1, p0, KerbStone.Shade(-0.15f));     // kerb face
            mb.Quad(inner[i], p0 + new Vector3(0, 0.004f, 0), p1 + new Vector3(0, 0.004f, 0), inner[(i + 1) % top.Count], KerbStone); // kerb top
        }
        Fan(mb, new Vector3(b.Centre.X, KerbH, b.Centre.Z), top, Pavement);
        KerbSolids(b);

        var lot = (Min: new Vector3(b.MinX + Pw, 0, b.MinZ + Pw), Max: new Vector3(b.MaxX - Pw, 0, b.MaxZ - Pw));
        var lotCentre = (lot.Min + lot.Max) / 2 + new Vector3(0, KerbH + 0.01f, 0);
        var lotColour = b.Kind == BlockKind.Park ? ParkGrass : b.Kind == BlockKind.Depot ? Asphalt.Shade(0.12f) : Concrete;
        mb.Flat(lotCentre, lot.Max.X - lot.Min.X, lot.Max.Z - lot.Min.Z, lotColour);
        foreach (var (lo, hi) in fuelLots)
        {
            var min = Vector3.Max(lo, lot.Min);
            var max = Vector3.Min(hi, lot.Max);
            if (max.X <= min.X || max.Z <= min.Z) continue;
            mb.Flat((min + max) / 2 + new Vector3(0, KerbH + 0.02f, 0), max.X - min.X, max.Z - min.Z, Concrete.Shade(0.25f));
        }

        switch (b.Kind)
        {
            case BlockKind.Buildings: Buildings(b, lot.Min, lot.Max); break;
            case BlockKind.Park: Park(b, lot.Min, lot.Max); break;
            case BlockKind.Depot: Depot(b, lot.Min, lot.Max); break;
        }
        SideFurniture(b);
    }

    /// <summary>
    /// The block as solids, few because every collider costs each frame: a cross of two boxes reaching the
    /// straight kerbs, and one box a rounded corner whose face runs just inside the kerb's arc. Buildings
    /// stand inside the cross and need nothing of their own.
    /// </summary>
    private void KerbSolids(CityBlock b)
    {
        var c = b.Centre;
        var y = WallHeight / 2;
        var west = b.MinX;
        if (b.Kind == BlockKind.Depot)
        {
            // The depot's gate: a driveway through the west kerb, closed by a barrier volume of its own.
            var gate = DepotGateCentre(b);
            var lo = b.MinZ + Rc;
            var hi = b.MaxZ - Rc;
            var g0 = gate.Z - DepotGateWidth / 2;
            var g1 = gate.Z + DepotGateWidth / 2;
            Solid(new Vector3(b.MinX + 0.5f, y, (lo + g0) / 2), new Vector3(1, WallHeight, g0 - lo));
            Solid(new Vector3(b.MinX + 0.5f, y, (g1 + hi) / 2), new Vector3(1, WallHeight, hi - g1));
            west = b.MinX + Pw + 2;
        }
        Solid(new Vector3((west + b.MaxX) / 2, y, c.Z), new Vector3(b.MaxX - west, WallHeight, b.MaxZ - b.MinZ - 2 * Rc));
        Solid(new Vector3(c.X, y, c.Z), new Vector3(b.MaxX - b.MinX - 2 * Rc, WallHeight, b.MaxZ - b.MinZ));

        // Corner face: the chord of the arc moved out by Inset towards the road, cut where it meets the arc.
        const float inset = 1.3f;
        var k = Rc + inset * MathF.Sqrt(2);
        var half = MathF.Sqrt(Rc * Rc - k * k / 2);   // half the face's length, along the chord
        var depth = Rc / MathF.Sqrt(2) + inset + 0.5f;
        foreach (var (sx, sz) in new[] { (1, 1), (1, -1), (-1, -1), (-1, 1) })
        {
            var centre = new Vector3(sx > 0 ? b.MaxX - Rc : b.MinX + Rc, 0, sz > 0 ? b.MaxZ - Rc : b.MinZ + Rc);
            var outward = Vector3.Normalize(new Vector3(sx, 0, sz));
            // The face lies at distance k/sqrt2 from the arc's centre along the diagonal.
            var face = centre + outward * (k / MathF.Sqrt(2));
            var boxCentre = face - outward * (depth / 2) + new Vector3(0, y, 0);
            var along = new Vector3(-outward.Z, 0, outward.X);
            Solid(boxCentre, new Vector3(depth, WallHeight, 2 * half), MathF.Atan2(along.X, along.Z));
        }
    }

    public const float DepotGateWidth = 10f;

    /// <summary>Middle of the depot's gate on its west kerb line, level with the waiting buses.</summary>
    public static Vector3 DepotGateCentre(CityBlock depot) => new(depot.MinX, 0, depot.MinZ + 36);

    private void Buildings(CityBlock b, Vector3 min, Vector3 max)
    {
        var w = max.X - min.X;
        var d = max.Z - min.Z;
        var nx = Math.Max(1, (int)MathF.Round(w / 22));
        var nz = Math.Max(1, (int)MathF.Round(d / 22));
        var downtown = 1 - Math.Clamp(CityMap.Flat(b.Centre).Length() / 260f, 0, 1);
        for (var ix = 0; ix < nx; ix++)
        for (var iz = 0; iz < nz; iz++)
        {
            var edge = ix == 0 || iz == 0 || ix == nx - 1 || iz == nz - 1;
            if (!edge && rng.NextDouble() < 0.5) continue; // courtyards
            var lx0 = min.X + w * ix / nx;
            var lx1 = min.X + w * (ix + 1) / nx;
            var lz0 = min.Z + d * iz / nz;
            var lz1 = min.Z + d * (iz + 1) / nz;
            var gap = 1.2f + (float)rng.NextDouble() * 1.5f;
            var fmin = new Vector3(lx0 + gap, 0, lz0 + gap);
            var fmax = new Vector3(lx1 - gap, 0, lz1 - gap);
            if (InFuelLot(fmin, fmax, 1f)) continue;
            var floors = (int)MathF.Round(3 + downtown * 10 * (0.5f + (float)rng.NextDouble()) + (float)rng.NextDouble() * 2);
            Building(fmin, fmax, floors, Facades[rng.Next(Facades.Length)]);
        }
    }

    private const float FloorHeight = 3.2f;

    private void Building(Vector3 min, Vector3 max, int floors, Rgba facade)
    {
        var h = floors * FloorHeight + 0.8f;
        var centre = (min + max) / 2;
        var size = max - min;
        var mb = At(centre);
        mb.Box(new Vector3(centre.X, KerbH + h / 2, centre.Z), new Vector3(size.X, h, size.Z), facade, top: Roof);
        // Each building its own glass and window height; the ground floor is a darker shop front.
        var glass = Glasses[rng.Next(Glasses.Length)];
        var bandHeight = 0.8f + (float)rng.NextDouble() * 0.9f;
        for (var f = 0; f < floors; f++)
        {
            var y = KerbH + f * FloorHeight + 1.0f;
            var height = f == 0 ? 1.8f : bandHeight;
            var band = f == 0 ? glass.Shade(-0.35f) : glass;
            mb.Box(new Vector3(centre.X, y - 0.3f + height / 2 + (f == 0 ? -0.3f : 0.3f), centre.Z), new Vector3(size.X + 0.08f, height, size.Z + 0.08f), band, top: facade);
            LitWindows(min, max, y + (f == 0 ? -0.3f : 0.3f) - 0.3f, f, height);
        }
        mb.Box(new Vector3(centre.X, KerbH + h + 0.2f, centre.Z), new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f), facade.Shade(0.25f), top: Roof.Shade(0.1f));
        if (floors >= 8)
        {
            var s = Vector3.Min(size * 0.35f, new Vector3(8, 0, 8));
            mb.Box(new Vector3(centre.X, KerbH + h + 1.2f, centre.Z), new Vector3(s.X, 2.4f, s.Z), Roof.Shade(0.2f), top: Roof);
        }
    }

    /// <summary>Runs of lit windows on the four faces of one floor (night only).</summary>
    private void LitWindows(Vector3 min, Vector3 max, float y, int floor, float height)
    {
        var faces = new[]
        {
            (new Vector3(min.X, 0, max.Z), new Vector3(max.X, 0, max.Z), Vector3.UnitZ),
            (new Vector3(max.X, 0, min.Z), new Vector3(min.X, 0, min.Z), -Vector3.UnitZ),
            (new Vector3(max.X, 0, max.Z), new Vector3(max.X, 0, min.Z), Vector3.UnitX),
            (new Vector3(min.X, 0, min.Z), new Vector3(min.X, 0, max.Z), -Vector3.UnitX),
        };
        foreach (var (a0, b0, normal) in faces)
        {
            // Walk the face so that its outside is on the right: quads then face outwards.
            var (a, b) = Vector3.Dot(CityMap.RightOf(Vector3.Normalize(b0 - a0)), normal) > 0 ? (a0, b0) : (b0, a0);
            var len = (b - a).Length();
            var dir = (b - a) / len;
            var n = (int)(len / 2.6f);
            if (n < 1) continue;
            var step = len / n;
            var lit = floor == 0 ? 0.6 : 0.3;
            var run = -1;
            for (var i = 0; i <= n; i++)
            {
                var on = i < n && rng.NextDouble() < lit;
                if (on && run < 0) run = i;
                if (!on && run >= 0)
                {
                    var p0 = a + dir * (run * step + 0.5f) + normal * 0.06f;
                    var p1 = a + dir * (i * step - 0.5f) + normal * 0.06f;
                    var lo = new Vector3(0, y + 0.1f, 0);
                    var hi = new Vector3(0, y + height - 0.1f, 0);
                    var c = WindowLight.Shade((float)(rng.NextDouble() * 0.3 - 0.15));
                    NightMesh.Quad(p0 + lo, p1 + lo, p1 + hi, p0 + hi, c);
                    run = -1;
                }
            }
        }
    }
}
