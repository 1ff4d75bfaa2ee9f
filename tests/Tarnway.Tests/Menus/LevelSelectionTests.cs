/*
 * Checks both level selection scenes with the same tests, since each has a LevelGrid and differs
 * in its preference keys. The open count is written before the scene starts, because the grid
 * applies it to its buttons on opening. Tests then read button state, stored level, log lines and
 * overlay to see what a visit, an unlock call or a tap changes.
 */
using Tarnway.Game.Menus;
using Tarnway.Platform;

namespace Tarnway.Tests.Menus;

[Collection("Game")]
public sealed class LevelSelectionTests
{
    [Theory]
    // scene, open-count key, stored count (-1 = nothing stored), open count the loops see
    [InlineData("LevelSelection", "unlocklevel", -1, 1)]
    [InlineData("LevelSelection", "unlocklevel", 3, 3)]
    [InlineData("LevelSelection", "unlocklevel", 12, 12)]
    [InlineData("LevelSelection", "unlocklevel", 0, 0)]
    [InlineData("FreeLevelselection", "Freeunlocklevel", -1, 1)]
    [InlineData("FreeLevelselection", "Freeunlocklevel", 3, 3)]
    [InlineData("FreeLevelselection", "Freeunlocklevel", 12, 12)]
    [InlineData("FreeLevelselection", "Freeunlocklevel", 0, 0)]
    public void Buttons_below_the_open_count_are_open_and_the_rest_keep_their_lock(string scene, string key, int stored, int open)
    {
        using var w = new MenuWorld(h =>
        {
            // For -1 the key is left unwritten, so the screen falls back to its default of one
            // open level.
            if (stored >= 0) h.Prefs.SetInt(key, stored);
            // Starts at half speed to show that opening the screen puts the time scale back to 1.
            h.Time.timeScale = 0.5f;
        }, scene);
        var levels = w.Host.World.BehavioursOf<LevelGrid>().Single().Levels;

        Assert.Equal(10, levels.Length);
        Assert.Equal(1f, w.Host.Time.timeScale);
        // A count of 3 opens buttons 0 to 2, 12 opens all ten, and 0 leaves just button 0 usable.
        for (var i = 0; i < levels.Length; i++)
        {
            // Button 0 is never shut by the code, whatever the count says.
            Assert.Equal(i == 0 || i < open, levels[i].GetRequired<Button>().interactable);
            Assert.Equal(i != 0 && i >= open, levels[i].FindChild("Locked")!.ActiveSelf);
        }
        // One error line with the bare count per opened button.
        Assert.Equal(Math.Min(open, 10), w.ErrorLines(open.ToString()));
    }

    [Theory]
    [InlineData("LevelSelection", "unlocklevel", "selectedlevel")]
    [InlineData("FreeLevelselection", "Freeunlocklevel", "Freeselectedlevel")]
    public void Rewardunlock_stores_the_level_and_opens_nothing_new(string scene, string openKey, string selectedKey)
    {
        using var w = new MenuWorld(h => h.Prefs.SetInt(openKey, 3), scene);
        var screen = w.Host.World.BehavioursOf<LevelGrid>().Single();

        // The argument is a zero-based index, stored as given and checked below against Levels[7].
        screen.rewardunlock(7);
        // A level tap loads its scene after 4 s, so 5 s is enough to show that this call starts no
        // such load.
        w.Run(5);

        Assert.Equal(7, w.Prefs.GetInt(selectedKey, -1));
        Assert.Equal(3, w.Prefs.GetInt(openKey, -1));
        Assert.False(screen.Levels[7].GetRequired<Button>().interactable);
        Assert.True(screen.Levels[7].FindChild("Locked")!.ActiveSelf);
        // Button 2 was open before the call; the re-applied loop must leave it so.
        Assert.True(screen.Levels[2].GetRequired<Button>().interactable);
        Assert.Equal(scene, w.Scene);
        Assert.Empty(w.RewardedRequests);
        // Three lines at the start, two more from the re-applied loop.
        Assert.Equal(5, w.ErrorLines("3"));
    }

    [Theory]
    [InlineData("LevelSelection", "selectedlevel")]
    [InlineData("FreeLevelselection", "Freeselectedlevel")]
    public void A_level_tap_stores_the_level_at_once_and_opens_the_loading_panel(string scene, string selectedKey)
    {
        // A count of 10 opens the whole grid, so Level5 can be clicked.
        using var w = new MenuWorld(h => h.Prefs.SetInt(scene == "LevelSelection" ? "unlocklevel" : "Freeunlocklevel", 10), scene);

        w.Click("Level5");

        // Button names count from 1 and stored levels from 0, so Level5 is saved as 4.
        Assert.Equal(4, w.Prefs.GetInt(selectedKey, -1));
        Assert.Equal(1, w.Roots("intersitial"));
        Assert.True(w.Host.World.Find("Canvas/Loading")!.ActiveInHierarchy);
    }
}
