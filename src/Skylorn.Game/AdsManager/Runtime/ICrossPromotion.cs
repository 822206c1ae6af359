/// <summary>What the ad manager needs of the banner and button of the maker's other apps.</summary>
public interface ICrossPromotion
{
    /// <summary>An app whose banner can be shown right now.</summary>
    bool HasBannerApp { get; }

    bool IsMoreAppsPanelOpen { get; }

    /// <summary>Shows the full-screen banner; it reports its closing through <see cref="AdsManager.OnCloseCrossPromotion"/>.</summary>
    void ShowBanner(CrossPromoGoal goal);

    void ShowMoreAppsButton();

    void HideMoreAppsButton();
}
