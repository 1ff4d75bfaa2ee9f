using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Game.Career;

/// <summary>How one career level went under the automated driver.</summary>
public sealed record LevelRun(
    int Level,
    bool Completed,
    bool TimeUp,
    float LevelTime,
    float TimeLeft,
    float GameSeconds,
    int Frames,
    int CoinsBefore,
    int CoinsAfter,
    int FuelSpent,
    int FuelPurchases,
    int Refills,
    int MostTargetsOn,
    IReadOnlyList<string> TargetsInOrder);

/// <summary>Plays career levels headless with <see cref="CareerAutopilot"/>, from spawn to the completion panel.</summary>
public static class CareerRun
{
    /// <summary>
    /// Loads "GamePlay" for a level and steps frames until the completion or time-up panel shows (or the limit
    /// passes), watching which route targets come on and in what order.
    /// </summary>
    public static LevelRun Play(GameHost host, int level, float limitSeconds = 1800f, Action<CareerAutopilot>? configure = null)
    {
        host.Prefs.SetInt("selectedlevel", level);
        host.Scenes.LoadImmediately(CareerAutopilot.SceneName);
        CareerAutopilot? pilot = null;
        foreach (var p in host.World.BehavioursOf<CareerAutopilot>()) pilot = p;
        pilot ??= CareerAutopilot.AttachTo(host.World);
        configure?.Invoke(pilot);

        var gc = GameController.instance;
        var targets = new List<SceneObject>();
        Route.TargetsOf(gc, level, targets);
        var order = new List<string>();
        var coinsBefore = GameManagar.instance.TotalEarning;
        var start = host.Time.time;
        var frames = 0;
        var most = 0;
        SceneObject? lastOn = null;
        var limitFrames = (int)(limitSeconds / GameTime.FixedStep);
        while (frames < limitFrames)
        {
            host.Step();
            frames++;
            var on = 0;
            foreach (var t in targets)
            {
                if (!t.ActiveInHierarchy) continue;
                on++;
                if (t != lastOn)
                {
                    lastOn = t;
                    order.Add(t.Name);
                }
            }
            most = Math.Max(most, on);
            if (pilot.Finished || pilot.TimeUp) break;
        }
        return new LevelRun(
            level,
            pilot.Finished,
            pilot.TimeUp,
            gc.LevelAttributes[level].time,
            gc.TimeLeft,
            (float)(host.Time.time - start),
            frames,
            coinsBefore,
            GameManagar.instance.TotalEarning,
            pilot.FuelSpent,
            pilot.FuelPurchases,
            pilot.Refills,
            most,
            order);
    }
}
