using Skylorn.Engine;
using Skylorn.Game.Tests.Album;

namespace Skylorn.Game.Tests.Ads;

/// <summary>
/// The demo ad network in the real SDL renderer, as a person tries it: a forced ad before a mission
/// once the first cooldown is over, none inside the next one, and the finish screen's bonus, paid
/// when its video is watched to the end and not when it is closed early. tests/e2e/ads-demo.sh runs
/// it and keeps the screenshots.
/// </summary>
public sealed class AdsDemoEndToEnd : MetaRun
{
    private const float Cooldown = 20f;

    public AdsDemoEndToEnd()
        : base("SKYLORN_ADS_E2E_OUT", "ads")
    {
    }

    private static DemoAdNetwork Demo => (DemoAdNetwork)AdsManager.Instance.mediation!;

    [Fact]
    public void A_forced_ad_after_the_cooldown_and_a_bonus_paid_only_when_watched()
    {
        Directory.CreateDirectory(Data);
        // The demo network, developer keys to win fast, and a short pause between forced ads.
        File.WriteAllText(Path.Combine(Data, Settings.FileName),
            "{\"ads_source\": {\"type\": \"string\", \"value\": \"demo\"}, \"developer_mode\": {\"type\": \"int\", \"value\": 1}}");
        File.WriteAllText(Path.Combine(Data, LocalRemoteConfig.FileName), "{\"ad_timer\": " + Cooldown + "}");
        Start(MissionMenu.SceneName, 2027);
        Assert.IsType<DemoAdNetwork>(AdsManager.Instance.mediation);
        WaitUntil(() => !AdsManager.IsInterstitialOnCooldown && Demo.IsInterstitialReady(), Cooldown + 5, "the first cooldown and a loaded interstitial");

        // Before the mission: the forced ad, which closes by itself.
        OpenFirstMission();
        WaitFor(() => Demo.card, 3, "the forced ad");
        Frames(30);
        Shot("ads-1-forced-ad");
        WaitUntil(() => Demo.card == null && ManagerScenes.activeScene == "Tic-Tac-Toe", Demo.interstitialSeconds + 5, "the mission after the ad");

        // The bonus, watched to the end: its stars, instead of the base ones.
        var before = SavedProfile().starsAmount;
        WinAndWaitForTheBonus();
        Shot("ads-2-bonus-offered");
        Tap("BonusReward");
        var video = WaitFor(() => Demo.card, 3, "the video");
        Assert.True(video.video);
        Frames(60);
        Shot("ads-3-video-counting");
        WaitUntil(() => video.watched, Demo.videoSeconds + 1, "the end of the video");
        Frames(10);
        Shot("ads-4-video-watched");
        Tap("DemoAdClose");
        WaitUntil(() => SavedProfile().starsAmount == before + Main.mission_bonus_reward, 8, "the bonus stars in the profile");
        WaitUntil(() => SceneObject.Find("FinishBack") is { activeInHierarchy: true }, 5, "Wimbo's panel");
        Frames(30);
        Shot("ads-5-bonus-paid");
        Tap("FinishBack");
        WaitUntil(() => ManagerScenes.activeScene == MissionMenu.SceneName, 6, "the map");

        // Inside the cooldown the next mission starts at once.
        Assert.True(AdsManager.IsInterstitialOnCooldown);
        OpenFirstMission();
        WaitUntil(() => ManagerScenes.activeScene == "Tic-Tac-Toe", 5, "the mission without an ad");
        Assert.Null(Demo.card);
        Assert.Contains(LogLines, l => l.Contains("Interstitial on cooldown, triggering callback", StringComparison.Ordinal));

        // A video closed early pays nothing, and the game goes on to Wimbo.
        before = SavedProfile().starsAmount;
        WinAndWaitForTheBonus();
        Tap("BonusReward");
        var early = WaitFor(() => Demo.card, 3, "the second video");
        Frames(60);
        Assert.False(early.watched);
        Tap("DemoAdClose");
        WaitUntil(() => SceneObject.Find("FinishBack") is { activeInHierarchy: true }, 5, "Wimbo's panel after a video closed early");
        Frames(90);
        Shot("ads-6-closed-early");
        Assert.Equal(before, SavedProfile().starsAmount);
        Assert.Contains(LogLines, l => l.Contains("Rewarded closed! reward? False", StringComparison.Ordinal));
        AssertNoErrors();
    }

    private void OpenFirstMission()
    {
        WaitUntil(() => SceneObject.Find("Mission_0") is { activeInHierarchy: true }, 5, "the first mission on the map");
        Frames(20);
        Tap("Mission_0");
        WaitUntil(() => SceneObject.Find("PlayButton") is { activeInHierarchy: true }, 5, "Orlan's panel");
        Frames(30);
        Tap("PlayButton");
    }

    private void WinAndWaitForTheBonus()
    {
        Frames(30);
        Key(Skylorn.Engine.Key.W);
        WaitUntil(() => SceneObject.Find("BonusReward") is { activeInHierarchy: true }, 15, "the bonus offered on the finish screen");
        Frames(30);
    }
}
