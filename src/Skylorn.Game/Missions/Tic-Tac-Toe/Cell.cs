using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

namespace TicTacToe;

/// <summary>One of the nine cells: it takes the child's presses and falls away with a drawn board.</summary>
public sealed class Cell : Component, IPointerDownHandler
{
    /// <summary>The one controller, stored when it wakes.</summary>
    public static Controller? cc;

    public int index;
    public Vector2 startPos;

    static Cell()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    protected override void Start()
    {
        startPos = transform.position;
        // Every cell draws one; the last one drawn is the speed all of them fall at.
        if (cc != null)
        {
            cc.fallSpeed = Rng.Range(0.05f, 0.5f);
        }
    }

    public void OnPointerDown(PointerEvent e) => cc?.Pressed(index);

    /// <summary>Drops for two seconds by the controller's speed each frame (a frame's step, not a speed per second), then comes back.</summary>
    public IEnumerator FallAnim()
    {
        var t = 0f;
        while (t < 2f)
        {
            var p = transform.position;
            transform.position = new Vector2(p.X, p.Y - (cc?.fallSpeed ?? 0f));
            yield return null;
            t += Time.deltaTime;
        }
        yield return null;
        transform.position = startPos;
    }

    /// <summary>Empty again and in its place, ready for a fresh board.</summary>
    public void Clear()
    {
        var r = GetComponent<SpriteRenderer>();
        if (r != null)
        {
            r.sprite = null;
        }
        transform.position = startPos;
        GetComponent<Animator>()?.Play("Idle");
    }
}
