using System.Globalization;
using System.Text.Json;
using Skylorn.Engine;
using Skylorn.Game.Tests.Album;

namespace Skylorn.Game.Tests.Parents;

/// <summary>
/// The parents' corner as a grown-up uses it, through window taps in the real renderer: the corner
/// bar's button, the gate answered on its pad, a volume turned down and found in settings.json,
/// a 15-minute limit played out on the headless clock until the rest screen, and the rest lifted
/// through the gate. tests/e2e/parents.sh runs it and keeps the screenshots.
/// </summary>
public sealed class ParentsEndToEnd : ParentsRun
{
    public ParentsEndToEnd()
        : base("SKYLORN_PARENTS_E2E_OUT", "parents")
    {
    }

    [Fact]
    public void A_parent_sets_the_sound_and_a_limit_the_child_plays_to_the_rest_screen_and_the_parent_lifts_it()
    {
        Start("Menu", 5);
        var clock = Morning;
        PlayTime.Clock = () => clock + TimeSpan.FromSeconds(Time.unscaledTime);
        // A child who has won two games and three album pictures, and took a safari photo.
        var user = ManagerUser.UserInfo;
        user.gamesCompleted.AddRange(new[] { "Maze", "Pipes" });
        user.puzzleLock[0] = user.puzzleLock[1] = user.puzzleLock[2] = true;
        ManagerUser.DataSave();
        var photo = Path.Combine(AppData.DataPath, "SafariPhoto_0.png");
        File.WriteAllBytes(photo, new byte[2048]);
        Frames(60);
        Tap("Options");
        Frames(30);
        Shot("parents-1-corner-bar");
        Tap("Parents", 1);
        AnswerGate();
        var corner = WaitFor(() => ParentsCorner.Current, 3, "the parents' corner");
        Frames(20);
        Shot("parents-2-sound");

        for (var i = 0; i < 3; i++)
        {
            Tap("VoicesDown", i % 2);
        }
        Tap("MusicDown");
        Assert.Equal(0.7f, ManagerSound.VOLUME_NARRATIONS / ManagerSound.MAX_NARRATIONS, 3);
        Assert.Equal(0.9f, ManagerSound.VOLUME_BACKGROUND / ManagerSound.MAX_BACKGROUND, 3);
        Assert.Equal(("float", 0.7), Saved(ParentsSettings.VoicesKey));
        Assert.Equal(("float", 0.9), Saved(ParentsSettings.MusicKey));
        Assert.Equal("70 %", SceneObject.Find("VoicesPercent")!.GetComponent<Label>()!.text);
        Shot("parents-3-voices-down");

        Tap("TabTime");
        Tap("Limit15", 1);
        Assert.Equal(("int", 15.0), Saved(ParentsSettings.LimitKey));
        Shot("parents-4-limit");
        Tap("TabProgress");
        Assert.Equal("Games won: 2 of 20", SceneObject.Find("GamesWon")!.GetComponent<Label>()!.text);
        Assert.Equal("Album pictures: 3 of 45", SceneObject.Find("AlbumWon")!.GetComponent<Label>()!.text);
        Shot("parents-5-progress");
        Tap("TabComfort");
        Tap("GentleSwitch");
        Assert.True(ParentsSettings.GentleEffects);
        Shot("parents-6-comfort");
        Tap("TabData");
        Shot("parents-7-data");
        Tap("DeleteData");
        Assert.False(File.Exists(photo));
        Tap("ResetProfile");
        Assert.Equal(2, SavedProfile().gamesCompleted.Count);
        Tap("ResetProfile", 1);
        Assert.Empty(SavedProfile().gamesCompleted);
        var kept = Assert.Single(Directory.GetFiles(ManagerUser.FolderPath, "*" + ParentsData.ResetSuffix + "*"));
        Assert.Equal(2, ProfileReader.ReadFile(kept).User!.gamesCompleted.Count);
        Shot("parents-7b-reset");
        Tap("ParentsClose");
        WaitUntil(() => !ParentsCorner.IsOpen, 2, "the corner to close");
        Assert.True(corner.isDestroyed);

        // The child plays on the menu: a finger moves now and then, and each frame is a second
        // of the headless clock (the counter takes at most a second from any one frame).
        var before = PlayTime.TodaySeconds;
        Assert.True(before < 60, $"the corner's own time was counted: {before} s");
        Time.maximumDeltaTime = 1f;
        for (var f = 0; f < 1200 && ManagerScenes.activeScene != RestScreen.SceneName; f++)
        {
            if (f % 20 == 0)
            {
                Host.Inject(InputEvent.Move(0, 600 + f % 100, 500));
            }
            Host.Frame(1f);
        }
        Time.maximumDeltaTime = 0.1f;
        Assert.Equal(RestScreen.SceneName, ManagerScenes.activeScene);
        Assert.Contains("INFO Play time: today's limit of 15 minutes is reached", LogLines);
        Assert.InRange(PlayTime.TodaySeconds, 900, 905);
        WaitUntil(() => ManagerSound.NarrationsL.Exists(n => n.clip?.name == "orlan_goodbye" && n.isPlaying), 3, "Orlan's goodbye");
        Frames(30);
        Shot("parents-8-rest");

        // The count is on disk, so a restart today comes back to rest.
        var (type, seconds) = Saved(PlayTime.SecondsKey);
        Assert.Equal("float", type);
        Assert.InRange(seconds, 900, 905);

        Tap("RestParents");
        AnswerGate();
        WaitUntil(() => ManagerScenes.activeScene == "Menu", 10, "the menu after the rest is lifted");
        Assert.False(PlayTime.LimitReached);
        Assert.Contains("INFO Play time: a parent lifted today's limit", LogLines);
        Frames(30);
        Shot("parents-9-lifted");
        AssertNoErrors();
        AssertShots();
    }
}

/// <summary>The corner and the rest screen on a small window, each page and the rest kept as screenshots.</summary>
public sealed class ParentsSmallWindowEndToEnd : ParentsRun
{
    public ParentsSmallWindowEndToEnd()
        : base("SKYLORN_PARENTS_SMALL_E2E_OUT", "parents-small")
    {
    }

    [Fact]
    public void The_corner_and_the_rest_screen_read_well_at_800_by_450()
    {
        Start("Menu", 6, 800, 450);
        PlayTime.Clock = () => Morning;
        // The hardest case for the layout: a small window with larger text.
        ParentsSettings.LargeText = true;
        Frames(60);
        Tap("Options");
        Frames(30);
        Tap("Parents");
        AnswerGate();
        WaitFor(() => ParentsCorner.Current, 3, "the parents' corner");
        Frames(20);
        foreach (var (tab, shot) in new[] { ("TabSound", "small-1-sound"), ("TabTime", "small-2-time"), ("TabProgress", "small-3-progress"), ("TabComfort", "small-4-comfort"), ("TabData", "small-5-data") })
        {
            Tap(tab);
            Frames(5);
            Shot(shot);
        }
        Tap("ParentsClose");
        Frames(10);
        // Today's time is already spent: the keeper sends the child to rest.
        Settings.SetInt(ParentsSettings.LimitKey, 15);
        PlayTime.Add(15 * 60);
        WaitUntil(() => ManagerScenes.activeScene == RestScreen.SceneName, 10, "the rest screen");
        Frames(60);
        Shot("small-6-rest");
        AssertNoErrors();
        AssertShots(800, 450);
    }
}

/// <summary>A whole-game run with the parents' helpers: the gate answered by taps, settings read off the disk.</summary>
public abstract class ParentsRun : MetaRun
{
    protected static readonly DateTime Morning = new(2027, 1, 4, 9, 0, 0);

    protected ParentsRun(string outputVariable, string name)
        : base(outputVariable, name)
    {
    }

    /// <summary>A setting as settings.json holds it on disk: its type and value.</summary>
    protected static (string type, double value) Saved(string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Settings.FilePath));
        var e = doc.RootElement.GetProperty(key);
        return (e.GetProperty("type").GetString()!, Math.Round(e.GetProperty("value").GetDouble(), 3));
    }

    /// <summary>Reads the question off the gate's labels and types the product on its pad.</summary>
    protected void AnswerGate()
    {
        var gate = WaitFor(() => SceneObject.FindFirst<ParentalControl>(), 3, "the gate");
        Frames(20);
        var x = int.Parse(gate.firstNumb!.text, CultureInfo.InvariantCulture);
        var y = int.Parse(gate.secondNumb!.text, CultureInfo.InvariantCulture);
        var n = 0;
        foreach (var d in (x * y).ToString(CultureInfo.InvariantCulture))
        {
            Tap("Digit" + d, n++ % 2);
        }
        Tap("GateOk");
        WaitUntil(() => SceneObject.FindFirst<ParentalControl>() == null, 3, "the gate to close");
        Frames(5);
    }
}
