using System.Collections;
using System.Numerics;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>A photo card: it shows where the child tapped, then shrinks and flies into its place in the row of photos.</summary>
public sealed class PhotoCollect : Component
{
    public static Controller? cc;

    /// <summary>The card's frame on the interface.</summary>
    public UiRect? rect;

    public bool landed;

    protected override void Start()
    {
        rect ??= GetComponent<UiRect>();
        StartSequence(Fly());
    }

    private IEnumerator Fly()
    {
        yield return new WaitSeconds(1.5f);
        var c = cc;
        var photos = c?.photos;
        if (rect == null || c == null || photos == null || c.animCount >= photos.childCount)
        {
            yield break;
        }
        var slot = photos.GetChild(c.animCount).sceneObject.GetComponent<UiRect>();
        var s0 = transform.localScale;
        var s1 = new Vector2(0.5f, 0.5f);
        var p0 = rect.referenceCenter;
        var pe = slot?.referenceCenter ?? p0;
        // The card dips a little on its way (reference pixels run downwards).
        var m = p0 + new Vector2((pe.X - p0.X) * 0.5f, 10f);
        for (var t = 0f; t < 0.3f; t += Time.deltaTime)
        {
            var k = t / 0.3f;
            transform.localScale = s0 + (s1 - s0) * k;
            Quorvel.Utils.PlaceAtReference(rect, p0 + (m - p0) * Mathx.Clamp01(k));
            yield return null;
        }
        for (var t = 0f; t < 0.8f; t += Time.deltaTime)
        {
            Quorvel.Utils.PlaceAtReference(rect, m + (pe - m) * Mathx.Clamp01(t / 0.8f));
            yield return null;
        }
        transform.localScale = s1;
        Quorvel.Utils.PlaceAtReference(rect, pe);
        landed = true;
    }
}
