/*
 * Checks the language menu from opening to its effects on the profile, the narrations and the
 * screen beneath. Tests start a screen with StartAt, open the menu through OpenLanguageMenu, then
 * tap a language, press Escape or call the menu's callback. Language.Current is the shared sign of
 * whether a menu is open, while the active scene tells where the choice led. Some results are
 * asserted right after the tap and others only after simulated time has passed, so the waits
 * between steps are part of what is tested.
 */
using Skylorn.Engine;
using Menu;

namespace Skylorn.Game.Tests.Menus;

public class LanguageTests : MenusTestBase
{
    /// <summary>
    /// Opens the menu through the drop-down's own callback, as an overlay on the current screen,
    /// and waits half a second so that callers start with it loaded and its tint visible.
    /// </summary>
    private void OpenLanguageMenu()
    {
        Desplegable.Instance!.CallbackLanguage();
        Host.Seconds(0.5f);
        Assert.NotNull(Language.Current);
    }

    [Fact]
    public void The_menu_lists_the_eight_languages_each_in_its_own_tongue_and_marks_the_current_one()
    {
        StartAt("Menu");
        OpenLanguageMenu();

        // The order must match Main.Languages, since index i pairs a name with a code. The names
        // do not depend on the current language, so they are written out here instead of being
        // looked up.
        string[] expected = { "Español (España)", "English", "Deutsch", "Français", "Português (Brasil)", "Español (Latinoamérica)", "Русский", "Italiano" };
        for (var i = 0; i < 8; i++)
        {
            var code = Main.Languages[i];
            var button = SceneObject.Find("Lang_" + code)!;
            Assert.Equal(expected[i], button.transform.Find("Name")!.sceneObject.GetComponent<Label>()!.text);
            // Compares both ways: the English button must have a check mark and each other button
            // must lack one.
            Assert.Equal(code == "en", button.transform.Find("Check") != null);
        }
        // Merged into the screen it was opened on, so it goes with it.
        Assert.Same(Scenes.GetSceneByName("Menu"), SceneObject.Find("LanguageMenu")!.scene);
        // The menu's question follows the language button's own word.
        Host.Seconds(1);
        Assert.Contains("narration", Played);
        Assert.True(Played.IndexOf("language") < Played.IndexOf("narration"));
    }

    [Fact]
    public void Choosing_Russian_saves_it_switches_the_narrations_and_rebuilds_the_menu_in_Russian()
    {
        StartAt("Menu", "Tic-Tac-Toe");
        Assert.Equal("Missions", SceneObject.Find("MissionsButton")!.transform.Find("Label")!.sceneObject.GetComponent<Label>()!.text);
        var heard = new List<string>();
        // Collecting the codes in a list, rather than keeping the last, also shows if the event is
        // raised twice for one tap.
        Language.OnLanguageChange += code => heard.Add(code);
        OpenLanguageMenu();

        Tap("Lang_ru");
        // No time is stepped after the tap, so these assertions hold before the menu screen is
        // rebuilt: old narrations are gone, and the event, the button label and the profile
        // already carry the new language.
        Assert.Empty(ManagerSound.NarrationsL);
        Assert.Equal(new[] { "ru" }, heard);
        Assert.True(Logged("Language changed to: ru"));
        Assert.Equal("ru", ManagerSound.NarrationLanguage);
        Assert.Equal("RU", Desplegable.Instance!.languageText!.text);
        // A new store reads the profile file again, so this passes only if the choice was written
        // to disk and not just changed in memory.
        Assert.Equal("ru", new ProfileStore(ManagerUser.FolderPath, ManagerUser.FileName).Load().User!.Language);

        Host.Seconds(1.3f);
        Assert.Equal("Menu", ManagerScenes.activeScene);
        Assert.Null(Language.Current);
        // The same label read "Missions" at the start, so the Russian word proves the menu was
        // built again and not merely uncovered.
        Assert.Equal("Миссии", SceneObject.Find("MissionsButton")!.transform.Find("Label")!.sceneObject.GetComponent<Label>()!.text);

        Tap("MissionsButton");
        Host.Seconds(2.5f);
        Assert.Contains(Backend.Audio.Played, p => p.Clip == "buttonsClips_0");
        Tap("Mission_0");
        Host.Frames(2);
        Assert.Equal("Крестики-нолики", Find<Label>("MissionTitle").text);
    }

    [Fact]
    public void Choosing_Latin_American_Spanish_from_a_game_leads_to_the_main_menu()
    {
        StartAt("Tic-Tac-Toe", "Tic-Tac-Toe");
        OpenLanguageMenu();
        Tap("Lang_la");
        Host.Seconds(1.3f);

        Assert.Equal("la", ManagerUser.UserInfo.Language);
        Assert.Equal("LA", Desplegable.Instance!.languageText!.text);
        Assert.Equal("Menu", ManagerScenes.activeScene);
        // The expected word is looked up with the code "la", so the test follows the text table
        // and checks which language the label used, not its wording.
        Assert.Equal(UiTexts.Get("menu_missions", "la"), SceneObject.Find("MissionsButton")!.transform.Find("Label")!.sceneObject.GetComponent<Label>()!.text);
    }

    [Fact]
    public void The_back_key_closes_the_menu_with_the_click_and_the_fading_tint_and_changes_nothing()
    {
        StartAt("Menu");
        OpenLanguageMenu();
        var menu = Language.Current!;
        var shown = menu.tintImage!.color;
        Assert.True(shown.a > 0.3f);
        // Counted beforehand because earlier steps may have clicked too; only the one added by
        // Escape matters.
        var clicks = PlayedCount("click");

        Host.Key(Key.Escape);
        Assert.Equal(clicks + 1, PlayedCount("click"));
        Assert.Equal("Out", menu.animator!.GetCurrentStateName());
        // The closing runs in stages: after 0.15 seconds the tint is partly faded, at 0.35 it is
        // fully clear while the object still exists, and by 0.55 the object is gone.
        Host.Seconds(0.15f);
        Assert.InRange(menu.tintImage.color.a, 0.05f, shown.a - 0.05f);
        Host.Seconds(0.2f);
        Assert.Equal(0f, menu.tintImage.color.a);
        Assert.NotNull(SceneObject.Find("LanguageMenu"));
        Host.Seconds(0.2f);
        Assert.Null(SceneObject.Find("LanguageMenu"));
        Assert.Equal("en", ManagerUser.UserInfo.Language);
        Assert.False(Transition.IsRunning);
        Assert.False(Runtime.QuitRequested);
    }

    [Fact]
    public void Opened_as_the_whole_screen_it_closes_to_the_main_menu_which_still_answers()
    {
        // Here the language menu is the active scene itself with no screen below, so closing it
        // has to load the main menu instead of just removing an overlay.
        StartAt("Language");
        Host.Seconds(0.5f);
        Assert.NotNull(Language.Current);

        Host.Key(Key.Escape);
        Host.Seconds(2f);

        Assert.Equal("Menu", ManagerScenes.activeScene);
        Assert.Null(Language.Current);
        Assert.False(Runtime.QuitRequested);
        // A working tap shows that nothing left over from the closed menu still swallows input.
        Tap("GymButton");
        Host.Seconds(1.3f);
        Assert.Equal("MenuGym", ManagerScenes.activeScene);
    }

    [Fact]
    public void An_overlay_asked_for_during_a_screen_change_merges_into_a_loaded_screen_and_never_takes_the_cover()
    {
        StartAt("Menu");
        Transition.Load(MissionMenu.SceneName);
        // Asked for while the change started on the line above is still running, when the
        // transition's cover exists beside the old screen.
        ManagerScenes.LoadSceneAdditiveMerge(Language.SceneName);
        Host.Frames(3);
        // A cover merged into the old screen would go away with it in the middle of the change.
        // The overlay, in contrast, must belong to that screen.
        Assert.NotSame(Scenes.GetSceneByName("Menu"), SceneObject.Find("Transition")?.scene);
        Assert.Same(Scenes.GetSceneByName("Menu"), SceneObject.Find("LanguageMenu")!.scene);

        Host.Seconds(1.5f);

        Assert.Equal(MissionMenu.SceneName, ManagerScenes.activeScene);
        Assert.Null(Language.Current); // it went with the screen it was asked on
        Assert.DoesNotContain(Lines, l => l.Level == "ERROR");
    }

    [Fact]
    public void A_second_tap_on_the_language_button_does_not_stack_a_second_menu()
    {
        StartAt("Menu");
        OpenLanguageMenu();
        var first = Language.Current;
        Desplegable.Instance!.CallbackLanguage();
        Host.Seconds(0.5f);
        Assert.Same(first, Language.Current);
        // Destroyed roots are filtered out because they may still be listed in the scene; only
        // live menus count.
        Assert.Single(Scenes.GetSceneByName("Menu")!.rootObjects, o => !o.destroyed && o.name == "LanguageMenu");
    }

    [Fact]
    public void An_unknown_code_is_refused_yet_the_menu_still_announces_it_and_goes_to_the_main_menu()
    {
        StartAt("Tic-Tac-Toe", "Tic-Tac-Toe");
        OpenLanguageMenu();
        var heard = new List<string>();
        Language.OnLanguageChange += code => heard.Add(code);
        // Calls the callback directly, as no button carries this code. The profile keeps "en", yet
        // listeners still receive "xx" and the screen still changes, so a listener cannot take the
        // announced code as the saved one.
        Language.Current!.CallbackLenguageButton("xx");
        Host.Seconds(1.3f);

        Assert.True(Logged("Language not found!"));
        Assert.Equal("en", ManagerUser.UserInfo.Language);
        Assert.Equal(new[] { "xx" }, heard);
        Assert.Equal("Menu", ManagerScenes.activeScene);
    }
}
