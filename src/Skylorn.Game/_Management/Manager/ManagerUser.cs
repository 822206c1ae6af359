using Skylorn.Engine;

/// <summary>
/// Owns the player profile for the whole run: loads it (or starts a new one) once at start-up,
/// saves it after every change that matters, and switches the game's language.
/// </summary>
public static class ManagerUser
{
    private const string SavesFolder = "Saves";

    private static readonly HashSet<string> LatinAmericanCultures = new(StringComparer.Ordinal)
    {
        "es-AR", "es-BO", "es-CL", "es-CO", "es-CR", "es-DO", "es-EC", "es-GT", "es-HN", "es-MX",
        "es-NI", "es-PA", "es-PE", "es-PR", "es-PY", "es-SV", "es-US", "es-UY", "es-VE",
    };

    private static ProfileStore? store;

    /// <summary>The loaded profile; the same object as Main.UserInfo.</summary>
    public static User UserInfo = new();

    /// <summary>Set once <see cref="DataLoad"/> has finished.</summary>
    public static bool READY;

    /// <summary>Raised after a language change has been saved, with the old and the new code.</summary>
    public static event Action<string, string>? LanguageChanged;

    public static string FileName => "UserInfo" + Main.GameName + ".binary";

    public static string FolderPath => Path.Combine(AppData.DataPath, SavesFolder);

    public static string FilePath => Path.Combine(FolderPath, FileName);

    public static User DataLoad()
    {
        UserInfo = new User();
        var profiles = Store();
        if (profiles != null)
        {
            try
            {
                Directory.CreateDirectory(profiles.Folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Cannot create the profile folder {profiles.Folder}: {e.Message}");
            }
        }

        var loaded = profiles?.Load() ?? default;
        if (loaded.User != null)
        {
            UserInfo = loaded.User;
            if (UserInfo.Language == null)
            {
                UserInfo.Language = GetUserLanguage();
                Log.Warning($"The profile has no language; the device's {UserInfo.Language} is used");
            }
            if (loaded.Source == ProfileSource.Backup)
            {
                // Puts a readable profile back in place at once instead of waiting for the next save.
                DataSave();
            }
        }
        else
        {
            Log.Info("Starting a new profile");
            UserInfo.gamesCompleted = new List<string>();
            UserInfo.Language = GetUserLanguage();
            UserInfo.puzzleLock = new bool[ProfileRules.PuzzlePictures];
            DataSave();
        }

        Log.Info("LANGUAGE: " + UserInfo.Language);
        READY = true;
        return UserInfo;
    }

    private static bool mendReported;

    /// <summary>
    /// Saves the profile. One that holds a value the file may not (a bug elsewhere, an edit in memory)
    /// is mended in place first and saved, so saving never stops; the mend is reported once per run.
    /// </summary>
    public static void DataSave()
    {
        var invalid = ProfileRules.Check(UserInfo);
        if (invalid != null)
        {
            var notes = ProfileRules.Normalise(UserInfo);
            if (!mendReported)
            {
                mendReported = true;
                Log.Error($"The profile could not be saved as it was ({invalid}); it was mended and saved: {string.Join("; ", notes)}");
            }
        }
        Store()?.Save(UserInfo);
    }

    public static void DataErase() => Store()?.Erase();

    public static void ChangeLanguage(string lang)
    {
        if (!Main.Languages.Contains(lang))
        {
            Log.Error("Language not found!");
            return;
        }
        var old = UserInfo.Language ?? "";
        Log.Info("Changing language from " + old + " to " + lang + ".");
        Analytics.LogEvent(AnalyticsEvents.language_change, ("from", old), ("to", lang));
        UserInfo.Language = lang;
        DataSave();

        // Each of these must hear of the change even when one before it fails.
        Notify("the narrations", () =>
        {
            ManagerSound.UnloadNarrations();
            ManagerSound.LoadNarrations();
        });
        Notify("the drop-down menu", () => Desplegable.Instance?.UpdateLanguageText());
        var listeners = LanguageChanged;
        if (listeners == null)
        {
            return;
        }
        foreach (var listener in listeners.GetInvocationList().Cast<Action<string, string>>())
        {
            Notify("a language-change listener", () => listener(old, lang));
        }
    }

    private static void Notify(string who, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"Changing the language: {who} failed: {e}");
        }
    }

    public static string GetUserLanguage()
    {
        var culture = Device.CultureName ?? "";
        var result = Device.SystemLanguage switch
        {
            "Basque" or "Catalan" => "es",
            "English" or "Ukrainian" => "en",
            "French" => "fr",
            "German" => "de",
            "Italian" => "it",
            "Portuguese" => "pt",
            "Spanish" => LatinAmericanCultures.Contains(culture) ? "la" : "es",
            _ => culture switch
            {
                "gl" or "gl-ES" => "es",
                "quz-BO" or "quz-EC" or "quz-PE" => "la",
                _ => "en",
            },
        };
        Log.Info("Final language: " + result);
        return result;
    }

    internal static void ResetForTests()
    {
        UserInfo = new User();
        READY = false;
        LanguageChanged = null;
        store = null;
        mendReported = false;
    }

    /// <summary>The store for the current data folder, or null (logged) when that folder cannot be had.</summary>
    private static ProfileStore? Store()
    {
        string folder;
        try
        {
            folder = FolderPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The data folder cannot be used, so the profile lives in memory only: {e.Message}");
            return null;
        }
        if (store == null || store.Folder != folder)
        {
            store = new ProfileStore(folder, FileName);
        }
        return store;
    }
}
