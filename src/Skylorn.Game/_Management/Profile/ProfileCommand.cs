using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// The profile inspector: "profile show FILE" prints a profile as JSON, "profile write FILE" turns
/// such JSON back into a profile file, so a parent or developer can look at or mend a save without
/// the game. Exit codes: 0 done, 1 the file or the JSON is not a valid profile, 2 usage.
/// </summary>
public static class ProfileCommand
{
    private const string Usage = "usage: profile show FILE | profile write FILE < profile.json";

    public static int Run(string[] args, TextReader stdin, TextWriter stdout, TextWriter stderr)
    {
        // Accepts the arguments with or without the leading "profile" the program's command line uses.
        var rest = args.Length > 0 && args[0] == "profile" ? args[1..] : args;
        // Both commands take exactly one file name, and an empty one counts as a usage error
        // rather than reaching the path and file calls.
        if (rest.Length != 2 || rest[1].Length == 0)
        {
            stderr.WriteLine(Usage);
            return 2;
        }
        return rest[0] switch
        {
            "show" => Show(rest[1], stdout, stderr),
            "write" => Write(rest[1], stdin, stderr),
            _ => UsageError(stderr),
        };
    }

    private static int UsageError(TextWriter stderr)
    {
        stderr.WriteLine(Usage);
        return 2;
    }

    private static int Show(string path, TextWriter stdout, TextWriter stderr)
    {
        var read = ProfileReader.ReadFile(path);
        if (read.User == null)
        {
            stderr.WriteLine($"{path}: not a valid profile: {read.Error}");
            return 1;
        }
        // The file as stored; what the game would change on loading it is listed apart.
        stdout.WriteLine(ToJson(read.Stored!));
        foreach (var repair in read.Repairs)
        {
            stderr.WriteLine($"{path}: the game would normalise: {repair}");
        }
        return 0;
    }

    private static int Write(string path, TextReader stdin, TextWriter stderr)
    {
        // A profile's JSON is a couple of kilobytes; an endless input (a device, a log) is cut short.
        var buffer = new char[ProfileRules.MaxFileBytes + 1];
        var read = 0;
        int got;
        while (read < buffer.Length && (got = stdin.Read(buffer, read, buffer.Length - read)) > 0)
        {
            read += got;
        }
        if (read > ProfileRules.MaxFileBytes)
        {
            stderr.WriteLine($"not a valid profile: the input is longer than {ProfileRules.MaxFileBytes / 1024} KiB");
            return 1;
        }
        User user;
        try
        {
            user = FromJson(new string(buffer, 0, read));
        }
        catch (JsonException e)
        {
            stderr.WriteLine($"not a valid profile: {OneLine(e.Message)}");
            return 1;
        }
        var invalid = ProfileRules.Check(user);
        if (invalid != null)
        {
            stderr.WriteLine($"not a valid profile: {invalid}");
            return 1;
        }

        var full = Path.GetFullPath(path);
        var store = new ProfileStore(Path.GetDirectoryName(full)!, Path.GetFileName(full));
        if (!store.Save(user, out var error))
        {
            stderr.WriteLine($"{path}: {error}");
            return 1;
        }
        return 0;
    }

    /// <summary>The profile as indented JSON, one key per member in file order.</summary>
    public static string ToJson(User user)
    {
        var buffer = new MemoryStream();
        var options = new JsonWriterOptions
        {
            Indented = true,
            // Game names and codes are shown as they are, not as \u escapes; this never goes into HTML.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };
        using (var json = new Utf8JsonWriter(buffer, options))
        {
            json.WriteStartObject();
            json.WriteString("Language", user.Language);
            json.WriteBoolean("FirstTime", user.FirstTime);
            json.WriteBoolean("FirstMission", user.FirstMission);
            json.WriteBoolean("Muted", user.Muted);
            json.WriteNumber("difficulty", user.difficulty);
            json.WriteNumber("starsAmount", user.starsAmount);
            json.WriteNumber("lastDayQuiz", user.lastDayQuiz);
            WriteArray(json, "gamesCompleted", user.gamesCompleted, json.WriteStringValue);
            WriteArray(json, "puzzleLock", user.puzzleLock, json.WriteBooleanValue);
            json.WriteNumber("puzzleCount", user.puzzleCount);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>An array member, or null for a file that has none.</summary>
    private static void WriteArray<T>(Utf8JsonWriter json, string name, IEnumerable<T>? items, Action<T> write)
    {
        if (items == null)
        {
            json.WriteNull(name);
            return;
        }
        json.WriteStartArray(name);
        foreach (var item in items)
        {
            write(item);
        }
        json.WriteEndArray();
    }

    /// <summary>
    /// Reads the JSON that <see cref="ToJson"/> writes. Every member must be there exactly once with
    /// its own type, and nothing else may be, so that a typo cannot silently reset a value.
    /// </summary>
    public static User FromJson(string text)
    {
        using var document = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the JSON is not an object");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in root.EnumerateObject())
        {
            if (!ProfileWriter.MemberNames.Contains(property.Name))
            {
                throw new JsonException($"unknown key \"{Clip(property.Name)}\"");
            }
            if (!seen.Add(property.Name))
            {
                throw new JsonException($"the key \"{property.Name}\" appears twice");
            }
        }
        foreach (var name in ProfileWriter.MemberNames)
        {
            if (!seen.Contains(name))
            {
                throw new JsonException($"the key \"{name}\" is missing");
            }
        }

        var language = root.GetProperty("Language");
        return new User
        {
            Language = language.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => language.GetString(),
                _ => throw new JsonException("Language is not a string or null"),
            },
            FirstTime = Bool(root, "FirstTime"),
            FirstMission = Bool(root, "FirstMission"),
            Muted = Bool(root, "Muted"),
            difficulty = Int(root, "difficulty"),
            starsAmount = SaturatedStars(root),
            lastDayQuiz = Int(root, "lastDayQuiz"),
            gamesCompleted = Items(root, "gamesCompleted", JsonValueKind.String, "strings")
                .Select(e => e.GetString()!).ToList(),
            puzzleLock = Items(root, "puzzleLock", JsonValueKind.True, "Booleans")
                .Select(e => e.GetBoolean()).ToArray(),
            puzzleCount = Int(root, "puzzleCount"),
        };
    }

    private static bool Bool(JsonElement root, string name)
    {
        var value = root.GetProperty(name);
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new JsonException($"{name} is not true or false"),
        };
    }

    private static int Int(JsonElement root, string name)
    {
        var value = root.GetProperty(name);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for a fraction such as 3.5 or a value past the range such as 2147483648.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number))
        {
            throw new JsonException($"{name} is not a 32-bit whole number");
        }
        return number;
    }

    /// <summary>Stars as a whole number; a count past the largest a profile holds is kept at that largest.</summary>
    private static int SaturatedStars(JsonElement root)
    {
        var value = root.GetProperty("starsAmount");
        if (value.ValueKind == JsonValueKind.Number && !value.TryGetInt32(out _) && value.TryGetDecimal(out var big) && big == decimal.Truncate(big))
        {
            return big > 0 ? int.MaxValue : int.MinValue;
        }
        return Int(root, "starsAmount");
    }

    /// <summary>
    /// Returns the entries of an array once its length and the kind of each entry are known to fit,
    /// so the callers can convert them without further checks. An empty array passes.
    /// </summary>
    private static List<JsonElement> Items(JsonElement root, string name, JsonValueKind kind, string what)
    {
        var value = root.GetProperty(name);
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException($"{name} is not an array");
        }
        if (value.GetArrayLength() > ProfileRules.MaxArrayLength)
        {
            throw new JsonException($"{name} has more than {ProfileRules.MaxArrayLength} entries");
        }
        var items = value.EnumerateArray().ToList();
        foreach (var item in items)
        {
            // JSON has separate kinds for true and false, so JsonValueKind.True stands for either
            // one here. A null entry matches neither strings nor Booleans and is refused.
            var matches = kind == JsonValueKind.True
                ? item.ValueKind is JsonValueKind.True or JsonValueKind.False
                : item.ValueKind == kind;
            if (!matches)
            {
                throw new JsonException($"{name} is not an array of {what}");
            }
        }
        return items;
    }

    /// <summary>
    /// Keeps a long unknown key from flooding the message: a key of 50 characters is shown as its
    /// first 40 and three dots.
    /// </summary>
    private static string Clip(string text) => text.Length <= 40 ? text : text[..40] + "...";

    /// <summary>
    /// A message can contain line breaks, for instance from an escaped one inside an unknown key.
    /// Each becomes a space so that the report stays on one line.
    /// </summary>
    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
