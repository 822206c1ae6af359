using Skylorn.Engine;

/// <summary>What the mediation network tells the ad manager; every call comes on the main thread.</summary>
public interface IMediationListener
{
    void OnInterstitialReady(string info);

    void OnInterstitialLoadFailed(string error);

    void OnInterstitialShowFailed(string error);

    void OnInterstitialClosed();

    void OnRewardedAvailable(string info);

    void OnRewardedUnavailable();

    void OnRewardedShowFailed(string error);

    void OnRewardedEarned();

    void OnRewardedClosed();
}

/// <summary>
/// The ad-mediation network: interstitials and rewarded videos, started once with the app's key
/// and flagged child-directed through its metadata.
/// </summary>
public interface IMediationAds
{
    void SetMetaData(string key, string value);

    /// <summary>Starts the network; exactly one of the two answers comes, on the main thread.</summary>
    void Init(string appKey, IMediationListener listener, Action onInitialized, Action<string> onInitFailed);

    bool IsInterstitialReady();

    void LoadInterstitial();

    void ShowInterstitial();

    bool IsRewardedVideoAvailable();

    void LoadRewardedVideo();

    void ShowRewardedVideo();

    void SetPaused(bool paused);
}

/// <summary>What happened to one placement of the kid-safe network.</summary>
public enum KidSafeEvent
{
    Loaded,
    FailedToLoad,
    Shown,
    FailedToShow,
    Ended,
    Closed,
    Other,
}

public interface IKidSafeListener
{
    void OnKidSafeEvent(int placement, KidSafeEvent e, string detail);
}

/// <summary>The kid-safe network: interstitials and videos by placement number.</summary>
public interface IKidSafeAds
{
    void Init(bool logging, IKidSafeListener listener);

    void Load(int placement);

    bool IsAvailable(int placement);

    void Play(int placement);
}

/// <summary>
/// Which networks this run uses. By default none: no third-party network ships with the game, and
/// every request goes on at once. "demo" (the setting "ads_source", or <c>--ads demo</c>) puts the
/// built-in demo network behind both, so every branch of the waterfall can be seen in the window.
/// </summary>
public static class AdSources
{
    public const string SettingKey = "ads_source";
    public const string FailRateKey = "ads_demo_fail_rate";
    public const string Demo = "demo";
    public const string None = "none";

    /// <summary>Set by the command line; wins over the setting.</summary>
    public static string? requested;

    static AdSources()
    {
        Runtime.ResetHooks += () => requested = null;
    }

    /// <summary>The source named for this run: "demo" or "none".</summary>
    public static string Chosen
    {
        get
        {
            var name = (requested ?? Settings.GetString(SettingKey, None)).Trim().ToLowerInvariant();
            if (name != Demo && name != None)
            {
                Log.Warning($"Ads: unknown ad source '{name}'; no ads are shown");
                return None;
            }
            return name;
        }
    }

    /// <summary>The networks to start: both null when none is chosen.</summary>
    public static (IMediationAds? mediation, IKidSafeAds? kidSafe) Create(Transform parent)
    {
        if (Chosen != Demo)
        {
            return (null, null);
        }
        var s = AdsSettings.Instance;
        if (s.KidSafeInterstitialID == s.KidSafeRewardedVideoID)
        {
            // The demo's kid-safe side needs two placements to tell its card from its video.
            s.KidSafeInterstitialID = 1;
            s.KidSafeRewardedVideoID = 2;
        }
        var rate = Settings.GetFloat(FailRateKey, 0f);
        var demo = new SceneObject("DemoAdNetwork", parent).AddComponent<DemoAdNetwork>(d => d.failRate = float.IsFinite(rate) ? Math.Clamp(rate, 0f, 1f) : 0f);
        return (demo, demo);
    }
}
