using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>An animal that pops up from behind its cover by <see cref="Animal.speed"/> units, looks about, and sinks back.</summary>
public sealed class AnimalShort : Animal
{
    protected override IEnumerator Appear()
    {
        var p0 = transform.position;
        SetTouchable(true);
        yield return MoveTo(p0 + new Vector2(0, speed), time);
        if (anim != null)
        {
            anim.loop = false;
        }
        yield return new WaitSeconds(time);
        yield return MoveTo(transform.position - new Vector2(0, speed), time * 0.5f);
        SetTouchable(false);
        SceneObject.Destroy(sceneObject);
    }
}
