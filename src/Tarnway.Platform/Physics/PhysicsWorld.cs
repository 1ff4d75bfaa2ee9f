using System.Numerics;

namespace Tarnway.Platform;

/// <summary>
/// Flat-ground physics for a city: bodies move in the horizontal plane, upright boxes collide, solids push
/// bodies back, and trigger volumes report one entry per volume and entering object.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World world;
    // Sized up front for a city's worth of traffic in volumes and touching, so the first entries of a drive
    // do not grow them mid-frame.
    private HashSet<long> triggerPairs = new(PairRoom);
    private HashSet<long> nextTriggerPairs = new(PairRoom);
    private HashSet<long> contactPairs = new(PairRoom);
    private HashSet<long> nextContactPairs = new(PairRoom);
    private readonly Dictionary<long, (Collider a, Collider b)> contactColliders = new(PairRoom);
    private readonly List<Event> events = new(PairRoom);
    private const int PairRoom = 256;
    private readonly List<Collider> activeSolids = new();
    private readonly List<Collider> activeTriggers = new();
    private readonly List<Collider> movers = new();
    // Broad phase: the static solids are filed once per rebuild of the lists, the bodies every frame.
    private readonly BroadGrid solidGrid = new();
    private readonly BroadGrid moverGrid = new();
    private readonly List<int> candidates = new();
    /// <summary>Bodies are filed with this much room, so the small pushes of a frame cannot carry one out of its cells.</summary>
    private const float MoverSlack = 1f;

    private enum Kind { Enter, ContactBegin, ContactEnd }

    private struct Event
    {
        public Kind Kind;
        public Collider Volume;  // the trigger (Enter) or collider A (contacts: the body's)
        public Collider Other;
    }

    internal PhysicsWorld(World world) => this.world = world;

    /// <summary>Moves bodies, resolves solids and dispatches volume and contact events for one frame.</summary>
    internal void Step(float dt)
    {
        var steppers = world.PhysicsSteppers;
        for (var i = 0; i < steppers.Count; i++)
        {
            var s = steppers[i];
            var c = (Component)s;
            if (c.Enabled && c.GameObject.ActiveInHierarchy) s.PhysicsStep(dt);
        }

        var bodies = world.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.isKinematic || !b.GameObject.ActiveInHierarchy) continue;
            var o = b.GameObject;
            var v = b.Velocity;
            if (v.X != 0 || v.Z != 0 || b.AngularVelocity != 0)
            {
                var rot = o.Rotation;
                if (b.AngularVelocity != 0) rot = Quaternion.Normalize(rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, b.AngularVelocity * dt));
                o.SetPositionAndRotation(o.Position + new Vector3(v.X, 0, v.Z) * dt, rot);
            }
            b.SettledVersion = o.TransformVersion;
        }

        Gather();
        ResolveSolids();
        FindTriggers();
        Dispatch();
    }

    // The lists of live colliders are rebuilt only when something was switched on or off, enabled, made
    // solid or added; a frame otherwise walks just the bodies and volumes. Solids without a body are static:
    // their footprints are taken when the lists are rebuilt.
    private int gatheredVersion = -1;
    private int gatheredCount = -1;
    private SolidBox[] solidBoxes = Array.Empty<SolidBox>();

    private struct SolidBox
    {
        public Vector2 C;
        public float MinY, MaxY, Radius;
        public Collider Owner;
    }

    private void Gather()
    {
        var cols = world.Colliders;
        if (gatheredVersion != world.ActivationVersion || gatheredCount != cols.Count)
        {
            gatheredVersion = world.ActivationVersion;
            gatheredCount = cols.Count;
            activeSolids.Clear();
            activeTriggers.Clear();
            movers.Clear();
            for (var i = 0; i < cols.Count; i++)
            {
                var c = cols[i];
                if (!c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                c.Refresh();
                if (c.IsTrigger) activeTriggers.Add(c);
                else if (c.Body != null) movers.Add(c);
                else activeSolids.Add(c);
            }
            if (solidBoxes.Length < activeSolids.Count) solidBoxes = new SolidBox[activeSolids.Count * 2];
            solidGrid.Clear();
            for (var i = 0; i < activeSolids.Count; i++)
            {
                var c = activeSolids[i];
                solidBoxes[i] = new SolidBox { C = c.C, MinY = c.MinY, MaxY = c.MaxY, Radius = c.Radius, Owner = c };
                var extent = Extent(c);
                solidGrid.Add(c.C - extent, c.C + extent);
            }
            solidGrid.Build();
            return;
        }
        for (var i = 0; i < movers.Count; i++) movers[i].Refresh();
        for (var i = 0; i < activeTriggers.Count; i++) activeTriggers[i].Refresh();
    }

    /// <summary>Half the size of a collider's footprint along the world axes.</summary>
    private static Vector2 Extent(Collider c) => new(
        MathF.Abs(c.AxisX.X) * c.Half.X + MathF.Abs(c.AxisZ.X) * c.Half.Y,
        MathF.Abs(c.AxisX.Y) * c.Half.X + MathF.Abs(c.AxisZ.Y) * c.Half.Y);

    private void FileMovers()
    {
        moverGrid.Clear();
        var slack = new Vector2(MoverSlack);
        for (var i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            var extent = Extent(m) + slack;
            moverGrid.Add(m.C - extent, m.C + extent);
        }
        moverGrid.Build();
    }

    // Pairs are visited in the order a walk over every solid and every later body would visit them; the grids
    // only leave out the ones too far apart to touch.
    private void ResolveSolids()
    {
        nextContactPairs.Clear();
        FileMovers();
        var boxes = solidBoxes;
        for (var i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            var body = m.Body!;
            var extent = Extent(m);
            var frozen = body.isKinematic;
            solidGrid.Query(m.C - extent, m.C + extent, candidates);
            for (var k = 0; k < candidates.Count; k++)
            {
                // Reject from the packed footprints before touching the collider itself.
                ref readonly var box = ref boxes[candidates[k]];
                if (m.MaxY <= box.MinY || box.MaxY <= m.MinY) continue;
                var reach = m.Radius + box.Radius;
                if ((box.C - m.C).LengthSquared() >= reach * reach) continue;
                Collide(m, box.Owner, body, null);
            }
            extent += new Vector2(MoverSlack);
            moverGrid.Query(m.C - extent, m.C + extent, candidates);
            for (var k = 0; k < candidates.Count; k++)
            {
                var j = candidates[k];
                if (j <= i) continue;
                var other = movers[j];
                // Two frozen bodies cannot push each other, and meet no more than two static solids do.
                if (other.Body == body || frozen && other.Body!.isKinematic) continue;
                Collide(m, other, body, other.Body);
            }
        }
        foreach (var key in contactPairs)
        {
            if (!nextContactPairs.Contains(key) && contactColliders.Remove(key, out var pair))
                events.Add(new Event { Kind = Kind.ContactEnd, Volume = pair.a, Other = pair.b });
        }
        (contactPairs, nextContactPairs) = (nextContactPairs, contactPairs);
    }

    private void Collide(Collider a, Collider b, RigidBody bodyA, RigidBody? bodyB)
    {
        if (!Near(a, b) || !Overlap(a, b, out var normal, out var depth)) return;

        var key = PairKey(a.GameObject.Id, b.GameObject.Id);
        nextContactPairs.Add(key);
        if (!contactPairs.Contains(key))
        {
            contactColliders[key] = (a, b);
            events.Add(new Event { Kind = Kind.ContactBegin, Volume = a, Other = b });
        }

        // normal points from b towards a: push a out along it.
        var canMoveA = !bodyA.isKinematic;
        var canMoveB = bodyB != null && !bodyB.isKinematic;
        if (!canMoveA && !canMoveB) return;
        var shareA = canMoveA && canMoveB ? 0.5f : canMoveA ? 1f : 0f;
        if (canMoveA) Push(bodyA, normal * (depth * shareA));
        if (canMoveB) Push(bodyB!, -normal * (depth * (1f - shareA)));
        a.Refresh();
    }

    private static void Push(RigidBody body, Vector2 offset)
    {
        var o = body.GameObject;
        o.Position += new Vector3(offset.X, 0, offset.Y);
        body.SettledVersion = o.TransformVersion;
        var n = Vector2.Normalize(offset);
        var v = new Vector2(body.Velocity.X, body.Velocity.Z);
        var into = Vector2.Dot(v, n);
        if (into < 0)
        {
            // Lose the speed into the wall and a little of the rest: scraping along a wall is slow.
            v -= n * into;
            v *= 0.8f;
            body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Y);
        }
    }

    private void FindTriggers()
    {
        nextTriggerPairs.Clear();
        for (var i = 0; i < activeTriggers.Count; i++)
        {
            var t = activeTriggers[i];
            var extent = Extent(t) + new Vector2(MoverSlack);
            moverGrid.Query(t.C - extent, t.C + extent, candidates);
            for (var k = 0; k < candidates.Count; k++)
            {
                var m = movers[candidates[k]];
                if (m.GameObject == t.GameObject) continue;
                if (!Near(t, m) || !Overlap(t, m, out _, out _)) continue;
                var key = PairKey(t.GameObject.Id, m.GameObject.Id);
                if (!nextTriggerPairs.Add(key)) continue;
                if (!triggerPairs.Contains(key)) events.Add(new Event { Kind = Kind.Enter, Volume = t, Other = m });
            }
        }
        (triggerPairs, nextTriggerPairs) = (nextTriggerPairs, triggerPairs);
    }

    private void Dispatch()
    {
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case Kind.Enter:
                {
                    // A volume that an earlier handler switched off this frame hears nothing more.
                    var vo = e.Volume.GameObject;
                    if (!vo.ActiveInHierarchy || !e.Volume.Enabled || !e.Volume.IsTrigger) continue;
                    var comps = vo.Components;
                    for (var k = 0; k < comps.Count; k++)
                    {
                        if (comps[k] is Behaviour b && b.Enabled && !b.IsDestroyed && b.Created) b.onVolumeEnter(e.Other);
                        if (!vo.ActiveInHierarchy) break;
                    }
                    break;
                }
                case Kind.ContactBegin:
                    Tell(e.Volume.GameObject, e.Other, begin: true);
                    Tell(e.Other.GameObject, e.Volume, begin: true);
                    break;
                case Kind.ContactEnd:
                    Tell(e.Volume.GameObject, e.Other, begin: false);
                    Tell(e.Other.GameObject, e.Volume, begin: false);
                    break;
            }
        }
        events.Clear();
    }

    private static void Tell(SceneObject target, Collider other, bool begin)
    {
        if (target.IsDestroyed) return;
        Collision? collision = null;
        var comps = target.Components;
        for (var k = 0; k < comps.Count; k++)
        {
            if (comps[k] is not Behaviour b || !b.Enabled || b.IsDestroyed) continue;
            collision ??= new Collision(OwnerOf(other), other);
            if (begin) b.onContactBegin(collision);
            else b.onContactEnd(collision);
        }
    }

    // The cheap rejection before the box test: apart in height, or outside each other's bounding circle.
    private static bool Near(Collider a, Collider b)
    {
        if (a.MaxY <= b.MinY || b.MaxY <= a.MinY) return false;
        var reach = a.Radius + b.Radius;
        return (b.C - a.C).LengthSquared() < reach * reach;
    }

    private static SceneObject OwnerOf(Collider c) => c.Body?.GameObject ?? c.GameObject;

    private static long PairKey(int a, int b) => (long)a << 32 | (uint)b;

    /// <summary>Separating-axis test of two upright boxes; the normal points from b towards a.</summary>
    internal static bool Overlap(Collider a, Collider b, out Vector2 normal, out float depth)
    {
        normal = Vector2.Zero;
        depth = float.MaxValue;
        var d = a.C - b.C;
        Span<Vector2> axes = stackalloc Vector2[4] { a.AxisX, a.AxisZ, b.AxisX, b.AxisZ };
        foreach (var n in axes)
        {
            var ra = MathF.Abs(Vector2.Dot(a.AxisX, n)) * a.Half.X + MathF.Abs(Vector2.Dot(a.AxisZ, n)) * a.Half.Y;
            var rb = MathF.Abs(Vector2.Dot(b.AxisX, n)) * b.Half.X + MathF.Abs(Vector2.Dot(b.AxisZ, n)) * b.Half.Y;
            var dist = Vector2.Dot(d, n);
            var overlap = ra + rb - MathF.Abs(dist);
            if (overlap <= 0) return false;
            if (overlap < depth)
            {
                depth = overlap;
                normal = dist >= 0 ? n : -n;
            }
        }
        return true;
    }

    /// <summary>True when a point lies inside any active solid that belongs to no body (route planning, spawns).</summary>
    public bool IsBlocked(Vector3 point, float radius)
    {
        gatheredVersion = -1;
        Gather();
        foreach (var s in activeSolids)
        {
            var d = new Vector2(point.X, point.Z) - s.C;
            var lx = MathF.Abs(Vector2.Dot(d, s.AxisX)) - s.Half.X;
            var lz = MathF.Abs(Vector2.Dot(d, s.AxisZ)) - s.Half.Y;
            if (lx < radius && lz < radius) return true;
        }
        return false;
    }
}
