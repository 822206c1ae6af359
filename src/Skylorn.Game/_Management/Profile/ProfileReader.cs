using System.Formats.Nrbf;
using System.Reflection.Metadata;

/// <summary>The outcome of reading a profile: a user, or the reason there is none.</summary>
public sealed class ProfileReadResult
{
    private ProfileReadResult(User? user, User? stored, string? error, IReadOnlyList<string> repairs)
    {
        User = user;
        Stored = stored;
        Error = error;
        Repairs = repairs;
    }

    /// <summary>The profile as the game uses it: the stored values with odd ones brought into range.</summary>
    public User? User { get; }

    /// <summary>The values exactly as the file holds them (what "profile show" prints).</summary>
    public User? Stored { get; }

    /// <summary>Why the file is not a usable profile; null when <see cref="User"/> is set.</summary>
    public string? Error { get; }

    /// <summary>Odd values of an otherwise good file and what they were read as (logged once each as warnings).</summary>
    public IReadOnlyList<string> Repairs { get; }

    public bool Ok => User != null;

    internal static ProfileReadResult Success(User user, User stored, IReadOnlyList<string> repairs) => new(user, stored, null, repairs);

    internal static ProfileReadResult Failure(string error) => new(null, null, error, Array.Empty<string>());
}

/// <summary>
/// Reads a profile file that anyone with the device could have edited. The decoder only builds
/// records, never objects, and every record is checked for its kind and size before a value is
/// taken from it, so a file whose structure is wrong is rejected with a reason and cannot do
/// anything else. A file that reads fine but holds a value the game would not write keeps all its
/// other values: the odd one is normalised (<see cref="ProfileRules.Normalise"/>) and noted.
/// </summary>
public static class ProfileReader
{
    /// <summary>
    /// The generic definition without its type argument; IsListOfStrings checks the argument
    /// separately.
    /// </summary>
    private const string ListDefinition = "System.Collections.Generic.List`1";

    public static ProfileReadResult ReadFile(string path)
    {
        byte[] bytes;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // The length is checked before the buffer is allocated, so an oversized file costs no
            // memory.
            if (file.Length > ProfileRules.MaxFileBytes)
            {
                return ProfileReadResult.Failure(
                    $"the file has {file.Length} bytes, more than the {ProfileRules.MaxFileBytes} a profile may have");
            }
            bytes = new byte[file.Length];
            // If the file turns out shorter than its length said, this throws
            // EndOfStreamException, an IOException, and the result is "cannot be read" rather than
            // a half-filled buffer.
            file.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return ProfileReadResult.Failure("there is no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ProfileReadResult.Failure($"the file cannot be read ({e.Message})");
        }
        return Read(bytes);
    }

    public static ProfileReadResult Read(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return ProfileReadResult.Failure("the file is empty");
        }
        if (bytes.Length > ProfileRules.MaxFileBytes)
        {
            return ProfileReadResult.Failure(
                $"the file has {bytes.Length} bytes, more than the {ProfileRules.MaxFileBytes} a profile may have");
        }
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
        {
            return ProfileReadResult.Failure("the file does not start with an MS-NRBF stream header");
        }

        SerializationRecord root;
        try
        {
            root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false));
        }
        catch (Exception e)
        {
            // Whatever the decoder trips over (truncation, bad UTF-8, unknown records, broken
            // references), the file is unusable in the same way; the message tells which it was.
            return ProfileReadResult.Failure($"the file is not a complete MS-NRBF stream ({e.GetType().Name}: {e.Message})");
        }

        try
        {
            var stored = ToUser(root);
            var user = Copy(stored);
            var repairs = ProfileRules.Normalise(user);
            var invalid = ProfileRules.Check(user);
            return invalid == null ? ProfileReadResult.Success(user, stored, repairs) : ProfileReadResult.Failure(invalid);
        }
        catch (BadProfileException e)
        {
            return ProfileReadResult.Failure(e.Message);
        }
        catch (Exception e)
        {
            // The checks above should leave nothing for the record accessors to throw; if one still
            // does, the file stays rejected rather than the game stopping.
            return ProfileReadResult.Failure($"the file holds an unexpected record ({e.GetType().Name}: {e.Message})");
        }
    }

    private static User ToUser(SerializationRecord root)
    {
        if (root is not ClassRecord user || root.RecordType != SerializationRecordType.ClassWithMembersAndTypes)
        {
            throw new BadProfileException($"the root object is a {root.RecordType} record, not a User class record");
        }
        var className = user.TypeName.FullName;
        if (className != ProfileWriter.ClassName)
        {
            throw new BadProfileException($"the root object is a \"{Clip(className, 64)}\", not a User");
        }
        foreach (var name in ProfileWriter.MemberNames)
        {
            if (!user.HasMember(name))
            {
                throw new BadProfileException($"the User has no member {name}");
            }
        }

        return new User
        {
            Language = ReadLanguage(user),
            FirstTime = ReadBool(user, "FirstTime"),
            FirstMission = ReadBool(user, "FirstMission"),
            Muted = ReadBool(user, "Muted"),
            difficulty = ReadInt(user, "difficulty"),
            starsAmount = ReadInt(user, "starsAmount"),
            lastDayQuiz = ReadInt(user, "lastDayQuiz"),
            gamesCompleted = ReadGames(user)!,
            puzzleLock = ReadPuzzleLock(user)!,
            puzzleCount = ReadInt(user, "puzzleCount"),
        };
    }

    private static string? ReadLanguage(ClassRecord user)
    {
        switch (user.GetRawValue("Language"))
        {
            case null:
                return null;
            case string s:
                return s;
            default:
                throw new BadProfileException("Language is not a string");
        }
    }

    /// <summary>
    /// The type test also fails on null, so a member that is null or of another type ends in the
    /// same rejection.
    /// </summary>
    private static bool ReadBool(ClassRecord record, string name) =>
        record.GetRawValue(name) is bool value ? value : throw new BadProfileException($"{name} is not a Boolean");

    private static int ReadInt(ClassRecord record, string name) =>
        record.GetRawValue(name) is int value ? value : throw new BadProfileException($"{name} is not a 32-bit integer");

    /// <summary>The games as stored, nulls and all; null when the file has no list.</summary>
    private static List<string>? ReadGames(ClassRecord user)
    {
        var raw = user.GetRawValue("gamesCompleted");
        if (raw == null)
        {
            return null;
        }
        if (raw is not ClassRecord list
            || list.RecordType != SerializationRecordType.SystemClassWithMembersAndTypes
            || !IsListOfStrings(list.TypeName))
        {
            throw new BadProfileException("gamesCompleted is not a list of strings");
        }
        if (!list.HasMember("_items") || !list.HasMember("_size"))
        {
            throw new BadProfileException("gamesCompleted lacks its _items or _size member");
        }
        var size = ReadInt(list, "_size");
        if (list.GetRawValue("_items") is not SZArrayRecord<string?> items)
        {
            throw new BadProfileException("gamesCompleted._items is not an array of strings");
        }
        if (items.Length > ProfileRules.MaxArrayLength)
        {
            throw new BadProfileException(
                $"gamesCompleted._items declares {items.Length} entries, more than {ProfileRules.MaxArrayLength}");
        }
        if (size < 0 || size > items.Length)
        {
            throw new BadProfileException($"gamesCompleted._size is {size}, outside 0..{items.Length}");
        }

        // Entries past _size are the list's spare capacity and always null in a real file.
        // A null entry is kept as it is stored (null!), for the normaliser to drop and "profile show" to print.
        return items.GetArray(allowNulls: true).Take(size).Select(static name => name!).ToList();
    }

    /// <summary>The album flags as stored, of whatever length; null when the file has none.</summary>
    private static bool[]? ReadPuzzleLock(ClassRecord user)
    {
        var raw = user.GetRawValue("puzzleLock");
        if (raw == null)
        {
            return null;
        }
        if (raw is not SZArrayRecord<bool> array)
        {
            throw new BadProfileException("puzzleLock is not an array of Booleans");
        }
        if (array.Length > ProfileRules.MaxArrayLength)
        {
            throw new BadProfileException(
                $"puzzleLock declares {array.Length} entries, more than {ProfileRules.MaxArrayLength}");
        }
        return array.GetArray();
    }

    private static User Copy(User u) => new()
    {
        Language = u.Language,
        FirstTime = u.FirstTime,
        FirstMission = u.FirstMission,
        Muted = u.Muted,
        difficulty = u.difficulty,
        starsAmount = u.starsAmount,
        lastDayQuiz = u.lastDayQuiz,
        gamesCompleted = u.gamesCompleted == null ? null! : new List<string>(u.gamesCompleted),
        puzzleLock = u.puzzleLock == null ? null! : (bool[])u.puzzleLock.Clone(),
        puzzleCount = u.puzzleCount,
    };

    /// <summary>
    /// Compares the definition and the argument by name separately, because the full name of the
    /// constructed type also contains the assembly name and version of its argument. The first test
    /// guards the second: GetGenericTypeDefinition throws on a type that is not a constructed
    /// generic.
    /// </summary>
    private static bool IsListOfStrings(TypeName type)
    {
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != ListDefinition)
        {
            return false;
        }
        var arguments = type.GetGenericArguments();
        return arguments.Length == 1 && arguments[0].FullName == "System.String";
    }

    /// <summary>
    /// The class name comes from the file and can be very long, so messages show at most max
    /// characters of it and then three dots.
    /// </summary>
    private static string Clip(string text, int max) => text.Length <= max ? text : text[..max] + "...";

    /// <summary>
    /// Carries a rejection from any depth of the member readers up to Read, which uses the message
    /// as the error text. It does not leave this class.
    /// </summary>
    private sealed class BadProfileException(string reason) : Exception(reason);
}
