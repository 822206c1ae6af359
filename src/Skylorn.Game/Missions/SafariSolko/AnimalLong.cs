using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>An animal that crosses the scene from where it was made to <see cref="finalPos"/>.</summary>
public sealed class AnimalLong : Animal
{
    public Vector3 finalPos;

    // Frame by frame, with no wait objects: animals come and go all game long.
    protected override IEnumerator Appear()
    {
        var p0 = transform.position;
        var end = new Vector2(finalPos.X, finalPos.Y);
        SetTouchable(true);
        for (var t = 0f; t < time; t += Time.deltaTime)
        {
            transform.position = Along(p0, end, t / time);
            yield return null;
        }
        transform.position = end;
        for (var t = 0f; t < 0.5f; t += Time.deltaTime)
        {
            yield return null;
        }
        cc?.HideHand();
        SceneObject.Destroy(sceneObject);
    }
}
