using System.Numerics;
using Skylorn.Engine;
using Tamagochi;

namespace Skylorn.Game.Tests.Tamagochi;

/// <summary>
/// Washes the whale the way a child does, through the window's input: taps the tool button of the
/// step, takes the tool where it lies and rubs it round and round over the step's area (the body,
/// or each spot in turn) until the step is done.
/// </summary>
public sealed class Washer
{
    private readonly Controller game;
    private readonly GameHost host;
    private readonly Action<int> frames;
    private float angle;

    public Washer(Controller game, GameHost host, Action<int> frames)
    {
        this.game = game;
        this.host = host;
        this.frames = frames;
    }

    public static readonly WashingPhase[] Steps = { WashingPhase.Hose, WashingPhase.Soap, WashingPhase.Hose, WashingPhase.Brush, WashingPhase.Rag };

    public static Vector2 Screen(Vector2 world) => Camera.main!.WorldToScreenPoint(world);

    public void Tap(Vector2 screen, int pointer)
    {
        host.Inject(InputEvent.Down(pointer, screen.X, screen.Y));
        frames(2);
        host.Inject(InputEvent.Up(pointer, screen.X, screen.Y));
        frames(2);
    }

    /// <summary>The middle of tool button <paramref name="i"/> in window pixels.</summary>
    public Vector2 Button(int i) => Skylorn.Engine.Screen.ReferenceToScreen(game.toolButtons[i]!.GetComponent<UiRect>()!.referenceCenter);

    /// <summary>Takes the tool, rubs until the step is done (or <paramref name="seconds"/> pass), lets go.</summary>
    public bool Rub(int step, int pointer, float seconds = 40f, Action<int>? during = null)
    {
        var tool = game.currTool!;
        // In the hose steps the tool is taken by its water; otherwise by its middle.
        var grip = step is 0 or 2 ? tool.GetChild(0).position : tool.position;
        var at = Screen(grip);
        host.Inject(InputEvent.Down(pointer, at.X, at.Y));
        frames(1);
        var progress = game.progressLevel;
        var limit = (int)(seconds * 60);
        for (var i = 0; i < limit && game.progressLevel == progress && !game.gameFinished; i++)
        {
            var target = Target(step);
            angle += 0.25f;
            var p = Screen(target + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * 0.22f);
            host.Inject(InputEvent.Move(pointer, p.X, p.Y));
            frames(1);
            during?.Invoke(i);
        }
        var end = Screen(game.currTool!.position);
        host.Inject(InputEvent.Up(pointer, end.X, end.Y));
        frames(1);
        return game.progressLevel > progress;
    }

    /// <summary>The body's middle for the hose and the rag; the first spot not yet done for soap and wind.</summary>
    private Vector2 Target(int step)
    {
        if (step is 0 or 2 or 4)
        {
            return game.whaleCollider!.transform.position;
        }
        foreach (var c in game.colDirty)
        {
            if (c != null && c.enabled)
            {
                return c.transform.position;
            }
        }
        return game.whaleCollider!.transform.position;
    }

    /// <summary>Waits for the step to be asked for, taps its button and rubs it done.</summary>
    public bool Step(int step, int pointer, Action<int>? during = null)
    {
        for (var i = 0; i < 60 * 10 && (game.start || game.currentPhase != Steps[step] || (int)game.progressLevel != step); i++)
        {
            frames(1);
        }
        Tap(Button(step), pointer);
        return game.hasActiveTool && Rub(step, pointer, during: during);
    }
}
