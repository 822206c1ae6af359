/*
 * Sets only the horizontal scale, once at start, from the widths that VisibleArea measures.
 */
using System.Numerics;
using Skylorn.Engine;

/// <summary>Stretches a sprite to the screen's width; its height stays.</summary>
public sealed class CoverHorizontal : Component
{
    protected override void Start()
    {
        // Reset before measuring, because the ratio below is applied to a sprite at scale one.
        transform.localScale = Vector2.One;
        if (!VisibleArea.TryGet(out var w, out _) || !VisibleArea.TrySpriteSize(sceneObject, out var size))
        {
            Log.Warning($"CoverHorizontal '{name}': no camera or no sprite to stretch");
            return;
        }
        transform.localScale = new Vector2(w / size.X, 1);
    }
}
