using Skylorn.Engine;

/// <summary>
/// A game's progress bar on its own canvas, pinned to the top of the window between the corner's
/// back button and the stars counter, so neither covers it at any window size.
/// </summary>
public static class TopBar
{
    public const float Left = 160f;
    public const float Top = 22f;
    public const float Width = 360f;
    public const float Height = 56f;

    public static NewProgressBarUI Create()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Screen);
        var bar = NewProgressBarUI.Create(canvas.transform, Left + Width / 2, Top + Height / 2, Width, Height);
        bar.sceneObject.GetComponent<UiRect>()?.Anchor(0, 0, Left, Top, Width, Height);
        return bar;
    }
}
