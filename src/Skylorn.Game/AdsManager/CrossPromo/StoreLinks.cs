using Skylorn.Engine;

/// <summary>
/// How a store page of the maker's other apps leaves the game: only through the parental gate, so a
/// child's tap on a banner or a listing never opens a browser by itself. A build without the gate
/// opens nothing, and says so in the log.
/// </summary>
public static class StoreLinks
{
    public const string GateScene = "ParentalControl";

    /// <summary>The gate's opener: it asks its question and opens the address only after the right answer.</summary>
    public static Action<string>? gate;

    static StoreLinks()
    {
        Runtime.ResetHooks += () => gate = null;
    }

    public static void OpenGuarded(string url)
    {
        if (string.IsNullOrEmpty(url))
        {
            Log.Warning("Cross-promotion: this app has no store page to open");
            return;
        }
        var opener = gate;
        if (opener == null || !Scenes.Exists(GateScene))
        {
            Log.Warning($"Cross-promotion: the store page {url} is not opened: this build has no parental gate to ask first");
            return;
        }
        opener(url);
    }
}
