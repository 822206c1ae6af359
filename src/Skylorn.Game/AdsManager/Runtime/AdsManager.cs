using System.Collections;
using Skylorn.Engine;

/// <summary>
/// The ad requests of the menus and the finish screen: a forced ad before a game, whether a
/// rewarded video can be offered, a rewarded video for a bonus, and the more-apps button. Every
/// continuation runs on the main thread, inside the call or between frames, and every request ends
/// in one of its callbacks, so a menu that waits on an ad always goes on.
/// </summary>
public sealed class AdsManager : Component
{
    public const string ForcedAdsKey = "ForcedAdsEnabled";

    private static AdsManager? instance;

    /// <summary>The continuation of the pending forced ad.</summary>
    public static Action? InterstitialCallback;

    /// <summary>The reward of the pending rewarded request.</summary>
    public static Action? RewardCallback;

    /// <summary>What the pending rewarded request does when no reward is earned.</summary>
    public static Action? OnRewardedFailOrClosed;

    public static string currentRewardedOrigin = "";
    public static bool IsInterstitialOnCooldown;
    public static float InterstitialCdCountdown;

    public AdsSettings adsSettings = AdsSettings.Instance;

    /// <summary>The banner and button of the maker's other apps, once there is one.</summary>
    public ICrossPromotion? crossPromoManager;

    public bool forcedAdsBlockedByRemote;
    public Action? OnInterstitialShown;
    public Action<string>? OnRewardedShown;

    private Sequence? cooldown;

    static AdsManager()
    {
        Runtime.ResetHooks += () =>
        {
            instance = null;
            InterstitialCallback = RewardCallback = OnRewardedFailOrClosed = null;
            currentRewardedOrigin = "";
            IsInterstitialOnCooldown = false;
            InterstitialCdCountdown = 0;
        };
    }

    /// <summary>The one ad manager; found among the loaded objects when none has registered yet.</summary>
    public static AdsManager Instance
    {
        get
        {
            if (instance != null && !instance.isDestroyed)
            {
                return instance;
            }
            instance = SceneObject.FindFirst<AdsManager>();
            if (instance == null)
            {
                // A menu asking for an ad must still get its answer.
                PrintWarning("No ad manager in the scenes; one is made that shows no ads");
                var o = new SceneObject("AdsManager");
                SceneObject.DontDestroyOnLoad(o);
                instance = o.AddComponent<AdsManager>();
            }
            return instance;
        }
    }

    /// <summary>Forced ads are on unless the persistent setting says otherwise.</summary>
    public static bool ForcedAdsEnabled
    {
        get => !Settings.HasKey(ForcedAdsKey);
        set
        {
            if (value)
            {
                Settings.DeleteKey(ForcedAdsKey);
            }
            else
            {
                Settings.SetInt(ForcedAdsKey, 0);
            }
        }
    }

    protected override void Awake()
    {
        if (instance == null || instance.isDestroyed)
        {
            instance = this;
        }
        adsSettings ??= AdsSettings.Instance;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // ---- log lines ----

    public static void AdsPrint(string message) => Log.Info("<color=green>[ADS]</color> " + message);

    public static void PrintWarning(string message) => Log.Info("<color=yellow>[ADS]</color> " + message);

    public static void PrintError(string message) => Log.Info("<color=red>[ADS]</color> " + message);

    // ---- forced ads ----

    /// <summary>
    /// A forced ad before a game: <paramref name="callback"/> runs once the ad (or the banner in
    /// its place) is over, or at once, inside this call, when no ad is due or none is at hand.
    /// </summary>
    public void TriggerInterstitialWaterfall(Action? callback)
    {
        AdsPrint("Attempting to show an interstitial AD");
        InterstitialCallback = callback;
        if (IsInterstitialOnCooldown)
        {
            AdsPrint("Interstitial on cooldown, triggering callback");
            RunInterstitialCallback();
            return;
        }
        if (IsInterstitialReady(false))
        {
            DisplayInterstitial(false);
            return;
        }
        if (Current().CrossPromoEnabled && HasBannerApp())
        {
            DisplayCrossPromotion(CrossPromoGoal.Interstitial);
            StartCooldown();
            return;
        }
        PrintError("The whole waterfall failed, triggering callback");
        RunInterstitialCallback();
        LoadInterstitial();
    }

    /// <summary>The same request, for callers without the manager at hand.</summary>
    public static void TriggerAdWaterfall(Action? callback)
    {
        AdsPrint("Attempting to show an AD");
        Instance.TriggerInterstitialWaterfall(callback);
    }

    /// <summary>No ad network is linked into this build, so no interstitial is ever loaded.</summary>
    public bool IsInterstitialReady(bool actAsRewarded)
    {
        if (forcedAdsBlockedByRemote || IsInterstitialOnCooldown)
        {
            return false;
        }
        return false;
    }

    /// <summary>Shows an interstitial; false when none was shown (the banner may stand in).</summary>
    public bool DisplayInterstitial(bool actAsRewardedBackfill)
    {
        if (!ForcedAdsEnabled || forcedAdsBlockedByRemote)
        {
            PrintWarning("Called Interstitial with AdsEnabled set as false");
            RunInterstitialCallback();
            return true;
        }
        AdsPrint("Interstital not loaded, try to show crosspromo as backfill");
        if (Current().CrossPromoEnabled && HasBannerApp())
        {
            AdsPrint("Showing crosspromo as backfill");
            DisplayCrossPromotion(actAsRewardedBackfill ? CrossPromoGoal.Rewarded : CrossPromoGoal.Interstitial);
            StartCooldown();
        }
        else if (!actAsRewardedBackfill)
        {
            RunInterstitialCallback();
        }
        LoadInterstitial();
        return false;
    }

    public void LoadInterstitial() => AdsPrint("Trying to load Interstitial");

    public void LoadRewarded() => AdsPrint("Trying to load Rewarded");

    // ---- rewarded videos ----

    /// <summary>A bonus can be offered: a video, an interstitial in its place, or a banner app is at hand.</summary>
    public static bool IsRewardedVideoReady()
    {
        var m = Instance;
        return m.IsInterstitialReady(true) || m.HasBannerApp();
    }

    /// <summary>
    /// A rewarded video for a bonus. <paramref name="afterRewardedVideoAction"/> runs once the reward
    /// is earned; <paramref name="OnFailedOrClosed"/> when nothing can be shown or it is closed early.
    /// True when a video was started.
    /// </summary>
    public bool ShowRewardedVideo(Action? afterRewardedVideoAction, string origin, Action? OnFailedOrClosed)
    {
        OnRewardedFailOrClosed = OnFailedOrClosed;
        currentRewardedOrigin = origin ?? "";
        RewardCallback = afterRewardedVideoAction;
        if (IsInterstitialReady(true))
        {
            PrintWarning("Shown Interstitial because Reward was not avaliable");
            InterstitialCallback = afterRewardedVideoAction;
            OnRewardedFailOrClosed = OnFailedOrClosed;
            DisplayInterstitial(true);
        }
        else
        {
            PrintWarning("Rewarded and Inter not loaded, trying to show CrossPromo as backfill");
            if (Current().CrossPromoEnabled && HasBannerApp())
            {
                DisplayCrossPromotion(CrossPromoGoal.Rewarded);
            }
            else
            {
                PrintWarning("Everything failed. Triggering fail callback");
                Run(OnFailedOrClosed, "rewarded fail callback");
            }
        }
        LoadRewarded();
        return false;
    }

    // ---- the maker's other apps ----

    public void ShowMoreAppsButton()
    {
        if (crossPromoManager == null)
        {
            AdsPrint("No apps to promote yet; the more-apps button stays hidden");
            return;
        }
        crossPromoManager.ShowMoreAppsButton();
    }

    public void HideMoreAppsButton() => crossPromoManager?.HideMoreAppsButton();

    public bool IsMoreAppsPanelOpen() => crossPromoManager?.IsMoreAppsPanelOpen ?? false;

    private bool HasBannerApp() => crossPromoManager?.HasBannerApp ?? false;

    /// <summary>Shows the banner for a goal, or, when it may not stand in, goes on with the goal's callback.</summary>
    public void DisplayCrossPromotion(CrossPromoGoal goal)
    {
        var s = Current();
        var allowed = s.CrossPromoEnabled && (ForcedAdsEnabled ? goal == CrossPromoGoal.Rewarded || !forcedAdsBlockedByRemote : goal == CrossPromoGoal.Rewarded);
        if (allowed && crossPromoManager != null)
        {
            crossPromoManager.ShowBanner(goal);
            return;
        }
        Run(GoalCallback(goal), "cross-promotion callback");
    }

    /// <summary>The banner shown for <paramref name="goal"/> closed: the request it stood in for goes on.</summary>
    public static void OnCloseCrossPromotion(CrossPromoGoal goal) => Run(GoalCallback(goal), "cross-promotion close callback");

    private static Action? GoalCallback(CrossPromoGoal goal) => goal switch
    {
        CrossPromoGoal.Interstitial => InterstitialCallback,
        CrossPromoGoal.Rewarded => RewardCallback,
        _ => null,
    };

    // ---- settings the remote configuration and the menus may change ----

    public AdsSettings GetSettings() => Current();

    public void OverrideInterstitialCooldown(float v) => Current().SetInterstitialCooldown(v);

    public void OverridePriorityFromRemote(bool flag) => Current().PrioritizeKidSafe = flag;

    public void BlockForcedAdsByRemoteSettings() => forcedAdsBlockedByRemote = true;

    public bool IsBannerEnabled() => Current().UseBanner;

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    private AdsSettings Current() => adsSettings ??= AdsSettings.Instance;

    // ---- cooldown ----

    /// <summary>Starts the pause before the next forced ad; one started during another starts it over.</summary>
    public void StartCooldown()
    {
        // One countdown at a time: two running together would each take their frame off it.
        cooldown?.Stop();
        cooldown = StartSequence(Cooldown());
    }

    private IEnumerator Cooldown()
    {
        IsInterstitialOnCooldown = true;
        InterstitialCdCountdown = Current().GetInterstitialCooldown();
        while (InterstitialCdCountdown > 0)
        {
            InterstitialCdCountdown -= Time.deltaTime;
            yield return null;
        }
        IsInterstitialOnCooldown = false;
        cooldown = null;
        AdsPrint("Interstitial cooldown ready!");
    }

    // ---- callbacks ----

    private static void RunInterstitialCallback()
    {
        var cb = InterstitialCallback;
        InterstitialCallback = null;
        Run(cb, "forced-ad callback");
    }

    private static void Run(Action? a, string what)
    {
        if (a == null)
        {
            return;
        }
        try
        {
            a();
        }
        catch (Exception e)
        {
            PrintError($"A {what} failed: {e}");
        }
    }
}
