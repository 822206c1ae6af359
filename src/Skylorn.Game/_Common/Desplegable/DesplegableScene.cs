using System.Numerics;
using Skylorn.Engine;

/// <summary>The scene "Desplegable": the corner menu in the top-left corner, above every screen.</summary>
public static class DesplegableScene
{
    private const float ButtonSize = 104f;
    private const float Margin = 20f;

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Desplegable");
        root.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Desplegable);

        // The bar slides out from behind the options button; its buttons ride on it.
        var bar = new SceneObject("Bar", root.transform);
        var barRect = bar.AddComponent<UiRect>().Anchor(0, 0, 0, Margin, ButtonSize * 2 + 60, ButtonSize);
        bar.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/dropdown_bar");
            i.raycastTarget = false;
        });

        var marker = new SceneObject("BarOpened", root.transform);
        var markerRect = marker.AddComponent<UiRect>().Anchor(0, 0, Margin + ButtonSize + 10, Margin, ButtonSize * 2 + 60, ButtonSize);
        marker.AddComponent<Image>(i => i.raycastTarget = false);

        var musicOn = Resources.LoadSprite("art/ui/icon_music_on");
        var musicOff = Resources.LoadSprite("art/ui/icon_music_off");

        var languageButton = IconButton(bar.transform, "Language", "art/ui/icon_language", 30, out var languageImage);
        var label = new SceneObject("Code", languageButton.transform);
        label.AddComponent<UiRect>().Stretch(0, 58, 0, 0);
        var languageText = label.AddComponent<Label>(l =>
        {
            l.fontSize = 30;
            l.bold = true;
            l.outline = true;
        });

        var soundButton = IconButton(bar.transform, "Music", "art/ui/icon_music_on", 50 + ButtonSize, out var soundImage);

        var options = IconButton(root.transform, "Options", "art/ui/icon_options", Margin, out _);
        options.GetComponent<UiRect>()!.anchoredPosition = new Vector2(Margin, Margin);
        var back = IconButton(root.transform, "Back", "art/ui/icon_back", Margin, out _);
        back.GetComponent<UiRect>()!.anchoredPosition = new Vector2(Margin, Margin);

        var d = root.AddComponent<Desplegable>(d =>
        {
            d.backgroundRectTransform = barRect;
            d.backgroundRectTransformOpened = markerRect;
            d.languageButtonImage = languageImage;
            d.soundButtonimage = soundImage;
            d.languageText = languageText;
            d.musicOnSprite = musicOn;
            d.musicOffSprite = musicOff;
            d.backButton = back;
            d.optionsButton = options;
            d.desplegableTime = 0.3f;
        });
        languageButton.GetComponent<Button>()!.onClick.AddListener(d.CallbackLanguage);
        soundButton.GetComponent<Button>()!.onClick.AddListener(d.CallbackSound);
        options.GetComponent<Button>()!.onClick.AddListener(d.CallbackOptions);
        back.GetComponent<Button>()!.onClick.AddListener(d.CallbackBack);

        // Every screen says which mode it wants; until then the corner stays empty.
        barRect.sceneObject.SetActive(false);
        back.SetActive(false);
        options.SetActive(false);
    }

    private static SceneObject IconButton(Transform parent, string name, string sprite, float x, out Image image)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Anchor(0, 0, x, 0, ButtonSize, ButtonSize);
        image = o.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(sprite);
            i.preserveAspect = true;
        });
        o.AddComponent<Button>();
        return o;
    }
}
