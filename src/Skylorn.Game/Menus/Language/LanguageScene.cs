using System.Numerics;
using Skylorn.Engine;

namespace Menu;

/// <summary>
/// The overlay scene "Language": the screen dimmed behind a card of eight big buttons, each with
/// its language's name written in that language, and a close button.
/// </summary>
public static class LanguageScene
{
    /// <summary>Above the stars counter and the corner menu: the dialog is the one thing to touch.</summary>
    public const int Order = 700;

    private const float PanelW = 900;
    private const float PanelH = 630;

    public static void Build(Scene scene)
    {
        var root = MenuKit.Canvas("LanguageMenu", Order);

        var tintObject = new SceneObject("Tint", root.transform);
        tintObject.AddComponent<UiRect>().Stretch();
        // Takes every tap around the card, so nothing behind it reacts while it is up.
        var tint = tintObject.AddComponent<Image>(i => i.color = MenuKit.Ink.WithAlpha(0.45f));

        var panel = new SceneObject("LanguagePanel", root.transform);
        panel.AddComponent<UiRect>().Place(667, 392, PanelW, PanelH);
        panel.AddComponent<Image>(i =>
        {
            i.sprite = Resources.LoadSprite("art/ui/panel");
            // The card itself swallows taps between its buttons.
            i.raycastTarget = true;
        });
        panel.AddComponent<CanvasGroup>();
        var animator = panel.AddComponent<Animator>(a =>
        {
            a.useUnscaledTime = true;
            a.AddState("In", AnimationClip.Create("In", 0.3f).Smooth().Scale(0, 0.7f).Scale(0.2f, 1.05f).Scale(0.3f, 1f).Alpha(0, 0).Alpha(0.15f, 1).Build());
            a.AddState("Out", AnimationClip.Create("Out", 0.3f).Smooth().Scale(0, 1f).Scale(0.3f, 0.7f).Alpha(0, 1).Alpha(0.3f, 0).Build());
            a.SetDefaultState("In");
        });

        MenuKit.Text(panel.transform, "LanguageTitle", "language_title", PanelW / 2, 82, 600, 80, 58);

        var current = ManagerUser.UserInfo.Language;
        var codes = LanguageCodes.All;
        var buttons = new (string code, Button button)[codes.Length];
        for (var i = 0; i < codes.Length; i++)
        {
            var code = codes[i];
            var col = i % 2;
            var row = i / 2;
            var x = col == 0 ? 245f : 655f;
            var y = 175f + row * 110f;
            var isCurrent = code == current;
            var button = MenuKit.SpriteButton(panel.transform, "Lang_" + code, isCurrent ? "button_wide_green" : "button_wide_blue", null, x, y, 370, 100, 0);
            var name = new SceneObject("Name", button.transform);
            // On the button's face, which sits a little above the middle of the picture.
            name.AddComponent<UiRect>().Place(isCurrent ? 165 : 185, 45, isCurrent ? 270 : 310, 64);
            name.AddComponent<Label>(l =>
            {
                l.text = UiTexts.Get("lang_" + code, code) ?? code.ToUpperInvariant();
                l.fontSize = 36;
                l.bold = true;
                l.outline = true;
                l.outlineColor = MenuKit.Ink;
                l.outlineWidth = 3;
                l.bestFit = true;
                l.minFontSize = 16;
                l.wrap = false;
                // The name is part of the button: a tap on it counts.
                l.raycastTarget = true;
            });
            if (isCurrent)
            {
                MenuKit.Picture(button.transform, "Check", "art/ui/icon_check", 325, 45, 64, 64);
            }
            buttons[i] = (code, button);
        }

        var close = MenuKit.SpriteButton(panel.transform, "LanguageClose", "button_round_red", "icon_close", PanelW - 20, 20, 110, 110, 72);

        var menu = root.AddComponent<Language>(l =>
        {
            l.subsceneParent = root;
            l.narration = ManagerSound.NarrationKey("narration");
            l.animator = animator;
            l.tintImage = tint;
        });
        foreach (var (code, button) in buttons)
        {
            button.onClick.AddListener(() => menu.CallbackLenguageButton(code));
        }
        close.onClick.AddListener(menu.CallbackClose);
        // Where a parent looks for it; the page opens only behind the parental gate.
        PrivacyPolicyButton.Add(panel.transform, PanelW / 2, PanelH - 40);
    }
}
