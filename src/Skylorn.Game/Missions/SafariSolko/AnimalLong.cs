using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>An animal that crosses the scene from where it was made to <see cref="finalPos"/>.</summary>
public sealed class AnimalLong : Animal
{
    public Vector3 finalPos;

    protected override IEnumerator Appear()
    {
        SetTouchable(true);
        yield return MoveTo(new Vector2(finalPos.X, finalPos.Y), time);
        yield return new WaitSeconds(0.5f);
        cc?.HideHand();
        SceneObject.Destroy(sceneObject);
    }
}
