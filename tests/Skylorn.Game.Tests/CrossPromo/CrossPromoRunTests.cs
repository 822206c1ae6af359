/*
 * Runs the game headless against a local ListingServer and checks what the cross-promotion
 * downloads, shows and logs. StartGame comes first in each test: it sets the listing address,
 * starts the core and takes the manager out of AdsManager into cp, which the asserts then read.
 * Time moves only when a test steps the Host by frames or seconds, so retries and icon changes can
 * be pinned to exact moments. The server's answers can be swapped between steps, and its request
 * counts show whether a picture came over the wire or from the data folder.
 */
using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Shared;

namespace Skylorn.Game.Tests.CrossPromo;

/// <summary>
/// The cross-promotion against a listing server the test runs on 127.0.0.1: what is fetched, kept
/// and shown, how failures are retried, and that a store page opens only after the parental gate.
/// </summary>
public sealed class CrossPromoRunTests : SharedTestBase, IDisposable
{
    /// <summary>
    /// Compared for equality with whole log lines, so counting it counts the failed attempts at the
    /// listing.
    /// </summary>
    private const string Retry = "Error downloading panel apps, retrying in 10 seconds...";

    private readonly ListingServer server = ListingServer.WithSampleApps();

    /// <summary>
    /// Unset until StartGame runs, and replaced by Restart, so a test must not hold on to an
    /// earlier manager across a restart.
    /// </summary>
    private CrossPromoManager cp = null!;

    /// <summary>
    /// The address and the gate's scene are put in place before the game starts, because the
    /// manager begins with the listing during the start. A null url leaves the setting untouched.
    /// The ten frames at the end let the first attempt finish, so callers can assert straight away.
    /// </summary>
    private void StartGame(string? url)
    {
        Runtime.AwaitBackgroundWork = true;
        if (url != null)
        {
            Settings.SetString(CrossPromoManager.UrlSetting, url);
        }
        Scenes.Register(ParentalControl.SceneName, ParentalControlScene.Build);
        StartWithScreen();
        cp = (CrossPromoManager)AdsManager.Instance.crossPromoManager!;
        Host.Frames(10);
    }

    /// <summary>The manager made again, as on the game's next start (the data folder kept).</summary>
    private void Restart()
    {
        // Read before the destroy, since the new manager has to hang under the same parent as the
        // old one.
        var root = cp.transform.parent!;
        SceneObject.Destroy(cp.sceneObject);
        Host.Frames(1);
        cp = CrossPromoScene.Build(root);
        // AdsManager holds its own reference; left alone, it would go on handing ad requests to
        // the destroyed manager.
        AdsManager.Instance.crossPromoManager = cp;
    }

    /// <summary>The panel's entry of an app, shown or not.</summary>
    private SceneObject? Entry(string id) => cp.appHolderTemplate!.transform.parent!.Find(id)?.sceneObject;

    /// <summary>
    /// Searches the whole test root rather than just the data folder, so a picture written to a
    /// wrong place within it shows up too.
    /// </summary>
    private string[] FilesOutsideTheAssets() => Directory.GetFiles(Root, "*", SearchOption.AllDirectories)
        .Where(f => !f.StartsWith(AppData.AssetsPath, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Sorted ordinally because the order in which a directory lists its files is not fixed.
    /// </summary>
    private string[] CachedPictures() => FilesOutsideTheAssets()
        .Select(Path.GetFileName).Where(n => n!.EndsWith("_icon", StringComparison.Ordinal) || n.EndsWith("_banner", StringComparison.Ordinal))
        .Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void Pictures_are_fetched_once_kept_in_the_data_folder_and_read_from_there_by_the_next_start()
    {
        StartGame(server.ListingUrl);

        Assert.Equal(["boats", "trains", "kites"], cp.appsPanel.ConvertAll(a => a.id));
        // Indexes into appsPanel, taken from the listing's flags and not from what arrived: boats
        // and kites have an active banner, although the server answers 500 for that of kites,
        // while trains has active="0".
        Assert.Equal([0, 2], cp.bannerActiveIndexes);
        // The broken icon leaves the button, not the panel.
        Assert.Equal(["boats", "trains"], cp.appsButton.ConvertAll(b => b.id));
        Assert.NotNull(Entry("kites"));
        Assert.Null(cp.appsPanel[2].icon);
        Assert.True(Logged("Cross-promotion: the picture kites_icon could not be had (the answer is not a PNG, JPEG or BMP picture); it is left out"));
        Assert.True(Lines.Exists(l => l.Message.StartsWith("Cross-promotion: an app with the id '../../evil' is left out", StringComparison.Ordinal)));
        // The listing marks both pictures of the game's own entry active, so zero requests shows
        // that the entry is dropped before anything is fetched.
        Assert.Equal(0, server.RequestsFor("self_icon.png") + server.RequestsFor("self_banner.png"));
        // Whichever banner was picked first, the one that loads is the one shown next.
        Assert.True(cp.HasBannerApp);
        // The banner of kites fails and trains has none active, which leaves boats whichever index
        // was drawn first.
        Assert.Equal("boats", cp.currentFullScreenBannerApp!.id);
        Assert.True(Logged("Banner pre-loaded! boats"));

        Assert.Equal(["boats_banner", "boats_icon", "trains_icon"], CachedPictures());
        Assert.All(FilesOutsideTheAssets(), f => Assert.StartsWith(AppData.DataPath + Path.DirectorySeparatorChar, f));
        // Picture gives the same bytes for the same arguments, so this compares the cached file
        // with exactly what the server sent.
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppData.DataPath, "boats_icon")), ListingServer.Picture(128, 128, 60, 170, 250));

        // The next start: the listing again, the pictures from the data folder (the server no longer has them).
        var fetched = server.RequestsFor("boats_icon.png") + server.RequestsFor("trains_icon.png") + server.RequestsFor("boats_banner.png");
        // One request for each picture. The trains entry and the refused last entry name boats
        // pictures as well, and a fetch for either would raise the sum above three.
        Assert.Equal(3, fetched);
        foreach (var p in new[] { "boats_icon.png", "trains_icon.png", "boats_banner.png" })
        {
            // With the pictures gone from the server, a second start can only show them if it
            // reads its own copies.
            server.Set(p, 404, "gone");
        }
        Restart();
        Host.Frames(10);

        // One request per start: the listing itself is asked for again, unlike the pictures.
        Assert.Equal(2, server.RequestsFor("moreapps.xml"));
        Assert.Equal(fetched, server.RequestsFor("boats_icon.png") + server.RequestsFor("trains_icon.png") + server.RequestsFor("boats_banner.png"));
        Assert.Equal((128, 128), (cp.appsButton[0].sprite!.texture.width, cp.appsButton[0].sprite!.texture.height));
        Assert.True(cp.HasBannerApp);
    }

    [Fact]
    public void A_cached_copy_that_is_no_picture_is_fetched_again_and_replaced()
    {
        Directory.CreateDirectory(AppData.DataPath);
        // Planted before the start under the name the cache uses for the icon of boats, so the
        // manager finds a file there that will not decode.
        File.WriteAllText(Path.Combine(AppData.DataPath, "boats_icon"), "half a picture");

        StartGame(server.ListingUrl);

        Assert.NotNull(cp.appsPanel[0].icon);
        Assert.Equal(1, server.RequestsFor("boats_icon.png"));
        Assert.Equal(ListingServer.Picture(128, 128, 60, 170, 250), File.ReadAllBytes(Path.Combine(AppData.DataPath, "boats_icon")));
        Assert.True(Lines.Exists(l => l.Message.StartsWith("Cross-promotion: the cached picture boats_icon is not a picture", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_server_that_is_down_fails_or_answers_nonsense_is_asked_again_every_ten_seconds()
    {
        // The first attempt fails within the frames StartGame steps, and the ten seconds to the
        // next one run from there.
        StartGame(ListingServer.NobodyHome());
        Assert.Single(Lines, l => l.Message == Retry);

        // It comes up, first failing, then answering what is no listing, then the listing.
        cp.serverFileURI = server.ListingUrl;
        server.Set("moreapps.xml", 500, "down for maintenance");
        // The ten frames of StartGame and these 9.5 seconds stay below ten seconds, so no request
        // may have come yet; the 0.6 seconds after them cross the mark.
        Host.Seconds(9.5f);
        Assert.Equal(0, server.RequestsFor("moreapps.xml"));
        Host.Seconds(0.6f);
        Assert.Equal(1, server.RequestsFor("moreapps.xml"));
        Assert.Equal(2, Lines.Count(l => l.Message == Retry));

        // A 200 with an unclosed document counts as a failure as well: the status alone does not
        // make a listing.
        server.Set("moreapps.xml", 200, "<moreapps><app id=\"boats\">");
        Host.Seconds(10.1f);
        Assert.Equal(3, Lines.Count(l => l.Message == Retry));
        Assert.True(Lines.Exists(l => l.Message.StartsWith("Cross-promotion: the listing is not a readable XML document", StringComparison.Ordinal)));
        Assert.False(CrossPromoManager.moreAppsReady);
        Assert.False(cp.HasBannerApp);

        server.SetListing(ListingServer.SampleListing(server.Root));
        Host.Seconds(10.1f);
        // Still three: once a listing has been read, no further retry is announced.
        Assert.Equal(3, Lines.Count(l => l.Message == Retry));
        Assert.True(CrossPromoManager.moreAppsReady);
        Assert.Equal(3, cp.appsPanel.Count);
        Assert.True(cp.HasBannerApp);
    }

    [Fact]
    public void With_no_address_set_nothing_is_fetched_and_no_banner_stands_in()
    {
        StartGame(null);
        Assert.True(Logged("Cross-promotion: no listing address (setting cross_promo_url); nothing is fetched"));
        Assert.Equal(0, Web.pendingCount);
        AdsSettings.Instance.CrossPromoEnabled = true;
        var went = 0;
        AdsManager.Instance.TriggerInterstitialWaterfall(() => went++);
        // With no banner to show, the waterfall runs the callback at once and only once, so the
        // game is not held up.
        Assert.Equal(1, went);
        Assert.False(cp.IsBannerShown);
    }

    [Fact]
    public void The_banner_stands_in_for_a_missing_forced_ad_and_its_store_page_waits_for_the_gate()
    {
        StartGame(server.ListingUrl);
        AdsSettings.Instance.CrossPromoEnabled = true;
        Platform.OpenedUrls.Clear();
        var went = 0;

        AdsManager.Instance.TriggerInterstitialWaterfall(() => went++);
        Assert.True(cp.IsBannerShown);
        Assert.True(Logged("Shown Full Banner: boats"));
        // The callback is held back for as long as the banner covers the game.
        Assert.Equal(0, went);

        // A child's tap on the banner brings the gate, not the store.
        // Laid out on the next frame, as on screen.
        Host.Frames(2);
        Tap(new Vector2(667, 375));
        Host.Frames(3);
        var gate = SceneObject.FindFirst<ParentalControl>();
        Assert.NotNull(gate);
        Assert.Empty(Platform.OpenedUrls);
        // The gate keeps the expected answer in op.z; it is typed in with the invariant culture so
        // that the digits do not depend on the machine.
        gate!.awnser!.text = gate.op.z.ToString(System.Globalization.CultureInfo.InvariantCulture);
        gate.CheckAwnser();
        // The gate acts only after SolveDelay, so the check waits slightly longer than that.
        Host.Seconds(ParentalControl.SolveDelay + 0.1f);
        Assert.Equal(["https://store.example/boats"], Platform.OpenedUrls);

        // The close button ends the banner, and the game it held goes on once.
        Tap(new Vector2(667 + 600 - 46, 375 - 337.5f + 40));
        Assert.False(cp.IsBannerShown);
        Assert.Equal(1, went);
        Assert.True(Logged("CrossPromotion closed"));
    }

    [Fact]
    public void The_more_apps_button_cycles_the_icons_and_its_panel_lists_the_titles_in_the_profiles_language()
    {
        // A first start with the button asked for before the listing is in: it comes up with the first icon that has arrived, never blank.
        StartGame(server.ListingUrl);
        // Without the cached icons the restarted manager has to download them again, which leaves
        // some frames where the button is wanted but has no picture yet.
        foreach (var f in Directory.GetFiles(AppData.DataPath, "*_icon"))
        {
            File.Delete(f);
        }
        Restart();
        MenuAds.ShowMoreAppsButton();
        for (var i = 0; i < 10; i++)
        {
            Host.Frames(1);
            // Checked after each single frame, since a blank button might last for just one:
            // either it is hidden or it has a sprite.
            Assert.True(!cp.appsButtonGameObject!.activeInHierarchy || cp.showImage!.sprite != null, $"a blank button on frame {i}");
        }
        Assert.True(cp.appsButtonGameObject!.activeInHierarchy);
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            seen.Add(cp.showImage!.sprite!.name);
            Host.Seconds(cp.showTime);
        }
        // Sampled once per showTime. The icon of kites never loaded, so the cycle has two pictures
        // and the third sample is back at the first.
        Assert.Equal(["boats_icon", "trains_icon", "boats_icon"], seen);

        ManagerUser.UserInfo.Language = "ru";
        Tap(new Vector2(1222, 86));
        Assert.True(AdsManager.Instance.IsMoreAppsPanelOpen());
        string Title(string id) => Entry(id)!.transform.Find("Title")!.sceneObject.GetComponent<Label>()!.text;
        // Only boats has a Russian title in the sample listing; the other two fall back to
        // English.
        Assert.Equal(("Небесные лодки", "Cloud Trains", "Kites"), (Title("boats"), Title("trains"), Title("kites")));

        // A listing's store link waits for the gate too.
        Platform.OpenedUrls.Clear();
        // The panel is already open here, so its labels have to be rewritten in place.
        cp.SetLanguage("en");
        Assert.Equal("Sky Boats", Title("boats"));
        Entry("trains")!.GetComponent<Button>()!.onClick.Invoke();
        Host.Frames(3);
        Assert.NotNull(SceneObject.FindFirst<ParentalControl>());
        Assert.Empty(Platform.OpenedUrls);

        // Another screen hides the button and the panel.
        LoadScreen();
        Assert.False(cp.appsButtonGameObject.activeInHierarchy);
        Assert.False(cp.IsMoreAppsPanelOpen());
    }

    [Fact]
    public void The_cycling_button_allocates_nothing_frame_after_frame()
    {
        StartGame(server.ListingUrl);
        MenuAds.ShowMoreAppsButton();
        // Lets the start and the first pictures do their allocating before the count begins.
        Host.Seconds(3);
        var changes = 0;
        var shown = cp.shownIcon;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Five seconds: two changes of icon on the way.
        for (var i = 0; i < 300; i++)
        {
            Host.Frames(1);
            changes += cp.shownIcon != shown ? 1 : 0;
            shown = cp.shownIcon;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Makes sure that the measured frames include real icon changes and not just idle ones.
        Assert.Equal(2, changes);
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// The key opens the banner only when Developer.Enabled is set; without it the same press has
    /// no effect.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void The_P_key_shows_the_banner_only_in_developer_mode(bool developer, bool shown)
    {
        StartGame(server.ListingUrl);
        Developer.Enabled = developer;
        Host.Key(Key.P);
        Host.Frames(1);
        Assert.Equal(shown, cp.IsBannerShown);
    }

    /// <summary>
    /// The class lists IDisposable again, so a call through the interface lands here and not in the
    /// base class, which is why base.Dispose has to be called by hand.
    /// </summary>
    void IDisposable.Dispose()
    {
        server.Dispose();
        base.Dispose();
    }
}
