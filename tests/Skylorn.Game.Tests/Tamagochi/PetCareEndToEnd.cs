using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.Maze;
using Tamagochi;

namespace Skylorn.Game.Tests.Tamagochi;

/// <summary>
/// The whale's bath won from the map in the real renderer: each step's tool is taken from its
/// button and rubbed over the whale, by the mouse and a finger in turn, with every step's
/// narration heard and a picture of the whale at each stage.
/// </summary>
public sealed class PetCareEndToEnd
{
    [EndToEndFact]
    public void The_child_washes_the_whale_in_five_steps_and_the_win_is_saved()
    {
        using var run = new MissionRun("petcare");
        var game = run.OpenFromMap<Controller>(7, Controller.SceneName);
        run.Until(() => !game.start, 4, "the opening");
        Assert.Contains(ManagerSound.BackgroundsL, s => s.clip?.name == "music_game_3");
        Assert.Contains(ManagerSound.NarrationsL, s => s.clip?.name == "instructionsSound_0");
        run.Run(0.5f);
        Assert.True(game.hand != null && game.hand.sceneObject.activeInHierarchy, "the hand points at the tool");
        run.Shot("petcare-1-dirty");

        var wash = new Washer(game, run.host, run.Frames);
        var names = new[] { "petcare-2-wet", "petcare-3-soap", "petcare-4-rinsed", "petcare-5-dry-spots", "petcare-6-dry" };
        for (var step = 0; step < 5; step++)
        {
            var s = step;
            Assert.True(wash.Step(step, step % 2, i =>
            {
                // Mid-rub: the tool on the whale with its water, foam or wind.
                if (i == 50)
                {
                    run.Shot($"petcare-rub-{s + 1}");
                }
            }), $"step {step + 1} not done");
            if (step < 4)
            {
                // The next step is told at once.
                Assert.Contains(ManagerSound.NarrationsL, s => s.clip?.name == "instructionsSound_" + (step + 1));
            }
            run.Run(0.6f);
            run.Shot(names[step]);
        }
        Assert.Equal(1f, game.progressLevel / game.maxLevel);
        run.Until(() => game.gameFinished, 5, "the mission to end");
        Assert.True(game.victory);
        run.FinishAndBack("petcare-7", 7);

        var saved = ProfileReader.ReadFile(ManagerUser.FilePath).User!;
        Assert.Contains("Tamagochi", saved.gamesCompleted);
        Assert.DoesNotContain(run.log, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        run.AssertPictures("petcare-1-dirty", "petcare-2-wet", "petcare-3-soap", "petcare-4-rinsed", "petcare-5-dry-spots", "petcare-6-dry", "petcare-7-finish", "petcare-7-map-after",
            "petcare-rub-1", "petcare-rub-2", "petcare-rub-4", "petcare-rub-5");
    }
}
