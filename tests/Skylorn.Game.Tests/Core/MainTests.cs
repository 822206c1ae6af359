/*
 * Checks the game's lasting controller: its start-up, what it does when a level starts, ends or
 * restarts, the star balance, the album pictures, and where the back buttons lead. StartMain wakes
 * the controller, and StartGame adds a bare game that the test wins or loses by hand. Results are
 * read in three places: the profile in memory, the profile file on disk, and the sounds now
 * playing. Several tests compare memory with disk, because a change to the balance or the won
 * games must be saved at once.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

public class MainTests : CoreTestBase
{
    /// <summary>A game whose life the test drives by hand.</summary>
    private sealed class Game : Level
    {
        public void Win() => End(true);

        public void Lose() => End(false);
    }

    private Game StartGame(string gameName, bool isMision, string scene = "Game")
    {
        Scenes.Register(scene, _ => new SceneObject("Controller").AddComponent<Game>(g =>
        {
            g.gameName = gameName;
            g.isMision = isMision;
            // Without the opening instruction, the narration list holds just what the controller
            // plays at the end, which lets the tests use Single.
            g.playInstructionOnEnter = false;
        }));
        Scenes.LoadSceneAsync(scene);
        Host.Frames(3);
        return SceneObject.FindFirst<Game>()!;
    }

    /// <summary>
    /// Raw bytes, so a comparison catches a change in any field and not just in those a test thinks
    /// to read.
    /// </summary>
    private byte[] SavedProfile() => File.ReadAllBytes(ProfilePath);

    [Fact]
    public void Waking_runs_the_start_up_in_order_and_keeps_the_controller()
    {
        var main = StartMain();

        var awake = IndexOfLog("####### MAIN AWAKE #######");
        var language = Lines.FindIndex(l => l.Message.StartsWith("LANGUAGE: "));
        // A missing line has index -1. Requiring awake to be at least 0 and each later line to
        // come after the one before therefore proves presence as well as order.
        Assert.True(awake >= 0 && language > awake);
        Assert.True(IndexOfLog("RemoteConfig Init start") > language);
        Assert.True(File.Exists(ProfilePath));
        Assert.Same(ManagerUser.UserInfo, main.UserInfo);
        Assert.True(Backend.Platform.ScreenKeptOn);
        // Red with zero alpha: the flash colour starts out invisible.
        Assert.Equal(new Color(1, 0, 0, 0), main.wrongColorStart);
        Assert.Same(Scenes.Persistent, main.sceneObject.scene);
        Assert.NotNull(Desplegable.Instance);
        // A new profile holds 2000 stars; the sums in the star tests below start from this figure.
        Assert.Equal("2000", main.starsText!.text);
        Assert.Equal(150, Main.mission_base_reward);
    }

    [Fact]
    public void A_second_controller_removes_itself_on_waking()
    {
        var main = StartMain();
        Scenes.Register("Again", _ => SplashScene.BuildMain());

        Scenes.LoadSceneAsync("Again");
        Host.Frames(3);

        Assert.Same(main, Main.Instance);
        Assert.False(main.isDestroyed);
        // The line is logged on waking, so a single one means the second controller was gone
        // before its own Awake could run.
        Assert.Single(Lines, l => l.Message == "####### MAIN AWAKE #######");
        // The newcomer went whole, with its own fade screen and counter, before any of it woke.
        Assert.Empty(Scenes.GetSceneByName("Again")!.rootObjects);
        Assert.Single(Scenes.Persistent.rootObjects, o => o.name == "Main");
    }

    [Fact]
    public void A_singleton_never_loaded_has_no_instance()
    {
        Scenes.Register("Empty", _ => new SceneObject("nothing"));
        // The host is started directly, not through StartMain, so neither singleton is ever built.
        // Asking for one must give null and not create it.
        Host.Host.Start("Empty");

        Assert.Null(Fade.Instance);
        Assert.Null(Main.Instance);
    }

    [Fact]
    public void A_won_mission_is_recorded_once_saved_narrated_and_followed_by_the_finish_screen()
    {
        StartMain();
        var finishLoaded = 0;
        Scenes.Register("FinishScreen", _ =>
        {
            finishLoaded++;
            new SceneObject("Panel");
        });
        var game = StartGame("Tic-Tac-Toe", isMision: true);

        game.Win();

        Assert.Equal(new[] { "Tic-Tac-Toe" }, ManagerUser.UserInfo.gamesCompleted);
        // Read back from disk, which shows that the win was saved and not merely noted in memory.
        Assert.Equal(new[] { "Tic-Tac-Toe" }, ProfileReader.ReadFile(ProfilePath).User!.gamesCompleted);
        Assert.Equal("missionCompleted", ManagerSound.NarrationsL.Single().clip!.name);
        Assert.Equal("crowd_cheer", ManagerSound.Channels[1].Single().clip!.name);
        Assert.Same(game, Main.finishScreenLevel);

        // The finish screen is due two seconds after the win: still absent at 1.9, loaded by 2.1.
        Host.Seconds(1.9f);
        Assert.Equal(0, finishLoaded);
        Host.Seconds(0.2f);
        Assert.Equal(1, finishLoaded);
        // Merged into the game's scene, so it goes when the game goes.
        Assert.Same(game.sceneObject.scene, SceneObject.Find("Panel")!.scene);

        // A replayed win must not add the name a second time.
        game.Restart();
        game.Win();
        Assert.Single(ManagerUser.UserInfo.gamesCompleted);
    }

    [Fact]
    public void A_won_gym_game_is_praised_and_a_loss_leaves_the_profile_alone()
    {
        StartMain();
        var game = StartGame("Dodger", isMision: false);

        game.Win();
        Assert.StartsWith("congratLevelVoice_", ManagerSound.NarrationsL.Single().clip!.name);

        game.Restart();
        // Taken after the win and the restart, so the loss is the one thing that could alter the
        // file. The win itself did record Dodger, though it is no mission.
        var before = SavedProfile();
        game.Lose();

        Assert.StartsWith("wrongLevelVoice_", ManagerSound.NarrationsL.Single().clip!.name);
        Assert.Equal(new[] { "Dodger" }, ManagerUser.UserInfo.gamesCompleted);
        Assert.Equal(before, SavedProfile());
    }

    [Fact]
    public void Leaving_the_game_before_the_finish_screen_is_due_cancels_it()
    {
        StartMain();
        var finishLoaded = 0;
        Scenes.Register("FinishScreen", _ => finishLoaded++);
        Scenes.Register("Other", _ => new SceneObject("other"));
        var game = StartGame("Runner", isMision: false);

        game.Win();
        Scenes.LoadSceneAsync("Other");
        // Well past the two seconds at which the finish screen would have come, so a count of 0
        // means it was cancelled and not just late.
        Host.Seconds(2.5f);

        Assert.Equal(0, finishLoaded);
    }

    [Fact]
    public void A_level_event_without_a_level_is_ignored()
    {
        var main = StartMain();

        main.OnStartLevel(null);
        main.OnRestartLevel(null);
        main.OnEndLevel(null);
        Host.Seconds(2.5f);

        // The first message is logged before the level is looked at and the second after, so this
        // pair shows that the null was turned away in between.
        Assert.True(Logged("OnEndLevel"));
        Assert.False(Logged("OnEndLevel 2"));
        Assert.Empty(ManagerSound.NarrationsL);
    }

    /// <summary>
    /// A plain sum would wrap in the first case: int.MaxValue - 10 + 200 turns negative. The
    /// balance stops at int.MaxValue instead, and 50 - 80 = -30 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 200, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(50, -80, 0)]
    public void Stars_stop_at_the_limits_and_every_later_save_still_lands(int balance, int reward, int expected)
    {
        var main = StartMain();
        main.UserInfo.starsAmount = balance;

        main.AddAmount(reward, 0f);
        Assert.Equal(expected, main.UserInfo.starsAmount);
        Assert.Equal(expected, ProfileReader.ReadFile(ProfilePath).User!.starsAmount);

        // Adding one more star to a full balance must not spoil the save, so the name added here
        // has to reach the file with it.
        main.UserInfo.gamesCompleted.Add("Maze");
        main.AddAmount(1, 0f);
        Assert.Contains("Maze", ProfileReader.ReadFile(ProfilePath).User!.gamesCompleted);
        Assert.DoesNotContain(Lines, l => l.Level == "ERROR");
    }

    [Fact]
    public void Paying_more_stars_than_held_is_refused_with_the_wrong_answer_and_a_red_flash()
    {
        var main = StartMain();
        main.UserInfo.starsAmount = 20;
        // Puts the balance of 20 on disk first, so the later comparison sees only what the refused
        // payment does.
        ManagerUser.DataSave();
        var before = SavedProfile();
        var flash = Fade.Instance!.imageStandard!;

        main.Substract(30, 0.5f);

        Assert.Equal(20, main.UserInfo.starsAmount);
        Assert.Equal(before, SavedProfile());
        Assert.Equal("wrong", ManagerSound.EffectsL.Single().clip!.name);
        Assert.True(flash.enabled);
        // The flash is at full strength after three frames and switched off a tenth of a second
        // later.
        Host.Frames(3);
        Assert.Equal(1f, flash.color.a, 3);
        Host.Seconds(0.1f);
        Assert.False(flash.enabled);

        // The edge of the rule: with 20 held, 21 is refused and changes nothing, while exactly 20
        // goes through and leaves 0.
        Assert.False(main.SubstractAmount(21, 0.5f));
        Assert.Equal(20, main.UserInfo.starsAmount);
        Assert.True(main.SubstractAmount(20, 0.5f));
        Assert.Equal(0, ProfileReader.ReadFile(ProfilePath).User!.starsAmount);
        Assert.Contains(ManagerSound.EffectsL, s => s.clip!.name == "stars_spend");
    }

    [Fact]
    public void Adding_stars_saves_at_once_and_counts_the_label_unless_the_duration_is_zero()
    {
        var main = StartMain();

        // With no duration the balance moves and is saved, but the label keeps its old text until
        // a later change counts it up.
        main.AddAmount(5, 0);
        Assert.Equal(2005, ProfileReader.ReadFile(ProfilePath).User!.starsAmount);
        Host.Frames(5);
        Assert.Equal("2000", main.starsText!.text);

        main.AddAmount(95, 0.5f);
        Host.Seconds(0.25f);
        var halfway = int.Parse(main.starsText.text);
        // Halfway to 2100 is about 2050; the margin of 20 allows for frame steps and for the label
        // and balance starting 5 apart.
        Assert.InRange(halfway, 2030, 2070);
        Host.Seconds(0.3f);
        Assert.Equal("2100", main.starsText.text);
        Assert.Equal("StarsTextGet", main.starsText.GetComponent<Animator>()!.GetCurrentStateName());

        main.Substract(100, 0.2f);
        Host.Seconds(0.3f);
        Assert.Equal("2000", main.starsText.text);
    }

    [Fact]
    public void Collected_stars_land_one_by_one_and_none_is_lost()
    {
        var main = StartMain();
        var seen = new List<int>();

        main.Collect(12);
        for (var i = 0; i < 120; i++)
        {
            Host.Frames(1);
            // Notes the balance only when it differs from the last one seen, so the list holds the
            // steps and not 120 repeats.
            if (seen.Count == 0 || seen[^1] != main.UserInfo.starsAmount)
            {
                seen.Add(main.UserInfo.starsAmount);
            }
        }

        Assert.Equal(2012, main.UserInfo.starsAmount);
        Assert.Equal(2012, ProfileReader.ReadFile(ProfilePath).User!.starsAmount);
        // Each of the eight star images lands one star; the four beyond them come in one step.
        var steps = seen.Zip(seen.Skip(1), (a, b) => b - a).ToList();
        // The first star may land before the first look, and the extra four may share a frame with
        // a single star. Seven single steps are therefore enough, and the largest step is 4 + 1 =
        // 5.
        Assert.True(steps.Count(d => d == 1) >= 7, string.Join(",", steps));
        Assert.All(steps, d => Assert.InRange(d, 1, 5));

        main.PayItem(3);
        Host.Seconds(2);
        Assert.Equal(2009, main.UserInfo.starsAmount);
    }

    [Theory]
    [InlineData(11, 12)]
    [InlineData(43, 44)]
    [InlineData(44, -1)]
    public void Album_pictures_unlock_in_order_until_the_last(int count, int unlocked)
    {
        var main = StartMain();
        // Forty-five pictures, so the last index is 44. puzzleCount serves as the index of the
        // latest picture: 11 unlocks 12, 43 unlocks 44, and at 44 nothing is left, so null comes
        // back and the count stays.
        var pictures = new Sprite?[45];
        for (var i = 0; i < pictures.Length; i++)
        {
            pictures[i] = new Sprite(new Texture(1, 1, new byte[4]), new Rect(0, 0, 1, 1), default, 100, "picture" + i);
        }
        main.puzzles = pictures;
        main.UserInfo.puzzleCount = count;

        var picture = main.UnlockPuzzle();

        if (unlocked < 0)
        {
            Assert.Null(picture);
            Assert.Equal(count, main.UserInfo.puzzleCount);
            Assert.Empty(ManagerSound.NarrationsL);
        }
        else
        {
            Assert.Same(pictures[unlocked], picture);
            Assert.Equal(unlocked, main.UserInfo.puzzleCount);
            Assert.True(main.UserInfo.puzzleLock[unlocked]);
            // Exactly one true entry: the unlock marks its own picture and does not fill in the
            // earlier ones.
            Assert.Equal(1, main.UserInfo.puzzleLock.Count(b => b));
            Assert.StartsWith("puzleWonVoice_", ManagerSound.NarrationsL.Single().clip!.name);
        }
    }

    [Theory]
    [InlineData("Runner", false, "MenuGym")]
    [InlineData("Collector", false, "MenuGym")]
    [InlineData("Tic-Tac-Toe", false, "Menu")]
    [InlineData("MissionsMenu", false, "Menu")]
    [InlineData("Tic-Tac-Toe", true, "MissionsMenu")]
    public void The_back_button_leads_to_the_right_menu(string scene, bool submenu, string target)
    {
        var main = StartMain();
        // Set by hand, since the choice of menu rests on this name and no such scene has to be
        // loaded. The two gym games lead to MenuGym, the other names to Menu, and the submenu
        // handler to MissionsMenu.
        ManagerScenes.activeScene = scene;
        // Something has to be speaking, or the later check that leaving silences the narration
        // would prove nothing.
        ManagerSound.PlayNarration(ManagerSound.NarrationKey("instruction"));

        if (submenu)
        {
            main.OnClickBackSub(Desplegable.Instance);
        }
        else
        {
            main.OnClickBack(Desplegable.Instance);
        }

        Assert.Equal(target, Transition.sceneToLoad);
        Assert.True(Transition.IsRunning);
        Assert.Empty(ManagerSound.NarrationsL);
        Assert.Equal("click", ManagerSound.EffectsL.Single().clip!.name);
        Assert.False(main.starsCloud!.sceneObject.activeSelf);
    }

    [Fact]
    public void The_corner_menu_back_button_reaches_the_controller_by_mode()
    {
        var main = StartMain();
        var d = Desplegable.Instance!;
        ManagerScenes.activeScene = "Runner";

        // The same button and scene name give different targets: the mode decides whether the
        // submenu handler or the plain one is called.
        d.SetMode(DesplegableMode.BACK_SUBMENU);
        d.CallbackBack();
        Assert.Equal("MissionsMenu", Transition.sceneToLoad);
        Host.Seconds(2);

        d.SetMode(DesplegableMode.BACK);
        d.CallbackBack();
        Assert.Equal("MenuGym", Transition.sceneToLoad);
    }

    [Fact]
    public void A_language_change_reloads_the_narrations_and_relabels_the_corner_menu()
    {
        StartMain();
        // Kept to compare by reference: after the change the same key must find a newly loaded
        // clip, not the English one left in place.
        var before = ManagerSound.FindNarration(ManagerSound.NarrationKey("first"))!;

        ManagerUser.ChangeLanguage("ru");

        Assert.Equal("ru", ManagerSound.NarrationLanguage);
        Assert.NotSame(before, ManagerSound.FindNarration(ManagerSound.NarrationKey("first")));
        Assert.Equal("RU", Desplegable.Instance!.languageText!.text);
        var analytics = File.ReadAllLines(Path.Combine(AppData.DataPath, Analytics.FileName));
        // All three parts must stand in the same line, so the event carries both the old and the
        // new language.
        Assert.Contains(analytics, l => l.Contains("\"event\":\"language_change\"") && l.Contains("\"from\":\"en\"") && l.Contains("\"to\":\"ru\""));
    }
}
