using Tarnway.Platform;

namespace Tarnway.Game.State;

/// <summary>
/// Tells the player, on every screen, while progress (or, when progress saves, the settings) is not reaching the
/// disk, and takes the notice away once a save goes through again. It lives on the kept-alive services object, so
/// no scene has to build it.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>The notice; switched on while saving fails.</summary>
    public SceneObject panel = null!;
    public TextLabel text = null!;

    private SaveProblem shown;
    private bool shownForSettings;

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

    /// <summary>The notice for the settings file's problem, while progress itself saves.</summary>
    public static string SettingsTextFor(SaveProblem problem) => problem switch
    {
        SaveProblem.None => "",
        SaveProblem.InTheWay => "Settings can't be saved: " + PrefStore.SettingsFile.FileName + " is not a file",
        _ => "Settings" + TextFor(problem)["Progress".Length..],
    };

    private static readonly string[] Texts = Enum.GetValues<SaveProblem>().Select(TextFor).ToArray();
    private static readonly string[] SettingsTexts = Enum.GetValues<SaveProblem>().Select(SettingsTextFor).ToArray();

    public override void onBegin() => Show();

    public override void onTick()
    {
        var (problem, settings) = Current();
        if (problem != shown || settings != shownForSettings) Show();
    }

    // Progress first: it matters more, and when it cannot be saved the settings most likely cannot either.
    private (SaveProblem Problem, bool Settings) Current()
    {
        var progress = Host.Prefs.SaveProblem;
        if (progress != SaveProblem.None) return (progress, false);
        var settings = Host.SettingsStore.SaveProblem;
        return (settings, settings != SaveProblem.None);
    }

    private void Show()
    {
        var (problem, settings) = Current();
        shown = problem;
        shownForSettings = settings;
        text.text = (settings ? SettingsTexts : Texts)[(int)problem];
        panel.SetActive(problem != SaveProblem.None);
    }
}
