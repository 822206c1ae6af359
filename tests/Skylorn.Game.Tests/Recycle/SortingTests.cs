/*
 * Plays the recycling mission without the full app: Load builds the scene, Drag plays the pointer,
 * and Host.Frames or Host.Seconds lets the game run on. The tests then read the controller's state
 * through Game: the pieces left, the level, the bar and the win. Sound counts are compared with
 * those taken before the action. Together they cover the shuffle, wrong drops, the flight back, a
 * full win and a missing piece template.
 */
using System.Numerics;
using Recycle;
using Skylorn.Engine;
using Skylorn.Game.Tests.Fire;

namespace Skylorn.Game.Tests.Recycle;

public class SortingTests : MissionTestBase<Controller>
{
    private static readonly string[] Art = { "ui", "games/recycle" };

    /// <summary>
    /// The tweak lets a test alter the controller as the scene loads. With seenBefore false the
    /// helping hand is shown, which stays until the first piece is sorted.
    /// </summary>
    private Controller Load(Action<Controller>? tweak = null, bool seenBefore = true) =>
        LoadMission(Controller.SceneName, RecycleScene.Build, Art, tweak, seenBefore);

    /// <summary>
    /// Single also insists that there is exactly one bin of each kind.
    /// </summary>
    private BagType Bin(bool plastic) => Game.bins.Single(b => b.isPlastic == plastic);

    private RecycleObjects Piece(bool plastic) => Game.pieces.First(p => p.isPlastic == plastic);

    /// <summary>Presses on a piece, carries it to <paramref name="to"/> in a few moves and lets go there.</summary>
    private void Drag(RecycleObjects piece, Vector2 to, int pointer = 1)
    {
        // Taken before the press, because the piece moves while it is dragged and its position
        // could not serve as the start of the path.
        var from = piece.transform.position;
        Press(from, pointer);
        Host.Frames(1);
        for (var i = 1; i <= 4; i++)
        {
            MoveTo(Vector2.Lerp(from, to, i / 4f), pointer);
            Host.Frames(1);
        }
        Lift(to, pointer);
        Host.Frames(1);
    }

    [Fact]
    public void Every_piece_lies_on_its_own_place_and_the_places_change_with_the_shuffle()
    {
        Load();
        var first = Game.pieces.Select(p => p.transform.position).ToList();
        Assert.Equal(RecycleScene.Pieces.Length, first.Count);
        Assert.Equal(first.Count, first.Distinct().Count());

        Runtime.Reset();
        // The seed is set before loading, because the places are dealt out while the scene loads.
        Quorvel.Rng.Seed(99);
        Load();
        var second = Game.pieces.Select(p => p.transform.position).ToList();
        Assert.NotEqual(first, second);
    }

    public static TheoryData<string> WrongDrops => new() { "other bin", "sand" };

    [Theory]
    [MemberData(nameof(WrongDrops))]
    public void A_piece_let_go_off_its_bin_flies_back_to_where_it_was_picked_up(string where)
    {
        Load();
        var piece = Piece(plastic: true);
        var home = piece.transform.position;
        var wrong = PlayedCount("wrong");
        // The second case is a point on open ground, away from either bin, so a miss is treated
        // like the wrong bin.
        var to = where == "other bin" ? Bin(plastic: false).transform.position : new Vector2(0, 0.2f);

        Drag(piece, to);
        Assert.False(piece.isDragging);
        Assert.Null(Game.currObj);
        Assert.Equal(wrong + 1, PlayedCount("wrong"));
        // Waits out the whole flight and a little more; the position is compared exactly, so the
        // piece must land on its place and not just near it.
        Host.Seconds(RecycleObjects.FlyBackSeconds + 0.1f);
        Assert.Equal(home, piece.transform.position);
        Assert.Equal(0, Game.currentLevel);
        // Drawn over its own shadow still, and it can be taken again.
        Assert.True(piece.sp!.sortingOrder > piece.objSp!.sortingOrder);
        Drag(piece, Bin(plastic: true).transform.position, pointer: 0);
        Assert.Equal(1, Game.currentLevel);
    }

    [Fact]
    public void A_piece_in_flight_back_cannot_be_caught_and_sent_home_to_the_wrong_place()
    {
        Load();
        var piece = Piece(plastic: false);
        var home = piece.transform.position;
        Drag(piece, new Vector2(0, 0.2f));
        // Three frames leave the piece still in flight. If a press could take it now, this point
        // in mid-air would become the place it returns to.
        Host.Frames(3);
        // A press where the piece is now, half way home, does not take it.
        Press(piece.transform.position);
        Host.Frames(1);
        Assert.Null(Game.currObj);
        Lift(piece.transform.position);
        Host.Seconds(0.5f);
        Assert.Equal(home, piece.transform.position);
    }

    [Fact]
    public void Sorting_every_piece_moves_the_bar_and_wins_with_a_burst_each_time()
    {
        Load(seenBefore: false);
        Assert.NotNull(Game.hand);
        var good = PlayedCount("good");
        var total = Game.iterations;
        var amounts = new List<float>();
        for (var n = 1; n <= total; n++)
        {
            // The first piece is always the next one to sort, which works because a sorted piece
            // leaves the list.
            var piece = Game.pieces[0];
            var kind = piece.isPlastic;
            Drag(piece, Bin(kind).transform.position, pointer: n % 2);
            Assert.Null(Game.hand);
            Assert.Equal(n, Game.currentLevel);
            Assert.Equal(good + n, PlayedCount("good"));
            // The two sounds are added up, so each piece must play exactly one of them, whichever
            // its kind.
            Assert.Equal(n, PlayedCount(RecycleSounds.Plastic) + PlayedCount(RecycleSounds.Glass));
            Assert.StartsWith(kind ? "PlasticBurst" : "GlassBurst", Game.lastBurst!.name);
            Host.Frames(1);
            Assert.True(Game.lastBurst.particleCount > 0);
            // Gives the sorted piece time to be destroyed and the bar time to reach its new fill
            // before both are read.
            Host.Seconds(0.6f);
            Assert.True(piece.isDestroyed);
            amounts.Add(Game.bar!.contentMask!.fillAmount);
        }
        Assert.True(Game.gameFinished);
        Assert.True(Game.victory);
        // Each piece moves the bar on, the last one to its end.
        for (var i = 0; i < total; i++)
        {
            Assert.Equal((i + 1) / (float)total, amounts[i], 3);
        }
    }

    [Fact]
    public void A_missing_piece_is_logged_and_left_out_and_the_rounds_fit_the_pieces_there_are()
    {
        // Takes away one template. The number of rounds must drop with the number of pieces, or
        // the level could not reach its goal and the game could not be won.
        Load(c => c.trashPrefabs[2] = null);
        Assert.Contains(Lines, l => l.Message.Contains("piece 2 has no template"));
        Assert.Equal(RecycleScene.Pieces.Length - 1, Game.pieces.Count);
        Assert.Equal(Game.pieces.Count, Game.iterations);
    }
}
