using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// Two copies of a picture that travel together one length apart: each time they have gone one
/// length, the copy ahead is put back behind the other, so the picture never ends. The scrolling
/// layers of the menus and of the sky games move this way.
/// </summary>
public struct Leapfrog
{
    private Transform? ahead;
    private Transform? behind;
    private float timer;

    public Leapfrog(Transform first, Transform second)
    {
        ahead = first;
        behind = second;
        timer = 0;
    }

    /// <summary>False once a copy is gone: the layer stops rather than drawing half of itself.</summary>
    public readonly bool alive => ahead != null && behind != null && !ahead.sceneObject.destroyed && !behind.sceneObject.destroyed;

    /// <summary>Moves both copies by <paramref name="step"/>; <paramref name="dt"/> is the scaled time of the step.</summary>
    public void Step(Vector2 step, float dt, float halfDuration, Vector2 offset)
    {
        if (ahead == null || behind == null)
        {
            return;
        }
        ahead.localPosition += step;
        behind.localPosition += step;
        timer += dt;
        if (halfDuration > 0 && timer >= halfDuration)
        {
            ahead.localPosition = behind.localPosition - offset;
            // What is left over carries on, so the wrap never falls behind the picture.
            timer -= halfDuration;
            (ahead, behind) = (behind, ahead);
        }
    }
}
