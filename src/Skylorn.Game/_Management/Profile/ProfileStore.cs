using System.Globalization;
using Skylorn.Engine;

public enum ProfileSource
{
    /// <summary>Neither the profile nor its backup could be used: the caller starts a new one.</summary>
    None,
    Profile,
    Backup,
}

public readonly record struct ProfileLoadResult(User? User, ProfileSource Source);

/// <summary>
/// Keeps the profile file safe from interrupted saves and damaged files. A save goes to a
/// temporary file that is flushed to disk and then renamed over the profile, with the previous
/// profile kept as a backup; a file that cannot be read is moved aside, never overwritten, and
/// the backup is tried next.
/// </summary>
public sealed class ProfileStore
{
    private readonly Func<DateTime> clock;
    private bool failing;

    public ProfileStore(string folder, string fileName, Func<DateTime>? clock = null)
    {
        Folder = folder;
        ProfilePath = Path.Combine(folder, fileName);
        BackupPath = ProfilePath + ".bak";
        TempPath = ProfilePath + ".tmp";
        this.clock = clock ?? (() => DateTime.Now);
    }

    public string Folder { get; }

    public string ProfilePath { get; }

    public string BackupPath { get; }

    public string TempPath { get; }

    public bool Save(User user) => Save(user, out _);

    /// <summary>Writes <paramref name="user"/>; on failure logs and returns false with the reason, leaving the old profile in place.</summary>
    public bool Save(User user, out string? error)
    {
        var invalid = ProfileRules.Check(user);
        if (invalid != null)
        {
            // Writing it would replace a profile that loads with one that does not.
            error = $"the profile was not saved because it would not load again: {invalid}";
            Log.Error($"Profile {ProfilePath}: {error}");
            return false;
        }

        var bytes = ProfileWriter.Write(user);
        try
        {
            Directory.CreateDirectory(Folder);
            using (var temp = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                temp.Write(bytes);
                temp.Flush(flushToDisk: true);
            }
            // Only a profile that loads may become the backup: a damaged one would push out the
            // last good copy. A damaged one is set aside instead (it is usually gone already,
            // since loading sets it aside, but an edit from outside the game can bring it back).
            if (File.Exists(ProfilePath) && ProfileReader.ReadFile(ProfilePath).Ok)
            {
                // The old profile becomes the backup by a hard link where it can, so at no moment
                // is there neither an old nor a new complete profile on disk.
                File.Replace(TempPath, ProfilePath, BackupPath, ignoreMetadataErrors: true);
            }
            else
            {
                if (File.Exists(ProfilePath))
                {
                    Log.Warning($"The profile {ProfilePath} being replaced cannot be read");
                    SetAside(ProfilePath);
                }
                File.Move(TempPath, ProfilePath, overwrite: true);
            }
            if (failing)
            {
                Log.Info($"Profile {ProfilePath}: saved again");
            }
            failing = false;
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"the profile could not be saved ({e.Message})";
            // A full or read-only disk fails every save the same way: said once, until one succeeds.
            if (!failing)
            {
                Log.Error($"Profile {ProfilePath}: {error}");
            }
            failing = true;
            TryDelete(TempPath);
            return false;
        }
    }

    /// <summary>The profile, else its backup, else nothing; unreadable files are set aside on the way.</summary>
    public ProfileLoadResult Load()
    {
        if (File.Exists(ProfilePath))
        {
            var read = ProfileReader.ReadFile(ProfilePath);
            if (read.Ok)
            {
                LogRepairs(ProfilePath, read);
                Log.Info($"Profile loaded from {ProfilePath}");
                return new ProfileLoadResult(read.User, ProfileSource.Profile);
            }
            Log.Warning($"The profile {ProfilePath} cannot be used: {read.Error}");
            SetAside(ProfilePath);
        }
        else
        {
            Log.Info($"No profile at {ProfilePath}");
        }

        if (File.Exists(BackupPath))
        {
            var read = ProfileReader.ReadFile(BackupPath);
            if (read.Ok)
            {
                LogRepairs(BackupPath, read);
                Log.Warning($"Profile loaded from the backup {BackupPath}; the progress since its last save is lost");
                return new ProfileLoadResult(read.User, ProfileSource.Backup);
            }
            Log.Warning($"The backup {BackupPath} cannot be used either: {read.Error}");
            SetAside(BackupPath);
        }
        return new ProfileLoadResult(null, ProfileSource.None);
    }

    /// <summary>Deletes the profile and its backup (a backup left behind would bring the erased progress back).</summary>
    public void Erase()
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }
        foreach (var path in new[] { ProfilePath, BackupPath, TempPath })
        {
            try
            {
                if (File.Exists(path))
                {
                    File.Delete(path);
                    Log.Info($"Deleted {path}");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot delete {path}: {e.Message}");
            }
        }
    }

    /// <summary>Renames an unreadable file to a name of its own, so that no later save or set-aside overwrites it.</summary>
    private bool SetAside(string path)
    {
        var stamp = clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var baseName = $"{path}.bad-{stamp}";
        var target = baseName;
        for (var n = 1; n <= 1000; n++)
        {
            try
            {
                if (!File.Exists(target))
                {
                    File.Move(path, target, overwrite: false);
                    Log.Warning($"Kept the unreadable file as {target}");
                    return true;
                }
            }
            catch (IOException) when (File.Exists(target) && File.Exists(path))
            {
                // Another file took the name between the check and the move: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot move the unreadable file {path} aside: {e.Message}");
                return false;
            }
            target = $"{baseName}-{n}";
        }
        Log.Error($"Cannot move the unreadable file {path} aside: every name like {baseName} is taken");
        return false;
    }

    private static void LogRepairs(string path, ProfileReadResult read)
    {
        foreach (var repair in read.Repairs)
        {
            Log.Warning($"Profile {path}: {repair}");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot delete {path}: {e.Message}");
        }
    }
}
