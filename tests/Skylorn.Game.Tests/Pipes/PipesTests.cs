/*
 * Runs the pipe puzzle's scene without a window and checks its generator, its water trace and its
 * taps. StartGame loads the scene and finds the Controller, after which tests either use the
 * generated grid or close all tiles and open chosen ones by hand. Cells are (row, column) with row
 * 2 at the top, so the spring feeds (2, 0) from above and the oasis drinks above the last column.
 * A tile's four openings, not its picture, decide where water goes, and Trace fills Game.traced in
 * flow order.
 */
using Pipes;
using Quorvel;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.Pipes;

/// <summary>The pipe puzzle's scene over the game's core: generated grids, the water's trace and taps on tiles.</summary>
public sealed class PipesTests : CoreTestBase
{
    private Controller Game = null!;

    private void StartGame()
    {
        StartMain();
        Scenes.Register(PipesScene.Name, _ => PipesScene.Create());
        Scenes.LoadSceneAsync(PipesScene.Name);
        // The scene loads asynchronously, so frames run until its Controller exists, ten at most.
        // If it never appears, the next lines fail instead of the loop hanging.
        for (var i = 0; i < 10 && SceneObject.FindFirst<Controller>() == null; i++)
        {
            Host.Frames(1);
        }
        Game = SceneObject.FindFirst<Controller>()!;
        Host.Frames(2);
        // The tests name rows 0 to 2 directly, so a grid of another height would make their cells
        // wrong.
        Assert.Equal(3, Game.height);
    }

    /// <summary>
    /// Row and column must lie inside the grid: the result is taken as not null.
    /// </summary>
    private Piece At(int row, int col) => Game.GetPiece(row, col)!;

    /// <summary>Gives a tile exactly these openings, unturned.</summary>
    private static void Open(Piece p, bool n, bool s, bool e, bool w) => (p.n, p.s, p.e, p.w, p.state) = (n, s, e, w, 0);

    /// <summary>
    /// With all tiles shut, a trace can pass only the joints a test opens afterwards. The generated
    /// path in pathCreated stays as it was.
    /// </summary>
    private void CloseAll()
    {
        foreach (var p in Game.grid)
        {
            Open(p!, false, false, false, false);
        }
    }

    [Fact]
    public void Every_generated_path_runs_from_the_spring_to_the_oasis_without_turning_left_and_is_solvable()
    {
        StartGame();
        for (var seed = 0; seed < 300; seed++)
        {
            // Seeding before each generation makes a failure repeatable from the seed named in its
            // message.
            Rng.Seed(seed);
            Game.SetUpPath();
            var path = Game.pathCreated;
            Assert.Equal(new Controller.pair(2, 0), path[0]);
            Assert.Equal(new Controller.pair(2, Game.width - 1), path[^1]);
            // No cell may come twice, since water crossing its own path would need more than one
            // way through a tile.
            Assert.Equal(path.Count, path.Distinct().Count());
            for (var i = 1; i < path.Count; i++)
            {
                var (dr, dc) = (path[i].row - path[i - 1].row, path[i].col - path[i - 1].col);
                // A step is one cell up, down or right. The sum alone would let (2, -1) pass,
                // because 2 - 1 = 1, so dc is also held to 0 or 1.
                Assert.True(dc is 0 or 1 && Math.Abs(dr) + dc == 1, $"seed {seed}: step {i} goes ({dr}, {dc})");
            }
            foreach (var p in Game.grid)
            {
                Assert.NotNull(p);
            }
            // Turned back to how they were laid, the path's tiles carry the water all the way.
            foreach (var cell in path)
            {
                var tile = At(cell.row, cell.col);
                // The game shuffles the tiles' turns, so each path tile is turned until it is home
                // again; no frames have to pass in between.
                while (!tile.AtHome)
                {
                    tile.RotateInstantly();
                }
            }
            Assert.True(Game.Trace(), $"seed {seed}: the laid path does not reach the oasis");
            // Equal counts show that the water ran through the whole laid path and took no short
            // cut through other tiles.
            Assert.Equal(path.Count, Game.traced.Count);
        }
        Assert.False(Logged("Error colega") || Logged("GetPieceFromTo didn't find a proper piece") || Logged("Dude man esto no va :("));
    }

    [Fact]
    public void The_water_takes_only_joints_open_on_both_sides_and_tries_up_down_right_left_in_turn()
    {
        StartGame();
        Host.Seconds(0.5f);
        CloseAll();

        // The spring's tile closed to the top: no water at all, whatever lies below.
        Open(At(2, 0), false, true, false, false);
        Open(At(1, 0), true, true, false, false);
        // The spring enters from above, so a first tile without its n opening takes no water and
        // the trace stays empty.
        Assert.False(Game.Trace());
        Assert.Empty(Game.traced);

        // Open to the top and down, but the tile below is closed towards it: the water stays in the first tile.
        Open(At(2, 0), true, true, false, false);
        Open(At(1, 0), false, true, true, false);
        Game.Trace();
        // The joint needs s on the upper tile and n on the lower one. Here (1, 0) lacks n, so only
        // the first tile is wet.
        Assert.Equal(new[] { At(2, 0) }, Game.traced);

        // A cross of choices at (1, 0): down comes before right.
        Open(At(1, 0), true, true, true, false);
        Open(At(0, 0), true, false, false, false);
        Open(At(1, 1), false, false, false, true);
        Game.Trace();
        // Down leads into (0, 0), a dead end, and the trace stops there: it does not go back to
        // try (1, 1), although that joint is open too.
        Assert.Equal(new[] { At(2, 0), At(1, 0), At(0, 0) }, Game.traced);

        // A straight run along the top row to the oasis's tile, open to the top: solved.
        CloseAll();
        for (var c = 0; c < Game.width; c++)
        {
            // The first tile opens to the top and right, those between to both sides, and the last
            // only to the left, which leaves the oasis shut off.
            Open(At(2, c), c == 0, false, c < Game.width - 1, c > 0);
        }
        Assert.False(Game.Trace(), "the last tile is closed to the oasis");
        Open(At(2, Game.width - 1), true, false, false, true);
        Assert.True(Game.Trace());
        Assert.Equal(Game.width, Game.traced.Count);
    }

    [Fact]
    public void Water_shows_tile_by_tile_and_a_new_trace_takes_the_old_water_away()
    {
        StartGame();
        CloseAll();
        Open(At(2, 0), true, true, false, false);
        Open(At(1, 0), true, true, false, false);
        Open(At(0, 0), true, false, false, false);
        Game.Trace();
        // The first tile is wet as soon as Trace returns; the others follow as time runs, which is
        // why the later checks wait half a second.
        Assert.True(At(2, 0).path!.activeSelf);
        Assert.False(At(0, 0).path!.activeSelf, "the water has not got this far yet");
        Host.Seconds(0.5f);
        Assert.True(At(0, 0).path!.activeSelf);

        // The middle tile now runs left to right, so its joint with (2, 0) is broken. The tile
        // below it has not changed but must dry as well.
        Open(At(1, 0), false, false, true, true);
        Game.Trace();
        Host.Seconds(0.5f);
        Assert.True(At(2, 0).path!.activeSelf);
        Assert.False(At(1, 0).path!.activeSelf);
        Assert.False(At(0, 0).path!.activeSelf, "water left behind where it cannot flow any more");
    }

    [Fact]
    public void A_tap_turns_one_tile_a_quarter_and_four_turns_bring_it_back()
    {
        StartGame();
        Host.Seconds(0.5f);
        var tile = At(1, 1);
        var start = (tile.n, tile.s, tile.e, tile.w);
        var state = tile.state;
        tile.Turn();
        // A quarter turn moves each opening counter-clockwise: the new n is the old e, the new w
        // is the old n. A tile open only at n ends open only at w.
        Assert.Equal((start.e, start.w, start.s, start.n), (tile.n, tile.s, tile.e, tile.w));
        // Turn was called only to check the mapping, so state and openings are put back before the
        // taps are counted.
        tile.state = state;
        (tile.n, tile.s, tile.e, tile.w) = start;

        for (var i = 0; i < 4; i++)
        {
            Tap(tile);
            // A tap on another tile while this one turns does nothing.
            Tap(At(0, 0));
            Host.Seconds(0.4f);
        }
        // The state keeps counting and does not wrap at 4, and the picture's angle follows it at
        // 90 degrees a step, so four taps add a full 360.
        Assert.Equal(state + 4, tile.state);
        Assert.Equal(start, (tile.n, tile.s, tile.e, tile.w));
        Assert.Equal((state + 4) * 90f, tile.targetGraphic!.localRotation, 3);
        Assert.Equal(1f, tile.targetGraphic.localScale.X, 3);
        Assert.False(Piece.rotatingLock);
    }

    [Fact]
    public void Solving_counts_once_fills_the_bar_and_the_last_puzzle_ends_the_mission()
    {
        StartGame();
        for (var puzzle = 0; puzzle < Game.iterations; puzzle++)
        {
            // The next puzzle takes time to be laid and opened for play; a tap before canPlay is
            // true would be lost.
            Host.Seconds(2.5f);
            Assert.True(Game.canPlay);
            SolveAllButOne(out var last);
            Tap(last);
            Host.Seconds(0.4f);
            Assert.Equal(puzzle + 1, Game.currentLevel);
            Assert.False(Game.canPlay);
            var before = last.state;
            // The tap comes after the solution but before the next puzzle, so it must neither turn
            // the tile nor count the puzzle again.
            Tap(last);
            Host.Frames(2);
            Assert.Equal(before, last.state);
        }
        Host.Seconds(1f);
        Assert.True(Game.gameFinished);
        Assert.True(Game.victory);
        Assert.Contains(PipesScene.Name, ManagerUser.UserInfo.gamesCompleted);
    }

    /// <summary>Turns the path home instantly, but leaves one of its tiles a tap short.</summary>
    private void SolveAllButOne(out Piece last)
    {
        last = null!;
        foreach (var cell in Game.pathCreated)
        {
            var t = At(cell.row, cell.col);
            while (!t.AtHome)
            {
                t.RotateInstantly();
            }
            last = t;
        }
        // Three more quarter turns, so that the one tap left turns it home.
        var home = (last.n, last.s, last.e, last.w);
        // Turns the tile out of its home shape. This needs a shape that a quarter turn changes, as
        // it does a straight or a corner; one open on all sides would keep the loop running.
        do
        {
            last.RotateInstantly();
        }
        while ((last.n, last.s, last.e, last.w) == home);
        var k = 0;
        var probe = (last.n, last.s, last.e, last.w);
        // Counts in k the turns that would bring the tile home, using the same mapping as a real
        // turn but on a copy. A straight gives 1, a corner 3.
        while (true)
        {
            var (n, s, e, w) = probe;
            probe = (e, w, s, n);
            k++;
            if (probe == home)
            {
                break;
            }
        }
        // All but one of those turns are made now: none for a straight, two for a corner. The
        // caller's single tap is then the one that solves the puzzle.
        for (var i = 0; i < k - 1; i++)
        {
            last.RotateInstantly();
        }
        // The tiles were turned without taps, so the game works out its connections afresh before
        // the last tap arrives.
        Game.CalculateConnections();
    }

    private void Tap(Piece p)
    {
        // The tile's world position is projected to the screen, so the tap takes the same route as
        // a finger. Press and release fall in separate frames, and the turn they start is still
        // running on return, so callers wait before checking it.
        var s = Camera.main!.WorldToScreenPoint(p.transform.position);
        Host.Host.Inject(InputEvent.Down(1, s.X, s.Y));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(1, s.X, s.Y));
        Host.Frames(1);
    }
}
