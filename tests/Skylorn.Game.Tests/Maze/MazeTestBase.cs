using System.Numerics;
using Maze;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using Skylorn.Game.Tests.LookAndSound;
using MazeData = Maze.Maze;

namespace Skylorn.Game.Tests.Maze;

/// <summary>The maze mission's scene over the game's core, with level files written for the test.</summary>
public abstract class MazeTestBase : CoreTestBase
{
    protected Controller Game { get; private set; } = null!;

    protected string LevelDir => Path.Combine(AppData.AssetsPath, MazeScene.LevelFolder);

    /// <summary>A 5 x 3 maze with one way through: along the bottom row, up the right side.</summary>
    protected static MazeData Corridor(int startY = 0, int endY = 2)
    {
        var m = new MazeData(5, 3) { startX = 0, startY = startY, endX = 4, endY = endY };
        for (var x = 1; x < 5; x++)
        {
            m.SetVertical(x, 0, false);
        }
        m.SetHorizontal(4, 1, false);
        m.SetHorizontal(4, 2, false);
        return m;
    }

    protected void WriteLevel(string name, string text)
    {
        Directory.CreateDirectory(LevelDir);
        File.WriteAllText(Path.Combine(LevelDir, name + ".json"), text);
    }

    /// <summary>The figures of the mission's own art, copied in from the checkout.</summary>
    protected void CopyArt(string folder)
    {
        var from = Path.Combine(ShippedAssets.Root, folder);
        var to = Path.Combine(AppData.AssetsPath, folder);
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from))
        {
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        }
    }

    protected Controller StartGame(Action<Controller>? setup = null)
    {
        CopyArt("art/games/maze/reindeer");
        StartMain();
        Scenes.Register(MazeScene.Name, _ =>
        {
            var c = MazeScene.Create(false);
            setup?.Invoke(c);
        });
        Scenes.LoadSceneAsync(MazeScene.Name);
        for (var i = 0; i < 10 && SceneObject.FindFirst<Controller>()?.maze == null; i++)
        {
            Host.Frames(1);
        }
        Game = SceneObject.FindFirst<Controller>()!;
        Host.Frames(60);
        return Game;
    }

    /// <summary>The world centres of the cells of the maze's way out, from the start.</summary>
    protected static List<Vector2> WayOut(MazeData m)
    {
        int hw = m.width / 2, hh = m.height / 2;
        return m.Solve().ConvertAll(c => new Vector2(c.x - hw, c.y - hh));
    }

    /// <summary>Rolls the ball to the exit of the maze on screen; true when it was solved.</summary>
    protected bool SolveMaze(int pointer = 0)
    {
        var ball = Game.player!;
        var before = Game.conterMaze;
        var drive = new BallDriver(Host.Host, n => Host.Frames(n));
        drive.Press(pointer, ball.position + new Vector2(0.3f, 0));
        var ok = drive.Follow(pointer, ball, WayOut(Game.maze!), () => Game.conterMaze > before);
        drive.Release(pointer, ball.position);
        return ok;
    }
}
