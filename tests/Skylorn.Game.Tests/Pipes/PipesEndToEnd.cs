using Pipes;
using Skylorn.Game.Tests.EndToEnd;

namespace Skylorn.Game.Tests.Pipes;

/// <summary>
/// The pipe mission from its node on the map to the map again, in the real renderer: taps (mouse and
/// finger in turn) on the path's tiles that do not carry the water on yet, until each oasis drinks.
/// </summary>
public sealed class PipesEndToEnd : IDisposable
{
    private readonly MapToMission run = new("pipes");

    [Fact]
    public void A_child_turns_the_pipes_of_three_puzzles_and_wins_the_mission()
    {
        var game = run.Open<Controller>(node: 3, seed: 2027);
        Assert.Equal("Pipes", game.gameName);
        run.Frames(60);
        Assert.True(game.hand!.sceneObject.activeInHierarchy, "a first game shows the hand");
        run.Shot("pipes-1-start.png");

        var taps = 0;
        for (var puzzle = 0; puzzle < game.iterations; puzzle++)
        {
            run.Until(() => game.canPlay && !Piece.rotatingLock, 4, $"puzzle {puzzle + 1}");
            while (game.currentLevel == puzzle)
            {
                var cell = game.pathCreated.Find(c => !game.GetPiece(c.row, c.col)!.AtHome);
                var tile = game.GetPiece(cell.row, cell.col)!;
                run.TapWorld(tile.transform.position, taps++ % 2 == 0 ? 0 : 1);
                run.Until(() => !Piece.rotatingLock, 2, "the tile to stop turning");
                Assert.True(taps < 120, "far too many taps for three small grids");
                if (puzzle == 0 && taps == 3)
                {
                    run.Frames(20);
                    run.Shot("pipes-2-water-runs.png");
                    Assert.False(game.hand.sceneObject.activeInHierarchy, "the hand leaves at the first turn");
                }
            }
            if (puzzle == 0)
            {
                Assert.Contains(ManagerSound.NarrationsL, n => n.clip?.name == "pipes_solved");
                run.Frames(40);
                run.Shot("pipes-3-oasis-drinks.png");
                Assert.Equal(game.pathCreated.Count, game.traced.Count);
            }
        }
        run.FinishAndReturn(game, "pipes-4");
    }

    public void Dispose() => run.Dispose();
}
