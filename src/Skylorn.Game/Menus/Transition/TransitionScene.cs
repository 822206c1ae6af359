using Skylorn.Engine;

/// <summary>The scene "Transition": a full-screen cover with the loading sign, above every other layer.</summary>
public static class TransitionScene
{
    public static void Build(Scene scene)
    {
        var root = new SceneObject("Transition");
        root.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Transition);

        var cover = new SceneObject("Cover", root.transform);
        cover.AddComponent<UiRect>().Stretch();
        var image = cover.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/backgrounds/transition");
            // Starts clear; the fade brings it in. It also takes every tap while the screen changes.
            i.color = Color.Clear;
            i.takesPressesWhenClear = true;
        });

        var sign = new SceneObject("Loading", cover.transform);
        // Pinned near the bottom-right corner and turning about its own centre.
        var signRect = sign.AddComponent<UiRect>().Anchor(1, 1, -110, -110, 96, 96);
        signRect.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        var signImage = sign.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/loading");
            i.raycastTarget = false;
            i.preserveAspect = true;
            i.color = Color.Clear;
        });
        sign.AddComponent<LoadingGif>();

        root.AddComponent<Transition>(t =>
        {
            t.image = image;
            t.loadingSign = signImage;
        });
    }
}
