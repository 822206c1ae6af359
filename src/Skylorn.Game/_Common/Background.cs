/*
 * Measures what the main camera shows and scales a backdrop to cover it. VisibleArea turns the
 * camera and sprite into sizes, and reports failure through its return value; Background asks for
 * both once at start and keeps scale one if either is missing.
 */
using System.Numerics;
using Skylorn.Engine;

/// <summary>The area the main camera shows, in world units.</summary>
public static class VisibleArea
{
    public static bool TryGet(out float width, out float height)
    {
        var cam = Camera.main;
        if (cam == null)
        {
            width = height = 0;
            return false;
        }
        height = 2f * cam.orthographicSize;
        // With a half-height of 5 on a 1920 by 1080 window, the height is 10 and the width about
        // 17.8.
        width = height * ((float)Screen.width / Screen.height);
        return true;
    }

    public static bool TrySpriteSize(SceneObject obj, out Vector2 size)
    {
        var sr = obj.GetComponent<SpriteRenderer>();
        if (sr?.sprite == null)
        {
            size = default;
            return false;
        }
        var b = sr.bounds;
        size = new Vector2(b.width, b.height);
        return size.X > 0 && size.Y > 0;
    }
}

/// <summary>Scales a backdrop sprite so it covers the whole screen without distortion.</summary>
public sealed class Background : Component
{
    protected override void Start()
    {
        transform.localScale = Vector2.One;
        if (!VisibleArea.TryGet(out var w, out var h) || !VisibleArea.TrySpriteSize(sceneObject, out var size))
        {
            Log.Warning($"Background '{name}': no camera or no sprite to cover the screen with");
            return;
        }
        // The larger ratio wins, so one side fits exactly and the other may overhang.
        var k = MathF.Max(h / size.Y, w / size.X);
        transform.localScale = new Vector2(k, k);
    }
}
