/*
 * Exercises the main menu through real taps and the back key: hero reactions, the first-visit
 * introduction, the sliding button block, the sub-menu buttons and the question before quitting.
 * Each test opens the menu through the base class, injects input and steps simulated time before
 * reading the result. Screen changes run through Transition, so a test reads Transition.IsRunning
 * at once to see whether one began and the active scene after about 1.3 seconds to see where it
 * ended. Played and Narrated keep the sounds heard so far, which is why order and repetition can
 * be checked afterwards.
 */
using Skylorn.Engine;
using Menu;

namespace Skylorn.Game.Tests.Menus;

public class MainMenuTests : MenusTestBase
{
    /// <summary>
    /// Each row ties a hero's object to its index in the menu's animation array and to the names in
    /// its own skeleton. Those names follow no common pattern, so a new hero needs its exact
    /// reaction and rest names here.
    /// </summary>
    [Theory]
    [InlineData("Hero_Kiro", 0, "Kiro_Happy", "Kiro_Idle")]
    [InlineData("Hero_Mistra", 1, "Mistra_Happy", "Mistra_Idle")]
    [InlineData("Hero_Zarek", 2, "Zarek_Happy", "Zarek_Idle")]
    [InlineData("Hero_Gustel", 3, "Gustel_Ok", "Gustel_Idle")]
    [InlineData("Hero_Solko", 4, "Solko_Happy", "Solko_Idle")]
    [InlineData("Hero_Drizza", 5, "Happy", "Idle")]
    [InlineData("Hero_Wimbo", 6, "action", "idle")]
    [InlineData("Hero_Orlan", 7, "bad", "idle")]
    public void A_tapped_hero_plays_its_reaction_once_then_its_rest(string hero, int index, string reaction, string rest)
    {
        StartAt("Menu");
        var menu = SceneObject.FindFirst<MainMenu>()!;
        var anim = Find<SkeletonAnimation>(hero);
        // The tapped object's JumpMenu index and its place in the array must agree, or a tap would
        // set off another hero's animation.
        Assert.Same(anim, menu.animations[index]);
        Assert.Equal(index, anim.GetComponent<JumpMenu>()!.index);

        Tap(hero);
        // The reaction is the current entry on track 0 and the rest is queued behind it as Next.
        // Neither loops, so each plays a single time.
        var current = anim.AnimationState.GetCurrent(0)!;
        Assert.Equal(reaction, current.Animation.Name);
        Assert.False(current.Loop);
        Assert.Equal(rest, current.Next!.Animation.Name);
        Assert.False(current.Next.Loop);

        // A second tap while the reaction plays starts it over.
        Host.Seconds(0.2f);
        Tap(hero);
        var again = anim.AnimationState.GetCurrent(0)!;
        // A new entry with a track time near zero means a restart. Tap steps two frames, about
        // 0.03 seconds, while an entry that had simply gone on would be past 0.2.
        Assert.NotSame(current, again);
        Assert.Equal(reaction, again.Animation.Name);
        Assert.True(again.TrackTime < 0.05f);
    }

    [Fact]
    public void Orlan_speaks_his_line_once_per_tap_burst_while_the_others_make_a_sound()
    {
        StartAt("Menu");
        // Silences whatever the menu is saying, so that the taps meet no running narration.
        ManagerSound.StopType(ManagerSound.TYPE_NARRATION);
        Tap("Hero_Orlan");
        Tap("Hero_Orlan");
        Tap("Hero_Orlan");
        Host.Seconds(5);
        Assert.Equal(1, PlayedCount("menu_orlan_tap"));

        Tap("Hero_Kiro");
        Assert.Equal(1, PlayedCount("pop"));
        Assert.Equal(1, PlayedCount("menu_orlan_tap"));
    }

    [Fact]
    public void An_index_that_is_no_hero_makes_no_hero_react()
    {
        StartAt("Menu");
        var menu = SceneObject.FindFirst<MainMenu>()!;
        // Eight heroes occupy indices 0 to 7, so 8 and -1 are the nearest values outside on either
        // side. Both must leave every animation as it was and raise no exception.
        var before = new string?[8];
        for (var i = 0; i < 8; i++)
        {
            before[i] = menu.animations[i]!.AnimationName;
        }
        menu.JumpAnimation(8);
        menu.JumpAnimation(-1);
        for (var i = 0; i < 8; i++)
        {
            Assert.Equal(before[i], menu.animations[i]!.AnimationName);
        }
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    [Fact]
    public void The_first_visit_after_the_splash_shows_the_hint_and_introduces_the_menu_but_a_return_does_neither()
    {
        // Written out instead of calling StartAt because gameStart has to be set after the
        // controller starts but before the menu is first opened.
        StartMain();
        MainMenu.gameStart = true;
        Scenes.Register("Menu", MenuScene.Build);
        Scenes.Register("MissionsMenu", MissionsMenuScene.Build);
        Open("Menu");

        Assert.True(SceneObject.Find("Hint")!.activeSelf);
        // Opening the menu uses up the flag, which is what keeps a later visit from showing the
        // hint again.
        Assert.False(MainMenu.gameStart);
        Assert.False(ManagerUser.UserInfo.FirstTime);
        Assert.Contains("intro", Narrated);
        Assert.Contains(ManagerSound.BackgroundsL, s => s.clip!.name == "music_menu");
        Assert.True(Main.Instance!.starsCloud!.sceneObject.activeSelf);
        Assert.Equal(DesplegableMode.OPTIONS, Desplegable.Instance!.currMode);

        Open("MissionsMenu");
        Open("Menu");
        Assert.False(SceneObject.FindFirst<MainMenu>()!.mac!.activeSelf);
        // Still one after the second visit, so the return did not narrate the introduction again.
        Assert.Equal(1, PlayedCount("intro"));
    }

    [Fact]
    public void The_button_block_slides_down_to_the_middle_of_the_screen_and_back_up_when_leaving()
    {
        StartAt("Menu");
        var menu = SceneObject.FindFirst<MainMenu>()!;
        // The block starts at -750 and rests at 0 once the menu is open; leaving sends it back the
        // same way.
        Assert.Equal(-750f, menu.initialButtY);
        Assert.Equal(0f, menu.rect!.anchoredPosition.Y, 3);

        menu.LoadSubMenu("MissionsMenu");
        Host.Seconds(0.25f);
        // A quarter of a second after leaving, the block must be between a third and two thirds of
        // the way to -750, so neither a jump nor a missing slide passes.
        Assert.InRange(menu.rect.anchoredPosition.Y, -500f, -250f);
    }

    [Fact]
    public void A_sub_menu_button_says_its_name_and_opens_its_screen()
    {
        StartAt("Menu");
        Tap("MissionsButton");
        Assert.True(Transition.IsRunning);
        Host.Seconds(1.3f);

        Assert.Equal("MissionsMenu", ManagerScenes.activeScene);
        Assert.Contains("buttonsClips_0", Narrated);
        Assert.Contains("click", Played);
    }

    /// <summary>
    /// Neither scene is registered by the base class or by this test, which is what makes the menu
    /// treat them as not built.
    /// </summary>
    [Theory]
    [InlineData("LabButton", "Lab")]
    [InlineData("AlbumButton", "Puzzle")]
    public void A_button_whose_screen_is_not_built_wobbles_and_the_child_stays_on_the_menu(string button, string scene)
    {
        StartAt("Menu");
        Tap(button);
        Host.Seconds(0.2f);

        Assert.True(Logged($"Main menu: '{scene}' is not built yet; staying on the menu"));
        Assert.False(Transition.IsRunning);
        Assert.Equal(1, Find<Wobble>(button).count);
        // At 0.2 seconds the button is still tilted; after the longer wait its rotation must be
        // exactly zero again, with no leftover tilt.
        Assert.NotEqual(0f, SceneObject.Find(button)!.transform.localRotation);
        Host.Seconds(1.5f);
        Assert.Equal("Menu", ManagerScenes.activeScene);
        Assert.Equal(0f, SceneObject.Find(button)!.transform.localRotation);

        // The other buttons still work afterwards.
        Tap("GymButton");
        Host.Seconds(1.3f);
        Assert.Equal("MenuGym", ManagerScenes.activeScene);
    }

    [Fact]
    public void The_back_key_only_closes_an_open_language_menu_and_on_the_bare_menu_asks_before_quitting()
    {
        StartAt("Menu");
        ManagerScenes.LoadSceneAdditiveMerge("Language");
        Host.Frames(3);
        Assert.NotNull(Language.Current);

        // With the overlay open, Escape belongs to it: the menu closes and the quit question must
        // not appear for the same press.
        Host.Key(Key.Escape);
        Host.Seconds(0.6f);
        Assert.False(Runtime.QuitRequested);
        Assert.Null(Language.Current);

        // On the bare menu the same key only brings up the question; QuitRequested stays false
        // until the yes button is tapped.
        Host.Key(Key.Escape);
        Host.Seconds(0.2f);
        Assert.False(Runtime.QuitRequested);
        Assert.NotNull(SceneObject.Find("QuitPanel"));
        Assert.Contains("quit_question", Narrated);
        Tap("QuitYes");
        Assert.True(Runtime.QuitRequested);
    }

    /// <summary>
    /// The three ways out of the question share the ending below, so each must remove the panel,
    /// request no quit and leave the menu usable.
    /// </summary>
    [Theory]
    [InlineData("cross")]
    [InlineData("beside")]
    [InlineData("back key")]
    public void Keep_playing_closes_the_question_and_the_menu_answers_again(string how)
    {
        StartAt("Menu");
        Host.Seconds(1f);
        Host.Key(Key.Escape);
        Host.Seconds(0.2f);
        Assert.NotNull(SceneObject.Find("QuitPanel"));

        switch (how)
        {
            case "cross":
                Tap("QuitNo");
                break;
            case "beside":
                // On the gym button behind the dim: it answers "keep playing", and the menu does not hear it.
                Assert.True(ScriptRunner.FindOnScreen("GymButton", out var gym, out _));
                Host.Host.Inject(InputEvent.Down(0, gym.X, gym.Y));
                Host.Frames(1);
                Host.Host.Inject(InputEvent.Up(0, gym.X, gym.Y));
                Host.Frames(1);
                Host.Seconds(0.5f);
                // Half a second after the press no transition is running, so the gym button under
                // the dim did not receive it.
                Assert.False(Transition.IsRunning);
                break;
            default:
                Host.Key(Key.Escape);
                break;
        }

        Assert.Null(SceneObject.Find("QuitPanel"));
        Assert.False(Runtime.QuitRequested);
        // The very button that was blocked a moment ago must work now, which shows that input is
        // no longer held back.
        Tap("GymButton");
        Host.Seconds(1.3f);
        Assert.Equal("MenuGym", ManagerScenes.activeScene);
    }
}
