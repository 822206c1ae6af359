using System.Globalization;
using System.Text.Json;

namespace Skylorn.Engine;

/// <summary>
/// Small persistent key-value settings ("ForcedAdsEnabled", "previous_maze"), kept in
/// "settings.json" in the data folder. Read once, on first use. Each change is written straight
/// away (settings change rarely, and a child's game can be closed by pulling the plug), through a
/// temporary file so a crash never leaves half a file; a file that cannot be read is set aside.
/// </summary>
public static class Settings
{
    public const string FileName = "settings.json";

    private enum Type
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(Type type, int i, float f, string? s);

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Value> Values = new(StringComparer.Ordinal);
    private static string? loadedFrom;
    private static bool dirty;

    static Settings()
    {
        Runtime.ResetHooks += Forget;
    }

    /// <summary>When false, changes wait for <see cref="Save"/> (a burst of changes, tests).</summary>
    public static bool autoSave { get; set; } = true;

    public static string FilePath => Path.Combine(AppData.DataPath, FileName);

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Values.TryGetValue(key, out var v) && v.type == Type.Int ? v.i : defaultValue;
        }
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Values.TryGetValue(key, out var v) && v.type == Type.Float ? v.f : defaultValue;
        }
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Values.TryGetValue(key, out var v) && v.type == Type.String ? v.s! : defaultValue;
        }
    }

    public static bool HasKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            return Values.ContainsKey(key);
        }
    }

    public static void SetInt(string key, int value) => Set(key, new Value(Type.Int, value, 0, null));

    public static void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            // JSON has no NaN or infinity; storing one would make the whole file unreadable.
            Log.Warning($"Setting '{key}' not changed: {value} is not a finite number");
            return;
        }
        Set(key, new Value(Type.Float, 0, value, null));
    }

    public static void SetString(string key, string value) => Set(key, new Value(Type.String, 0, 0, value ?? ""));

    public static void DeleteKey(string key)
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (Values.Remove(key))
            {
                Changed();
            }
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (Values.Count > 0)
            {
                Values.Clear();
                Changed();
            }
        }
    }

    /// <summary>Writes the settings if anything changed since the last write. False when the write failed (logged).</summary>
    public static bool Save()
    {
        lock (Gate)
        {
            EnsureLoaded();
            return !dirty || Write();
        }
    }

    private static void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureLoaded();
            if (Values.TryGetValue(key, out var old) && old == value)
            {
                return;
            }
            Values[key] = value;
            Changed();
        }
    }

    private static void Changed()
    {
        dirty = true;
        if (autoSave)
        {
            Write();
        }
    }

    /// <summary>Forgets what was read, so the next use reads the (possibly new) data folder again. Unsaved changes are written first.</summary>
    internal static void Forget()
    {
        lock (Gate)
        {
            if (dirty && loadedFrom != null)
            {
                Write();
            }
            Values.Clear();
            loadedFrom = null;
            dirty = false;
            autoSave = true;
        }
    }

    /// <summary>
    /// Reads the file on first use. Game code may ask for a setting every frame, so after that this
    /// is only a null check; a new data folder is picked up after <see cref="Runtime.Reset"/>.
    /// </summary>
    private static void EnsureLoaded()
    {
        if (loadedFrom != null)
        {
            return;
        }
        var path = FilePath;
        Values.Clear();
        dirty = false;
        loadedFrom = path;
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Values.Clear();
            SetAside(path, e.Message);
        }
    }

    private static void Parse(byte[] bytes)
    {
        if (bytes.Length > 1 << 20)
        {
            throw new InvalidDataException("the file is larger than 1 MiB");
        }
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("the file is not a JSON object");
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            var e = p.Value;
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var t) || !e.TryGetProperty("value", out var v))
            {
                throw new InvalidDataException($"the entry '{p.Name}' is not {{\"type\", \"value\"}}");
            }
            var type = t.ValueKind == JsonValueKind.String ? t.GetString() : null;
            Values[p.Name] = (type, v.ValueKind) switch
            {
                ("int", JsonValueKind.Number) when v.TryGetInt32(out var i) => new Value(Type.Int, i, 0, null),
                ("float", JsonValueKind.Number) when v.TryGetSingle(out var f) && float.IsFinite(f) => new Value(Type.Float, 0, f, null),
                ("string", JsonValueKind.String) => new Value(Type.String, 0, 0, v.GetString()),
                _ => throw new InvalidDataException($"the entry '{p.Name}' has an unknown type or a bad value"),
            };
        }
    }

    private static void SetAside(string path, string why)
    {
        var aside = path + ".bad-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, false);
            Log.Warning($"Settings file {path} could not be read ({why}); kept it as {Path.GetFileName(aside)} and started from default settings");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Settings file {path} could not be read ({why}) nor set aside ({e.Message}); using default settings");
        }
    }

    private static bool Write()
    {
        var path = loadedFrom ?? FilePath;
        var tmp = path + ".tmp";
        try
        {
            var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                // Sorted, so the file diffs well and reads the same run to run.
                var keys = new List<string>(Values.Keys);
                keys.Sort(StringComparer.Ordinal);
                foreach (var k in keys)
                {
                    var v = Values[k];
                    w.WriteStartObject(k);
                    switch (v.type)
                    {
                        case Type.Int:
                            w.WriteString("type", "int");
                            w.WriteNumber("value", v.i);
                            break;
                        case Type.Float:
                            w.WriteString("type", "float");
                            w.WriteNumber("value", v.f);
                            break;
                        default:
                            w.WriteString("type", "string");
                            w.WriteString("value", v.s);
                            break;
                    }
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                buffer.Position = 0;
                buffer.CopyTo(fs);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot save settings to {path}: {e.Message}");
            return false;
        }
    }
}
