/*
 * Checks the dodger's rules in a loaded scene by placing robots at chosen distances instead of
 * waiting for them to arrive. A test calls Load, which sets Game, and then starts the walk with
 * Play or its own tap on the play button. NextRobot finds a robot of the wanted type, laying
 * further areas if need be, and Bring slides the level until that robot is close. Frames are then
 * run until the controller's state shows the hit, the pass or the finish.
 */
using System.Numerics;
using Dodger;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using Skylorn.Game.Tests.Platformer;

namespace Skylorn.Game.Tests.Dodger;

public class DodgerTests : SkyGameTestBase
{
    private static readonly string[] Shipped = { "art/heroes/Solko", "art/ui", "art/games/dodger", DodgerScene.AreaFolder };

    /// <summary>
    /// Null until Load has run, so Load comes first in each test; the helpers below read it too.
    /// </summary>
    private global::Dodger.Controller Game { get; set; } = null!;

    /// <summary>
    /// The tweak changes the controller's settings, such as the time to the finish or the list of
    /// areas, and must be given here because the walk depends on them. Passing seenBefore as false
    /// makes it a first game, which shows the hand.
    /// </summary>
    private void Load(Action<global::Dodger.Controller>? tweak = null, bool seenBefore = true) =>
        Game = LoadGame(global::Dodger.Controller.SceneName, DodgerScene.Build, Shipped, tweak, seenBefore);

    private void Play()
    {
        TapOn("PlayButton");
        RunUntil(() => Game.movementEnabled, 6f, "GO!");
    }

    private Transform Solko => Game.solko!.transform;

    /// <summary>The nearest robot ahead of Solko that can still touch him.</summary>
    private Prop NextRobot(Prop.Type type)
    {
        // The limit turns a type that never comes into a clear exception instead of an endless
        // loop.
        for (var i = 0; i < 6; i++)
        {
            var found = Ahead(type);
            if (found != null)
            {
                return found;
            }
            // None in the areas down now: the next area comes as if its trigger were met.
            Game.LoadArea();
        }
        throw new InvalidOperationException($"no {type} robot ahead");
    }

    /// <summary>
    /// Robots less than 0.5 ahead are left out, as they are too near to be placed. With Solko at 2
    /// and robots at 2.4, 3 and 7, the one at 3 is chosen; null means none is ahead.
    /// </summary>
    private Prop? Ahead(Prop.Type type)
    {
        Prop? best = null;
        foreach (var p in Game.levelAreasParent!.sceneObject.GetComponentsInChildren<Prop>())
        {
            if (p.type == type && p.armed && p.transform.position.X > Solko.position.X + 0.5f
                && (best == null || p.transform.position.X < best.transform.position.X))
            {
                best = p;
            }
        }
        return best;
    }

    /// <summary>Puts <paramref name="robot"/> <paramref name="ahead"/> units in front of Solko (the world's speed does the rest).</summary>
    private void Bring(Prop robot, float ahead)
    {
        var areas = Game.levelAreasParent!;
        // Moves the parent of the areas, so the distances between robots stay as they were. With
        // Solko at 2, the robot at 9 and ahead 1.2, the shift is 2 + 1.2 - 9 = -5.8 and the robot
        // lands at 3.2.
        areas.position += new Vector2(Solko.position.X + ahead - robot.transform.position.X, 0);
    }

    private Vector2 Button(string name) => Centre(name);

    [Fact]
    public void Three_robots_take_the_three_hearts_from_the_last_to_the_first_and_the_third_loses_the_game()
    {
        Load();
        Play();
        // Sounds are counted from here, so that earlier ones do not matter.
        var wrong = PlayedCount("wrong");
        var empty = Game.LoseLife;
        for (var hit = 1; hit <= 3; hit++)
        {
            // The robot that hit him is no longer armed, so each round finds a different one.
            var robot = NextRobot(Prop.Type.Bot);
            Bring(robot, 1.2f);
            RunUntil(() => Game.hits == hit, 3f, $"hit {hit}");
            Assert.False(robot.armed, "a robot acts only once");
            Assert.Equal(3 - hit, Game.currentLifes);
            for (var i = 0; i < 3; i++)
            {
                // Hearts empty from the highest index: after hit 1 only index 2 is empty, after
                // hit 2 indexes 1 and 2, after hit 3 all of them.
                Assert.Equal(i >= 3 - hit, Game.lifes[i]!.sprite == empty);
            }
            Assert.Equal(hit, PlayedCount("wrong") - wrong);
            if (hit < 3)
            {
                // Frozen for a moment: the path, the sky and the clock stand still.
                Assert.False(Game.movementEnabled);
                Assert.False(ParallaxHelicopter.isMoving);
                var clock = Game.currDuration;
                // Together with the wait below, this holds the pause to more than one second and
                // at most about two.
                Host.Seconds(1f);
                Assert.Equal(clock, Game.currDuration);
                RunUntil(() => Game.movementEnabled, 1f, "the walk to go on");
                Assert.True(ParallaxHelicopter.isMoving);
            }
        }
        Assert.True(Game.gameFinished);
        Assert.False(Game.victory);
        Assert.DoesNotContain(global::Dodger.Controller.SceneName, ManagerUser.UserInfo.gamesCompleted);
    }

    [Fact]
    public void A_jump_clears_a_low_robot_and_a_held_duck_passes_under_a_high_one()
    {
        Load();
        Play();
        var bot = NextRobot(Prop.Type.Bot);
        Bring(bot, 1.6f);
        Host.Frames(3);
        TapAt(Button("JumpButton"), 1);
        Assert.True(Game.pose!.jumping);
        Host.Seconds(1.6f);
        // Without this, zero hits could just mean that the robot had not reached him.
        Assert.True(bot.transform.position.X < Solko.position.X - 0.8f, "the robot has not passed yet");
        Assert.Equal(0, Game.hits);

        var top = NextRobot(Prop.Type.Top);
        Bring(top, 2.5f);
        Down(Button("DuckButton"));
        Host.Frames(2);
        Assert.True(Game.stillBending);
        // The jump is not taken while he ducks.
        TapAt(Button("JumpButton"), 2);
        Assert.False(Game.pose.jumping);
        Host.Seconds(2f);
        Up(Button("DuckButton"));
        Host.Frames(2);
        Assert.True(top.transform.position.X < Solko.position.X - 0.8f);
        Assert.Equal(0, Game.hits);
        Assert.False(Game.stillBending);
        Assert.Equal(global::Dodger.Controller.WalkAnimation, Playing(Game.solkoAnim));
    }

    [Fact]
    public void Standing_still_a_high_robot_touches_him_and_jumping_under_one_too()
    {
        Load();
        Play();
        Bring(NextRobot(Prop.Type.Top), 1.2f);
        RunUntil(() => Game.hits == 1, 3f, "the high robot");
        RunUntil(() => Game.movementEnabled, 2f, "the walk to go on");
        var top = NextRobot(Prop.Type.Top);
        Bring(top, 1.3f);
        // The jump that clears a low robot carries him into a high one, so this must end in a
        // second hit.
        TapAt(Button("JumpButton"));
        RunUntil(() => Game.hits == 2, 3f, "the high robot over the jump");
    }

    [Fact]
    public void A_finger_left_on_duck_through_a_hit_ducks_him_again_and_both_buttons_at_once_do_one_move()
    {
        Load();
        Play();
        Down(Button("DuckButton"));
        TapAt(Button("JumpButton"), 2);
        // Exactly one of the two moves may be active; the next check settles that it is the duck,
        // which was pressed first.
        Assert.True(Game.stillBending ^ Game.pose!.jumping, "two moves at once");
        Assert.True(Game.stillBending);
        Bring(NextRobot(Prop.Type.Bot), 1.0f);
        RunUntil(() => Game.hits == 1, 3f, "the low robot under the duck");
        RunUntil(() => Game.movementEnabled, 2f, "the walk to go on");
        // No new press is sent: the pointer put down at the start is still down, and one frame of
        // walking must be enough to duck him again.
        Host.Frames(1);
        Assert.True(Game.stillBending, "the held duck button no longer ducks him");
        Assert.True(Game.pose.isDucked);
        Up(Button("DuckButton"));
        Host.Frames(1);
        Assert.False(Game.pose.isDucked);
    }

    [Fact]
    public void After_the_time_the_finish_line_comes_and_reaching_it_wins_with_a_cheer()
    {
        // Three seconds bring the finish soon, without a long walk.
        Load(c => c.TimeToEndStart = 3f);
        Play();
        RunUntil(() => Game.isFinished, 30f, "the finish line to come");
        // The finish is the last entry of levelAreas, so its index shows that it is the area laid
        // last.
        Assert.Equal(Game.levelAreas.Length - 1, Game.chain!.lastArea);
        // Robots between here and the line stay out of the way.
        foreach (var p in Game.levelAreasParent!.sceneObject.GetComponentsInChildren<Prop>())
        {
            if (p.type != Prop.Type.Loading)
            {
                // Lifted far above his path, they cannot take hearts before the line is reached.
                p.transform.position += new Vector2(0, 20f);
            }
        }
        RunUntil(() => Game.lastWall, 30f, "the finish line");
        Assert.True(Logged("LoadLastArea"));
        RunUntil(() => Game.gameFinished, 5f, "the win");
        Assert.True(Game.victory);
        Assert.Equal(global::Dodger.Controller.HappyAnimation, Playing(Game.solkoAnim));
        Assert.Equal(0f, ParallaxHelicopter.speedScale);
        Assert.Contains(global::Dodger.Controller.SceneName, ManagerUser.UserInfo.gamesCompleted);
    }

    [Theory]
    [InlineData("HitterTop", "DuckButton")]
    [InlineData("HitterBot", "JumpButton")]
    public void On_a_first_game_the_hand_shows_the_button_for_the_first_robot(string first, string button)
    {
        Load(c =>
        {
            // Only areas whose first robot is the one asked for, and the finish.
            var starting = Array.FindAll(c.levelAreas[..^1], a => a.GetComponent<Area>()!.enemyList is { Length: > 0 } e && e[0].name == first);
            // Two such areas are needed for the list below, and the finish was left out of the
            // search.
            Assert.True(starting.Length >= 2, $"the shipped areas start with {first} fewer than twice");
            // The finish has to stay last, since the game takes its final area from there.
            c.levelAreas = [starting[0], starting[1], c.levelAreas[^1]];
        }, seenBefore: false);
        TapOn("PlayButton");
        RunUntil(() => Game.movementEnabled, 6f, "GO!");
        Host.Frames(2);
        Assert.True(Game.hand != null && Game.hand.sceneObject.activeInHierarchy, "a first game shows the hand");
        var hand = Game.hand!.GetComponent<UiRect>()!.referenceCenter;
        // The hand need only be near the middle of the button, so a distance under 150 is
        // accepted.
        Assert.True(Vector2.Distance(hand, Button(button)) < 150, $"the hand is at {hand}, not on {button}");
        // Any move hides it for good.
        TapAt(Button(button));
        Host.Frames(1);
        // The field itself must be null; a hand that is only inactive would fail here.
        Assert.Null(Game.hand);
    }
}
