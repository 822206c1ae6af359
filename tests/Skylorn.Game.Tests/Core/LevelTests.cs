/*
 * Pins down the life of a Level: start, rounds, score, answers, win or loss, restart, and the keys
 * that cut it short. A small Game subclass counts the hooks the base calls and opens its protected
 * steps to the tests. A test first calls StartMain, which brings up the controller and the corner
 * menu, then Load, which registers a fresh scene and waits for its game to start. Time moves only
 * when the host runs frames, so delays are checked by stepping to just before and just after them.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

public class LevelTests : CoreTestBase
{
    /// <summary>Counts the hooks the base calls.</summary>
    private sealed class Game : Level
    {
        public int starts, updates, nexts, ends, restarts;
        /// <summary>
        /// Copied inside the hook, because what matters is the value a game sees while it sets
        /// itself up, not what firstTime holds later.
        /// </summary>
        public bool firstTimeAtStart2;

        protected override void Start2()
        {
            starts++;
            firstTimeAtStart2 = firstTime;
        }

        protected override void Update2() => updates++;

        protected override void Next2() => nexts++;

        protected override void End2() => ends++;

        protected override void Restart2() => restarts++;

        /// <summary>
        /// Next, End and Answer are out of a test's reach on the base, so these wrappers pass the
        /// calls on unchanged.
        /// </summary>
        public void CallNext() => Next();

        public void CallEnd(bool won) => End(won);

        public void CallAnswer(bool good) => Answer(good);
    }

    /// <summary>
    /// Gives each Load its own scene name (Game0, Game1 and so on), so a test can load several
    /// games without registering one name twice.
    /// </summary>
    private int loads;

    private Game Load(string gameName = "Maze", bool isMision = true, int iterations = 5)
    {
        var scene = "Game" + loads++;
        Scenes.Register(scene, _ => new SceneObject("Controller").AddComponent<Game>(g =>
        {
            g.gameName = gameName;
            g.isMision = isMision;
            g.iterations = iterations;
            g.instructionSound = ManagerSound.NarrationKey("instruction");
            g.backgroundSound = Clip("music_game_1", 10);
        }));
        Scenes.LoadSceneAsync(scene);
        // The load is asynchronous; three frames are enough for the scene to be built and the game
        // to have run Start2 and some updates.
        Host.Frames(3);
        return SceneObject.FindFirst<Game>()!;
    }

    [Fact]
    public void Starting_sets_the_game_up_then_music_instruction_and_the_corner_menu_follow()
    {
        StartMain();
        var game = Load(isMision: true);

        Assert.Equal(1, game.starts);
        Assert.True(game.updates > 0);
        Assert.Equal(DesplegableMode.BACK_SUBMENU, Desplegable.Instance!.currMode);
        Assert.Equal("music_game_1", ManagerSound.BackgroundsL.Single().clip!.name);
        Assert.Equal("instruction", ManagerSound.NarrationsL.Single().clip!.name);

        // The same start with isMision off: a gym game gets the plain BACK mode, a mission
        // BACK_SUBMENU.
        var gym = Load("Dodger", isMision: false);
        Assert.Equal(DesplegableMode.BACK, Desplegable.Instance!.currMode);
        Assert.Equal(1, gym.starts);
    }

    [Fact]
    public void The_last_round_wins_half_a_second_later_without_its_own_round_hook()
    {
        StartMain();
        var game = Load(iterations: 5);

        for (var i = 0; i < 4; i++)
        {
            game.CallNext();
        }
        Assert.Equal(4, game.nexts);

        // The fifth call reaches iterations, so it books the win instead of running Next2. The
        // checks at 0.45 and 0.55 seconds bracket the half-second delay.
        game.CallNext();
        Assert.Equal(4, game.nexts);
        Host.Seconds(0.45f);
        Assert.False(game.gameFinished);
        Host.Seconds(0.1f);
        Assert.True(game.gameFinished);
        Assert.True(game.victory);
        Assert.Equal(1, game.ends);
        Assert.True(Logged("Level End"));

        var updates = game.updates;
        Host.Frames(5);
        Assert.Equal(updates, game.updates);

        // A call past the end still counts, to 6, and does run Next2: the hook is skipped for the
        // call that lands exactly on iterations.
        game.CallNext();
        Assert.Equal(6, game.currentLevel);
        Assert.Equal(5, game.nexts);
    }

    [Fact]
    public void Replaying_during_the_delayed_win_starts_over_for_real()
    {
        StartMain();
        var game = Load(iterations: 1);

        // With one iteration this call already books the win. Restart must drop that booking, or
        // the game just begun again would end by itself within the second waited below.
        game.CallNext();
        game.Restart();
        Host.Seconds(1);

        Assert.False(game.gameFinished);
        Assert.Equal(0, game.ends);
        Assert.Equal(1, game.restarts);
    }

    [Fact]
    public void Score_never_drops_below_zero_and_praise_comes_every_gap()
    {
        StartMain();
        var game = Load();
        game.score = 4;
        game.currentGap = 4;

        // The score is held at 0 (4 - 10 would be -6), but the gap is not and does go to -6, so
        // lost points also put off the next praise.
        game.AddScore(-10);

        Assert.Equal(0, game.score);
        Assert.Equal(-6, game.currentGap);
        Assert.Equal("score", ManagerSound.EffectsL.Single().clip!.name);

        // Clears the narration the game opened with, so that any praise stands alone in the list.
        ManagerSound.StopAll();
        game.currentGap = 0;
        // A gap of 25 earns nothing and 25 + 20 = 45 does, so the threshold lies above 25 and no
        // higher than 45. Praise sets the gap to 0, dropping any excess.
        game.AddScore(25);
        Assert.Empty(ManagerSound.NarrationsL);
        game.AddScore(20);
        Assert.Equal(0, game.currentGap);
        Assert.StartsWith("congratLevelVoice_", ManagerSound.NarrationsL.Single().clip!.name);

        // The gap counts from the last praise, not from the start of the game.
        game.AddScore(20);
        Assert.Equal(20, game.currentGap);
        Assert.Single(ManagerSound.NarrationsL);
    }

    [Fact]
    public void Answers_give_their_effects_and_a_wrong_one_flashes_red()
    {
        StartMain();
        var game = Load();
        ManagerSound.StopAll();

        game.CallAnswer(true);
        game.CallAnswer(false);

        Assert.Equal(new[] { "good", "wrong" }, ManagerSound.EffectsL.Select(s => s.clip!.name));
        Assert.True(Fade.Instance!.imageStandard!.enabled);
    }

    [Fact]
    public void First_time_holds_until_the_game_is_won_in_this_run()
    {
        StartMain();
        var first = Load("Pipes");
        Assert.True(first.firstTimeAtStart2);
        // A loss must leave the game new. The win further down ends that for Pipes alone, and
        // Maze, never won here, still counts as a first time.
        first.CallEnd(false);

        var afterLoss = Load("Pipes");
        Assert.True(afterLoss.firstTime);
        afterLoss.CallEnd(true);

        var afterWin = Load("Pipes");
        Assert.False(afterWin.firstTimeAtStart2);
        Assert.True(Load("Maze").firstTime);
    }

    [Fact]
    public void After_a_restart_of_the_app_every_game_is_new_again()
    {
        StartMain();
        Load("Pipes").CallEnd(true);
        Assert.Contains("Pipes", ManagerUser.UserInfo.gamesCompleted);

        // A new run: the profile remembers the win, the first-time hint does not.
        Runtime.Reset();
        // Drops the profile held in memory, so the win found below must have come from the file in
        // this test's data folder.
        ManagerUser.ResetForTests();
        var host = new GameHost(new HeadlessBackend()) { FixedFrameTime = TestHost.Dt };
        Scenes.Register("Boot", _ => SplashScene.BuildMain());
        Scenes.Register("Desplegable", DesplegableScene.Build);
        Scenes.Register("Again", _ => new SceneObject("Controller").AddComponent<Game>(g => g.gameName = "Pipes"));
        host.Start("Boot");
        Scenes.LoadSceneAsync("Again");
        for (var i = 0; i < 5; i++)
        {
            host.Frame(TestHost.Dt);
        }

        Assert.Contains("Pipes", ManagerUser.UserInfo.gamesCompleted);
        var game = SceneObject.FindFirst<Game>()!;
        // Shows that the game really started in the new run; otherwise firstTime could be true
        // merely for being untouched.
        Assert.Equal(1, game.starts);
        Assert.True(game.firstTime);
    }

    [Fact]
    public void Start_and_end_are_logged_to_analytics_with_the_game_id()
    {
        StartMain();
        // Even a loss is written as game_completed, so the event marks an end and not a win.
        Load("SpaceInvaders").CallEnd(false);

        var lines = File.ReadAllLines(Path.Combine(AppData.DataPath, Analytics.FileName));
        var events = lines.Where(l => l.Contains("SpaceInvaders")).ToList();
        Assert.Equal(2, events.Count);
        Assert.Contains("\"event\":\"game_start\"", events[0]);
        Assert.Contains("\"event\":\"game_completed\"", events[1]);
        Assert.All(events, e => Assert.Contains("\"game_id\":\"SpaceInvaders\"", e));
    }

    [Fact]
    public void The_back_key_stops_every_sound_and_goes_to_the_menu()
    {
        StartMain();
        Load();
        // Five seconds long, so the effect is still sounding when the key is pressed and its
        // absence afterwards means it was stopped.
        ManagerSound.PlayEffect(Clip("engine", 5));

        Host.Key(Key.Escape);

        Assert.Empty(ManagerSound.NarrationsL);
        Assert.Empty(ManagerSound.BackgroundsL);
        Assert.Empty(ManagerSound.EffectsL);
        Assert.Equal("Menu", Transition.sceneToLoad);
        Assert.True(Transition.IsRunning);
    }

    [Theory]
    [InlineData(Key.W, true, true)]
    [InlineData(Key.L, true, false)]
    [InlineData(Key.R, false, false)]
    public void Developer_keys_end_or_restart_the_game_in_developer_mode_only(Key key, bool finished, bool victory)
    {
        StartMain();
        var game = Load();
        // A level other than 0 makes the restart visible: R takes it back to 0, while W and L
        // leave it at 3.
        game.currentLevel = 3;

        // A child mashing the keyboard: nothing happens.
        Host.Key(key);
        Assert.False(game.gameFinished);
        Assert.Equal((3, 0), (game.currentLevel, game.restarts));

        Developer.Enabled = true;
        Host.Key(key);

        Assert.Equal(finished, game.gameFinished);
        Assert.Equal(victory, game.victory);
        Assert.Equal(key == Key.R ? 0 : 3, game.currentLevel);
        Assert.Equal(key == Key.R ? 1 : 0, game.restarts);
    }

    [Fact]
    public void Developer_mode_comes_from_the_setting_when_not_given()
    {
        Assert.False(Developer.Enabled);
        Settings.SetInt(Developer.SettingKey, 1);
        // The reset makes the switch forget its current value, so the next read has to take it
        // from the stored setting.
        Runtime.Reset();
        Assert.True(Developer.Enabled);
    }

    [Fact]
    public void A_second_win_key_does_not_end_a_finished_game_again()
    {
        StartMain();
        Developer.Enabled = true;
        var game = Load();

        // The first press ends the game at once, without the half-second delay of a last round, so
        // the second meets a finished game.
        Host.Key(Key.W);
        Host.Key(Key.W);

        Assert.Equal(1, game.ends);
    }
}
