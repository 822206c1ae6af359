/*
 * Plays the photo mission through its real scene and checks the order of the asked kinds, the
 * saved files, the win, the photo camera's limits and the hint hand. A test calls Load first,
 * because Show and Asked both work on the Game it leaves behind. Show then puts one animal on the
 * scene by hand, Tap photographs it, and Photo and IsPng look at what reached the data folder.
 * Files that stand for an earlier visit are planted there before Load.
 */
using System.Numerics;
using SafariSolko;
using Skylorn.Engine;
using Skylorn.Game.Tests.Fire;

namespace Skylorn.Game.Tests.Safari;

public class SafariRulesTests : MissionTestBase<Controller>
{
    private static readonly string[] Art = { "ui", "games/safari" };

    /// <summary>
    /// The tweak runs after spawnCooldown is set, so a test can replace the 1000 seconds, as the
    /// spawning test does with 0.2.
    /// </summary>
    private Controller Load(Action<Controller>? tweak = null, bool seenBefore = true) =>
        LoadMission(Controller.SceneName, SafariScene.Build, Art, c =>
        {
            // The tests bring the animals on themselves.
            c.spawnCooldown = 1000f;
            tweak?.Invoke(c);
        }, seenBefore);

    /// <summary>
    /// The number is a place in the folder and not a kind: with 0 and 2 taken, the first two photos
    /// become 1 and 3.
    /// </summary>
    private static string Photo(int n) => Path.Combine(AppData.DataPath, $"SafariPhoto_{n}.png");

    /// <summary>An animal of <paramref name="kind"/> popping up from its cover, as the spawn step makes it; risen after the wait.</summary>
    private SafariSolko.Animal Show(SafariSolko.Animal.Type kind, int variant = 0)
    {
        // Single throws if a kind is missing from the list or entered twice, so each kind must
        // have exactly one entry; variant then picks a template within it.
        var entry = Game.animals.Single(a => a.typo == kind);
        var template = entry.animal[variant]!;
        var copy = SceneObject.Instantiate(template, template.transform.position);
        // The copy is switched on before the clock runs, so the wait counts from its appearance:
        // PopSeconds for variant 0, a flat second for the others.
        copy.SetActive(true);
        Host.Seconds(variant == 0 ? SafariScene.PopSeconds : 1f);
        return copy.GetComponent<SafariSolko.Animal>()!;
    }

    private static bool IsPng(string path)
    {
        // Reads only the header. The length test comes first so that the indexing cannot overrun:
        // a PNG has 8 signature bytes and a 25-byte IHDR chunk, 33 in all, before any picture
        // data. Width and height are big-endian at bytes 16 and 20, so 0, 0, 2, 128 reads as 2 *
        // 256 + 128 = 640.
        var b = File.ReadAllBytes(path);
        return b.Length > 33 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G'
            && (b[16] << 24 | b[17] << 16 | b[18] << 8 | b[19]) == SafariScene.PhotoWidth
            && (b[20] << 24 | b[21] << 16 | b[22] << 8 | b[23]) == SafariScene.PhotoHeight;
    }

    /// <summary>
    /// Single makes this a check as well: it throws unless exactly one child of targetAnimal is
    /// active.
    /// </summary>
    private Transform Asked() => Enumerable.Range(0, Game.targetAnimal!.childCount).Select(Game.targetAnimal.GetChild).Single(t => t.sceneObject.activeSelf);

    [Fact]
    public void The_kinds_are_asked_in_order_and_only_the_asked_one_is_photographed()
    {
        Load();
        Assert.Equal(0, Game.animCount);
        Assert.Equal("Capybara", Asked().sceneObject.name);

        // A coati while the capybara is asked: the tap may only add a "wrong" sound, leaving the
        // file, the count and the level as they were.
        var coati = Show(SafariSolko.Animal.Type.Coati);
        var wrong = PlayedCount("wrong");
        Tap(coati.transform.position);
        Assert.Equal(wrong + 1, PlayedCount("wrong"));
        Assert.False(File.Exists(Photo(0)));
        Assert.Equal(0, Game.animCount);
        Assert.Equal(1, Game.currentLevel);

        var capybara = Show(SafariSolko.Animal.Type.Capybara);
        // Counted before the tap, so that the unchanged count right after it proves the sound is
        // delayed.
        var good = PlayedCount("good");
        Tap(capybara.transform.position, id: 1);
        Assert.True(IsPng(Photo(0)));
        Assert.Equal(1, Game.animCount);
        Assert.Equal("Coati", Asked().sceneObject.name);
        Assert.Equal(1, PlayedCount(SafariSounds.Shutter));
        var card = Game.photos!.sceneObject.GetComponentsInChildren<PhotoCollect>().Single();
        Assert.NotNull(card.GetComponentInChildren<RawImage>()!.texture);
        // The good sound and the stars come a second later; the card flies to the first place.
        Assert.Equal(good, PlayedCount("good"));
        // Just past the one-second delay; the 1.6 seconds that follow bring the total to 2.65, by
        // which time the card must have landed on child 1 of photos.
        Host.Seconds(1.05f);
        Assert.Equal(good + 1, PlayedCount("good"));
        Host.Seconds(1.6f);
        Assert.True(card.landed);
        Assert.Equal(Game.photos.GetChild(1).sceneObject.GetComponent<UiRect>()!.referenceCenter, card.rect!.referenceCenter);
    }

    [Fact]
    public void Five_photos_win_and_afterwards_a_tap_gives_nothing()
    {
        Load();
        // Kinds is in the order the game asks, so each animal shown is the one wanted and no tap
        // is refused.
        foreach (var (kind, _) in SafariScene.Kinds)
        {
            var a = Show(kind);
            Tap(a.transform.position);
        }
        Assert.Equal(Game.iterations, Game.currentLevel);
        Host.Seconds(0.6f);
        Assert.True(Game.gameFinished);
        Assert.True(Game.victory);
        // Looks at numbers 0 to 5, one more than the five photos, so a surplus file would make the
        // count 6.
        Assert.Equal(5, Enumerable.Range(0, 6).Count(n => File.Exists(Photo(n))));
        var wrong = PlayedCount("wrong");
        var late = Show(SafariSolko.Animal.Type.Monkey, variant: 1);
        Tap(late.transform.position);
        Assert.Equal(wrong, PlayedCount("wrong"));
        Assert.False(File.Exists(Photo(5)));
    }

    [Fact]
    public void Photos_are_numbered_from_0_and_never_replace_an_earlier_visit_s()
    {
        Directory.CreateDirectory(AppData.DataPath);
        // Taking 0 and 2 leaves a gap at 1, so the two new photos must land in 1 and 3. The
        // three-byte contents make any overwriting show at once.
        File.WriteAllBytes(Photo(0), [1, 2, 3]);
        File.WriteAllBytes(Photo(2), [4, 5, 6]);
        Load();
        Tap(Show(SafariSolko.Animal.Type.Capybara).transform.position);
        Tap(Show(SafariSolko.Animal.Type.Coati).transform.position);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Photo(0)));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(Photo(2)));
        Assert.True(IsPng(Photo(1)));
        Assert.True(IsPng(Photo(3)));
    }

    [Fact]
    public void A_photo_that_cannot_be_saved_is_logged_and_the_game_goes_on()
    {
        Directory.CreateDirectory(AppData.DataPath);
        // A folder where the photo's file would go: the write must fail.
        Directory.CreateDirectory(Photo(0));
        Load();
        Tap(Show(SafariSolko.Animal.Type.Capybara).transform.position);
        // The message names number 0, so the folder in the way did not make the numbering move on
        // to 1.
        Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains("SafariPhoto_0.png could not be saved"));
        // The failure costs only the file: the next kind is asked and the card still appears. The
        // wait below runs past the delayed good sound, so an exception thrown there would be
        // counted too.
        Assert.Equal(1, Game.animCount);
        Assert.Single(Game.photos!.sceneObject.GetComponentsInChildren<PhotoCollect>());
        Host.Seconds(1.1f);
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    [Fact]
    public void The_photo_camera_stays_inside_the_scene_however_far_out_the_tap()
    {
        Load();
        var cam = Game.safariCam!;
        // Straight through the capture, as a tap at the screen's far corners would.
        cam.SetPhoto(ScreenOf(new Vector2(40f, 40f)));
        // Both axes are out of range at once, so the camera must stop at the corner of its limits,
        // and the opposite tap shows that these are symmetric about the origin.
        Assert.Equal(cam.clamp, cam.transform.position);
        cam.SetPhoto(ScreenOf(new Vector2(-40f, -40f)));
        Assert.Equal(-cam.clamp, cam.transform.position);
        Assert.InRange(cam.clamp.X, 0f, 9f);
        Assert.InRange(cam.clamp.Y, 0f, 3f);
        // The furthest camera centre plus half the photo's width, which is its half height times
        // the aspect ratio, must stay within the screen's half width; 1e-3 allows for rounding.
        Assert.True(cam.clamp.X + SafariScene.PhotoHalfHeight * SafariScene.PhotoWidth / SafariScene.PhotoHeight <= Cam.orthographicWidth + 1e-3f);
    }

    [Fact]
    public void Every_kind_comes_once_at_a_time_and_the_hand_follows_only_capybaras_until_the_first_photo()
    {
        // At one spawn every 0.2 seconds, five kinds need about a second, so 1.5 leaves some to
        // spare. With every entry in use, GetAnimal has nothing left to give and returns None with
        // null.
        Load(c => c.spawnCooldown = 0.2f, seenBefore: false);
        Host.Seconds(1.5f);
        Assert.Equal(SafariScene.Kinds.Length, Game.onScene.Count);
        Assert.All(Game.animals, a => Assert.True(a.inUse));
        Assert.Equal(SafariScene.Kinds.Length, Game.onScene.Select(a => a.animal).Distinct().Count());
        Assert.Equal((SafariSolko.Animal.Type.None, null), Game.GetAnimal());

        Assert.True(Game.hand!.sceneObject.activeSelf);
        var capybara = Game.onScene.Single(a => a.animal == SafariSolko.Animal.Type.Capybara);
        Host.Frames(2);
        // Precision 0 compares the positions rounded to whole units, which lets the hand sit
        // slightly off the animal.
        Assert.Equal(capybara.transform.position.X, Game.hand.transform.position.X, 0);
        Tap(capybara.transform.position);
        Assert.False(Game.hand.sceneObject.activeSelf);
        Assert.True(Game.handShown);
        // Capybaras that come later are on their own.
        Host.Seconds(20f);
        Assert.False(Game.hand.sceneObject.activeSelf);
    }
}
