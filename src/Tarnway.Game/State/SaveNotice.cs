using Tarnway.Platform;

namespace Tarnway.Game.State;

/// <summary>
/// Tells the player, on every screen, while progress is not reaching the disk, and takes the notice away once
/// a save goes through again. It lives on the kept-alive services object, so no scene has to build it.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>The notice; switched on while saving fails.</summary>
    public SceneObject panel = null!;
    public TextLabel text = null!;

    private SaveProblem shown;

    /// <summary>The notice for each problem, made once so that watching the store costs nothing per frame.</summary>
    public static string TextFor(SaveProblem problem) => problem switch
    {
        SaveProblem.None => "",
        SaveProblem.DiskFull => "Progress can't be saved: disk full",
        SaveProblem.ReadOnly => "Progress can't be saved: read-only folder",
        SaveProblem.NoPermission => "Progress can't be saved: no permission",
        SaveProblem.InTheWay => "Progress can't be saved: " + PrefStore.FileName + " is not a file",
        SaveProblem.NoFolder => "Progress can't be saved: no data folder",
        SaveProblem.InUse => "Progress can't be saved: file in use",
        _ => "Progress can't be saved: disk error",
    };

    private static readonly string[] Texts = Enum.GetValues<SaveProblem>().Select(TextFor).ToArray();

    public override void onBegin() => Show(Host.Prefs.SaveProblem);

    public override void onTick()
    {
        var problem = Host.Prefs.SaveProblem;
        if (problem != shown) Show(problem);
    }

    private void Show(SaveProblem problem)
    {
        shown = problem;
        text.text = Texts[(int)problem];
        panel.SetActive(problem != SaveProblem.None);
    }
}
