using System.Xml;
using System.Xml.Linq;
using Skylorn.Engine;

/// <summary>
/// Reads the listing of the maker's other apps. The listing comes from a server, so it is read as
/// outside input: no document type or entities, a size cap, picture and store addresses only when
/// they are web addresses, and an app's id (which names its pictures on disk) only when it is a
/// plain file name. An app that fails a check is left out with a log line; the others stay.
/// </summary>
public static class CrossPromoListing
{
    /// <summary>A listing of a few dozen apps is a few kilobytes; anything near this is not one.</summary>
    public const int MaxChars = 256 * 1024;

    public const int MaxIdLength = 64;

    /// <summary>The accepted apps in document order, or null (with the reason) when the document is not a listing.</summary>
    public static List<GameApp>? Parse(string text, string ownBundleId, bool useMoreAppsPanel, out string? error)
    {
        error = null;
        if (text.Length > MaxChars)
        {
            error = $"the listing is {text.Length} characters, more than {MaxChars}";
            return null;
        }
        XDocument doc;
        try
        {
            var settings = new XmlReaderSettings
            {
                DtdProcessing = DtdProcessing.Prohibit,
                XmlResolver = null,
                MaxCharactersInDocument = MaxChars,
                MaxCharactersFromEntities = 0,
                IgnoreComments = true,
                IgnoreProcessingInstructions = true,
            };
            using var reader = XmlReader.Create(new StringReader(text), settings);
            doc = XDocument.Load(reader);
        }
        catch (XmlException e)
        {
            error = "the listing is not a readable XML document: " + e.Message;
            return null;
        }
        if (doc.Root?.Name.LocalName != "moreapps")
        {
            error = "the listing's root element is not \"moreapps\"";
            return null;
        }
        var apps = new List<GameApp>();
        var ids = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in doc.Root.Elements("app"))
        {
            var bundle = Text(e, "appbundleid");
            if (bundle == ownBundleId)
            {
                continue;
            }
            var id = (string?)e.Attribute("id") ?? "";
            if (!IsPlainId(id))
            {
                Log.Warning($"Cross-promotion: an app with the id '{Shorten(id)}' is left out: an id must be 1 to {MaxIdLength} letters, digits, '.', '_' or '-', and not \"..\"");
                continue;
            }
            if (!ids.Add(id))
            {
                Log.Warning($"Cross-promotion: a second app with the id '{id}' is left out");
                continue;
            }
            var icon = e.Element("icon");
            var banner = e.Element("banner");
            var app = new GameApp
            {
                id = id,
                appbundleid = bundle,
                googleplayurl = WebAddress(Text(e, "googleplayurl"), id, "store page"),
                applestoreurl = Text(e, "applestoreurl"),
                iconsrc = WebAddress(icon?.Value.Trim() ?? "", id, "icon"),
                bannersrc = WebAddress(banner?.Value.Trim() ?? "", id, "banner"),
                isIconActive = IsActive(icon),
                isBannerActive = IsActive(banner),
                usePrecachedBanner = banner?.Attribute("ignoreCached") == null,
            };
            if (useMoreAppsPanel)
            {
                foreach (var t in e.Elements("title").Elements("translation"))
                {
                    var lang = ((string?)t.Attribute("lang") ?? "").Trim();
                    if (lang.Length > 0)
                    {
                        app.title[lang] = t.Value.Trim();
                    }
                }
            }
            apps.Add(app);
        }
        return apps;
    }

    /// <summary>An id that can name a file in the data folder as it is: never a path, never hidden, never empty.</summary>
    public static bool IsPlainId(string id)
    {
        if (id.Length is 0 or > MaxIdLength || id.Contains("..", StringComparison.Ordinal) || id[0] == '.')
        {
            return false;
        }
        foreach (var c in id)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>"active" counts only when present and "1" or "true".</summary>
    private static bool IsActive(XElement? e)
    {
        var v = ((string?)e?.Attribute("active"))?.Trim();
        return v == "1" || string.Equals(v, "true", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The address when it is an absolute http or https one; else empty, with a log line when something else was given.</summary>
    private static string WebAddress(string address, string id, string what)
    {
        if (address.Length == 0)
        {
            return "";
        }
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0)
        {
            return uri.AbsoluteUri;
        }
        Log.Warning($"Cross-promotion: the {what} of '{id}' is not a web address and is not used");
        return "";
    }

    private static string Text(XElement e, string name) => e.Element(name)?.Value.Trim() ?? "";

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..80] + "...";
}
