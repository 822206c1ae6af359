namespace Skylorn.Game.Tests.LookAndSound;

/// <summary>The assets folder of the checkout, found the way the game finds it: up the tree to "assets/.assets-root".</summary>
internal static class ShippedAssets
{
    public static readonly string[] Codes = { "es", "en", "de", "fr", "pt", "la", "ru", "it" };

    public static string Root { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, ".assets-root")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("no assets folder with .assets-root above " + AppContext.BaseDirectory);
    }

    /// <summary>The lines of a key-tab-text table, as (line number, key, text); a line without a tab has a null text.</summary>
    public static List<(int line, string key, string? text)> ReadTable(string path)
    {
        var rows = new List<(int, string, string?)>();
        var lines = File.ReadAllText(path).Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 && i == lines.Length - 1)
            {
                break;
            }
            var tab = line.IndexOf('\t');
            rows.Add(tab < 0 ? (i + 1, line, null) : (i + 1, line[..tab], line[(tab + 1)..]));
        }
        return rows;
    }
}
