/*
 * Plays the jigsaw through injected touches and reads the result from the controller, the board,
 * the log and the played sounds. OpenAlbum prepares the profile and loads the scene, OpenBoard
 * opens a picture, and Gesture followed by Lift makes one full touch with pointer 1. The order
 * matters: the profile is filled before the scene is built, and a board must be fetched again
 * after the album closes it.
 */
using System.Numerics;
using Puzzle;
using Skylorn.Engine;
using Skylorn.Game.Tests.Menus;

namespace Skylorn.Game.Tests.Album;

/// <summary>The album's rules, headless: which gestures lift a piece, where a piece may go, and what a locked picture does.</summary>
public sealed class PuzzleRulesTests : MenusTestBase
{
    private static readonly string[] AlbumNarrations = { "instructions", "noPuzzles", "instruction2", "album_victory" };

    /// <summary>
    /// Writes the album's spoken lines as WAV files before a test opens the scene. The language
    /// folder must already exist, as WriteAllBytes does not create it.
    /// </summary>
    public PuzzleRulesTests()
    {
        var dir = Path.Combine(AppData.AssetsPath, "Narrations", "en");
        foreach (var name in AlbumNarrations)
        {
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), SoundFiles.EncodeWav(Clip(name, 1f)));
        }
    }

    /// <summary>
    /// Opens the album with the given pictures won. Despite its name, true in puzzleLock means the
    /// picture is open; with no arguments nothing is marked, and the album shows locked faces.
    /// </summary>
    private Controller OpenAlbum(params int[] won)
    {
        StartMain();
        foreach (var i in won)
        {
            ManagerUser.UserInfo.puzzleLock[i] = true;
        }
        Scenes.Register(Controller.SceneName, PuzzleScene.Build);
        StartAt(Controller.SceneName);
        Host.Frames(2);
        return Controller.controller!;
    }

    /// <summary>
    /// The picture must have been won through OpenAlbum, since a locked one leaves the album's
    /// puzzle null. Two frames pass before the board is read.
    /// </summary>
    private PuzzleBoard OpenBoard(Controller album, int picture = 0)
    {
        album.SelectPuzzleImage(picture);
        Host.Frames(2);
        return album.puzzle!;
    }

    /// <summary>
    /// Fails the test with the reason when the entry is not on screen, so callers use the first
    /// entry of listOrder with the list at its top.
    /// </summary>
    private Vector2 EntryOnScreen(int id)
    {
        Assert.True(ScriptRunner.FindOnScreen("Piece_" + id, out var p, out var why), why);
        return p;
    }

    /// <summary>Presses on piece <paramref name="id"/> and moves by the steps, one frame each; the finger stays down.</summary>
    private Vector2 Gesture(int id, params Vector2[] steps)
    {
        // The press takes one frame and each step another, so three steps reach the fourth frame,
        // where the travel is judged. Steps add up: three of (-30, 0) end 90 pixels to the left.
        var p = EntryOnScreen(id);
        Host.Host.Inject(InputEvent.Down(1, p.X, p.Y));
        Host.Frames(1);
        foreach (var step in steps)
        {
            p += step;
            Host.Host.Inject(InputEvent.Move(1, p.X, p.Y));
            Host.Frames(1);
        }
        return p;
    }

    /// <summary>
    /// Must be given the point where the finger last was or should drop; it releases pointer 1, the
    /// one Gesture pressed.
    /// </summary>
    private void Lift(Vector2 at)
    {
        Host.Host.Inject(InputEvent.Up(1, at.X, at.Y));
        Host.Frames(2);
    }

    /// <summary>
    /// A tie counts as sideways, so 20 and 20 lifts, and so does no travel at all; 0 and 1 is
    /// already more vertical and does not.
    /// </summary>
    [Theory]
    [InlineData(30, 10, true)]
    [InlineData(10, 30, false)]
    [InlineData(20, 20, true)]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, false)]
    public void The_drag_test_lifts_unless_the_travel_was_more_up_or_down(float dx, float dy, bool lifts) =>
        Assert.Equal(lifts, PiecesMenuItem.LiftsPiece(dx, dy));

    [Fact]
    public void Travel_is_judged_on_the_fourth_frame_a_scroll_lifts_nothing_and_a_quick_tap_is_no_drop()
    {
        var album = OpenAlbum(0);
        var board = OpenBoard(album);
        var id = board.listOrder[0];

        // Down on frame 1, then vertical on frames 2 and 3, sideways on 4 and after: vertical wins.
        var at = Gesture(id, new Vector2(0, -20), new Vector2(0, -20), new Vector2(10, 0), new Vector2(60, 0));
        // On frame 4 the travel is (10, -40), so it is a scroll. By frame 5 it is (70, -40), which
        // would lift if it were judged again; the first verdict has to stand.
        Assert.False(album.isDragging);
        Assert.Contains(Lines, l => l.Message == "up");
        Assert.True(board.scroll!.scrollOffset > 30);
        Lift(at);

        // A tap lifts nothing, flashes nothing and leaves the piece where it was.
        board.scroll.scrollOffset = 0;
        // The list is back at its top, so its first entry can be pressed again.
        id = board.listOrder[0];
        var wrongBefore = PlayedCount("wrong");
        at = Gesture(id);
        Lift(at);
        Host.Frames(5);
        Assert.False(album.isDragging);
        Assert.Equal(wrongBefore, PlayedCount("wrong"));
        Assert.Equal(12, board.remainingPieces);

        // Sideways on the fourth frame lifts the piece; the list holds still under the finger from then on.
        at = Gesture(id, new Vector2(-15, 3), new Vector2(-15, 3), new Vector2(-15, 3));
        // The travel on the fourth frame is (-45, 9), clearly sideways.
        Assert.True(album.isDragging);
        Assert.Equal(id, album.pieceDragging);
        Assert.Contains(Lines, l => l.Message == $"Controller: Start moving piece -- {id}");
        Assert.False(board.scroll.vertical);
        // The lifted piece keeps its entry in the list, only invisible, so a failed drop can show
        // it again.
        Assert.Equal(0f, board.menuItems[id]!.GetComponent<CanvasGroup>()!.alpha);
        var scrolled = board.scroll.scrollOffset;
        // A vertical move of 200 pixels would scroll the list if vertical scrolling were still on;
        // releasing the piece turns it back on.
        Host.Host.Inject(InputEvent.Move(1, at.X, at.Y - 200));
        Host.Frames(1);
        Assert.Equal(scrolled, board.scroll.scrollOffset);
        Lift(new Vector2(at.X, at.Y - 200));
        Assert.True(board.scroll.vertical);
    }

    [Fact]
    public void A_right_drop_reveals_its_piece_and_a_drop_on_another_slot_or_outside_sends_it_back()
    {
        var album = OpenAlbum(2);
        var board = OpenBoard(album, 2);
        var cam = Camera.main!;
        var id = board.listOrder[0];
        // Adding 5 modulo 12 gives a valid slot that is never the piece's own: 9 becomes 2.
        var wrongSlot = (id + 5) % 12;
        var flashes = PlayedCount("wrong");

        foreach (var target in new[] { cam.WorldToScreenPoint(board.SlotCentre(wrongSlot)), new Vector2(20, 20) })
        {
            var at = Gesture(id, new Vector2(-30, 0), new Vector2(-30, 0), new Vector2(-30, 0));
            Assert.True(album.isDragging);
            // The finger is moved to the target a frame before it lifts, so the piece is there
            // when the drop is judged.
            Host.Host.Inject(InputEvent.Move(1, target.X, target.Y));
            Host.Frames(1);
            Lift(target);
            Assert.False(board.imageHolder!.IsShown(id));
            Assert.False(board.imageHolder.IsShown(wrongSlot));
            Assert.NotNull(board.menuItems[id]);
            Assert.Equal(1f, board.menuItems[id]!.GetComponent<CanvasGroup>()!.alpha);
        }
        // Both failed drops play the wrong sound, the one outside the board included.
        Assert.Equal(flashes + 2, PlayedCount("wrong"));
        Assert.Contains(Lines, l => l.Message == $"Placing {id} into {wrongSlot}");
        // Slot -1 stands for a drop that hits no slot.
        Assert.Contains(Lines, l => l.Message == $"Placing {id} into -1");

        var slot = cam.WorldToScreenPoint(board.SlotCentre(id));
        var before = board.ps!.particleCount;
        Gesture(id, new Vector2(-30, 0), new Vector2(-30, 0), new Vector2(-30, 0));
        Host.Host.Inject(InputEvent.Move(1, slot.X, slot.Y));
        Host.Frames(1);
        Lift(slot);
        Assert.True(board.imageHolder!.IsShown(id));
        Assert.Null(board.menuItems[id]);
        Assert.Equal(11, board.remainingPieces);
        // The board's contentHeight is the height of one entry, while the scroll's is that of the
        // whole list, so the list shrinks by one entry with each placed piece.
        Assert.Equal(11 * board.contentHeight, board.scroll!.contentHeight);
        Assert.Equal(before + 42, board.ps.particleCount);
        Assert.DoesNotContain(id, board.listOrder);
        // Once in, a piece cannot go in again.
        Assert.False(board.Place(id));
    }

    [Fact]
    public void A_second_finger_tapping_elsewhere_does_not_drop_the_held_piece()
    {
        var album = OpenAlbum(1);
        var board = OpenBoard(album, 1);
        var id = board.listOrder[0];
        Gesture(id, new Vector2(-30, 0), new Vector2(-30, 0), new Vector2(-30, 0));
        Assert.True(album.isDragging);
        // Pointer 2 presses and lifts away from the piece while pointer 1 still holds it; only the
        // pointer that lifted the piece may drop it.
        Host.Host.Inject(InputEvent.Down(2, 100, 600));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(2, 100, 600));
        Host.Frames(2);
        Assert.True(album.isDragging);
        var slot = Camera.main!.WorldToScreenPoint(board.SlotCentre(id));
        Host.Host.Inject(InputEvent.Move(1, slot.X, slot.Y));
        Host.Frames(1);
        Lift(slot);
        Assert.True(board.imageHolder!.IsShown(id));
    }

    [Fact]
    public void With_no_won_picture_every_face_is_locked_the_empty_album_is_spoken_and_a_tap_opens_nothing()
    {
        var album = OpenAlbum();
        Assert.False(album.anyPuzzle);
        Assert.Contains("noPuzzles", Narrated);
        // Same compares the instance, so all faces must share the one locked sprite.
        Assert.All(album.imageMenuImages, i => Assert.Same(album.lockedPuzzle, i!.sprite));
        Tap("Picture_0");
        Host.Frames(2);
        Assert.Null(album.puzzle);
        Assert.True(album.menuObject!.activeSelf);
    }

    [Fact]
    public void Each_board_deals_a_fresh_order_and_the_hint_shows_faintly_until_toggled_off()
    {
        var album = OpenAlbum(4);
        var orders = new HashSet<string>();
        for (var i = 0; i < 4; i++)
        {
            // BackPuzzle clears the album's puzzle, so each pass opens and reads a new board.
            var board = OpenBoard(album, 4);
            Assert.Equal(12, board.listOrder.Distinct().Count());
            orders.Add(string.Join(",", board.listOrder));
            Assert.Equal(0f, board.hintImage!.color.a);
            board.ToggleHint();
            Assert.Equal(PuzzleBoard.HintAlpha, board.hintImage.color.a);
            board.ToggleHint();
            Assert.Equal(0f, board.hintImage.color.a);
            album.BackPuzzle();
            Host.Frames(2);
            Assert.Null(album.puzzle);
            Assert.True(album.menuObject!.activeSelf);
        }
        // Three different orders out of four are enough, so a single chance repeat does not fail
        // the test.
        Assert.True(orders.Count >= 3, string.Join(" | ", orders));
    }
}
