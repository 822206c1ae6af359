/*
 * Checks the platform shapes game by loading its scene, injecting presses and stepping frames by
 * hand. Load puts the controller into Game, and Play then taps the play button and waits for the
 * countdown to end, so a test that needs physics or shots calls them in that order. Mistra and
 * Flying look at the live scene on each use and keep nothing. Where play would take too long to
 * reach a case, the tests write velocity, speed, position or the number of iterations directly.
 */
using System.Numerics;
using PlatformShapes;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using Skylorn.Game.Tests.Platformer;

namespace Skylorn.Game.Tests.Helicopter;

public class PlatformShapesTests : SkyGameTestBase
{
    private static readonly string[] Shipped = { "art/heroes/Mistra", "art/ui", "art/games/helicopter", "art/games/platformer" };

    /// <summary>
    /// Null until Load has run, despite its type, so Mistra and Play cannot be used before it.
    /// </summary>
    private Controller Game { get; set; } = null!;

    private Transform Mistra => Game.boyRB!.transform;

    private static Vector2 Sky => new(900, 300);

    private void Load(Action<Controller>? tweak = null, bool seenBefore = true) =>
        Game = LoadGame(Controller.SceneName, PlatformShapesScene.Build, Shipped, tweak, seenBefore);

    private void Play()
    {
        TapOn("PlayButton");
        RunUntil(() => Game.counterFinish, 6f, "GO!");
    }

    /// <summary>
    /// Takes a fresh snapshot of the shapes in play. Picked shapes that are still shrinking are
    /// included, so callers filter on picked themselves.
    /// </summary>
    private List<Shape> Flying()
    {
        var all = new List<Shape>();
        foreach (var s in SceneObject.Find("Shapes")!.GetComponentsInChildren<Shape>())
        {
            if (s.inPlay)
            {
                all.Add(s);
            }
        }
        return all;
    }

    [Fact]
    public void Before_go_she_neither_falls_nor_rises_and_after_it_a_held_finger_lifts_her()
    {
        Load();
        var y0 = Mistra.position.Y;
        Host.Seconds(1f);
        TapOn("PlayButton");
        Host.Seconds(1f);
        // This press falls inside the countdown and is released before GO!, so the sinking
        // measured later is not slowed by a finger still held.
        Down(Sky);
        Host.Seconds(1f);
        Assert.False(Game.pushing);
        Assert.Equal(y0, Mistra.position.Y, 3);
        Up(Sky);
        RunUntil(() => Game.counterFinish, 4f, "GO!");
        Host.Seconds(0.6f);
        Assert.True(Mistra.position.Y < y0 - 0.2f, "she sinks once the game begins");
        var low = Mistra.position.Y;
        Down(Sky);
        Host.Seconds(1.2f);
        Assert.True(Game.pushing);
        Assert.True(Mistra.position.Y > low + 0.3f, "a held finger lifts her");
        Up(Sky);
        Host.Frames(1);
        Assert.False(Game.pushing);
    }

    [Fact]
    public void A_press_while_falling_fast_first_cuts_the_fall_to_four_and_a_half()
    {
        Load();
        Play();
        Game.boyRB!.velocity = new Vector2(0, -9f);
        Down(Sky);
        Host.Frames(1);
        // The fall starts at 9; the bound leaves 0.1 beyond 4.5 for the frame that runs after the
        // press.
        Assert.InRange(Game.boyRB.velocity.Y, -4.6f, 0f);
    }

    [Fact]
    public void The_dispenser_shoots_a_shape_each_time_it_stops_within_its_band_and_missed_shapes_go_back()
    {
        // So many iterations keep the game from being won during the long run.
        Load(c => c.iterations = 1000);
        Play();
        var band = Game.dispenser!.transform.parent!;
        var shotTimes = new List<float>();
        var clock = 0f;
        var shots = Game.shots;
        var mostFlying = 0;
        for (var i = 0; i < 60 * 30; i++)
        {
            // Mistra waits far out of the shapes' way.
            Mistra.position = new Vector2(-40f, 0);
            Host.Frames(1);
            clock += TestHost.Dt;
            if (Game.shots != shots)
            {
                shots = Game.shots;
                shotTimes.Add(clock);
                // The margins are relative to the dispenser's parent, hence the local position.
                var at = Game.dispenser.transform.localPosition;
                Assert.InRange(at.X, Game.marginX.X, Game.marginX.Y);
                Assert.InRange(at.Y, 0f, Game.marginY);
            }
            mostFlying = Math.Max(mostFlying, Flying().Count);
        }
        // The 1800 frames are 30 seconds at 60 a second, so 9 to 12 shots mean one about every 2.5
        // to 3.3 seconds.
        Assert.InRange(shotTimes.Count, 9, 12);
        for (var i = 1; i < shotTimes.Count; i++)
        {
            Assert.InRange(shotTimes[i] - shotTimes[i - 1], Game.dispenserFreq - 0.05f, Game.dispenserFreq + 0.05f);
        }
        // The shapes leave the screen and wait to be shot again: a few on the way, never a pile.
        Assert.InRange(mostFlying, 1, 5);
        // The child count still equals the full pool after all the shots, so shapes are reused,
        // not created or destroyed.
        Assert.Equal(5 * Game.copiesPerShape, SceneObject.Find("Shapes")!.transform.childCount);
        Assert.Equal(0, Game.picks);
        Assert.True(Logged("SpawningShape"));
    }

    [Fact]
    public void A_shape_touched_counts_once_however_long_she_stays_on_it_and_the_last_one_wins()
    {
        Load(c => c.iterations = 3);
        Play();
        var good = PlayedCount("good");
        for (var n = 1; n <= 3; n++)
        {
            RunUntil(() => Flying().Exists(s => !s.picked), 5f, "a shape");
            var shape = Flying().Find(s => !s.picked)!;
            // With no speed of its own the shape stays where it is put, on top of her.
            shape.speed = 0;
            shape.transform.position = Mistra.position;
            Host.Frames(2);
            Assert.True(shape.picked);
            // Still on her for a while: no second count.
            Host.Seconds(0.4f);
            Assert.Equal(n, Game.picks);
            Assert.Equal(n, Game.currentLevel);
            Assert.Equal(n, PlayedCount("good") - good);
        }
        Assert.Equal(Controller.PickAnimation, Playing(Game.mistra));
        // With the 0.4 seconds already run in the loop, the win has a full second after the third
        // catch to arrive.
        Host.Seconds(0.6f);
        Assert.True(Game.gameFinished);
        Assert.True(Game.victory);
        Assert.Contains(Controller.SceneName, ManagerUser.UserInfo.gamesCompleted);
        // Picked shapes shrink away and go back to wait.
        Host.Seconds(1.6f);
        Assert.DoesNotContain(Flying(), s => s.picked);
    }

    [Fact]
    public void On_a_first_game_the_hand_shows_the_hold_and_the_first_push_sends_it_away()
    {
        Load(seenBefore: false);
        Play();
        Host.Frames(2);
        Assert.True(Game.hand != null && Game.hand.sceneObject.activeInHierarchy);
        Down(Sky, 1);
        Host.Frames(1);
        // The field itself is cleared, not just the object hidden, so code reading hand must allow
        // for null.
        Assert.Null(Game.hand);
        Up(Sky, 1);
    }
}
