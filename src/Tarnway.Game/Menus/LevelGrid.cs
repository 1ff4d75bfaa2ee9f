using System.Globalization;
using System.Numerics;
using Tarnway.Game.Ads;
using Tarnway.Platform;

namespace Tarnway.Game.Menus;

/// <summary>
/// What the career and the free level selections share: a row of level buttons opened from a stored count,
/// a chosen level stored before a 4-second loading panel, and a back button with the same wait.
/// </summary>
public abstract class LevelGrid : Behaviour
{
    /// <summary>The interstitial overlay template copied when a level is chosen.</summary>
    public SceneObject intersitial = null!;
    /// <summary>Level buttons in level order; each has a Button and a direct child "Locked".</summary>
    public SceneObject[] Levels = null!;
    /// <summary>The loading panel shown during the wait.</summary>
    public SceneObject loadingpnl = null!;

    /// <summary>How many levels are open (read at every test of the loops).</summary>
    protected abstract int OpenCount { get; }
    protected abstract void StoreSelected(int level);
    protected abstract string DrivingScene { get; }
    protected abstract string BackScene { get; }

    public override void onBegin()
    {
        AdsManager.instance.HideBigBanner();
        Time.timeScale = 1f;
        openedLevel();
        SelectedLevel();
        UnlockedLevels();
    }

    private void openedLevel()
    {
        for (var i = 1; i < OpenCount && i < Levels.Length; i++) Open(i);
    }

    private void SelectedLevel()
    {
        for (var i = 1; i < Levels.Length; i++) ButtonOf(i).interactable = false;
    }

    private void UnlockedLevels()
    {
        for (var i = 0; i < OpenCount && i < Levels.Length; i++)
        {
            ButtonOf(i).interactable = true;
            Log.Error(OpenCount.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Open(int i)
    {
        ButtonOf(i).interactable = true;
        Levels[i].FindChild("Locked")?.SetActive(false);
    }

    private Button ButtonOf(int i) => Levels[i].GetRequired<Button>();

    /// <summary>Choose and start a level; locked levels are kept out only by their buttons.</summary>
    public void PlayLevel(int level)
    {
        StoreSelected(level);
        Instantiate(intersitial, Vector3.Zero, Quaternion.Identity);
        AdsManager.instance.ShowBigBanner();
        StartSequence(LoadYourAsyncScene());
    }

    /// <summary>Stores the level and re-applies the open display; opens nothing new.</summary>
    public void rewardunlock(int level)
    {
        StoreSelected(level);
        for (var i = 1; i < OpenCount && i < Levels.Length; i++)
        {
            Log.Error(OpenCount.ToString(CultureInfo.InvariantCulture));
            Open(i);
        }
    }

    public virtual void back() => StartSequence(backloading());

    private IEnumerator<float> LoadYourAsyncScene()
    {
        loadingpnl.SetActive(true);
        yield return 4f;
        LoadScene(DrivingScene);
    }

    private IEnumerator<float> backloading()
    {
        loadingpnl.SetActive(true);
        yield return 4f;
        loadingpnl.SetActive(false);
        LoadScene(BackScene);
    }
}
