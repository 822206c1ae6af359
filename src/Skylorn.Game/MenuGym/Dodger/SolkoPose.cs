using System.Numerics;
using Skylorn.Engine;

namespace Dodger;

/// <summary>
/// Keeps Solko's touching shape with his animation: ducked he is short, so a high arm passes over
/// him; in a jump his figure and his shape rise together, so a low arm passes under him. Two
/// shapes, one standing and one ducked, each on a body of its own, so moving them never rebuilds
/// a shape while he walks.
/// </summary>
public sealed class SolkoPose : Component
{
    /// <summary>Seconds of a jump in the air, and how high it goes (world units).</summary>
    public float jumpSeconds = 1.1f;
    public float jumpHeight = 1.25f;

    /// <summary>How much of his height is left when he ducks.</summary>
    public float duckScale = 0.68f;

    public Transform? figure;
    public Collider? stand;
    public Collider? duck;

    private Vector2 figureRest;
    private Vector2 figureScale;
    private Vector2 standRest;
    private float jumpClock = -1f;
    private bool ducked;

    /// <summary>How far he is off the ground now.</summary>
    public float lift { get; private set; }

    public bool jumping => jumpClock >= 0;

    protected override void Awake()
    {
        if (figure != null)
        {
            figureRest = figure.localPosition;
            figureScale = figure.localScale;
        }
        if (stand != null)
        {
            standRest = stand.transform.localPosition;
        }
        SetDuck(false);
    }

    public void Jump()
    {
        jumpClock = 0;
    }

    public void SetDuck(bool on)
    {
        ducked = on;
        if (stand != null)
        {
            stand.enabled = !on;
        }
        if (duck != null)
        {
            duck.enabled = on;
        }
        if (figure != null)
        {
            figure.localScale = on ? new Vector2(figureScale.X * (2 - duckScale), figureScale.Y * duckScale) : figureScale;
        }
    }

    public bool isDucked => ducked;

    protected override void Update()
    {
        if (jumpClock < 0)
        {
            return;
        }
        jumpClock += Time.deltaTime;
        var v = Mathx.Clamp01(jumpClock / jumpSeconds);
        // Up quickly, a long moment at the top, down quickly: time enough for a small child's tap.
        lift = jumpHeight * Math.Clamp(1.6f * MathF.Sin(MathF.PI * v), 0f, 1f);
        if (jumpClock >= jumpSeconds)
        {
            lift = 0;
            jumpClock = -1;
        }
        if (figure != null)
        {
            figure.localPosition = figureRest + new Vector2(0, lift);
        }
        if (stand != null)
        {
            stand.transform.localPosition = standRest + new Vector2(0, lift);
        }
    }
}
