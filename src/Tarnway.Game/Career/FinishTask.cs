using Tarnway.Platform;
using Tarnway.Platform.Mapping;

namespace Tarnway.Game.Career;

/// <summary>
/// A task's finish: counts 200 seconds down on its label from when it comes on (only shown; zero changes
/// nothing), and when the player's bus drives in pays 200 into the task counter "TotalCoins", shows the coin
/// panel for 0.9 s, shows the other tasks' markers again and, a second later, goes and takes its map icon along.
/// </summary>
public sealed class FinishTask : Behaviour
{
    public const string TimerFormat = GameController.TimerFormat;
    public const float CountdownSeconds = 200f;
    public const int Reward = 200;
    public const float PanelSeconds = 0.9f;
    public const float RemoveSeconds = 1f;
    public const string CounterKey = "TotalCoins";

    /// <summary>The reward panel.</summary>
    public SceneObject COINPNL = null!;
    public SceneObject otherTask = null!, otherTask1 = null!, otherTask2 = null!, otherTask3 = null!, otherTask4 = null!, otherTask5 = null!, otherTask6 = null!;
    /// <summary>Kept for the scene; the finish never copies it.</summary>
    public SceneObject intersitial = null!;
    /// <summary>The map's icon object of this finish, looked up by name every frame; null while the map shows none.</summary>
    [Optional] public SceneObject? name;
    /// <summary>The countdown.</summary>
    public TextLabel timer = null!;
    private float minutes;
    private float seconds;
    private float timee;
    private string? iconName;
    private bool finished;

    /// <summary>Seconds left on the countdown.</summary>
    public float TimeLeft => timee;

    public override void onBegin()
    {
        timee = CountdownSeconds;
        // The icon this finish looks up is the one the map made for the finish's own icon item.
        iconName = GameObject.GetComponent<MapIcon>()?.IconName;
        timer.SetPair(TimerFormat, (int)minutes, (int)seconds);
    }

    public override void onTick()
    {
        name = iconName != null ? Minimap.CurrentOrNull?.FindIcon(iconName) : null;
        if (timee > 0f) timee -= Time.deltaTime;
        DisplayTime(timee);
    }

    /// <summary>Writes a time into the countdown label; it counts one second up, so 199.98 s shows 03: 20.</summary>
    public void DisplayTime(float timetodisplay)
    {
        var u = timetodisplay > 0f ? timetodisplay + 1f : 0f;
        minutes = (int)MathF.Floor(u / 60f);
        seconds = (int)MathF.Floor(u % 60f);
        timer.SetPair(TimerFormat, (int)minutes, (int)seconds);
    }

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        // Driving out and back in during the last second pays nothing more: the task is done.
        if (finished) return;
        finished = true;
        name?.SetActive(false);
        TaskMarkers.Show(true, otherTask, otherTask1, otherTask2, otherTask3, otherTask4, otherTask5, otherTask6);
        var prefs = Host.Prefs;
        prefs.SetInt(CounterKey, unchecked(prefs.GetInt(CounterKey, 0) + Reward));
        timer.Enabled = false;
        COINPNL.SetActive(true);
        StartSequence(taskfinish());
        StartSequence(COIN());
    }

    private IEnumerator<float> taskfinish()
    {
        yield return RemoveSeconds;
        gameObject.SetActive(false);
        if (Minimap.CurrentOrNull is { } map) map.RemoveCurrentIcon(map.CurrentItem?.HasRemovalPicture == true);
    }

    private IEnumerator<float> COIN()
    {
        yield return PanelSeconds;
        COINPNL.SetActive(false);
    }
}
