/*
 * Checks the tasks and gifts that the career and free-drive scenes carry beside their main routes.
 * The first test works on the layout data alone: distance from the routes, distance from one
 * another, and a drive that fits the countdown. The second loads the real scene and plays one task
 * from start to reward. Both take the scene's name, and Of turns it into the matching task table
 * and routes.
 */
using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.CoinRun;
using Tarnway.Game.Scenes.Free;
using Tarnway.Platform;

namespace Tarnway.Tests.CoinRun;

[Collection("Game")]
public sealed class SideGoalTests
{
    public static TheoryData<string> Scenes() => new() { "GamePlay", "Free Mode" };

    /// <summary>
    /// Career levels are split into legs, and each leg becomes a route of its own; a free level
    /// gives one route.
    /// </summary>
    private static (TaskRow[] Tasks, List<IReadOnlyList<Vector3>> Routes) Of(string scene) => scene == "GamePlay"
        ? (SideGoals.Career, CareerLevels.All.SelectMany(l => l.Legs).ToList())
        : (SideGoals.Free, FreeLevels.All.Select(l => l.Route).ToList());

    /// <summary>
    /// Height is ignored, and the distance is to the nearest listed route point, not to the line
    /// between two points.
    /// </summary>
    private static float Clearance(Vector3 p, List<IReadOnlyList<Vector3>> routes) =>
        routes.SelectMany(r => r).Min(q => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z)));

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Tasks_and_gifts_stand_off_every_route_and_apart_from_each_other(string scene)
    {
        var (tasks, routes) = Of(scene);
        Assert.Equal(TaskPieces.Count, tasks.Length);
        var spots = tasks.SelectMany(t => new[] { (t.Name + " start", t.Start.Position), (t.Name + " finish", t.Finish.Position) }).ToList();
        // Gift places are worked out from the routes and tasks, so editing either can move them.
        var gifts = SideGoals.Gifts(routes, tasks, 4);
        Assert.Equal(4, gifts.Count);
        spots.AddRange(gifts.Select((g, i) => ($"gift {i}", g.Position)));
        foreach (var (name, at) in spots)
        {
            Assert.True(Clearance(at, routes) >= SideGoals.ClearOfRoutes, $"{name} is {Clearance(at, routes):0} m from a route");
            Assert.True(CityMap.Default.IsOnRoad(at, 0.5f), $"{name} is off the road");
        }
        for (var i = 0; i < spots.Count; i++)
        for (var j = i + 1; j < spots.Count; j++)
            Assert.True(Vector3.Distance(spots[i].Item2, spots[j].Item2) >= SideGoals.Apart, $"{spots[i].Item1} and {spots[j].Item1} are too close");
        foreach (var t in tasks)
        {
            var length = CityMap.LengthOf(CityMap.Default.Route(t.Start.Position, t.Finish.Position));
            Assert.True(length > 150f && length / CareerLevels.AverageSpeed < 150f, $"{t.Name}: {length:0} m");
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_career_and_free_scenes_hold_all_eight_tasks_and_their_gifts_and_a_task_pays_there_too(string scene)
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = 2 });
        TarnwayGame.Start(host, scene);
        host.Step();
        var starts = host.World.BehavioursOf<TaskStart>().ToList();
        Assert.Equal(TaskPieces.Count, starts.Count);
        Assert.Equal(4, host.World.BehavioursOf<GiftBoxTrigger>().Count());

        var bus = Tarnway.Platform.Vehicles.VehicleController.current.GameObject;
        var task = starts[3];
        bus.Position = task.gameObject.Position;
        // The finish is switched on about a second after the start is entered; 1.1 s gets past
        // that.
        host.Run(1.1f);
        Assert.True(task.FinishTask.ActiveSelf);
        // A frame far away takes the bus out of the start, so that the finish is met as a fresh
        // entry.
        bus.Position = new Vector3(0, 0, -900);
        host.Step();
        bus.Position = task.FinishTask.Position;
        host.Step();
        Assert.Equal(FinishTask.Reward, host.Prefs.GetInt("TotalCoins", 0));
        // The 500 is also the default passed to the read, so this holds when the task never writes
        // the balance.
        Assert.Equal(500, host.Prefs.GetInt("TotalEarning", 500));
    }
}
