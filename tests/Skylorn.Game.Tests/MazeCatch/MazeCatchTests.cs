/*
 * Runs the chase headless, stepping the engine by frames or seconds instead of real time.
 * StartGame loads the scene and stores its controller in Game, and every test that plays a maze
 * calls it first, since Out and the later assertions read that field. The tests steer nothing:
 * they place the ball straight onto a blotvik or a mineral, step a few frames so the touch is
 * noticed, then read the controller's counters. The remaining tests check the maze layouts and two
 * static controller functions without starting a scene.
 */
using System.Numerics;
using MazeCatch;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.MazeCatch;

/// <summary>The chase headless: catching, minerals, dens, walls, and when a maze is done.</summary>
public class MazeCatchTests : CoreTestBase
{
    private Controller Game = null!;

    private Controller StartGame()
    {
        StartMain();
        Scenes.Register(MazeCatchScene.Name, _ => MazeCatchScene.Create());
        Scenes.LoadSceneAsync(MazeCatchScene.Name);
        // The controller appears, and gets its level, some frames after the load is asked for, so
        // this steps one frame at a time and stops at the first frame where currLvl is set, after
        // ten at the latest.
        for (var i = 0; i < 10 && SceneObject.FindFirst<Controller>()?.currLvl == null; i++)
        {
            Host.Frames(1);
        }
        Game = SceneObject.FindFirst<Controller>()!;
        Host.Frames(5);
        return Game;
    }

    /// <summary>
    /// Built afresh on each read from the active blotviks, so caught ones drop out. The array is a
    /// snapshot, which lets a loop over it catch or switch off blotviks without disturbing its own
    /// iteration.
    /// </summary>
    private MazeBlotwig[] Out => Game.blotviks.Where(b => b.sceneObject.activeSelf).ToArray();

    [Fact]
    public void Every_maze_is_one_lawn_with_a_start_and_at_least_three_dens_apart()
    {
        Assert.True(Levels.All.Length >= MazeCatchScene.Iterations);
        foreach (var maze in Levels.All)
        {
            // Equal row lengths make every column index valid in every row, which the grid walk
            // below relies on only per row but a rectangular lawn needs throughout.
            Assert.All(maze, row => Assert.Equal(maze[0].Length, row.Length));
            var start = Assert.Single(Levels.Find(maze, 'P'));
            var dens = Levels.Find(maze, 'B');
            Assert.InRange(dens.Count, 3, MazeCatchScene.Blotviks);
            for (var r = 0; r < maze.Length; r++)
            {
                for (var c = 0; c < maze[r].Length; c++)
                {
                    if (Levels.Open(maze, c, r))
                    {
                        // A non-empty way from the start to each open tile proves the lawn is
                        // connected; a pocket closed off by hedges would fail here.
                        Assert.NotEmpty(Levels.Way(maze, start, (c, r)));
                    }
                }
            }
        }
    }

    /// <summary>
    /// The rows sit on both sides of each limit: two caught is too few even with no mineral left,
    /// and three caught is not enough while one mineral remains.
    /// </summary>
    [Theory]
    [InlineData(2, 0, false)]
    [InlineData(3, 1, false)]
    [InlineData(3, 0, true)]
    [InlineData(4, 0, true)]
    public void A_maze_is_done_with_more_than_two_caught_and_no_mineral_left(int caught, int coins, bool done)
    {
        Assert.Equal(done, Controller.IsComplete(caught, coins));
    }

    [Fact]
    public void A_mineral_flying_to_a_lower_bag_first_rises_and_to_a_higher_one_first_dips()
    {
        var start = new Vector2(0, 0);
        // Only x is the midpoint, (0 + 4) / 2 = 2. The y is not the halfway -1.5 but the height
        // 1.2 measured from the start, with its sign opposite to the side the bag lies on.
        Assert.Equal(new Vector2(2, 1.2f), Controller.Middle(start, new Vector2(4, -3), 1.2f));
        Assert.Equal(new Vector2(2, -1.2f), Controller.Middle(start, new Vector2(4, 3), 1.2f));
    }

    [Fact]
    public void Blotviks_run_the_lawn_never_into_a_hedge_and_never_drop_minerals_in_their_dens()
    {
        StartGame();
        var maze = Levels.All[Game.mazeIndexUsed[0]];
        var dens = Levels.Find(maze, 'B');
        // Sixty frames a second for forty seconds gives 2400 frames, each checked on its own so
        // that even a one-frame step into a hedge is noticed.
        for (var i = 0; i < 60 * 40; i++)
        {
            Host.Frames(1);
            foreach (var b in Out)
            {
                var (c, r) = Chaser.Tile(maze, b.transform.position);
                Assert.True(Levels.Open(maze, c, r), $"{b.name} in a hedge at ({c}, {r})");
            }
        }
        Assert.All(Out, b => Assert.NotEqual(Vector2.Zero, b.currDirection));
        Assert.True(Game.coinsLeft > 0, "forty seconds without a mineral");
        var bag = Game.coinParent!;
        for (var i = 0; i < bag.childCount; i++)
        {
            var at = Chaser.Tile(maze, bag.GetChild(i).position);
            Assert.DoesNotContain(at, dens);
        }
    }

    [Fact]
    public void Touching_a_standing_blotvik_only_sends_it_off_touching_a_running_one_catches_it()
    {
        StartGame();
        var b = Out[0];
        Host.Frames(3);
        // Stopping it first gives the standing case: the touch that follows must set a direction
        // without marking it caught.
        b.Stop();
        Game.ball!.PlaceAt(b.transform.position);
        Host.Frames(2);
        Assert.False(b.caught);
        Assert.NotEqual(Vector2.Zero, b.currDirection);
        // The ball leaves for two frames so that the next placement counts as a new touch, now on
        // a running blotvik.
        Game.ball.PlaceAt(new Vector2(-20, 0));
        Host.Frames(2);
        // Placed 0.05 ahead along its direction, so the blotvik runs into the ball rather than
        // away from it.
        Game.ball.PlaceAt(b.transform.position + b.currDirection * 0.05f);
        Host.Frames(2);
        Assert.True(b.caught);
        // The caught flag is set within two frames, but the object is switched off later, so the
        // inactive state and the count are read after this wait.
        Host.Seconds(0.4f);
        Assert.False(b.sceneObject.activeSelf);
        Assert.Equal(1, Game.blotvikCount);
        Assert.Contains("pop", Played);
    }

    [Fact]
    public void Three_caught_with_minerals_lying_is_done_when_the_last_one_lands_in_the_bag()
    {
        StartGame();
        // Gives the blotviks time to drop minerals; without any lying about, the third catch alone
        // would finish the maze.
        Host.Seconds(12f);
        Assert.True(Game.coinsLeft > 0);
        foreach (var b in Out.Take(3))
        {
            Game.ball!.PlaceAt(b.transform.position);
            Host.Frames(2);
        }
        Host.Seconds(0.5f);
        Assert.Equal(3, Game.blotvikCount);
        Assert.Equal(0, Game.conterMaze);
        // The blotviks still running could keep dropping minerals, and the collecting loop below
        // might then not reach zero.
        foreach (var b in Out)
        {
            b.sceneObject.SetActive(false);
        }
        var bag = Game.coinParent!;
        while (Game.coinsLeft > 0)
        {
            // Takes the first child that carries a Coin and is not already on its way to the bag,
            // because a flying one has been collected.
            var coin = Enumerable.Range(0, bag.childCount).Select(i => bag.GetChild(i).sceneObject.GetComponent<Coin>()).First(c => c != null && !c.flying)!;
            Game.ball!.PlaceAt(coin.transform.position);
            Host.Frames(2);
            // Two frames after the touch the mineral is still in flight, so even the last one must
            // not finish the maze until the animation time has passed.
            Assert.Equal(0, Game.conterMaze);
            Host.Seconds(Game.coinAnimTime + 0.1f);
        }
        Assert.Equal(1, Game.conterMaze);
        Assert.Contains("coin", Played);
    }

    [Fact]
    public void Three_caught_after_the_last_mineral_is_done_at_the_third_catch_and_no_maze_comes_twice()
    {
        StartGame();
        for (var level = 0; level < MazeCatchScene.Iterations; level++)
        {
            Host.Frames(3);
            var caught = 0;
            foreach (var b in Out.Take(3))
            {
                // The counter must still show the old level before each of the three catches,
                // which pins the step to level + 1 on the third.
                Assert.Equal(level, Game.conterMaze);
                Game.ball!.PlaceAt(b.transform.position);
                Host.Seconds(0.4f);
                caught++;
            }
            Assert.Equal(level + 1, Game.conterMaze);
            // Leaves time for the next maze to come in; the following round takes its blotviks
            // from Out again.
            Host.Seconds(3f);
        }
        Host.Seconds(1.2f);
        Assert.True(Game.gameFinished && Game.victory);
        Assert.Equal(MazeCatchScene.Iterations, Game.mazeIndexUsed.Distinct().Count());
    }
}
