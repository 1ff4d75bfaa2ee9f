using System.Numerics;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Scenes.Map;

/// <summary>
/// Keeps the map's line on the way to the current goal along the roads: the route target or finish gate that
/// is on, else the finish of a running task. Plans again when the goal changes or the bus strays from the
/// line, never more than every few seconds; a steady frame plans nothing. Can also keep the map on the driven bus.
/// </summary>
public sealed class MinimapGuide : Behaviour
{
    /// <summary>Metres off the line after which the way is planned again from where the bus is.</summary>
    public const float StrayMetres = 18f;
    public const float ReplanSeconds = 2.5f;

    public Minimap map = null!;
    /// <summary>Points the map at the vehicle being driven (scenes whose controller does not).</summary>
    public bool followDriven;

    private MapIcon? goal;
    private float sincePlan = float.MaxValue;

    private static readonly MapIconKind[] GoalKinds = { MapIconKind.RouteTarget, MapIconKind.FinishGate, MapIconKind.TaskFinish };

    public override void onTick()
    {
        if (followDriven && VehicleController.CurrentOrNull is { } driven && map.Target != driven.GameObject) map.Target = driven.GameObject;
        sincePlan += Time.deltaTime;
        var next = CurrentGoal();
        if (next == null)
        {
            if (goal != null) map.ClearRoute();
            goal = null;
            return;
        }
        if (next != goal || (map.DistanceFromRoute > StrayMetres && sincePlan >= ReplanSeconds)) Plan(next);
    }

    private MapIcon? CurrentGoal()
    {
        foreach (var kind in GoalKinds)
        {
            if (map.TryFindShown(kind, out var item)) return item;
        }
        return null;
    }

    private void Plan(MapIcon next)
    {
        goal = next;
        sincePlan = 0f;
        if (map.Target is not { IsDestroyed: false } from)
        {
            map.ClearRoute();
            return;
        }
        var points = CityMap.Default.Route(from.Position, next.GameObject.Position);
        map.SetRoute(Simplify(points));
    }

    /// <summary>Keeps the corners of a way and drops the points between them on straight stretches.</summary>
    internal static List<Vector3> Simplify(List<Vector3> points)
    {
        if (points.Count <= 2) return points;
        var kept = new List<Vector3> { points[0] };
        for (var i = 1; i < points.Count - 1; i++)
        {
            var a = Vector3.Normalize(points[i] - kept[^1]);
            var b = Vector3.Normalize(points[i + 1] - points[i]);
            if (Vector3.Dot(a, b) < 0.9995f) kept.Add(points[i]);
        }
        kept.Add(points[^1]);
        return kept;
    }
}
