/*
 * Exercises the components that swap a label's text or an image's sprite for the one in the
 * profile's language, and the UiTexts lookups behind the interface tables. The component tests
 * build small objects in code, set the profile language, step the host by frames and then read
 * what is shown. Timing is the point of many steps: a component translates in a later frame and
 * waits for ManagerUser.READY, while UpdateText acts within the call. The tests that use StartMain
 * get their translations without setting READY themselves.
 */
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.Menus;

public class AutotranslatedTests : CoreTestBase
{
    /// <summary>
    /// Holds English and Spanish alone; the test for a language without an entry relies on "ru"
    /// being absent. Each access builds a new array, so labels do not share one.
    /// </summary>
    private static AutotranslatedRichText.Translation[] EnEs =>
        new[]
        {
            new AutotranslatedRichText.Translation { Language = "en", Text = "Play" },
            new AutotranslatedRichText.Translation { Language = "es", Text = "Jugar" },
        };

    private (Label label, AutotranslatedRichText text) LabelIn(Transform parent, string sceneText)
    {
        var o = new SceneObject("Caption", parent);
        o.AddComponent<UiRect>().Place(100, 100, 200, 60);
        // The label gets its scene text before the translator is added, so there is an original
        // text to keep when no translation applies.
        var label = o.AddComponent<Label>(l => l.text = sceneText);
        var t = o.AddComponent<AutotranslatedRichText>(a => a.translations = EnEs);
        return (label, t);
    }

    [Fact]
    public void A_label_of_the_very_first_scene_waits_for_the_profile_before_it_translates()
    {
        Label? label = null;
        // The label is built inside the scene's own builder, so it exists from the first frame,
        // before the profile is ready; the variable carries it out to the assertions.
        Scenes.Register("First", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            label = LabelIn(canvas.transform, "scene text").label;
        });
        // The language is known before the start, but READY is not set. Three frames without a
        // change show that the component waits for the flag, not for a language.
        ManagerUser.UserInfo.Language = "es";
        Host.Host.Start("First");
        Host.Frames(3);
        Assert.Equal("scene text", label!.text);

        ManagerUser.READY = true;
        Host.Frames(1);
        Assert.Equal("Jugar", label.text);
    }

    [Fact]
    public void A_language_without_an_entry_keeps_the_scene_text_and_says_so()
    {
        StartMain();
        ManagerUser.UserInfo.Language = "ru";
        var (label, text) = LabelIn(SceneObject.Find("TopLayer")!.transform, "scene text");
        Host.Frames(2);

        Assert.Equal("scene text", label.text);
        Assert.Null(text.translatedTo);
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message == "AutotranslatedRichText on 'Caption': the language ru was not found");
    }

    [Fact]
    public void UpdateText_translates_at_once_without_waiting()
    {
        // An empty scene is enough here. READY stays unset, so the frame below must leave the
        // scene text alone and the component is still waiting when UpdateText is called.
        Scenes.Register("First", _ => { });
        Host.Host.Start("First");
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var (label, text) = LabelIn(canvas.transform, "scene text");
        Host.Frames(1);
        Assert.Equal("scene text", label.text);

        ManagerUser.UserInfo.Language = "en";
        text.UpdateText();
        Assert.Equal("Play", label.text);
        ManagerUser.READY = true;
        // Switching to Spanish after the call exposes a wait that is still running: it would turn
        // "Play" into "Jugar" within the next frames.
        ManagerUser.UserInfo.Language = "es";
        Host.Frames(2);
        // The wait was called off: it does not translate again later.
        Assert.Equal("Play", label.text);
    }

    [Fact]
    public void An_image_takes_the_picture_of_the_profiles_language_or_keeps_its_own()
    {
        StartMain();
        // The two sprites have equal sizes and are told apart by reference, which is why the
        // assertions use Same.
        var own = new Sprite(new Texture(2, 2, null, "t"), new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), 100, "own");
        var german = new Sprite(new Texture(2, 2, null, "t"), new Rect(0, 0, 2, 2), new System.Numerics.Vector2(0.5f, 0.5f), 100, "de");
        Image MakeImage()
        {
            var o = new SceneObject("Sign", SceneObject.Find("TopLayer")!.transform);
            o.AddComponent<UiRect>();
            var image = o.AddComponent<Image>(i => i.sprite = own);
            o.AddComponent<AutotranslatedImage>(a => a.translations = new[] { new AutotranslatedImage.Translation { Language = "de", sprite = german } });
            return image;
        }

        ManagerUser.UserInfo.Language = "de";
        var translated = MakeImage();
        Host.Frames(1);
        // The first image has had its frame under "de", so this change must not touch it. The
        // second image starts under "it", for which its single "de" entry has no match.
        ManagerUser.UserInfo.Language = "it";
        var kept = MakeImage();
        Host.Frames(1);

        Assert.Same(german, translated.sprite);
        Assert.Same(own, kept.sprite);
        // The log carries the code when a picture was found and "NOPE" when the image kept its
        // own.
        Assert.True(Logged("Language: de"));
        Assert.True(Logged("Language: NOPE"));
    }

    [Fact]
    public void The_ad_panels_plain_texts_are_always_English()
    {
        StartMain();
        ManagerUser.UserInfo.Language = "es";
        var o = new SceneObject("MoreApps", SceneObject.Find("TopLayer")!.transform);
        o.AddComponent<UiRect>();
        var label = o.AddComponent<Label>(l => l.text = "scene text");
        var legacy = o.AddComponent<AutotranslatedLegacyText>(a => a.translations = EnEs);
        // Adding the component does not translate yet; the text changes in one of the frames that
        // follow.
        Assert.Equal("scene text", label.text);
        Host.Frames(2);
        Assert.Equal("Play", label.text);
        // The mark tells the two routes apart: it stays false after the automatic translation and
        // turns true once UpdateText is called.
        Assert.False(legacy.marked);

        // Overwriting the text first proves that the "Play" below comes from UpdateText and is not
        // left over from the earlier frames.
        label.text = "changed";
        legacy.UpdateText();
        Assert.True(legacy.marked);
        Assert.Equal("Play", label.text);
    }

    /// <summary>
    /// The rows cover both ways a name is split into words: at hyphens, as in "Tic-Tac-Toe", and at
    /// inner capitals, as in "SpaceInvaders", which gives "space_invaders".
    /// </summary>
    [Theory]
    [InlineData("Tic-Tac-Toe", "game_tic_tac_toe_title")]
    [InlineData("SpaceInvaders", "game_space_invaders_title")]
    [InlineData("MazeCatch", "game_maze_catch_title")]
    [InlineData("Tantrix", "game_tantrix_title")]
    [InlineData("Helicopter", "game_helicopter_title")]
    public void Game_names_map_to_their_text_keys(string gameName, string key) => Assert.Equal(key, UiTexts.GameTitleKey(gameName));

    [Fact]
    public void The_interface_tables_only_open_files_for_the_eight_codes()
    {
        var folder = Path.Combine(AppData.AssetsPath, "text", "ui");
        Directory.CreateDirectory(folder);
        // One good line, one without a tab and one with a Windows line end: the broken line must
        // not spoil its neighbours, and "English" must come back without the carriage return.
        File.WriteAllText(Path.Combine(folder, "en.tsv"), "menu_gym\tGym\nbroken line\nlang_en\tEnglish\r\n");
        // This file exists and holds the key, so the null for "xx" below comes from the code being
        // refused, not from a missing table.
        File.WriteAllText(Path.Combine(folder, "xx.tsv"), "menu_gym\tnot a language\n");
        Directory.CreateDirectory(Path.Combine(AppData.AssetsPath, "text"));

        Assert.Equal("Gym", UiTexts.Get("menu_gym", "en"));
        Assert.Equal("English", UiTexts.Get("lang_en", "en"));
        Assert.Null(UiTexts.Get("menu_gym", "xx"));
        Assert.Null(UiTexts.Get("menu_gym", "../text/ui/en"));
        // Of the accepted codes just "en" has a table here, so the list shrinks to the languages
        // that have a text.
        var entries = UiTexts.Translations("menu_gym");
        Assert.Single(entries);
        Assert.Equal("en", entries[0].Language);
    }
}
