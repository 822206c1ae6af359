/*
 * Checks the mission map: how its nodes reflect the profile, how Orlan's panel opens and closes,
 * and how Play leads into a game. Most tests call StartMap, which waits until the circles can be
 * tapped, then tap a mission and read the map's orlanActive and nextLoad to see whether the panel
 * is open and which game is chosen. Games named as stubs count as built and the rest do not, so
 * the stub list decides which missions can start. The nodes take their won state when the map is
 * built, so profile changes are made before opening it or are followed by a reopening.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Menus;

public class MissionMenuTests : MenusTestBase
{
    /// <summary>
    /// Searched for on every use, because each screen change builds a new map and a kept reference
    /// would point to the old one.
    /// </summary>
    private static MissionMenu Map => SceneObject.FindFirst<MissionMenu>()!;

    /// <summary>
    /// The node object is named MissionNode_ plus the index, while the part that taps aim at is
    /// Mission_ plus the index.
    /// </summary>
    private static Mission MissionAt(int index) => SceneObject.Find("MissionNode_" + index)!.GetComponent<Mission>()!;

    [Fact]
    public void The_map_holds_fourteen_missions_and_paints_the_won_ones_green_from_the_profile()
    {
        // The controller is started by hand so that the profile can be edited before the map reads
        // it; StartAt sees the running instance and does not start another.
        StartMain();
        ManagerUser.UserInfo.gamesCompleted.AddRange(new[] { "Tic-Tac-Toe", "Pipes" });
        // Every game is there but the last, which rests.
        StartMap(MissionsMenuScene.Missions.Where(m => m != "Safari").ToArray());

        var green = Resources.LoadSprite("art/ui/path_dot_green");
        var red = Resources.LoadSprite("art/ui/path_dot_red");
        for (var i = 0; i < 14; i++)
        {
            var m = MissionAt(i);
            // The two games added to the profile sit at indices 0 and 3 in the mission list
            // asserted further down.
            var won = i is 0 or 3;
            Assert.Equal(i, m.index);
            Assert.Equal(won, m.missionCompleted);
            var path = m.LineAnimation!;
            Assert.StartsWith(won ? "green_" : "red_", path.AnimationName);
            Assert.Equal(Mission.LineAnimationName(m.line, won), path.AnimationName);
            Assert.All(path.dots, d => Assert.Same(won ? green : red, d.sprite));
            // Index 13 is Safari, the only mission left out of the stubs above.
            var resting = i == 13;
            Assert.Equal(resting, m.resting);
            // Won is tested before resting, and a mission that is neither gets the open sprite, so
            // each node has exactly one look.
            Assert.Equal(won ? "node_won" : resting ? "node_locked" : "node_open", m.Circle!.sprite!.name);
            // Its game's picture inside; a star once won, a lock while it rests, nothing otherwise.
            Assert.Equal(GameCatalog.Icon(m.gameName), m.icon!.sprite);
            Assert.NotNull(m.icon.sprite);
            // A disabled badge is read as null whatever sprite it may still hold, so an open
            // mission passes by showing no badge at all.
            Assert.Equal(won ? "star" : resting ? "badge_lock" : null, m.badge!.enabled ? m.badge.sprite?.name : null);
            Assert.True(path.dots.Length >= 2);
            Assert.True(path.shownDots == path.dots.Length, $"mission {i}'s path is drawn");
            Assert.True(m.missionCircle!.activeSelf);
        }
        // The position in this list is the mission index, which also picks the node, the narration
        // and the panel title; reordering it shifts the indices used by other tests here.
        Assert.Equal(new[] { "Tic-Tac-Toe", "Tantrix", "RushHour", "Pipes", "Maze", "Directions", "MazeCatch", "Tamagochi", "SpaceInvaders", "Platformer", "DrizzaFire", "Recycle", "NewRecycle", "Safari" },
            Map.missions.Select(m => m.gameName));
        // The one to play next is the first not won.
        Assert.Same(MissionAt(1), Map.NextMission());
        Assert.True(Main.Instance!.starsCloud!.sceneObject.activeSelf);
        Assert.Equal(DesplegableMode.BACK, Desplegable.Instance!.currMode);
    }

    [Fact]
    public void The_circles_wait_for_their_paths_to_be_drawn()
    {
        // StartMap would wait until the circles are out, so the transition is started by hand to
        // look at the map halfway.
        StartAt("Menu");
        Transition.Load("MissionsMenu");
        Host.Seconds(0.5f);
        var mission = MissionAt(5);
        Host.Seconds(0.8f);
        // At 1.3 seconds after the load some dots are drawn but the circle is hidden; 0.4 seconds
        // later the circle is there.
        Assert.False(mission.missionCircle!.activeSelf);
        Assert.True(mission.LineAnimation!.shownDots > 0);
        Host.Seconds(0.4f);
        Assert.True(mission.missionCircle.activeSelf);
    }

    [Fact]
    public void Winning_a_mission_turns_it_green_on_the_next_visit_and_changes_no_other()
    {
        StartMap("Menu");
        Assert.False(MissionAt(8).missionCompleted);

        // The open map does not have to react to this. Leaving and coming back builds the nodes
        // again, and only then is the win expected to show.
        ManagerUser.UserInfo.gamesCompleted.Add("SpaceInvaders");
        Open("Menu");
        Open("MissionsMenu");

        for (var i = 0; i < 14; i++)
        {
            Assert.Equal(i == 8, MissionAt(i).missionCompleted);
        }
        // The path animation's name is the colour followed by the line's name in lower case.
        Assert.Equal("green_" + MissionAt(8).line.ToString().ToLowerInvariant(), MissionAt(8).LineAnimation!.AnimationName);
    }

    [Fact]
    public void The_first_visit_plays_the_introduction_and_every_later_visit_the_welcome_back()
    {
        StartMap("Menu");
        // The first visit has already cleared the flag, so the second opening must take the
        // welcome-back branch.
        Assert.False(ManagerUser.UserInfo.FirstMission);
        Open("Menu");
        Open("MissionsMenu");
        Host.Seconds(2);

        // Over two visits each narration is heard once, so neither visit played both or repeated
        // the other's.
        Assert.Equal(1, PlayedCount("introMenu"));
        Assert.Equal(1, PlayedCount("introMenu2"));
        Assert.True(IndexOfPlayed("introMenu") < IndexOfPlayed("introMenu2"));
    }

    [Fact]
    public void Every_mission_of_a_new_profile_opens_Orlans_panel_with_its_name_and_narration()
    {
        StartMap();
        var names = Map.missions.Select(m => m.gameName).ToArray();
        for (var i = 0; i < 14; i++)
        {
            Tap("Mission_" + i);
            Host.Frames(2);
            Assert.True(Map.orlanActive, $"mission {i} opens the panel");
            Assert.Equal(names[i], Map.nextLoad);
            Assert.Contains("orlanAudios_" + i, Narrated);
            Assert.Equal(UiTexts.Get(UiTexts.GameTitleKey(names[i]), "en"), Find<Label>("MissionTitle").text);

            Tap("OrlanClose");
            // The chosen game is cleared in the same step as the close, while the panel itself
            // needs about half a second to finish.
            Assert.Equal("", Map.nextLoad);
            // The wait is needed before the next round, since missions ignore taps while the panel
            // is closing.
            Host.Seconds(0.5f);
            Assert.False(Map.orlanActive);
            // Accepts a panel that is gone as well as one that is only inactive.
            Assert.False(SceneObject.Find("OrlanPanel")?.activeSelf ?? false);
        }
    }

    [Fact]
    public void Orlan_talks_while_his_narration_plays_and_the_panel_marks_a_mission_already_won()
    {
        StartMain();
        ManagerUser.UserInfo.gamesCompleted.Add("Tic-Tac-Toe");
        StartMap();
        Host.Seconds(2);
        Tap("Mission_0");
        Host.Frames(2);
        Assert.Equal("Orlan_Talk", Map.orlan!.AnimationName);
        Assert.True(SceneObject.Find("WonBadge")!.activeSelf);
        Host.Seconds(2);
        Assert.Equal("Orlan_Idle", Map.orlan.AnimationName);

        Tap("OrlanClose");
        Host.Seconds(0.5f);
        Tap("Mission_1");
        Host.Frames(2);
        // For a mission not yet won the badge must not be found at all, even though the panel
        // showed one for the previous mission.
        Assert.Null(SceneObject.Find("WonBadge"));
    }

    [Fact]
    public void While_the_panel_closes_a_tap_on_a_mission_changes_nothing()
    {
        StartMap();
        Map.OpenOrlan(2, "RushHour");
        // With the panel already open a second request is ignored, so the first choice stays.
        Map.OpenOrlan(3, "Pipes");
        Assert.Equal("RushHour", Map.nextLoad);

        Map.CloseOrlan();
        // At 0.3 seconds the panel is still closing and the request is dropped, leaving nextLoad
        // empty; at 0.5 seconds the same call is accepted.
        Host.Seconds(0.3f);
        Map.OpenOrlan(2, "RushHour");
        Assert.Equal("", Map.nextLoad);

        Host.Seconds(0.2f);
        Map.OpenOrlan(2, "RushHour");
        Assert.Equal("RushHour", Map.nextLoad);
    }

    [Fact]
    public void Closing_the_panel_silences_Orlan_at_once()
    {
        StartMap();
        Map.OpenOrlan(4, "Maze");
        Host.Frames(2);
        Assert.NotEmpty(ManagerSound.NarrationsL);
        // No frame is stepped before the next assertion, so the narration has to stop within the
        // call and not at the end of the closing animation.
        Map.CloseOrlan();
        Assert.Empty(ManagerSound.NarrationsL);
    }

    [Fact]
    public void Play_asks_for_the_forced_ad_first_and_loads_the_mission_only_when_the_ad_is_over()
    {
        Action? pending = null;
        var asked = 0;
        StartMap("Tic-Tac-Toe");
        // The override keeps the continuation instead of running it, so the ad stays open until
        // the test calls pending.
        MenuAds.interstitialOverride = then =>
        {
            asked++;
            pending = then;
        };
        Tap("Mission_0");
        Host.Seconds(0.5f);
        Tap("PlayButton");
        // A second tap while the ad is pending must not ask for another, or the mission could be
        // started twice.
        Tap("PlayButton");
        Host.Seconds(1);
        Assert.Equal(1, asked);
        Assert.Equal("MissionsMenu", ManagerScenes.activeScene);

        // Running the continuation stands for the end of the ad, and only this may load the game.
        pending!();
        Host.Frames(2);
        Assert.Equal("Tic-Tac-Toe", ManagerScenes.activeScene);
        Assert.Equal("MissionsMenu", ManagerScenes.previousScene);
        // Straight into the game: no transition.
        Assert.Null(SceneObject.FindFirst<Transition>());
    }

    [Fact]
    public void With_no_ad_to_show_the_play_button_starts_the_mission_at_once()
    {
        // This test sets no ad override, so two frames after the tap the game must already be the
        // active scene.
        StartMap("Tic-Tac-Toe");
        Tap("Mission_0");
        Host.Seconds(0.5f);
        Tap("PlayButton");
        Host.Frames(2);
        Assert.Equal("Tic-Tac-Toe", ManagerScenes.activeScene);
    }

    [Fact]
    public void A_mission_that_is_not_built_keeps_the_child_on_the_map_with_a_wobble_and_no_ad()
    {
        var asked = 0;
        StartMap("Tic-Tac-Toe");
        // Counts requests without ever continuing. Zero shows that the check for a missing game
        // comes before the ad, so the child does not sit through one for nothing.
        MenuAds.interstitialOverride = _ => asked++;
        Tap("Mission_1");
        Host.Seconds(0.5f);
        Tap("PlayButton");
        Host.Seconds(1);

        Assert.True(Logged("Mission map: 'Tantrix' is not built yet; staying on the map"));
        Assert.Equal(0, asked);
        Assert.Equal("MissionsMenu", ManagerScenes.activeScene);
        Assert.Equal(1, Find<Wobble>("PlayButton").count);

        // The child can close the panel and pick a mission that is there.
        Tap("OrlanClose");
        Host.Seconds(0.5f);
        // The counting override never calls its continuation, so it has to be removed before a
        // game can start.
        MenuAds.interstitialOverride = null;
        Tap("Mission_0");
        Host.Seconds(0.5f);
        Tap("PlayButton");
        Host.Frames(2);
        Assert.Equal("Tic-Tac-Toe", ManagerScenes.activeScene);
    }

    [Fact]
    public void The_panel_shows_the_games_picture_and_closes_on_a_tap_beside_it_and_on_Escape()
    {
        StartMap("Tic-Tac-Toe", "Pipes");
        Tap("Mission_3");
        Host.Seconds(0.5f);
        Assert.True(Map.orlanActive);
        Assert.Same(GameCatalog.Icon("Pipes"), Find<Image>("MissionIcon").sprite);

        // Beside the card, on the dimmed map.
        Host.Host.Inject(InputEvent.Down(0, 40, 700));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(0, 40, 700));
        Host.Seconds(0.6f);
        Assert.False(Map.orlanActive);
        Assert.Equal("", Map.nextLoad);

        Tap("Mission_0");
        Host.Seconds(0.5f);
        Assert.True(Map.orlanActive);
        // Escape goes to the open panel first; the map must stay the active scene.
        Host.Key(Key.Escape);
        Host.Seconds(0.6f);
        Assert.False(Map.orlanActive);
        Assert.Equal("MissionsMenu", ManagerScenes.activeScene);
    }

    [Fact]
    public void The_panel_names_the_mission_in_the_profiles_language()
    {
        StartMain();
        // Changed before the map is built, because the panel title and the narration both take
        // their language from the profile.
        ManagerUser.ChangeLanguage("ru");
        StartMap();
        Tap("Mission_8");
        Host.Frames(2);
        Assert.Equal("Атака дронов", Find<Label>("MissionTitle").text);
        Assert.Contains("orlanAudios_8", Narrated);
        Assert.Equal("ru", ManagerSound.NarrationLanguage);
    }

    [Fact]
    public void The_developer_keys_give_and_take_stars()
    {
        StartMap();
        // Switched on before any key is pressed, as the star keys belong to developer mode.
        Developer.Enabled = true;
        var before = ManagerUser.UserInfo.starsAmount;
        Host.Key(Key.Space);
        Host.Seconds(6);
        Assert.Equal(before + 1000, ManagerUser.UserInfo.starsAmount);

        // Pressed and released as separate events to hold Down for three frames. The total falls
        // by 300 in that time, from 1000 above the start to 700, so the number of frames stepped
        // here is tied to the expected sum.
        Host.Host.Inject(InputEvent.KeyPress(Key.Down));
        Host.Frames(3);
        Host.Host.Inject(InputEvent.KeyRelease(Key.Down));
        Host.Frames(1);
        Assert.Equal(before + 700, ManagerUser.UserInfo.starsAmount);
    }

    /// <summary>
    /// Gives the first position of the clip, or -1 if it was not heard, so the order check above is
    /// preceded by counts showing that both clips exist.
    /// </summary>
    private int IndexOfPlayed(string clip) => Played.IndexOf(clip);

    /// <summary>Opens the map and waits until every circle is out.</summary>
    private void StartMap(params string[] stubs)
    {
        StartAt("MissionsMenu", stubs);
        // Opening waits only for the transition to finish, when circles can still be hidden; this
        // extra delay brings them out so that taps have something to hit.
        Host.Seconds(Mission.CircleDelay);
    }
}
