/*
 * Builds the gym from a table whose row number is the hero index used everywhere else. The first
 * loop makes a station per row and fills the animation, button and click arrays in that order; the
 * controller then receives the first two, and a second loop wires the clicks to it. Controller
 * keeps its reactions in the same order, so rows must be moved in both places together.
 */
using Skylorn.Engine;

namespace GymMenu;

/// <summary>
/// The scene "MenuGym": six stations side by side, each a big play button with its game's name
/// and the hero of that game standing in front of it on the meadow.
/// </summary>
public static class GymMenuScene
{
    // By hero index: the hero, the game's scene, the button's colour, the hero's tap sound.
    public static readonly (string hero, string scene, string face, string sound)[] Games =
    {
        ("Kiro", "Kiro", "button_round_red", "pop"),
        ("Mistra", "Helicopter", "button_round_purple", "star_land"),
        ("Zarek", "Runner", "button_round_yellow", "whoosh"),
        ("Gustel", "Resist", "button_round_green", "whoosh"),
        ("Solko", "Dodger", "button_round_orange", "star_appear"),
        ("Drizza", "Collector", "button_round_blue", "tap"),
    };

    private const float Spacing = 210;
    private const float ButtonSize = 150;

    public static void Build(Scene scene)
    {
        MenuKit.MainCamera("#8ED6FF");
        var canvas = MenuKit.Canvas("GymCanvas", CanvasOrder.Screen);
        MenuKit.Backdrop(canvas.transform, "Background", "art/backgrounds/mainmenu");
        var layer = MenuKit.Layer(canvas.transform, "Gym");
        MenuKit.Text(layer.transform, "GymTitle", "gym_title", 667, 84, 520, 96, 72);

        var stations = MenuKit.Layer(layer.transform, "Stations");
        var animations = new SkeletonAnimation?[Games.Length];
        var buttons = new Image?[Games.Length];
        var clicks = new Button[Games.Length];
        for (var i = 0; i < Games.Length; i++)
        {
            var (hero, sceneName, face, sound) = Games[i];
            // The 2.5 is half of six minus one, which centres the row on 667: index 0 lands at 142
            // and index 5 at 1192. Another number of games needs another offset.
            var x = 667 + (i - 2.5f) * Spacing;
            var station = MenuKit.Layer(stations.transform, "Station_" + hero);

            var button = MenuKit.SpriteButton(station.transform, "Gym_" + sceneName, face, "icon_play", x, 318, ButtonSize, ButtonSize, 84);
            var label = MenuKit.Text(button.transform, "Label", UiTexts.GameTitleKey(sceneName), ButtonSize / 2, ButtonSize + 40, 184, 80, 28);
            label.raycastTarget = true;
            buttons[i] = button.GetComponent<Image>();
            clicks[i] = button;

            // Odd indexes stand 12 units off the even ones, at 702 instead of 690. RestAnimation
            // gives null past its six entries, so a seventh game would need one there too.
            var anim = MenuKit.Hero(station.transform, hero, "GymHero_" + hero, x, 690 + (i % 2) * 12, 215, Controller.RestAnimation(i)!);
            if (anim != null)
            {
                MenuKit.MakeTappable(anim, 140, 220);
                var index = i;
                anim.sceneObject.AddComponent<JumpAnims>(j =>
                {
                    j.index = index;
                    j.sound = SoundBank.Get(sound);
                });
            }
            // A hero that could not be made leaves null here; the controller skips it and the
            // game's button still works.
            animations[i] = anim;
        }

        var controller = canvas.AddComponent<Controller>(c =>
        {
            c.bg = SoundBank.Get("music_game_3");
            c.fisrtNarration = ManagerSound.NarrationKey("fisrtNarration");
            c.secondNarration = ManagerSound.NarrationKey("secondNarration");
            c.animations = animations;
            c.buttons = buttons;
            c.audios = ManagerSound.NarrationKeys("audios", Games.Length);
            c.timeAnim = 2f;
        });
        for (var i = 0; i < Games.Length; i++)
        {
            // The listener runs on a later tap, when the loop's own i has already reached 6, so
            // each pass captures its own copy.
            var index = i;
            var sceneName = Games[i].scene;
            clicks[i].onClick.AddListener(() => controller.ChooseGame(index, sceneName));
        }
    }
}
