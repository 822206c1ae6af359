using Quorvel;

namespace TicTacToe;

/// <summary>
/// The arithmetic of the board. A cell holds <see cref="Empty"/>, <see cref="Child"/> or
/// <see cref="Computer"/>; with these values the sum of a line says what is on it without doubt
/// (0: three of the child's, 3: three of the computer's, -8: two of the computer's and a hole,
/// -10: two of the child's and a hole), so the computer only has to look for sums.
/// </summary>
public static class Board
{
    public const int Empty = -10;
    public const int Child = 0;
    public const int Computer = 1;
    public const int Cells = 9;

    /// <summary>The eight lines, always looked at in this order: rows, columns, then the two diagonals.</summary>
    public static readonly int[][] Lines =
    {
        new[] { 0, 1, 2 },
        new[] { 3, 4, 5 },
        new[] { 6, 7, 8 },
        new[] { 0, 3, 6 },
        new[] { 1, 4, 7 },
        new[] { 2, 5, 8 },
        new[] { 0, 4, 8 },
        new[] { 2, 4, 6 },
    };

    public static int[] Fresh()
    {
        var cells = new int[Cells];
        Array.Fill(cells, Empty);
        return cells;
    }

    public static void Sums(int[] cells, int[] into)
    {
        for (var i = 0; i < Lines.Length; i++)
        {
            var l = Lines[i];
            into[i] = cells[l[0]] + cells[l[1]] + cells[l[2]];
        }
    }

    /// <summary>The first of a, b, c that is empty; c when neither a nor b is.</summary>
    public static int FindCell(int[] cells, int a, int b, int c)
    {
        if (cells[a] == Empty)
        {
            return a;
        }
        if (cells[b] == Empty)
        {
            return b;
        }
        return c;
    }

    /// <summary>The cell that completes the first line, in line order, whose sum is <paramref name="result"/>; -1 for none.</summary>
    public static int FinalCell(int[] cells, int[] sums, int result)
    {
        for (var i = 0; i < Lines.Length; i++)
        {
            if (sums[i] == result)
            {
                var l = Lines[i];
                return FindCell(cells, l[0], l[1], l[2]);
            }
        }
        return -1;
    }

    /// <summary>A uniformly random empty cell; -1 when the board is full (drawing on would never end).</summary>
    public static int RandomCell(int[] cells)
    {
        var free = 0;
        foreach (var c in cells)
        {
            if (c == Empty)
            {
                free++;
            }
        }
        if (free == 0)
        {
            return -1;
        }
        while (true)
        {
            var i = Rng.Range(0, cells.Length);
            if (cells[i] == Empty)
            {
                return i;
            }
        }
    }

    /// <summary>
    /// The computer's move: with <paramref name="probability"/> percent it plays by the rule (win if it
    /// can, else block, else anywhere), otherwise anywhere. <paramref name="sums"/> must describe
    /// <paramref name="cells"/>.
    /// </summary>
    public static int Choose(int[] cells, int[] sums, int probability, int winMove = -8, int defenseMove = -10)
    {
        var r = Rng.Range(0, 100);
        if (r < probability)
        {
            var a = FinalCell(cells, sums, winMove);
            if (a == -1)
            {
                a = FinalCell(cells, sums, defenseMove);
            }
            return a == -1 ? RandomCell(cells) : a;
        }
        return RandomCell(cells);
    }

    /// <summary>Whether some line holds three of <paramref name="player"/>'s pieces.</summary>
    public static bool HasLine(int[] sums, int player)
    {
        foreach (var s in sums)
        {
            if (s == player * 3)
            {
                return true;
            }
        }
        return false;
    }
}
