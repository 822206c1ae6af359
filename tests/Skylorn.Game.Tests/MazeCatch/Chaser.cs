using System.Numerics;
using MazeCatch;
using Skylorn.Engine;
using Skylorn.Game.Tests.Maze;

namespace Skylorn.Game.Tests.MazeCatch;

/// <summary>
/// Plays a maze of the chase the way a child would: the finger leads the ball along the lawn to the
/// nearest running blotvik or lying mineral, a tile or two at a time, looking again as they move.
/// </summary>
public sealed class Chaser
{
    private readonly Controller game;
    private readonly BallDriver drive;

    public Chaser(Controller game, GameHost host, Action<int> frames)
    {
        this.game = game;
        drive = new BallDriver(host, frames) { patience = 90 };
    }

    public int frames => drive.spent;

    /// <summary>Chases until the maze on screen is done; false when it takes longer than <paramref name="seconds"/>.</summary>
    public bool PlayMaze(int pointer, float seconds = 150f)
    {
        var before = game.conterMaze;
        bool Done() => game.conterMaze > before || game.gameFinished;
        var ball = game.player!;
        drive.Press(pointer, ball.position + new Vector2(0.2f, 0));
        var maze = Levels.All[game.mazeIndexUsed[before]];
        while (!Done() && drive.spent < seconds * 60)
        {
            var from = Tile(maze, ball.position);
            var way = NearestWay(maze, from);
            if (way.Count < 2)
            {
                // On the target's tile already: go for the thing itself.
                var target = Target(maze, from) ?? ball.position;
                drive.Follow(pointer, ball, new[] { target }, Done, 0.12f);
                continue;
            }
            var steps = new List<Vector2>();
            for (var i = 1; i < Math.Min(way.Count, 3); i++)
            {
                steps.Add(Levels.At(maze, way[i].c, way[i].r));
            }
            drive.Follow(pointer, ball, steps, Done, 0.18f);
        }
        drive.Release(pointer, ball.position);
        return Done();
    }

    private IEnumerable<Vector2> Targets()
    {
        foreach (var b in game.blotviks)
        {
            if (b.sceneObject.activeSelf && !b.caught)
            {
                yield return b.transform.position;
            }
        }
        var bag = game.coinParent!;
        for (var i = 0; i < bag.childCount; i++)
        {
            var c = bag.GetChild(i).sceneObject.GetComponent<Coin>();
            if (c != null && c.sceneObject.activeSelf && !c.flying)
            {
                yield return c.transform.position;
            }
        }
    }

    private Vector2? Target(string[] maze, (int c, int r) at)
    {
        foreach (var t in Targets())
        {
            if (Tile(maze, t) == at)
            {
                return t;
            }
        }
        return null;
    }

    private List<(int c, int r)> NearestWay(string[] maze, (int c, int r) from)
    {
        List<(int c, int r)>? best = null;
        foreach (var t in Targets())
        {
            var way = Levels.Way(maze, from, Tile(maze, t));
            if (way.Count > 0 && (best == null || way.Count < best.Count))
            {
                best = way;
            }
        }
        return best ?? new List<(int c, int r)>();
    }

    public static (int c, int r) Tile(string[] maze, Vector2 world) => Levels.TileOf(maze, world);
}
