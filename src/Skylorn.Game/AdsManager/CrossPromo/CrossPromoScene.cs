using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The cross-promotion's pieces, built once into the persistent layer: the more-apps button in the
/// main menu's top-right corner, the panel that lists the apps, and the full-screen banner. All of
/// them sit below the parental gate, which must come up over a banner or the panel.
/// </summary>
public static class CrossPromoScene
{
    public const int ButtonOrder = CanvasOrder.StarsCounter - 50;
    public const int PanelOrder = CanvasOrder.Question + 50;
    public const int BannerOrder = CanvasOrder.Question + 60;

    // The more-apps button, clear of the stars counter and the corner menu.
    private const float ButtonX = 1222;
    private const float ButtonY = 86;
    private const float ButtonSize = 124;
    private const float IconSize = 84;

    // The panel and its list: four entries a row, scrolled when there are more than two rows.
    private const float PanelW = 1040;
    private const float PanelH = 640;
    private const float ListW = 920;
    private const float ListH = 420;
    private const int Columns = 4;
    private const float EntryW = 220;
    private const float EntryH = 210;
    private const float EntryIcon = 112;

    // The banner fills most of the screen and keeps its shape; the close button sits in its corner.
    private const float BannerW = 1200;
    private const float BannerH = 675;

    public static CrossPromoManager Build(Transform parent)
    {
        var root = new SceneObject("CrossPromoManager", parent);
        var (button, showImage) = BuildButton(root.transform);
        var (panel, template, scroll, closePanel) = BuildPanel(root.transform);
        var (banner, bannerImage, bannerButton, closeBanner) = BuildBanner(root.transform);
        var manager = root.AddComponent<CrossPromoManager>(m =>
        {
            m.appsButtonGameObject = button.sceneObject;
            m.showImage = showImage;
            m.moreAppsPanel = panel;
            m.appHolderTemplate = template;
            m.panelScroll = scroll;
            m.fullScreenBannerObject = banner;
            m.bannerImage = bannerImage;
            m.bannerButton = bannerButton;
        });
        button.onClick.AddListener(manager.OpenPanel);
        closePanel.onClick.AddListener(manager.ClosePanel);
        closeBanner.onClick.AddListener(manager.CloseBanner);
        return manager;
    }

    private static (Button button, Image icon) BuildButton(Transform parent)
    {
        var canvas = Canvas(parent, "MoreAppsButtonCanvas", ButtonOrder);
        var layer = MenuKit.Layer(canvas.transform, "Layer");
        var button = MenuKit.SpriteButton(layer.transform, "MoreAppsButton", "button_round_yellow", null, ButtonX, ButtonY, ButtonSize, ButtonSize, IconSize);
        // The round face sits a little above its canvas's middle.
        var faceY = (74f / 160f) * ButtonSize;
        var icon = MenuKit.Picture(button.transform, "AppIcon", null, ButtonSize / 2, faceY, IconSize, IconSize);
        var look = button.GetComponent<PressedLook>();
        if (look != null)
        {
            look.icon = icon.GetComponent<UiRect>();
        }
        var label = MenuKit.Text(button.transform, "Label", "menu_more_apps", ButtonSize / 2, ButtonSize + 14, 180, 44, 30);
        label.raycastTarget = true;
        return (button, icon);
    }

    private static (SceneObject panel, SceneObject template, ScrollView scroll, Button close) BuildPanel(Transform parent)
    {
        var canvas = Canvas(parent, "MoreAppsPanel", PanelOrder);
        Veil(canvas.transform, 0.75f);
        var layer = MenuKit.Layer(canvas.transform, "Layer");
        const float cx = 667;
        const float cy = 375;
        MenuKit.Picture(layer.transform, "Panel", "art/ui/panel", cx, cy, PanelW, PanelH).preserveAspect = false;
        MenuKit.Text(layer.transform, "Title", "more_apps_title", cx, cy - PanelH / 2 + 70, 640, 80, 52);
        var close = MenuKit.SpriteButton(layer.transform, "MoreAppsClose", "button_round_red", "icon_close", cx + PanelW / 2 - 40, cy - PanelH / 2 + 30, 104, 104, 66);

        var viewport = new SceneObject("Viewport", layer.transform);
        viewport.AddComponent<UiRect>().Place(cx, cy + 45, ListW, ListH);
        viewport.AddComponent<RectMask>();
        var content = new SceneObject("Content", viewport.transform);
        var contentRect = content.AddComponent<UiRect>().Place(ListW / 2, 0, ListW, ListH);
        var scroll = viewport.AddComponent<ScrollView>(s => s.content = contentRect);

        var template = new SceneObject("AppHolder", content.transform);
        template.AddComponent<UiRect>().Place(EntryW / 2, EntryH / 2, EntryW - 20, EntryH - 10);
        var face = template.AddComponent<Image>(i => i.sprite = Resources.LoadSprite("art/crosspromo/listing_card"));
        template.AddComponent<Button>(b =>
        {
            b.targetGraphic = face;
            b.pressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        });
        var icon = MenuKit.Picture(template.transform, "Icon", null, (EntryW - 20) / 2, 78, EntryIcon, EntryIcon);
        icon.raycastTarget = false;
        var title = new SceneObject("Title", template.transform);
        // On the card's title band.
        title.AddComponent<UiRect>().Place((EntryW - 20) / 2, 159, 160, 34);
        title.AddComponent<Label>(l =>
        {
            l.fontSize = 26;
            l.bold = true;
            l.color = MenuKit.Ink;
            l.alignment = Alignment.MiddleCenter;
            l.bestFit = true;
            l.minFontSize = 16;
            l.raycastTarget = false;
        });
        return (canvas, template, scroll, close);
    }

    private static (SceneObject banner, Image picture, Button button, Button close) BuildBanner(Transform parent)
    {
        var canvas = Canvas(parent, "CrossPromoBanner", BannerOrder);
        Veil(canvas.transform, 0.9f);
        var layer = MenuKit.Layer(canvas.transform, "Layer");
        var picture = MenuKit.Picture(layer.transform, "Banner", null, 667, 375, BannerW, BannerH);
        picture.raycastTarget = true;
        var button = picture.sceneObject.AddComponent<Button>(b => b.targetGraphic = picture);
        var close = MenuKit.SpriteButton(layer.transform, "CrossPromoClose", "button_round_red", "icon_close", 667 + BannerW / 2 - 46, 375 - BannerH / 2 + 40, 104, 104, 66);
        return (canvas, picture, button, close);
    }

    /// <summary>Puts the <paramref name="index"/>th entry of the panel in its place in the grid.</summary>
    public static void PlaceListing(SceneObject entry, int index)
    {
        var rect = entry.GetComponent<UiRect>();
        if (rect == null)
        {
            return;
        }
        var row = index / Columns;
        var column = index % Columns;
        var left = (ListW - Columns * EntryW) / 2;
        rect.anchoredPosition = new Vector2(left + (column + 0.5f) * EntryW, (row + 0.5f) * EntryH);
    }

    /// <summary>The list's height for <paramref name="count"/> entries: never less than its window.</summary>
    public static float ListHeight(int count) => MathF.Max(ListH, (count + Columns - 1) / Columns * EntryH);

    private static SceneObject Canvas(Transform parent, string name, int order)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<Canvas>(c => c.sortingOrder = order);
        return o;
    }

    /// <summary>A dark cover over the whole window that takes every press, so nothing under it answers.</summary>
    private static void Veil(Transform parent, float alpha)
    {
        var veil = new SceneObject("Veil", parent);
        veil.AddComponent<UiRect>().Stretch(-600, -600, -600, -600);
        veil.AddComponent<Image>(i => i.color = MenuKit.Ink.WithAlpha(alpha));
    }
}
