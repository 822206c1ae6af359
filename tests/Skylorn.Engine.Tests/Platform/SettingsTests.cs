/*
 * Checks that the settings store keeps typed values on disk, and that it carries on when the file
 * there can't be used. A test first opens a TempFolders, which supplies the data folder and
 * records warnings, then drives the static Settings class. Runtime.Reset stands in for a restart:
 * it drops the values in memory, so the next read has to come from the file.
 */
using System.Text.Json;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class SettingsTests
{
    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        using var f = new TempFolders();
        Assert.False(Settings.HasKey("ForcedAdsEnabled"));
        Assert.Equal(7, Settings.GetInt("ForcedAdsEnabled", 7));

        // Zero is stored and later read with default 1, so a lost value can't pass for a stored
        // one.
        Settings.SetInt("ForcedAdsEnabled", 0);
        Settings.SetString("previous_maze", "maze_ünï \"3\"");
        Settings.SetFloat("volume", 0.35f);
        Settings.SetInt("deleted", 5);
        Settings.DeleteKey("deleted");

        // A new run: forget what is in memory and read the file again.
        Runtime.Reset();
        Assert.True(Settings.HasKey("ForcedAdsEnabled"));
        Assert.Equal(0, Settings.GetInt("ForcedAdsEnabled", 1));
        Assert.Equal("maze_ünï \"3\"", Settings.GetString("previous_maze"));
        Assert.Equal(0.35f, Settings.GetFloat("volume"));
        Assert.False(Settings.HasKey("deleted"));

        // Asking for another type than stored gives the default.
        Assert.Equal(-1, Settings.GetInt("previous_maze", -1));
        Assert.Equal("none", Settings.GetString("ForcedAdsEnabled", "none"));

        // Four keys were written and one deleted, which leaves three in the file. No .tmp file may
        // remain beside it.
        using var doc = JsonDocument.Parse(File.ReadAllText(Settings.FilePath));
        Assert.Equal(3, doc.RootElement.EnumerateObject().Count());
        Assert.Empty(Directory.GetFiles(f.Data, "*.tmp"));
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Without_auto_save_changes_reach_the_file_on_save()
    {
        using var f = new TempFolders();
        // With autoSave off, SetInt changes memory only, and the file doesn't even exist until
        // Save.
        Settings.autoSave = false;
        Settings.SetInt("a", 1);
        Assert.False(File.Exists(Settings.FilePath));
        Assert.True(Settings.Save());
        Assert.Contains("\"a\"", File.ReadAllText(Settings.FilePath));
    }

    /// <summary>
    /// The cases run from text that isn't JSON, through a wrong root, to entries whose type and
    /// value don't fit.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"a\": {\"type\": \"int\", \"value\": \"text\"}}")]
    [InlineData("{\"a\": {\"type\": \"bool\", \"value\": true}}")]
    [InlineData("{\"a\": {\"type\": 3, \"value\": 1}}")]
    public void A_bad_file_is_set_aside_logged_and_defaults_used(string content)
    {
        using var f = new TempFolders();
        File.WriteAllText(Path.Combine(f.Data, "settings.json"), content);

        Assert.Equal(9, Settings.GetInt("a", 9));
        Assert.Single(f.Warnings);
        // Assert.Single also returns the one match, so the content can be compared with what was
        // written.
        var aside = Assert.Single(Directory.GetFiles(f.Data, "settings.json.bad-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        // The game goes on and the next change writes a good file.
        Settings.SetInt("a", 2);
        Runtime.Reset();
        Assert.Equal(2, Settings.GetInt("a"));
    }
}
