using System.Numerics;

namespace Tarnway.Platform.Mapping;

/// <summary>
/// The minimap of a driving screen: follows its target object, keeps an icon for every icon item of the scene,
/// removes icons when asked (at once with a removal picture, or by fading them out), and carries the way to the
/// current goal as a line the desktop draws along the roads. One per scene; <see cref="Instance"/> is the live one.
/// The <see cref="InputAction.MinimapView"/> action (M) turns the map between heading-up and north-up.
/// </summary>
public sealed class Minimap : Behaviour
{
    /// <summary>Removal pictures showing at once, at most.</summary>
    public const int MaxRemovals = 8;

    private readonly List<Entry> entries = new();
    private readonly Removal[] removals = new Removal[MaxRemovals];
    private Vector3[] route = Array.Empty<Vector3>();
    private int routeCount;
    private int routeStart;
    private Vector3 lastCentre;
    private float lastYaw;
    private MapIcon? currentItem;

    private sealed class Entry(MapIcon item, SceneObject icon)
    {
        public readonly MapIcon Item = item;
        public readonly SceneObject Icon = icon;
        /// <summary>Seconds of fading left; negative while the icon is not leaving.</summary>
        public float Fade = -1f;
    }

    private struct Removal
    {
        public Vector3 Position;
        public IconKind Picture;
        public MapIconKind Kind;
        public float Age;
        public bool Live;
    }

    /// <summary>Where the map draws itself; null for a map that is kept but not shown.</summary>
    [Optional] public MinimapFrame? frame;

    /// <summary>Seconds an icon removed without a picture takes to fade away.</summary>
    public float fadeSeconds = 0.5f;

    /// <summary>Seconds a removal picture shows.</summary>
    public float removalSeconds = 0.9f;

    /// <summary>The scene's minimap; a scene that shows a map always has one.</summary>
    public static Minimap Instance => CurrentOrNull ?? throw new InvalidOperationException("this scene has no minimap");

    /// <summary>The live minimap, or null in scenes without one (menus).</summary>
    public static Minimap? CurrentOrNull => HostLocal<Minimap>.Value is { IsDestroyed: false } m ? m : null;

    /// <summary>The object the map follows: it sits at the map's centre, and in heading-up its heading points up.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>The roads and blocks under the icons.</summary>
    public MapLayer? Layer { get; set; }

    /// <summary>The removable icon item that came on last; its icon is the one <see cref="RemoveCurrentIcon"/> removes.</summary>
    public MapIcon? CurrentItem => currentItem is { IsDestroyed: false } c ? c : null;

    public int IconCount => entries.Count;

    public override void onCreate()
    {
        HostLocal<Minimap>.Value = this;
        // Icon items that came on before the map did.
        if (HostLocal<List<MapIcon>>.Value is { } pending)
        {
            foreach (var item in pending)
            {
                if (item.IsDestroyed) continue;
                Add(item);
                if (item.removable && item.GameObject.ActiveInHierarchy) currentItem = item;
            }
            pending.Clear();
        }
    }

    internal static void Register(MapIcon item)
    {
        if (CurrentOrNull is { } map)
        {
            map.Add(item);
            return;
        }
        (HostLocal<List<MapIcon>>.Value ??= new List<MapIcon>()).Add(item);
    }

    internal void MakeCurrent(MapIcon item) => currentItem = item;

    private void Add(MapIcon item)
    {
        foreach (var e in entries) if (e.Item == item) return;
        entries.Add(new Entry(item, new SceneObject(item.IconName)));
    }

    public override void onTick()
    {
        var settings = MinimapSettings.Current;
        if (Host.Input.Pressed(InputAction.MinimapView)) settings.NorthUp = !settings.NorthUp;
        var dt = Time.deltaTime;
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            // An item whose object is gone takes its icon with it.
            if (e.Item.IsDestroyed) { entries.RemoveAt(i); continue; }
            if (e.Fade < 0f) continue;
            e.Fade -= dt;
            if (e.Fade <= 0f) entries.RemoveAt(i);
        }
        for (var i = 0; i < removals.Length; i++)
        {
            if (!removals[i].Live) continue;
            removals[i].Age += dt;
            if (removals[i].Age >= removalSeconds) removals[i].Live = false;
        }
        if (Target is { IsDestroyed: false } t)
        {
            lastCentre = t.Position;
            lastYaw = t.Yaw;
            TrimRoute(lastCentre);
        }
    }

    // ---- icons ----

    /// <summary>The map's icon object of this name, when it is switched on; null otherwise.</summary>
    public SceneObject? FindIcon(string iconName)
    {
        foreach (var e in entries)
        {
            if (e.Icon.ActiveSelf && e.Icon.Name == iconName) return e.Icon;
        }
        return null;
    }

    /// <summary>The icon object of an item, or null when the item has none (never came on, or removed).</summary>
    public SceneObject? IconOf(MapIcon item)
    {
        foreach (var e in entries) if (e.Item == item) return e.Icon;
        return null;
    }

    /// <summary>True while an item's icon is drawn: item and icon object on, the item's marker shown, not faded out.</summary>
    public bool IsShown(MapIcon item)
    {
        foreach (var e in entries)
        {
            if (e.Item == item) return Visible(e);
        }
        return false;
    }

    /// <summary>
    /// Removes the icon of the current icon item. At once, the icon goes now and the item's removal picture (if it
    /// has one) flashes in its place; otherwise the icon fades out first. Nothing happens without a current item.
    /// </summary>
    public void RemoveCurrentIcon(bool removeAtOnce)
    {
        if (CurrentItem is not { } item) return;
        RemoveIcon(item, removeAtOnce);
        currentItem = null;
    }

    /// <summary>Removes one item's icon, as <see cref="RemoveCurrentIcon"/> does.</summary>
    public void RemoveIcon(MapIcon item, bool removeAtOnce)
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Item != item) continue;
            if (!removeAtOnce)
            {
                if (e.Fade < 0f) e.Fade = MathF.Max(fadeSeconds, 1e-3f);
                return;
            }
            entries.RemoveAt(i);
            if (item.removalPicture is { } picture) AddRemoval(item.GameObject.Position, picture, item.kind);
            return;
        }
    }

    private void AddRemoval(Vector3 position, IconKind picture, MapIconKind kind)
    {
        var slot = 0;
        for (var i = 0; i < removals.Length; i++)
        {
            if (!removals[i].Live) { slot = i; break; }
            if (removals[i].Age > removals[slot].Age) slot = i;
        }
        removals[slot] = new Removal { Position = position, Picture = picture, Kind = kind, Live = true };
    }

    private static bool Visible(Entry e)
    {
        var item = e.Item;
        if (item.IsDestroyed || !item.Enabled || !item.GameObject.ActiveInHierarchy || !e.Icon.ActiveSelf) return false;
        return item.showWith is not { } marker || marker.ActiveInHierarchy;
    }

    /// <summary>An icon to draw this frame, by index (0 to <see cref="IconCount"/> - 1); false when it is not shown.</summary>
    public bool TryGetIcon(int index, out MapIconView view)
    {
        var e = entries[index];
        if (!Visible(e))
        {
            view = default;
            return false;
        }
        var alpha = e.Fade < 0f ? 1f : Math.Clamp(e.Fade / MathF.Max(fadeSeconds, 1e-3f), 0f, 1f);
        view = new MapIconView(e.Item.GameObject.Position, e.Item.kind, e.Item.picture, alpha);
        return true;
    }

    /// <summary>A removal picture to draw this frame, by index (0 to <see cref="MaxRemovals"/> - 1), with its progress 0..1.</summary>
    public bool TryGetRemoval(int index, out Vector3 position, out IconKind picture, out MapIconKind kind, out float progress)
    {
        var r = removals[index];
        position = r.Position;
        picture = r.Picture;
        kind = r.Kind;
        progress = r.Live ? Math.Clamp(r.Age / MathF.Max(removalSeconds, 1e-3f), 0f, 1f) : 1f;
        return r.Live;
    }

    /// <summary>The first shown icon of a kind, for the game's guidance; false when none shows.</summary>
    public bool TryFindShown(MapIconKind kind, out MapIcon item)
    {
        foreach (var e in entries)
        {
            if (e.Item.kind == kind && e.Fade < 0f && Visible(e))
            {
                item = e.Item;
                return true;
            }
        }
        item = null!;
        return false;
    }

    // ---- the view ----

    /// <summary>The map in a frame on screen: centred on the target, turned to its heading unless north is up.</summary>
    public MapView View(ScreenRect rect)
    {
        var shape = frame?.Shape ?? MinimapShape.Round;
        var across = frame?.MetresAcross ?? 240f;
        var border = frame?.Border ?? 0f;
        var centre = Target is { IsDestroyed: false } t ? t.Position : lastCentre;
        var yaw = Target is { IsDestroyed: false } t2 ? t2.Yaw : lastYaw;
        var rotation = MinimapSettings.Current.NorthUp ? 0f : yaw;
        return new MapView(new Vector2(centre.X, centre.Z), rotation, rect, shape, across, border);
    }

    /// <summary>The heading of the followed object, radians (0 is north).</summary>
    public float TargetYaw => Target is { IsDestroyed: false } t ? t.Yaw : lastYaw;

    // ---- the way to the goal ----

    /// <summary>Points of the way ahead, from the one nearest the target on.</summary>
    public ReadOnlySpan<Vector3> Route => route.AsSpan(routeStart, routeCount - routeStart);

    /// <summary>Metres from the target to the nearest point of the way ahead (0 without a way).</summary>
    public float DistanceFromRoute { get; private set; }

    /// <summary>Shows a way (world points along the roads); the buffer grows only when a longer way comes.</summary>
    public void SetRoute(IReadOnlyList<Vector3> points)
    {
        if (route.Length < points.Count) route = new Vector3[Math.Max(points.Count, route.Length * 2)];
        for (var i = 0; i < points.Count; i++) route[i] = points[i];
        routeCount = points.Count;
        routeStart = 0;
        DistanceFromRoute = 0f;
        if (Target is { IsDestroyed: false } t) TrimRoute(t.Position);
    }

    public void ClearRoute()
    {
        routeCount = 0;
        routeStart = 0;
        DistanceFromRoute = 0f;
    }

    public bool HasRoute => routeCount - routeStart >= 2;

    // Moves the start of the way on to the point nearest the target, looking a short way ahead only, so a way
    // that passes the same corner twice is followed in order.
    private void TrimRoute(Vector3 at)
    {
        if (routeCount == 0) return;
        var p = new Vector2(at.X, at.Z);
        var best = routeStart;
        var bestDistance = float.MaxValue;
        var end = Math.Min(routeCount - 1, routeStart + 40);
        for (var i = routeStart; i <= end; i++)
        {
            var d = SegmentDistance(p, i);
            if (d < bestDistance - 0.01f) { bestDistance = d; best = i; }
        }
        routeStart = best;
        DistanceFromRoute = bestDistance;
    }

    private float SegmentDistance(Vector2 p, int i)
    {
        var a = new Vector2(route[i].X, route[i].Z);
        if (i + 1 >= routeCount) return Vector2.Distance(p, a);
        var b = new Vector2(route[i + 1].X, route[i + 1].Z);
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}

/// <summary>An icon as the map draws it: where its item stands, what it is, its own picture if any, and how faded (1 fully shown).</summary>
public readonly record struct MapIconView(Vector3 Position, MapIconKind Kind, IconKind? Picture, float Alpha);
