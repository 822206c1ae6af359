/*
 * Checks the byte format of saved profiles from both sides: ProfileReader turning bytes into a
 * User, and ProfileWriter turning a User back into bytes. ProfileFixtures supplies whole reference
 * files with the User each stands for, and its Build method makes a reference file with chosen
 * records replaced, so a test can damage or alter one spot. Reads end in one of three ways: Ok
 * with no Repairs, Ok with Repairs noting what was normalised, or not Ok with an Error and no
 * User. The theories take their rows from the static TheoryData members, and ProfileRules.Check is
 * the final word on whether an accepted User is valid.
 */
using System.Formats.Nrbf;

namespace Skylorn.Game.Tests.Profile;

public class ProfileFormatTests
{
    /// <summary>
    /// These names are the keys that Fixture switches on. A name added here without an arm there
    /// fails with ArgumentException, and an arm without a name here is not run.
    /// </summary>
    public static TheoryData<string> Fixtures => new() { "reference", "null language", "first run" };

    /// <summary>
    /// Pairs a file's bytes with the User they stand for. The read test goes from bytes to User and
    /// the write test from User to bytes, so both halves of a pair must change together.
    /// </summary>
    private static (byte[] Bytes, User User) Fixture(string name) => name switch
    {
        "reference" => (ProfileFixtures.Reference(), ProfileFixtures.ReferenceUser()),
        "null language" => (ProfileFixtures.NullLanguage(), ProfileFixtures.NullLanguageUser()),
        "first run" => (ProfileFixtures.FirstRun(), ProfileFixtures.FirstRunUser()),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Reference_files_read_with_every_value(string name)
    {
        var (bytes, expected) = Fixture(name);

        var read = ProfileReader.Read(bytes);

        Assert.True(read.Ok, read.Error);
        // A reference file must need no normalising. Without this check, a reader that altered a
        // good value and noted it would be caught only if the comparison below covers that field.
        Assert.Empty(read.Repairs);
        ProfileTestBase.AssertSameUser(expected, read.User!);
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Writer_matches_the_reference_files_byte_for_byte(string name)
    {
        var (bytes, user) = Fixture(name);

        // Compared as hex text, so a mismatch is reported as readable digits around the first
        // difference; two digits make one byte.
        Assert.Equal(Convert.ToHexString(bytes), Convert.ToHexString(ProfileWriter.Write(user)));
    }

    /// <summary>
    /// Feeds the writer's output to .NET's own NrbfDecoder without going through ProfileReader, so
    /// a writer mistake that the reader happens to tolerate still shows.
    /// </summary>
    [Fact]
    public void Written_profile_decodes_with_the_standard_decoder()
    {
        var user = ProfileFixtures.ReferenceUser();
        // This name has 5 characters but takes 7 bytes, because Ñ and ú need two each. A writer
        // that put 5 as the length would throw off the records after it.
        user.gamesCompleted.Add("Ñandú"); // non-ASCII: lengths count UTF-8 bytes, not characters

        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(ProfileWriter.Write(user)));

        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        Assert.Equal("User", root.TypeName.FullName);
        Assert.Equal(ProfileFixtures.Library, root.TypeName.AssemblyName!.FullName);
        // The sequence comparison covers order as well as names: in this format the values follow
        // in the order in which the member names are declared.
        Assert.Equal(
            new[] { "Language", "FirstTime", "FirstMission", "Muted", "difficulty", "starsAmount", "lastDayQuiz", "gamesCompleted", "puzzleLock", "puzzleCount" },
            root.MemberNames);
        Assert.Equal("la", root.GetString("Language"));
        Assert.False(root.GetBoolean("FirstTime"));
        Assert.True(root.GetBoolean("FirstMission"));
        Assert.True(root.GetBoolean("Muted"));
        Assert.Equal(2, root.GetInt32("difficulty"));
        Assert.Equal(1234, root.GetInt32("starsAmount"));
        Assert.Equal(17, root.GetInt32("lastDayQuiz"));
        Assert.Equal(14, root.GetInt32("puzzleCount"));

        var list = root.GetClassRecord("gamesCompleted")!;
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, list.RecordType);
        Assert.Equal(ProfileFixtures.ListType, list.TypeName.FullName);
        // Three games from the reference user plus the one added above. The array below has
        // exactly four slots, so this list is written with no spare ones.
        Assert.Equal(4, list.GetInt32("_size"));
        var items = (SZArrayRecord<string?>)list.GetArrayRecord("_items")!;
        // GetArray hands back null slots too, so equality here also proves that no padding follows
        // the names. The repeated "Pipes" must come back as two entries.
        Assert.Equal(new[] { "TicTacToe", "Pipes", "Pipes", "Ñandú" }, items.GetArray());

        var flags = (SZArrayRecord<bool>)root.GetArrayRecord("puzzleLock")!;
        Assert.Equal(ProfileFixtures.WonUpTo14(), flags.GetArray());
    }

    /// <summary>
    /// The counts are chosen by how many unused slots the items array has after the names: 200 + 56
    /// makes 256 slots, while 257 + 255 and 300 + 212 both make 512. A short null run stores its
    /// count in one byte, hence 255 as its limit. Zero covers the list with no names at all.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(200)]  // 56 spare slots: one short null run
    [InlineData(300)]  // 212 spare slots
    [InlineData(257)]  // 255 spare slots, the longest short run
    [InlineData(600)]  // past the array limit the exact count is written
    public void Written_lists_of_any_length_read_back(int games)
    {
        var user = ProfileFixtures.ReferenceUser();
        // Numbered names are all different, so a lost, doubled or swapped entry makes the
        // comparison fail.
        user.gamesCompleted = Enumerable.Range(0, games).Select(i => "Game" + i).ToList();

        var read = ProfileReader.Read(ProfileWriter.Write(user));

        Assert.True(read.Ok, read.Error);
        ProfileTestBase.AssertSameUser(user, read.User!);
    }

    [Fact]
    public void Long_null_runs_and_nulls_inside_the_list_are_read()
    {
        // The array declares 300 slots and fills them with three records: "Maze", one run of 298
        // nulls, then "Runner", since 1 + 298 + 1 = 300. The list size is 300 as well, so the
        // nulls count as entries instead of spare slots, and 298 is too many for a one-byte run.
        var bytes = ProfileFixtures.Build(
            list: n => ProfileFixtures.StandardList(n, id: 4, itemsId: 6, size: 300),
            items: n => n.B(0x11).I(6).I(300).Str(7, "Maze").B(0x0E).I(298).Str(8, "Runner"));

        var read = ProfileReader.Read(bytes);

        Assert.True(read.Ok, read.Error);
        // Nulls among the entries are dropped and the names close up in their old order; the whole
        // run gives one note carrying its count.
        Assert.Equal(new[] { "Maze", "Runner" }, read.User!.gamesCompleted);
        Assert.Contains(read.Repairs, r => r.Contains("298 null entries"));
    }

    [Fact]
    public void A_string_reference_to_the_language_is_followed()
    {
        // A build whose language string was the same object as a game name writes the game as a
        // reference back to the language record.
        var bytes = ProfileFixtures.Build(items: n => n.B(0x11).I(6).I(4).Ref(3).Str(7, "Pipes").Ref(7).Null());

        var read = ProfileReader.Read(bytes);

        Assert.True(read.Ok, read.Error);
        // Id 3 is the language record, so the first slot reads as "la"; the reference to id 7
        // repeats "Pipes". The null in the fourth slot lies beyond the list's size and is not an
        // entry.
        Assert.Equal(new[] { "la", "Pipes", "Pipes" }, read.User!.gamesCompleted);
    }

    /// <summary>
    /// Rows of a label, the file's bytes and a fragment that the error must contain. The fragment
    /// matters: it shows that the file was turned down for the intended cause and not for some
    /// other slip in the built bytes.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFiles()
    {
        // Several rows sit just past a boundary. The "too big" file is one byte over MaxFileBytes,
        // and a size of 5 is one more than the four item slots. In "items array too long" a single
        // null run claims 1001 slots in a few bytes, and the list size is 0, so only the declared
        // array length can be at fault.
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "empty" },
            { "not nrbf", "hello world, this is not a profile"u8.ToArray(), "header" },
            { "too big", Enumerable.Repeat((byte)0, ProfileRules.MaxFileBytes + 1).ToArray(), "more than" },
            { "root is a string", new Nrbf().B(0x00).I(1).I(-1).I(1).I(0).Str(1, "User").B(0x0B).ToArray(), "not a User" },
            { "other class", ProfileFixtures.Build(className: "Player"), "\"Player\", not a User" },
            { "language refers to an array", ProfileFixtures.Build(language: n => n.Ref(5)), "Language is not a string" },
            {
                "flags as integers",
                ProfileFixtures.Build(lockArray: n => { n.B(0x0F).I(5).I(45).B(0x08); for (var i = 0; i < 45; i++) { n.I(0); } }),
                "puzzleLock is not an array of Booleans"
            },
            {
                "flags array too long",
                ProfileFixtures.Build(lockArray: n => n.B(0x0F).I(5).I(1001).B(0x01).Bools(new bool[1001])),
                "puzzleLock declares 1001 entries"
            },
            {
                "items array too long",
                ProfileFixtures.Build(
                    list: n => ProfileFixtures.StandardList(n, id: 4, itemsId: 6, size: 0),
                    items: n => n.B(0x11).I(6).I(1001).B(0x0E).I(1001)),
                "declares 1001 entries"
            },
            {
                "size beyond the items",
                ProfileFixtures.Build(list: n => ProfileFixtures.StandardList(n, id: 4, itemsId: 6, size: 5)),
                "_size is 5"
            },
            {
                "negative size",
                ProfileFixtures.Build(list: n => ProfileFixtures.StandardList(n, id: 4, itemsId: 6, size: -1)),
                "_size is -1"
            },
            {
                "list of integers",
                ProfileFixtures.Build(listType: ProfileFixtures.ListType.Replace("System.String", "System.Int32")),
                "not a list of strings"
            },
            { "dangling reference", ProfileFixtures.Build(lockMember: n => n.Ref(99)), "member reference" },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void Damaged_and_edited_files_are_rejected_with_a_reason(string name, byte[] bytes, string reason)
    {
        var read = ProfileReader.Read(bytes);

        // The label is passed as the failure message, so a file that is wrongly accepted is named
        // in the output.
        Assert.False(read.Ok, name);
        // A rejected file must give no User at all, so a caller cannot pick up a half-read
        // profile.
        Assert.Null(read.User);
        Assert.False(string.IsNullOrWhiteSpace(read.Error));
        Assert.Contains(reason, read.Error);
    }

    /// <summary>A reference profile with one value the game would not write; the field, what it is read as, the note.</summary>
    public static TheoryData<string, byte[], Func<User, object?>, object?, string> OddValues()
    {
        // 300 characters, which is over the 256 that a game name may have.
        var longName = new string('x', 300);
        // Numbers are mostly pulled to the nearest allowed value: difficulty 3 becomes 2, the
        // least int becomes 0, and puzzleCount 45 becomes 44 while -2 becomes -1. lastDayQuiz
        // differs: 32 and -2 both become -1. A language is matched without regard to case, so "LA"
        // is kept as "la", but an unknown, empty or overlong one becomes null. A bad game name is
        // dropped and the others stay.
        return new TheoryData<string, byte[], Func<User, object?>, object?, string>
        {
            { "unknown language", ProfileFixtures.Build(language: n => n.Str(3, "xx")), u => u.Language, null, "Language \"xx\"" },
            { "empty language", ProfileFixtures.Build(language: n => n.Str(3, "")), u => u.Language, null, "Language \"\"" },
            { "language in capitals", ProfileFixtures.Build(language: n => n.Str(3, "LA")), u => u.Language, "la", "read as \"la\"" },
            { "very long language", ProfileFixtures.Build(language: n => n.Str(3, new string('e', 5000))), u => u.Language, null, "5000 characters" },
            { "negative stars", ProfileFixtures.Build(starsAmount: -1), u => u.starsAmount, 0, "starsAmount is -1" },
            { "difficulty 3", ProfileFixtures.Build(difficulty: 3), u => u.difficulty, 2, "difficulty is 3" },
            { "difficulty at the least int", ProfileFixtures.Build(difficulty: int.MinValue), u => u.difficulty, 0, $"difficulty is {int.MinValue}" },
            { "quiz day too high", ProfileFixtures.Build(lastDayQuiz: 32), u => u.lastDayQuiz, -1, "lastDayQuiz is 32" },
            { "quiz day too low", ProfileFixtures.Build(lastDayQuiz: -2), u => u.lastDayQuiz, -1, "lastDayQuiz is -2" },
            { "puzzle count past the album", ProfileFixtures.Build(puzzleCount: 45), u => u.puzzleCount, 44, "puzzleCount is 45" },
            { "puzzle count at the greatest int", ProfileFixtures.Build(puzzleCount: int.MaxValue), u => u.puzzleCount, 44, "puzzleCount is" },
            { "puzzle count negative", ProfileFixtures.Build(puzzleCount: -2), u => u.puzzleCount, -1, "puzzleCount is -2" },
            {
                "overlong game name",
                ProfileFixtures.Build(items: n => n.B(0x11).I(6).I(4).Str(7, longName).Str(8, "Pipes").Ref(8).Null()),
                u => string.Join(",", u.gamesCompleted), "Pipes,Pipes", "longer than 256"
            },
            {
                "null game name",
                ProfileFixtures.Build(items: n => n.B(0x11).I(6).I(4).Null().Str(8, "Pipes").Ref(8).Null()),
                u => string.Join(",", u.gamesCompleted), "Pipes,Pipes", "1 null entries"
            },
        };
    }

    [Theory]
    [MemberData(nameof(OddValues))]
    public void An_odd_value_is_normalised_and_noted_and_every_other_value_kept(string name, byte[] bytes, Func<User, object?> field, object? expected, string note)
    {
        var read = ProfileReader.Read(bytes);

        Assert.True(read.Ok, $"{name}: {read.Error}");
        Assert.Equal(expected, field(read.User!));
        Assert.Contains(read.Repairs, r => r.Contains(note));
        // One odd value must give exactly one note, so a repair that sets off a second one, or a
        // note written twice, fails here.
        Assert.Single(read.Repairs);
        // Check returns null when it finds nothing to object to, so the normalised profile
        // satisfies the same rules as any other.
        Assert.Null(ProfileRules.Check(read.User!));
        // Everything else is the reference profile's: stars, games, album.
        var reference = ProfileFixtures.ReferenceUser();
        Assert.Equal(reference.FirstTime, read.User!.FirstTime);
        Assert.Equal(reference.puzzleLock, read.User.puzzleLock);
        // The rows about stars change this very field, so they are skipped by a match on the
        // label. A new row that alters starsAmount needs "stars" in its label, and one that alters
        // the games needs "game name".
        if (!name.Contains("stars"))
        {
            Assert.Equal(reference.starsAmount, read.User.starsAmount);
        }
        if (!name.Contains("game name"))
        {
            Assert.Equal(reference.gamesCompleted, read.User.gamesCompleted);
        }
        // The file as stored keeps the odd value.
        Assert.NotEqual(ProfileCommand.ToJson(read.User), ProfileCommand.ToJson(read.Stored!));
    }

    [Fact]
    public void Every_truncation_is_rejected_without_throwing()
    {
        foreach (var bytes in new[] { ProfileFixtures.Reference(), ProfileFixtures.NullLanguage() })
        {
            // Runs from an empty file up to one that lacks only its last byte; the full length is
            // left out because that file is valid. An exception from Read would fail the test as
            // well.
            for (var length = 0; length < bytes.Length; length++)
            {
                var read = ProfileReader.Read(bytes[..length]);

                Assert.False(read.Ok, $"a file cut at {length} of {bytes.Length} bytes was accepted");
                Assert.False(string.IsNullOrWhiteSpace(read.Error));
            }
        }
    }

    [Fact]
    public void Flipped_bits_never_throw_and_never_give_an_invalid_profile()
    {
        var original = ProfileFixtures.Reference();
        var rejected = 0;
        for (var i = 0; i < original.Length; i++)
        {
            for (var bit = 0; bit < 8; bit++)
            {
                // A fresh copy for each flip, so every file differs from the original in one bit
                // only and damage does not add up.
                var bytes = (byte[])original.Clone();
                bytes[i] ^= (byte)(1 << bit);

                var read = ProfileReader.Read(bytes);

                if (read.Ok)
                {
                    // Some flips still leave a readable file, for example one that changes a
                    // letter in a name. That is allowed as long as the resulting User keeps the
                    // rules.
                    Assert.Null(ProfileRules.Check(read.User!));
                }
                else
                {
                    Assert.False(string.IsNullOrWhiteSpace(read.Error));
                    rejected++;
                }
            }
        }
        // There are eight flips per byte, so this asks for more than an eighth to be rejected. It
        // guards against a reader that accepts nearly everything, for which the checks on errors
        // above would hardly run.
        Assert.True(rejected > original.Length, $"only {rejected} flips were rejected");
    }

    [Fact]
    public void Random_garbage_after_a_valid_header_is_rejected()
    {
        // The fixed seed makes the rounds repeatable, so a failing one can be run again.
        var random = new Random(20240601);
        // The NRBF header record is 17 bytes long: one byte for the record type and four 32-bit
        // integers.
        var header = ProfileFixtures.Reference()[..17];
        for (var round = 0; round < 500; round++)
        {
            var tail = new byte[random.Next(0, 400)];
            random.NextBytes(tail);
            // Even rounds put the noise after a good header, so parsing gets past the first
            // record; odd rounds are noise alone. The tail can be empty, which leaves a bare
            // header or an empty file.
            var bytes = round % 2 == 0 ? header.Concat(tail).ToArray() : tail;

            var read = ProfileReader.Read(bytes);

            Assert.False(read.Ok);
            Assert.False(string.IsNullOrWhiteSpace(read.Error));
        }
    }

    [Fact]
    public void Album_flags_of_another_length_are_fitted_to_45()
    {
        // Every third flag is set, so a result that is shifted by a place or filled from the wrong
        // end does not match.
        var shortFlags = Enumerable.Range(0, 40).Select(i => i % 3 == 0).ToArray();
        var longFlags = Enumerable.Range(0, 50).Select(i => i % 3 == 0).ToArray();

        var fromShort = ProfileReader.Read(ProfileFixtures.Build(lockArray: n => n.B(0x0F).I(5).I(40).B(0x01).Bools(shortFlags)));
        var fromLong = ProfileReader.Read(ProfileFixtures.Build(lockArray: n => n.B(0x0F).I(5).I(50).B(0x01).Bools(longFlags)));

        Assert.True(fromShort.Ok, fromShort.Error);
        // 40 flags keep their places and gain 5 false ones at the end; 50 flags lose their last 5,
        // even though two of those, 45 and 48, are set.
        Assert.Equal(shortFlags.Concat(new bool[5]), fromShort.User!.puzzleLock);
        Assert.Contains(fromShort.Repairs, r => r.Contains("40 entries"));
        Assert.True(fromLong.Ok, fromLong.Error);
        Assert.Equal(longFlags[..45], fromLong.User!.puzzleLock);
    }

    [Fact]
    public void Null_list_and_null_flags_become_empty_ones()
    {
        // Both members are null, so the list, items and flags records they would have referred to
        // are left out by callbacks that write nothing.
        var bytes = ProfileFixtures.Build(
            listMember: n => n.Null(),
            lockMember: n => n.Null(),
            list: _ => { },
            lockArray: _ => { },
            items: _ => { });

        var read = ProfileReader.Read(bytes);

        Assert.True(read.Ok, read.Error);
        Assert.Empty(read.User!.gamesCompleted);
        Assert.Equal(new bool[45], read.User.puzzleLock);
        // One note for each null member. The star count checked next shows that the remaining
        // values are still read properly.
        Assert.Equal(2, read.Repairs.Count);
        Assert.Equal(1234, read.User.starsAmount);
    }
}
