using Skylorn.Engine;

/// <summary>
/// How a store page of the maker's other apps leaves the game: only through the parental gate, so a
/// child's tap on a banner or a listing never opens a browser by itself. Without the gate's scene
/// nothing is opened, and the log says so.
/// </summary>
public static class StoreLinks
{
    public static void OpenGuarded(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("Cross-promotion: this app has no store page to open");
            return;
        }
        if (!Scenes.Exists(ParentalControl.SceneName))
        {
            Log.Warning($"Cross-promotion: the store page {url} is not opened: there is no parental gate to ask first");
            return;
        }
        UrlButton.OpenGuarded(url);
    }
}
