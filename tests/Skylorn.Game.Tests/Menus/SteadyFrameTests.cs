/*
 * Checks that idle menu scenes, with or without an open panel, allocate no managed memory while
 * frames run.
 */
namespace Skylorn.Game.Tests.Menus;

public class SteadyFrameTests : MenusTestBase
{
    [Theory]
    [InlineData("Menu", false)]
    [InlineData("MissionsMenu", false)]
    [InlineData("MissionsMenu", true)]
    [InlineData("MenuGym", false)]
    [InlineData("Menu", true)]
    public void A_menu_left_alone_allocates_nothing_frame_after_frame(string scene, bool withOverlay)
    {
        StartAt(scene);
        if (withOverlay && scene == "MissionsMenu")
        {
            Host.Seconds(1.3f);
            Tap("Mission_3");
        }
        else if (withOverlay)
        {
            Desplegable.Instance!.CallbackLanguage();
        }
        // Past every entrance: the heroes idle, the paths are drawn, the narrations are over.
        Host.Seconds(5);

        // The counter covers the calling thread only, so it measures the frames because
        // Host.Frames runs them on this thread. One allocated object in 120 frames fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Frames(120);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
    }
}
