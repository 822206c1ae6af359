using System.Numerics;
using Skylorn.Engine;

namespace Resist;

/// <summary>
/// Gustel in the wind: he drifts steadily along his own x axis until he bumps into the rock; each
/// turn of the knob blows him back the other way for a moment, which frees him again.
/// </summary>
public sealed class GustelResist : Component, ITriggerEnter
{
    public static Controller? cc;

    /// <summary>The drift: a tenth of this in world units per second along his x axis.</summary>
    public float acceleration = 0.1f;

    /// <summary>The drift is stopped by an obstacle until the next push back.</summary>
    public bool limit;

    /// <summary>How far along world x the push backs can take him, so he never walks into the knob's track.</summary>
    public float maxX = float.PositiveInfinity;

    /// <summary>Seconds of push back still to go.</summary>
    public float pushLeft;

    /// <summary>How much faster than the drift, and the other way, a push back moves him.</summary>
    public const float PushFactor = -2f;

    /// <summary>The drift speed of this frame: the push back while one runs, else the wind's.</summary>
    public float drift => pushLeft > 0 ? acceleration * PushFactor : acceleration;

    /// <summary>A burst of wind from the knob: a short push the other way, which frees him.</summary>
    public void PushBack(float seconds)
    {
        limit = false;
        // A second turn during a push makes it last longer; it never flips the wind for good.
        pushLeft = seconds;
    }

    protected override void Update()
    {
        var c = cc;
        if (c == null || !c.canStart)
        {
            return;
        }
        var dt = Time.deltaTime;
        var pushing = pushLeft > 0;
        if (!limit || pushing)
        {
            var step = drift / 10f * dt;
            var a = transform.rotation * Mathx.Deg2Rad;
            var p = transform.position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * step;
            transform.position = new Vector2(MathF.Min(p.X, maxX), p.Y);
        }
        if (pushing)
        {
            pushLeft = MathF.Max(0, pushLeft - dt);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        // Only the wind's way: blown back, he leaves the rock behind.
        if (pushLeft <= 0)
        {
            limit = true;
        }
    }
}
