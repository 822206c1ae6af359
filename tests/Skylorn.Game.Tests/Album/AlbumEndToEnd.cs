using System.Numerics;
using Puzzle;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Album;

/// <summary>
/// A mission won (with the developer's W), its picture handed out on the finish screen, then the
/// album from the main menu's button: the picture opened as a jigsaw and solved piece by piece by
/// mouse and finger, with a scroll of the list and a wrong drop on the way, to the celebration.
/// tests/e2e/album.sh runs it and keeps the screenshots.
/// </summary>
public sealed class AlbumEndToEnd : MetaRun
{
    public AlbumEndToEnd()
        : base("SKYLORN_ALBUM_E2E_OUT", "album")
    {
    }

    [Fact]
    public void A_won_picture_is_solved_in_the_album_after_a_wrong_drop_and_a_scroll()
    {
        Start(global::TicTacToe.Controller.SceneName, 2027);
        Frames(30);
        // The win shortcut is a developer's key.
        Developer.Enabled = true;
        Key(Skylorn.Engine.Key.W);
        var finish = WaitFor(() => SceneObject.FindFirst<FinishScreen>(), 6, "the finish screen");
        WaitFor(() => finish.puzzleImg?.sprite?.name.Contains("picture_00", StringComparison.Ordinal) == true ? finish : null, 6, "the won picture on the finish screen");
        Frames(40);
        Shot("album-1-finish-picture");
        Assert.True(SavedProfile().puzzleLock[0], "the mission's picture is saved as won");

        WaitUntil(() => SceneObject.Find("BaseReward") is { activeInHierarchy: true }, 8, "the reward panel");
        Frames(30);
        Tap("BaseReward");
        WaitUntil(() => SceneObject.Find("FinishBack") is { activeInHierarchy: true }, 8, "Wimbo's panel");
        Frames(40);
        Tap("FinishBack");
        WaitUntil(() => ManagerScenes.activeScene == "MissionsMenu", 5, "the map");
        Frames(30);
        Tap("Back");
        WaitUntil(() => ManagerScenes.activeScene == "Menu", 5, "the main menu");
        Frames(40);
        Tap("AlbumButton", 1);
        var album = WaitFor(() => ManagerScenes.activeScene == Controller.SceneName ? Controller.controller : null, 5, "the album");
        Frames(40);
        Shot("album-2-page");
        Assert.True(album.anyPuzzle);
        Assert.Contains(ManagerSound.NarrationsL, s => s.clip?.name == "instructions");

        // A locked picture does nothing; the won one opens.
        Tap("Picture_1");
        Assert.Null(album.puzzle);
        Tap("Picture_0");
        var board = WaitFor(() => album.puzzle, 2, "the board");
        Frames(30);
        Assert.True(album.hand!.sceneObject.activeInHierarchy, "the hand shows how to move a piece the first time");
        Shot("album-3-board");

        // A mostly vertical swipe on a piece scrolls the list and lifts nothing.
        var top = board.listOrder[0];
        var start = OnScreen("Piece_" + top);
        Drag(1, start, start + new Vector2(4, -30), start + new Vector2(6, -70), start + new Vector2(8, -120), start + new Vector2(8, -160), start + new Vector2(8, -200));
        Assert.True(board.scroll!.scrollOffset > 100, $"the list scrolled ({board.scroll.scrollOffset})");
        Assert.False(album.isDragging);
        Assert.Contains("INFO up", LogLines);
        Shot("album-4-scrolled");

        // A wrong drop: the red flash, and the piece goes back.
        var piece = board.listOrder[^1];
        var wrong = (piece + 1) % board.menuItems.Length;
        DropPiece(board, piece, WorldOnScreen(board.SlotCentre(wrong)), 0, shotWhileHeld: "album-5-dragging");
        Assert.Contains($"INFO Controller: INCORRECT placement -- {piece}", LogLines);
        Assert.NotNull(board.menuItems[piece]);
        Assert.Equal(1f, board.menuItems[piece]!.GetComponent<CanvasGroup>()!.alpha);
        // Outside every slot is wrong too.
        DropPiece(board, piece, new Vector2(60, 700), 1, null);
        Assert.Contains($"INFO Placing {piece} into -1", LogLines);
        Assert.Equal(12, board.remainingPieces);

        // Then every piece to its place, mouse and finger in turn.
        var n = 0;
        while (board.remainingPieces > 0)
        {
            var id = board.listOrder[0];
            DropPiece(board, id, WorldOnScreen(board.SlotCentre(id)), n % 2, n == 5 ? "album-6-half" : null);
            Assert.Contains($"INFO Controller: CORRECT placement -- {id}", LogLines);
            Assert.True(board.imageHolder!.IsShown(id));
            n++;
            Assert.True(n <= 12, "every right drop puts one piece in");
        }
        Assert.Contains("INFO WIN!", LogLines);
        Assert.True(album.celebrating);
        Frames(30);
        Shot("album-7-celebration");
        WaitUntil(() => album.puzzle == null && album.menuObject!.activeSelf, PuzzleScene.FinishScreenTime + 2, "the album page again");
        Frames(10);
        Shot("album-8-back-to-page");
        Assert.Contains(Controller.HandKey, Main.Instance!.gamesHandNeeded);

        // Solving changes nothing in the profile.
        Assert.True(SavedProfile().puzzleLock[0]);
        AssertNoErrors();
        AssertShots();
    }

    /// <summary>A press on the piece in the list, a sideways pull to lift it, a carry to <paramref name="to"/> and a release.</summary>
    private void DropPiece(PuzzleBoard board, int id, Vector2 to, int pointer, string? shotWhileHeld)
    {
        var entry = board.menuItems[id]!;
        var rect = entry.GetComponent<UiRect>()!;
        // Scrolled into view first, as a child would.
        var view = board.scroll!;
        var y = rect.anchoredPosition.Y - view.scrollOffset;
        if (y < 100 || y > 468)
        {
            view.scrollOffset = rect.anchoredPosition.Y - 284;
            Frames(1);
        }
        var from = OnScreen("Piece_" + id);
        Host.Inject(InputEvent.Down(pointer, from.X, from.Y));
        Frames(1);
        for (var i = 1; i <= 5; i++)
        {
            Host.Inject(InputEvent.Move(pointer, from.X - 12 * i, from.Y + 2 * i));
            Frames(1);
        }
        Assert.True(Controller.controller!.isDragging, "a sideways pull lifts the piece");
        var lifted = from - new Vector2(60, -10);
        for (var i = 1; i <= 10; i++)
        {
            var p = Vector2.Lerp(lifted, to, i / 10f);
            Host.Inject(InputEvent.Move(pointer, p.X, p.Y));
            Frames(1);
        }
        if (shotWhileHeld != null)
        {
            Shot(shotWhileHeld);
        }
        Host.Inject(InputEvent.Up(pointer, to.X, to.Y));
        Frames(3);
        Assert.False(Controller.controller!.isDragging);
    }
}
