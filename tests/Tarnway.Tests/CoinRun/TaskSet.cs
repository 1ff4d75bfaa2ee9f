using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Tests.CoinRun;

/// <summary>
/// Eight tasks as a scene lays them out: each start marker with its "Cube" and a map icon that shows with it,
/// each finish (off) with its countdown label, a map icon that is removed with a tick, and one shared coin panel.
/// </summary>
internal sealed class TaskSet
{
    public const int Count = 8;
    public readonly SceneObject[] Starts = new SceneObject[Count];
    public readonly SceneObject[] Finishes = new SceneObject[Count];
    public readonly FinishTask[] FinishBehaviours = new FinishTask[Count];
    public readonly TextLabel[] Labels = new TextLabel[Count];
    public readonly MapIcon[] FinishIcons = new MapIcon[Count];
    public SceneObject Panel = null!;

    public static TaskSet Build(SceneContext ctx)
    {
        var set = new TaskSet();
        set.Panel = ctx.AddRoot(new SceneObject("COINPNL", active: false));
        var starts = new TaskStart[Count];
        for (var i = 0; i < Count; i++)
        {
            // Far enough apart that a bus set down in one volume touches no other.
            var at = new Vector3(i * 60f, 0, 100f);
            starts[i] = new TaskStart();
            var start = CoinRunFixture.Volume(ctx, "Task" + i, at, starts[i]);
            var cube = start.AddChild(TaskMarkers.MarkerName);
            start.AddComponent(new MapIcon { kind = MapIconKind.TaskStart, showWith = cube });
            set.Starts[i] = start;

            var finishTask = new FinishTask { COINPNL = set.Panel, intersitial = new SceneObject("InterstitialOverlay") };
            var finish = CoinRunFixture.Volume(ctx, "TaskFinish" + i, at + new Vector3(0, 0, 200f), finishTask, active: false);
            set.FinishIcons[i] = finish.AddComponent(new MapIcon { kind = MapIconKind.TaskFinish, removable = true, removalPicture = IconKind.Check });
            var label = finish.AddChild("Countdown");
            finishTask.timer = set.Labels[i] = label.AddComponent(new TextLabel());
            set.Finishes[i] = finish;
            set.FinishBehaviours[i] = finishTask;
            starts[i].FinishTask = finish;
        }
        for (var i = 0; i < Count; i++)
        {
            var others = Others(set.Starts, i);
            (starts[i].otherTask, starts[i].otherTask1, starts[i].otherTask2, starts[i].otherTask3, starts[i].otherTask4, starts[i].otherTask5, starts[i].otherTask6) =
                (others[0], others[1], others[2], others[3], others[4], others[5], others[6]);
            var f = set.FinishBehaviours[i];
            (f.otherTask, f.otherTask1, f.otherTask2, f.otherTask3, f.otherTask4, f.otherTask5, f.otherTask6) =
                (others[0], others[1], others[2], others[3], others[4], others[5], others[6]);
        }
        return set;
    }

    private static SceneObject[] Others(SceneObject[] all, int except) => all.Where((_, k) => k != except).ToArray();

    public SceneObject Cube(int task) => Starts[task].FindChild(TaskMarkers.MarkerName)!;

    /// <summary>Which tasks' markers are shown, as a string of 0 and 1 (task 0 first).</summary>
    public string CubesShown() => string.Concat(Enumerable.Range(0, Count).Select(i => Cube(i).ActiveSelf ? '1' : '0'));
}
