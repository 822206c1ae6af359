using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using Tatrix;

namespace Skylorn.Game.Tests.Hex;

/// <summary>The hex puzzle's scene over the game's core, played with taps injected at the tiles.</summary>
public abstract class HexTestBase : CoreTestBase
{
    protected Controller Game { get; private set; } = null!;

    /// <summary>Starts the game controller, then the puzzle scene, as a visit from the map does.</summary>
    protected Controller StartGame(Action<Controller>? setup = null)
    {
        StartMain();
        Scenes.Register(TantrixScene.Name, _ =>
        {
            var c = TantrixScene.Create(false);
            setup?.Invoke(c);
        });
        Scenes.LoadSceneAsync(TantrixScene.Name);
        for (var i = 0; i < 10 && SceneObject.FindFirst<Controller>()?.activePrefab == null; i++)
        {
            Host.Frames(1);
        }
        Game = SceneObject.FindFirst<Controller>()!;
        Assert.NotNull(Game.activePrefab);
        return Game;
    }

    protected List<Piece> Tiles() => Game.activePrefab!.GetComponentsInChildren<Piece>();

    /// <summary>Runs frames until the board takes taps (at most <paramref name="seconds"/>).</summary>
    protected void WaitPlayable(float seconds = 3f)
    {
        for (var i = 0; i < seconds * 60 && !(Game.canMove && !Game.mixPhase && !Game.isRotating); i++)
        {
            Host.Frames(1);
        }
        Assert.True(Game.canMove && !Game.mixPhase && !Game.isRotating, "the board never became playable");
    }

    protected void WaitStill()
    {
        for (var i = 0; i < 120 && Game.isRotating; i++)
        {
            Host.Frames(1);
        }
        Assert.False(Game.isRotating);
    }

    /// <summary>A press and release at the tile's centre on screen, through the pointer router as a finger would.</summary>
    protected void Tap(Piece p, int pointer = 0)
    {
        var s = Camera.main!.WorldToScreenPoint(p.transform.position);
        Host.Host.Inject(InputEvent.Down(pointer, s.X, s.Y));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(pointer, s.X, s.Y));
    }

    /// <summary>Taps that bring a tile back to its solution.</summary>
    protected static int StepsToGo(Piece p)
    {
        var d = (((int)p.desiredRotation - (int)p.actualRotation) % 6 + 6) % 6;
        return p is Straight ? d % 3 : d;
    }

    /// <summary>Turns every tile but <paramref name="leave"/> right, tap by tap; returns the tile left over.</summary>
    protected Piece SolveAllBut(Piece? leave = null)
    {
        var tiles = Tiles();
        leave ??= tiles.Find(t => StepsToGo(t) > 0)!;
        foreach (var t in tiles)
        {
            if (t == leave)
            {
                continue;
            }
            while (StepsToGo(t) > 0)
            {
                Tap(t);
                WaitStill();
            }
        }
        return leave;
    }

    /// <summary>Solves the board on screen and waits until the next one can be played (or the mission has ended).</summary>
    protected void SolvePuzzle()
    {
        var last = SolveAllBut();
        while (StepsToGo(last) > 0)
        {
            Tap(last);
            WaitStill();
        }
    }
}
