using System.Numerics;
using RushHour;
using Skylorn.Game.Tests.EndToEnd;

namespace Skylorn.Game.Tests.RushHour;

/// <summary>
/// The car park mission from its node on the map to the map again, in the real renderer: each board
/// is read off the screen, solved by the search, and played slide by slide with drags of the mouse
/// and a finger in turn, ending with the red car dragged through the gate.
/// </summary>
public sealed class RushHourEndToEnd : IDisposable
{
    private const float C = RushHourScene.CellSize;
    private readonly MapToMission run = new("rushhour");

    [Fact]
    public void A_child_slides_the_cars_away_and_drives_the_red_car_out_of_four_boards()
    {
        var game = run.Open<Controller>(node: 2, seed: 2027);
        Assert.Equal("RushHour", game.gameName);
        run.Frames(60);
        Assert.True(game.hand!.sceneObject.activeInHierarchy, "a first game shows the hand");
        run.Shot("rushhour-1-start.png");

        var drags = 0;
        for (var board = 0; board < game.iterations; board++)
        {
            run.Until(() => !game.newLevel && game.vehicles.Count > 0, 6, $"board {board + 1}");
            var (design, live) = Read(game);
            var slides = BoardSearch.Solve(design);
            Assert.NotNull(slides);
            foreach (var (index, to) in slides!)
            {
                var v = live[index];
                var d = design.vehicles[index];
                var by = d.horizontal ? new Vector2((to - d.col) * C, 0) : new Vector2(0, (to - d.row) * C);
                run.DragWorld(v.position, v.position + by, drags++ % 2);
                run.Frames(15);
                design = Read(game).design;
                if (board == 1 && slides.Count > 0 && drags % 3 == 0)
                {
                    run.Shot("rushhour-2-sliding.png");
                }
            }
            var red = live.Find(v => v.redCar != null)!;
            run.DragWorld(red.position, new Vector2(game.boardMax.X + C, red.position.Y), drags++ % 2, steps: 20);
            run.Until(() => game.currentLevel == board + 1, 2, $"the red car out of board {board + 1}");
            if (board == 0)
            {
                run.Frames(20);
                run.Shot("rushhour-3-out.png");
                Assert.False(game.hand.sceneObject.activeInHierarchy, "the hand goes at the first solve");
            }
        }
        run.FinishAndReturn(game, "rushhour-4");
    }

    /// <summary>The board on screen as a design (cells read from the vehicles' places), with the live vehicles in the same order.</summary>
    private static (Board design, List<RushHourDrag> live) Read(Controller game)
    {
        var live = new List<RushHourDrag>(game.vehicles);
        var vs = live.ConvertAll(v =>
        {
            var local = v.position - RushHourScene.BoardCentre;
            var col = (int)MathF.Round(local.X / C + (Boards.Size - 1) / 2f);
            var row = (int)MathF.Round(local.Y / C + (Boards.Size - 1) / 2f);
            return new Vehicle(col, row, v.length, v.canX, v.redCar != null ? Boards.Red : "car");
        });
        return (new Board("screen", vs.ToArray()), live);
    }

    public void Dispose() => run.Dispose();
}
