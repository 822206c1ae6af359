/*
 * Checks how ProfileStore keeps a player's progress on disk through saves, damage and failures,
 * using real files in the test folder Saves. Save writes the new profile and keeps the previous
 * readable one as a backup; Load tries the profile first and then the backup. A file that cannot
 * be read is renamed with a time stamp instead of being deleted. The tests tell saves apart by
 * star count, and read the files back with ProfileReader to see which save each one holds.
 */
namespace Skylorn.Game.Tests.Profile;

public class ProfileStoreTests : ProfileTestBase
{
    /// <summary>
    /// The clock handed to the store stands still, so the name of a file set aside is known
    /// beforehand: it ends in bad-20250314-120000.
    /// </summary>
    private static readonly DateTime Noon = new(2025, 3, 14, 12, 0, 0);

    /// <summary>
    /// Each call makes a new store over the same folder. Loading through a second one shows that
    /// the result comes from the files and not from anything the first store remembers.
    /// </summary>
    private ProfileStore NewStore() => new(Saves, "UserInfoSkylorn.binary", () => Noon);

    /// <summary>
    /// The star count serves as a label for the save. A negative count makes a profile that breaks
    /// the rules.
    /// </summary>
    private static User WithStars(int stars)
    {
        var user = ProfileFixtures.ReferenceUser();
        user.starsAmount = stars;
        return user;
    }

    /// <summary>
    /// The wildcard finds set-aside copies of both the profile and its backup. They are sorted
    /// because a directory listing has no promised order.
    /// </summary>
    private string[] SetAsideFiles() =>
        Directory.GetFiles(Saves, "UserInfoSkylorn.binary*.bad-*").Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void Save_replaces_the_profile_and_keeps_the_previous_one_as_backup()
    {
        var store = NewStore();

        Assert.True(store.Save(WithStars(100)));
        // The first save has no earlier profile to keep, so there must be no backup yet.
        Assert.False(File.Exists(store.BackupPath));
        Assert.True(store.Save(WithStars(200)));
        Assert.True(store.Save(WithStars(300)));

        Assert.Equal(300, ProfileReader.ReadFile(store.ProfilePath).User!.starsAmount);
        // Only one generation is kept: after saves of 100, 200 and 300 the backup holds 200, and
        // 100 is gone.
        Assert.Equal(200, ProfileReader.ReadFile(store.BackupPath).User!.starsAmount);
        Assert.False(File.Exists(store.TempPath));
        Assert.Equal(
            new[] { "UserInfoSkylorn.binary", "UserInfoSkylorn.binary.bak" },
            Directory.GetFiles(Saves).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_profile_that_would_not_load_again_is_not_written()
    {
        var store = NewStore();
        store.Save(WithStars(100));
        var before = File.ReadAllBytes(store.ProfilePath);

        var saved = store.Save(WithStars(-5), out var error);

        Assert.False(saved);
        Assert.Contains("starsAmount is -5", error);
        // The refusal must come before the file is touched, so the bytes are compared and not just
        // the star count.
        Assert.Equal(before, File.ReadAllBytes(store.ProfilePath));
        Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains("starsAmount is -5"));
    }

    [Fact]
    public void Save_failure_is_reported_and_leaves_the_old_profile()
    {
        var store = NewStore();
        store.Save(WithStars(100));
        // Done after the first save, which needs this path free. A directory with that name makes
        // the next save fail before it can replace the profile.
        Directory.CreateDirectory(store.TempPath); // the temporary file cannot be created

        var saved = store.Save(WithStars(200), out var error);

        Assert.False(saved);
        Assert.NotNull(error);
        Assert.Equal(100, ProfileReader.ReadFile(store.ProfilePath).User!.starsAmount);
        Assert.Contains(Lines, l => l.Level == "ERROR");
    }

    [Fact]
    public void A_truncated_profile_falls_back_to_the_backup_and_is_kept_aside()
    {
        var store = NewStore();
        store.Save(WithStars(100));
        store.Save(WithStars(200));
        var whole = File.ReadAllBytes(store.ProfilePath);
        // After two saves the backup holds 100, and the profile holding 200 is now cut to half its
        // length.
        File.WriteAllBytes(store.ProfilePath, whole[..(whole.Length / 2)]);

        var loaded = NewStore().Load();

        Assert.Equal(ProfileSource.Backup, loaded.Source);
        Assert.Equal(100, loaded.User!.starsAmount);
        // The damaged file is moved, not copied, and loading from the backup does not write a new
        // profile in its place.
        Assert.False(File.Exists(store.ProfilePath));
        Assert.Equal(new[] { "UserInfoSkylorn.binary.bad-20250314-120000" }, SetAsideFiles());
        Assert.Equal(whole[..(whole.Length / 2)], File.ReadAllBytes(Path.Combine(Saves, SetAsideFiles()[0])));
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message.Contains("cannot be used"));
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message.Contains("from the backup"));
    }

    [Fact]
    public void When_both_are_bad_both_are_kept_aside_and_nothing_is_loaded()
    {
        var store = NewStore();
        Directory.CreateDirectory(Saves);
        // Two kinds of damage: text that is no profile at all, and a real profile cut off after
        // 200 bytes. The folder is made by hand because no Save has run.
        File.WriteAllText(store.ProfilePath, "garbage");
        File.WriteAllBytes(store.BackupPath, ProfileFixtures.Reference()[..200]);

        var loaded = store.Load();

        Assert.Equal(ProfileSource.None, loaded.Source);
        Assert.Null(loaded.User);
        Assert.Equal(
            new[] { "UserInfoSkylorn.binary.bad-20250314-120000", "UserInfoSkylorn.binary.bak.bad-20250314-120000" },
            SetAsideFiles());
    }

    [Fact]
    public void A_file_set_aside_earlier_is_never_overwritten()
    {
        Directory.CreateDirectory(Saves);
        var store = NewStore();
        // The clock does not move between rounds, so all three files want the same name; the later
        // ones get -1 and -2 added.
        for (var round = 0; round < 3; round++)
        {
            File.WriteAllText(store.ProfilePath, "bad " + round);
            Assert.Equal(ProfileSource.None, store.Load().Source);
        }

        var kept = SetAsideFiles();
        Assert.Equal(
            new[]
            {
                "UserInfoSkylorn.binary.bad-20250314-120000",
                "UserInfoSkylorn.binary.bad-20250314-120000-1",
                "UserInfoSkylorn.binary.bad-20250314-120000-2",
            },
            kept);
        // Checks the contents as well, since the right names alone would not show that each
        // round's file survived.
        Assert.Equal(
            new[] { "bad 0", "bad 1", "bad 2" },
            kept.Select(name => File.ReadAllText(Path.Combine(Saves, name))));
    }

    [Fact]
    public void Saving_over_an_unreadable_profile_sets_it_aside_and_keeps_the_good_backup()
    {
        var store = NewStore();
        store.Save(WithStars(100));
        store.Save(WithStars(200));
        File.WriteAllText(store.ProfilePath, "edited by hand");

        // The usual step of turning the current profile into the backup would replace the good 100
        // with the unreadable text. The bad file must be set aside instead, and the backup left
        // alone.
        Assert.True(store.Save(WithStars(300)));

        Assert.Equal(300, ProfileReader.ReadFile(store.ProfilePath).User!.starsAmount);
        Assert.Equal(100, ProfileReader.ReadFile(store.BackupPath).User!.starsAmount);
        Assert.Equal("edited by hand", File.ReadAllText(Path.Combine(Saves, SetAsideFiles().Single())));
    }

    [Fact]
    public void Missing_profile_with_a_good_backup_uses_the_backup()
    {
        var store = NewStore();
        store.Save(WithStars(100));
        store.Save(WithStars(200));
        File.Delete(store.ProfilePath);

        var loaded = NewStore().Load();

        Assert.Equal(ProfileSource.Backup, loaded.Source);
        // The deleted profile held 200, so the player falls back by one save.
        Assert.Equal(100, loaded.User!.starsAmount);
    }
}
