using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>An animal that pops up from behind its cover by <see cref="Animal.speed"/> units, looks about, and sinks back.</summary>
public sealed class AnimalShort : Animal
{
    /// <summary>Fully risen, looking about, before it sinks back.</summary>
    public bool up;

    // Frame by frame, with no wait objects: animals come and go all game long.
    protected override IEnumerator Appear()
    {
        var p0 = transform.position;
        var top = p0 + new Vector2(0, speed);
        SetTouchable(true);
        for (var t = 0f; t < time; t += Time.deltaTime)
        {
            transform.position = Along(p0, top, t / time);
            yield return null;
        }
        transform.position = top;
        if (anim != null)
        {
            anim.loop = false;
        }
        up = true;
        for (var t = 0f; t < time; t += Time.deltaTime)
        {
            yield return null;
        }
        up = false;
        var p1 = transform.position;
        var down = p1 - new Vector2(0, speed);
        var fall = time * 0.5f;
        for (var t = 0f; t < fall; t += Time.deltaTime)
        {
            transform.position = Along(p1, down, t / fall);
            yield return null;
        }
        SetTouchable(false);
        SceneObject.Destroy(sceneObject);
    }
}
