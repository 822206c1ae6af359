using System.Globalization;
using Skylorn.Engine;
using Skylorn.Game.Tests.Album;

namespace Skylorn.Game.Tests.CrossPromo;

/// <summary>
/// The maker's other apps in the real SDL renderer, offscreen, against a listing server on
/// 127.0.0.1, as a person tries it: the more-apps button cycling its icons on the main menu, the
/// panel in the language chosen in the language menu, a store link there stopped by the gate, then
/// the banner standing in for the missing forced ad before a mission, its store link opened only
/// after the gate's right answer, and the mission once the banner is closed. tests/e2e/crosspromo.sh
/// runs it and keeps the screenshots.
/// </summary>
public sealed class CrossPromoEndToEnd : MetaRun, IDisposable
{
    private readonly ListingServer server = ListingServer.WithSampleApps();

    public CrossPromoEndToEnd()
        : base("SKYLORN_CROSSPROMO_E2E_OUT", "crosspromo")
    {
    }

    private static CrossPromoManager Cp => (CrossPromoManager)AdsManager.Instance.crossPromoManager!;

    [Fact]
    public void The_button_the_panel_and_the_banner_show_the_other_apps_and_their_store_pages_wait_for_the_gate()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, Settings.FileName),
            "{\"" + CrossPromoManager.UrlSetting + "\": {\"type\": \"string\", \"value\": \"" + server.ListingUrl + "\"}}");
        Start("Menu", 16);
        // Each frame waits for the answers on their way, so the run does not depend on the machine's speed.
        Runtime.AwaitBackgroundWork = true;
        Platform.OpenedUrls.Clear();

        WaitUntil(() => Cp.appsButtonGameObject!.activeInHierarchy && Cp.shownIcon == 0, 5, "the more-apps button");
        Frames(20);
        Shot("crosspromo-1-menu-button");
        WaitUntil(() => Cp.shownIcon == 1, Cp.showTime + 1, "the button's next icon");
        Frames(20);
        Shot("crosspromo-2-next-icon");

        // Russian, from the language menu; the menu comes back with the button.
        Tap("Options");
        Frames(30);
        Tap("Language");
        WaitUntil(() => SceneObject.Find("Lang_ru") is { activeInHierarchy: true }, 3, "the language menu");
        Frames(30);
        Tap("Lang_ru");
        WaitUntil(() => ManagerScenes.activeScene == "Menu" && ManagerUser.UserInfo.Language == "ru" && Cp.appsButtonGameObject!.activeInHierarchy && !Transition.IsRunning, 8, "the menu in Russian");
        Frames(20);
        Tap("MoreAppsButton", 1);
        WaitUntil(() => Cp.isMoreAppsPanelOpen, 2, "the panel");
        Frames(20);
        Shot("crosspromo-3-panel-ru");
        Assert.Equal(("Небесные лодки", "Cloud Trains", "Kites"), (Title("boats"), Title("trains"), Title("kites")));
        Assert.Equal(UiTexts.Get("more_apps_title", "ru"), SceneObject.Find("MoreAppsPanel")!.transform.Find("Layer")!.Find("Title")!.sceneObject.GetComponent<Label>()!.text);

        // A listing's store page: the gate comes first, and closing it opens nothing.
        Tap("trains");
        WaitFor(() => SceneObject.FindFirst<ParentalControl>(), 3, "the gate over the panel");
        Frames(20);
        Shot("crosspromo-4-gate-over-panel");
        Tap("GateClose");
        WaitUntil(() => SceneObject.FindFirst<ParentalControl>() == null, 2, "the gate to close");
        Assert.Empty(Platform.OpenedUrls);
        Tap("MoreAppsClose");
        WaitUntil(() => !Cp.isMoreAppsPanelOpen, 2, "the panel to close");

        // Before a mission, with no ad network, the banner stands in for the forced ad.
        Assert.True(AdsSettings.Instance.CrossPromoEnabled, "the cross-promotion may stand in for ads (remote default)");
        Frames(20);
        Tap("MissionsButton");
        WaitUntil(() => ManagerScenes.activeScene == MissionMenu.SceneName, 6, "the map");
        Assert.False(Cp.appsButtonGameObject!.activeInHierarchy, "the button belongs to the main menu");
        WaitUntil(() => SceneObject.Find("Mission_0") is { activeInHierarchy: true }, 5, "the first mission on the map");
        Frames(20);
        Tap("Mission_0");
        WaitUntil(() => SceneObject.Find("PlayButton") is { activeInHierarchy: true }, 5, "Orlan's panel");
        Frames(30);
        Tap("PlayButton");
        WaitUntil(() => Cp.IsBannerShown, 3, "the banner");
        Frames(30);
        Shot("crosspromo-5-banner");
        Assert.Equal(MissionMenu.SceneName, ManagerScenes.activeScene);

        // A tap on the banner brings the gate; only the right answer opens the store page.
        Tap("Banner", 1);
        var gate = WaitFor(() => SceneObject.FindFirst<ParentalControl>(), 3, "the gate over the banner");
        Frames(20);
        TypeOnPad((int.Parse(gate.firstNumb!.text, CultureInfo.InvariantCulture) * int.Parse(gate.secondNumb!.text, CultureInfo.InvariantCulture)).ToString(CultureInfo.InvariantCulture));
        Shot("crosspromo-6-gate-over-banner");
        Assert.Empty(Platform.OpenedUrls);
        Tap("GateOk");
        WaitUntil(() => Platform.OpenedUrls.Count == 1, 2, "the store page");
        Assert.Equal("https://store.example/boats", Platform.OpenedUrls[0]);
        Assert.True(Cp.IsBannerShown, "the banner waits for its close button");

        Tap("CrossPromoClose");
        WaitUntil(() => ManagerScenes.activeScene == "Tic-Tac-Toe", 6, "the mission after the banner");
        Frames(60);
        Shot("crosspromo-7-mission");

        // What the run wrote: the pictures in the data folder, nothing anywhere else.
        foreach (var f in new[] { "boats_icon", "trains_icon", "boats_banner" })
        {
            Assert.True(File.Exists(Path.Combine(Data, f)), f);
        }
        Assert.Empty(Directory.GetFiles(Output, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(Data + Path.DirectorySeparatorChar, StringComparison.Ordinal) && !f.EndsWith(".png", StringComparison.Ordinal)));
        Assert.Contains(LogLines, l => l.Contains("Cross-promotion: an app with the id '../../evil' is left out", StringComparison.Ordinal));
        AssertNoErrors();
        AssertShots();
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1920, 1080)]
    public void The_button_the_panel_and_the_banner_fit_small_and_large_windows(int width, int height)
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, Settings.FileName),
            "{\"" + CrossPromoManager.UrlSetting + "\": {\"type\": \"string\", \"value\": \"" + server.ListingUrl + "\"}, \"developer_mode\": {\"type\": \"int\", \"value\": 1}}");
        Start("Menu", 16, width, height);
        Runtime.AwaitBackgroundWork = true;
        var size = $"{width}x{height}";
        WaitUntil(() => Cp.appsButtonGameObject!.activeInHierarchy, 5, "the more-apps button");
        Frames(20);
        Shot($"crosspromo-size-{size}-1-menu");
        Tap("MoreAppsButton");
        WaitUntil(() => Cp.isMoreAppsPanelOpen, 2, "the panel");
        Frames(20);
        Shot($"crosspromo-size-{size}-2-panel");
        Tap("MoreAppsClose");
        WaitUntil(() => !Cp.isMoreAppsPanelOpen, 2, "the panel to close");
        // The developer's P key: the banner for nothing in particular.
        Key(Skylorn.Engine.Key.P);
        WaitUntil(() => Cp.IsBannerShown, 2, "the banner");
        Frames(20);
        Shot($"crosspromo-size-{size}-3-banner");
        Tap("CrossPromoClose");
        WaitUntil(() => !Cp.IsBannerShown, 2, "the banner to close");
        AssertNoErrors();
        AssertShots(width, height);
    }

    private string Title(string id) =>
        Cp.appHolderTemplate!.transform.parent!.Find(id)!.Find("Title")!.sceneObject.GetComponent<Label>()!.text;

    private void TypeOnPad(string digits)
    {
        var n = 0;
        foreach (var d in digits)
        {
            Tap("Digit" + d, n++ % 2);
        }
    }

    void IDisposable.Dispose()
    {
        server.Dispose();
        base.Dispose();
    }
}
