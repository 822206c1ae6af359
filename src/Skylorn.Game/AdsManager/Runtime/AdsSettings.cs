using Skylorn.Engine;

/// <summary>The request in whose place a cross-promotion banner is shown.</summary>
public enum CrossPromoGoal
{
    None = 0,
    Interstitial = 1,
    Rewarded = 2,
}

/// <summary>
/// The ad manager's settings. Two of them, the pause between forced ads and whether the banner of
/// the maker's other apps may stand in for a missing ad, are replaced by the remote settings.
/// </summary>
public sealed class AdsSettings
{
    /// <summary>The settings the ad manager uses (one for the whole run).</summary>
    public static AdsSettings Instance { get; private set; } = new();

    static AdsSettings()
    {
        Runtime.ResetHooks += () => Instance = new AdsSettings();
    }

    // The networks' keys and placements are supplied with a release build; without them no
    // network is started.
    public string AndroidAppID = "";
    public string IOSAppID = "";

    /// <summary>Seconds between two forced ads.</summary>
    public float interstitialCooldown = 15f;

    public bool TestMode;
    public bool UseBanner;
    public string BannerADUnit = "";

    /// <summary>The banner of the maker's other apps may stand in for a missing ad.</summary>
    public bool CrossPromoEnabled;

    public bool PrioritizeKidSafe;
    public int KidSafeInterstitialID;
    public int KidSafeRewardedVideoID;

    public float GetInterstitialCooldown() => interstitialCooldown;

    public void SetInterstitialCooldown(float v)
    {
        // A cooldown that is not a number would never end, and forced ads would never come back.
        if (!float.IsFinite(v) || v < 0)
        {
            Log.Warning($"AdsSettings: {v} is not a cooldown; it stays {interstitialCooldown} s");
            return;
        }
        interstitialCooldown = v;
    }

    /// <summary>Applies the remote values: the cooldown and the cross-promotion flag.</summary>
    public static void ApplyRemote(float cooldown, bool crossPromoEnabled)
    {
        Instance.SetInterstitialCooldown(cooldown);
        Instance.CrossPromoEnabled = crossPromoEnabled;
    }
}
