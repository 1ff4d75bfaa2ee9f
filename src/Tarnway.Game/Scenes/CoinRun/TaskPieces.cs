using System.Numerics;
using Tarnway.Game.Career;
using Tarnway.Game.Scenes.City;
using Tarnway.Game.Scenes.Map;
using Tarnway.Game.State;
using Tarnway.Platform;
using Tarnway.Platform.Mapping;
using static Tarnway.Game.Scenes.Ui.UiKit;

namespace Tarnway.Game.Scenes.CoinRun;

/// <summary>A task of a scene: what the player is told, where it starts and where its finish stands.</summary>
public sealed record TaskRow(string Name, Pose Start, Pose Finish);

/// <summary>
/// Builds a scene's eight tasks: start beacons with their "Cube" markers, finishes (off until started) with
/// their map icons, a countdown chip on the HUD for each, and the reward panel they share.
/// </summary>
internal static class TaskPieces
{
    public const int Count = 8;
    public static readonly Vector3 Volume = new(8f, 4f, 8f);
    /// <summary>Beacons stand out further than coins, but not across the whole city: the map shows the rest.</summary>
    public const float BeaconDrawDistance = 220f;

    public sealed record Built(SceneObject[] Starts, SceneObject[] Finishes, SceneObject[] Beacons, SceneObject Panel, TaskBoard Board);

    public static Built Build(IReadOnlyList<TaskRow> rows, SceneObject world, SceneObject hud, SceneObject panels, SceneObject interstitial, Totalcoins? counter)
    {
        if (rows.Count != Count) throw new ArgumentException($"a scene with tasks holds all {Count}", nameof(rows));
        var panel = RewardPanel(panels);
        var starts = new SceneObject[Count];
        var finishes = new SceneObject[Count];
        var beacons = new SceneObject[Count * 2];
        var startBehaviours = new TaskStart[Count];
        var finishBehaviours = new FinishTask[Count];
        var chips = new SceneObject[Count];
        var group = world.AddChild("Tasks");
        for (var k = 0; k < Count; k++)
        {
            var row = rows[k];
            var start = Place(group, "Task" + k, row.Start, true);
            start.AddComponent(new Collider(Volume, new Vector3(0, Volume.Y / 2, 0), isTrigger: true));
            startBehaviours[k] = start.AddComponent(new TaskStart());
            var cube = start.AddChild(TaskMarkers.MarkerName);
            cube.AddComponent(new MeshRenderer(CoinRunMeshes.TaskStartBeacon) { Emissive = true, FarFrom = BeaconDrawDistance });
            MinimapHud.Icon(start, MapIconKind.TaskStart, showWith: cube);

            var finish = Place(group, "TaskFinish" + k, row.Finish, false);
            finish.AddComponent(new Collider(Volume, new Vector3(0, Volume.Y / 2, 0), isTrigger: true));
            var marker = finish.AddChild("Marker");
            marker.AddComponent(new MeshRenderer(CoinRunMeshes.TaskFinishBeacon) { Emissive = true, FarFrom = BeaconDrawDistance });
            MinimapHud.Icon(finish, MapIconKind.TaskFinish, removable: true, removalPicture: IconKind.Check);
            var (chip, label) = Chip(hud, k, row.Name);
            finishBehaviours[k] = finish.AddComponent(new FinishTask { COINPNL = panel, intersitial = interstitial, timer = label });
            startBehaviours[k].FinishTask = finish;
            starts[k] = start;
            finishes[k] = finish;
            chips[k] = chip;
            beacons[k] = cube;
            beacons[Count + k] = marker;
        }
        for (var k = 0; k < Count; k++)
        {
            var o = Others(starts, k);
            var s = startBehaviours[k];
            (s.otherTask, s.otherTask1, s.otherTask2, s.otherTask3, s.otherTask4, s.otherTask5, s.otherTask6) = (o[0], o[1], o[2], o[3], o[4], o[5], o[6]);
            var f = finishBehaviours[k];
            (f.otherTask, f.otherTask1, f.otherTask2, f.otherTask3, f.otherTask4, f.otherTask5, f.otherTask6) = (o[0], o[1], o[2], o[3], o[4], o[5], o[6]);
        }
        var board = hud.AddComponent(new TaskBoard { finishes = finishes, chips = chips, rewardPanel = panel, counter = counter });
        return new Built(starts, finishes, beacons, panel, board);
    }

    private static SceneObject[] Others(SceneObject[] all, int except)
    {
        var o = new SceneObject[Count - 1];
        for (int i = 0, n = 0; i < all.Length; i++) if (i != except) o[n++] = all[i];
        return o;
    }

    private static SceneObject Place(SceneObject parent, string name, Pose at, bool active)
    {
        var o = parent.AddChild(name, at.Position, active);
        o.LocalRotation = at.Rotation;
        return o;
    }

    /// <summary>The countdown chip of a running task: a star, its name and the time left.</summary>
    private static (SceneObject Chip, TextLabel Label) Chip(SceneObject hud, int k, string name)
    {
        var chip = Panel(hud, "TaskChip" + k, UiRect.At(Top, new Vector2(420, 46), new Vector2(0, TaskBoard.FirstRow)), Ink, active: false, radius: 23, border: new Rgba(190, 130, 255, 150));
        Icon(chip, "Star", new UiRect { AnchorMax = new(0, 1), OffsetMin = new(10, 7), OffsetMax = new(42, -7) }, IconKind.Star, new Rgba(190, 130, 255));
        Label(chip, "Name", new UiRect { OffsetMin = new(50, 0), OffsetMax = new(-110, 0) }, name, 20, Rgba.White, TextAlign.Left);
        var label = Label(chip, "Countdown", new UiRect { AnchorMin = new(1, 0), OffsetMin = new(-104, 0), OffsetMax = new(-14, 0) }, "03: 20", 24, Gold, TextAlign.Right);
        return (chip, label);
    }

    /// <summary>The short "task complete" panel the finishes share.</summary>
    private static SceneObject RewardPanel(SceneObject panels)
    {
        var panel = Panel(panels, "TaskRewardPanel", UiRect.At(Center, new Vector2(440, 150), new Vector2(0, -90)), PanelTop, PanelBottom, active: false, radius: 26, border: new Rgba(190, 130, 255, 180));
        Icon(panel, "Star", UiRect.At(Left, new Vector2(84, 84), new Vector2(72, 0)), IconKind.Star, new Rgba(190, 130, 255));
        Label(panel, "Title", new UiRect { OffsetMin = new(130, 22), OffsetMax = new(-20, -70) }, "TASK COMPLETE", 34, Gold, TextAlign.Left);
        Label(panel, "Reward", new UiRect { OffsetMin = new(130, 80), OffsetMax = new(-20, -22) }, "+" + FinishTask.Reward + " task reward", 24, Rgba.White, TextAlign.Left);
        return panel;
    }
}

/// <summary>
/// The HUD's part in the tasks: shows the countdown chip of every running task, stacked from the top, and
/// refreshes the task-reward counter when a reward panel comes up.
/// </summary>
public sealed class TaskBoard : Behaviour
{
    public const float FirstRow = 156f;
    public const float RowStep = 52f;

    public SceneObject[] finishes = Array.Empty<SceneObject>();
    public SceneObject[] chips = Array.Empty<SceneObject>();
    public SceneObject rewardPanel = null!;
    /// <summary>The task-reward counter on this screen, if it shows one.</summary>
    [Optional] public Totalcoins? counter;
    /// <summary>Where the first chip sits below the top of the screen (clear of the screen's own guide).</summary>
    public float firstRow = FirstRow;

    private bool panelWasOn;

    public override void onTick()
    {
        var row = 0;
        for (var i = 0; i < finishes.Length; i++)
        {
            var running = finishes[i].ActiveInHierarchy;
            var chip = chips[i];
            if (chip.ActiveSelf != running) chip.SetActive(running);
            if (!running) continue;
            var rect = chip.GetRequired<UiRect>();
            var y = firstRow + row * RowStep;
            if (rect.OffsetMin.Y != y - 23f)
            {
                rect.OffsetMin = new Vector2(rect.OffsetMin.X, y - 23f);
                rect.OffsetMax = new Vector2(rect.OffsetMax.X, y + 23f);
            }
            row++;
        }
        var panelOn = rewardPanel.ActiveSelf;
        if (panelOn && !panelWasOn) counter?.UpdateCoins();
        panelWasOn = panelOn;
    }
}
