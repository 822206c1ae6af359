using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The scene "Desplegable": the corner menu in the top-left corner, above every screen. The
/// options and back buttons are round, saturated buttons a small finger finds at once; the bar that
/// slides out from behind the options button carries the language, music and grown-ups' buttons.
/// </summary>
public static class DesplegableScene
{
    private const float CornerButton = 110f;
    private const float BarButton = 96f;
    private const float Margin = 24f;
    private const float BarHeight = 110f;

    // The bar's art is 480 × 140 (three buttons); at the height of the corner buttons it is this wide.
    private const float BarWidth = BarHeight * 480f / 140f;

    public static void Build(Scene scene)
    {
        var root = new SceneObject("Desplegable");
        root.AddComponent<Canvas>(c => c.sortingOrder = CanvasOrder.Desplegable);

        // Closed, the bar hides behind the options button; open, it sits just right of it.
        var bar = new SceneObject("Bar", root.transform);
        var barRect = bar.AddComponent<UiRect>().Anchor(0, 0, 0, Margin, BarWidth, BarHeight);
        var barImage = bar.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/parents/dropdown_bar_three");
            i.raycastTarget = false;
        });

        var marker = new SceneObject("BarOpened", root.transform);
        var markerRect = marker.AddComponent<UiRect>().Anchor(0, 0, Margin + CornerButton + 8, Margin, BarWidth, BarHeight);
        marker.AddComponent<Image>(i => i.raycastTarget = false);

        var musicOn = Resources.LoadSprite("art/ui/icon_music_on");
        var musicOff = Resources.LoadSprite("art/ui/icon_music_off");

        var gap = (BarWidth - 3 * BarButton) / 4f;
        var languageButton = BarIcon(bar.transform, "Language", "art/ui/icon_language", gap, out var languageImage);
        // The code rides on its own tag at the globe's lower corner, never over the picture.
        var tag = new SceneObject("CodeTag", languageButton.transform);
        tag.AddComponent<UiRect>().Place(BarButton - 8, BarButton - 10, 60, 36);
        var tagImage = tag.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/badge_code");
            i.raycastTarget = false;
        });
        var label = new SceneObject("Code", tag.transform);
        label.AddComponent<UiRect>().Stretch(2, 2, 2, 6);
        var languageText = label.AddComponent<Label>(l =>
        {
            l.fontSize = 22;
            l.bold = true;
            l.alignment = Alignment.MiddleCenter;
            l.raycastTarget = false;
        });

        var soundButton = BarIcon(bar.transform, "Music", "art/ui/icon_music_on", 2 * gap + BarButton, out var soundImage);
        var parentsButton = BarIcon(bar.transform, "Parents", "art/parents/icon_parents", 3 * gap + 2 * BarButton, out var parentsImage);

        var options = RoundButton(root.transform, "Options", "art/ui/button_round_purple", "art/ui/icon_options");
        var back = RoundButton(root.transform, "Back", "art/ui/button_round_orange", "art/ui/icon_back");

        var d = root.AddComponent<Desplegable>(d =>
        {
            d.backgroundRectTransform = barRect;
            d.backgroundRectTransformOpened = markerRect;
            d.languageButtonImage = languageImage;
            d.soundButtonimage = soundImage;
            d.parentsButtonImage = parentsImage;
            d.languageText = languageText;
            d.languageTag = tagImage;
            d.barImage = barImage;
            d.musicOnSprite = musicOn;
            d.musicOffSprite = musicOff;
            d.backButton = back;
            d.optionsButton = options;
            d.desplegableTime = 0.3f;
        });
        languageButton.GetComponent<Button>()!.onClick.AddListener(d.CallbackLanguage);
        soundButton.GetComponent<Button>()!.onClick.AddListener(d.CallbackSound);
        parentsButton.GetComponent<Button>()!.onClick.AddListener(d.CallbackParents);
        options.GetComponent<Button>()!.onClick.AddListener(d.CallbackOptions);
        back.GetComponent<Button>()!.onClick.AddListener(d.CallbackBack);

        // Every screen says which mode it wants; until then the corner stays empty.
        barRect.sceneObject.SetActive(false);
        back.SetActive(false);
        options.SetActive(false);
    }

    private static SceneObject BarIcon(Transform parent, string name, string sprite, float x, out Image image)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Anchor(0, 0.5f, x, 0, BarButton, BarButton);
        image = o.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(sprite);
            i.preserveAspect = true;
        });
        o.AddComponent<Button>();
        return o;
    }

    private static SceneObject RoundButton(Transform parent, string name, string face, string icon)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<UiRect>().Anchor(0, 0, Margin, Margin, CornerButton, CornerButton);
        var faceImage = o.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(face);
            i.preserveAspect = true;
        });
        var glyph = new SceneObject("Icon", o.transform);
        // The face's icon centre is 6/160 above its middle.
        glyph.AddComponent<UiRect>().Place(CornerButton / 2, CornerButton / 2 - CornerButton * 6f / 160f, CornerButton * 0.62f, CornerButton * 0.62f);
        glyph.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite(icon);
            i.preserveAspect = true;
            i.raycastTarget = false;
        });
        o.AddComponent<Button>(b => b.targetGraphic = faceImage);
        return o;
    }
}
