using System.Numerics;
using Tarnway.Game;
using Tarnway.Game.Settings;
using Tarnway.Platform;

namespace Tarnway.Tests.Layout;

/// <summary>
/// Every screen laid out at the smallest and the largest window the game supports: every element, with every panel
/// and every hidden piece switched on, lies inside the window; every label and button caption fits its box at its
/// own size (the window only shrinks text that would not); and over each panel a click at a button's centre hits
/// that button, so what is drawn is what takes the click.
/// </summary>
[Collection("Game")]
public sealed class ScreenLayoutTests
{
    private static readonly string[] Scenes = ["Splash", "MainMenu", "CarSelection", "Mode selection", "LevelSelection", "FreeLevelselection", "GamePlay", "Free Mode", "FreeMode"];

    /// <summary>Scene, window width and height, the UI size in percent, and speeds in mph (their texts are longer).</summary>
    public static TheoryData<string, int, int, int, bool> Screens()
    {
        var data = new TheoryData<string, int, int, int, bool>();
        foreach (var scene in Scenes)
        {
            data.Add(scene, 1024, 600, 100, false);
            data.Add(scene, 1024, 600, 100, true);
            data.Add(scene, 3840, 2160, 100, false);
            data.Add(scene, 3840, 2160, 80, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_element_lies_inside_the_window_and_every_text_fits_its_box(string scene, int width, int height, int uiScale, bool mph)
    {
        using var host = Open(scene, width, height, uiScale, mph);
        foreach (var o in HiddenUi(host)) o.SetActive(true);
        host.Ui.LayoutNow();

        var problems = new List<string>();
        foreach (var e in host.Ui.DrawList)
        {
            if (e.DrawnByOwner) continue;
            var r = e.Rect;
            if (r.X < -0.5f || r.Y < -0.5f || r.X + r.W > width + 0.5f || r.Y + r.H > height + 0.5f)
                problems.Add($"{e.Object.Path} at {r} is not inside the {width}x{height} window");
            if (e.Text is { text.Length: > 0 } t) CheckText(problems, e.Object, t.text, t.FontSize * host.Ui.Scale, r.W, r.H);
            if (e.Button is { Label.Length: > 0 } b) CheckButton(problems, e.Object, b, r, host.Ui.Scale);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.True(host.Ui.DrawList.Count > 20, "nothing much was laid out");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Over_each_panel_a_click_at_a_buttons_centre_hits_that_button(string scene, int width, int height, int uiScale, bool mph)
    {
        using var host = Open(scene, width, height, uiScale, mph);
        var problems = new List<string>();
        CheckReachable(host, "the screen", problems);
        foreach (var panel in HiddenUi(host).Where(o => o.GetComponent<Panel>() is { Modal: true }))
        {
            panel.SetActive(true);
            if (SettingsScreen.Instance is { } settings && panel == settings.panel)
            {
                for (var tab = 0; tab < settings.pages.Length; tab++)
                {
                    settings.ShowTab(tab);
                    CheckReachable(host, $"settings tab {tab}", problems);
                }
                for (var page = 1; page < settings.controlGroups.Length; page++)
                {
                    settings.ShowControls(page);
                    CheckReachable(host, $"controls page {page}", problems);
                }
                settings.ShowControls(0);
            }
            else CheckReachable(host, panel.Path, problems);
            panel.SetActive(false);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void Every_notice_the_game_can_show_fits_its_strip_at_the_smallest_window()
    {
        using var host = Open("MainMenu", 1024, 600, 100, false);
        var notice = host.World.BehavioursOf<Tarnway.Game.State.SaveNotice>().Single();
        var toast = host.World.BehavioursOf<Tarnway.Game.Scenes.Ui.NoticeToast>().Single();
        notice.panel.SetActive(true);
        toast.panel.SetActive(true);
        host.Ui.LayoutNow();
        var problems = new List<string>();
        foreach (var p in Enum.GetValues<SaveProblem>())
        {
            Fits(notice.text, Tarnway.Game.State.SaveNotice.TextFor(p));
            Fits(notice.text, Tarnway.Game.State.SaveNotice.SettingsTextFor(p));
        }
        Fits(toast.text, "Screenshot saved: screenshots/tarnway-2026-12-31_23-59-59-12.png");
        Fits(toast.text, "The screenshot could not be saved (see the log)");
        Assert.True(problems.Count == 0, string.Join("\n", problems));

        void Fits(TextLabel label, string text)
        {
            var r = label.GameObject.GetRequired<UiRect>().Rect;
            CheckText(problems, label.GameObject, text, label.FontSize * host.Ui.Scale, r.W, r.H);
        }
    }

    private static GameHost Open(string scene, int width, int height, int uiScale, bool mph)
    {
        var host = TarnwayGame.CreateHost(new HostOptions { StrictScenes = true, EchoLogToStderr = false });
        host.ScreenSize = new Vector2(width, height);
        GameSettings.Current.UiScale = uiScale;
        GameSettings.Current.SpeedUnit = mph ? SpeedUnit.Mph : SpeedUnit.Kmh;
        TarnwayGame.Start(host, scene);
        for (var i = 0; i < 3; i++) host.Step();
        Assert.Equal(scene, host.Scenes.CurrentScene);
        return host;
    }

    // Every switched-off object of every canvas: panels, notices, the pieces a screen swaps in and out.
    private static List<SceneObject> HiddenUi(GameHost host)
    {
        var found = new List<SceneObject>();
        foreach (var canvas in host.World.Canvases.ToList())
        {
            if (canvas.DrawnByOwner || !canvas.GameObject.ActiveInHierarchy) continue;
            Collect(canvas.GameObject, found);
        }
        return found;
    }

    private static void Collect(SceneObject o, List<SceneObject> found)
    {
        foreach (var child in o.Children)
        {
            if (!child.ActiveSelf && child.GetComponent<UiRect>() != null) found.Add(child);
            Collect(child, found);
        }
    }

    private static void CheckReachable(GameHost host, string what, List<string> problems)
    {
        host.Ui.LayoutNow();
        var list = host.Ui.DrawList;
        // What a click can reach: everything from the topmost modal panel on.
        var from = 0;
        for (var i = 0; i < list.Count; i++) if (list[i].Panel is { Modal: true }) from = i;
        foreach (var e in list.Skip(from))
        {
            if (e.Button == null || e.DrawnByOwner) continue;
            var hit = host.Ui.HitTest(e.Rect.Center);
            if (hit?.Button != e.Button && !Overlapped(host, e))
                problems.Add($"over {what}: a click at the centre of {e.Object.Path} ({e.Rect}) hits {hit?.Object.Path ?? "nothing"}");
        }
    }

    // Buttons a screen keeps in one place and shows one at a time (the engine's start and stop) count once.
    private static bool Overlapped(GameHost host, UiElement e) =>
        host.Ui.HitTest(e.Rect.Center) is { Button: { } other } hit && hit.Rect == e.Rect && other != e.Button;

    private static void CheckText(List<string> problems, SceneObject o, string text, float pixels, float width, float height)
    {
        var lines = text.Split('\n');
        var widest = lines.Max(l => FontMetrics.Bold.Width(l, pixels));
        var tall = lines.Length * pixels + (lines.Length - 1) * (int)(pixels * 0.2f);
        if (widest > width + 1) problems.Add($"{o.Path}: \"{text}\" is {widest:0} px wide at {pixels:0.#} px, in a box {width:0} wide");
        if (tall > height * 1.12f + 1) problems.Add($"{o.Path}: \"{text}\" is {tall:0} px tall, in a box {height:0} tall");
    }

    // As the window draws a button: the face above its lip, an icon beside the caption, margins either side.
    private static void CheckButton(List<string> problems, SceneObject o, Button b, ScreenRect r, float scale)
    {
        var pixels = b.FontSize * scale;
        var faceHeight = r.H - MathF.Round(4 * scale);
        var room = b.Icon == null
            ? r.W - 12 * scale
            : r.W - MathF.Min(faceHeight * 0.55f, pixels * 1.1f) - 10 * scale - 16 * scale;
        CheckText(problems, o, b.Label, pixels, room, faceHeight);
    }
}
