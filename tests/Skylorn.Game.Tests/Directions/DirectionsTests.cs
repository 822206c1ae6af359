/*
 * Plays the arrow-route mission on small maps, without a picture on screen, and checks the
 * program, the drawn route, the drive and the map files. Tests of the mission begin with
 * StartGame, which writes the maps, loads the scene and sets Game; the map file tests mostly use
 * Map on its own. Add lays arrows straight through the controller, while a few tests press and
 * drag through injected input instead. DriveToRest starts the car and steps frames until it has
 * stopped or come back. Cells are numbered row by row from the top left, 0 to 11 on the tutorial
 * map.
 */
using System.Numerics;
using Directions;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.Directions;

/// <summary>
/// The arrow-route mission over the game's core, on small maps of its own written into the test's
/// assets folder: the route as it is drawn, the drive, the bumps that take arrows back, and the maps.
/// </summary>
public sealed class DirectionsTests : CoreTestBase
{
    /// <summary>
    /// Set by StartGame; tests that only read map files or open the map maker leave it unset.
    /// </summary>
    private Controller Game = null!;

    // Row 1 of three: start, walk, plant, finish; the rows above and below are free.
    private const string Tutorial = "{\"rows\":3,\"columns\":4,\"height\":2.25,\"width\":2.25,\"cellTypes\":[0,0,0,0, 2,0,1,3, 0,0,0,0]}";

    /// <summary>
    /// One layout under three names: whichever map is drawn, the same route solves it.
    /// </summary>
    private static readonly (string name, string text)[] GoodMaps =
    {
        ("tutorial", Tutorial),
        ("same_again", Tutorial),
        ("third", Tutorial),
    };

    /// <summary>
    /// Has to run before the scene is loaded, because the mission reads its maps from this folder.
    /// </summary>
    private void WriteMaps(IEnumerable<(string name, string text)> maps)
    {
        var dir = Path.Combine(AppData.AssetsPath, DirectionsScene.MapsFolder);
        Directory.CreateDirectory(dir);
        foreach (var (name, text) in maps)
        {
            File.WriteAllText(Path.Combine(dir, name + ".json"), text);
        }
    }

    /// <summary>
    /// Writes the maps, starts the core and loads the mission. The controller's name is entered in
    /// gamesHandNeeded for a game that is not the first; leaving it out is what makes the hand
    /// appear.
    /// </summary>
    private void StartGame(IEnumerable<(string, string)>? maps = null, bool firstTime = false)
    {
        WriteMaps(maps ?? GoodMaps);
        StartMain();
        if (!firstTime)
        {
            Main.Instance!.gamesHandNeeded.Add(DirectionsScene.Name);
        }
        Scenes.Register(DirectionsScene.Name, _ => DirectionsScene.Create());
        Scenes.LoadSceneAsync(DirectionsScene.Name);
        // The load finishes on a later frame, so wait up to ten frames for the controller, then
        // two more for it to set itself up.
        for (var i = 0; i < 10 && SceneObject.FindFirst<Controller>() == null; i++)
        {
            Host.Frames(1);
        }
        Game = SceneObject.FindFirst<Controller>()!;
        Host.Frames(2);
    }

    /// <summary>An arrow picked from the palette and dropped on the program row.</summary>
    private void Add(ArrowType t)
    {
        // AddDirectionArrow takes no arrow of its own but the one being dragged, so the drag has
        // to be started first.
        Game.draggingObject!.StartDrag(t, 9, Vector2.Zero, null);
        Game.AddDirectionArrow();
    }

    /// <summary>
    /// Lays them in order. A refused arrow does not stop the ones after it.
    /// </summary>
    private void Add(params ArrowType[] arrows)
    {
        foreach (var a in arrows)
        {
            Add(a);
        }
    }

    /// <summary>
    /// Only the first arrowsActive slots belong to the program, so the rest are cut off.
    /// </summary>
    private ArrowType[] Program() => Game.arrowsDirections.Take(Game.arrowsActive).Select(s => s.type).ToArray();

    /// <summary>
    /// The index of the cell the car stands on, within a thousandth of a unit, or -1 while it is
    /// between cells.
    /// </summary>
    private int CarCell()
    {
        var p = Game.player!.localPosition;
        return Game.currCells.FindIndex(c => Vector2.Distance(c.transform.localPosition, p) < 1e-3f);
    }

    /// <summary>
    /// Steps until neither the drive nor the return after a bump is running. The limit of 60 frames
    /// a second, 480 by default, turns a car that never stops into a failed test and not an endless
    /// one.
    /// </summary>
    private void DriveToRest(float seconds = 8f)
    {
        Game.StartRoad();
        for (var i = 0; i < seconds * 60 && (Game.isChecking || Game.isCrashing); i++)
        {
            Host.Frames(1);
        }
        Assert.False(Game.isChecking || Game.isCrashing, "the car never came to rest");
    }

    /// <summary>
    /// Short names, so that a program reads as its route.
    /// </summary>
    private const ArrowType U = ArrowType.UpArrow, R = ArrowType.RightArrow, D = ArrowType.DownArrow, L = ArrowType.LeftArrow;

    // ---- the map file ----

    [Fact]
    public void A_map_is_written_with_its_keys_in_order_and_read_back_the_same()
    {
        var map = new Map(2, 3, 2.25f, 2.25f) { cellTypes = new[] { CellType.Start, CellType.Walkable, CellType.NonWalkable, CellType.Walkable, CellType.Walkable, CellType.Finish } };
        var json = map.ToJson();
        // The position of each key in the text; if sorting these changes nothing, the keys stand
        // in the expected order.
        var keys = new[] { "\"rows\"", "\"columns\"", "\"height\"", "\"width\"", "\"cellTypes\"" }.Select(k => json.IndexOf(k, StringComparison.Ordinal)).ToArray();
        Assert.All(keys, k => Assert.True(k >= 0));
        Assert.Equal(keys.OrderBy(k => k), keys);
        Assert.Contains("\n", json);
        Assert.Contains("3", json);
        // Cell types are written as numbers, so the name of an enum member must not show up in the
        // file.
        Assert.DoesNotContain("Finish", json);

        StartMain();
        Assert.True(map.Save("garden_2"));
        Assert.True(File.Exists(Path.Combine(AppData.DataPath, "Resources", "Labyrint", "garden_2.json")));
        var back = Map.ReadSaved("garden_2")!;
        Assert.Equal((2, 3, 2.25f, 2.25f), (back.rows, back.columns, back.height, back.width));
        // Compares cell by cell, so the order survives the round trip as well as the values.
        Assert.Equal(map.cellTypes, back.cellTypes);
    }

    /// <summary>
    /// Each text breaks a rule of its own: JSON of the wrong shape, numbers of the wrong type or
    /// range, a cell count that is not rows times columns, an unknown cell type, two starts, no
    /// finish. The product of 100000 by 100000 is ten billion, more than a 32-bit int holds, so
    /// that size must be refused without trusting a wrapped product.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"rows\":\"3\",\"columns\":4,\"height\":2.25,\"width\":2.25,\"cellTypes\":[]}")]
    [InlineData("{\"rows\":3.5,\"columns\":4,\"height\":2.25,\"width\":2.25,\"cellTypes\":[]}")]
    [InlineData("{\"rows\":0,\"columns\":4,\"height\":2.25,\"width\":2.25,\"cellTypes\":[]}")]
    [InlineData("{\"rows\":100000,\"columns\":100000,\"height\":2.25,\"width\":2.25,\"cellTypes\":[2,3]}")]
    [InlineData("{\"rows\":1,\"columns\":2,\"height\":-1,\"width\":2.25,\"cellTypes\":[2,3]}")]
    [InlineData("{\"rows\":1,\"columns\":3,\"height\":2.25,\"width\":2.25,\"cellTypes\":[2,3]}")]
    [InlineData("{\"rows\":1,\"columns\":2,\"height\":2.25,\"width\":2.25,\"cellTypes\":[2,7]}")]
    [InlineData("{\"rows\":1,\"columns\":2,\"height\":2.25,\"width\":2.25,\"cellTypes\":[\"Start\",\"Finish\"]}")]
    [InlineData("{\"rows\":1,\"columns\":3,\"height\":2.25,\"width\":2.25,\"cellTypes\":[2,2,3]}")]
    [InlineData("{\"rows\":1,\"columns\":2,\"height\":2.25,\"width\":2.25,\"cellTypes\":[2,0]}")]
    [InlineData("[1,2,3]")]
    public void A_broken_map_is_refused_with_a_reason(string text)
    {
        // Refusal is a null result with a reason, not an exception, so one bad file cannot stop
        // the others from loading.
        Assert.Null(Map.Load(text, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/dir")]
    [InlineData("back\\slash")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("dot.json")]
    public void A_map_name_is_a_name_never_a_path(string name)
    {
        StartMain();
        // The map itself is good, so a refused save can only be due to the name.
        var map = Map.Load(Tutorial, out _)!;
        Assert.False(map.Save(name));
        Assert.Null(Map.ReadSaved(name));
        Assert.False(Directory.Exists(Path.Combine(AppData.DataPath, "Resources")) && Directory.EnumerateFiles(AppData.DataPath, "*.json", SearchOption.AllDirectories).Any());
        // Where "../escape" would land if it were joined to the Labyrint folder as it stands.
        Assert.False(File.Exists(Path.Combine(AppData.DataPath, "Resources", "escape.json")));
    }

    [Fact]
    public void Bad_map_files_are_logged_by_name_and_the_mission_plays_the_good_ones()
    {
        // A copy, so the shared GoodMaps stays as it is for the other tests.
        var maps = GoodMaps.ToList();
        maps.Add(("broken", "{\"rows\":3,"));
        // Sound in itself, with 15 cells for 3 by 5, but not the size of the tutorial map, and the
        // mission takes maps of one size only.
        maps.Add(("wide", "{\"rows\":3,\"columns\":5,\"height\":2.25,\"width\":2.25,\"cellTypes\":[0,0,0,0,0, 2,0,1,3,0, 0,0,0,0,0]}"));
        maps.Add(("twostarts", "{\"rows\":3,\"columns\":4,\"height\":2.25,\"width\":2.25,\"cellTypes\":[2,0,0,0, 2,0,1,3, 0,0,0,0]}"));
        StartGame(maps);
        Assert.Equal(3, Game.levels.Count);
        foreach (var bad in new[] { "broken", "wide", "twostarts" })
        {
            // The error has to name the folder and the file, so that someone editing maps can find
            // the bad one.
            Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains(DirectionsScene.MapsFolder + "/" + bad, StringComparison.Ordinal));
        }
        Assert.Equal(12, Game.currCells.Count);
    }

    [Fact]
    public void With_no_map_at_all_the_scene_opens_logs_it_and_nothing_throws()
    {
        // Valid JSON that has none of a map's keys, which leaves the mission without a level.
        StartGame(new[] { ("junk", "{}") });
        Host.Seconds(1f);
        Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains("no map", StringComparison.Ordinal));
        // The start button still works on a scene with no map, so pressing it has to do nothing.
        Game.StartRoad();
        Host.Frames(5);
        Assert.False(Game.gameFinished);
    }

    [Fact]
    public void Every_shipped_map_has_the_tutorial_size_and_a_route_within_the_eight_arrows()
    {
        // Points the core at the real assets, since this test is about the maps the game ships and
        // not the small ones above.
        AppData.AssetsPath = LookAndSound.ShippedAssets.Root;
        var maps = Resources.LoadAllTexts(DirectionsScene.MapsFolder);
        // More maps than rounds, so a mission can fill its rounds without showing one twice.
        Assert.True(maps.Length >= DirectionsScene.Iterations + 1);
        var tutorial = Map.Load(maps.Single(m => m.name == DirectionsScene.TutorialMap).text, out _)!;
        var turns = new List<int>();
        foreach (var (name, text) in maps)
        {
            var map = Map.Load(text, out var error);
            Assert.True(map != null, name + ": " + error);
            Assert.Equal((tutorial.rows, tutorial.columns), (map.rows, map.columns));
            var route = map.ShortestRoute();
            // A route longer than the row has slots could not be laid by the player at all.
            Assert.True(route != null && route.Count <= DirectionsScene.Slots, $"{name}: no route of at most {DirectionsScene.Slots} arrows");
            // Counts neighbouring arrows that differ: up, right, right, right, down gives two
            // turns.
            turns.Add(route!.Zip(route.Skip(1)).Count(p => p.First != p.Second));
        }
        // The set needs an easy map with a single turn and a harder one with three or more.
        Assert.Contains(1, turns);
        Assert.Contains(turns, t => t >= 3);
    }

    // ---- composing ----

    [Fact]
    public void The_route_is_drawn_segment_by_segment_with_a_corner_at_each_turn_mirrored_by_the_table()
    {
        StartGame();
        // Goes around the plant from below: down to the bottom row, then two cells along it.
        Add(D, R, R);
        Assert.Equal(3, Game.way.Count);
        // Each segment sits half a cell from the cell it leaves, towards the move.
        var start = Game.startPos;
        // Cells are 2.25 wide, so half a cell is 1.125; the first segment lies that far below the
        // start and is turned upright.
        Assert.True(Vector2.Distance(start + new Vector2(0, -1.125f), Game.way[0].transform.localPosition) < 1e-4f);
        Assert.Equal(90f, Game.way[0].transform.localRotation);
        // After down and right the route stands at (2.25, -2.25) from the start; half a cell
        // further right gives 3.375.
        Assert.True(Vector2.Distance(start + new Vector2(3.375f, -2.25f), Game.way[2].transform.localPosition) < 1e-4f);
        // Down then right: a corner; right then right: none.
        Assert.Single(Game.corners);
        var sr = Game.corners[0].GetComponent<SpriteRenderer>()!;
        Assert.Equal((true, true), (sr.flipX, sr.flipY));

        // The arrow before, the arrow after, and the expected flips in x and y. Null means no
        // corner: going straight on, turning back, or having no arrow before.
        var table = new (ArrowType, ArrowType, (bool, bool)?)[]
        {
            (R, U, (false, true)), (L, U, (true, true)), (R, D, (false, false)), (L, D, (true, false)),
            (U, R, (true, false)), (D, R, (true, true)), (U, L, (false, false)), (D, L, (false, true)),
            (U, U, null), (R, R, null), (R, L, null), (U, D, null), (ArrowType.NoneArrow, R, null),
        };
        foreach (var (a, b, flip) in table)
        {
            Assert.Equal(flip, Controller.Corner(a, b));
        }
    }

    [Fact]
    public void A_move_off_the_map_is_refused_at_once_with_the_wrong_answer_and_leaves_the_program_as_it_was()
    {
        StartGame();
        // The start is in the left column of the middle row.
        foreach (var (before, refused) in new[] { (Array.Empty<ArrowType>(), L), (new[] { U }, U), (new[] { D }, D), (new[] { R, R, R }, R) })
        {
            // Empties the program between the cases. Without it, down after the earlier up would
            // only return to the middle row, and the next down would be accepted.
            Game.RestartRoad();
            Add(before);
            var program = Program();
            var ways = Game.way.Count;
            var wrong = PlayedCount("wrong");
            // One step past each edge. For the right edge, three moves reach the last column by
            // way of the plant, which is allowed while composing, and the fourth leaves the map.
            Add(refused);
            Assert.Equal(program, Program());
            Assert.Equal(ways, Game.way.Count);
            Assert.Equal(wrong + 1, PlayedCount("wrong"));
            // The slot that would have come next must stay empty.
            Assert.False(Game.arrowsDirections[program.Length].holds);
        }
    }

    [Fact]
    public void A_step_into_a_plant_is_kept_drawn_bad_and_so_is_everything_after_it()
    {
        StartGame();
        // The first move ends on the free cell and the second on the plant, so only the second
        // segment is bad.
        Add(R, R);
        Assert.False(Game.way[0].transform.Find(Controller.BadMarker) != null);
        Assert.True(Game.way[1].transform.Find(Controller.BadMarker) != null);
        Assert.Same(Game.wrongLine, Game.way[1].sprite);
        // A refused arrow after the bad step does not make the route look good again.
        Add(U, U);
        // From the plant the first up reaches the top row and the second would leave the map, so
        // it is refused. This right then moves along free cells but is still drawn bad, because
        // the car can never get that far.
        Add(R);
        Assert.True(Game.way[^1].transform.Find(Controller.BadMarker) != null);
        Assert.Equal(new[] { R, R, U, R }, Program());
    }

    [Fact]
    public void The_program_is_a_stack_of_eight_picking_up_any_slot_takes_the_last_arrow()
    {
        StartGame();
        // Up, then back and forth between the first two cells of the top row: the moves are all on
        // free cells, so nothing but the number of slots can stop them.
        Add(U, R, L, R, L, R, L, R);
        Assert.Equal(8, Game.arrowsActive);
        // This left would be a legal move from the second column, so only the full row can refuse
        // it.
        Add(L);
        Assert.Equal(8, Game.arrowsActive);
        Assert.False(Game.draggingObject!.shown, "the ninth arrow is dropped");

        // The third slot, which holds a left arrow. That the drag then carries a right arrow shows
        // it took the last one and not the one pressed.
        var slot = Game.arrowsDirections[2];
        var s = Camera.main!.WorldToScreenPoint(slot.transform.position);
        Host.Host.Inject(InputEvent.Down(1, s.X, s.Y));
        Host.Frames(2);
        Assert.Equal(new[] { U, R, L, R, L, R, L }, Program());
        Assert.Equal(R, Game.draggingObject.type);
        // Let go away from the row: the arrow is gone.
        var away = Camera.main.WorldToScreenPoint(new Vector2(0, 2));
        Host.Host.Inject(InputEvent.Move(1, away.X, away.Y));
        Host.Frames(2);
        Host.Host.Inject(InputEvent.Up(1, away.X, away.Y));
        Host.Frames(2);
        Assert.False(Game.draggingObject.shown);
        Assert.Equal(7, Game.arrowsActive);
        // The drawn route loses its last segment together with the arrow.
        Assert.Equal(7, Game.way.Count);
    }

    [Fact]
    public void Arrows_come_from_the_palette_by_drag_to_the_row_or_by_a_tap_and_a_running_drag_allocates_nothing()
    {
        StartGame(firstTime: true);
        Assert.True(Game.hand!.sceneObject.activeSelf);
        var cam = Camera.main!;
        var up = cam.WorldToScreenPoint(SceneObject.Find("ArrowUpArrow")!.transform.position);
        var slot = cam.WorldToScreenPoint(Game.arrowsDirections[4].transform.position);
        Host.Host.Inject(InputEvent.Down(1, up.X, up.Y));
        // The first frames of a drag may allocate, so they pass before the measuring starts.
        Host.Frames(10);
        long worst = 0;
        for (var i = 1; i <= 60; i++)
        {
            // Moves the pointer from the palette to the fifth slot in sixty even steps, one per
            // frame.
            var p = Vector2.Lerp(up, slot, i / 60f);
            Host.Host.Inject(InputEvent.Move(1, p.X, p.Y));
            // Read after the event is injected, so only the frame itself is measured and not the
            // test's own work.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Host.Frames(1);
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, worst);
        Assert.True(Game.draggingObject!.inPanel);
        Assert.False(Game.hand.sceneObject.activeSelf, "the hand goes once the child holds an arrow");
        Host.Host.Inject(InputEvent.Up(1, slot.X, slot.Y));
        Host.Frames(2);
        // Dropped over the fifth slot, yet it becomes the first arrow: the program fills from the
        // left without gaps.
        Assert.Equal(new[] { U }, Program());

        var right = cam.WorldToScreenPoint(Game.rightArrow!.position);
        // Pressed and let go in the same place, which counts as a tap and adds the arrow without a
        // drag.
        Host.Host.Inject(InputEvent.Down(0, right.X, right.Y));
        Host.Frames(2);
        Host.Host.Inject(InputEvent.Up(0, right.X, right.Y));
        Host.Frames(2);
        Assert.Equal(new[] { U, R }, Program());
    }

    // ---- driving ----

    [Fact]
    public void A_bump_at_the_fourth_of_five_arrows_takes_it_and_the_rest_back_and_returns_the_car()
    {
        StartGame();
        // Up, right, down into the plant, right, right.
        Add(U, R, R, D, R);
        // Taken after the arrows are laid, so that only sounds of the drive are counted.
        var wrong = PlayedCount("wrong");
        Game.StartRoad();
        Host.Frames(3);
        // The program is locked while the car moves and while it bumps back.
        Add(U);
        // Still five: the arrow added during the drive was ignored.
        Assert.Equal(5, Game.arrowsActive);
        for (var i = 0; i < 600 && !Game.isCrashing; i++)
        {
            Host.Frames(1);
        }
        Assert.True(Game.isCrashing);
        Add(U);
        Game.RestartRoad();
        // The bump came at the fourth arrow, so the first three stay. Neither the new arrow nor
        // the restart, both asked for while the car returns, may change that.
        Assert.Equal(3, Game.arrowsActive);
        for (var i = 0; i < 600 && Game.isCrashing; i++)
        {
            Host.Frames(1);
        }
        Assert.Equal(new[] { U, R, R }, Program());
        Assert.Equal(Game.startCell, CarCell());
        Assert.Equal(3, Game.way.Count);
        // One sound for the one bump, in spite of the presses in between.
        Assert.Equal(wrong + 1, PlayedCount("wrong"));
        Assert.False(Game.arrowsDirections[3].holds);
    }

    [Fact]
    public void A_program_too_short_keeps_its_arrows_and_the_car_comes_back()
    {
        StartGame();
        // Ends on the second cell of the top row, which is free but not the finish. No arrow was
        // wrong, so none is taken away and the player can add to them.
        Add(U, R);
        DriveToRest();
        Assert.Equal(new[] { U, R }, Program());
        Assert.Equal(Game.startCell, CarCell());
        Assert.Equal(0, Game.currentLevel);
    }

    [Fact]
    public void Eight_arrows_that_miss_the_finish_bring_the_car_back_rather_than_leaving_it_stranded()
    {
        StartGame();
        // Ends in the same place with the row full, so there is no slot left for an arrow that
        // would carry the car on.
        Add(U, R, L, R, L, R, L, R);
        DriveToRest();
        Assert.Equal(8, Game.arrowsActive);
        Assert.Equal(Game.startCell, CarCell());
        Assert.False(Game.isChecking);
    }

    [Fact]
    public void A_first_move_into_a_plant_clears_the_whole_program()
    {
        // One row of start, plant and finish. With the plant directly beside the start, no arrow
        // comes before the bad one, so nothing is left to keep.
        StartGame(new[] { ("tutorial", "{\"rows\":1,\"columns\":3,\"height\":2.25,\"width\":2.25,\"cellTypes\":[2,1,3]}") });
        Add(R, R);
        Game.StartRoad();
        Host.Frames(2);
        Assert.Equal(0, Game.arrowsActive);
        Assert.Empty(Game.way);
        Assert.False(Game.isChecking);
    }

    [Fact]
    public void Reaching_the_finish_solves_the_map_once_and_the_maps_of_a_mission_never_repeat()
    {
        StartGame();
        var seen = new List<int>();
        for (var map = 0; map < Game.iterations; map++)
        {
            // previousLvls is filled in the order of play and starts over when it is full, so the
            // round is taken modulo its length.
            seen.Add(Game.previousLvls[map % Game.previousLvls.Length]);
            // Over the top of the plant: up to the top row, three cells right to the last column,
            // then down onto the finish.
            Add(U, R, R, R, D);
            DriveToRest();
            Assert.Equal(map + 1, Game.currentLevel);
            // Pressed again while the next map is coming: nothing drives, nothing counts twice.
            Game.StartRoad();
            // Gives the second press time to take effect if it were going to.
            Host.Frames(2);
            Assert.Equal(map + 1, Game.currentLevel);
            // Long enough for the next map to replace the solved one before arrows are laid on it.
            Host.Seconds(0.7f);
            if (map < 2)
            {
                // A new map begins with an empty program.
                Assert.Equal(0, Game.arrowsActive);
            }
            if (Game.gameFinished)
            {
                break;
            }
        }
        // Three maps for four rounds: the three come first, each once, then the draw starts over.
        Assert.Equal(3, seen.Take(3).Distinct().Count());
        Host.Seconds(1f);
        Assert.True(Game.gameFinished);
        Assert.True(Game.victory);
        // The mission is recorded as completed for the user, beyond being won on screen.
        Assert.Contains(DirectionsScene.Name, ManagerUser.UserInfo.gamesCompleted);
    }

    // ---- the map maker ----

    [Fact]
    public void The_map_maker_paints_saves_into_the_data_folder_and_loads_the_map_back()
    {
        WriteMaps(GoodMaps);
        StartMain();
        Scenes.Register(DirectionsScene.EditorName, _ => DirectionsScene.CreateEditor());
        Scenes.LoadSceneAsync(DirectionsScene.EditorName);
        Host.Frames(5);
        var maker = SceneObject.FindFirst<MapCreator>()!;
        // The maker opens with a grid of 3 by 4, the size of the tutorial map.
        Assert.Equal(12, maker.list.Count);
        // Each tap moves a cell on: walkable, plant, start, finish; a second start or finish moves the first one off.
        maker.Cycle(maker.list[11]);
        maker.Cycle(maker.list[11]);
        maker.Cycle(maker.list[11]);
        maker.Cycle(maker.list[0]);
        maker.Cycle(maker.list[0]);
        maker.Cycle(maker.list[5]);
        // New cells begin walkable, so one tap makes cell 5 a plant, two make cell 0 the start and
        // three make cell 11 the finish. Cell 11 was the start for a moment on its way there.
        Assert.Equal(new[] { CellType.Start, CellType.NonWalkable, CellType.Finish }, new[] { 0, 5, 11 }.Select(i => maker.list[i].cellType));
        Assert.Equal(new Color(0, 0, 1, 1), maker.list[0].GetComponent<SpriteRenderer>()!.color);
        // Typing edits the map's name: backspace drops the last character and the digit key
        // appends a 7.
        Host.Key(Key.Backspace);
        Host.Key(Key.Alpha7);
        Assert.Equal("my_ma7", maker.levelName);
        // The maker is worked by flags that it picks up on a following frame, so frames have to
        // pass before the file is looked for.
        maker.save = true;
        Host.Frames(2);
        var file = Path.Combine(AppData.DataPath, "Resources", "Labyrint", "my_ma7.json");
        Assert.True(File.Exists(file));

        // Clears the grid first, so that the cells seen after loading can only have come from the
        // file.
        maker.reset = true;
        Host.Frames(3);
        Assert.All(maker.list, c => Assert.Equal(CellType.Walkable, c.cellType));
        maker.load = true;
        Host.Frames(2);
        Assert.Equal(new[] { CellType.Start, CellType.NonWalkable, CellType.Finish }, new[] { 0, 5, 11 }.Select(i => maker.list[i].cellType));
        // The file lists its cells in the same order as the maker's grid.
        Assert.Equal(Map.Load(File.ReadAllText(file), out _)!.cellTypes, maker.list.Select(c => c.cellType));
    }
}
