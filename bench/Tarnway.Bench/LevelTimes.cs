/*
 * Plays whole career and free levels without a window under the automated drivers, and prints one
 * graded row per level and seed. Run reads the options, then calls Career or Free for each pair;
 * both build a fresh host, load the scene, attach a pilot and let Drive step the game until the
 * pilot is finished or out of time. Judge then turns the driving record into an Outcome, which
 * Print writes and checks against the accepted band. Game state is read through statics such as
 * GameController.instance, FreeMode.instance, DrivingJudge.Current and VehicleController.current,
 * so those reads come after the scene load and before the host is disposed.
 */
using System.Globalization;
using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Driving;
using Tarnway.Game.Free;
using Tarnway.Game.Traffic;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Bench;

/// <summary>
/// How much of each level's time the automated drivers leave at the normal traffic, seed by seed, with their
/// stars, fines and the fuel left: what the level rows' times are tuned against (15 to 40 percent, two stars).
/// `-- level-times [--seeds 1,2,3,4,5] [--career 1-10] [--free 1-10] [--trace] [--harsh]` (a side left out of both options runs all of
/// both); the bus is the one the whole-level tests take, level mod 6 (levels counted from 1 as the game shows them). `--trace` prints where the bus is every ten seconds;
/// `--harsh` each harsh moment as it begins, with what the bus was doing and what held it. Levels run one after another, so split them
/// over a few processes for speed.
/// </summary>
public static class LevelTimes
{
    /// <summary>
    /// Shares of the allowed time, not seconds. Both ends are accepted: Print flags a share only
    /// when it lies below Least or above Most.
    /// </summary>
    public const float Least = 0.15f, Most = 0.40f;

    /// <summary>
    /// The result is the process exit code: 0 when no run was flagged, otherwise 1. Level numbers
    /// count from 0 from here on, and only Print adds one back.
    /// </summary>
    public static int Run(string[] args)
    {
        var seeds = Option(args, "--seeds")?.Split(',').Select(Int).ToArray() ?? new[] { 1, 2, 3, 4, 5 };
        var career = Levels(Option(args, "--career"));
        var free = Levels(Option(args, "--free"));
        // With just one of the two options given, the other side stays null and its loop below
        // runs over an empty array.
        if (career == null && free == null) career = free = Enumerable.Range(0, 10).ToArray();
        var trace = args.Contains("--trace");
        // Kept in a static field because Drive reads it there, while trace is handed down as an
        // argument.
        harsh = args.Contains("--harsh");
        var outside = 0;
        foreach (var level in career ?? Array.Empty<int>())
        {
            foreach (var seed in seeds) outside += Print("career", level, seed, Career(level, seed, trace));
        }
        foreach (var level in free ?? Array.Empty<int>())
        {
            foreach (var seed in seeds) outside += Print("free", level, seed, Free(level, seed, trace));
        }
        Console.WriteLine($"{outside} run(s) outside {Least:P0}-{Most:P0} or under two stars");
        return outside == 0 ? 0 : 1;
    }

    /// <summary>
    /// Judge leaves Refills and Purchases at 0; Career and Free add what their pilot counted
    /// through a with expression. Free sets only Refills, so its rows never show purchases.
    /// </summary>
    private readonly record struct Outcome(bool Finished, float Time, float Left, int Stars, int Fines, float Fuel, string Missed, int Refills = 0, int Purchases = 0);

    private static int Print(string mode, int level, int seed, Outcome o)
    {
        // With 300 s allowed, 90 s left gives 0.30 and passes, while 30 s left gives 0.10 and is
        // flagged. Too much time left is flagged as well, since it means the level is too
        // generous.
        var share = o.Left / o.Time;
        var bad = !o.Finished || share < Least || share > Most || o.Stars < 2;
        // Refills are mentioned from the first one, but purchases only from the second. The "<<"
        // mark makes flagged rows easy to search for.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{mode} {level + 1,2} seed {seed}: {(o.Finished ? "done" : "NOT DONE")} left {o.Left,5:0} of {o.Time,4:0} s = {share,4:P0}, {o.Stars} stars, {o.Fines} fines, fuel {o.Fuel:0.0}{(o.Purchases > 1 ? $", {o.Purchases} purchases" : "")}{(o.Refills > 0 ? $", {o.Refills} refills" : "")}{(bad ? "  <<" : "")}{(o.Missed.Length > 0 ? "  [" + o.Missed + "]" : "")}"));
        Console.Out.Flush();
        return bad ? 1 : 0;
    }

    private static Outcome Career(int level, int seed, bool trace)
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = seed });
        host.Prefs.SetInt("TotalEarning", 500);
        // Six buses are taken in turn, so level index 6 is back to bus 0. The prefs are written
        // before the scene is loaded.
        host.Prefs.SetInt("SelectedBus", level % 6);
        host.Prefs.SetInt("selectedlevel", level);
        host.Scenes.LoadImmediately(CareerAutopilot.SceneName);
        var pilot = CareerAutopilot.AttachTo(host.World);
        var gc = GameController.instance;
        // Read from the loaded scene, so a changed level row is measured without touching this
        // code.
        var allowed = gc.LevelAttributes[level].time;
        Drive(host, allowed, () => pilot.Finished || pilot.TimeUp, trace ? () => $"heading {pilot.Heading?.Name}, holding {pilot.Holding}, plans {pilot.Plans}" : null);
        // A run whose time ran out counts as not done even if the pilot also reports that it
        // finished.
        var o = Judge(pilot.Finished && !pilot.TimeUp, allowed, gc.TimeLeft, StarTable.Career(DrivingJudge.Current!.Record));
        return o with { Refills = pilot.Refills, Purchases = pilot.FuelPurchases };
    }

    private static Outcome Free(int level, int seed, bool trace)
    {
        // Follows the same course as Career, but with the free mode's own level key, scene, pilot
        // and star table.
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = seed });
        host.Prefs.SetInt("Freeselectedlevel", level);
        host.Prefs.SetInt("SelectedBus", level % 6);
        TarnwayGame.Start(host, "Free Mode");
        var pilot = FreeAutopilot.AttachTo(host.World);
        var allowed = FreeMode.instance.LevelAttributes[level].time;
        Drive(host, allowed, () => pilot.Finished || pilot.TimeUp, trace ? () => $"holding {pilot.Holding}, plans {pilot.Plans}" : null);
        var o = Judge(pilot.Finished && !pilot.TimeUp, allowed, FreeMode.instance.TimeLeft, StarTable.Free(DrivingJudge.Current!.Record));
        return o with { Refills = pilot.Refills };
    }

    /// <summary>
    /// Set once by Run before the first level and read by Drive at each step.
    /// </summary>
    private static bool harsh;

    // Steps to the end of the level (or a little past its time), with the bus's whereabouts every ten seconds when traced.
    private static void Drive(GameHost host, float allowed, Func<bool> over, Func<string>? trace)
    {
        // Ten simulated seconds counted in steps: with a step of 0.02 s that would be 500.
        var every = (int)(10f / GameTime.FixedStep);
        var moments = 0;
        // The extra 60 simulated seconds are a backstop: a pilot that reports neither finish nor
        // time-up still ends the loop, and Career or Free then records the run as not done.
        for (var frame = 0; frame < (allowed + 60f) / GameTime.FixedStep && !over(); frame++)
        {
            host.Step();
            // HarshMoments is a running count, so a line is printed only when it grows. A moment
            // lasting many steps is reported once, at its start.
            if (harsh && DrivingJudge.Current?.Comfort is { } meter && meter.HarshMoments > moments)
            {
                moments = meter.HarshMoments;
                Console.WriteLine(HarshMoment(frame * GameTime.FixedStep, meter, host));
            }
            // Frame 0 passes this test too, so the first trace line comes right after the first
            // step.
            if (trace == null || frame % every != 0) continue;
            var bus = VehicleController.current;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {frame * GameTime.FixedStep,5:0} s at {bus.GameObject.Position.X:0},{bus.GameObject.Position.Z:0} {bus.ForwardSpeed * 3.6f:0} km/h fuel {bus.tankFuel:0.0}, {trace()}{Armed(host, bus.GameObject.Position)}"));
        }
    }

    // What the bus was doing as a harsh moment began, and what held it: which limit it went over, and why.
    private static string HarshMoment(float at, ComfortMeter meter, GameHost host)
    {
        var bus = VehicleController.current;
        var input = bus.LastInput;
        var me = CityTraffic.In(host.World)?.Player;
        // Magnitudes are compared, so braking counts like accelerating. Along is tested first and
        // wins if both are over the limit; "jerk" is what remains when neither is.
        var which = MathF.Abs(meter.Along) > meter.AccelerationLimit ? "along" : MathF.Abs(meter.Across) > meter.AccelerationLimit ? "across" : "jerk";
        // A vehicle being given way to is named before the one in front. With neither, the part in
        // brackets is left out.
        var by = me?.GivingWayTo ?? me?.Leader;
        return string.Create(CultureInfo.InvariantCulture,
            $"  harsh at {at,5:0.0} s ({which}): along {meter.Along:0.00} across {meter.Across:0.00} jerk {meter.Jerk:0.00}, {bus.ForwardSpeed * 3.6f:0} km/h at {bus.GameObject.Position.X:0},{bus.GameObject.Position.Z:0}, input {input.Throttle:0.00}/{input.Brake:0.00}/{input.Steer:0.00}, held by {me?.Reason} limit {me?.Limit * 3.6f:0}{(by == null ? "" : string.Create(CultureInfo.InvariantCulture, $" ({by.Vehicle.GameObject.Name} {Vector3.Distance(by.Position, bus.GameObject.Position):0} m away at {by.Speed * 3.6f:0} km/h)"))}");
    }

    // The fine volumes switched on within 40 m of the bus: what a driver holding at a light waits for.
    private static string Armed(GameHost host, System.Numerics.Vector3 at)
    {
        var found = new List<FineVolume>();
        foreach (var root in host.World.Roots) root.GetComponentsInChildren(found);
        var near = found.Where(f => f.GameObject.ActiveInHierarchy && System.Numerics.Vector3.Distance(f.GameObject.Position, at) < 40f)
            .Select(f => string.Create(CultureInfo.InvariantCulture, $"{f.GameObject.Name}@{f.GameObject.Position.X:0},{f.GameObject.Position.Z:0}"));
        var list = string.Join(" ", near);
        var held = "";
        // A bus with a hold reason is explained by the vehicle holding it. Without a reason, the
        // other branch lists what stands around it, which helps when the bus is stuck and the
        // traffic logic gives no cause.
        if (CityTraffic.In(host.World)?.Player is { Reason: not HoldReason.None } me)
        {
            // The text follows the chain one link further, to whatever holds the holder. For that
            // second link the leader is preferred over the vehicle given way to, the reverse of
            // the order used here.
            var by = me.GivingWayTo ?? me.Leader;
            held = string.Create(CultureInfo.InvariantCulture, $", held by {me.Reason}{(by == null ? "" : $" ({by.Vehicle.GameObject.Name} at {by.Position.X:0},{by.Position.Z:0} {by.Speed * 3.6f:0} km/h, held by {by.Reason}{(by.Leader ?? by.GivingWayTo) switch { { } l => " behind " + l.Vehicle.GameObject.Name, _ => "" }}{(by.Car is { } c ? string.Create(CultureInfo.InvariantCulture, $" blocked {c.Blocked:0.0} passing {c.Passing} backing {c.Driver.Backing:0.0} lane {by.Lane} junction {by.Junction}/{by.InJunction} tostop {by.ToStop:0.0} room {c.RoomWait:0.0}") : "")})")}");
        }
        else if (CityTraffic.In(host.World) is { } traffic)
        {
            var close = traffic.Users.Where(u => !u.IsPlayer && System.Numerics.Vector3.Distance(u.Position, at) < 15f)
                .Select(u => string.Create(CultureInfo.InvariantCulture, $"{u.Vehicle.GameObject.Name}@{u.Position.X:0},{u.Position.Z:0} {u.Speed * 3.6f:0} km/h {u.Reason} behind {u.Leader?.Vehicle.GameObject.Name} touching {u.Touches(traffic.Player!, 0.5f)}"));
            var mine = traffic.Player;
            var input = VehicleController.current.LastInput;
            var solid = new List<Collider>();
            foreach (var root in host.World.Roots) root.GetComponentsInChildren(solid);
            // Triggers and the bus's own colliders are left out, as they can't be what blocks it.
            // Distance is taken to the collider's centre in world space, so a long wall is listed
            // only when its middle is within 14 m.
            var walls = string.Join(" ", solid.Where(c => !c.IsTrigger && c.GameObject.ActiveInHierarchy && c.GameObject != VehicleController.current.GameObject && System.Numerics.Vector3.Distance(c.GameObject.TransformPoint(c.Center), at) < 14f).Select(c => c.GameObject.Name));
            held = string.Create(CultureInfo.InvariantCulture, $", solid [{walls}], lane {mine?.Lane} limit {mine?.Limit:0.0} input {input.Throttle:0.00}/{input.Brake:0.00}/{input.Steer:0.00} gear {VehicleController.current.Gear}, near ") + string.Join(" ", close);
        }
        return (list.Length == 0 ? "" : ", armed " + list) + held;
    }

    /// <summary>
    /// Call it after Drive and while the host is alive, since it reads the current record and the
    /// current bus's tank. Fines here are red lights plus speed flashes. The missed text is empty
    /// when all stars were earned, and Print relies on that to drop its brackets.
    /// </summary>
    private static Outcome Judge(bool finished, float time, float left, IReadOnlyList<Star> stars)
    {
        var r = DrivingJudge.Current!.Record;
        var missed = string.Join("; ", stars.Where(s => !s.Earned).Select(s => s.Title + ": " + s.Reason));
        return new Outcome(finished, time, left, StarTable.Count(stars), r.RedLights + r.SpeedFlashes, VehicleController.current.tankFuel, missed);
    }

    private static string? Option(string[] args, string name)
    {
        // The value is the word after the option's name. An option that is absent, or is the last
        // word, gives null, and Run then falls back to its defaults.
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private static int[]? Levels(string? range)
    {
        if (range == null) return null;
        // "1-10" becomes 1 and 10, giving indices 0 to 9. A single "3" is both first and last end,
        // giving just index 2.
        var ends = range.Split('-').Select(Int).ToArray();
        return Enumerable.Range(ends[0] - 1, ends[^1] - ends[0] + 1).ToArray();
    }

    /// <summary>
    /// Text that is not a whole number throws, and since Run parses seeds and ranges first, that
    /// happens before any level is driven.
    /// </summary>
    private static int Int(string s) => int.Parse(s, CultureInfo.InvariantCulture);
}
