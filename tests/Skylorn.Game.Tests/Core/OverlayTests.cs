/*
 * Runs the corner menu and the fade overlay in a headless host and checks the state they leave
 * behind. Each test calls StartMain first, because the Desplegable and Fade instances are read
 * straight after it. The clock moves only through Host.Seconds and Host.Frames, so calls made
 * between those fall in the same frame.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

/// <summary>The corner menu and the fade screen, as far as the game controller relies on them.</summary>
public class OverlayTests : CoreTestBase
{
    [Theory]
    [InlineData(DesplegableMode.OPTIONS, true, false, true)]
    [InlineData(DesplegableMode.BACK, false, true, false)]
    [InlineData(DesplegableMode.BACK_SUBMENU, false, true, false)]
    [InlineData(DesplegableMode.INVISIBLE, false, false, false)]
    public void Each_mode_shows_its_buttons(DesplegableMode mode, bool bar, bool back, bool options)
    {
        StartMain();
        var d = Desplegable.Instance!;

        d.SetMode(mode);

        Assert.Equal(bar, d.backgroundRectTransform!.sceneObject.activeSelf);
        Assert.Equal(back, d.backButton!.activeSelf);
        Assert.Equal(options, d.optionsButton!.activeSelf);
        Assert.True(Logged("Desplegable SetMode: " + mode));
    }

    [Fact]
    public void The_options_bar_opens_once_for_two_quick_taps_and_the_music_button_mutes()
    {
        StartMain();
        var d = Desplegable.Instance!;
        d.SetMode(DesplegableMode.OPTIONS);

        // Both taps land before a frame runs, so the second finds the bar still moving and is only
        // logged.
        d.CallbackOptions();
        d.CallbackOptions();
        Host.Seconds(0.4f);

        Assert.True(d.opened);
        Assert.Equal(d.xPos, d.backgroundRectTransform!.anchoredPosition.X);
        Assert.Single(Lines, l => l.Message == "Already moving. Ignoring click");
        Assert.Equal("EN", d.languageText!.text);

        d.CallbackSound();
        Assert.True(ManagerSound.MUTED);
        Assert.Same(d.musicOffSprite, d.soundButtonimage!.sprite);
        d.CallbackSound();
        Assert.Same(d.musicOnSprite, d.soundButtonimage.sprite);
    }

    [Fact]
    public void A_tap_on_the_back_button_reaches_the_game_controller()
    {
        StartMain();
        Desplegable.Instance!.SetMode(DesplegableMode.BACK_SUBMENU);
        Host.Frames(2);

        // The corner's back button, 20 reference pixels in from the top-left, 104 wide.
        Host.Host.Inject(InputEvent.Down(0, 70, 70));
        // Press and release get a frame each. At x = 70 the pointer is inside the button, which
        // spans 20 to 124.
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(0, 70, 70));
        Host.Frames(1);

        Assert.Equal("MissionsMenu", Transition.sceneToLoad);
        Assert.True(Transition.IsRunning);
    }

    [Fact]
    public void A_fade_to_black_raises_holds_and_lowers_with_its_callbacks_on_time()
    {
        StartMain();
        var times = new List<float>();
        var start = Time.unscaledTime;
        var image = Fade.Instance!.imageStandard!;

        // Raise 0.5 s, hold 1 s, lower 0.5 s: the callbacks fall due at 0.5, 1.5 and 2.0 s.
        // Comparing to one decimal leaves room for a frame of delay.
        Fade.FadeToBlack(Fade.Option.Standard, 0.5f, 1f, () => times.Add(Time.unscaledTime - start), () => times.Add(Time.unscaledTime - start), () => times.Add(Time.unscaledTime - start));
        Host.Seconds(0.5f);
        Assert.Equal(Color.Black, image.color);
        Host.Seconds(1.6f);

        Assert.Equal(3, times.Count);
        Assert.Equal(0.5f, times[0], 1);
        Assert.Equal(1.5f, times[1], 1);
        Assert.Equal(2.0f, times[2], 1);
        Assert.False(image.enabled);
    }

    [Fact]
    public void The_hold_goes_on_while_the_game_is_paused_but_the_raise_waits()
    {
        StartMain();
        var image = Fade.Instance!.imageStandard!;
        var held = false;
        // With a raise of 0 s only the 0.5 s hold is left to time. It ends within 0.6 s although
        // timeScale is 0, so it counts unscaled time.
        Fade.FadeHalf(ManagerPalette.TransparentBlack, Color.Black, 0, 0.5f, null, () => held = true);
        Time.timeScale = 0;

        Host.Seconds(0.6f);

        Assert.True(held);
        Assert.True(image.enabled);
        Assert.Equal(Color.Black, image.color);

        // The lowering counts game time: a full second at timeScale 0 leaves the image on, and 0.3
        // s after the clock resumes the 0.2 s fade is over.
        Fade.FadeBack(Color.Black, ManagerPalette.TransparentBlack, 0.2f);
        Host.Seconds(1);
        Assert.True(image.enabled);
        Time.timeScale = 1;
        Host.Seconds(0.3f);
        Assert.False(image.enabled);
    }
}
