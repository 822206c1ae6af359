using Skylorn.Engine;

/// <summary>
/// The copies of the promoted apps' pictures in the data folder: "&lt;id&gt;_icon" and
/// "&lt;id&gt;_banner", the bytes exactly as downloaded, kept for every later run.
/// </summary>
public static class SaveUtils
{
    /// <summary>The cache file for <paramref name="name"/>, or null when it would not be a plain file right inside the data folder.</summary>
    public static string? PathOf(string name)
    {
        var folder = Path.GetFullPath(AppData.DataPath);
        var full = Path.GetFullPath(Path.Combine(folder, name));
        return Path.GetDirectoryName(full) == Path.TrimEndingDirectorySeparator(folder) && Path.GetFileName(full) == name ? full : null;
    }

    /// <summary>Writes a picture to the cache, through a temporary file so a half-written copy is never taken for a picture.</summary>
    public static void SaveImage(string id, byte[] imageBytes)
    {
        var folder = AppData.DataPath;
        var shown = folder.Replace('/', '\\');
        var path = PathOf(id);
        if (path == null)
        {
            Log.Warning("Failed To Save Data to: " + shown);
            Log.Warning("Error: '" + id + "' is not a plain file name");
            return;
        }
        var tmp = path + ".part";
        try
        {
            if (!Directory.Exists(folder))
            {
                Log.Info("Creating directory");
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(tmp, imageBytes);
            File.Move(tmp, path, true);
            Log.Info("Saved Image to: " + shown);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Failed To Save Data to: " + shown);
            Log.Warning("Error: " + e.Message);
            Delete(tmp);
        }
    }

    /// <summary>The cached bytes of <paramref name="name"/>, or null when there are none (or too many to be a picture).</summary>
    public static byte[]? Load(string name)
    {
        var path = PathOf(name);
        if (path == null || !File.Exists(path))
        {
            return null;
        }
        try
        {
            if (new FileInfo(path).Length > Web.MaxBytes)
            {
                Log.Warning($"Cross-promotion: the cached picture {name} is larger than a picture may be; it is fetched again");
                File.Delete(path);
                return null;
            }
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cross-promotion: the cached picture {name} cannot be read ({e.Message}); it is fetched again");
            return null;
        }
    }

    /// <summary>Forgets a cached copy that turned out not to be a picture, so the next run fetches it again.</summary>
    public static void Forget(string name)
    {
        var path = PathOf(name);
        if (path != null)
        {
            Delete(path);
        }
    }

    private static void Delete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cross-promotion: {Path.GetFileName(path)} cannot be removed: {e.Message}");
        }
    }
}
