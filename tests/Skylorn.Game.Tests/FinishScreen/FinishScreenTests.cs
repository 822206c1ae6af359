/*
 * Drives the finish screen through whole endings: won and lost, mission and gym, with and without
 * a video, and left halfway. Play builds a small scene around a game that ends on demand, End
 * finishes it and waits for the screen, and the tests then step the host's clock and tap buttons
 * by name. Play has to come first, because it sets the main object that the star and profile
 * checks read. Stars are read from the live profile in memory and, where saving matters, from the
 * profile file too. The waits add up along one timeline: picture, spin, pause, then the star
 * offer.
 */
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using Skylorn.Game.Tests.TicTacToe;

namespace Skylorn.Game.Tests.FinishScreenTests;

/// <summary>The finish screen after a game, as the game controller brings it in 2 s after the end.</summary>
public class FinishScreenTests : CoreTestBase
{
    /// <summary>A game that ends when the test says.</summary>
    private sealed class Game : Level
    {
        /// <summary>
        /// Counts the restarts that reach the game, so a double tap on replay can be shown to
        /// restart it once.
        /// </summary>
        public int restarts;

        public void Finish(bool won) => End(won);

        protected override void Restart2() => restarts++;
    }

    /// <summary>A banner of the maker's apps that stands in for a video; the test closes it.</summary>
    private sealed class Banner : ICrossPromotion
    {
        /// <summary>
        /// Starts true so that a video is on offer when the screen comes in; a test turns it off
        /// later to make the video vanish between the offer and the tap.
        /// </summary>
        public bool HasBannerApp { get; set; } = true;

        public bool IsMoreAppsPanelOpen => false;

        public List<CrossPromoGoal> Shown { get; } = new();

        /// <summary>
        /// Only records the goal and reports no closing, so the reward stays pending until a test
        /// calls AdsManager.OnCloseCrossPromotion itself.
        /// </summary>
        public void ShowBanner(CrossPromoGoal goal) => Shown.Add(goal);

        public void ShowMoreAppsButton()
        {
        }

        public void HideMoreAppsButton()
        {
        }
    }

    public FinishScreenTests()
    {
        ShippedAssets.CopyInto(AppData.AssetsPath);
        ShippedAssets.WriteNarrations(AppData.AssetsPath, "finish_victory", "wimboAudios_11", "wimboAudios_16");
    }

    /// <summary>
    /// Set by Play and null until then, so Stars and the picture checks work only after Play has
    /// run.
    /// </summary>
    private Main main = null!;

    /// <summary>
    /// Registers the scenes, loads "Game" and runs three frames before looking the game up. The
    /// builder runs again each time "Game" is loaded, so a later load gives a new game with the
    /// same settings, which the tests that leave the screen depend on.
    /// </summary>
    private Game Play(string gameName = "Tic-Tac-Toe", bool isMision = true, Level.Character hero = Level.Character.Kiro, int puzzleID = 0, Banner? banner = null, params string[] figures)
    {
        main = StartMain();
        Scenes.Register(FinishScreen.SceneName, FinishScreenScene.Build);
        Scenes.Register("Game", _ =>
        {
            new SceneObject("Controller").AddComponent<Game>(g =>
            {
                g.gameName = gameName;
                g.isMision = isMision;
                g.character = hero;
                g.puzzleID = puzzleID;
                g.playInstructionOnEnter = false;
            });
            // The game's own cast on its board, and a teaching hand, as the games show them.
            foreach (var figure in figures)
            {
                SkeletonAssets.Build(new SceneObject("Board" + figure), "art/heroes/" + figure);
            }
            new SceneObject("TeachingHand").AddComponent<Hand>();
        });
        // The banner goes in before the game is loaded, so it is already there when the finish
        // screen decides whether it has a video. With no banner passed, the tests see hasAD false
        // and only the base reward.
        if (banner != null)
        {
            AdsSettings.Instance.CrossPromoEnabled = true;
            AdsManager.Instance.crossPromoManager = banner;
        }
        Scenes.LoadSceneAsync("Game");
        Host.Frames(3);
        return SceneObject.FindFirst<Game>()!;
    }

    /// <summary>Ends the game and waits for the screen to come in.</summary>
    private FinishScreen End(Game game, bool won)
    {
        game.Finish(won);
        // Steps just past the 2 s delay after the end; the two frames more let the screen's scene
        // load and start. Every later wait in the tests counts from here.
        Host.Seconds(2.05f);
        Host.Frames(2);
        var fs = SceneObject.FindFirst<FinishScreen>();
        Assert.NotNull(fs);
        return fs!;
    }

    /// <summary>
    /// Looks the object up on screen by name, then presses and releases at its point with a frame
    /// after each, so the game sees two separate events. It fails with the finder's reason when the
    /// object can't be found, so a second tap on the same button also needs that button to be
    /// findable still.
    /// </summary>
    private void Tap(string name)
    {
        Assert.True(ScriptRunner.FindOnScreen(name, out var p, out var why), why);
        Host.Host.Inject(InputEvent.Down(0, p.X, p.Y));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(0, p.X, p.Y));
        Host.Frames(1);
    }

    private static SceneObject Child(SceneObject? parent, int i) => parent!.transform.GetChild(i).sceneObject;

    /// <summary>
    /// Looks at the whole chain of parents, so an active object under a hidden panel counts as not
    /// shown, and so does null.
    /// </summary>
    private static bool Shown(SceneObject? o) => o != null && o.activeInHierarchy;

    private int Stars => main.UserInfo.starsAmount;

    /// <summary>The profile as the file holds it, read without touching the game's own copy.</summary>
    private User Saved() => ProfileReader.ReadFile(ProfilePath).User!;

    /// <summary>
    /// Follows the whole timeline of a win without a video: hero, picture, star offer, payment,
    /// Wimbo, way out. The hero starts centred at 0 and stands at HeroX once the stars are offered.
    /// </summary>
    [Fact]
    public void A_won_mission_celebrates_hands_out_its_picture_and_pays_the_base_stars()
    {
        var game = Play();
        var fs = End(game, won: true);

        Assert.True(Logged("I DON'T HAVE AN AD TO SHOW!!!!"));
        Assert.False(fs.hasAD);
        Assert.True(Shown(main.starsCloud!.sceneObject));
        Assert.True(PlayedCount("victory") >= 1);
        Assert.Equal("Kiro", fs.bgAnim!.AnimationName);
        Assert.False(fs.bgAnim.AnimationState.GetCurrent(0)!.Loop);
        Assert.Equal("Kiro_Win", fs.hero!.AnimationName);
        Assert.Same(fs.bgAnim.transform, fs.hero.transform.parent);
        Assert.Equal(0, fs.bgAnim.GetComponent<UiRect>()!.anchoredPosition.X);
        Assert.Equal("You did it!", fs.heading!.text);

        // The mission's own picture, kept at once.
        Host.Seconds(2.05f);
        // The game was built with puzzleID 0, so lock 0 is the one that opens, and the count of 1
        // shows that no other picture came with it.
        Assert.True(main.UserInfo.puzzleLock[0]);
        Assert.Equal(1, main.UserInfo.puzzleLock.Count(l => l));
        Assert.True(Saved().puzzleLock[0]);
        Assert.True(Shown(fs.puzleTransform!.sceneObject));
        Assert.NotNull(fs.puzzleImg!.sprite);

        // After the spin and its pause, the stars are offered; with no video only the base, centred.
        Host.Seconds(fs.animationTime + 2.05f);
        Assert.True(Shown(fs.coinsParent));
        Assert.Equal("150", fs.reward!.text);
        Assert.Equal("900", fs.adReward!.text);
        Assert.Equal(0, Child(fs.coinsParent, 0).GetComponent<UiRect>()!.anchoredPosition.X);
        Assert.False(Shown(Child(fs.coinsParent, 1)));
        Assert.Equal(FinishScreenScene.HeroX, fs.initialCharacterPosX);
        Assert.Equal(FinishScreenScene.HeroX, fs.bgAnim.GetComponent<UiRect>()!.anchoredPosition.X);

        var before = Stars;
        // Two taps must pay once: the total rises by 150, not 300, both in memory and in the file.
        Tap("BaseReward");
        Tap("BaseReward");
        Host.Seconds(3f);
        Assert.Equal(before + 150, Stars);
        Assert.Equal(before + 150, Saved().starsAmount);
        Assert.False(Shown(fs.coinsParent));

        Assert.True(Shown(fs.wimboParent));
        Assert.Equal(FinishScreenScene.HeroColors[0], fs.replayButton!.color);
        Assert.True(Shown(fs.icon!.sceneObject));
        // The icon's index and the narration's number agree: 11 for Tic-Tac-Toe here, 16 for
        // Runner in the gym test.
        Assert.Same(fs.wimboIcons[11], fs.icon.sprite);
        Assert.Contains("wimboAudios_11", Played);

        Tap("FinishBack");
        Assert.Equal("MissionsMenu", Transition.sceneToLoad);
        Assert.True(Transition.IsRunning);
    }

    [Fact]
    public void Before_the_remote_settings_arrive_both_rewards_are_0_and_a_tap_pays_nothing()
    {
        var game = Play();
        // Zeroed after Play and before End, so the screen comes in with no reward amounts to show.
        Main.mission_base_reward = 0;
        Main.mission_bonus_reward = 0;
        var fs = End(game, won: true);
        Host.Seconds(2.05f + fs.animationTime + 2.05f);

        Assert.Equal("0", fs.reward!.text);
        Assert.Equal("0", fs.adReward!.text);
        var before = Stars;
        Tap("BaseReward");
        Host.Seconds(3f);

        Assert.Equal(before, Stars);
        Assert.True(Shown(fs.wimboParent));
        // The picture is the child's even when no stars come to save it.
        Assert.True(Saved().puzzleLock[0]);
    }

    /// <summary>
    /// The mission's own picture is already open, so the win moves puzzleCount on by one and opens
    /// the lock at the new count. With a count of 0, for example, lock 1 opens, which makes two
    /// open in all.
    /// </summary>
    [Fact]
    public void Winning_the_mission_again_gives_the_next_picture_in_order()
    {
        var game = Play();
        main.UserInfo.puzzleLock[0] = true;
        var count = main.UserInfo.puzzleCount;

        End(game, won: true);
        Host.Seconds(2.05f);

        Assert.Equal(count + 1, main.UserInfo.puzzleCount);
        Assert.True(main.UserInfo.puzzleLock[count + 1]);
        Assert.Equal(2, main.UserInfo.puzzleLock.Count(l => l));
    }

    [Fact]
    public void A_full_album_gives_no_picture_and_goes_on_to_the_stars_2_s_later()
    {
        var game = Play();
        // Every lock is open and the count stands on the last index, so there is no next picture
        // to move on to.
        Array.Fill(main.UserInfo.puzzleLock, true);
        main.UserInfo.puzzleCount = main.UserInfo.puzzleLock.Length - 1;
        var fs = End(game, won: true);

        Host.Seconds(2.05f);
        Assert.False(Shown(fs.puzleTransform!.sceneObject));
        // With no picture there is no spin to wait for: the stars come about 4.1 s after the
        // screen, without animationTime in the sum.
        Host.Seconds(2.05f);
        Assert.True(Shown(fs.coinsParent));
    }

    /// <summary>
    /// A loss skips the picture and the star offer, so Wimbo's panel is there as soon as the screen
    /// is. The hero's sad animation loops, while a mission win's background animation plays once.
    /// </summary>
    [Fact]
    public void A_lost_game_is_sad_at_once_gives_nothing_and_replays()
    {
        var game = Play();
        var fs = End(game, won: false);
        var before = Stars;

        Assert.True(Shown(fs.wimboParent));
        Assert.Equal("Kiro_Wrong", fs.hero!.AnimationName);
        Assert.True(fs.hero.AnimationState.GetCurrent(0)!.Loop);
        Assert.Equal("Let's try again!", fs.heading!.text);
        Assert.True(Shown(fs.puzzleParent));
        Assert.False(Shown(fs.puzzleImg!.transform.parent!.sceneObject));
        Assert.True(PlayedCount("loss") >= 1);

        // A long wait, so that a picture, a Wimbo line or a star offer that came late would be
        // caught too.
        Host.Seconds(6f);
        Assert.False(Shown(fs.icon!.transform.parent!.sceneObject));
        Assert.DoesNotContain("wimboAudios_11", Played);
        Assert.False(Shown(fs.coinsParent));
        Assert.Equal(before, Stars);
        Assert.DoesNotContain(true, main.UserInfo.puzzleLock);

        Tap("FinishReplay");
        Tap("FinishReplay");
        Host.Seconds(0.3f);
        Assert.Equal(1, game.restarts);
    }

    [Fact]
    public void A_won_gym_game_pays_gym_stars_shows_no_picture_or_icon_and_leads_back_to_the_gym()
    {
        var game = Play("Runner", isMision: false, hero: Level.Character.Zarek);
        var fs = End(game, won: true);

        Assert.Equal("Zarek", fs.bgAnim!.AnimationName);
        Assert.True(fs.bgAnim.AnimationState.GetCurrent(0)!.Loop);
        // Two steps of 2.05 s, as with a full album: a gym game gives no picture, so no spin time
        // is added.
        Host.Seconds(4.1f);
        Assert.False(Shown(fs.puzleTransform!.sceneObject));
        Assert.DoesNotContain(true, main.UserInfo.puzzleLock);
        Assert.Equal("100", fs.reward!.text);
        Assert.Equal("600", fs.adReward!.text);

        var before = Stars;
        Tap("BaseReward");
        Host.Seconds(3f);
        Assert.Equal(before + 100, Stars);
        // Every game, the gym's too, ends on Wimbo's whole panel: its icon and its line.
        Assert.True(Shown(fs.icon!.transform.parent!.sceneObject));
        Assert.Same(fs.wimboIcons[16], fs.icon.sprite);
        Assert.NotNull(fs.icon.sprite);
        Assert.Contains("wimboAudios_16", Played);
        Assert.Equal(FinishScreenScene.HeroColors[(int)Level.Character.Zarek], fs.backButton!.color);

        Tap("FinishBack");
        Assert.Equal("MenuGym", Transition.sceneToLoad);
    }

    /// <summary>
    /// The tap on the bonus uses up the choice, so the base tap after it adds nothing. The stars
    /// stay unchanged for 3 s while the banner is open, though Wimbo already shows, and the 900
    /// arrive only after the close is reported.
    /// </summary>
    [Fact]
    public void The_bonus_pays_instead_of_the_base_only_once_its_stand_in_is_closed()
    {
        var banner = new Banner();
        var game = Play(banner: banner);
        var fs = End(game, won: true);
        Assert.True(fs.hasAD);
        Host.Seconds(2.05f + fs.animationTime + 2.05f);
        Assert.True(Shown(Child(fs.coinsParent, 1)));
        Assert.NotEqual(0, Child(fs.coinsParent, 0).GetComponent<UiRect>()!.anchoredPosition.X);

        var before = Stars;
        Tap("BonusReward");
        Tap("BaseReward");
        Assert.Equal(new[] { CrossPromoGoal.Rewarded }, banner.Shown);
        Host.Seconds(3f);
        Assert.Equal(before, Stars);
        Assert.True(Shown(fs.wimboParent));

        AdsManager.OnCloseCrossPromotion(CrossPromoGoal.Rewarded);
        Host.Seconds(3f);
        Assert.Equal(before + 900, Stars);
    }

    [Fact]
    public void A_video_that_became_unavailable_pays_nothing_and_Wimbo_still_comes()
    {
        var banner = new Banner();
        var game = Play(banner: banner);
        var fs = End(game, won: true);
        Host.Seconds(2.05f + fs.animationTime + 2.05f);
        // Changed only after the offer is on screen, so the bonus button is still there to tap but
        // no banner can be shown.
        banner.HasBannerApp = false;

        var before = Stars;
        Tap("BonusReward");
        Host.Seconds(3f);

        Assert.Empty(banner.Shown);
        Assert.Equal(before, Stars);
        Assert.True(Shown(fs.wimboParent));
    }

    /// <summary>
    /// Only the board figure with the finish hero's rig, Kiro, is switched off; Mistra stays on the
    /// board. The hand goes whichever hero is playing.
    /// </summary>
    [Fact]
    public void The_games_own_hero_and_its_hand_step_off_while_the_finish_hero_celebrates()
    {
        var game = Play(figures: new[] { "Kiro", "Mistra" });
        var boardKiro = SceneObject.Find("BoardKiro")!;
        var boardMistra = SceneObject.Find("BoardMistra")!;
        var hand = SceneObject.Find("TeachingHand")!;
        Assert.Equal("Kiro", boardKiro.GetComponent<Skeleton>()!.rigName);

        var fs = End(game, won: true);

        Assert.False(boardKiro.activeSelf);
        Assert.True(boardMistra.activeSelf);
        Assert.False(hand.activeSelf);
        Assert.True(Shown(fs.hero!.sceneObject));
    }

    /// <summary>
    /// The cases leave at 0.5 s, before the picture is given, and at 6.1 s, when the stars are on
    /// offer but not taken; the third is a gym game, which pays 100 and no picture. The 1.5 fills
    /// the place animationTime has in the other waits, since attribute arguments must be constants.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(2.05f + 1.5f + 2.05f + 0.5f, true)]
    [InlineData(0.5f, false)]
    public void Leaving_a_won_game_before_choosing_still_pays_the_base_stars_and_the_picture(float after, bool isMision)
    {
        var game = Play(isMision: isMision);
        var fs = End(game, won: true);
        Host.Seconds(after);
        var before = Stars;

        // Any change of screen takes the finish screen with it (the corner menu, Escape).
        Scenes.LoadSceneAsync("Game");
        Host.Frames(4);

        Assert.Null(SceneObject.FindFirst<FinishScreen>());
        var paid = isMision ? 150 : 100;
        Assert.Equal(before + paid, Stars);
        Assert.Equal(before + paid, Saved().starsAmount);
        Assert.Equal(isMision, Saved().puzzleLock[0]);
        Assert.Equal(isMision ? 1 : 0, main.UserInfo.puzzleLock.Count(l => l));
    }

    /// <summary>
    /// Leaving pays the base only while a won reward is still open. Here it was already taken, and
    /// then the next game was lost, so the total stays at 150 above the start both times.
    /// </summary>
    [Fact]
    public void Leaving_after_the_stars_were_taken_or_after_a_loss_pays_nothing_more()
    {
        var game = Play();
        var fs = End(game, won: true);
        Host.Seconds(2.05f + fs.animationTime + 2.05f);
        var before = Stars;
        Tap("BaseReward");
        Host.Seconds(3f);
        Scenes.LoadSceneAsync("Game");
        Host.Frames(4);
        Assert.Equal(before + 150, Stars);

        // The load built a new game, so it has to be looked up again; the one from Play went with
        // its scene.
        var again = SceneObject.FindFirst<Game>()!;
        End(again, won: false);
        Scenes.LoadSceneAsync("Game");
        Host.Frames(4);
        Assert.Equal(before + 150, Stars);
    }

    [Fact]
    public void Without_an_ended_game_the_screen_removes_itself()
    {
        Play();
        // Clears the static link to the ended game, then loads the screen on top of the running
        // one, so the screen starts with nothing to show a result for.
        FinishScreen.level = null;

        Scenes.LoadSceneAsync(FinishScreen.SceneName, LoadMode.Additive);
        Host.Frames(4);

        Assert.Null(SceneObject.FindFirst<FinishScreen>());
    }
}
