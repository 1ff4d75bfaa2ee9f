using System.Numerics;
using Tarnway.Platform;

namespace Tarnway.Game.Scenes.City;

/// <summary>An upright solid box of the static city (kerb run, building, median).</summary>
public readonly record struct ColliderBox(Vector3 Centre, Vector3 Size, float Yaw);

/// <summary>
/// One square cell of the static city. <see cref="Lit"/> is everything up close; <see cref="LitMiddle"/> is the
/// same street from <see cref="CityGeometry.MiddleFrom"/> on, its lamps, trees and kerbs with fewer faces;
/// <see cref="LitFar"/> stands in for it from <see cref="CityGeometry.FarFrom"/> on, the buildings as plain
/// boxes, which <see cref="Skyline"/> holds alone for beyond the fog, where only outlines against the sky
/// remain. At night the same forms come with the lit windows and lamps merged in (<see cref="Night"/>,
/// <see cref="NightMiddle"/>, <see cref="NightFar"/>): one draw a cell either way.
/// </summary>
internal sealed record CityCell(string Name, MeshData Lit, MeshData? LitFar, MeshData? Skyline, MeshData? Night, MeshData? NightFar)
{
    public MeshData? LitMiddle { get; init; }
    public MeshData? NightMiddle { get; init; }
    /// <summary>The solid walls of the cell's buildings, which hide what lies behind them.</summary>
    public IReadOnlyList<(Vector3 Min, Vector3 Max)>? Occluders { get; init; }
}

/// <summary>
/// The static city as immutable data: meshes by cell, near and far forms of each, and the solid boxes.
/// Built once per map and reused by every scene load.
/// </summary>
internal sealed class CityGeometry
{
    /// <summary>Side of a city cell, metres: small enough to cull well, big enough to keep the draw calls few.</summary>
    public const float CellSize = 75f;
    /// <summary>Side of the cells of open grass beyond the suburbs, metres.</summary>
    public const float OutskirtCellSize = 300f;
    /// <summary>From this distance to a cell on, its cheaper form is drawn, metres.</summary>
    public const float FarFrom = 160f;
    /// <summary>
    /// From this distance to a cell on, its middle form is drawn, metres: a lamp pole is then two or three pixels
    /// wide and a tree's trunk four, so their fewer sides do not show.
    /// </summary>
    public const float MiddleFrom = 50f;

    private CityGeometry(List<CityCell> cells, List<ColliderBox> solids)
    {
        Cells = cells;
        Solids = solids;
    }

    public List<CityCell> Cells { get; }

    public List<ColliderBox> Solids { get; }

    /// <summary>Centre of the depot gate's opening on the kerb line (the barrier runs along +Z).</summary>
    public Vector3 DepotGate { get; private init; }

    public static CityGeometry Create(CityMap map)
    {
        // The middle forms: the same city laid out again (the same random choices) with fewer faces, beside the
        // full one so that the load does not wait twice as long.
        var middleCells = Task.Run(() =>
        {
            var m = new CityGeometryBuilder(map, middle: true);
            m.Run();
            return m.BuildCells();
        });
        var g = new CityGeometryBuilder(map);
        g.Run();
        var cells = g.BuildCells();
        var middles = middleCells.GetAwaiter().GetResult().ToDictionary(c => c.Name);
        for (var i = 0; i < cells.Count; i++)
        {
            if (cells[i].LitFar == null || !middles.TryGetValue(cells[i].Name, out var mid)) continue;
            // A cell with nothing to spare (bare ground and kerb) keeps one form.
            cells[i] = cells[i] with { LitMiddle = Cheaper(mid.Lit, cells[i].Lit), NightMiddle = Cheaper(mid.Night, cells[i].Night) };
        }
        var depot = map.Blocks.First(b => b.Kind == BlockKind.Depot);
        return new CityGeometry(cells, g.Solids)
        {
            DepotGate = CityGeometryBuilder.DepotGateCentre(depot),
        };
    }

    private static MeshData? Cheaper(MeshData? middle, MeshData? near) =>
        middle != null && near != null && middle.TriangleCount < near.TriangleCount ? middle : null;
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

    // The world shader fogs per vertex: no quad side longer than this, and ground tiles of this size.
    private const float MaxEdge = 25f;
    private const float OutskirtTile = 100f;

    private readonly CityMap map;
    private readonly Random rng = new(20261222);
    private readonly List<(Vector3 Min, Vector3 Max)> fuelLots = new();

    // Up close, and the cheaper forms: what is left of the street far away, and the buildings as plain boxes.
    private readonly CellMeshes near = new(CityGeometry.CellSize, MaxEdge);
    private readonly CellMeshes far = new(CityGeometry.CellSize, MaxEdge);
    private readonly CellMeshes skyline = new(CityGeometry.CellSize, MaxEdge);
    // Ground (drawn after what stands on it, so it is mostly hidden before it is painted) and its paint.
    private readonly CellMeshes ground = new(CityGeometry.CellSize, MaxEdge);
    private readonly CellMeshes markings = new(CityGeometry.CellSize, MaxEdge);
    private readonly CellMeshes outskirts = new(CityGeometry.OutskirtCellSize, OutskirtTile);
    private readonly CellMeshes night = new(CityGeometry.CellSize, MaxEdge);
    private readonly CellMeshes nightFar = new(CityGeometry.CellSize, MaxEdge);
    private readonly Dictionary<(int X, int Z), List<(Vector3 Min, Vector3 Max)>> walls = new();

    // Laying out the middle form: lamps, trees, kerbs and benches with fewer faces, everything else as near.
    private readonly bool middle;

    public CityGeometryBuilder(CityMap map, bool middle = false)
    {
        this.map = map;
        this.middle = middle;
    }

    /// <summary>Steps of a rounded kerb corner: a quarter circle of four is still round from fifty metres.</summary>
    private int PerCorner => middle ? 4 : 6;

    public List<ColliderBox> Solids { get; } = new();

    /// <summary>The near builder of the cell a point lies in.</summary>
    private MeshBuilder At(Vector3 p) => near.At(p);

    /// <summary>The far builder of the cell a point lies in.</summary>
    private MeshBuilder FarAt(Vector3 p) => far.At(p);

    /// <summary>Every cell's meshes: the near and far forms each end with the cell's ground.</summary>
    public List<CityCell> BuildCells()
    {
        var cells = new List<CityCell>();
        var keys = near.Cells.Concat(ground.Cells).Concat(night.Cells).Distinct().OrderBy(c => c.Z).ThenBy(c => c.X).ToList();
        foreach (var key in keys)
        {
            var lit = near.At(key);
            lit.Append(markings.At(key));
            // Bare ground looks the same from afar: it has one form only.
            var farLit = far.At(key).IsEmpty && lit.IsEmpty ? null : far.At(key);
            // Both forms stand on the same ground, drawn after what stands on it.
            foreach (var g in ground.Build(key))
            {
                lit.Append(g);
                farLit?.Append(g);
            }
            var litMesh = Single(near.Build(key))!;
            var skylineMesh = Single(skyline.Build(key));
            // The far form holds the outlines as well, so a far cell is one draw.
            if (farLit != null && skylineMesh != null) farLit.Append(skylineMesh);
            var farMesh = farLit != null ? Single(far.Build(key)) : null;
            var glow = Single(night.Build(key));
            var glowFar = Single(nightFar.Build(key));
            cells.Add(new CityCell($"Cell{key.X}_{key.Z}", litMesh, farMesh, skylineMesh,
                glow != null ? WithGlow(glow, litMesh) : null, glowFar != null && farMesh != null ? WithGlow(glowFar, farMesh) : null)
            {
                Occluders = walls.TryGetValue(key, out var w) ? w : null,
            });
        }
        foreach (var key in outskirts.Cells)
        {
            var grass = Single(outskirts.Build(key))!;
            cells.Add(new CityCell($"Outskirts{key.X}_{key.Z}", grass, null, null, null, null));
        }
        return cells;
    }

    /// <summary>A street's night form: its lights first (they sit in front of the walls and over the road), then the street.</summary>
    private static MeshData WithGlow(MeshData glow, MeshData street)
    {
        var mb = new MeshBuilder();
        mb.Append(glow, glowing: true);
        mb.Append(street);
        // Seen from outside the cell, part of its walls and lit windows face away: those views leave them out.
        return mb.BuildOne().WithOutsideViews();
    }

    private static MeshData? Single(List<MeshData> meshes) => meshes.Count switch
    {
        0 => null,
        1 => meshes[0],
        _ => throw new InvalidOperationException($"a city cell needs {meshes.Count} meshes; make the cells smaller"),
    };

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

    private const float GroundHalf = 900f;
    // Grass as far as the suburbs is cut into the city's cells; beyond lies open country in big tiles.
    private const float SuburbReach = 110f;

    private void GroundAndRing()
    {
        var cx = (map.MinX + map.MaxX) / 2;
        var cz = (map.MinZ + map.MaxZ) / 2;
        var w = map.MaxX - map.MinX;
        var d = map.MaxZ - map.MinZ;
        // Asphalt over the whole ring, grass around it: side by side, never one painted over the other.
        ground.FlatAcross(map.MinX, map.MaxX, map.MinZ, map.MaxZ, 0, Asphalt, MaxEdge);
        var (x0, x1, z0, z1) = (map.MinX - SuburbReach, map.MaxX + SuburbReach, map.MinZ - SuburbReach, map.MaxZ + SuburbReach);
        Around(ground, (map.MinX, map.MaxX, map.MinZ, map.MaxZ), (x0, x1, z0, z1), MaxEdge);
        Around(outskirts, (x0, x1, z0, z1), (-GroundHalf, GroundHalf, -GroundHalf, GroundHalf), OutskirtTile);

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
            BoxAlong(c, s, KerbStone, Pavement, inFar: true);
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

    /// <summary>Grass in the frame between an inner and an outer rectangle.</summary>
    private static void Around(CellMeshes into, (float X0, float X1, float Z0, float Z1) inner, (float X0, float X1, float Z0, float Z1) outer, float tile)
    {
        const float y = -0.05f;
        into.FlatAcross(outer.X0, outer.X1, outer.Z0, inner.Z0, y, Grass, tile);
        into.FlatAcross(outer.X0, outer.X1, inner.Z1, outer.Z1, y, Grass, tile);
        into.FlatAcross(outer.X0, inner.X0, inner.Z0, inner.Z1, y, Grass, tile);
        into.FlatAcross(inner.X1, outer.X1, inner.Z0, inner.Z1, y, Grass, tile);
    }

    /// <summary>
    /// An axis-aligned box long enough to cross cells (a ring strip, a median), cut along its length into a
    /// piece per cell, near and, when asked, far.
    /// </summary>
    private void BoxAlong(Vector3 centre, Vector3 size, Rgba side, Rgba top, bool inFar)
    {
        var alongX = size.X >= size.Z;
        var length = alongX ? size.X : size.Z;
        var pieces = Math.Max(1, (int)MathF.Ceiling(length / (CityGeometry.CellSize / 3)));
        var piece = length / pieces;
        for (var i = 0; i < pieces; i++)
        {
            var offset = -length / 2 + piece * (i + 0.5f);
            var c = centre + (alongX ? new Vector3(offset, 0, 0) : new Vector3(0, 0, offset));
            var s = alongX ? new Vector3(piece, size.Y, size.Z) : new Vector3(size.X, size.Y, piece);
            At(c).Box(c, s, side, top: top);
            if (inFar) FarAt(c).Box(c, s, side, top: top);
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

    /// <summary>
    /// The pavement between a block's outline and its lot: each step of the outline joined to the lot corner
    /// its rounded corner belongs to (the lot itself is drawn on its own).
    /// </summary>
    private static void PavementRing(CellMeshes into, List<Vector3> outline, (Vector3 Min, Vector3 Max) lot, Rgba color, int perCorner = 6)
    {
        var y = outline[0].Y;
        Vector3[] corners =
        {
            new(lot.Max.X, y, lot.Max.Z), new(lot.Max.X, y, lot.Min.Z), new(lot.Min.X, y, lot.Min.Z), new(lot.Min.X, y, lot.Max.Z),
        };
        for (var i = 0; i < outline.Count; i++)
        {
            var next = (i + 1) % outline.Count;
            into.Quad(corners[i / (perCorner + 1)], outline[i], outline[next], corners[next / (perCorner + 1)], color);
        }
    }

    private void Block(CityBlock b)
    {
        var lot = (Min: new Vector3(b.MinX + Pw, 0, b.MinZ + Pw), Max: new Vector3(b.MaxX - Pw, 0, b.MaxZ - Pw));
        var lotColour = b.Kind == BlockKind.Park ? ParkGrass : b.Kind == BlockKind.Depot ? Asphalt.Shade(0.12f) : Concrete;
        // What lies on top goes first, so the pavement under it is hidden before it is painted. A block is
        // bigger than a cell: its ground is cut up by cell.
        foreach (var form in new[] { near, far })
        {
            foreach (var (lo, hi) in fuelLots)
            {
                var min = Vector3.Max(lo, lot.Min);
                var max = Vector3.Min(hi, lot.Max);
                if (max.X <= min.X || max.Z <= min.Z) continue;
                form.FlatAcross(min.X, max.X, min.Z, max.Z, KerbH + 0.02f, Concrete.Shade(0.25f), MaxEdge);
            }
            form.FlatAcross(lot.Min.X, lot.Max.X, lot.Min.Z, lot.Max.Z, KerbH + 0.01f, lotColour, MaxEdge);
        }

        var top = Outline(b.MinX, b.MaxX, b.MinZ, b.MaxZ, Rc, KerbH, PerCorner);
        var inner = Outline(b.MinX + 0.3f, b.MaxX - 0.3f, b.MinZ + 0.3f, b.MaxZ - 0.3f, Rc - 0.3f, KerbH + 0.004f, PerCorner);
        for (var i = 0; i < top.Count; i++)
        {
            var p0 = top[i];
            var p1 = top[(i + 1) % top.Count];
            var down = new Vector3(0, -KerbH, 0);
            near.Quad(p0 + down, p1 + down, p1, p0, KerbStone.Shade(-0.15f));     // kerb face
            // Thirty centimetres seen edge-on from fifty metres is under a pixel: the middle form keeps the face alone.
            if (!middle) near.Quad(inner[i], p0 + new Vector3(0, 0.004f, 0), p1 + new Vector3(0, 0.004f, 0), inner[(i + 1) % top.Count], KerbStone); // kerb top
        }
        PavementRing(near, top, lot, Pavement, PerCorner);
        PavementRing(far, top, lot, Pavement, PerCorner);
        KerbSolids(b);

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
        // The wall itself hides what is behind it (the bands and cornice stand a little proud of it).
        var key = near.CellOf(centre);
        if (!walls.TryGetValue(key, out var list)) walls.Add(key, list = new());
        list.Add((new Vector3(min.X, KerbH, min.Z), new Vector3(max.X, KerbH + h, max.Z)));
        // Each building its own glass and window height; the ground floor is a darker shop front.
        var glass = Glasses[rng.Next(Glasses.Length)];
        var bandHeight = 0.8f + (float)rng.NextDouble() * 0.9f;
        // From afar the bands of glass blur into the wall: one box of the colour they make together.
        var blend = Mix(facade, glass, bandHeight / FloorHeight);
        skyline.At(centre).Box(new Vector3(centre.X, KerbH + (h + 0.4f) / 2, centre.Z), new Vector3(size.X + 0.08f, h + 0.4f, size.Z + 0.08f), blend, top: Roof);
        for (var f = 0; f < floors; f++)
        {
            var y = KerbH + f * FloorHeight + 1.0f;
            var height = f == 0 ? 1.8f : bandHeight;
            var band = f == 0 ? glass.Shade(-0.35f) : glass;
            Band(mb, new Vector3(centre.X, y - 0.3f + height / 2 + (f == 0 ? -0.3f : 0.3f), centre.Z), new Vector3(size.X + 0.08f, height, size.Z + 0.08f), band);
            LitWindows(min, max, y + (f == 0 ? -0.3f : 0.3f) - 0.3f, f, height);
        }
        mb.Box(new Vector3(centre.X, KerbH + h + 0.2f, centre.Z), new Vector3(size.X + 0.3f, 0.4f, size.Z + 0.3f), facade.Shade(0.25f), top: Roof.Shade(0.1f));
        if (floors >= 8)
        {
            var s = Vector3.Min(size * 0.35f, new Vector3(8, 0, 8));
            mb.Box(new Vector3(centre.X, KerbH + h + 1.2f, centre.Z), new Vector3(s.X, 2.4f, s.Z), Roof.Shade(0.2f), top: Roof);
        }
        // The wall last, behind the bands and under the cornice that stand proud of it, so that what they cover
        // is never painted twice.
        mb.Box(new Vector3(centre.X, KerbH + h / 2, centre.Z), new Vector3(size.X, h, size.Z), facade, top: Roof);
    }

    /// <summary>
    /// A band of windows round a building: the four sides of a box a little wider than the wall. Its lid, 4 cm
    /// of ledge seen edge-on from the street, is left out.
    /// </summary>
    private static void Band(MeshBuilder mb, Vector3 centre, Vector3 size, Rgba color)
    {
        var h = size / 2;
        var p000 = centre + new Vector3(-h.X, -h.Y, -h.Z); var p100 = centre + new Vector3(h.X, -h.Y, -h.Z);
        var p010 = centre + new Vector3(-h.X, h.Y, -h.Z); var p110 = centre + new Vector3(h.X, h.Y, -h.Z);
        var p001 = centre + new Vector3(-h.X, -h.Y, h.Z); var p101 = centre + new Vector3(h.X, -h.Y, h.Z);
        var p011 = centre + new Vector3(-h.X, h.Y, h.Z); var p111 = centre + new Vector3(h.X, h.Y, h.Z);
        mb.Quad(p001, p101, p111, p011, color);
        mb.Quad(p100, p000, p010, p110, color);
        mb.Quad(p101, p100, p110, p111, color);
        mb.Quad(p000, p001, p011, p010, color);
    }

    private static Rgba Mix(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t));

    /// <summary>Runs of lit windows on the four faces of one floor (night only).</summary>
    private void LitWindows(Vector3 min, Vector3 max, float y, int floor, float height)
    {
        var centre = (min + max) / 2;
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
                    // The lit windows are the night city: they stay in the far form too.
                    night.At(centre).Quad(p0 + lo, p1 + lo, p1 + hi, p0 + hi, c);
                    nightFar.At(centre).Quad(p0 + lo, p1 + lo, p1 + hi, p0 + hi, c);
                    run = -1;
                }
            }
        }
    }
}
