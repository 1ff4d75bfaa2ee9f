using Tarnway.Platform;

namespace Tarnway.Game.Career;

/// <summary>
/// A task's start marker: the player's bus driving in hides the other tasks' markers at once and, a second
/// later, swaps this marker for the task's finish object, whose countdown then begins.
/// </summary>
public sealed class TaskStart : Behaviour
{
    public const float SwapSeconds = 1f;

    /// <summary>The seven other tasks of the scene; each shows itself by a direct child named "Cube".</summary>
    public SceneObject otherTask = null!, otherTask1 = null!, otherTask2 = null!, otherTask3 = null!, otherTask4 = null!, otherTask5 = null!, otherTask6 = null!;
    /// <summary>This task's finish, carrying a <see cref="Career.FinishTask"/>; off until the task starts.</summary>
    public SceneObject FinishTask = null!;

    public override void onVolumeEnter(Collider other)
    {
        if (!Route.IsPlayer(other)) return;
        TaskMarkers.Show(false, otherTask, otherTask1, otherTask2, otherTask3, otherTask4, otherTask5, otherTask6);
        StartSequence(task());
    }

    private IEnumerator<float> task()
    {
        yield return SwapSeconds;
        gameObject.SetActive(false);
        FinishTask.SetActive(true);
    }
}

/// <summary>The "Cube" markers of a scene's tasks, hidden while one task runs.</summary>
internal static class TaskMarkers
{
    public const string MarkerName = "Cube";

    public static void Show(bool on, SceneObject a, SceneObject b, SceneObject c, SceneObject d, SceneObject e, SceneObject f, SceneObject g)
    {
        Marker(a).SetActive(on);
        Marker(b).SetActive(on);
        Marker(c).SetActive(on);
        Marker(d).SetActive(on);
        Marker(e).SetActive(on);
        Marker(f).SetActive(on);
        Marker(g).SetActive(on);
    }

    public static SceneObject Marker(SceneObject task) =>
        task.FindChild(MarkerName) ?? throw new InvalidOperationException($"task '{task.Path}' has no marker child named \"{MarkerName}\"");
}
