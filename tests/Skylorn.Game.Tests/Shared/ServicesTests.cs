using System.Text.Json;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Shared;

/// <summary>Analytics, consent and the ad requests of the menus, as the desktop build has them.</summary>
public class ServicesTests : SharedTestBase
{
    /// <summary>A small game of three rounds that plays itself through, one round a second.</summary>
    private sealed class ThreeRounds : Level
    {
        private float clock;

        protected override void Update2()
        {
            clock += Time.deltaTime;
            // The second condition stops the calls to Next once the last round is reached; without
            // it the level would keep advancing after its end.
            if (clock >= 1 && currentLevel < iterations)
            {
                clock = 0;
                Next();
            }
        }
    }

    private sealed class Banner : ICrossPromotion
    {
        public readonly List<CrossPromoGoal> shown = new();

        public bool HasBannerApp => true;

        public bool IsMoreAppsPanelOpen => false;

        public void ShowBanner(CrossPromoGoal goal) => shown.Add(goal);

        public void ShowMoreAppsButton()
        {
        }

        public void HideMoreAppsButton()
        {
        }
    }

    [Fact]
    public void A_game_played_through_leaves_its_start_and_end_in_the_analytics_file_and_nothing_personal()
    {
        // An empty scene is registered under this name, so a change to it when the level ends has
        // something to load.
        Scenes.Register("FinishScreen", _ => { });
        StartWithScreen(_ => new SceneObject("Game").AddComponent<ThreeRounds>(g =>
        {
            g.gameName = "Sorting";
            g.iterations = 3;
            g.playInstructionOnEnter = false;
        }));

        // Three rounds of about a second each fit in four seconds, with some time left for the end
        // to be recorded.
        Host.Seconds(4f);

        var lines = File.ReadAllLines(Path.Combine(AppData.DataPath, Analytics.FileName));
        Assert.Equal(2, lines.Length);
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        Assert.Equal(new[] { "game_start", "game_completed" }, events.Select(e => e.GetProperty("event").GetString()));
        foreach (var e in events)
        {
            // The names are compared as a whole and in order, so an added field fails the test.
            // That, with the single parameter below, is what proves nothing personal is written.
            Assert.Equal(new[] { "time", "event", "parameters" }, e.EnumerateObject().Select(p => p.Name));
            var p = Assert.Single(e.GetProperty("parameters").EnumerateObject());
            Assert.Equal(("game_id", "Sorting"), (p.Name, p.Value.GetString()));
        }
        Assert.Contains(Lines, l => l.Message.StartsWith("Analytics: ") && l.Message.Contains("\"game_completed\""));
        Assert.Contains("Sorting", ManagerUser.UserInfo.gamesCompleted);
    }

    [Fact]
    public void The_consent_check_asks_for_a_child_and_logs_its_answer()
    {
        StartWithScreen();

        var service = Assert.IsType<DesktopConsentService>(ConsentManager.Service);
        Assert.True(service.LastRequest!.TagForUnderAgeOfConsent);
        var start = IndexOfLog("ConsentManager Start");
        Assert.True(start >= 0);
        // A line that was never logged gives a negative index, so checking the start for zero or
        // more makes the two comparisons prove both presence and order.
        Assert.True(IndexOfLog("Consent granted") > start);
        Assert.True(IndexOfLog("YES") > IndexOfLog("Consent granted"));
        Assert.All(Lines.Where(l => l.Message is "ConsentManager Start" or "Consent granted" or "YES"), l => Assert.Equal("WARN", l.Level));
    }

    private sealed class FailingConsent : IConsentService
    {
        /// <summary>
        /// The error is handed back at once, inside the call. The two members below throw, because
        /// after an error neither the form nor the permission should be asked for.
        /// </summary>
        public void Update(ConsentRequestParameters request, Action<ConsentError?> done) => done(new ConsentError(3, "no network"));

        public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> dismissed) => throw new InvalidOperationException("never asked");

        public bool CanRequestAds() => throw new InvalidOperationException("never asked");
    }

    [Fact]
    public void A_consent_error_is_logged_and_the_game_goes_on()
    {
        ConsentManager.Service = new FailingConsent();

        var main = StartWithScreen();

        Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains("no network"));
        Assert.False(Logged("Consent granted"));
        main.AddAmount(1, 0);
        // The one star comes on top of the 2000 in the profile, and it is read back from the saved
        // file, so saving works after the error as well.
        Assert.Equal(2001, SavedStars());
    }

    [Fact]
    public void With_no_ad_source_a_forced_ad_goes_on_at_once_and_no_bonus_is_offered()
    {
        StartWithScreen();
        var ads = AdsManager.Instance;
        var went = 0;
        var failed = 0;
        var rewarded = 0;

        ads.TriggerInterstitialWaterfall(() => went++);
        // No frame has run since the request, so the callback was made inside the call; a menu is
        // not left waiting for an ad that cannot come.
        Assert.Equal(1, went);
        Assert.Null(AdsManager.InterstitialCallback);
        Assert.False(AdsManager.IsRewardedVideoReady());
        Assert.False(ads.ShowRewardedVideo(() => rewarded++, "FinishScreen", () => failed++));
        // The reward must not be given without a video: only the failure callback runs, and just
        // once.
        Assert.Equal((0, 1), (rewarded, failed));

        // A callback that fails is logged; the next request still answers.
        ads.TriggerInterstitialWaterfall(() => throw new InvalidOperationException("broken menu"));
        ads.TriggerInterstitialWaterfall(() => went++);
        Assert.Equal(2, went);
        Assert.Contains(Lines, l => l.Message.Contains("broken menu"));
    }

    [Fact]
    public void The_remote_settings_reach_the_ad_settings()
    {
        // Before the start the ad settings hold their own values, 15 s and no cross promotion. The
        // check after it expects 60 s and true, so the change can only come from the start.
        Assert.Equal(15f, AdsSettings.Instance.GetInterstitialCooldown());
        Assert.False(AdsSettings.Instance.CrossPromoEnabled);

        StartWithScreen();

        Assert.Equal(60f, AdsSettings.Instance.GetInterstitialCooldown());
        Assert.True(AdsSettings.Instance.CrossPromoEnabled);
        // NaN is ignored and the 60 s stay. Comparisons with NaN are false, so a stored one would
        // upset checks against the cooldown.
        AdsSettings.Instance.SetInterstitialCooldown(float.NaN);
        Assert.Equal(60f, AdsSettings.Instance.GetInterstitialCooldown());
    }

    [Fact]
    public void A_banner_standing_in_for_a_forced_ad_continues_the_game_when_it_closes_and_starts_the_cooldown()
    {
        StartWithScreen();
        var ads = AdsManager.Instance;
        var banner = new Banner();
        ads.crossPromoManager = banner;
        // Set after the start, which would otherwise overwrite it with 60 s, and kept short so the
        // test can wait it out.
        AdsSettings.Instance.SetInterstitialCooldown(2);
        var went = 0;

        ads.TriggerInterstitialWaterfall(() => went++);
        Assert.Equal(new[] { CrossPromoGoal.Interstitial }, banner.shown);
        // While the banner is open the callback is held back; closing it is what lets the game
        // continue.
        Assert.Equal(0, went);
        AdsManager.OnCloseCrossPromotion(CrossPromoGoal.Interstitial);
        Assert.Equal(1, went);

        ads.TriggerInterstitialWaterfall(() => went++);
        // This second request falls within the 2 s that began with the banner, so it goes straight
        // on without showing another.
        Assert.Equal(2, went);
        Assert.True(Logged("[ADS] Interstitial on cooldown, triggering callback"));
        Host.Seconds(2.1f);
        Assert.False(AdsManager.IsInterstitialOnCooldown);

        var rewarded = 0;
        Assert.True(AdsManager.IsRewardedVideoReady());
        // With a banner available the reward is paid when the banner closes, so the count is
        // checked only after the close below.
        ads.ShowRewardedVideo(() => rewarded++, "RouletteController", null);
        Assert.Equal(CrossPromoGoal.Rewarded, banner.shown[^1]);
        AdsManager.OnCloseCrossPromotion(CrossPromoGoal.Rewarded);
        Assert.Equal(1, rewarded);
    }
}
