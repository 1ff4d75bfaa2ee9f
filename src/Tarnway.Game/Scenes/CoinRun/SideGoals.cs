using System.Numerics;
using Tarnway.Game.Scenes.City;

namespace Tarnway.Game.Scenes.CoinRun;

/// <summary>
/// Tasks and gift boxes for the career and free-drive scenes, on streets none of the scene's routes drives,
/// so a task or a gift never stands on the way to a route target. A test holds them to it.
/// </summary>
public static class SideGoals
{
    /// <summary>How close to a route's lanes a task or gift may come, metres: the other carriageway of the boulevard is fine.</summary>
    public const float ClearOfRoutes = 12f;
    /// <summary>How close task spots and gifts may stand to each other.</summary>
    public const float Apart = 15f;

    private static CityMap Map => CityMap.Default;

    /// <summary>The career scene's eight tasks: the side streets and the boulevard lanes no career route takes.</summary>
    public static readonly TaskRow[] Career =
    {
        new("Depot dash", Map.LanePose(0, 2, 0, 3, 0.3f), Map.LanePose(5, 1, 5, 0, 0.3f)),
        new("Market hop", Map.LanePose(3, 1, 4, 1, 0.3f), Map.LanePose(1, 1, 0, 1, 0.3f)),
        new("South side", Map.LanePose(5, 0, 5, 1, 0.3f), Map.LanePose(0, 3, 0, 2, 0.3f)),
        new("West end", Map.LanePose(0, 1, 1, 1, 0.3f), Map.LanePose(4, 1, 3, 1, 0.3f)),
        new("Boulevard west", Map.LanePose(1, 3, 0, 3, 0.5f), Map.LanePose(5, 3, 6, 3, 0.3f)),
        new("North corner", Map.LanePose(5, 6, 6, 6, 0.3f), Map.LanePose(2, 3, 1, 3, 0.7f)),
        new("Evening errand", Map.LanePose(6, 6, 5, 6, 0.3f), Map.LanePose(3, 3, 2, 3, 0.7f)),
        new("Boulevard east", Map.LanePose(5, 3, 6, 3, 0.7f), Map.LanePose(3, 3, 2, 3, 0.3f)),
    };

    /// <summary>The free drives' eight tasks.</summary>
    public static readonly TaskRow[] Free =
    {
        new("North-west loop", Map.LanePose(0, 6, 1, 6, 0.5f), Map.LanePose(0, 3, 0, 2, 0.5f)),
        new("Park gates", Map.LanePose(3, 5, 4, 5, 0.5f), Map.LanePose(4, 1, 4, 2, 0.5f)),
        new("Old town", Map.LanePose(0, 5, 1, 5, 0.5f), Map.LanePose(2, 3, 2, 2, 0.5f)),
        new("Depot lane", Map.LanePose(0, 1, 0, 0, 0.5f), Map.LanePose(4, 0, 4, 1, 0.5f)),
        new("High street", Map.LanePose(2, 4, 2, 5, 0.5f), Map.LanePose(5, 6, 6, 6, 0.5f)),
        new("East side", Map.LanePose(6, 1, 5, 1, 0.5f), Map.LanePose(4, 3, 4, 4, 0.5f)),
        new("River road", Map.LanePose(4, 6, 4, 5, 0.5f), Map.LanePose(1, 3, 0, 3, 0.5f)),
        new("School run", Map.LanePose(2, 6, 1, 6, 0.5f), Map.LanePose(5, 5, 4, 5, 0.5f)),
    };

    /// <summary>
    /// Gift spots at the kerb of lanes clear of every route and of the tasks: the first <paramref name="count"/>
    /// found going round the city's segments in order, each a little way along its straight.
    /// </summary>
    public static List<Pose> Gifts(IEnumerable<IReadOnlyList<Vector3>> routes, IReadOnlyList<TaskRow> tasks, int count)
    {
        var lanes = routes.SelectMany(r => r).Select(Flat).ToList();
        var taken = tasks.SelectMany(t => new[] { Flat(t.Start.Position), Flat(t.Finish.Position) }).ToList();
        var gifts = new List<Pose>();
        foreach (var e in Map.Edges)
        {
            var a = Map.Nodes[e.A];
            var b = Map.Nodes[e.B];
            foreach (var (from, to) in new[] { (a, b), (b, a) })
            {
                foreach (var fraction in GiftFractions)
                {
                    if (gifts.Count == count) return gifts;
                    var pose = Map.LanePose(from.I, from.J, to.I, to.J, fraction, 2.4f);
                    var p = Flat(pose.Position);
                    if (lanes.Any(q => Vector2.Distance(p, q) < ClearOfRoutes)) continue;
                    if (taken.Any(q => Vector2.Distance(p, q) < Apart)) continue;
                    gifts.Add(pose);
                    taken.Add(p);
                }
            }
        }
        return gifts;
    }

    // Middle of a straight first, then towards its ends.
    private static readonly float[] GiftFractions = { 0.5f, 0.35f, 0.65f, 0.2f, 0.8f, 0.1f, 0.9f };

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
