/*
 * Plays noughts and crosses in the real scene and checks board, sprites, animations, sounds and
 * saved result together. Load starts the core once and opens the scene, Preset can set up a late
 * position, and TapCell sends the child's move through the window's input. The controller then
 * answers, wins, loses or clears the board as frames run, so many checks depend on exactly how
 * many frames have passed. Cells are numbered 0 to 8, row by row from the top left.
 */
using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using TicTacToe;

namespace Skylorn.Game.Tests.TicTacToe;

/// <summary>The mission in its own scene, played through taps on the cells.</summary>
public class TicTacToeGameTests : CoreTestBase
{
    public TicTacToeGameTests()
    {
        // The art must be in the test's assets folder before Load builds the scene.
        ShippedAssets.CopyInto(AppData.AssetsPath);
    }

    private Controller Load()
    {
        // The core is started and the scenes registered only while no Main exists; a further call
        // in the same test would just load the scene again.
        if (Main.Instance == null)
        {
            StartMain();
            Scenes.Register(FinishScreen.SceneName, FinishScreenScene.Build);
            Scenes.Register(TicTacToeScene.Name, TicTacToeScene.Build);
        }
        Scenes.LoadSceneAsync(TicTacToeScene.Name);
        Host.Frames(3);
        return SceneObject.FindFirst<Controller>()!;
    }

    /// <summary>
    /// Finds the cell where it is drawn and presses and releases there in separate frames, so each
    /// tap moves the game on by two frames. If the cell can't be found, the reason becomes the
    /// failure message.
    /// </summary>
    private void TapCell(int index)
    {
        Assert.True(ScriptRunner.FindOnScreen("Cell" + index, out var p, out var why), why);
        Host.Host.Inject(InputEvent.Down(0, p.X, p.Y));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(0, p.X, p.Y));
        Host.Frames(1);
    }

    /// <summary>Puts pieces on the board as if they had been played (X the child's, O the computer's).</summary>
    private static void Preset(Controller c, string board)
    {
        var cells = BoardRuleTests.Parse(board);
        // currMove counts the child's pieces only, so it is rebuilt here: "XX.OO...." gives 2. The
        // board is written directly, with no check for a line or a full board; the next real move
        // does that.
        c.currMove = 0;
        for (var i = 0; i < 9; i++)
        {
            c.cells[i] = cells[i];
            c.spriteCells[i].sprite = cells[i] switch
            {
                Board.Child => c.player,
                Board.Computer => c.enemy,
                _ => null,
            };
            if (cells[i] == Board.Child)
            {
                c.currMove++;
            }
        }
    }

    private static int Pieces(Controller c, int who) => c.cells.Count(v => v == who);

    /// <summary>
    /// Reads the win from the cell's animation state, so it checks what the player sees and not
    /// just the numbers on the board.
    /// </summary>
    private static bool Lit(Controller c, int i) => c.spriteCells[i].GetComponent<Animator>()!.IsInState("WinBucle");

    [Fact]
    public void A_tap_places_the_childs_piece_and_the_computer_answers_half_a_second_later()
    {
        var c = Load();
        Assert.Equal(0, c.currMove);
        Assert.True(c.hand!.sceneObject.activeSelf);
        // Sounds are compared with this starting count, so taps heard earlier don't matter.
        var taps = PlayedCount("tap");

        TapCell(4);

        Assert.Equal(Board.Child, c.cells[4]);
        Assert.Same(c.player, c.spriteCells[4].sprite);
        Assert.True(c.spriteCells[4].GetComponent<Animator>()!.IsInState("Appear"));
        Assert.Equal(taps + 1, PlayedCount("tap"));
        Assert.False(c.hand.sceneObject.activeSelf);
        Assert.True(c.enemyTurn);

        // Within the computer's pause a tap only clicks.
        var free = Array.IndexOf(c.cells, Board.Empty);
        TapCell(free);
        Assert.Equal(Board.Empty, c.cells[free]);
        Assert.Equal(taps + 2, PlayedCount("tap"));
        Assert.Equal(0, Pieces(c, Board.Computer));

        Host.Seconds(0.5f);
        Assert.Equal(1, Pieces(c, Board.Computer));
        Assert.False(c.enemyTurn);
        Assert.True(PlayedCount("pop") >= 1);

        // A tap on a taken cell places nothing.
        TapCell(4);
        Assert.Equal(1, Pieces(c, Board.Child));
        Assert.Equal(taps + 3, PlayedCount("tap"));
        Assert.False(c.enemyTurn);
    }

    [Fact]
    public void A_cross_placed_in_the_very_frame_after_the_computers_piece_still_gets_an_answer()
    {
        var c = Load();
        // At 0 the computer moves by chance alone and doesn't seek wins or blocks, which lets most
        // games run through several crosses.
        c.probability = 0;
        var sums = new int[Board.Lines.Length];
        // Four crosses and four answers fill eight cells. A fifth cross would fill the board and
        // get no answer.
        for (var move = 1; move <= 4; move++)
        {
            // A cross that completes no line, so the game goes on to the next answer.
            var cell = Enumerable.Range(0, Board.Cells).First(i =>
            {
                if (c.cells[i] != Board.Empty)
                {
                    return false;
                }
                // The cross is tried on a copy, so the search leaves the real board as it is.
                var next = (int[])c.cells.Clone();
                next[i] = Board.Child;
                Board.Sums(next, sums);
                return !Board.HasLine(sums, Board.Child);
            });
            // Placed straight after the frame in which the computer's piece appeared, before another frame runs.
            c.PlayerMove(cell);
            Assert.Equal(move, Pieces(c, Board.Child));
            // Steps one frame at a time, for two seconds at most, and stops in the frame in which
            // the turn comes back, so the next cross follows with no frame between.
            for (var f = 0; f < 120 && c.enemyTurn && !c.gameFinished; f++)
            {
                Host.Frames(1);
            }
            if (c.gameFinished)
            {
                // The computer completed a line first: the game ended with its answer, as it should.
                return;
            }
            Assert.False(c.enemyTurn, $"the computer did not answer cross {move}");
            Assert.Equal(move, Pieces(c, Board.Computer));
        }
    }

    [Fact]
    public void A_last_move_that_completes_two_lines_and_fills_the_board_wins_two_seconds_later()
    {
        var c = Load();
        // Cell 8 completes both the diagonal 0, 4, 8 and the bottom row 6, 7, 8, and is also the
        // last free cell.
        Preset(c, "XOOOXOXX.");

        TapCell(8);

        foreach (var i in new[] { 0, 4, 6, 7, 8 })
        {
            Assert.True(Lit(c, i), $"cell {i} should light");
        }
        foreach (var i in new[] { 1, 2, 3, 5 })
        {
            Assert.False(Lit(c, i), $"cell {i} should not light");
        }
        // The win has to be decided before the full board, or this position would be swept away as
        // a draw.
        Assert.False(Logged("BOARD IS FULL"));
        Assert.False(c.canPlay);
        Assert.Equal("Kiro_Happy", c.anim!.AnimationName);
        Assert.False(c.anim.GetComponent<BoxCollider>()!.enabled);
        Assert.True(PlayedCount("good") >= 1);

        // Together with the tap's two frames this is just under two seconds; the next 0.2 seconds
        // cross that mark.
        Host.Seconds(1.9f);
        Assert.False(c.gameFinished);
        Host.Seconds(0.2f);
        Assert.True(c.gameFinished);
        Assert.True(c.victory);
        Assert.Contains(TicTacToeScene.Name, Main.Instance!.UserInfo.gamesCompleted);

        Host.Seconds(2.2f);
        Assert.NotNull(SceneObject.FindFirst<FinishScreen>());
    }

    [Fact]
    public void A_drawn_board_sweeps_away_and_a_fresh_one_starts_with_the_child_to_move()
    {
        var c = Load();
        // A cross in cell 8 gives the rows XOX, XOO and OXX, which hold no line in any direction.
        Preset(c, "XOXXOOOX.");

        TapCell(8);

        Assert.True(Logged("BOARD IS FULL"));
        // The turn stays with the computer during the sweep, which keeps taps from placing pieces
        // on a board being cleared.
        Assert.True(c.enemyTurn);
        Assert.Equal(1, PlayedCount("whoosh"));
        var starts = c.spriteCells.Select(r => r.GetComponent<Cell>()!.startPos).ToArray();

        // Halfway through, each piece must be more than one unit below its start; by about 3.1
        // seconds all are back at exactly that place, empty.
        Host.Seconds(1.5f);
        Assert.All(Enumerable.Range(0, 9), i => Assert.True(c.spriteCells[i].transform.position.Y < starts[i].Y - 1f));

        Host.Seconds(1.6f);
        Assert.All(c.cells, v => Assert.Equal(Board.Empty, v));
        Assert.All(c.spriteCells, r => Assert.Null(r.sprite));
        Assert.All(Enumerable.Range(0, 9), i => Assert.Equal(starts[i], c.spriteCells[i].transform.position));
        Assert.Equal(0, c.currMove);
        Assert.False(c.enemyTurn);
        Assert.True(c.canPlay);
        Assert.False(c.gameFinished);

        // The new board is played like the first: the child, then the computer.
        TapCell(0);
        Assert.Equal(Board.Child, c.cells[0]);
        Host.Seconds(0.55f);
        Assert.Equal(1, Pieces(c, Board.Computer));
    }

    [Fact]
    public void When_the_computer_completes_a_line_the_game_is_lost_on_the_next_frame()
    {
        var c = Load();
        // At 100 the computer follows its rule on every move. After the child's cell 8 it could
        // block at 2 or win at 5, and winning comes first.
        c.probability = 100;
        Preset(c, "XX.OO....");

        TapCell(8);
        // Stops in the very frame the winning piece appears, because the checks below tell that
        // frame from the next: the loss is already decided, but gameFinished is set one frame
        // later.
        for (var i = 0; i < 60 && c.cells[5] != Board.Computer; i++)
        {
            Host.Frames(1);
        }

        Assert.Equal(Board.Computer, c.cells[5]);
        Assert.True(Logged("LOSE"));
        Assert.False(c.canPlay);
        Assert.Equal("Kiro_Wrong", c.anim!.AnimationName);
        Assert.False(c.gameFinished);
        Host.Frames(1);
        Assert.True(c.gameFinished);
        Assert.False(c.victory);
        Assert.False(c.enemyTurn);
        Assert.DoesNotContain(TicTacToeScene.Name, Main.Instance!.UserInfo.gamesCompleted);

        // Decided games take no more taps, not even a click.
        var taps = PlayedCount("tap");
        // Cell 2 is still empty, so only the end of the game can be what refuses this tap.
        TapCell(2);
        Assert.Equal(Board.Empty, c.cells[2]);
        Assert.Equal(taps, PlayedCount("tap"));
    }

    [Fact]
    public void The_hand_points_at_the_centre_in_the_first_game_and_is_gone_once_the_mission_is_won()
    {
        var c = Load();
        var hand = c.hand!;
        Assert.True(hand.sceneObject.activeSelf);
        Host.Seconds(0.1f);
        // The cell lies in world space and the hand in the interface's reference space, so the
        // cell goes through window pixels to be compared.
        var centre = Screen.ScreenToReference(Camera.main!.WorldToScreenPoint(c.spriteCells[4].transform.position));
        Assert.True(Vector2.Distance(centre, hand.Position) < 1f, $"hand at {hand.Position}, centre cell at {centre}");

        Preset(c, "XOOOXOXX.");
        TapCell(8);
        // Waits past the two seconds between the winning move and the end, so the victory is
        // recorded before the restart.
        Host.Seconds(2.1f);
        Assert.True(c.victory);

        c.Restart();
        Host.Frames(3);
        // Restart loads the scene anew, so the old controller must not be used from here on. The
        // hand stays hidden because the mission now counts as won.
        var again = SceneObject.FindFirst<Controller>()!;
        Assert.NotSame(c, again);
        Assert.False(again.firstTime);
        Assert.False(again.hand!.sceneObject.activeSelf);
        Assert.All(again.cells, v => Assert.Equal(Board.Empty, v));
        Assert.Null(SceneObject.FindFirst<FinishScreen>());
    }
}
