using System.Numerics;
using Directions;
using Skylorn.Game.Tests.EndToEnd;

namespace Skylorn.Game.Tests.Directions;

/// <summary>
/// The arrow-route mission from its node on the map to the map again, in the real renderer: for each
/// map the shortest route is found, its arrows are dragged from the palette into the program row (or
/// tapped, mouse and finger in turn), and the start button is pressed. On the first map the child
/// first drives a program one arrow short, sees the car come back, and adds the missing arrow.
/// </summary>
public sealed class DirectionsEndToEnd : IDisposable
{
    private readonly MapToMission run = new("directions");

    [Fact]
    public void A_child_lays_the_arrows_of_four_maps_and_drives_Zarek_to_each_finish()
    {
        var game = run.Open<Controller>(node: 5, seed: 2027);
        Assert.Equal("Directions", game.gameName);
        run.Frames(60);
        Assert.True(game.hand!.sceneObject.activeInHierarchy, "a first game shows the hand");
        run.Shot("directions-1-start.png");

        var input = 0;
        for (var map = 0; map < game.iterations; map++)
        {
            run.Until(() => !game.Locked && game.arrowsActive == 0, 4, $"map {map + 1}");
            var route = game.currMap!.ShortestRoute()!;
            Assert.True(route.Count <= game.maxDirections);
            var first = map == 0;
            for (var i = 0; i < route.Count - (first ? 1 : 0); i++)
            {
                Lay(game, route[i], input++);
            }
            if (first)
            {
                run.Shot("directions-2-route.png");
                PressStart(game);
                run.Until(() => game.isCrashing, 10, "the short drive to end");
                Assert.Contains(ManagerSound.NarrationsL, n => n.clip?.name == "directions_more");
                run.Until(() => !game.isCrashing, 3, "the car back at the start");
                Assert.Equal(route.Count - 1, game.arrowsActive);
                Assert.Equal(0, game.currentLevel);
                Lay(game, route[^1], input++);
            }
            PressStart(game);
            run.Frames(30);
            if (first)
            {
                run.Shot("directions-3-driving.png");
            }
            run.Until(() => game.currentLevel == map + 1, 12, $"the car at the finish of map {map + 1}");
            if (first)
            {
                run.Frames(20);
                run.Shot("directions-4-finish-reached.png");
            }
        }
        run.FinishAndReturn(game, "directions-5");
    }

    /// <summary>One arrow into the row: dragged from its palette button to the next free slot, or every third one a tap on the button.</summary>
    private void Lay(Controller game, ArrowType type, int n)
    {
        var button = Skylorn.Engine.SceneObject.Find("Arrow" + type)!.transform.position;
        var before = game.arrowsActive;
        if (n % 3 == 2)
        {
            run.TapWorld(button, n % 2);
        }
        else
        {
            run.DragWorld(button, game.arrowsDirections[game.arrowsActive].transform.position, n % 2, steps: 14);
        }
        run.Frames(4);
        Assert.Equal(before + 1, game.arrowsActive);
    }

    private void PressStart(Controller game)
    {
        run.Tap("Start", 1);
        run.Until(() => game.isChecking || game.currentLevel > 0, 2, "the car to set off");
    }

    public void Dispose() => run.Dispose();
}
