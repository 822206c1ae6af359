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
            var route = Route(game.currMap!);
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

    private static List<ArrowType> Route(Map m)
    {
        var start = Array.IndexOf(m.cellTypes, CellType.Start);
        var from = new Dictionary<int, (int prev, ArrowType a)> { [start] = (-1, ArrowType.NoneArrow) };
        var queue = new Queue<int>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (m.cellTypes[c] == CellType.Finish)
            {
                var path = new List<ArrowType>();
                for (var k = c; from[k].prev >= 0; k = from[k].prev)
                {
                    path.Insert(0, from[k].a);
                }
                return path;
            }
            var (r, col) = (c / m.columns, c % m.columns);
            foreach (var (a, nr, nc) in new[] { (ArrowType.UpArrow, r + 1, col), (ArrowType.RightArrow, r, col + 1), (ArrowType.DownArrow, r - 1, col), (ArrowType.LeftArrow, r, col - 1) })
            {
                var n = nr * m.columns + nc;
                if (nr >= 0 && nc >= 0 && nr < m.rows && nc < m.columns && m.cellTypes[n] != CellType.NonWalkable && from.TryAdd(n, (c, a)))
                {
                    queue.Enqueue(n);
                }
            }
        }
        throw new Xunit.Sdk.XunitException("the map on screen has no route");
    }

    public void Dispose() => run.Dispose();
}
