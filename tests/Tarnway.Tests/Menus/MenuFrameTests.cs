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

        var before = GC.GetAllocatedBytesForCurrentThread();
        w.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(scene, w.Scene);
        Assert.Equal(0, allocated);
    }
}
