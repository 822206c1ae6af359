using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>An animal that pops up from behind its cover by <see cref="Animal.speed"/> units, looks about, and sinks back.</summary>
public sealed class AnimalShort : Animal
{
    /// <summary>Fully risen, looking about, before it sinks back.</summary>
    public bool up;

    protected override IEnumerator Appear()
    {
        var p0 = transform.position;
        SetTouchable(true);
        yield return MoveTo(p0 + new Vector2(0, speed), time);
        if (anim != null)
        {
            anim.loop = false;
        }
        up = true;
        yield return new WaitSeconds(time);
        up = false;
        yield return MoveTo(transform.position - new Vector2(0, speed), time * 0.5f);
        SetTouchable(false);
        SceneObject.Destroy(sceneObject);
    }
}
