/*
 * Runs the art gallery scene over a private assets folder made of links to the shipped files, with
 * one narration left out. The constructor builds that folder and points AppData at it, which has
 * to happen before StartGallery starts the game controller and loads the scene. The tests then
 * press buttons by name through Tap and compare what the gallery shows with the user's language,
 * the fake audio backend's voices and the captured log lines.
 */
using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.LookAndSound;

/// <summary>
/// The gallery over the shipped art, texts and narrations, with the game controller that the app
/// starts first. Italian lacks one narration here, so the fallback can be seen.
/// </summary>
public class ArtGalleryTests : CoreTestBase
{
    /// <summary>
    /// The language whose sample narration is left out of the linked assets.
    /// </summary>
    private const string Missing = "it";

    /// <summary>
    /// The test framework creates a new instance for each test, so each one gets its assets folder
    /// built before its body runs.
    /// </summary>
    public ArtGalleryTests()
    {
        // Shipped art, fonts and texts as they are; the narrations of every language but one as they
        // are, and that one without the sample line.
        var assets = Path.Combine(Root, "shipped");
        // A real folder, unlike the linked ones below, because one language inside it has to
        // differ from what is shipped.
        Directory.CreateDirectory(Path.Combine(assets, "Narrations"));
        foreach (var part in new[] { "art", "fonts", "text" })
        {
            Directory.CreateSymbolicLink(Path.Combine(assets, part), Path.Combine(ShippedAssets.Root, part));
        }
        foreach (var code in ShippedAssets.Codes)
        {
            var real = Path.Combine(ShippedAssets.Root, "Narrations", code);
            var here = Path.Combine(assets, "Narrations", code);
            if (code != Missing)
            {
                Directory.CreateSymbolicLink(here, real);
                continue;
            }
            // This language gets a real folder with a link per file, so one file can be left out
            // without touching the shipped folder.
            Directory.CreateDirectory(here);
            foreach (var file in Directory.GetFiles(real))
            {
                // Compared without the extension, so the sample is left out whatever its file
                // format.
                if (Path.GetFileNameWithoutExtension(file) != ArtGallery.SampleNarration)
                {
                    File.CreateSymbolicLink(Path.Combine(here, Path.GetFileName(file)), file);
                }
            }
        }
        AppData.AssetsPath = assets;
    }

    private ArtGalleryDirector StartGallery()
    {
        StartMain();
        Scenes.Register(ArtGallery.SceneName, ArtGallery.Build);
        Scenes.LoadSceneAsync(ArtGallery.SceneName);
        Host.Frames(3);
        return SceneObject.FindFirst<ArtGalleryDirector>()!;
    }

    /// <summary>
    /// Presses and releases at the centre of the named element, converted from reference to screen
    /// coordinates. Each half gets its own frame, so callers can check the outcome right after the
    /// call.
    /// </summary>
    private void Tap(string name)
    {
        var target = SceneObject.Find(name);
        Assert.NotNull(target);
        var at = Screen.ReferenceToScreen(target!.GetComponent<UiRect>()!.referenceCenter);
        Host.Host.Inject(InputEvent.Down(0, at.X, at.Y));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(0, at.X, at.Y));
        Host.Frames(1);
    }

    /// <summary>
    /// Gives null when no voice is playing the clip; voices that have stopped are passed over.
    /// </summary>
    private TimedVoice? Speaking(string clip) => Backend.Audio.Voices.FirstOrDefault(v => v.IsPlaying && v.Clip?.name == clip);

    /// <summary>
    /// Decodes the shipped file itself, which gives a length to compare with that does not depend
    /// on what the gallery loaded. The clip's name is the same in every language, so the length is
    /// what tells the languages apart.
    /// </summary>
    private static float ShippedLength(string code, string name)
    {
        using var file = File.OpenRead(Path.Combine(ShippedAssets.Root, "Narrations", code, name + ".ogg"));
        return SoundFiles.DecodeOgg(file, name).length;
    }

    /// <summary>
    /// Evaluated anew at each use, so it covers everything logged up to that moment.
    /// </summary>
    private IEnumerable<(string Level, string Message)> Errors => Lines.Where(l => l.Level == "ERROR");

    [Fact]
    public void The_language_button_speaks_in_the_profile_language_and_shows_its_text()
    {
        var gallery = StartGallery();
        Assert.Equal("en", ManagerUser.UserInfo.Language);
        Assert.Equal("You did it!", gallery.languageText!.text);

        Tap("Language");

        Assert.Equal("de", ManagerUser.UserInfo.Language);
        Assert.Equal("de", ManagerSound.NarrationLanguage);
        Assert.Equal("Geschafft!", gallery.languageText.text);
        Assert.Equal("Deutsch", gallery.languageName!.text);
        var german = Speaking(ArtGallery.SampleNarration);
        Assert.NotNull(german);
        Assert.Equal(ShippedLength("de", ArtGallery.SampleNarration), german!.Clip!.length, 3);

        Tap("Language");

        // The German line stops; the French one, a clip of another length, takes its place.
        Assert.Equal("fr", ManagerUser.UserInfo.Language);
        var french = Speaking(ArtGallery.SampleNarration);
        Assert.NotNull(french);
        // Guards the next check: if the two clips were equally long, the French length would prove
        // nothing.
        Assert.NotEqual(ShippedLength("de", ArtGallery.SampleNarration), ShippedLength("fr", ArtGallery.SampleNarration), 3);
        Assert.Equal(ShippedLength("fr", ArtGallery.SampleNarration), french!.Clip!.length, 3);
        // Only the French line is still held, while the backend's history below keeps both starts.
        Assert.Single(ManagerSound.NarrationsL);
        Assert.Equal(2, Backend.Audio.Played.Count(p => p.Clip == ArtGallery.SampleNarration));
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_narration_missing_in_the_language_says_nothing_is_logged_and_the_gallery_goes_on()
    {
        ManagerUser.DataLoad();
        // Set before the gallery starts, so it opens in Russian and a single press leads to the
        // language with the gap.
        ManagerUser.ChangeLanguage("ru");
        var gallery = StartGallery();
        Assert.Equal("У тебя получилось!", gallery.languageText!.text);

        Tap("Language");

        Assert.Equal(Missing, ManagerUser.UserInfo.Language);
        // The text changes although the voice is missing, and no other language's clip is played
        // in its place.
        Assert.Equal("Ce l'hai fatta!", gallery.languageText.text);
        Assert.Null(gallery.lastNarrationSound);
        Assert.Null(Speaking(ArtGallery.SampleNarration));
        Assert.Empty(ManagerSound.NarrationsL);
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message.Contains($"'{ArtGallery.SampleNarration}' is missing for the language '{Missing}'"));

        // Still answering: the pages turn and the next language speaks again.
        Tap("Next");
        Assert.Equal(1, gallery.page);
        Tap("Language");
        Assert.Equal("es", ManagerUser.UserInfo.Language);
        Assert.Equal(ShippedLength("es", ArtGallery.SampleNarration), Speaking(ArtGallery.SampleNarration)!.Clip!.length, 3);
        // The missing narration counts as a warning, so no error may have been logged.
        Assert.Empty(Errors);
    }

    [Fact]
    public void Every_hero_plays_its_seven_animations_in_turn_under_its_name()
    {
        StartGallery();
        var heroes = ArtGallery.Heroes.Select(h => SceneObject.Find("Hero" + h)?.GetComponent<GalleryHero>()).ToArray();
        Assert.All(heroes, Assert.NotNull);

        var seen = heroes.ToDictionary(h => h!, _ => new HashSet<string>());
        // Looked at half-way through each turn, never on the frame where it changes.
        Host.Seconds(GalleryHero.Period / 2);
        // One look per move: a move shown twice would leave another unseen, and the comparison of
        // names at the end would fail.
        for (var turn = 0; turn < ArtGallery.Moves.Length; turn++)
        {
            foreach (var hero in seen.Keys)
            {
                var playing = hero.animation!.AnimationName;
                Assert.Equal(hero.label!.text, playing);
                Assert.True(MotionLibrary.Default.Contains(playing!), $"{playing} has no motion");
                seen[hero].Add(playing!);
            }
            Host.Seconds(GalleryHero.Period);
        }

        foreach (var hero in seen.Keys)
        {
            // The hero's prefix is the part of its first animation name before the underscore, and
            // the expected names are built from it.
            var who = hero.names[0][..hero.names[0].IndexOf('_')];
            Assert.Equal(ArtGallery.Moves.Select(m => who + "_" + m).Order(), seen[hero].Order());
        }
    }

    [Fact]
    public void The_pages_turn_both_ways_and_the_sound_buttons_play_the_bank_by_name()
    {
        var gallery = StartGallery();
        var count = gallery.pages.Count;
        Assert.Single(gallery.pages, p => p.activeSelf);

        // Going back from page 0 wraps to the last page, and Next from there returns to 0.
        Tap("Previous");
        Assert.Equal(count - 1, gallery.page);
        Assert.True(gallery.pages[count - 1].activeSelf);
        Assert.Single(gallery.pages, p => p.activeSelf);
        Tap("Next");
        Assert.Equal(0, gallery.page);

        // The last two pages hold a button for every effect and every music of the bank.
        Tap("Previous");
        // Two steps back from page 0 reach the last page but one, which holds the effects. The
        // music page is one Next further on.
        Tap("Previous");
        foreach (var effect in SoundBank.EffectNames)
        {
            Tap("Sound_" + effect);
            // The newest entry is the one compared, so each button must have started its own
            // effect.
            Assert.Equal(effect, Backend.Audio.Played[^1].Clip);
        }
        Tap("Next");
        var music = SoundBank.MusicNames.First();
        Tap("Sound_" + music);
        Assert.Equal(music, Assert.Single(ManagerSound.BackgroundsL).clip!.name);
        // A second press on the same music button stops the music instead of starting it again.
        Tap("Sound_" + music);
        Assert.Empty(ManagerSound.BackgroundsL);
        // Only the first music is played; for the others it is enough that their buttons exist.
        Assert.All(SoundBank.MusicNames, n => Assert.NotNull(SceneObject.Find("Sound_" + n)));
        Assert.Empty(Errors);
    }
}
