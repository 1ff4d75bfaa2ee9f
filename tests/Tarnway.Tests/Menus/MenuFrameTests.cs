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

        // The runtime may allocate once on this thread (a method compiled late, a type loaded), which is not
        // the screen's doing. Anything the screen allocates every frame, or every second, shows up in every
        // two-second window, so a clean window among three proves steady frames are free.
        var windows = new List<long>();
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            w.Step(120);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (allocated == 0) break;
            windows.Add(allocated);
        }

        Assert.Equal(scene, w.Scene);
        Assert.True(windows.Count < 3, $"every window allocated: {string.Join(", ", windows)} bytes");
    }
}
