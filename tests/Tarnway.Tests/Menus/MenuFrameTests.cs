namespace Tarnway.Tests.Menus;

[Collection("Game")]
public sealed class MenuFrameTests
{
    [Theory]
    [InlineData("MainMenu")]
    [InlineData("CarSelection")]
    [InlineData("Mode selection")]
    [InlineData("LevelSelection")]
    [InlineData("FreeLevelselection")]
    public void A_menu_frame_allocates_nothing_once_the_screen_has_settled(string scene)
    {
        using var w = new MenuWorld(scene: scene);
        w.Step(120);

        AssertSomeWindowAllocatesNothing(w, windows: 3, frames: 120);
        Assert.Equal(scene, w.Scene);
    }

    [Fact]
    public void The_loading_panel_fills_its_bar_and_percentage_without_allocating()
    {
        using var w = new MenuWorld(scene: "MainMenu");
        w.Step(60);
        w.Click("Play");
        w.Step(20);

        // The percentage changes nearly every frame of the three-second wait.
        AssertSomeWindowAllocatesNothing(w, windows: 2, frames: 50);
        Assert.Equal("MainMenu", w.Scene);
    }

    // The runtime may allocate once on this thread (a method compiled late, a type loaded), which is not
    // the screen's doing. Anything the screen allocates every frame, or every second, shows up in every
    // window, so one clean window proves steady frames are free.
    private static void AssertSomeWindowAllocatesNothing(MenuWorld w, int windows, int frames)
    {
        var seen = new List<long>();
        for (var attempt = 0; attempt < windows; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.Step(frames);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0) return;
            seen.Add(allocated);
        }
        Assert.Fail($"every window of {frames} frames allocated: {string.Join(", ", seen)} bytes");
    }
}
