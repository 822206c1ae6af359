/*
 * Plays the splash sequence in fake time and checks what it shows, when a tap may skip it and how
 * it moves on to the menu. StartSplash registers the scenes and starts the host, and the tests
 * then advance the clock past known points of the sequence. Whether "Menu" is registered decides
 * the ending: a transition to it, or a log line with the splash still active.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

public class SplashTests : CoreTestBase
{
    private void StartSplash(bool withMenu)
    {
        Scenes.Register(SplashScene.Name, SplashScene.Build);
        Scenes.Register(Desplegable.SceneName, DesplegableScene.Build);
        Scenes.Register(Transition.SceneName, TransitionScene.Build);
        if (withMenu)
        {
            Scenes.Register("Menu", _ => new SceneObject("menu"));
        }
        Host.Host.Start(SplashScene.Name);
    }

    [Fact]
    public void The_splash_shows_logo_then_title_and_waits_for_a_menu_that_is_not_built()
    {
        StartSplash(withMenu: false);
        var splash = SceneObject.FindFirst<Splash>()!;
        Host.Frames(2);

        Assert.True(Splash.gameStart);
        Assert.True(splash.panel1!.activeSelf);
        Assert.False(Main.Instance!.starsCloud!.sceneObject.activeSelf);
        Assert.Contains("jingle", Played);

        Host.Seconds(6.2f);
        Assert.True(splash.canSkip);
        Assert.False(splash.panel1.activeSelf);
        Assert.True(splash.panel2!.activeSelf);
        // The menu music is played as an effect, so it is looked for in EffectsL and not among the
        // backgrounds.
        Assert.Contains(ManagerSound.EffectsL, s => s.clip!.name == "music_menu");

        // About 17.2 s in total, later than the 16.4 s at which the other test still sees no menu.
        Host.Seconds(11);
        Assert.True(Logged("Menu is not built yet"));
        Assert.Equal(SplashScene.Name, ManagerScenes.activeScene);
        Assert.False(Transition.IsRunning);
    }

    [Fact]
    public void With_a_menu_the_splash_goes_on_by_itself_after_its_sequence()
    {
        StartSplash(withMenu: true);

        Host.Seconds(16.4f);
        Assert.Null(SceneObject.Find("menu"));
        Host.Seconds(2);

        Assert.NotNull(SceneObject.Find("menu"));
        Assert.Equal("Menu", ManagerScenes.activeScene);
        Assert.Equal(SplashScene.Name, ManagerScenes.previousScene);
        Assert.DoesNotContain(ManagerSound.EffectsL, s => s.clip!.name == "music_menu");
    }

    [Fact]
    public void A_tap_skips_to_the_menu_once_the_title_shows_and_not_before()
    {
        StartSplash(withMenu: true);
        Host.Frames(2);

        // Comes while the logo shows, before canSkip is set, and must not be remembered for later.
        Tap();
        Host.Seconds(2);
        Assert.Null(SceneObject.Find("menu"));

        // Now about 6.5 s in, so the title is up. The menu then appears near 8 s, far earlier than
        // the sequence would bring it.
        Host.Seconds(4.5f);
        Tap();
        Host.Seconds(1.5f);
        Assert.NotNull(SceneObject.Find("menu"));
    }

    private void Tap()
    {
        // The centre of the default 1334 x 750 screen.
        Host.Host.Inject(InputEvent.Down(0, 667, 375));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(0, 667, 375));
        Host.Frames(1);
    }
}
