/*
 * Checks that a failure to save is shown on screen as it happens and that the notice leaves once
 * saving resumes. Each test gives a game host a temporary folder, makes one file there unwritable,
 * then provokes a write with a flush and steps a frame before reading the SaveNotice panel. The
 * order matters: the flush brings out the failure and the following step lets the screen catch up
 * with it. Progress and settings are saved in separate files, so one is blocked while the other
 * goes on saving.
 */
using Tarnway.Game;
using Tarnway.Game.Career;
using Tarnway.Game.State;
using Tarnway.Platform;

namespace Tarnway.Tests.State;

/// <summary>The notice on every screen while progress cannot be saved, and its going once saving works again.</summary>
[Collection("Game")]
public sealed class SaveNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the two rows of the theory never share a
    /// folder or its leftovers.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("tarnway-notice-").FullName;

    public void Dispose()
    {
        // Runs after the test method has disposed its host. A folder that can't be removed is left
        // behind and does not fail the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string PrefsPath => Path.Combine(dir, PrefStore.FileName);

    // The system's own error for a write to a full disk.
    private static IOException DiskFull()
    {
        // Needs Linux, where this device refuses written bytes as a full disk would. The stream
        // buffers 64 bytes, so the error comes at the flush and not at the write.
        try
        {
            using var full = new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
            full.Write(new byte[64]);
            full.Flush();
        }
        catch (IOException e)
        {
            return e;
        }
        throw new Xunit.Sdk.XunitException("/dev/full took the bytes");
    }

    [Theory]
    [InlineData("disk full", "Progress can't be saved: disk full")]
    [InlineData("folder in the way", "Progress can't be saved: prefs.txt is not a file")]
    public void While_saving_fails_every_screen_says_so_and_the_notice_goes_when_saving_works_again(string failure, string notice)
    {
        using var host = TarnwayGame.CreateHost(new HostOptions { DataDirectory = dir, StrictScenes = true, EchoLogToStderr = false, RandomSeed = 4 });
        // Short, so that many retries fit into the five seconds allowed for recovery below.
        host.Prefs.RetryInterval = TimeSpan.FromMilliseconds(50);
        var failing = true;
        if (failure == "disk full")
        {
            var full = DiskFull();
            host.Prefs.Writer = (path, bytes) =>
            {
                // The flag is read and written with Volatile because the writer may run on a
                // thread other than the test's.
                if (Volatile.Read(ref failing)) throw full;
                DurableFile.Replace(path, bytes);
            };
        }
        else
        {
            // A folder with the file's own name makes the write fail for real, with no need to
            // replace the writer.
            Directory.CreateDirectory(PrefsPath);
        }
        TarnwayGame.Start(host, "MainMenu");
        host.Step();
        var shown = host.World.BehavioursOf<SaveNotice>().Single();
        Assert.False(shown.panel.ActiveInHierarchy);

        // Coins earned on the menu cannot be saved: the menu says so.
        Click(host, "Watch");
        host.Prefs.Flush();
        host.Step();
        Assert.True(shown.panel.ActiveInHierarchy, "no notice on the main menu");
        Assert.Equal(notice, shown.text.text);
        Assert.Equal(1500, GameManagar.instance.TotalEarning);

        // On the driving screen too, over its panels, and it takes no clicks from them.
        host.Scenes.LoadImmediately("GamePlay");
        host.Step();
        Assert.True(shown.panel.ActiveInHierarchy, "no notice on the driving screen");
        GameController.instance.Pause();
        host.Step();
        host.Ui.LayoutNow();
        var list = host.Ui.DrawList;
        // The last entry of the draw list is painted on top. The layout above has to run first, or
        // the list would lack the pause panel just opened.
        Assert.Same(shown.text, list[^1].Text);
        var hit = host.Ui.HitTest(shown.panel.GetRequired<UiRect>().Rect.Center);
        Assert.NotNull(hit);
        Assert.True(IsWithin(hit.Value.Object, GameController.instance.Pausepanal), $"the click went to {hit.Value.Object.Name}");

        // Saving works again: the notice goes, and what was earned meanwhile is on disk.
        if (failure == "disk full") Volatile.Write(ref failing, false);
        else Directory.Delete(PrefsPath);
        // The loop only sleeps, with no flush or step, so saving has to resume by its own retry.
        // On a timeout the loop just ends and the assertion on the panel fails.
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (host.Prefs.SaveProblem != SaveProblem.None && DateTime.UtcNow < deadline) Thread.Sleep(20);
        host.Step();
        Assert.False(shown.panel.ActiveInHierarchy, "the notice stayed after saving resumed");
        // The line breaks on both sides make this match the whole line, so 15000 would not pass
        // for 1500.
        Assert.Contains("\nTotalEarning=1500\n", File.ReadAllText(PrefsPath));
    }

    [Fact]
    public void While_only_the_settings_cannot_be_saved_the_notice_says_so_and_progress_saves_on()
    {
        Directory.CreateDirectory(Path.Combine(dir, PrefStore.SettingsFile.FileName));
        using var host = TarnwayGame.CreateHost(new HostOptions { DataDirectory = dir, StrictScenes = true, EchoLogToStderr = false });
        TarnwayGame.Start(host, "MainMenu");
        // Changes a setting so that the flush has something to write.
        Game.Settings.GameSettings.Current.FieldOfView = 70;
        host.SettingsStore.Flush();
        host.Step();
        var shown = host.World.BehavioursOf<SaveNotice>().Single();
        Assert.True(shown.panel.ActiveInHierarchy);
        Assert.Equal("Settings can't be saved: settings.txt is not a file", shown.text.text);

        Click(host, "Watch");
        host.Prefs.Flush();
        Assert.Contains("\nTotalEarning=1500\n", File.ReadAllText(PrefsPath));
        // The wording for a full disk is asked for directly, as this test only blocks the file
        // with a folder.
        Assert.Equal("Settings can't be saved: disk full", SaveNotice.SettingsTextFor(SaveProblem.DiskFull));
    }

    /// <summary>
    /// Lays out first so the button's rectangle is current, then steps once so that the game
    /// handles the click before the caller goes on.
    /// </summary>
    private static void Click(GameHost host, string button)
    {
        host.Ui.LayoutNow();
        var found = host.Ui.FindButton(button) ?? throw new Xunit.Sdk.XunitException($"no button {button}");
        host.Input.Click(found.GameObject.GetRequired<UiRect>().Rect.Center);
        host.Step();
    }

    /// <summary>
    /// The root counts as within itself; running out of parents means the object lies elsewhere.
    /// </summary>
    private static bool IsWithin(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
