/*
 * Plays the chase through MissionRun, with Chaser choosing targets from the live controller and
 * moving the ball. Both share run.Frames, so the chase, the waits and the pictures advance one
 * game. A round ends when conterMaze rises or the mission finishes, and the saved profile is read
 * after the return to the map. Play times and frame costs go to a text file beside the pictures.
 */
using MazeCatch;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.Maze;

namespace Skylorn.Game.Tests.MazeCatch;

/// <summary>
/// The maze chase won from the map in the real renderer: the ball is led after the blotviks and the
/// minerals by the mouse in one maze and a finger in the next, until every maze is done.
/// </summary>
public sealed class MazeCatchEndToEnd
{
    [EndToEndFact]
    public void The_child_catches_the_blotviks_and_bags_every_mineral_and_the_win_is_saved()
    {
        using var run = new MissionRun("mazecatch");
        var game = run.OpenFromMap<Controller>(6, Controller.SceneName);
        run.Until(() => game.currLvl != null, 5, "the first maze");
        Assert.Contains(ManagerSound.NarrationsL, s => s.clip?.name == "instructionSound_MazeCatch");
        Assert.Contains(ManagerSound.BackgroundsL, s => s.clip?.name == "music_game_2");
        run.Run(1.2f);
        Assert.True(game.hand != null && game.hand.sceneObject.activeInHierarchy, "a first game shows the hand");
        run.Shot("mazecatch-1-start");
        run.Run(5f);

        var chase = new Chaser(game, run.host, run.Frames);
        var seconds = new List<string>();
        for (var k = 0; k < game.iterations; k++)
        {
            // PlayMaze looks up its tile map by conterMaze, so the new maze and its ball must be
            // in place before the chase starts.
            run.Until(() => game.player!.sceneObject.activeSelf && game.conterMaze == k, 5, $"maze {k + 1}");
            if (k == 1)
            {
                run.Shot("mazecatch-2-second-maze");
            }
            // Chaser's frame count runs on across mazes, so the count before this one is taken off
            // afterwards.
            var spent = chase.frames;
            Assert.True(chase.PlayMaze(k % 2 == 0 ? 0 : 1), $"maze {k + 1} not done; {game.blotvikCount} caught, {game.coinsLeft} minerals left");
            seconds.Add($"maze {k + 1} (template {game.mazeIndexUsed[k]}): {(chase.frames - spent) / 60f:0.0} s of play");
            if (k == 0)
            {
                run.Run(0.4f);
                run.Shot("mazecatch-3-done");
            }
        }
        seconds.Add(run.FrameSummary());
        // The notes are written before the closing checks, so they remain even when one of those
        // fails.
        File.WriteAllLines(Path.Combine(run.output, "play.txt"), seconds);
        Assert.Equal(game.iterations, game.mazeIndexUsed.Distinct().Count());
        run.Until(() => game.gameFinished, 3, "the mission to end");
        Assert.True(game.victory);
        run.FinishAndBack("mazecatch-4", 6);

        var saved = ProfileReader.ReadFile(ManagerUser.FilePath).User!;
        Assert.Contains("MazeCatch", saved.gamesCompleted);
        Assert.DoesNotContain(run.log, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        run.AssertPictures("mazecatch-1-start", "mazecatch-2-second-maze", "mazecatch-3-done", "mazecatch-4-finish", "mazecatch-4-map-after");
    }
}
