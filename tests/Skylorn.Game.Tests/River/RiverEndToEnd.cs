using NewRecycle;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.Fire;

namespace Skylorn.Game.Tests.River;

/// <summary>
/// River clean-up from the map, in the real SDL renderer: the play button and its countdown, a
/// first game watched until the fish have broken every heart (lost), the replay, and a game won by
/// tapping each bag as its fish comes, with the mouse and a finger in turn.
/// </summary>
public sealed class RiverEndToEnd : MissionEndToEnd
{
    public RiverEndToEnd() : base("river")
    {
    }

    [EndToEndFact]
    public void The_child_loses_once_then_takes_every_bag_out_and_the_win_is_saved()
    {
        StartApp(seed: 13);
        var game = OpenFromMap<Controller>(12, Controller.SceneName);
        Run(1.2f);
        Assert.True(ManagerSound.NarrationsL.Exists(s => s.clip?.name == "instructionSound_" + Controller.SceneName));
        Shot("02-play-button");
        TapNamed("PlayButton");
        Run(0.5f);
        Shot("03-countdown");
        Until(() => game.bagsDropped > 0 && game.hand != null ? game : null, 10, "the first bag and the hand");
        Run(0.5f);
        Shot("04-first-bag-hand");

        // Left alone, three fish reach their bags.
        Until(() => game.gameFinished ? game : null, 60, "the fish to reach three bags");
        Assert.False(game.victory);
        Assert.Equal(0, game.lives);
        Shot("04-lost");

        game = Replay(game);
        TapNamed("PlayButton");
        var clock = 0f;
        var taps = 0;
        var tookPlay = false;
        while (!game.gameFinished && clock < 120f)
        {
            var bag = Landed(game);
            if (bag != null)
            {
                if (!tookPlay && game.currentLevel >= 3)
                {
                    tookPlay = true;
                    Shot("05-play");
                }
                TapWorld(bag.transform.position, taps++ % 2 == 0 ? 0 : 1);
                Note($"tap {taps} at {clock:0.0}s: level {game.currentLevel}/{game.iterations} lives {game.lives}");
            }
            else
            {
                Frame();
            }
            clock += Dt;
        }
        Assert.True(game.gameFinished, $"not won after {clock:0} s: {game.currentLevel} of {game.iterations} bags");
        Assert.True(game.victory);
        Assert.Equal(game.iterations, game.currentLevel);
        Run(0.3f);
        Shot("06-won");
        TakeStarsAndGoBack(Controller.SceneName);
    }

    /// <summary>A bag in the water, still there to take, whose fish is on its way: the one to tap now.</summary>
    private static Bag? Landed(Controller game)
    {
        foreach (var p in game.bagPositions)
        {
            foreach (var bag in p.col.sceneObject.GetComponentsInChildren<Bag>())
            {
                if (!bag.isDestroyed && !bag.settled && bag.fish != null)
                {
                    return bag;
                }
            }
        }
        return null;
    }
}
