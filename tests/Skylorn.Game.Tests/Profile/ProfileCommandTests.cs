/*
 * Drives the profile command in process, with strings for its input and output, and checks its
 * exit code, both output streams and the files it leaves. "show" turns a binary profile into JSON
 * and "write" turns JSON from standard input back into a binary file, so several tests feed the
 * output of one into the other. Exit code 0 means done, 1 a file or JSON that was refused, and 2 a
 * wrong command line.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skylorn.Game.Tests.Profile;

public class ProfileCommandTests : ProfileTestBase
{
    private static (int Code, string Out, string Err) Run(string stdin, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var code = ProfileCommand.Run(args, new StringReader(stdin), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    private string FixtureFile(string name, byte[] bytes)
    {
        var path = Path.Combine(Root, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Show_prints_every_member_in_file_order()
    {
        var file = FixtureFile("reference.binary", ProfileFixtures.Reference());

        // The leading "profile" word is optional; most other tests start directly with "show" or
        // "write".
        var (code, output, errors) = Run("", "profile", "show", file);

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        using var json = JsonDocument.Parse(output);
        // EnumerateObject yields the properties in document order, so this checks the order as
        // well as the names.
        Assert.Equal(
            new[] { "Language", "FirstTime", "FirstMission", "Muted", "difficulty", "starsAmount", "lastDayQuiz", "gamesCompleted", "puzzleLock", "puzzleCount" },
            json.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal("la", json.RootElement.GetProperty("Language").GetString());
        Assert.Equal(1234, json.RootElement.GetProperty("starsAmount").GetInt32());
        Assert.Equal(
            new[] { "TicTacToe", "Pipes", "Pipes" },
            json.RootElement.GetProperty("gamesCompleted").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(
            ProfileFixtures.WonUpTo14(),
            json.RootElement.GetProperty("puzzleLock").EnumerateArray().Select(e => e.GetBoolean()));
        // Pins the two-space indentation; line ends are normalised first because they differ
        // between platforms.
        Assert.Contains("\n  \"Language\": \"la\",", output.ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("reference")]
    [InlineData("null language")]
    public void Show_then_write_gives_back_the_same_profile(string fixture)
    {
        var original = fixture == "reference" ? ProfileFixtures.ReferenceUser() : ProfileFixtures.NullLanguageUser();
        var source = FixtureFile("source.binary", ProfileWriter.Write(original));
        // The "copy" folder does not exist yet, so the command has to create it.
        var target = Path.Combine(Root, "copy", "UserInfoSkylorn.binary");
        var shown = Run("", "show", source).Out;

        var (code, _, errors) = Run(shown, "write", target);

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        AssertSameUser(original, ProfileReader.ReadFile(target).User!);
        Assert.Equal(shown, Run("", "show", target).Out);
    }

    [Fact]
    public void Write_over_an_existing_profile_keeps_it_as_the_backup()
    {
        var target = FixtureFile("UserInfoSkylorn.binary", ProfileFixtures.Reference());
        // The replacement needs this exact spacing in the output. If the format changed, nothing
        // would be replaced and the check for 99 below would fail.
        var edited = Run("", "show", target).Out.Replace("\"starsAmount\": 1234", "\"starsAmount\": 99");

        Assert.Equal(0, Run(edited, "write", target).Code);

        Assert.Equal(99, ProfileReader.ReadFile(target).User!.starsAmount);
        Assert.Equal(1234, ProfileReader.ReadFile(target + ".bak").User!.starsAmount);
    }

    [Fact]
    public void Show_of_a_bad_file_says_why_on_one_line()
    {
        // Two different faults: the first file breaks off after 300 bytes, the second is complete
        // but holds a class of another name.
        var truncated = FixtureFile("cut.binary", ProfileFixtures.Reference()[..300]);
        var edited = FixtureFile("edited.binary", ProfileFixtures.Build(className: "Player"));

        foreach (var (file, reason) in new[]
                 {
                     (truncated, "not a complete MS-NRBF stream"),
                     (edited, "not a User"),
                     (Path.Combine(Root, "missing.binary"), "no such file"),
                 })
        {
            var (code, output, errors) = Run("", "show", file);

            Assert.Equal(1, code);
            // Nothing may reach standard output on failure, so a reader of it never gets half a
            // profile.
            Assert.Equal("", output);
            Assert.Single(errors.TrimEnd().Split('\n'));
            Assert.Contains(reason, errors);
        }
    }

    /// <summary>
    /// Parses a fresh copy of the valid reference JSON for each call, so a row differs from a good
    /// profile only by its own change.
    /// </summary>
    private static string Edit(Action<JsonObject> change)
    {
        var json = JsonNode.Parse(ProfileCommand.ToJson(ProfileFixtures.ReferenceUser()))!.AsObject();
        change(json);
        return json.ToJsonString();
    }

    /// <summary>
    /// Each row pairs an input with a piece of the message it must cause. The doubled "Muted" key
    /// is made by replacing text, since a JsonObject cannot hold one key twice. The value
    /// -3000000000 is first held at the smallest 32-bit number and then refused as negative, hence
    /// -2147483648 in its message. The row with 44 flags is one short of the 45 a profile needs.
    /// </summary>
    public static TheoryData<string, string> BadJson() => new()
    {
        { "{ not json", "" },
        { "[1, 2]", "not an object" },
        { Edit(j => { j.Remove("starsAmount"); j["starsamount"] = 5; }), "unknown key \"starsamount\"" },
        { Edit(j => j.Remove("Muted")), "\"Muted\" is missing" },
        { ProfileCommand.ToJson(ProfileFixtures.ReferenceUser()).Replace("\"Muted\": true", "\"Muted\": true, \"Muted\": false"), "appears twice" },
        { Edit(j => j["starsAmount"] = "1234"), "starsAmount is not a 32-bit whole number" },
        { Edit(j => j["starsAmount"] = 1.5), "starsAmount is not a 32-bit whole number" },
        { Edit(j => j["starsAmount"] = -3000000000L), "starsAmount is -2147483648" },
        { Edit(j => j["starsAmount"] = -1), "starsAmount is -1" },
        { Edit(j => j["FirstTime"] = 0), "FirstTime is not true or false" },
        { Edit(j => j["Language"] = "klingon"), "Language \"klingon\"" },
        { Edit(j => j["gamesCompleted"] = new JsonArray(7)), "gamesCompleted is not an array of strings" },
        { Edit(j => j["gamesCompleted"] = new JsonArray((JsonNode?)null)), "gamesCompleted is not an array of strings" },
        { Edit(j => j["puzzleLock"] = new JsonArray(Enumerable.Repeat(false, 44).Select(b => (JsonNode?)b).ToArray())), "puzzleLock has 44 entries" },
        { Edit(j => j["puzzleLock"] = "all"), "puzzleLock is not an array" },
        { new string(' ', ProfileRules.MaxFileBytes + 10), "the input is longer than 1024 KiB" },
    };

    [Fact]
    public void Show_prints_the_file_as_stored_and_lists_what_the_game_would_normalise()
    {
        // Both values are out of range but the file is readable. So the JSON keeps 3 and 99 as
        // stored, the two notes go to the error stream, and the exit code stays 0.
        var file = FixtureFile("odd.binary", ProfileFixtures.Build(difficulty: 3, puzzleCount: 99));

        var (code, output, errors) = Run("", "show", file);

        Assert.Equal(0, code);
        using var json = JsonDocument.Parse(output);
        Assert.Equal(3, json.RootElement.GetProperty("difficulty").GetInt32());
        Assert.Equal(99, json.RootElement.GetProperty("puzzleCount").GetInt32());
        var notes = errors.TrimEnd().Split('\n');
        Assert.Equal(2, notes.Length);
        Assert.Contains("would normalise: difficulty is 3, outside 0..2; it is read as 2", notes[0]);
        Assert.Contains("puzzleCount is 99", notes[1]);
    }

    [Fact]
    public void Write_keeps_a_star_count_past_the_largest_at_the_largest()
    {
        var target = Path.Combine(Root, "UserInfoSkylorn.binary");

        // 3000000000 is above the 32-bit maximum of 2147483647, so it is lowered to that without a
        // note, whereas a negative count is refused.
        var (code, _, errors) = Run(Edit(j => j["starsAmount"] = 3000000000L), "write", target);

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        Assert.Equal(int.MaxValue, ProfileReader.ReadFile(target).User!.starsAmount);
    }

    [Theory]
    [MemberData(nameof(BadJson))]
    public void Write_rejects_bad_json_on_one_line_and_writes_nothing(string json, string reason)
    {
        // The target does not exist beforehand, so its absence at the end shows that the JSON was
        // checked before anything was written there.
        var target = Path.Combine(Root, "UserInfoSkylorn.binary");

        var (code, _, errors) = Run(json, "write", target);

        Assert.Equal(1, code);
        Assert.Single(errors.TrimEnd().Split('\n'));
        Assert.Contains(reason, errors);
        Assert.False(File.Exists(target));
    }

    /// <summary>
    /// Covers no arguments at all, a missing verb or file, an unknown verb, one argument too many
    /// and an empty path.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("profile")]
    [InlineData("show")]
    [InlineData("profile", "show")]
    [InlineData("print", "file")]
    [InlineData("profile", "show", "a", "b")]
    [InlineData("show", "")]
    public void Usage_errors_exit_2(params string[] args)
    {
        var (code, output, errors) = Run("", args);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("usage", errors);
    }
}
