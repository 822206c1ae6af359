/*
 * Starts a screen and drives the shared fade layers and corner menu by taps, direct calls and
 * elapsed time, then reads back colours, positions, sounds and the next scene. StartWithScreen has
 * to come first, since the tests take Fade.Instance and Desplegable.Instance from what it sets up.
 * SetMode then chooses which corner button shows, while LoadGame puts a small Level on screen
 * where a test needs a game. Waits are chosen to fall inside or just after a slide or fade, so
 * changing those times means changing the waits.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Shared;

/// <summary>The red flash of a wrong answer and the corner menu as the screens and games use it.</summary>
public class CornerAndFlashTests : SharedTestBase
{
    /// <summary>
    /// The smallest Level that can give a wrong answer on demand, without the rules of a real game.
    /// </summary>
    private sealed class Game : Level
    {
        public void Wrong() => Answer(false);
    }

    private Game LoadGame(string scene, string gameName, bool isMision)
    {
        // The component is made inside the scene's build callback, so it is looked up afterwards
        // rather than returned from there.
        LoadScreen(_ => new SceneObject("Controller").AddComponent<Game>(g =>
        {
            g.gameName = gameName;
            g.isMision = isMision;
            g.playInstructionOnEnter = false;
        }), name: scene);
        return SceneObject.FindFirst<Game>()!;
    }

    [Fact]
    public void A_wrong_answer_tints_the_screen_red_for_about_a_tenth_of_a_second()
    {
        StartWithScreen();
        var game = LoadGame("Maze", "Maze", true);
        var flash = Fade.Instance!.imageStandard!;
        var seen = new List<(float at, float alpha)>();
        var start = Time.unscaledTime;

        game.Wrong();
        for (var i = 0; i < 12; i++)
        {
            // An alpha of -1 marks a frame with the image switched off. It can never be the peak,
            // and it lets the end be found below. The twelve frames must reach past the flash, or
            // First would find no such entry and throw.
            seen.Add((Time.unscaledTime - start, flash.enabled ? flash.color.a : -1));
            Host.Frames(1);
        }

        Assert.Equal(1, PlayedCount("wrong"));
        var peak = seen.MaxBy(s => s.alpha);
        Assert.Equal(1f, peak.alpha, 3);
        // The peak at 0.05 and the end at 0.1 seconds make a flash that rises for half its time
        // and falls for the other half, each within 0.02.
        Assert.Equal(0.05f, peak.at, 0.02f);
        // Alpha is replaced by 1 on the read colour because the flash has already faded; only the
        // red is compared.
        Assert.Equal(new Color(1, 0, 0, 1), new Color(flash.color.r, flash.color.g, flash.color.b, 1));
        var gone = seen.First(s => s.alpha < 0);
        Assert.Equal(0.1f, gone.at, 0.02f);
    }

    [Fact]
    public void The_additive_layer_lightens_and_the_standard_one_veils()
    {
        StartWithScreen();
        var f = Fade.Instance!;
        Backend.Render.Record = true;

        Fade.FadeToWhite(Fade.Option.Additive, 0.1f, 0.2f);
        // Lands inside the fade; with the 0.3 seconds below, 0.45 have passed, more than 0.1 +
        // 0.2, so the layer must be off again.
        Host.Seconds(0.15f);

        Assert.True(f.imageAdditive!.enabled);
        Assert.False(f.imageStandard!.enabled);
        // The width test, with one pixel of slack, keeps a small additive sprite from passing as
        // the full-screen layer.
        Assert.Contains(Backend.Render.Draws, d => d.Blend == BlendMode.Additive && d.MaxX - d.MinX >= Screen.width - 1);
        Host.Seconds(0.3f);
        Assert.False(f.imageAdditive.enabled);
    }

    /// <summary>
    /// Games that are not missions differ by name: Runner and Dodger lead to MenuGym, Lab to Menu.
    /// The mission flag leads to MissionsMenu.
    /// </summary>
    [Theory]
    [InlineData("Runner", false, "MenuGym")]
    [InlineData("Dodger", false, "MenuGym")]
    [InlineData("Lab", false, "Menu")]
    [InlineData("Tic-Tac-Toe", true, "MissionsMenu")]
    public void The_back_button_of_a_game_returns_to_the_menu_it_came_from(string scene, bool isMision, string expected)
    {
        StartWithScreen();
        LoadGame(scene, scene, isMision);
        var d = Desplegable.Instance!;
        Assert.True(d.backButton!.activeSelf);
        Assert.False(d.optionsButton!.activeSelf);

        Tap(d.backButton.GetComponent<UiRect>()!.referenceCenter);

        Assert.Equal(expected, Transition.sceneToLoad);
        // The menu's click, cut by the controller's stop of every effect, and its own click after.
        Assert.Equal("click", ManagerSound.EffectsL.Single().clip!.name);
    }

    [Theory]
    [InlineData(DesplegableMode.OPTIONS)]
    [InlineData(DesplegableMode.INVISIBLE)]
    public void A_back_call_where_the_button_is_hidden_still_goes_to_the_mission_map(DesplegableMode mode)
    {
        StartWithScreen();
        var d = Desplegable.Instance!;
        d.SetMode(mode);

        // Called directly because there is no visible button to tap. The test loads no Game of its
        // own, so the mission map is what a back call falls to here.
        d.CallbackBack();

        Assert.Equal("MissionsMenu", Transition.sceneToLoad);
    }

    [Fact]
    public void The_main_menu_shows_the_options_whose_bar_opens_and_closes_on_taps()
    {
        StartWithScreen();
        var d = Desplegable.Instance!;
        d.SetMode(DesplegableMode.OPTIONS);
        Host.Frames(2);
        var options = d.optionsButton!.GetComponent<UiRect>()!.referenceCenter;

        Tap(options);
        // Longer than the slide, so the bar has come to rest before its buttons are measured and
        // tapped.
        Host.Seconds(0.35f);
        Assert.True(d.opened);
        Assert.Equal(Color.White, d.languageButtonImage!.color);
        // Open, the bar's buttons are where a tap reaches them.
        var music = d.soundButtonimage!.rectTransform.referenceCenter;
        // Two taps switch the sound off and on again, leaving MUTED false for the last check of
        // the test.
        Tap(music);
        Assert.True(ManagerSound.MUTED);
        Tap(music);
        Assert.False(ManagerSound.MUTED);

        Tap(options);
        // Closing, the buttons are gone half way through while the bar still moves.
        Host.Seconds(0.16f);
        Assert.Equal(0f, d.languageButtonImage.color.a, 2);
        Assert.True(d.moving);
        Assert.NotEqual(0f, d.backgroundRectTransform!.anchoredPosition.X);
        Host.Seconds(0.2f);
        Assert.False(d.opened);
        Assert.Equal(0f, d.backgroundRectTransform.anchoredPosition.X);
        Assert.Equal(0f, d.languageText!.color.a);
        // Closed, nothing of the bar shows beside the options button, and its hidden music button takes no tap.
        Assert.Equal(0f, d.barImage!.color.a);
        Assert.Equal(0f, d.languageTag!.color.a);
        Host.Frames(1);
        // Still the centre measured while the bar was open, so this taps the place where the
        // button used to be.
        Tap(music);
        Assert.False(ManagerSound.MUTED);
    }

    [Fact]
    public void A_new_screen_finds_the_bar_closed_even_if_it_was_left_open()
    {
        StartWithScreen();
        var d = Desplegable.Instance!;
        d.SetMode(DesplegableMode.OPTIONS);
        Host.Frames(2);
        Tap(d.optionsButton!.GetComponent<UiRect>()!.referenceCenter);
        Host.Seconds(0.35f);
        Assert.True(d.opened);

        // As the menu does when it comes back after a language was chosen from the bar.
        d.SetMode(DesplegableMode.OPTIONS);
        Host.Frames(1);

        Assert.False(d.opened);
        Assert.False(d.moving);
        Assert.Equal(0f, d.backgroundRectTransform!.anchoredPosition.X);
        Assert.Equal(0f, d.languageButtonImage!.color.a);
    }

    [Fact]
    public void With_no_slide_time_a_slide_is_over_on_its_first_frame()
    {
        StartWithScreen();
        var d = Desplegable.Instance!;
        d.SetMode(DesplegableMode.OPTIONS);
        // The smallest positive float: practically no time, yet not zero, so any frame lasts
        // longer than the whole slide.
        d.desplegableTime = float.Epsilon;

        d.CallbackOptions();
        Host.Frames(1);

        Assert.True(d.opened);
        Assert.False(d.moving);
        Assert.Equal(d.xPos, d.backgroundRectTransform!.anchoredPosition.X);
    }

    [Fact]
    public void The_language_button_speaks_and_opens_the_language_screen()
    {
        var loaded = 0;
        StartWithScreen();
        Scenes.Register("Language", _ => loaded++);
        var d = Desplegable.Instance!;
        d.SetMode(DesplegableMode.OPTIONS);
        d.CallbackOptions();
        // The slide must be over before the tap, so that the language button is at its final
        // place.
        Host.Seconds(0.4f);

        Tap(d.languageButtonImage!.rectTransform.referenceCenter);
        Host.Frames(3);

        Assert.Equal(1, loaded);
        Assert.Equal("language", ManagerSound.NarrationsL.Single().clip!.name);
    }
}
