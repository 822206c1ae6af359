using Skylorn.Engine;

/// <summary>
/// The pieces every mission scene is built from the same way: the main camera over the reference
/// screen, the full-screen background picture, and the progress bar pinned to the bottom centre.
/// </summary>
public static class MissionKit
{
    /// <summary>The camera's half height in world units: the 750-pixel reference screen at 100 pixels a unit.</summary>
    public const float HalfHeight = 3.75f;

    public static Camera MainCamera(string background)
    {
        var o = new SceneObject("Main Camera") { tag = "MainCamera" };
        return o.AddComponent<Camera>(c =>
        {
            c.orthographicSize = HalfHeight;
            c.backgroundColor = Color.Hex(background);
        });
    }

    public static SpriteRenderer Backdrop(string art, int order = -100)
    {
        var bg = new SceneObject("Background");
        var r = bg.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(art);
            r.sortingOrder = order;
        });
        bg.AddComponent<Background>();
        return r;
    }

    /// <summary>A progress bar on its own canvas, pinned to the bottom of the window itself.</summary>
    public static NewProgressBarUI BottomBar(float width = 420, float height = 56, float margin = 18)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Screen);
        var bar = NewProgressBarUI.Create(canvas.transform, 667, 750 - margin - height / 2, width, height);
        bar.sceneObject.GetComponent<UiRect>()?.Anchor(0.5f, 1, 0, -margin, width, height);
        return bar;
    }
}
