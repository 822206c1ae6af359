/*
 * Checks the car park mission in its scene, and its boards with a search. StartGame loads the
 * scene and must come before anything that uses Game; Show then swaps the drawn board for one
 * designed by the test, Drag moves a vehicle with injected pointer events, and CellOf reads where
 * it came to rest. BoardSearch works on board designs alone, without a scene, and proves that each
 * shipped board can be solved in a few slides.
 */
using System.Numerics;
using Quorvel;
using RushHour;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.RushHour;

/// <summary>The car park's scene over the game's core, played with drags injected at the vehicles.</summary>
public sealed class RushHourTests : CoreTestBase
{
    /// <summary>
    /// Filled in by StartGame, so a test must call that before it touches a vehicle or the board.
    /// </summary>
    private Controller Game = null!;

    private void StartGame(bool firstTime = false)
    {
        StartMain();
        if (!firstTime)
        {
            // Marks the game as one whose hand has been shown; without this entry it opens as a
            // first game, on the lesson board.
            Main.Instance!.gamesHandNeeded.Add(RushHourScene.Name);
        }
        Scenes.Register(RushHourScene.Name, _ => RushHourScene.Create());
        Scenes.LoadSceneAsync(RushHourScene.Name);
        // The scene loads asynchronously, so frames are run, ten at most, until a board is there.
        for (var i = 0; i < 10 && SceneObject.FindFirst<Controller>()?.activeLevel == null; i++)
        {
            Host.Frames(1);
        }
        Game = SceneObject.FindFirst<Controller>()!;
        Host.Frames(2);
        Assert.NotEmpty(Game.vehicles);
    }

    private const float C = RushHourScene.CellSize;

    /// <summary>
    /// Injected pointer events take screen points, while vehicles and cells are placed in world
    /// units.
    /// </summary>
    private Vector2 Screen(Vector2 world) => Camera.main!.WorldToScreenPoint(world);

    /// <summary>A press on the vehicle's first cell, the finger moved by <paramref name="by"/> world units over some frames, then let go.</summary>
    private void Drag(RushHourDrag v, Vector2 by, int steps = 10, int pointer = 1, bool release = true)
    {
        // Both ends are worked out before the press, because v.position changes as the vehicle
        // follows the finger.
        var from = Screen(v.position);
        var to = Screen(v.position + by);
        Host.Host.Inject(InputEvent.Down(pointer, from.X, from.Y));
        Host.Frames(1);
        for (var i = 1; i <= steps; i++)
        {
            // With steps at 1 the finger jumps the whole way in a single frame, which is how the
            // tests make a fling.
            var p = Vector2.Lerp(from, to, i / (float)steps);
            Host.Host.Inject(InputEvent.Move(pointer, p.X, p.Y));
            Host.Frames(1);
        }
        // Without the release the finger stays down, so a test can look at a vehicle in mid-drag
        // and must lift it itself. The 0.3 s lets the vehicle settle in its cell.
        if (release)
        {
            Host.Host.Inject(InputEvent.Up(pointer, to.X, to.Y));
            Host.Seconds(0.3f);
        }
    }

    private (int col, int row) CellOf(RushHourDrag v)
    {
        var local = v.position - RushHourScene.BoardCentre;
        // The position is that of the vehicle's first cell, and cells are counted from the middle
        // of the board. On a board of six the shift is 2.5, so 2.5 cells left of the centre is
        // column 0 and half a cell right of it is column 3.
        var col = local.X / C + (Boards.Size - 1) / 2f;
        var row = local.Y / C + (Boards.Size - 1) / 2f;
        // Only a vehicle at rest passes: one that is still sliding, or stopped between cells,
        // fails the test here.
        Assert.True(MathF.Abs(col - MathF.Round(col)) < 1e-3f && MathF.Abs(row - MathF.Round(row)) < 1e-3f, $"{v.name} stands between cells at ({col}, {row})");
        return ((int)MathF.Round(col), (int)MathF.Round(row));
    }

    /// <summary>
    /// Looks up a vehicle by its first cell, the leftmost or lowest. CellOf also checks the
    /// vehicles passed over on the way, so they must be at rest too.
    /// </summary>
    private RushHourDrag Vehicle(int col, int row) => Game.vehicles.Find(v => CellOf(v) == (col, row))!;

    /// <summary>Puts the board of <paramref name="design"/> on screen in place of the drawn one.</summary>
    private void Show(Board design)
    {
        Destroy();
        var holder = new SceneObject("TestTemplates");
        // The template is built under an inactive holder, so only the copy made from it below is
        // live on the board.
        holder.SetActive(false);
        var template = RushHourScene.BuildBoard(holder.transform, design);
        Game.activeLevel = SceneObject.Instantiate(template, Game.board!.transform);
        // The controller's list still holds the vehicles of the old board, so it is emptied and
        // filled from the new one.
        Game.vehicles.Clear();
        Game.vehicles.AddRange(Game.activeLevel.GetComponentsInChildren<RushHourDrag>());
        Host.Frames(2);
    }

    private void Destroy()
    {
        if (Game.activeLevel != null)
        {
            SceneObject.DestroyImmediate(Game.activeLevel);
        }
    }

    [Fact]
    public void Every_shipped_board_fits_the_grid_and_a_search_solves_it()
    {
        var moves = new List<int>();
        // Prepend puts the lesson board first: moves[0] is the lesson and moves[1] the first easy
        // board.
        foreach (var board in Boards.Easy.Prepend(Boards.Start))
        {
            var n = BoardSearch.MovesToSolve(board);
            Assert.True(n >= 0, $"board {board.name} cannot be solved");
            moves.Add(n);
        }
        // No slides are needed on the lesson board, as the red car's way out is already clear.
        Assert.Equal(0, moves[0]);
        Assert.All(moves.Skip(1), n => Assert.InRange(n, 1, 6));
        Assert.Equal(1, moves[1]);
        Assert.True(moves.Max() >= 3, "no board asks for a few moves");
    }

    [Fact]
    public void A_vehicle_follows_the_finger_along_its_axis_only_and_snaps_to_the_nearer_cell()
    {
        StartGame();
        Show(new Board("T", new[] { new Vehicle(0, 3, 2, true, Boards.Red), new Vehicle(5, 0, 2, false, "blue") }));
        var red = Vehicle(0, 3);
        var blue = Vehicle(5, 0);

        // Up and to the right by 1.3 cells: the car keeps its row, and rests in the nearer cell.
        Drag(red, new Vector2(1.3f * C, 2f * C));
        Assert.Equal((1, 3), CellOf(red));
        // From column 1 this reaches 1.7, which is nearer to 2.
        Drag(red, new Vector2(0.7f * C, -0.2f * C));
        Assert.Equal((2, 3), CellOf(red));
        // Sideways on a vertical car does nothing; up by 2.6 cells goes three up.
        Drag(blue, new Vector2(-3f * C, 0));
        Assert.Equal((5, 0), CellOf(blue));
        Drag(blue, new Vector2(0, 2.6f * C));
        Assert.Equal((5, 3), CellOf(blue));
    }

    [Fact]
    public void At_a_tie_the_slide_goes_to_the_cell_listed_first()
    {
        StartGame();
        // Exactly halfway, so both cells are equally far; the nudge of 0.01 below breaks the tie.
        var between = (Game.cells[0] + Game.cells[1]) / 2;
        Assert.Equal(Game.cells[0], Game.GetClosestCell(between));
        Assert.Equal(Game.cells[1], Game.GetClosestCell(between + new Vector2(0.01f, 0)));
    }

    [Fact]
    public void A_fling_of_any_speed_stops_against_the_vehicle_in_the_way_and_never_passes_it()
    {
        StartGame();
        Show(new Board("T", new[] { new Vehicle(0, 3, 2, true, Boards.Red), new Vehicle(4, 2, 2, false, "blue"), new Vehicle(0, 0, 3, true, "green") }));
        var red = Vehicle(0, 3);
        // Taken before the drag, as the red car will have moved by the time the finger is lifted.
        var fingerEnd = Screen(red.position + new Vector2(8f * C, 0));
        // Eight cells in a single frame: the red car ends against the blue one.
        Drag(red, new Vector2(8f * C, 0), steps: 1, release: false);
        var (_, redMax) = red.Box();
        var (blueMin, _) = Vehicle(4, 2).Box();
        // Compares the boxes while the finger is still down, so an overlap that the snap would
        // hide is caught. The small margin is for rounding.
        Assert.True(redMax.X <= blueMin.X + 1e-4f, $"the red car went into the blue one ({redMax.X} > {blueMin.X})");
        Host.Host.Inject(InputEvent.Up(1, fingerEnd.X, fingerEnd.Y));
        Host.Seconds(0.3f);
        // Two cells long, the red car fills columns 2 and 3, right up to the blue one in column 4.
        Assert.Equal((2, 3), CellOf(red));
        Assert.Equal(0, Game.currentLevel);

        // And the board's edge holds a truck the same way.
        var truck = Vehicle(0, 0);
        Drag(truck, new Vector2(-5f * C, 0), steps: 1);
        Assert.Equal((0, 0), CellOf(truck));
        Drag(truck, new Vector2(9f * C, 0), steps: 1);
        // Three cells long, the truck can go no further than column 3, where it fills 3 to 5.
        Assert.Equal((3, 0), CellOf(truck));
    }

    [Fact]
    public void Boards_are_drawn_from_the_easy_ones_never_twice_in_a_row_and_never_template_0_first()
    {
        StartGame();
        for (var seed = 0; seed < 40; seed++)
        {
            Rng.Seed(seed);
            // Stands for template 0 having just been shown, which is why the first draw must
            // differ from 0.
            Game.lastID = 0;
            var drawn = new List<int>();
            for (var i = 0; i < 6; i++)
            {
                Game.NewLevel(0);
                drawn.Add(Game.lastID);
            }
            Assert.NotEqual(0, drawn[0]);
            for (var i = 1; i < drawn.Count; i++)
            {
                Assert.NotEqual(drawn[i - 1], drawn[i]);
            }
        }
        // With a single board there is nothing else to draw; it comes again rather than never.
        var only = Game.easyLevels[0];
        // Leaving out the last board would leave nothing to draw, so the same one has to be
        // allowed.
        Game.easyLevels = new List<SceneObject> { only };
        Game.NewLevel(0);
        Assert.Equal(0, Game.lastID);
    }

    [Fact]
    public void Driving_the_red_car_out_solves_each_board_once_and_the_last_ends_the_mission()
    {
        StartGame();
        for (var board = 0; board < Game.iterations; board++)
        {
            Assert.False(Game.newLevel);
            var before = PlayedCount("good");
            // The red car alone, so one drag of six cells takes it out whatever board was drawn.
            Show(new Board("Clear", new[] { new Vehicle(0, 3, 2, true, Boards.Red) }));
            Drag(Vehicle(0, 3), new Vector2(6f * C, 0));
            Assert.Equal(board + 1, Game.currentLevel);
            Assert.True(Game.newLevel);
            // Taken again during the celebration, nothing counts twice.
            Game.LevelCompleted(null);
            Assert.Equal(board + 1, Game.currentLevel);
            if (board < Game.iterations - 1)
            {
                // Waits out the celebration; the next round begins by checking that newLevel is
                // off again.
                Host.Seconds(4.2f);
                // A solved board plays the sound twice, and the extra LevelCompleted call adds
                // none.
                Assert.Equal(before + 2, PlayedCount("good"));
            }
        }
        Host.Seconds(1f);
        Assert.True(Game.gameFinished);
        Assert.Contains(RushHourScene.Name, ManagerUser.UserInfo.gamesCompleted);
    }

    [Fact]
    public void The_first_game_starts_on_the_lesson_board_with_the_hand_which_the_first_solve_sends_away()
    {
        StartGame(firstTime: true);
        Assert.True(Game.hand!.sceneObject.activeSelf);
        Assert.Equal(Boards.Start.vehicles.Length, Game.vehicles.Count);
        Drag(Game.vehicles.Find(v => v.redCar != null)!, new Vector2(6f * C, 0));
        Assert.Equal(1, Game.currentLevel);
        Assert.False(Game.hand.sceneObject.activeSelf);
    }

    [Fact]
    public void A_running_drag_allocates_nothing_per_frame()
    {
        StartGame();
        Show(new Board("T", new[] { new Vehicle(0, 3, 2, true, Boards.Red), new Vehicle(5, 1, 2, false, "blue") }));
        var red = Vehicle(0, 3);
        var from = Screen(red.position);
        Host.Host.Inject(InputEvent.Down(1, from.X, from.Y));
        // Lets the press and the start of the drag do their one-time allocations before measuring
        // begins.
        Host.Frames(30);
        long worst = 0;
        for (var i = 0; i < 120; i++)
        {
            // Swings the finger up to 200 pixels either way, so the drag keeps changing direction.
            var p = from + new Vector2(MathF.Sin(i * 0.1f) * 200f, 0);
            Host.Host.Inject(InputEvent.Move(1, p.X, p.Y));
            // Read after the move is injected, so that only the frame itself is measured.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.Frames(1);
            // Keeps the largest frame instead of a sum or average, so a single allocating frame is
            // enough to fail.
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, worst);
        // Shows the drag was still running; idle frames would prove nothing.
        Assert.True(red.isDragging);
    }
}

/// <summary>A breadth-first search over the positions of a board's vehicles: the fewest slides that free the red car's way out.</summary>
internal static class BoardSearch
{
    /// <summary>
    /// 0 means the way is already clear, and -1 that no slides can clear it.
    /// </summary>
    public static int MovesToSolve(Board board) => Solve(board)?.Count ?? -1;

    /// <summary>The slides, as (vehicle index, its first cell's new column or row), or null when there is none.</summary>
    public static List<(int vehicle, int to)>? Solve(Board board)
    {
        var v = board.vehicles;
        // A state holds one number per vehicle, its place along its own axis: the column if
        // horizontal, the row if not. The other coordinate never changes and is read from the
        // vehicle.
        var start = v.Select(x => x.horizontal ? x.col : x.row).ToArray();
        Assert.True(Valid(v, start), $"board {board.name} has vehicles off the grid or on top of one another");
        // Keeps, for each state reached, the state before it and the slide between them, and so
        // also tells which states are known. The start has no state before it, which ends the walk
        // back.
        var from = new Dictionary<string, (string? prev, int vehicle, int to)> { [Key(start)] = (null, -1, 0) };
        var queue = new Queue<int[]>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            // States leave the queue in order of slides made, so the first one with a free way has
            // the fewest. A slide of any length counts as one.
            var s = queue.Dequeue();
            if (RedFree(v, s))
            {
                var path = new List<(int, int)>();
                for (var k = Key(s); from[k].prev != null; k = from[k].prev!)
                {
                    // The walk goes from the end to the start, so each slide is put in front to
                    // give them in playing order. A start that is already free gives an empty
                    // list.
                    path.Insert(0, (from[k].vehicle, from[k].to));
                }
                return path;
            }
            for (var i = 0; i < v.Length; i++)
            {
                foreach (var dir in new[] { -1, 1 })
                {
                    for (var k = 1; k < Boards.Size; k++)
                    {
                        // Copied, as s is still needed for the other slides from this state.
                        var n = (int[])s.Clone();
                        n[i] += dir * k;
                        if (!Valid(v, n))
                        {
                            // A vehicle cannot jump: if two cells along is blocked, three is not
                            // tried.
                            break;
                        }
                        // Fails for a state already reached, which was reached in as few slides or
                        // fewer; this also makes the search end.
                        if (from.TryAdd(Key(n), (Key(s), i, n[i])))
                        {
                            queue.Enqueue(n);
                        }
                    }
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Arrays compare by reference in a dictionary, so the numbers are joined into text: {0, 3}
    /// becomes "0,3".
    /// </summary>
    private static string Key(int[] s) => string.Join(",", s);

    /// <summary>
    /// Marks the cells taken, as [column, row], leaving out the vehicle at skip; the default of -1
    /// leaves out none. There is no bounds check, so the state must already have passed Valid.
    /// </summary>
    private static bool[,] Fill(Vehicle[] v, int[] s, int skip = -1)
    {
        var grid = new bool[Boards.Size, Boards.Size];
        for (var i = 0; i < v.Length; i++)
        {
            if (i == skip)
            {
                continue;
            }
            for (var k = 0; k < v[i].length; k++)
            {
                var (c, r) = v[i].horizontal ? (s[i] + k, v[i].row) : (v[i].col, s[i] + k);
                grid[c, r] = true;
            }
        }
        return grid;
    }

    private static bool Valid(Vehicle[] v, int[] s)
    {
        var grid = new bool[Boards.Size, Boards.Size];
        for (var i = 0; i < v.Length; i++)
        {
            for (var k = 0; k < v[i].length; k++)
            {
                var (c, r) = v[i].horizontal ? (s[i] + k, v[i].row) : (v[i].col, s[i] + k);
                // The bounds are tested first, so the grid is never read outside its range. A cell
                // already marked means two vehicles overlap.
                if (c < 0 || r < 0 || c >= Boards.Size || r >= Boards.Size || grid[c, r])
                {
                    return false;
                }
                grid[c, r] = true;
            }
        }
        return true;
    }

    private static bool RedFree(Vehicle[] v, int[] s)
    {
        var red = Array.FindIndex(v, x => x.IsRed);
        var grid = Fill(v, s, red);
        // Starts just past the two-cell red car: at column 0 it looks at columns 2 and up. Against
        // the right edge there is nothing left to check and the way is free. The board must hold a
        // red car, placed in the exit row.
        for (var c = s[red] + 2; c < Boards.Size; c++)
        {
            if (grid[c, Boards.ExitRow])
            {
                return false;
            }
        }
        return true;
    }
}
