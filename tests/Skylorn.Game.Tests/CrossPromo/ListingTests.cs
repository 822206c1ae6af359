/*
 * Feeds hand-written XML to CrossPromoListing.Parse and checks which apps and fields come out. App
 * and Listing build the documents, with defaults that pass the checks, so a case states only what
 * it breaks. Parse refuses a bad document as a whole by returning null with an error, but drops a
 * bad entry alone and keeps its neighbours. The last test turns to SaveUtils, which decides where
 * a cached picture may be written.
 */
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.CrossPromo;

/// <summary>The listing of the maker's other apps is outside input: what is taken from it, and what is refused.</summary>
public sealed class ListingTests : CoreTestBase
{
    private const string Own = CrossPromoManager.OwnBundleId;

    /// <summary>
    /// The values go into the markup unescaped, so a case can pass whole elements for icon, banner
    /// and titles, or an id with any characters it likes.
    /// </summary>
    private static string App(string id, string bundle = "org.example.other", string icon = "<icon active=\"1\">https://cdn.example/i.png</icon>",
        string banner = "<banner active=\"true\">https://cdn.example/b.png</banner>", string store = "https://store.example/app",
        string titles = "<title><translation lang=\"en\">Sky Boats</translation><translation lang=\"ru\">Небесные лодки</translation></title>") =>
        $"<app id=\"{id}\"><appbundleid>{bundle}</appbundleid><googleplayurl>{store}</googleplayurl><applestoreurl>https://apps.example/1</applestoreurl>{icon}{banner}{titles}</app>";

    /// <summary>
    /// With no apps this is still a complete document with an empty root, which parses to an empty
    /// list and not to null.
    /// </summary>
    private static string Listing(params string[] apps) => "<?xml version=\"1.0\" encoding=\"utf-8\"?><moreapps>" + string.Concat(apps) + "</moreapps>";

    /// <summary>
    /// The last value holds the ids expected, in order, or null where the whole document is
    /// refused. BOATS after boats is dropped because ids are compared without regard to case and
    /// the first one wins. An id of 65 characters is too long, while ok.1_-x shows that dots,
    /// digits, underscores and hyphens inside a name are allowed. The huge body has a comment of
    /// MaxChars characters, so the text around it pushes it over the limit.
    /// </summary>
    public static TheoryData<string, string, string[]?> Cases => new()
    {
        { "two good apps, in document order", Listing(App("boats"), App("trains")), ["boats", "trains"] },
        { "this game's own entry is left out", Listing(App("self", bundle: Own), App("boats")), ["boats"] },
        { "an id that climbs out of the data folder", Listing(App("../../evil"), App("boats")), ["boats"] },
        { "ids that are paths, hidden, empty or too long", Listing(App("a/b"), App("a\\b"), App(".cfg"), App(""), App(new string('x', 65)), App("c:x"), App("ok.1_-x")), ["ok.1_-x"] },
        { "a second app with the same id", Listing(App("boats"), App("BOATS")), ["boats"] },
        { "a document type with an outside entity", "<?xml version=\"1.0\"?><!DOCTYPE moreapps [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><moreapps><app id=\"a\"><appbundleid>&x;</appbundleid></app></moreapps>", null },
        { "a document type alone", "<!DOCTYPE moreapps SYSTEM \"http://127.0.0.1:9/evil.dtd\"><moreapps/>", null },
        { "a huge body", Listing(App("boats"), "<!--" + new string('z', CrossPromoListing.MaxChars) + "-->"), null },
        { "not XML", "{\"apps\": []}", null },
        { "another root", "<apps><app id=\"boats\"/></apps>", null },
        { "no apps", Listing(), [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_listing_keeps_only_apps_that_pass_its_checks(string what, string xml, string[]? ids)
    {
        // The third argument asks for the titles too; the error is set when the result is null.
        var apps = CrossPromoListing.Parse(xml, Own, true, out var error);

        if (ids == null)
        {
            Assert.True(apps == null, what);
            Assert.False(string.IsNullOrEmpty(error), what);
        }
        else
        {
            Assert.True(apps != null, $"{what}: {error}");
            // Compares the order as well as the ids, since the apps must stay in document order.
            Assert.Equal(ids, apps!.ConvertAll(a => a.id));
        }
    }

    [Fact]
    public void An_app_is_read_field_by_field_and_flags_count_only_when_1_or_true()
    {
        // boats keeps the defaults with "1" and "true", trains has "0" and an empty flag, and
        // kites has no flag on its icon and "yes" on its banner; the last four all count as off.
        var xml = Listing(
            App("boats"),
            App("trains", icon: "<icon active=\"0\">https://cdn.example/t.png</icon>", banner: "<banner active=\"\" ignoreCached=\"\">https://cdn.example/tb.png</banner>"),
            App("kites", icon: "<icon>https://cdn.example/k.png</icon>", banner: "<banner active=\"yes\">x</banner>", store: "javascript:alert(1)"));

        var apps = CrossPromoListing.Parse(xml, Own, true, out _)!;

        var boats = apps[0];
        Assert.Equal(("org.example.other", "https://store.example/app", "https://apps.example/1"), (boats.appbundleid, boats.googleplayurl, boats.applestoreurl));
        Assert.Equal(("https://cdn.example/i.png", "https://cdn.example/b.png"), (boats.iconsrc, boats.bannersrc));
        // usePrecachedBanner is true for boats, whose banner has no ignoreCached attribute, and
        // false for trains, whose banner carries an empty one.
        Assert.Equal((true, true, true), (boats.isIconActive, boats.isBannerActive, boats.usePrecachedBanner));
        Assert.Equal((false, false, false), (apps[1].isIconActive, apps[1].isBannerActive, apps[1].usePrecachedBanner));
        // Not a web address: neither opened nor fetched.
        Assert.Equal(("", ""), (apps[2].googleplayurl, apps[2].bannersrc));
        Assert.False(apps[2].isIconActive || apps[2].isBannerActive);
        Assert.True(Lines.Exists(l => l.Message == "Cross-promotion: the store page of 'kites' is not a web address and is not used"));
    }

    /// <summary>
    /// The sample app has titles in English and Russian only, so "fr" is the case that needs the
    /// fallback.
    /// </summary>
    [Theory]
    [InlineData("ru", "Небесные лодки")]
    [InlineData("fr", "Sky Boats")]
    [InlineData("en", "Sky Boats")]
    public void A_title_missing_in_the_language_falls_back_to_english(string lang, string shown)
    {
        var app = CrossPromoListing.Parse(Listing(App("boats")), Own, true, out _)![0];
        Assert.Equal(shown, app.TitleIn(lang));
    }

    [Fact]
    public void Without_the_panel_no_titles_are_read_but_the_apps_still_are()
    {
        var apps = CrossPromoListing.Parse(Listing(App("boats")), Own, false, out _)!;
        Assert.Empty(apps[0].title);
        // The other fields do not depend on the titles being read.
        Assert.True(apps[0].isBannerActive);
    }

    /// <summary>
    /// A name with a folder in it is refused even when it would stay below the data folder, as
    /// sub/boats_icon would.
    /// </summary>
    [Theory]
    [InlineData("boats_icon", true)]
    [InlineData("../boats_icon", false)]
    [InlineData("sub/boats_icon", false)]
    [InlineData("/etc/passwd", false)]
    public void A_cache_file_stays_right_inside_the_data_folder(string name, bool inside)
    {
        var path = SaveUtils.PathOf(name);
        Assert.Equal(inside, path != null);
        // Called for the refused names as well: it must write nothing and must not throw.
        SaveUtils.SaveImage(name, [1, 2, 3]);
        // Looks through the whole test root, so a file that landed beside the data folder would be
        // found.
        var written = Directory.GetFiles(Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.StartsWith(AppData.AssetsPath, StringComparison.Ordinal));
        Assert.Equal(inside ? [Path.Combine(AppData.DataPath, name)] : Array.Empty<string>(), written);
    }
}
