/*
 * Runs the mission's rules on level files that each test writes before StartGame loads the scene;
 * a file written later would come too late for the load. Most of the play goes through SolveMaze,
 * which steers along the solved way and reports whether conterMaze rose. The other tests press or
 * move things directly to look at the spring, the walls and the exit. StartGame returns with a
 * maze up and some frames already run, so the tests can read the ball at once.
 */
using System.Numerics;
using Maze;
using Skylorn.Engine;
using MazeData = Maze.Maze;

namespace Skylorn.Game.Tests.Maze;

/// <summary>The mission played headless: mazes solved by rolling the ball, reindeer home, no maze twice.</summary>
public class MazeGameTests : MazeTestBase
{
    [Fact]
    public void Rolling_the_ball_out_of_every_maze_wins_the_mission_without_a_maze_twice()
    {
        for (var i = 0; i < 5; i++)
        {
            // Levels 0 and 3 get their exit in row 2 and the others in row 1, all on the right
            // side of the same corridor.
            WriteLevel($"level_{i}", Corridor(startY: 0, endY: i % 3 == 0 ? 2 : 1).ToJson());
        }
        var game = StartGame();
        Assert.True(game.firstTime);
        Assert.NotNull(game.hand);
        var shown = new List<int>();
        for (var k = 0; k < MazeScene.Iterations; k++)
        {
            shown.Add(game.mazeIndexUsed[k]);
            Assert.True(SolveMaze(pointer: k % 2), $"maze {k + 1} was not solved");
            // The hand goes at the first touch; a reindeer joins the row for each maze.
            Assert.Null(game.hand);
            Assert.Equal(k + 1, game.renos.Count(r => r != null && r.sceneObject.activeSelf));
            // The pause lets the next maze come up before the loop reads its index and presses the
            // ball again.
            Host.Seconds(3f);
        }
        Assert.True(game.gameFinished);
        Assert.True(game.victory);
        Assert.Equal(shown.Count, shown.Distinct().Count());
        Assert.Contains("Maze", ManagerUser.UserInfo.gamesCompleted);
    }

    [Fact]
    public void Fewer_good_files_than_mazes_end_the_mission_after_the_last_one_and_bad_files_are_named_and_skipped()
    {
        WriteLevel("good_a", Corridor().ToJson());
        WriteLevel("good_b", Corridor(endY: 1).ToJson());
        WriteLevel("broken", "{ \"width\": 5, ");
        // The text is valid JSON, so it is the size that must be refused, unlike the cut-off file
        // above.
        WriteLevel("huge", "{\"width\": 100000, \"height\": 100000, \"startX\": 0, \"startY\": 0, \"endX\": 1, \"endY\": 1, \"horizontals\": [], \"verticals\": []}");
        var game = StartGame();
        Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains("<broken>"));
        Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains("<huge>"));
        Assert.True(SolveMaze());
        Host.Seconds(3f);
        Assert.True(SolveMaze());
        Host.Seconds(1.5f);
        Assert.True(game.gameFinished);
        Assert.True(game.victory);
        Assert.NotEqual(game.mazeIndexUsed[0], game.mazeIndexUsed[1]);
    }

    [Fact]
    public void The_spring_takes_hold_at_the_first_touch_and_keeps_its_anchor_after_the_finger_lifts()
    {
        WriteLevel("only", Corridor().ToJson());
        var game = StartGame();
        var ball = game.ball!;
        var spring = ball.GetComponent<SpringJoint>()!;
        Assert.False(spring.enabled);
        var drive = new BallDriver(Host.Host, n => Host.Frames(n));
        var target = ball.transform.position + new Vector2(3f, 0);
        drive.Press(0, target);
        Assert.True(spring.enabled);
        var anchor = game.springTransform!.position;
        // The finger is 3 units away, but the anchor may lead the ball only by MaxSpringDistance;
        // the comparison is rounded to one decimal.
        Assert.Equal(MazeScene.MaxSpringDistance, Vector2.Distance(anchor, ball.transform.position), 1);
        drive.Release(0, target);
        var left = game.springTransform.position;
        Host.Seconds(1f);
        Assert.True(spring.enabled);
        Assert.Equal(left, game.springTransform.position);
        // Pulled towards the anchor, the ball has rolled along the corridor.
        Assert.True(ball.transform.position.X > -2f + 0.5f);
    }

    /// <summary>
    /// Runs the same pull with the sweep on and off. The run without it has to cross the wall,
    /// which proves the pull is strong enough for the other result to mean something.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finger_flung_far_past_a_wall_never_pulls_the_ball_through_it(bool sweep)
    {
        WriteLevel("only", Corridor().ToJson());
        var game = StartGame();
        var ball = game.ball!;
        ball.sweep = sweep;
        // Stronger than any child: a stiff spring and no speed limit, pulling straight up at the wall above the start.
        var spring = ball.GetComponent<SpringJoint>()!;
        spring.frequency = 12f;
        spring.dampingRatio = 0f;
        ball.maxSpeed = 400f;
        ball.maxSpringDistance = 30f;
        ball.GetComponent<Body>()!.drag = 0;
        var drive = new BallDriver(Host.Host, n => Host.Frames(n));
        var start = ball.transform.position;
        drive.Press(0, start + new Vector2(0, 25f));
        // Cells are one unit wide, so the wall is half a unit above the ball's centre: from cell
        // (0, 0) at y = -1 it stands at -0.5.
        var wallY = start.Y + 0.5f;
        var crossed = false;
        for (var i = 0; i < 240; i++)
        {
            var s = BallDriver.Screen(start + new Vector2(i % 2 == 0 ? 0.2f : -0.2f, 25f));
            Host.Host.Inject(InputEvent.Move(0, s.X, s.Y));
            Host.Frames(1);
            // A crossing is remembered, so a ball that springs back below the wall still counts as
            // having passed it.
            crossed |= ball.transform.position.Y > wallY;
        }
        Assert.Equal(!sweep, crossed);
    }

    [Fact]
    public void Only_the_ball_solves_a_maze()
    {
        WriteLevel("only", Corridor().ToJson());
        var game = StartGame();
        var exit = SceneObject.FindFirst<EndMaze>()!;
        var stranger = new SceneObject("Stranger");
        // Without gravity the stranger stays on the exit instead of falling off it.
        stranger.AddComponent<Body>(b => b.gravityScale = 0);
        stranger.AddComponent<CircleCollider>(c => c.radius = 0.2f);
        stranger.transform.position = exit.transform.position;
        Host.Frames(10);
        Assert.Equal(0, game.conterMaze);
        // Putting the real ball on the same spot shows that the exit was working while it ignored
        // the stranger.
        game.player!.position = exit.transform.position;
        Host.Frames(3);
        Assert.Equal(1, game.conterMaze);
    }
}
