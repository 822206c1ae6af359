/*
 * Checks the maze rules by direct calls, without starting a scene: the file format and its errors,
 * the way finder, the editor's rounding, the anchor's limits and the level draw. Parse returns
 * null with a reason for a bad file and an empty reason for a good one. Only the shipped-maze test
 * reads files from disk; the others build their input in code.
 */
using System.Numerics;
using Maze;
using Quorvel;
using Skylorn.Game.Tests.LookAndSound;
using MazeData = Maze.Maze;

namespace Skylorn.Game.Tests.Maze;

/// <summary>The maze file, the shipped mazes, the anchor's reach and the choice of the next maze.</summary>
public class MazeRulesTests
{
    [Fact]
    public void A_maze_file_holds_the_keys_in_order_and_reads_back_the_same()
    {
        var m = new MazeData(5, 3) { startX = 0, startY = 1, endX = 4.5f, endY = 2 };
        // Walls stand on both sides of a cell, so each kind has one extra line: 5 * (3 + 1) = 20
        // horizontals and (5 + 1) * 3 = 18 verticals.
        Assert.Equal(20, m.horizontals.Length);
        Assert.Equal(18, m.verticals.Length);
        m.SetHorizontal(2, 3, false);
        m.SetVertical(5, 1, false);
        // Walls are stored row by row, x first: the horizontal is at 2 + 5 * 3 = 17, and the
        // vertical, with six to a row, at 5 + 6 * 1 = 11.
        Assert.False(m.horizontals[2 + 5 * 3]);
        Assert.False(m.verticals[5 + 6 * 1]);

        var json = m.ToJson();
        var keys = new[] { "\"width\"", "\"height\"", "\"startX\"", "\"startY\"", "\"endX\"", "\"endY\"", "\"horizontals\"", "\"verticals\"" };
        var at = keys.Select(k => json.IndexOf(k, StringComparison.Ordinal)).ToArray();
        Assert.All(at, i => Assert.True(i >= 0));
        // Sorting the positions must change nothing, which holds only when the keys stand in the
        // listed order.
        Assert.Equal(at.OrderBy(i => i), at);
        Assert.Contains("\n", json);

        var back = MazeData.Parse(json, out var error)!;
        Assert.Equal("", error);
        Assert.Equal((5, 3, 0f, 1f, 4.5f, 2f), (back.width, back.height, back.startX, back.startY, back.endX, back.endY));
        Assert.Equal(m.horizontals, back.horizontals);
        Assert.Equal(m.verticals, back.verticals);
    }

    /// <summary>
    /// Pairs a bad text with a piece of the expected reason. The short width cases also lack later
    /// keys, so the width must be reported first; a 1 x 1 maze needs two walls of each kind, which
    /// is why one is too few.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "not json", "not JSON" },
        { "[1, 2]", "not a JSON object" },
        { """{"height": 3, "startX": 0, "startY": 0, "endX": 1, "endY": 1, "horizontals": [], "verticals": []}""", "\"width\"" },
        { """{"width": "5", "height": 3}""", "\"width\"" },
        { """{"width": 5.5, "height": 3}""", "\"width\"" },
        { """{"width": 0, "height": 3}""", "1 to 24" },
        { """{"width": 2000000000, "height": 2000000000}""", "1 to 24" },
        { """{"width": 1, "height": 1, "startX": "a", "startY": 0, "endX": 0, "endY": 0, "horizontals": [true, true], "verticals": [true, true]}""", "\"startX\"" },
        { """{"width": 1, "height": 1, "startX": 0, "startY": 0, "endX": 0, "endY": 0, "horizontals": [true], "verticals": [true, true]}""", "2 expected" },
        { """{"width": 1, "height": 1, "startX": 0, "startY": 0, "endX": 0, "endY": 0, "horizontals": [true, 1], "verticals": [true, true]}""", "not true or false" },
        { """{"width": 1, "height": 1, "startX": 0, "startY": 0, "endX": 7, "endY": 0, "horizontals": [true, true], "verticals": [true, true]}""", "outside the maze" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_is_not_a_maze_reads_as_none_and_says_why(string text, string why)
    {
        Assert.Null(MazeData.Parse(text, out var error));
        Assert.Contains(why, error);
    }

    [Fact]
    public void Every_shipped_maze_reads_and_has_a_way_from_its_start_to_its_exit()
    {
        var files = Directory.GetFiles(Path.Combine(ShippedAssets.Root, MazeScene.LevelFolder), "*.json");
        Assert.True(files.Length > MazeScene.Iterations, "more mazes than one mission plays");
        foreach (var f in files)
        {
            var m = MazeData.Parse(File.ReadAllText(f), out var error);
            Assert.True(m != null, $"{f}: {error}");
            var way = m!.Solve();
            Assert.True(way.Count > 1, $"{Path.GetFileName(f)} has no way out");
            // Start and exit may lie on half cells, so CellOf turns the exit into the cell where
            // the way must end.
            Assert.Equal(m.CellOf(m.endX, m.endY), way[^1]);
        }
    }

    [Fact]
    public void A_walled_in_exit_has_no_way_out()
    {
        var m = new MazeData(3, 1) { endX = 2 };
        // Three cells in a row have inner walls at x = 1 and x = 2; opening the first reaches only
        // the middle cell, and opening both gives a way of three cells.
        m.SetVertical(1, 0, false);
        Assert.Empty(m.Solve());
        m.SetVertical(2, 0, false);
        Assert.Equal(3, m.Solve().Count);
    }

    /// <summary>
    /// Ties go to the even count of halves: 0.25 is 0.5 halves and becomes 0, while 0.75 is 1.5
    /// halves and becomes 2, or 1.0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(0.25f, 0f)]
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.75f, 1f)]
    [InlineData(-0.6f, -0.5f)]
    [InlineData(2.25f, 2f)]
    [InlineData(2.3f, 2.5f)]
    [InlineData(-2.3f, -2.5f)]
    [InlineData(2.75f, 3f)]
    public void The_editor_snaps_start_and_exit_to_half_cells(float position, float rounded)
    {
        Assert.Equal(rounded, MazeCreator.GetRounded(position));
    }

    [Theory]
    [InlineData(0.05f, 0.1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(5f, 1.2f)]
    public void The_anchor_stays_between_the_near_and_far_distances_in_the_fingers_direction(float away, float expected)
    {
        var ball = new Vector2(1, 2);
        // The direction has length 1, so away is the finger's distance: 0.05 is raised to 0.1 and
        // 5 is cut to 1.2.
        var dir = Vector2.Normalize(new Vector2(3, -4));
        var anchor = SpringBall.AnchorFor(ball, ball + dir * away, 0.1f, 1.2f);
        Assert.Equal(expected, Vector2.Distance(anchor, ball), 4);
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(anchor - ball), dir), 4);
        // A finger exactly on the ball gives no direction, so the anchor stays on the ball despite
        // the near limit.
        Assert.Equal(ball, SpringBall.AnchorFor(ball, ball, 0.1f, 1.2f));
    }

    [Fact]
    public void The_next_level_is_never_one_already_used_and_there_is_none_when_all_are()
    {
        Rng.Seed(3);
        for (var run = 0; run < 50; run++)
        {
            var used = new int[4];
            for (var k = 0; k < 4; k++)
            {
                // Only the first k entries count as used; the unfilled ones hold 0 and must not
                // rule out level 0.
                used[k] = MazeRounds.Pick(4, used, k);
                Assert.InRange(used[k], 0, 3);
            }
            Assert.Equal(4, used.Distinct().Count());
            Assert.Equal(-1, MazeRounds.Pick(4, used, 4));
        }
        // The number of rounds is the smaller of the levels there are and the rounds asked for.
        Assert.Equal(2, MazeRounds.Rounds(4, 2));
        Assert.Equal(4, MazeRounds.Rounds(4, 9));
    }
}
