using Tarnway.Platform;

namespace Tarnway.Game.Settings;

/// <summary>
/// The settings screen: a panel over whatever screen opened it (the main menu, a pause panel), with a page for each
/// of its tabs. It lives on the object that outlives every scene, so every screen opens the same one, and it closes
/// by itself when a scene loads beneath it.
/// </summary>
public sealed class SettingsScreen : Behaviour
{
    /// <summary>The screen's single instance, made with the services that outlive every scene.</summary>
    public static SettingsScreen? Instance => HostLocal<SettingsScreen>.Value;

    /// <summary>The modal panel, off while the screen is closed.</summary>
    public SceneObject panel = null!;
    public Button[] tabs = Array.Empty<Button>();
    public SceneObject[] pages = Array.Empty<SceneObject>();
    /// <summary>Each page's first control: down from the tabs goes to it, up from it back to the tab.</summary>
    public Button[] firstOnPage = Array.Empty<Button>();
    public ControlsPage controls = null!;
    /// <summary>The controls page's own tabs: the driving actions' rows and the menus' rows.</summary>
    public Button[] controlTabs = Array.Empty<Button>();
    public SceneObject[] controlGroups = Array.Empty<SceneObject>();

    private int tab;
    private int loadsAtOpen;
    private Button? returnFocus;

    public bool IsOpen => panel.ActiveSelf;

    /// <summary>The tab shown.</summary>
    public int Tab => tab;

    public override void onCreate() => HostLocal<SettingsScreen>.Value = this;

    /// <summary>Opens the screen on the tab last shown; keyboard and gamepad players get the focus on its tabs.</summary>
    public void Open()
    {
        returnFocus = Host.Ui.Focused;
        loadsAtOpen = Host.Scenes.LoadCount;
        panel.SetActive(true);
        ShowTab(tab);
        if (returnFocus != null) Host.Ui.Focus(tabs[tab]);
    }

    /// <summary>The Done button (Back): closes the screen; the settings are already saved.</summary>
    public void Close()
    {
        controls.StopListening();
        panel.SetActive(false);
        Host.Ui.Focus(returnFocus);
        returnFocus = null;
    }

    public void ShowTab(int index)
    {
        controls.StopListening();
        tab = Math.Clamp(index, 0, pages.Length - 1);
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == tab);
            tabs[i].Style = i == tab ? ButtonStyle.Primary : ButtonStyle.Secondary;
            tabs[i].Below = firstOnPage.Length > tab ? firstOnPage[tab] : null;
        }
        if (firstOnPage.Length > tab) firstOnPage[tab].Above = tabs[tab];
        FollowWithFocus(tabs, tab);
    }

    /// <summary>The tab buttons' shortcuts (the gamepad's bumpers) step through the tabs.</summary>
    public void NextTab() => ShowTab((tab + 1) % pages.Length);

    public void PreviousTab() => ShowTab((tab + pages.Length - 1) % pages.Length);

    /// <summary>Shows the driving actions' rows (0) or the menus' (1) on the controls page.</summary>
    public void ShowControls(int group)
    {
        controls.StopListening();
        for (var i = 0; i < controlGroups.Length; i++)
        {
            controlGroups[i].SetActive(i == group);
            controlTabs[i].Style = i == group ? ButtonStyle.Primary : ButtonStyle.Secondary;
        }
        FollowWithFocus(controlTabs, group);
    }

    // A ring left on the tab before (a bumper or a click turning the tabs) would point at the wrong page.
    private void FollowWithFocus(Button[] row, int shown)
    {
        if (Host.Ui.Focused is { } f && Array.IndexOf(row, f) >= 0) Host.Ui.Focus(row[shown]);
    }

    public override void onTick()
    {
        if (IsOpen && Host.Scenes.LoadCount != loadsAtOpen) Close();
    }
}
