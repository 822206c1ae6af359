/*
 * Checks in which order AdsManager turns to its ad sources, and that the caller's callbacks arrive
 * whether an ad is shown, missing or failing. StartWithDemo writes the ad settings, starts the
 * game and waits out a first cooldown; a test then asks for an ad and reads the outcome from its
 * own counters, from Demo.card (the ad on screen, null when there is none) and from the log.
 * Offline takes the demo network's place where the network has to refuse to start.
 */
using Skylorn.Engine;
using Skylorn.Game.Tests.Shared;

namespace Skylorn.Game.Tests.Ads;

/// <summary>The ad waterfall over the built-in demo network: what a child sees before a game and for a bonus.</summary>
public class AdWaterfallTests : SharedTestBase
{
    /// <summary>
    /// Set by StartWithDemo, or by a test that starts the game itself; Demo reads it and cannot be
    /// used earlier.
    /// </summary>
    private AdsManager ads = null!;

    private DemoAdNetwork Demo => (DemoAdNetwork)ads.mediation!;

    /// <summary>The game with the demo network, its cooldown short, once the network has started and loaded.</summary>
    private void StartWithDemo(float cooldown = 2f, float failRate = 0f)
    {
        // The settings have to be written before the game starts, because the manager chooses its
        // ad source on start.
        Settings.SetString(AdSources.SettingKey, AdSources.Demo);
        Settings.SetFloat(AdSources.FailRateKey, failRate);
        StartWithScreen();
        ads = AdsManager.Instance;
        Assert.IsType<DemoAdNetwork>(ads.mediation);
        // The new length is set before the cooldown is started, so the wait below matches it: 2.2
        // s for the default of 2.
        AdsSettings.Instance.SetInterstitialCooldown(cooldown);
        // Started: the first cooldown runs; the ads load meanwhile.
        ads.StartCooldown();
        Host.Seconds(cooldown + 0.2f);
        Assert.False(AdsManager.IsInterstitialOnCooldown);
    }

    /// <summary>
    /// Closes the ad from code instead of by a tap, then gives the closing two frames to reach the
    /// caller's callbacks.
    /// </summary>
    private void CloseCard()
    {
        Assert.NotNull(Demo.card);
        Demo.card!.Close();
        Host.Frames(2);
    }

    [Fact]
    public void The_network_is_told_the_player_is_a_child_before_it_starts()
    {
        StartWithDemo();
        Assert.Equal("true", Demo.MetaData["is_child_directed"]);
        Assert.Equal("true", Demo.MetaData["do_not_sell"]);
        Assert.False(Demo.MetaData.ContainsKey("is_test_suite"));
    }

    [Fact]
    public void A_forced_ad_holds_the_game_until_it_closes_and_not_again_inside_the_cooldown()
    {
        StartWithDemo();
        var went = 0;

        ads.TriggerInterstitialWaterfall(() => went++);
        Assert.NotNull(Demo.card);
        Assert.Equal(0, went);
        Assert.True(Logged("[ADS] Showing interstitial"));
        // It closes by itself when its countdown is over.
        Host.Seconds(Demo.interstitialSeconds + 0.2f);
        Assert.Null(Demo.card);
        Assert.Equal(1, went);
        Assert.True(Logged("Inter ok!"));

        Assert.True(AdsManager.IsInterstitialOnCooldown);
        // Inside the cooldown the callback runs before this call returns, so the game goes on
        // without a frame of waiting.
        ads.TriggerInterstitialWaterfall(() => went++);
        Assert.Equal(2, went);
        Assert.Null(Demo.card);
        Assert.True(Logged("[ADS] Interstitial on cooldown, triggering callback"));
    }

    [Theory]
    [InlineData(true, 1, 0)]
    [InlineData(false, 0, 1)]
    public void A_video_pays_only_when_watched_to_the_end(bool watch, int paid, int failed)
    {
        StartWithDemo();
        Assert.True(AdsManager.IsRewardedVideoReady());
        var (rewards, fails) = (0, 0);

        Assert.True(ads.ShowRewardedVideo(() => rewards++, "FinishScreen", () => fails++));
        Assert.True(Demo.card!.video);
        // A video, unlike a forced ad, stays up after its countdown, so both cases close it by
        // hand. Only the time watched differs, and exactly one of the two callbacks must come.
        Host.Seconds(watch ? Demo.videoSeconds + 0.1f : 1f);
        CloseCard();

        Assert.Equal((paid, failed), (rewards, fails));
        Assert.True(Logged("[ADS] Rewarded closed! reward? " + watch));
        // Another video is asked for at once.
        Host.Seconds(Demo.loadSeconds + 0.1f);
        Assert.True(Demo.IsRewardedVideoAvailable());
    }

    [Fact]
    public void With_no_video_loaded_an_interstitial_stands_in_and_its_closing_pays_the_reward()
    {
        StartWithDemo();
        // The one loaded video of each network is used up; the next ones are still loading.
        ads.ShowRewardedVideo(null, "FinishScreen", null);
        CloseCard();
        ads.ShowRewardedVideo(null, "FinishScreen", null);
        Assert.True(Logged("[ADS] Showing the kid-safe video"));
        CloseCard();
        Assert.False(Demo.IsRewardedVideoAvailable());
        Assert.False(ads.isKidSafeRewardedReady);
        var rewards = 0;

        // False means that no video was shown, not that the request failed: the reward is still
        // paid once the interstitial in its place is closed.
        Assert.False(ads.ShowRewardedVideo(() => rewards++, "RouletteController", null));
        Assert.True(Logged("[ADS] Shown Interstitial because Reward was not avaliable"));
        Assert.True(Logged("[ADS] Showing interstitial as rv backfill"));
        Assert.False(Demo.card!.video);
        CloseCard();
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void When_every_load_fails_requests_go_on_at_once()
    {
        StartWithDemo(failRate: 1f);
        var (went, rewards, fails) = (0, 0, 0);

        ads.TriggerInterstitialWaterfall(() => went++);
        Assert.False(AdsManager.IsRewardedVideoReady());
        ads.ShowRewardedVideo(() => rewards++, "FinishScreen", () => fails++);

        // No frame is stepped before this, so all the answers came within the calls. With no
        // interstitial to stand in either, the video request ends in its failure callback and pays
        // nothing.
        Assert.Equal((1, 0, 1), (went, rewards, fails));
        Assert.Null(Demo.card);
        Assert.True(Logged("[ADS] Interstitial Faild To Load, info: demo: no fill"));
        Assert.True(Logged("[ADS] The whole waterfall failed, triggering callback"));
    }

    /// <summary>A mediation network that cannot start the first times it is asked (no network on a first run).</summary>
    private sealed class Offline : IMediationAds
    {
        public int tries;
        /// <summary>
        /// With 2, the first and second Init calls fail and the third succeeds.
        /// </summary>
        public int failFirst = 2;

        public void SetMetaData(string key, string value)
        {
        }

        /// <summary>
        /// Answers through one of the callbacks before it returns. The listener is not used, since
        /// this network never has an ad to report.
        /// </summary>
        public void Init(string appKey, IMediationListener listener, Action onInitialized, Action<string> onInitFailed)
        {
            tries++;
            if (tries <= failFirst)
            {
                onInitFailed("offline");
            }
            else
            {
                onInitialized();
            }
        }

        public bool IsInterstitialReady() => false;

        public void LoadInterstitial()
        {
        }

        public void ShowInterstitial()
        {
        }

        public bool IsRewardedVideoAvailable() => false;

        public void LoadRewardedVideo()
        {
        }

        public void ShowRewardedVideo()
        {
        }

        public void SetPaused(bool paused)
        {
        }
    }

    [Fact]
    public void A_network_that_cannot_start_is_tried_again_every_5_s_and_games_still_start()
    {
        var offline = new Offline();
        StartMain();
        var o = new SceneObject("TestAds");
        var manager = o.AddComponent<AdsManager>(a =>
        {
            // Keeps the manager from choosing a source of its own on start, which would put
            // another network in place of the one set here.
            a.chooseSourcesOnStart = false;
            a.mediation = offline;
        });
        Host.Frames(2);
        Assert.Equal(1, offline.tries);
        var went = 0;
        // The network has not started yet, and still the callback comes at once.
        manager.TriggerInterstitialWaterfall(() => went++);
        Assert.Equal(1, went);

        Host.Seconds(AdsManager.InitRetrySeconds + 0.1f);
        Assert.Equal(2, offline.tries);
        Host.Seconds(AdsManager.InitRetrySeconds + 0.1f);
        Assert.Equal(3, offline.tries);
        Assert.True(Logged("[ADS] Mediation network ready"));
        // Ready: the first forced ad waits one cooldown.
        Assert.True(AdsManager.IsInterstitialOnCooldown);
        // Three more retry periods without another try show that the retries end with the first
        // success.
        Host.Seconds(AdsManager.InitRetrySeconds * 3);
        Assert.Equal(3, offline.tries);
    }

    [Fact]
    public void Kid_safe_first_falls_back_to_the_mediation_network_while_its_own_ad_is_not_loaded()
    {
        StartWithDemo();
        AdsSettings.Instance.PrioritizeKidSafe = true;
        // Cleared by hand, so the kid-safe ad counts as not loaded whatever its own loading has
        // done by now.
        ads.isKidSafeInterstitialReady = false;
        var went = 0;

        ads.TriggerInterstitialWaterfall(() => went++);

        Assert.True(Logged("[ADS] The kid-safe interstitial is not shown first: it is not ready"));
        Assert.True(Logged("[ADS] Showing interstitial"));
        CloseCard();
        Assert.Equal(1, went);
    }

    [Fact]
    public void The_close_button_takes_the_tap_and_the_game_below_does_not()
    {
        var below = 0;
        Settings.SetString(AdSources.SettingKey, AdSources.Demo);
        // The button fills the whole 1334 x 750 canvas, so a tap anywhere counts in below unless
        // something above takes it.
        StartWithScreen(_ => MenuKit.SpriteButton(MenuKit.Canvas("Game", CanvasOrder.Screen).transform, "GameButton", "button_round_green", null, 667, 375, 1334, 750, 0).onClick.AddListener(() => below++));
        ads = AdsManager.Instance;
        AdsSettings.Instance.SetInterstitialCooldown(0);
        ads.StartCooldown();
        Host.Seconds(1.5f);
        var went = 0;
        ads.TriggerInterstitialWaterfall(() => went++);
        Assert.NotNull(Demo.card);

        // A tap on the ad away from its close button: it must neither reach the game nor close the
        // card, which the next lines still need open.
        Tap(new System.Numerics.Vector2(300, 600));
        Assert.Equal(0, below);
        Assert.True(ScriptRunner.FindOnScreen("DemoAdClose", out var close, out var why), why);
        Tap(close);
        Host.Frames(2);
        Assert.Null(Demo.card);
        Assert.Equal(1, went);
    }
}
