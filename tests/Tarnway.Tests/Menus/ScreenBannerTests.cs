/*
 * Checks which advert banners are up as the player enters and leaves screens. Each test must start
 * the advertising service before looking at banners, because the controller builds them only once
 * that service is ready. Visibility is then read through MenuWorld after a scene load or a click,
 * and the scene under test decides the result.
 */
using Tarnway.Game.Ads;

namespace Tarnway.Tests.Menus;

[Collection("Game")]
public sealed class ScreenBannerTests
{
    [Theory]
    // scene, whether entering it leaves the small banner up (only the level selections keep it)
    [InlineData("MainMenu", false)]
    [InlineData("Mode selection", false)]
    [InlineData("CarSelection", false)]
    [InlineData("LevelSelection", true)]
    [InlineData("FreeLevelselection", true)]
    [InlineData("GamePlay", false)]
    public void Every_screen_takes_the_big_banner_down_when_it_opens(string scene, bool smallBannerStays)
    {
        using var w = new MenuWorld(h => h.Prefs.SetInt("unlocklevel", 10), "MainMenu");
        w.StartAdService();
        // Both banners are put up by hand and confirmed, so a hidden one later is the work of the
        // scene that opens.
        AdsManager.instance.ShowBanner();
        AdsManager.instance.ShowBigBanner();
        Assert.True(w.BigBannerVisible && w.BannerVisible);

        w.Load(scene);
        w.Step(2);

        Assert.False(w.BigBannerVisible);
        Assert.Equal(smallBannerStays, w.BannerVisible);
    }

    [Theory]
    // scene, button, whether the press puts the big banner up
    [InlineData("LevelSelection", "Level1", true)]
    [InlineData("FreeLevelselection", "Level1", true)]
    [InlineData("LevelSelection", "Back", false)]
    [InlineData("FreeLevelselection", "Back", true)]
    [InlineData("CarSelection", "Play", true)]
    [InlineData("CarSelection", "Back", true)]
    [InlineData("Mode selection", "Back", false)]
    public void The_buttons_that_leave_a_screen_put_the_big_banner_up_where_they_should(string scene, string button, bool shown)
    {
        using var w = new MenuWorld(scene: scene);
        w.StartAdService();
        w.Step(2);
        // A known hidden state; without it a banner left up would pass for one raised by the
        // button.
        Assert.False(w.BigBannerVisible);

        w.Click(button);

        // Only the click's single frame has passed, so the banner must react to the press itself
        // and not to the end of a loading wait.
        Assert.Equal(shown, w.BigBannerVisible);
    }

    [Fact]
    public void Choosing_a_mode_puts_the_small_banner_up_for_the_level_selection_and_the_drive_takes_it_down()
    {
        using var w = new MenuWorld(scene: "Mode selection");
        w.StartAdService();
        w.Step(2);
        Assert.False(w.BannerVisible);

        w.Click("Gameplay");
        Assert.True(w.BannerVisible);
        // 5 s covers the change of scene and what follows it, and the banner must still be up
        // afterwards.
        w.Run(5);
        Assert.Equal("LevelSelection", w.Scene);
        Assert.True(w.BannerVisible);

        w.Click("Level1");
        // Longer than the 4 s loading wait, so the drive has opened.
        w.Run(5);
        Assert.Equal("GamePlay", w.Scene);
        Assert.False(w.BannerVisible);
    }

    [Fact]
    public void Pausing_a_drive_puts_the_big_banner_up_and_resuming_takes_it_down()
    {
        using var w = new MenuWorld(scene: "GamePlay");
        w.StartAdService();
        w.Step(2);
        Assert.False(w.BigBannerVisible);

        w.Click("PauseButton");
        Assert.True(w.BigBannerVisible);
        w.Click("Resume");
        Assert.False(w.BigBannerVisible);
    }
}
