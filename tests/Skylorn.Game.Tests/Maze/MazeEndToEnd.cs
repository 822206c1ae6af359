/*
 * Drives one full mission through MissionRun, then checks the controller, the saved profile, the
 * log and the pictures. BallDriver steps the game through run.Frames, so pulling the ball also
 * advances the run. Each round must wait for its maze before reading game.maze or game.player, and
 * the profile is read only after FinishAndBack has taken the stars and returned to the map.
 */
using System.Numerics;
using Maze;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;

namespace Skylorn.Game.Tests.Maze;

/// <summary>
/// The maze mission won from the map in the real renderer: each maze's way out is read from its
/// level file and the ball is pulled along it by the mouse and, for the next maze, by a finger.
/// </summary>
public sealed class MazeEndToEnd
{
    [EndToEndFact]
    public void The_child_rolls_the_snowball_out_of_every_maze_and_the_win_is_saved()
    {
        // MissionRun deletes the data folder left under this name, so the first-game hand and the
        // saved win are not carried over from an earlier run.
        using var run = new MissionRun("maze");
        var game = run.OpenFromMap<Controller>(4, Controller.SceneName);
        run.Until(() => game.maze != null, 5, "the first maze");
        Assert.Contains(ManagerSound.NarrationsL, s => s.clip?.name == "instructionSound_Maze");
        Assert.Contains(ManagerSound.BackgroundsL, s => s.clip?.name == "music_game_1");
        run.Run(1.2f);
        Assert.True(game.hand != null && game.hand.sceneObject.activeInHierarchy, "a first game shows the hand");
        run.Shot("maze-1-start");

        var drive = new BallDriver(run.host, run.Frames);
        var used = new List<int>();
        for (var k = 0; k < game.iterations; k++)
        {
            run.Until(() => game.player!.sceneObject.activeSelf && game.conterMaze == k, 5, $"maze {k + 1}");
            run.Run(1f);
            used.Add(game.mazeIndexUsed[k]);
            var m = game.maze!;
            int hw = m.width / 2, hh = m.height / 2;
            // Solve counts cells from 0, while the ball moves in world units around the middle;
            // with integer halves, cell (0, 0) of a 5 x 3 maze lies at (-2, -1).
            var way = m.Solve().ConvertAll(c => new Vector2(c.x - hw, c.y - hh));
            Assert.NotEmpty(way);
            var pointer = k % 2 == 0 ? 0 : 1;
            var ball = game.player!;
            drive.Press(pointer, ball.position + new Vector2(0.3f, 0));
            if (k == 0)
            {
                run.Frames(40);
                run.Shot("maze-2-rolling");
            }
            // The wait above left conterMaze equal to k, so any rise past it means this maze was
            // solved.
            var before = k;
            Assert.True(drive.Follow(pointer, ball, way, () => game.conterMaze > before), $"maze {k + 1} not solved");
            drive.Release(pointer, ball.position);
            if (k == 0)
            {
                run.Run(0.6f);
                run.Shot("maze-3-solved");
            }
        }
        Assert.Equal(used.Count, used.Distinct().Count());
        run.Run(0.5f);
        run.Shot("maze-4-last");
        run.Until(() => game.gameFinished, 3, "the mission to end");
        Assert.True(game.victory);
        // The prefix names the finish and map pictures that AssertPictures looks for below.
        run.FinishAndBack("maze-5", 4);

        var saved = ProfileReader.ReadFile(ManagerUser.FilePath).User!;
        Assert.Contains("Maze", saved.gamesCompleted);
        Assert.True(saved.starsAmount > 2000);
        Assert.DoesNotContain(run.log, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        run.AssertPictures("maze-1-start", "maze-2-rolling", "maze-3-solved", "maze-4-last", "maze-5-finish", "maze-5-map-after");
    }
}
