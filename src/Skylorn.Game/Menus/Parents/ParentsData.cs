/*
 * Handles the game's local files for the parents' corner and builds the page that shows them. Page
 * lays out one row per kind of file and two buttons, and adds a refresher that the corner runs
 * whenever a tab is shown. Its Paint asks for the file lists again each time, so the sizes follow
 * a deletion or a reset. File access errors are logged and turned into an empty list, a smaller
 * sum or a null result, so the page can go on.
 */
using System.Globalization;
using Skylorn.Engine;

/// <summary>
/// What the game keeps on this computer, for the parents' corner: the files with their sizes, the
/// deleting of the analytics file and the safari photos, and a profile reset that keeps the old
/// profile beside the new one.
/// </summary>
public static class ParentsData
{
    /// <summary>
    /// Put between the profile's file name and a time stamp, so the copy lies in the same folder as
    /// the profile.
    /// </summary>
    public const string ResetSuffix = ".before-reset-";

    public static string AnalyticsPath => Path.Combine(AppData.DataPath, Analytics.FileName);

    /// <summary>The safari photos in the data folder.</summary>
    public static string[] Photos()
    {
        try
        {
            // A data folder that does not exist yet counts as having no photos, where GetFiles
            // would throw.
            return Directory.Exists(AppData.DataPath) ? Directory.GetFiles(AppData.DataPath, SafariSolko.SafariCapture.FilePrefix + "*.png") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Parents: cannot list the photos: {e.Message}");
            return [];
        }
    }

    /// <summary>Bytes of the files that exist among <paramref name="paths"/>.</summary>
    public static long Size(params string[] paths)
    {
        long total = 0;
        foreach (var p in paths)
        {
            // The try is inside the loop, so an unreadable file adds nothing and the others are
            // still summed.
            try
            {
                var info = new FileInfo(p);
                total += info.Exists ? info.Length : 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Parents: cannot read the size of {p}: {e.Message}");
            }
        }
        return total;
    }

    /// <summary>
    /// Picks the unit by powers of 1024 and keeps one decimal from KB upwards: 1023 gives "1023 B",
    /// 1536 gives "1.5 KB" and 5242880 gives "5.0 MB".
    /// </summary>
    public static string Bytes(long n) => n switch
    {
        < 1024 => n.ToString(CultureInfo.InvariantCulture) + " B",
        < 1024 * 1024 => (n / 1024.0).ToString("0.0", CultureInfo.InvariantCulture) + " KB",
        _ => (n / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture) + " MB",
    };

    /// <summary>Deletes the analytics file and every safari photo; returns how many files went.</summary>
    public static int DeleteAnalyticsAndPhotos()
    {
        var deleted = 0;
        var paths = new List<string> { AnalyticsPath };
        paths.AddRange(Photos());
        foreach (var p in paths)
        {
            // Each file has its own try, so one that is locked does not keep the rest from being
            // deleted.
            try
            {
                // File.Delete accepts a missing file without complaint, so this test is what keeps
                // the count to files that were really there.
                if (File.Exists(p))
                {
                    File.Delete(p);
                    deleted++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Parents: cannot delete {p}: {e.Message}");
            }
        }
        Log.Info($"Parents: deleted the analytics file and the photos ({deleted} files)");
        return deleted;
    }

    /// <summary>
    /// Starts a new profile in the same language. The old profile file is copied beside it first;
    /// when that copy cannot be made nothing is reset. Returns the copy's path.
    /// </summary>
    public static string? ResetProfile()
    {
        var path = ManagerUser.FilePath;
        // Stays null when there is no profile file to copy; the reset then still goes ahead and
        // the method returns an empty string. A null result is kept for the failed copy.
        string? kept = null;
        if (File.Exists(path))
        {
            // The stamp is exact to the second, so a reset within the same second writes to the
            // same name, which overwrite allows.
            kept = path + ResetSuffix + PlayTime.Clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Copy(path, kept, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Parents: the profile was not reset, its copy {kept} could not be made: {e.Message}");
                return null;
            }
        }
        // Language and Muted are read from the old user, so this must come before UserInfo is
        // replaced. The list and the array have to be set because the progress page reads both
        // without a null check.
        var user = new User
        {
            Language = ManagerUser.UserInfo.Language,
            Muted = ManagerUser.UserInfo.Muted,
            gamesCompleted = new List<string>(),
            puzzleLock = new bool[ProfileRules.PuzzlePictures],
        };
        ManagerUser.UserInfo = user;
        if (Main.Instance != null)
        {
            // Main holds its own reference to the user and a star label, so both are brought in
            // line with the new profile.
            Main.Instance.UserInfo = user;
            Main.Instance.starsText?.SetText(user.starsAmount);
        }
        ManagerUser.DataSave();
        Log.Info($"Parents: the profile was reset; the old one is kept as {(kept != null ? Path.GetFileName(kept) : "nothing (there was none)")}");
        return kept ?? "";
    }

    // ---- the page ----

    internal static SceneObject Page(Transform panel, List<Action> refreshers)
    {
        var page = ParentsScene.Page(panel, "DataPage");
        // Holds functions, not paths, so that each Paint looks for the files afresh. Photos must
        // stay at index 3, which Paint tests for.
        var rows = new (string key, Func<string[]> files)[]
        {
            ("parents_data_profile", () => new[] { ManagerUser.FilePath }),
            ("parents_data_settings", () => new[] { Settings.FilePath }),
            ("parents_data_analytics", () => new[] { AnalyticsPath }),
            ("parents_data_photos", Photos),
        };
        var sizes = new Label[rows.Length];
        for (var r = 0; r < rows.Length; r++)
        {
            var y = 220 + r * 58;
            ParentsScene.Plain(page.transform, "DataName" + r, 420, y, 560, 50, 30, alignment: Alignment.MiddleLeft).text = ParentsCorner.Text(rows[r].key);
            sizes[r] = ParentsScene.Plain(page.transform, "DataSize" + r, 880, y, 300, 50, 30, alignment: Alignment.MiddleRight);
        }
        var delete = ParentsScene.LabelButton(page.transform, "DeleteData", "button_wide_orange", ParentsCorner.Text("parents_data_delete"), 340, 490, 460, 90, 28).button;
        var reset = ParentsScene.LabelButton(page.transform, "ResetProfile", "button_wide_red", ParentsCorner.Text("parents_data_reset"), 860, 490, 460, 90, 28).button;
        var status = ParentsScene.Plain(page.transform, "DataStatus", 600, 590, 1040, 80, 26);
        // Shared by the three handlers below: the first reset tap sets it, and a deletion, a
        // finished second tap or a refresh clears it, so a confirmation does not outlive a change
        // of tab.
        var asked = false;
        void Paint()
        {
            for (var r = 0; r < rows.Length; r++)
            {
                var files = rows[r].files();
                var text = Bytes(Size(files));
                // Only the photo row can stand for several files, so it shows their number too:
                // three photos of 1572864 bytes together read "3 · 1.5 MB".
                sizes[r].text = r == 3 ? files.Length.ToString(CultureInfo.InvariantCulture) + " · " + text : text;
            }
        }
        delete.onClick.AddListener(() =>
        {
            ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
            asked = false;
            DeleteAnalyticsAndPhotos();
            status.text = ParentsCorner.Text("parents_data_deleted");
            Paint();
        });
        reset.onClick.AddListener(() =>
        {
            ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);
            if (!asked)
            {
                // The first tap only asks; the second, on the same page, resets.
                asked = true;
                status.text = ParentsCorner.Text("parents_data_reset_sure");
                return;
            }
            asked = false;
            // An empty string counts as success here, since it means that there was no old profile
            // to keep.
            status.text = ResetProfile() != null ? ParentsCorner.Text("parents_data_reset_done") : ParentsCorner.Text("parents_data_failed");
            Paint();
        });
        refreshers.Add(() =>
        {
            asked = false;
            status.text = ParentsCorner.Text("parents_local_note");
            Paint();
        });
        return page;
    }
}
