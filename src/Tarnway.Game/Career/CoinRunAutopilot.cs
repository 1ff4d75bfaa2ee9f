using System.Numerics;
using Tarnway.Game.Driving;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Game.Career;

/// <summary>
/// Drives the coin run the way a player out for coins does: plans a tour through the city when the run
/// begins (each line of coins, the marker chains with what they lead to, the gift boxes and the tasks, always
/// on to the nearest by road) and drives it through the road driver, one goal after the next. It only steers
/// and presses pedals. Used by the desktop's attract mode, the tests and the benchmark.
/// </summary>
public sealed class CoinRunAutopilot : Behaviour
{
    public const string SceneName = GamePlay.SceneName;

    /// <summary>Metres from a goal at which the driver already heads for the next one, so it never stops on the way.</summary>
    public const float HandOver = 9f;
    /// <summary>Coins closer than this along a lane count as one line.</summary>
    private const float LineGap = 14f;

    public float cruiseKmh = 36f;

    private readonly RoadDriver driver = new();
    private readonly List<Vector3> goals = new();
    private int next;
    private bool ready;

    /// <summary>The tour's goals in the order they are driven.</summary>
    public IReadOnlyList<Vector3> Tour => goals;

    /// <summary>Goals reached so far.</summary>
    public int Reached => next;

    public bool Done => ready && next >= goals.Count;

    public static CoinRunAutopilot AttachTo(World world) => CareerAutopilot.Attach(world, new CoinRunAutopilot());

    public static void FollowLoads(GameHost host) => CareerAutopilot.FollowLoads(host, SceneName, AttachTo);

    public override void onTick()
    {
        var vehicle = VehicleController.current;
        if (!ready) Prepare(vehicle);
        if (vehicle.Driver != driver) vehicle.Driver = driver;
        if (!vehicle.engineRunning) vehicle.StartStopEngine();
        if (Done)
        {
            if (driver.HasGoal) driver.Stop();
            return;
        }
        var at = vehicle.GameObject.Position;
        if (Flat(goals[next] - at) < HandOver)
        {
            next++;
            if (Done) return;
            driver.DriveTo(vehicle, goals[next]);
            return;
        }
        if (!driver.HasGoal) driver.DriveTo(vehicle, goals[next]);
        else driver.Tick(vehicle, Time.deltaTime);
    }

    private void Prepare(VehicleController vehicle)
    {
        ready = true;
        driver.CruiseKmh = cruiseKmh;
        Plan(Host.World, vehicle.GameObject.Position, goals);
    }

    /// <summary>
    /// The tour from a start: every leg (a coin line from its first coin to its last, a chain from its first
    /// hoop through its reward, a gift, a task from its start to its finish), taken nearest by road first.
    /// </summary>
    internal static void Plan(World world, Vector3 start, List<Vector3> into)
    {
        var legs = Legs(world);
        var map = CityMap.Default;
        var scratch = new List<Vector3>();
        var at = start;
        into.Clear();
        while (legs.Count > 0)
        {
            var best = 0;
            var bestLength = float.MaxValue;
            for (var i = 0; i < legs.Count; i++)
            {
                scratch.Clear();
                map.Route(at, legs[i][0], scratch);
                var length = CityMap.LengthOf(scratch);
                if (length < bestLength) { bestLength = length; best = i; }
            }
            into.AddRange(legs[best]);
            at = legs[best][^1];
            legs.RemoveAt(best);
        }
    }

    private static List<List<Vector3>> Legs(World world)
    {
        var legs = new List<List<Vector3>>();
        // Coin lines: coins that follow one another along a lane, as the scene lays them out.
        List<Vector3>? line = null;
        foreach (var coin in world.BehavioursOf<coincount>())
        {
            if (!coin.gameObject.ActiveInHierarchy) continue;
            var p = coin.gameObject.Position;
            if (line != null && Flat(p - line[^1]) < LineGap) line.Add(p);
            else legs.Add(line = new List<Vector3> { p });
        }
        // Only the first and last coin of a line are goals; the lane between carries the rest.
        foreach (var l in legs)
        {
            if (l.Count > 2) l.RemoveRange(1, l.Count - 2);
        }
        foreach (var hoop in world.BehavioursOf<NEWPARTICLE>())
        {
            if (!hoop.gameObject.ActiveInHierarchy) continue;
            var chain = new List<Vector3>();
            var seen = new HashSet<SceneObject>();
            SceneObject? o = hoop.gameObject;
            while (o != null && seen.Add(o))
            {
                chain.Add(o.Position);
                var link = o.GetComponent<NEWPARTICLE>();
                if (link == null)
                {
                    // What the chain leads to: a gift to drive into, or a trove of coins down the lane.
                    var coins = new List<coincount>();
                    o.GetComponentsInChildren(coins);
                    if (coins.Count > 0) chain.Add(coins[^1].gameObject.Position);
                    break;
                }
                o = link.NEXTPC;
            }
            legs.Add(chain);
        }
        foreach (var gift in world.BehavioursOf<GiftBoxTrigger>())
        {
            if (gift.gameObject.ActiveInHierarchy) legs.Add(new List<Vector3> { LaneBeside(gift.gameObject.Position) });
        }
        foreach (var task in world.BehavioursOf<TaskStart>())
        {
            if (task.gameObject.ActiveInHierarchy) legs.Add(new List<Vector3> { task.gameObject.Position, task.FinishTask.Position });
        }
        return legs;
    }

    /// <summary>The lane centre a point at the kerb belongs to.</summary>
    private static Vector3 LaneBeside(Vector3 p)
    {
        var map = CityMap.Default;
        var place = map.Locate(p);
        var edge = map.Edges[place.Edge];
        var dir = place.Forward ? edge.Direction : -edge.Direction;
        var origin = place.Forward ? edge.PositionA : edge.PositionB;
        return origin + dir * place.Along + CityMap.RightOf(dir) * edge.LaneOffset;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
