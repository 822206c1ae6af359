/*
 * Plays through the gym screen, from the greeting and the hero line-up to choosing a game, the ad
 * and the switch of scene. StartAt opens the screen and is also given the game scenes a test wants
 * to enter; a game left out counts as not built. A choice sets loading and nextLoad on the
 * Controller, which waits timeAnim seconds, asks for the ad and opens the game from the ad's
 * continuation. Tests replace that ad step through MenuAds.interstitialOverride to control when it
 * ends.
 */
using Skylorn.Engine;
using GymMenu;

namespace Skylorn.Game.Tests.Menus;

public class GymMenuTests : MenusTestBase
{
    /// <summary>
    /// Looks the controller up on each use, because leaving and reopening the gym builds the scene
    /// anew and a kept reference would point at the old one.
    /// </summary>
    private static Controller Gym => SceneObject.FindFirst<Controller>()!;

    [Fact]
    public void The_first_visit_in_a_run_greets_and_every_later_one_welcomes_back_with_the_stars_hidden()
    {
        StartAt("MenuGym", "Menu");
        // This flag is static, so it outlives the scene; it is what can tell a later visit from
        // the first.
        Assert.True(Controller.hasInGym);
        Assert.False(Main.Instance!.starsCloud!.sceneObject.activeSelf);
        Assert.Equal(DesplegableMode.BACK, Desplegable.Instance!.currMode);
        Assert.Contains(ManagerSound.BackgroundsL, s => s.clip!.name == "music_game_3");

        Open("Menu");
        Open("MenuGym");
        Open("Menu");
        Open("MenuGym");
        Host.Seconds(3);
        // The gym was entered three times: one greeting, then two welcomes.
        Assert.Equal(1, PlayedCount("fisrtNarration"));
        Assert.Equal(2, PlayedCount("secondNarration"));
    }

    [Fact]
    public void Six_heroes_stand_at_their_games_in_hero_order()
    {
        StartAt("MenuGym");
        // The two lists are paired by position, and that index runs through the whole screen.
        // Zarek is 2, so the Runner game uses animations[2], drawOrder[2] and the clip "audios_2".
        string[] heroes = { "Kiro", "Mistra", "Zarek", "Gustel", "Solko", "Drizza" };
        string[] games = { "Kiro", "Helicopter", "Runner", "Resist", "Dodger", "Collector" };
        for (var i = 0; i < 6; i++)
        {
            Assert.Same(Find<SkeletonAnimation>("GymHero_" + heroes[i]), Gym.animations[i]);
            Assert.Same(Find<Image>("Gym_" + games[i]), Gym.buttons[i]);
            Assert.Equal(i, Find<JumpAnims>("GymHero_" + heroes[i]).index);
        }
    }

    [Fact]
    public void A_chosen_game_comes_forward_its_hero_speaks_and_after_a_moment_the_ad_then_the_game()
    {
        Action? pending = null;
        var asked = 0;
        StartAt("MenuGym", "Runner", "Dodger");
        // Keeps the continuation instead of running it, so the test decides when the ad is over
        // and can see that nothing loads before that.
        MenuAds.interstitialOverride = then =>
        {
            asked++;
            pending = then;
        };

        Tap("Gym_Runner");
        Assert.True(Gym.loading);
        Assert.Equal("Runner", Gym.nextLoad);
        // The chosen pair takes the counter's value, 3, and the counter then moves on to 4 for the
        // next pair.
        Assert.Equal(3, Gym.drawOrder[2]);
        Assert.Equal(4, Gym.spriteOrder);
        var station = SceneObject.Find("Station_Zarek")!.transform;
        // Being the last sibling puts the station in front of the others.
        Assert.Equal(station.parent!.childCount - 1, station.GetSiblingIndex());
        Assert.Equal("Zarek_Happy", Gym.animations[2]!.AnimationName);
        Host.Frames(2);
        Assert.Contains("audios_2", Narrated);

        // A second game chosen meanwhile is ignored.
        Tap("Gym_Dodger");
        Assert.Equal("Runner", Gym.nextLoad);
        Assert.Equal(0, Gym.drawOrder[4]);

        // Stops about 0.3 seconds short of the wait, then steps 0.4 seconds to cross it, which
        // pins the moment of the ad from both sides.
        Host.Seconds(Gym.timeAnim - 0.3f);
        Assert.Equal(0, asked);
        Host.Seconds(0.4f);
        Assert.Equal(1, asked);
        // Another second passes without a second request, and the gym stays open for as long as
        // the continuation is held.
        Host.Seconds(1);
        Assert.Equal(1, asked);
        Assert.Equal("MenuGym", ManagerScenes.activeScene);

        pending!();
        Host.Frames(2);
        Assert.Equal("Runner", ManagerScenes.activeScene);
    }

    [Fact]
    public void With_no_wait_the_ad_is_asked_for_on_the_first_frame_after_the_choice()
    {
        var asked = 0;
        StartAt("MenuGym", "Runner");
        MenuAds.interstitialOverride = _ => asked++;
        // Even with a zero wait the request comes from the next frame, not from inside
        // LoadGymGame, so the count is still 0 straight after the call.
        Gym.timeAnim = 0;
        Gym.LoadGymGame("Runner");
        Assert.Equal(0, asked);
        Host.Frames(1);
        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_hero_tapped_before_a_choice_reacts_silently_and_after_one_also_speaks()
    {
        StartAt("MenuGym", "Collector");
        Host.Seconds(5);
        Tap("GymHero_Solko");
        Host.Frames(2);
        Assert.Equal("Solko_Happy", Gym.animations[4]!.AnimationName);
        // Silent means without the spoken line: the hero still cheers and the star sound still
        // plays.
        Assert.DoesNotContain("audios_4", Narrated);
        Assert.Contains("star_appear", Played);

        Gym.LoadGymGame("Collector");
        Tap("GymHero_Solko");
        Host.Frames(2);
        Assert.Contains("audios_4", Narrated);
    }

    [Fact]
    public void A_game_that_is_not_built_wobbles_and_leaves_the_gym_free_to_choose_again()
    {
        StartAt("MenuGym", "Runner");
        Tap("Gym_Kiro");
        Assert.True(Logged("Gym: 'Kiro' is not built yet; staying in the gym"));
        // Both fields must be back to their idle values, or the later tap on Runner would be
        // ignored as a second choice.
        Assert.False(Gym.loading);
        Assert.Equal("", Gym.nextLoad);
        Assert.Equal(1, Find<Wobble>("Gym_Kiro").count);

        Tap("Gym_Runner");
        Host.Seconds(Gym.timeAnim + 0.2f);
        Assert.Equal("Runner", ManagerScenes.activeScene);
    }

    [Fact]
    public void Each_pair_brought_forward_is_drawn_above_every_earlier_one()
    {
        StartAt("MenuGym");
        Gym.ButtClicked(5);
        Gym.ButtClicked(0);
        Gym.ButtClicked(5);
        // The counter starts at 3: station 5 gets 3, station 0 gets 4, then station 5 is raised
        // again to 5. Untouched stations stay at 0.
        Assert.Equal(new[] { 4, 0, 0, 0, 0, 5 }, Gym.drawOrder);
        var stations = SceneObject.Find("Stations")!.transform;
        Assert.Equal("Station_Drizza", stations.GetChild(5).sceneObject.name);
        Assert.Equal("Station_Kiro", stations.GetChild(4).sceneObject.name);
        // In its station the hero stands in front of its button.
        var drizza = stations.GetChild(5);
        Assert.Equal("GymHero_Drizza", drizza.GetChild(drizza.childCount - 1).sceneObject.name);
    }
}
