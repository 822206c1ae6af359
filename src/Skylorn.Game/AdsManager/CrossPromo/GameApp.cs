using Skylorn.Engine;

/// <summary>One of the maker's other apps, as the listing names it, with its pictures once they are loaded.</summary>
public sealed class GameApp
{
    public string id = "";

    /// <summary>The app's title by language code.</summary>
    public Dictionary<string, string> title = new(StringComparer.Ordinal);

    /// <summary>The store page a click opens (through the parental gate); empty when the listing gave no web address.</summary>
    public string googleplayurl = "";

    /// <summary>Read and kept; never opened.</summary>
    public string applestoreurl = "";

    public string appbundleid = "";
    public bool isIconActive;
    public bool isBannerActive;

    /// <summary>A banner picture shipped with the game may stand in for the download (unless the listing says "ignoreCached").</summary>
    public bool usePrecachedBanner = true;

    /// <summary>Picture addresses; empty when the listing gave none that is a web address.</summary>
    public string iconsrc = "";
    public string bannersrc = "";

    public Sprite? icon;
    public Sprite? fullScreenBanner;

    /// <summary>The banner could not be had this run; another app is picked instead.</summary>
    public bool bannerFailed;

    /// <summary>The title in <paramref name="lang"/>, else in English, else empty.</summary>
    public string TitleIn(string lang) =>
        title.TryGetValue(lang, out var t) ? t : title.TryGetValue("en", out var en) ? en : "";
}

/// <summary>One icon of the more-apps button.</summary>
public sealed class ButtonApp
{
    public string id = "";
    public Sprite? sprite;
}

/// <summary>A banner picture that ships with the game for one app.</summary>
public sealed class PrepackedBanner
{
    public string id = "";
    public Sprite? sprite;
}
