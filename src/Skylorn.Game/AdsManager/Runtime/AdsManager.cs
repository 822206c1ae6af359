using Quorvel;
using System.Collections;
using Skylorn.Engine;

/// <summary>
/// Decides which ad the child sees and when. It walks a fixed waterfall of sources for each request
/// (the mediation network, the kid-safe network, the banner of the maker's other apps) and keeps a
/// cooldown between forced ads. Every continuation runs on the main thread, inside the call or
/// between frames, and every request ends in one of its callbacks, so a menu that waits on an ad
/// always goes on. With no network (the default build) every request goes on at once.
/// </summary>
public sealed class AdsManager : Component, IMediationListener, IKidSafeListener
{
    /// <summary>Seconds of game time between two tries to start the mediation network.</summary>
    public const float InitRetrySeconds = 5f;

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

    /// <summary>The pending rewarded video was watched to the end.</summary>
    public static bool rewardVideoSuccess;

    public AdsSettings adsSettings = AdsSettings.Instance;

    /// <summary>The banner and button of the maker's other apps, once there is one.</summary>
    public ICrossPromotion? crossPromoManager;

    public bool forcedAdsBlockedByRemote;
    public Action? OnInterstitialShown;
    public Action<string>? OnRewardedShown;

    /// <summary>The two networks; null when this build runs without one.</summary>
    public IMediationAds? mediation;
    public IKidSafeAds? kidSafe;

    public bool isKidSafeRewardedReady;
    public bool isKidSafeInterstitialReady;
    public bool isBannerLoaded;

    /// <summary>The networks are chosen by the settings when the manager starts, unless a test gave them.</summary>
    public bool chooseSourcesOnStart = true;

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
            rewardVideoSuccess = false;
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

    // ---- start-up ----

    protected override void Start()
    {
        if (chooseSourcesOnStart && mediation == null && kidSafe == null)
        {
            (mediation, kidSafe) = AdSources.Create(transform);
        }
        if (mediation == null && kidSafe == null)
        {
            AdsPrint("No ad network in this build: every request goes on at once");
            return;
        }
        var s = Current();
        if (mediation != null)
        {
            // A children's game: every network is told so before it starts.
            mediation.SetMetaData("is_child_directed", "true");
            mediation.SetMetaData("do_not_sell", "true");
            if (s.TestMode)
            {
                mediation.SetMetaData("is_test_suite", "enable");
            }
            InitMediation();
        }
        if (kidSafe != null)
        {
            kidSafe.Init(true, this);
            kidSafe.Load(s.KidSafeInterstitialID);
            kidSafe.Load(s.KidSafeRewardedVideoID);
        }
    }

    private void InitMediation()
    {
        var s = Current();
        // The desktop is neither a phone nor the editor: the key of "elsewhere" it is.
        mediation?.Init(s.IOSAppID, this, OnMediationInitialized, OnMediationInitFailed);
    }

    private void OnMediationInitialized()
    {
        AdsPrint("Mediation network ready");
        LoadInterstitial();
        LoadRewarded();
        if (Current().UseBanner)
        {
            PrintWarning("Banner failed to load. Error: this network has no banner");
        }
        // The first forced ad of a run waits one cooldown after the network is ready.
        StartCooldown();
    }

    private void OnMediationInitFailed(string error)
    {
        PrintError("The mediation network failed to start: " + error);
        StartSequence(Routines.Do(InitRetrySeconds, InitMediation));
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

    /// <summary>An interstitial may be shown now: none is due to wait, and a network has one loaded.</summary>
    public bool IsInterstitialReady(bool actAsRewarded)
    {
        if (forcedAdsBlockedByRemote || IsInterstitialOnCooldown)
        {
            return false;
        }
        if (!MediationInterstitialReady() && !KidSafeInterstitialAvailable())
        {
            return false;
        }
        return ForcedAdsEnabled || actAsRewarded;
    }

    private bool MediationInterstitialReady() => mediation?.IsInterstitialReady() ?? false;

    private bool KidSafeInterstitialAvailable() => kidSafe?.IsAvailable(Current().KidSafeInterstitialID) ?? false;

    private void PlayKidSafeInterstitial()
    {
        AdsPrint("Showing the kid-safe interstitial");
        isKidSafeInterstitialReady = false;
        kidSafe?.Play(Current().KidSafeInterstitialID);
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
        var s = Current();
        if (s.PrioritizeKidSafe && !isKidSafeInterstitialReady)
        {
            AdsPrint("The kid-safe interstitial is not shown first: it is not ready");
        }
        if (s.PrioritizeKidSafe && isKidSafeInterstitialReady)
        {
            PlayKidSafeInterstitial();
            StartCooldown();
            return true;
        }
        if (MediationInterstitialReady())
        {
            AdsPrint(actAsRewardedBackfill ? "Showing interstitial as rv backfill" : "Showing interstitial");
            mediation!.ShowInterstitial();
            StartCooldown();
            return true;
        }
        if (KidSafeInterstitialAvailable())
        {
            PlayKidSafeInterstitial();
            StartCooldown();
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

    public void LoadInterstitial()
    {
        AdsPrint("Trying to load Interstitial");
        mediation?.LoadInterstitial();
    }

    public void LoadRewarded()
    {
        AdsPrint("Trying to load Rewarded");
        mediation?.LoadRewardedVideo();
    }

    // ---- rewarded videos ----

    /// <summary>A bonus can be offered: a video, an interstitial in its place, or a banner app is at hand.</summary>
    public static bool IsRewardedVideoReady()
    {
        var m = Instance;
        return (m.mediation?.IsRewardedVideoAvailable() ?? false)
            || (m.kidSafe?.IsAvailable(m.Current().KidSafeRewardedVideoID) ?? false)
            || m.IsInterstitialReady(true)
            || m.HasBannerApp();
    }

    /// <summary>
    /// A rewarded video for a bonus. <paramref name="afterRewardedVideoAction"/> runs once the reward
    /// is earned; <paramref name="OnFailedOrClosed"/> when nothing can be shown or it is closed early.
    /// True when a video was started.
    /// </summary>
    public bool ShowRewardedVideo(Action? afterRewardedVideoAction, string origin, Action? OnFailedOrClosed)
    {
        rewardVideoSuccess = false;
        OnRewardedFailOrClosed = OnFailedOrClosed;
        currentRewardedOrigin = origin ?? "";
        RewardCallback = afterRewardedVideoAction;
        var s = Current();
        if (s.PrioritizeKidSafe && isKidSafeRewardedReady)
        {
            PlayKidSafeVideo();
            return true;
        }
        if (mediation?.IsRewardedVideoAvailable() ?? false)
        {
            AdsPrint("Showing Rewarded");
            mediation.ShowRewardedVideo();
            return true;
        }
        if (isKidSafeRewardedReady)
        {
            PlayKidSafeVideo();
            return true;
        }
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

    private void PlayKidSafeVideo()
    {
        AdsPrint("Showing the kid-safe video");
        isKidSafeRewardedReady = false;
        kidSafe?.Play(Current().KidSafeRewardedVideoID);
    }

    // ---- what the mediation network reports ----

    public void OnInterstitialReady(string info) => Log.Info("[ADS] Interstitial Ready, info: " + info);

    public void OnInterstitialLoadFailed(string error)
    {
        Log.Info("[ADS] Interstitial Faild To Load, info: " + error);
        LoadInterstitial();
    }

    public void OnInterstitialShowFailed(string error) => StartCooldown();

    public void OnInterstitialClosed()
    {
        Log.Info("Inter ok!");
        RunInterstitialCallback();
        LoadInterstitial();
        StartCooldown();
        Run(OnInterstitialShown, "interstitial hook");
    }

    public void OnRewardedAvailable(string info) => Log.Info("[ADS] Rewarded Ready, info: " + info);

    public void OnRewardedUnavailable() => LoadRewarded();

    public void OnRewardedShowFailed(string error)
    {
        Log.Info("[ADS] Rewarded Failed to show " + error);
        Run(OnRewardedFailOrClosed, "rewarded fail callback");
        LoadRewarded();
    }

    public void OnRewardedEarned()
    {
        Log.Info("[ADS] Rewarded Completed!");
        rewardVideoSuccess = true;
    }

    public void OnRewardedClosed()
    {
        RewardedClosed();
        LoadRewarded();
    }

    private void RewardedClosed()
    {
        Log.Info("[ADS] Rewarded closed! reward? " + rewardVideoSuccess);
        if (rewardVideoSuccess)
        {
            var reward = RewardCallback;
            RewardCallback = null;
            Run(reward, "reward");
            var hook = OnRewardedShown;
            if (hook != null)
            {
                Run(() => hook(currentRewardedOrigin), "rewarded hook");
            }
        }
        else
        {
            Run(OnRewardedFailOrClosed, "rewarded fail callback");
        }
    }

    // ---- what the kid-safe network reports ----

    public void OnKidSafeEvent(int placement, KidSafeEvent e, string detail)
    {
        var s = Current();
        // The two placements may share a number; the interstitial's events are read first.
        if (placement == s.KidSafeInterstitialID)
        {
            OnKidSafeInterstitial(e, detail);
        }
        if (placement == s.KidSafeRewardedVideoID)
        {
            OnKidSafeVideo(e, detail);
        }
    }

    private void OnKidSafeInterstitial(KidSafeEvent e, string detail)
    {
        var id = Current().KidSafeInterstitialID;
        switch (e)
        {
            case KidSafeEvent.Loaded:
                isKidSafeInterstitialReady = true;
                AdsPrint("Kid-safe interstitial loaded");
                break;
            case KidSafeEvent.FailedToLoad:
                isKidSafeInterstitialReady = false;
                AdsPrint("Kid-safe interstitial failed to load: " + detail);
                kidSafe?.Load(id);
                break;
            case KidSafeEvent.Shown:
                Run(OnInterstitialShown, "interstitial hook");
                break;
            case KidSafeEvent.Closed:
                // It stays set: the kid-safe network's close does not end the request's life.
                Run(InterstitialCallback, "forced-ad callback");
                isKidSafeInterstitialReady = false;
                kidSafe?.Load(id);
                break;
        }
    }

    private void OnKidSafeVideo(KidSafeEvent e, string detail)
    {
        var id = Current().KidSafeRewardedVideoID;
        switch (e)
        {
            case KidSafeEvent.Loaded:
                isKidSafeRewardedReady = true;
                AdsPrint("Kid-safe video loaded");
                break;
            case KidSafeEvent.FailedToLoad:
                AdsPrint("Kid-safe video failed to load: " + detail);
                kidSafe?.Load(id);
                break;
            case KidSafeEvent.Shown:
                var hook = OnRewardedShown;
                if (hook != null)
                {
                    Run(() => hook(currentRewardedOrigin), "rewarded hook");
                }
                break;
            case KidSafeEvent.FailedToShow:
                Run(OnRewardedFailOrClosed, "rewarded fail callback");
                break;
            case KidSafeEvent.Ended:
                rewardVideoSuccess = true;
                break;
            case KidSafeEvent.Closed:
                RewardedClosed();
                kidSafe?.Load(id);
                break;
        }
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
