using Quorvel;
using TicTacToe;

namespace Skylorn.Game.Tests.TicTacToe;

/// <summary>How the computer picks its cell, and how often a small child beats it.</summary>
public class BoardRuleTests
{
    /// <summary>A board written row by row: X the child's, O the computer's, '.' empty.</summary>
    internal static int[] Parse(string board)
    {
        var cells = new int[9];
        for (var i = 0; i < 9; i++)
        {
            cells[i] = board[i] switch
            {
                'X' => Board.Child,
                'O' => Board.Computer,
                _ => Board.Empty,
            };
        }
        return cells;
    }

    private static int[] SumsOf(int[] cells)
    {
        var sums = new int[8];
        Board.Sums(cells, sums);
        return sums;
    }

    [Theory]
    // O can finish the middle row and X threatens the top row: winning comes first.
    [InlineData("XX.OO....", 5)]
    // Two rows O can finish: the earlier line (the top row) is taken.
    [InlineData("OO.OO.XX.", 2)]
    // Nothing to finish: the child's left column is blocked.
    [InlineData("X..X....O", 6)]
    // The hole of a line can be its first cell.
    [InlineData(".XX.O....", 0)]
    public void By_the_rule_the_computer_wins_first_then_blocks(string board, int expected)
    {
        Rng.Seed(7);
        var cells = Parse(board);

        Assert.Equal(expected, Board.Choose(cells, SumsOf(cells), probability: 100));
    }

    [Fact]
    public void With_nothing_to_win_or_block_the_rule_plays_any_free_cell_evenly()
    {
        Rng.Seed(3);
        var cells = Parse("X...O....");
        var sums = SumsOf(cells);
        var counts = new int[9];

        for (var i = 0; i < 7000; i++)
        {
            counts[Board.Choose(cells, sums, probability: 100)]++;
        }

        Assert.Equal(0, counts[0]);
        Assert.Equal(0, counts[4]);
        foreach (var free in new[] { 1, 2, 3, 5, 6, 7, 8 })
        {
            Assert.InRange(counts[free], 850, 1150);
        }
    }

    [Theory]
    // Five free cells, one of which wins: by chance alone a fifth of the moves win.
    [InlineData(0, 0.20)]
    [InlineData(30, 0.44)]
    [InlineData(100, 1.00)]
    public void The_probability_is_the_share_of_moves_made_by_the_rule(int probability, double winningShare)
    {
        Rng.Seed(11);
        var cells = Parse("OO.X..X..");
        var sums = SumsOf(cells);
        var wins = 0;
        const int n = 4000;

        for (var i = 0; i < n; i++)
        {
            if (Board.Choose(cells, sums, probability) == 2)
            {
                wins++;
            }
        }

        Assert.InRange(wins / (double)n, winningShare - 0.03, winningShare + 0.03);
    }

    [Fact]
    public void A_full_board_has_no_random_cell_rather_than_a_search_without_end()
    {
        Assert.Equal(-1, Board.RandomCell(Parse("XOXXOOOXX")));
    }

    /// <summary>
    /// Whole missions (drawn boards start over) against the computer with the scene's setting. A
    /// child who plays anywhere, and one who sees half of its own winning moves, both win often
    /// but not always.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.40, 0.62)]
    [InlineData(0.5, 0.55, 0.75)]
    public void A_small_child_wins_most_missions_but_not_every_one(double spotsOwnWin, double atLeast, double atMost)
    {
        Rng.Seed(2024);
        var random = new Random(99);
        const int missions = 3000;
        var won = 0;
        for (var m = 0; m < missions; m++)
        {
            if (PlayMission(TicTacToeScene.Probability, spotsOwnWin, random))
            {
                won++;
            }
        }

        Assert.InRange(won / (double)missions, atLeast, atMost);
    }

    private static bool PlayMission(int probability, double spotsOwnWin, Random child)
    {
        while (true)
        {
            var cells = Board.Fresh();
            var sums = new int[8];
            while (true)
            {
                Board.Sums(cells, sums);
                // Two of the child's pieces and a hole sum to the computer's block target.
                var move = child.NextDouble() < spotsOwnWin ? Board.FinalCell(cells, sums, -10) : -1;
                if (move < 0)
                {
                    do
                    {
                        move = child.Next(9);
                    }
                    while (cells[move] != Board.Empty);
                }
                cells[move] = Board.Child;
                Board.Sums(cells, sums);
                if (Board.HasLine(sums, Board.Child))
                {
                    return true;
                }
                if (Array.IndexOf(cells, Board.Empty) < 0)
                {
                    break;
                }
                cells[Board.Choose(cells, sums, probability)] = Board.Computer;
                Board.Sums(cells, sums);
                if (Board.HasLine(sums, Board.Computer))
                {
                    return false;
                }
            }
        }
    }
}
