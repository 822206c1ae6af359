using System.Numerics;
using Skylorn.Engine;

namespace Menu;

/// <summary>
/// The scene "Menu": the eight heroes on the meadow and, sliding in from above, the four big
/// buttons to the mission map, the gym, the lab and the album.
/// </summary>
public static class MenuScene
{
    /// <summary>The lab and the album, by the names their buttons load.</summary>
    public const string LabScene = "Lab";
    public const string AlbumScene = "Puzzle";

    // The sub-menu buttons, in the order of the buttons' narrations.
    private static readonly (string name, string face, string icon, string scene, string key)[] SubMenus =
    {
        ("MissionsButton", "button_wide_orange", "icon_map", "MissionsMenu", "menu_missions"),
        ("GymButton", "button_wide_green", "icon_gym", "MenuGym", "menu_gym"),
        ("LabButton", "button_wide_purple", "icon_lab", LabScene, "menu_lab"),
        ("AlbumButton", "button_wide_blue", "icon_album", AlbumScene, "menu_album"),
    };

    // Left to right on the meadow: the mentor first, the penguin last.
    private static readonly (string hero, int index, string sound)[] Lineup =
    {
        ("Orlan", 7, ""),
        ("Kiro", 0, "pop"),
        ("Zarek", 2, "whoosh"),
        ("Drizza", 5, "tap"),
        ("Solko", 4, "star_appear"),
        ("Gustel", 3, "whoosh"),
        ("Mistra", 1, "star_land"),
        ("Wimbo", 6, "coin"),
    };

    private const float ButtonW = 270;
    private const float ButtonH = 105;
    private const float ButtonsY = 236;

    public static void Build(Scene scene)
    {
        MenuKit.MainCamera("#8ED6FF");
        var canvas = MenuKit.Canvas("MenuCanvas", CanvasOrder.Screen);
        MenuKit.Backdrop(canvas.transform, "Background", "art/backgrounds/mainmenu");

        var heroes = MenuKit.Layer(canvas.transform, "Heroes");
        var animations = new SkeletonAnimation?[8];
        for (var i = 0; i < Lineup.Length; i++)
        {
            var (hero, index, sound) = Lineup[i];
            var isOrlan = index == 7;
            var anim = MenuKit.Hero(heroes.transform, hero, "Hero_" + hero, 130 + i * 153, 690 + (i % 2) * 16, isOrlan ? 250 : 210, MainMenu.RestAnimation(index)!);
            if (anim == null)
            {
                continue;
            }
            MenuKit.MakeTappable(anim, 130, 220);
            anim.sceneObject.AddComponent<JumpMenu>(j =>
            {
                j.index = index;
                j.isOrlan = isOrlan;
                j.sound = isOrlan ? ManagerSound.NarrationKey("menu_orlan_tap") : SoundBank.Get(sound);
            });
            animations[index] = anim;
        }

        // Laid out above the screen; the menu slides it down when it starts.
        var block = new SceneObject("ButtonBlock", canvas.transform);
        var blockRect = block.AddComponent<UiRect>().Place(667, 375, Screen.ReferenceWidth, Screen.ReferenceHeight);
        blockRect.anchoredPosition = new Vector2(0, -Screen.ReferenceHeight);

        var wobbles = new Wobble?[SubMenus.Length];
        var buttons = new Button[SubMenus.Length];
        for (var i = 0; i < SubMenus.Length; i++)
        {
            var (name, face, icon, _, key) = SubMenus[i];
            var x = 667 + (i - 1.5f) * (ButtonW + 36);
            var button = MenuKit.SpriteButton(block.transform, name, face, icon, x, ButtonsY, ButtonW, ButtonH, 74);
            var label = MenuKit.Text(button.transform, "Label", key, ButtonW / 2, ButtonH + 30, ButtonW + 20, 58, 40);
            // The word under the button is part of it: a small finger often lands there.
            label.raycastTarget = true;
            wobbles[i] = button.GetComponent<Wobble>();
            buttons[i] = button;
        }

        var mac = BuildHint(block.transform, 667 - 1.5f * (ButtonW + 36), ButtonsY);

        var menu = canvas.AddComponent<MainMenu>(m =>
        {
            m.intro = ManagerSound.NarrationKey("intro");
            m.MenuBg = SoundBank.Get("music_menu");
            m.rect = blockRect;
            m.buttAnimTime = 0.5f;
            m.animations = animations;
            m.buttonsClips = ManagerSound.NarrationKeys("buttonsClips", SubMenus.Length);
            m.mac = mac;
            m.quitQuestion = QuitQuestion.Build();
        });
        for (var i = 0; i < SubMenus.Length; i++)
        {
            var index = i;
            var sceneName = SubMenus[i].scene;
            var wobble = wobbles[i];
            buttons[i].onClick.AddListener(() =>
            {
                if (menu.LoadSubMenu(sceneName))
                {
                    menu.PlayAudio(index);
                }
                else
                {
                    wobble?.Play();
                }
            });
        }
    }

    /// <summary>A hand that taps the first button from below its right end, for the first visit after the splash.</summary>
    private static SceneObject BuildHint(Transform parent, float x, float y)
    {
        const float size = 150;
        // The fingertip is at (81, 40) of the hand's 200 px canvas. It rests on the button's right
        // end, so the palm hangs beside the word under the button, never over it.
        var tip = new Vector2(x + 132, y - 6);
        var centre = tip + new Vector2((100 - 81) / 200f * size, (100 - 40) / 200f * size);
        var hand = MenuKit.Picture(parent, "Hint", "art/ui/hand_click", centre.X, centre.Y, size, size);
        hand.sceneObject.AddComponent<Animator>(a =>
        {
            a.AddState("Tap", AnimationClip.Create("Tap", 1f).Looping().Relative().Smooth()
                .Position(0, 10, 22).Position(0.45f, 0, 0).Position(0.6f, 0, 0).Position(1f, 10, 22)
                .Scale(0, 1).Scale(0.45f, 0.92f).Scale(0.6f, 0.92f).Scale(1f, 1).Build());
            a.SetDefaultState("Tap");
        });
        hand.sceneObject.SetActive(false);
        return hand.sceneObject;
    }
}
