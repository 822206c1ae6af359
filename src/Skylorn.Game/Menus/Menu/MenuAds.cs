using Skylorn.Engine;

/// <summary>
/// The ad requests the menus make, in one place: the ad manager behind them is still taking shape,
/// and a menu must start its game whatever the ads do.
/// </summary>
public static class MenuAds
{
    /// <summary>Stands in for the ad manager's forced-ad request when set (a test that holds the ad back).</summary>
    public static Action<Action>? interstitialOverride;

    static MenuAds()
    {
        Runtime.ResetHooks += () => interstitialOverride = null;
    }

    /// <summary>A forced ad; <paramref name="continuation"/> runs once it is over, or at once when none is shown.</summary>
    public static void TriggerInterstitialWaterfall(Action continuation)
    {
        var stand = interstitialOverride;
        if (stand != null)
        {
            stand(continuation);
            return;
        }
        // Runs the game once at most, even if the ad manager both answered and then failed.
        var done = false;
        void Once()
        {
            if (!done)
            {
                done = true;
                continuation();
            }
        }
        try
        {
            AdsManager.Instance.TriggerInterstitialWaterfall(Once);
        }
        catch (Exception e)
        {
            // The child asked for a game: a failing ad must not keep it from starting.
            Log.Error($"The forced ad failed ({e.Message}); the game starts without it");
            Once();
        }
    }

    public static void ShowMoreAppsButton() => Safely(() => AdsManager.Instance.ShowMoreAppsButton(), "show the more-apps button");

    public static void HideMoreAppsButton() => Safely(() => AdsManager.Instance.HideMoreAppsButton(), "hide the more-apps button");

    private static void Safely(Action a, string what)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Error($"The ad manager could not {what}: {e.Message}");
        }
    }
}
