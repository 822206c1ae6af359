/*
 * Exercises the profile's life through the static ManagerUser: first run, load, mending, restoring
 * from the backup, choice of language and erasing. Tests put bytes on disk or change UserInfo in
 * memory, call DataLoad or DataSave, then read the file back with ProfileReader, so memory and
 * disk are checked separately. ManagerUser holds its state statically, so a second start within
 * one test is played by ResetForTests followed by another DataLoad. The base class supplies the
 * folder, the captured log lines and an English device for tests that set no other.
 */
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Profile;

public class ManagerUserTests : ProfileTestBase
{
    [Fact]
    public void First_run_in_Mexico_makes_and_saves_a_Latin_American_profile()
    {
        Device.SetCulture("es-MX");

        var user = ManagerUser.DataLoad();

        Assert.Same(user, ManagerUser.UserInfo);
        Assert.True(ManagerUser.READY);
        Assert.Equal("la", user.Language);
        Assert.Equal(2000, user.starsAmount);
        Assert.Equal(11, user.puzzleCount);
        Assert.Equal(45, user.puzzleLock.Length);
        // The count starts at 11 with all 45 flags false, so it is not a tally of the flags that
        // are set.
        Assert.All(user.puzzleLock, Assert.False);
        Assert.Empty(user.gamesCompleted);
        Assert.Equal(ProfilePath, ManagerUser.FilePath);
        // No DataSave was called here, so finding the file proves that DataLoad itself writes a
        // new profile.
        var onDisk = ProfileReader.ReadFile(ProfilePath);
        Assert.True(onDisk.Ok, onDisk.Error);
        AssertSameUser(user, onDisk.User!);
        Assert.True(Logged("INFO", "Final language: la"));
        Assert.True(Logged("INFO", "LANGUAGE: la"));
    }

    [Fact]
    public void A_saved_profile_is_loaded_at_the_next_start()
    {
        ManagerUser.DataLoad();
        ManagerUser.UserInfo.starsAmount = 2150;
        ManagerUser.UserInfo.gamesCompleted.Add("TicTacToe");
        ManagerUser.UserInfo.puzzleLock[12] = true;
        ManagerUser.UserInfo.puzzleCount = 12;
        ManagerUser.DataSave();
        var saved = ManagerUser.UserInfo;

        // Drops the state in memory, so that the values compared below have to come from the file.
        ManagerUser.ResetForTests();
        Device.SetCulture("de-DE"); // the device language only matters for a new profile
        var loaded = ManagerUser.DataLoad();

        Assert.NotSame(saved, loaded);
        AssertSameUser(saved, loaded);
        Assert.Equal("en", loaded.Language);
    }

    [Fact]
    public void A_profile_with_odd_values_keeps_the_childs_progress_and_each_mend_is_logged_once()
    {
        Directory.CreateDirectory(Saves);
        // Three values are out of order: the difficulty is below 0, the count is one past the last
        // index of 45 flags, and the language is an empty string. They are read as 0, 44 and the
        // device's "fr", which accounts for the three warnings below.
        var stored = ProfileFixtures.Build(difficulty: int.MinValue, puzzleCount: 45, language: n => n.Str(3, ""));
        File.WriteAllBytes(ProfilePath, stored);
        Device.SetCulture("fr-FR");

        var user = ManagerUser.DataLoad();

        Assert.Equal(1234, user.starsAmount);
        Assert.Equal(new[] { "TicTacToe", "Pipes", "Pipes" }, user.gamesCompleted);
        Assert.Equal(ProfileFixtures.WonUpTo14(), user.puzzleLock);
        Assert.Equal((0, 44, "fr"), (user.difficulty, user.puzzleCount, user.Language));
        Assert.Empty(Directory.GetFiles(Saves, "*.bad-*"));
        Assert.Equal(stored, File.ReadAllBytes(ProfilePath)); // nothing is written until the game saves
        Assert.Equal(3, Lines.Count(l => l.Level == "WARN" && l.Message.StartsWith($"Profile {ProfilePath}:")));

        ManagerUser.DataSave();
        var saved = ProfileReader.ReadFile(ProfilePath);
        // The save wrote the mended values, so reading the file again finds nothing left to
        // repair.
        Assert.Empty(saved.Repairs);
        AssertSameUser(user, saved.User!);
    }

    [Fact]
    public void A_profile_the_game_spoiled_in_memory_is_mended_saved_and_reported_once()
    {
        ManagerUser.DataLoad();
        ManagerUser.UserInfo.starsAmount = 500;
        ManagerUser.UserInfo.difficulty = 7;
        // The save brings difficulty 7 down to 2 and logs an error. The second save brings the
        // count of -9 up to -1 without another one, so the single ERROR line is about the
        // difficulty although both values were mended.
        ManagerUser.DataSave();
        ManagerUser.UserInfo.starsAmount = 600;
        ManagerUser.UserInfo.puzzleCount = -9;
        ManagerUser.DataSave();

        var saved = ProfileReader.ReadFile(ProfilePath).User!;
        Assert.Equal((600, 2, -1), (saved.starsAmount, saved.difficulty, saved.puzzleCount));
        Assert.Single(Lines, l => l.Level == "ERROR");
        Assert.Contains("difficulty is 7", Lines.Single(l => l.Level == "ERROR").Message);
    }

    [Fact]
    public void An_unreadable_profile_without_backup_gives_a_first_run_and_is_kept()
    {
        Directory.CreateDirectory(Saves);
        // The first 100 bytes of a valid profile are too few to read. DataLoad must move on to a
        // first run with 2000 stars, while the damaged file stays in the folder under a .bad-
        // name.
        File.WriteAllBytes(ProfilePath, ProfileFixtures.Reference()[..100]);

        var user = ManagerUser.DataLoad();

        Assert.True(ManagerUser.READY);
        Assert.Equal(2000, user.starsAmount);
        Assert.True(ProfileReader.ReadFile(ProfilePath).Ok);
        Assert.Single(Directory.GetFiles(Saves, "*.bad-*"));
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message.Contains("cannot be used"));
    }

    [Fact]
    public void A_profile_restored_from_the_backup_is_written_back_at_once()
    {
        ManagerUser.DataLoad();
        ManagerUser.UserInfo.starsAmount = 2100;
        ManagerUser.DataSave();
        ManagerUser.UserInfo.starsAmount = 2200;
        // Each save turns the file it replaces into the backup: after this one the profile holds
        // 2200 and the backup 2100. Scribbling over the profile loses 2200, so 2100 is the newest
        // value that can come back.
        ManagerUser.DataSave();
        File.WriteAllText(ProfilePath, "scribbled over");

        ManagerUser.ResetForTests();
        var user = ManagerUser.DataLoad();

        Assert.Equal(2100, user.starsAmount);
        // Read from disk with no DataSave in between, which shows that the restored profile was
        // written back during the load.
        Assert.Equal(2100, ProfileReader.ReadFile(ProfilePath).User!.starsAmount);
    }

    [Fact]
    public void A_profile_without_language_gets_the_device_language()
    {
        Directory.CreateDirectory(Saves);
        File.WriteAllBytes(ProfilePath, ProfileFixtures.NullLanguage());
        Device.SetCulture("fr-FR");

        var user = ManagerUser.DataLoad();

        Assert.Equal("fr", user.Language);
        Assert.Equal(new[] { "Maze", "Runner", "Dodger", "Helicopter", "Pipes" }, user.gamesCompleted);
        Assert.True(Logged("INFO", "LANGUAGE: fr"));
    }

    /// <summary>
    /// For Spanish the country decides: Mexico, Argentina, the United States and Venezuela give
    /// "la", while Spain, a bare "es" and "es-419" give "es". The culture can outweigh the system
    /// language, as "gl-ES" gives "es" even under Russian. Languages without a row of their own,
    /// such as Japanese, end at "en", and so does Russian, although ChangeLanguage accepts "ru".
    /// </summary>
    [Theory]
    [InlineData("Spanish", "es-MX", "la")]
    [InlineData("Spanish", "es-AR", "la")]
    [InlineData("Spanish", "es-US", "la")]
    [InlineData("Spanish", "es-VE", "la")]
    [InlineData("Spanish", "es-ES", "es")]
    [InlineData("Spanish", "es", "es")]
    [InlineData("Spanish", "es-419", "es")]
    [InlineData("Basque", "eu-ES", "es")]
    [InlineData("Catalan", "ca-ES", "es")]
    [InlineData("English", "en-GB", "en")]
    [InlineData("Ukrainian", "uk-UA", "en")]
    [InlineData("French", "fr-CA", "fr")]
    [InlineData("German", "de-AT", "de")]
    [InlineData("Italian", "it-IT", "it")]
    [InlineData("Portuguese", "pt-BR", "pt")]
    [InlineData("Russian", "ru-RU", "en")]
    [InlineData("Russian", "gl-ES", "es")]
    [InlineData("Galician", "gl", "es")]
    [InlineData("Quechua", "quz-PE", "la")]
    [InlineData("Quechua", "quz-BO", "la")]
    [InlineData("Japanese", "ja-JP", "en")]
    [InlineData("Unknown", "", "en")]
    public void Device_language_table(string systemLanguage, string culture, string expected)
    {
        Device.SystemLanguage = systemLanguage;
        Device.CultureName = culture;

        Assert.Equal(expected, ManagerUser.GetUserLanguage());
        Assert.True(Logged("INFO", "Final language: " + expected));
    }

    /// <summary>
    /// These rows go in through Device.SetCulture, where the table above sets the two device
    /// properties by hand, so they also cover how a culture name is turned into what
    /// GetUserLanguage reads.
    /// </summary>
    [Theory]
    [InlineData("es-MX", "la")]
    [InlineData("es-ES", "es")]
    [InlineData("ca-ES", "es")]
    [InlineData("eu-ES", "es")]
    [InlineData("gl-ES", "es")]
    [InlineData("uk-UA", "en")]
    [InlineData("ru-RU", "en")]
    [InlineData("pt-PT", "pt")]
    public void Real_device_cultures_reach_the_right_row(string culture, string expected)
    {
        Device.SetCulture(culture);

        Assert.Equal(expected, ManagerUser.GetUserLanguage());
    }

    /// <summary>
    /// Codes must match exactly: "RU" is refused although "ru" is accepted, and a culture name such
    /// as "es-MX" is not a language code.
    /// </summary>
    [Theory]
    [InlineData("xx")]
    [InlineData("RU")]
    [InlineData("")]
    [InlineData("es-MX")]
    public void An_unknown_language_changes_nothing(string code)
    {
        Device.SetCulture("es-MX");
        ManagerUser.DataLoad();
        // Comparing the bytes before and after shows that a refused code does not alter the stored
        // file.
        var before = File.ReadAllBytes(ProfilePath);
        var raised = false;
        ManagerUser.LanguageChanged += (_, _) => raised = true;

        ManagerUser.ChangeLanguage(code);

        Assert.Equal("la", ManagerUser.UserInfo.Language);
        Assert.Equal(before, File.ReadAllBytes(ProfilePath));
        Assert.False(raised);
        Assert.True(Logged("ERROR", "Language not found!"));
    }

    [Fact]
    public void Changing_to_Russian_saves_logs_and_tells_the_listeners()
    {
        Device.SetCulture("es-MX");
        ManagerUser.DataLoad();
        var heard = new List<(string, string)>();
        // The failing listener is added first, so the entry in heard proves that its exception is
        // caught and logged and does not keep later listeners from being called.
        ManagerUser.LanguageChanged += (_, _) => throw new InvalidOperationException("listener broke");
        ManagerUser.LanguageChanged += (from, to) => heard.Add((from, to));

        ManagerUser.ChangeLanguage("ru");

        Assert.Equal("ru", ManagerUser.UserInfo.Language);
        Assert.Equal("ru", ProfileReader.ReadFile(ProfilePath).User!.Language);
        Assert.True(Logged("INFO", "Changing language from la to ru."));
        Assert.Equal(new[] { ("la", "ru") }, heard);
        Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains("listener broke"));
    }

    [Fact]
    public void Erase_removes_the_profile_and_its_backup()
    {
        ManagerUser.DataLoad();
        ManagerUser.UserInfo.starsAmount = 5000;
        ManagerUser.DataSave();
        // The second save leaves 5000 in the backup. If the erase missed that file, the next load
        // could bring 5000 back instead of starting at 2000.
        ManagerUser.UserInfo.starsAmount = 6000;
        ManagerUser.DataSave();
        Assert.True(File.Exists(ProfilePath + ".bak"));

        ManagerUser.DataErase();
        // GetFiles throws when the folder is missing, so this also requires the erase to leave the
        // Saves folder in place.
        Assert.Empty(Directory.GetFiles(Saves));
        ManagerUser.ResetForTests();
        var user = ManagerUser.DataLoad();

        Assert.Equal(2000, user.starsAmount);
        Assert.Contains(Lines, l => l.Message.StartsWith("No profile at"));
    }
}
