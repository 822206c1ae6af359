/*
 * Checks the hex tile puzzle by tapping tiles and stepping frames, from the placing of a template
 * copy through turning and solving to the end of the mission. StartGame fills Game, WaitPlayable
 * then sits out the opening spin, and Tiles is read anew for each board because a solve replaces
 * the active prefab. A tile's logical rotation and its drawn angle are checked apart, since the
 * first jumps at a tap while the second follows over time. Results that must last are read back
 * from the profile on disk as well as from memory.
 */
using Skylorn.Engine;
using Tatrix;

namespace Skylorn.Game.Tests.Hex;

public class HexGameTests : HexTestBase
{
    /// <summary>
    /// How far a tile stands past its solution, from 0 to 5. The remainder can be negative in C#,
    /// so 6 is added before the second one: actual 1 and desired 4 give -3, then 3. StepsToGo in
    /// the base class counts the other way round, the taps still needed.
    /// </summary>
    private static int Steps(Piece p) => (((int)p.actualRotation - (int)p.desiredRotation) % 6 + 6) % 6;

    /// <summary>
    /// The drawn angle, brought into the range in which a rotation step times 60 can be compared
    /// with it.
    /// </summary>
    private static float Angle(Piece p) => Controller.Normalise(p.transform.localRotation);

    [Fact]
    public void A_placed_level_is_a_copy_turned_one_to_four_steps_per_tile_and_opens_a_second_later()
    {
        StartGame(c =>
        {
            // A designer's guide mark inside every template: not part of the picture.
            foreach (var t in c.level1Prefabs)
            {
                new SceneObject("Guide", t.transform);
            }
        });

        Assert.True(Game.mixPhase);
        Assert.Equal(1, PlayedCount("whoosh"));
        var level = Game.activePrefab!;
        Assert.Equal(Game.level1Prefabs[Game.lastID].name, level.name);
        // The board has the template's name but is another object, so turning its tiles leaves the
        // template untouched for later rounds.
        Assert.NotSame(Game.level1Prefabs[Game.lastID], level);
        Assert.False(level.transform.Find("Guide")!.sceneObject.activeSelf);
        var tiles = Tiles();
        Assert.Equal(Designs.Tiles(Designs.All[Game.lastID]).Count, tiles.Count);
        // Zero is excluded, so no tile starts at its desired rotation. A Straight turned three
        // steps still counts as solved, because StepsToGo takes its distance modulo 3.
        Assert.All(tiles, t => Assert.InRange(Steps(t), 1, 4));

        Host.Seconds(0.8f);
        Assert.True(Game.mixPhase);
        Host.Seconds(0.3f);
        Assert.False(Game.mixPhase);
        Assert.True(Game.canMove);
        // The solve timer starts when the spin ends; counted from the placing it would already be
        // over a second here.
        Assert.InRange(Game.timer, 0, 0.2f);
        // The pictures ended their spin exactly where the tiles say they point.
        Assert.All(tiles, t => Assert.Equal((int)t.actualRotation * 60f, Angle(t), 3));
        // All the tiles stopped together: one click, not one per tile.
        Assert.Equal(1, PlayedCount("tap"));
    }

    [Fact]
    public void A_tap_turns_the_tile_at_once_its_picture_over_the_turn_time_and_other_taps_wait()
    {
        StartGame();
        WaitPlayable();
        var tiles = Tiles();
        var p = tiles[0];
        var other = tiles[1];
        var before = p.actualRotation;
        var otherBefore = other.actualRotation;
        var start = Angle(p);

        Tap(p);
        // Tap only queues the release, so one more frame is needed to deliver it.
        Host.Frames(1);
        Assert.Equal(Piece.Next(before), p.actualRotation);
        Assert.True(Game.isRotating);
        var mid = Angle(p);
        // The upper bound is left unwrapped on purpose: from 300 the picture moves towards 360,
        // not back towards 0.
        Assert.True(mid > start && mid < start + 60, $"the picture should be part way, at {mid} from {start}");

        Tap(other);
        Assert.Equal(otherBefore, other.actualRotation);

        // Read while the tile is still turning, because the click marks the end of a turn. Exactly
        // one more afterwards shows that the tap on the other tile was dropped, not queued.
        var clicks = PlayedCount("tap");
        WaitStill();
        Assert.Equal(clicks + 1, PlayedCount("tap"));
        Assert.Equal(Controller.Normalise(start + 60), Angle(p), 3);
        Assert.Equal(otherBefore, other.actualRotation);

        // The same tile now accepts a tap, from another pointer, so it was the running turn that
        // blocked it before.
        Tap(other, pointer: 1);
        Host.Frames(1);
        Assert.Equal(Piece.Next(otherBefore), other.actualRotation);
    }

    [Fact]
    public void The_last_tap_solves_before_its_turn_ends_then_the_picture_cheers_saves_and_makes_way_for_another()
    {
        StartGame();
        WaitPlayable();
        var first = Game.activePrefab!;
        var firstId = Game.lastID;
        var last = SolveAllBut();
        // Stops one tap short, so that the solving tap can be watched frame by frame. A tile may
        // need several taps, as each one turns it a single step.
        while (StepsToGo(last) > 1)
        {
            Tap(last);
            WaitStill();
        }
        Assert.Equal(0, Game.currentLevel);

        Tap(last);
        Host.Frames(1);
        Assert.Equal(1, Game.currentLevel);
        Assert.True(Game.isRotating, "the solve comes before the last tile has finished turning");
        Assert.Equal("Correct", first.GetComponent<Animator>()!.GetCurrentStateName());
        Assert.False(Game.canMove);
        Assert.Equal(1, Game.diff);
        // Read from the file, which shows that the solve saves at once and does not wait for the
        // end of the mission.
        Assert.Equal(1, ProfileReader.ReadFile(ProfilePath).User!.difficulty);
        Assert.Contains("good", Played);
        var fits = PlayedCount("star_appear");
        // The last tile rings only when its turn stops, so it is missing from this count and adds
        // exactly one after WaitStill.
        Assert.True(fits >= Tiles().Count - 1, "every tile the child turned right rang");
        WaitStill();
        Assert.Equal(fits + 1, PlayedCount("star_appear"));

        // The solved board takes no more taps.
        var frozen = Tiles()[0];
        var was = frozen.actualRotation;
        Tap(frozen);
        Host.Frames(2);
        Assert.Equal(was, frozen.actualRotation);

        Host.Seconds(0.5f);
        // One puzzle of three fills a third of the bar, with a little tolerance for its movement.
        Assert.InRange(Game.bar!.amount, 1f / 3 - 0.01f, 1f / 3 + 0.01f);
        Host.Seconds(0.6f);
        Assert.NotSame(first, Game.activePrefab);
        Assert.NotEqual(firstId, Game.lastID);
        Assert.True(Game.mixPhase);
        Host.Seconds(0.5f);
        // The solved board need not vanish at the swap; it has to be gone half a second later.
        Assert.True(first.destroyed);
        WaitPlayable(1.1f);
    }

    /// <summary>Start difficulty, whether the solve took longer than the average, and the difficulty after it.</summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, false, 2)]
    [InlineData(2, false, 2)]
    [InlineData(2, true, 1)]
    [InlineData(1, true, 1)]
    [InlineData(0, true, 0)]
    public void The_time_of_a_solve_nudges_the_stored_difficulty(int start, bool slow, int expected)
    {
        StartGame();
        WaitPlayable();
        Assert.Equal(0, Game.diff);
        // Overrides the starting difficulty of 0. The rows show a quick solve adding one and a
        // slow one taking one away, held between 0 and 2: 2 stays 2 when quick, and 0 stays 0 when
        // slow.
        Game.diff = start;
        var last = SolveAllBut();
        while (StepsToGo(last) > 1)
        {
            Tap(last);
            WaitStill();
        }
        // Set just before the solving tap, since the taps before it have run the timer on. Five
        // seconds either side of the average keep the last frames from tipping the result.
        Game.timer = slow ? Game.average + 5 : Game.average - 5;
        Tap(last);
        Host.Frames(1);

        Assert.Equal(1, Game.currentLevel);
        Assert.Equal(expected, Game.diff);
        Assert.Equal(expected, ManagerUser.UserInfo.difficulty);
        Assert.Equal(expected, ProfileReader.ReadFile(ProfilePath).User!.difficulty);
    }

    [Fact]
    public void The_last_puzzle_ends_the_mission_won_half_a_second_later_without_the_between_puzzles_show()
    {
        StartGame();
        Assert.Equal(3, Game.iterations);
        Assert.Equal("Tantrix", Game.gameName);
        // Solves all but the last puzzle; the final one is played separately below because its
        // ending differs.
        for (var i = 0; i < Game.iterations - 1; i++)
        {
            WaitPlayable();
            SolvePuzzle();
        }
        WaitPlayable();
        var final = Game.activePrefab!;
        SolvePuzzle();
        Assert.Equal(3, Game.currentLevel);
        Assert.False(Game.gameFinished);
        Assert.NotEqual("Correct", final.GetComponent<Animator>()!.GetCurrentStateName());

        // A tap in the half second before the end changes nothing.
        var p = Tiles()[0];
        var was = p.actualRotation;
        Tap(p);
        Host.Frames(2);
        Assert.Equal(was, p.actualRotation);

        Host.Seconds(0.6f);
        Assert.True(Game.gameFinished);
        Assert.True(Game.victory);
        Assert.Same(final, Game.activePrefab);
        // The last picture fills the bar, though no round comes after it.
        Assert.InRange(Game.bar!.amount, 0.99f, 1f);
        var saved = ProfileReader.ReadFile(ProfilePath).User!;
        Assert.Contains("Tantrix", saved.gamesCompleted);
        // Three quick solves from 0 give 1, then 2, then 2 again at the upper limit.
        Assert.Equal(2, saved.difficulty);
        // A single end line shows that the extra tap did not finish the mission a second time.
        Assert.Equal(1, Lines.Count(l => l.Message == "Level End"));
    }

    [Fact]
    public void The_same_template_never_comes_twice_in_a_row_and_a_lone_template_does_not_hang()
    {
        StartGame();
        var seen = new HashSet<int> { Game.lastID };
        var previous = Game.lastID;
        for (var i = 0; i < 200; i++)
        {
            // PlaceNewLevel is called outside the normal solve, so the test removes the old board
            // itself.
            SceneObject.Destroy(Game.activePrefab);
            Game.PlaceNewLevel();
            Assert.NotEqual(previous, Game.lastID);
            previous = Game.lastID;
            seen.Add(previous);
        }
        // With 200 draws each template should have come up at least once.
        Assert.Equal(Game.level1Prefabs.Count, seen.Count);
        Host.Frames(2);

        Game.level1Prefabs = new List<SceneObject> { Game.level1Prefabs[2] };
        // Index 0 is now both the last one used and the only one there is. Drawing again until the
        // index differs would never end, so the repeat must be accepted.
        Game.lastID = 0;
        Game.PlaceNewLevel();
        Assert.Equal(0, Game.lastID);
        Assert.Equal("Level_Twins", Game.activePrefab!.name);
    }

    [Fact]
    public void A_first_game_shows_the_hand_on_a_wrong_tile_until_one_is_turned_right_and_a_won_game_does_not()
    {
        StartGame();
        var hand = Game.hand!;
        Assert.True(Game.firstTime);
        Assert.False(hand.sceneObject.activeSelf);
        WaitPlayable();
        Host.Frames(1);
        Assert.True(hand.sceneObject.activeSelf);
        // The hand is matched to its tile by position.
        var pointed = Tiles().Find(t => Vector2Near(t.transform.position, hand.transform.position))!;
        Assert.NotNull(pointed);
        Assert.False(pointed.HasCorrectRot());

        while (!pointed.HasCorrectRot())
        {
            Assert.True(hand.sceneObject.activeSelf);
            Tap(pointed);
            WaitStill();
        }
        Assert.False(hand.sceneObject.activeSelf);

        // Despite its name, a scene listed in gamesHandNeeded is one whose hand is no longer
        // shown.
        Main.Instance!.gamesHandNeeded.Add("Tantrix");
        Scenes.LoadSceneAsync(TantrixScene.Name);
        Host.Frames(3);
        Assert.False(Game2().firstTime);
        // Long enough to pass the opening spin of about a second, after which a first game would
        // show its hand.
        Host.Seconds(1.5f);
        Assert.False(Game2().hand!.sceneObject.activeSelf);
    }

    [Fact]
    public void Steady_frames_of_a_board_with_lit_tiles_and_sparkles_allocate_nothing()
    {
        StartGame();
        WaitPlayable();
        var p = SolveAllBut();
        Assert.True(Tiles().Count(t => t.HasCorrectRot()) >= 2);
        // Lets the one-off work of the last taps settle while their sparkles are still alive, so
        // the measured frames are steady but not empty.
        Host.Seconds(0.1f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Frames(10);
        // The counter is read before Assert.Equal is entered, so the assertion's own allocations
        // are not counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(Game.sparkles!.particleCount > 0, "the last fit's sparkles are still in the air");
        Assert.False(p.HasCorrectRot());
    }

    /// <summary>
    /// Looks the controller up afresh, because Game still holds the one from before the scene was
    /// loaded again.
    /// </summary>
    private static Controller Game2() => SceneObject.FindFirst<Controller>()!;

    private static bool Vector2Near(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) < 0.01f;
}
