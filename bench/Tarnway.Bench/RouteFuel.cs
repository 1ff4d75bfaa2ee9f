using System.Globalization;
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.City;
using Tarnway.Platform;
using Tarnway.Platform.Vehicles;

namespace Tarnway.Bench;

/// <summary>
/// What each leg of every career level burns the city bus under the automated driver at the normal traffic, the
/// scene at its end included: the figures the level rows keep. `-- route-fuel [--seeds 11,4,23,7]` prints each
/// seed's run and the mean, leg by leg, as the rows write them.
/// </summary>
public static class RouteFuel
{
    public static int Run(string[] args)
    {
        var seeds = new[] { 11, 4, 23, 7 };
        var at = Array.IndexOf(args, "--seeds");
        if (at >= 0 && at + 1 < args.Length) seeds = args[at + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        for (var level = 0; level < CareerLevels.All.Count; level++)
        {
            var runs = new List<float[]>();
            foreach (var seed in seeds)
            {
                var legs = Measure(level, seed, out var finished);
                Console.WriteLine($"level {level} seed {seed}: {string.Join(", ", legs.Select(Figure))}{(finished ? "" : " (not finished: left out)")}");
                if (finished && legs.Length == CareerLevels.All[level].Legs.Count) runs.Add(legs);
            }
            if (runs.Count == 0) continue;
            var mean = Enumerable.Range(0, runs[0].Length).Select(i => runs.Average(r => r[i])).ToArray();
            Console.WriteLine($"level {level}: Fuel: [{string.Join(", ", mean.Select(m => Figure((float)m) + "f"))}]");
        }
        return 0;
    }

    private static string Figure(float x) => x.ToString("F1", CultureInfo.InvariantCulture);

    // Fuel burnt from setting off for one target until setting off for the next, purchases left out.
    private static float[] Measure(int level, int seed, out bool finished)
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false, RandomSeed = seed });
        host.Prefs.SetInt("TotalEarning", 500);
        host.Prefs.SetInt("SelectedBus", 0);
        host.Prefs.SetInt("selectedlevel", level);
        host.Scenes.LoadImmediately(CareerAutopilot.SceneName);
        var pilot = CareerAutopilot.AttachTo(host.World);
        var legs = new List<float>();
        var burnt = 0f;
        var last = -1f;
        SceneObject? heading = null;
        for (var frame = 0; frame < 1800 / GameTime.FixedStep && !pilot.Finished && !pilot.TimeUp; frame++)
        {
            host.Step();
            var tank = VehicleController.current.tankFuel;
            if (last >= 0f && tank < last) burnt += last - tank;
            last = tank;
            if (pilot.Heading == null || pilot.Heading == heading) continue;
            if (heading != null)
            {
                legs.Add(burnt);
                burnt = 0f;
            }
            heading = pilot.Heading;
        }
        legs.Add(burnt);
        finished = pilot.Finished;
        return legs.ToArray();
    }
}
