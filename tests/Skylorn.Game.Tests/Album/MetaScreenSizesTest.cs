/*
 * Walks one game run through album, board, lab, roulette and gate at a given window size,
 * measuring each screen's controls once it has settled. Start, waiting, tapping and screenshots
 * come from MetaRun; AssertInside does the measuring. The screens follow one another in the same
 * run, so each step relies on the one before having finished.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Album;

/// <summary>
/// The album's board, the roulette and the gate at other window sizes: every button a child or a
/// parent taps lies whole inside the window, clear of its edge, and a screenshot of each is kept
/// (SKYLORN_SIZES_E2E_OUT, set by tests/e2e/album.sh) to look at.
/// </summary>
public sealed class MetaScreenSizesTest : MetaRun
{
    private static readonly string[] BoardButtons = { "BackPuzzle", "Hint", "Exit", "PiecesTray", "Back" };
    private static readonly string[] RouletteButtons = { "SpinButton", "VideoButton", "RouletteClose", "Wheel" };
    private static readonly string[] GateButtons = { "Digit1", "Digit9", "GateOk", "GateClear", "GateClose" };

    public MetaScreenSizesTest()
        : base("SKYLORN_SIZES_E2E_OUT", "sizes")
    {
    }

    /// <summary>
    /// Each size runs as its own test with its own start, and the size is part of the screenshot
    /// names, so the runs do not overwrite each other's images.
    /// </summary>
    [Theory]
    [InlineData(800, 450)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_meta_screens_fit_the_window(int width, int height)
    {
        // Start resets the profile, so picture 5 can only be marked as won after it, and before
        // the album scene loads. A null scene keeps the game at its first scene until then.
        Start(null, 3, width, height);
        ManagerUser.UserInfo.puzzleLock[5] = true;
        Scenes.LoadSceneAsync(Puzzle.Controller.SceneName);
        // Waits for the scene and its controller together; 5 seconds means about 300 frames of
        // game time, not clock time.
        var album = WaitFor(() => ManagerScenes.activeScene == Puzzle.Controller.SceneName ? Puzzle.Controller.controller : null, 5, "the album");
        Frames(20);
        Shot($"size-{width}x{height}-1-album");
        album.SelectPuzzleImage(5);
        Frames(30);
        AssertInside(BoardButtons);
        // The board itself, in the world, is whole on screen too.
        var cam = Camera.main!;
        // Top left and bottom right corners of a box 6.8 by 5.2 world units around the board's
        // centre.
        foreach (var corner in new[] { new System.Numerics.Vector2(-3.4f, 2.6f), new System.Numerics.Vector2(3.4f, -2.6f) })
        {
            var p = cam.WorldToScreenPoint(Puzzle.PuzzleScene.BoardCentre + corner);
            Assert.InRange(p.X, 0, width);
            Assert.InRange(p.Y, 0, height);
        }
        Shot($"size-{width}x{height}-2-board");

        Scenes.LoadSceneAsync(global::Lab.Controller.SceneName);
        WaitUntil(() => ManagerScenes.activeScene == global::Lab.Controller.SceneName, 5, "the lab");
        Frames(20);
        AssertInside("RouletteButton", "Advice_0", "Advice_5");
        Shot($"size-{width}x{height}-3-lab");
        Tap("RouletteButton");
        WaitFor(() => Roulette.RouletteController.cc, 3, "the roulette");
        Frames(30);
        AssertInside(RouletteButtons);
        Shot($"size-{width}x{height}-4-roulette");
        Tap("RouletteClose");
        Frames(5);

        UrlButton.OpenGuarded(UrlButton.PrivacyPolicyUrl);
        WaitFor(() => SceneObject.FindFirst<ParentalControl>(), 3, "the gate");
        Frames(10);
        AssertInside(GateButtons);
        Shot($"size-{width}x{height}-5-gate");
        // Runs last because it goes through every shot taken, checking that each has the window's
        // exact size and more than 50 sampled colours.
        AssertShots(width, height);
    }

    /// <summary>
    /// Bounds and window are both in reference units, so the margin of 8 is not in window pixels.
    /// An edge exactly 8 from the window's passes. A name that is not found fails the same check as
    /// a hidden object.
    /// </summary>
    private static void AssertInside(params string[] names)
    {
        var window = Screen.referenceWindow;
        foreach (var name in names)
        {
            var o = SceneObject.Find(name);
            Assert.True(o is { activeInHierarchy: true }, name + " is shown");
            var b = o!.GetComponent<UiRect>()!.referenceBounds;
            var margin = 8f;
            Assert.True(b.x >= window.x + margin && b.y >= window.y + margin && b.xMax <= window.xMax - margin && b.yMax <= window.yMax - margin,
                $"{name} at {b} leaves the window {window}");
        }
    }
}
