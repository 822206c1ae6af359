namespace Skylorn.Engine;

/// <summary>
/// The folders the game reads from and writes to. <see cref="DataPath"/> holds everything the
/// child's play leaves behind (profile, settings, photos, caches, the log); <see cref="AssetsPath"/>
/// holds what ships with the game.
/// </summary>
public static class AppData
{
    private static string? dataPath;
    private static string? assetsPath;

    /// <summary>The persistent data folder; created on first use.</summary>
    public static string DataPath
    {
        get
        {
            dataPath ??= DefaultDataPath();
            Directory.CreateDirectory(dataPath);
            return dataPath;
        }
        set => dataPath = Path.GetFullPath(value);
    }

    /// <summary>The shipped assets folder ("assets" beside the program, or found up the tree from the working folder).</summary>
    public static string AssetsPath
    {
        get => assetsPath ??= FindAssets();
        set => assetsPath = Path.GetFullPath(value);
    }

    public static string DefaultDataPath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "Skylorn");
    }

    private static string FindAssets()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            var dir = new DirectoryInfo(start);
            while (dir != null)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, ".assets-root")))
                {
                    return candidate;
                }
                dir = dir.Parent;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }
}
