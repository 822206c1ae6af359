/*
 * Drifts a transform's local position and local scale around the values they had at Start, in two
 * independent endless sequences. Each loop picks a random target and duration, then yields Move,
 * which interpolates frame by frame and writes through Set.
 */
using System.Collections;
using System.Numerics;
using Quorvel;
using Skylorn.Engine;

/// <summary>Makes an object wander gently about its place and breathe in size, for ever.</summary>
public sealed class FloatingMovement : Component
{
    public float randomMovementMax = 0.2f;
    public float movementDurationMin = 1f;
    public float movementDurationMax = 2f;
    public float scaleVariance = 0.05f;
    public float scaleMinTime = 1f;
    public float scaleMaxTime = 2f;
    public Transform? targetObject;

    private Vector2 startPosition;
    private Vector2 startScale;

    protected override void Start()
    {
        targetObject ??= transform;
        // Targets are offset from these stored values, not the current ones, so the drift doesn't
        // add up over time.
        startPosition = targetObject.localPosition;
        startScale = targetObject.localScale;
        StartSequence(Wander(targetObject));
        StartSequence(Breathe(targetObject));
    }

    private IEnumerator Wander(Transform t)
    {
        while (true)
        {
            var offset = new Vector2(Rng.Range(-randomMovementMax, randomMovementMax), Rng.Range(-randomMovementMax, randomMovementMax));
            yield return Move(t, startPosition + offset, Rng.Range(movementDurationMin, movementDurationMax), false);
        }
    }

    private IEnumerator Breathe(Transform t)
    {
        while (true)
        {
            // The variance is added, not multiplied: a scale of 1 ranges from 0.95 to 1.05 with
            // 0.05. X and Y are drawn separately, so proportions shift slightly.
            var target = startScale + new Vector2(Rng.Range(-scaleVariance, scaleVariance), Rng.Range(-scaleVariance, scaleVariance));
            yield return Move(t, target, Rng.Range(scaleMinTime, scaleMaxTime), true);
        }
    }

    private static IEnumerator Move(Transform t, Vector2 to, float time, bool scale)
    {
        var from = scale ? t.localScale : t.localPosition;
        // The negated test also catches NaN.
        if (!(time > 0))
        {
            // A leg of no time would loop without ever giving up the frame.
            Set(t, to, scale);
            yield return null;
            yield break;
        }
        var e = 0f;
        while (e < time)
        {
            yield return null;
            e += Time.deltaTime;
            // Clamping lands the last step exactly on the target when e overshoots time.
            Set(t, Vector2.Lerp(from, to, Mathx.Clamp01(e / time)), scale);
        }
    }

    private static void Set(Transform t, Vector2 v, bool scale)
    {
        // The target may be another object, destroyed while these sequences still run.
        if (t.sceneObject.destroyed)
        {
            return;
        }
        if (scale)
        {
            t.localScale = v;
        }
        else
        {
            t.localPosition = v;
        }
    }
}
