using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace Pipes;

/// <summary>
/// One pipe tile: which of its four sides are open, how many quarter turns it has made, and the tap
/// that turns it once more. Only one tile of the grid turns at a time.
/// </summary>
public sealed class Piece : Component, IPointerDownHandler
{
    public static Controller? controller;

    /// <summary>Set while a tapped tile turns; every tile waits for it.</summary>
    public static bool rotatingLock;

    /// <summary>The part of the tile that turns and grows.</summary>
    public Transform? targetGraphic;

    /// <summary>Joint markers: entry 0 on the upper side, entry 3 on the right side; 1 and 2 stay hidden.</summary>
    public SceneObject?[] connections = new SceneObject?[4];

    public int row, col;

    /// <summary>Open to the top, bottom, right and left.</summary>
    public bool n, s, e, w;

    /// <summary>Quarter turns made so far.</summary>
    public int state;

    /// <summary>The water in the tile, shown while the water reaches it.</summary>
    public SceneObject? path;

    static Piece()
    {
        Runtime.ResetHooks += () =>
        {
            controller = null;
            rotatingLock = false;
        };
    }

    private (bool n, bool s, bool e, bool w) home;

    /// <summary>Open as the tile was laid, before any turn: on the path, that is the way that carries the water on.</summary>
    public bool AtHome => (n, s, e, w) == home;

    protected override void Awake()
    {
        rotatingLock = false;
        home = (n, s, e, w);
    }

    /// <summary>One counter-clockwise quarter turn of the openings.</summary>
    public void Turn()
    {
        var (on, ow, os, oe) = (n, w, s, e);
        n = oe;
        w = on;
        s = ow;
        e = os;
        state += 1;
    }

    public void RotateInstantly()
    {
        Turn();
        if (targetGraphic != null)
        {
            targetGraphic.localRotation = state * 90f;
        }
    }

    public void SetRandomRotation()
    {
        StopAllSequences();
        if (targetGraphic != null)
        {
            targetGraphic.localScale = Vector2.One;
        }
        // The count is fixed before turning: each turn moves the state on.
        var turns = state + Rng.Range(0, 4);
        for (var i = 0; i < turns; i++)
        {
            RotateInstantly();
        }
    }

    public void OnPointerDown(PointerEvent ev)
    {
        var c = controller;
        if (c == null || !c.canPlay || rotatingLock || c.gameFinished)
        {
            return;
        }
        rotatingLock = true;
        Rotate();
    }

    /// <summary>A tapped turn: the openings at once, the picture over the animation, then the water.</summary>
    public void Rotate()
    {
        Turn();
        controller?.TileTurned(this);
        StartSequence(Spin());
        StartSequence(Grow());
    }

    private IEnumerator Spin()
    {
        var duration = controller?.pieceAnimationDuration ?? 0.2f;
        var from = (state - 1) * 90f;
        var to = state * 90f;
        var t = 0f;
        while (t < duration)
        {
            SetAngle(from + (to - from) * Mathx.Clamp01(t / duration));
            t += Time.deltaTime;
            yield return null;
        }
        SetAngle(to);
        controller?.CalculateConnections();
        controller?.CalculateWin();
        rotatingLock = false;
    }

    private IEnumerator Grow()
    {
        var half = (controller?.pieceAnimationDuration ?? 0.2f) / 2f;
        var big = controller?.pieceGrowSize ?? 1.1f;
        var t = 0f;
        while (t < half)
        {
            SetScale(1f + (big - 1f) * Mathx.Clamp01(t / half));
            t += Time.deltaTime;
            yield return null;
        }
        t = 0f;
        while (t < half)
        {
            SetScale(big + (1f - big) * Mathx.Clamp01(t / half));
            t += Time.deltaTime;
            yield return null;
        }
        SetScale(1f);
    }

    private void SetAngle(float degrees)
    {
        if (targetGraphic != null)
        {
            targetGraphic.localRotation = degrees;
        }
    }

    private void SetScale(float k)
    {
        if (targetGraphic != null)
        {
            targetGraphic.localScale = new Vector2(k, k);
        }
    }
}
