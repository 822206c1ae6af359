using System.Text.Json;
using Skylorn.Engine;

/// <summary>One thing placed in a level area: what it is, which picture it wears, and where it stands.</summary>
public readonly record struct AreaItem(string type, string look, float x, float y);

/// <summary>A level area as its file describes it.</summary>
public sealed record AreaFile(string name, float width, bool end, AreaItem[] items);

/// <summary>
/// Reads the level areas of a scrolling game from the JSON files of one resource folder:
/// { "width": 24, "end": false, "props": [ { "type": "Coin", "x": 4, "y": 1.5, "look": "..." } ] }.
/// A file that cannot be read, is too large, or names a type or picture the game does not know is
/// logged by name and left out; the game goes on with the others.
/// </summary>
public static class AreaFiles
{
    /// <summary>Larger than any area a person would write by hand.</summary>
    public const int MaxChars = 64 * 1024;

    public const int MaxItems = 200;

    /// <summary>The areas of <paramref name="folder"/>, ordinary ones by file name, then the first end area.</summary>
    public static List<AreaFile> Load(string folder, string owner, IReadOnlyCollection<string> types, Func<string, string, bool> knownLook)
    {
        var ordinary = new List<AreaFile>();
        AreaFile? end = null;
        var files = Resources.LoadAllTexts(folder);
        Array.Sort(files, static (a, b) => string.CompareOrdinal(a.name, b.name));
        foreach (var (name, text) in files)
        {
            var area = Parse(name, text, types, knownLook, out var why);
            if (area == null)
            {
                Log.Warning($"{owner}: the area file '{folder}/{name}' is left out: {why}");
                continue;
            }
            if (area.end)
            {
                if (end != null)
                {
                    Log.Warning($"{owner}: the area file '{folder}/{name}' is a second end area and is left out");
                    continue;
                }
                end = area;
            }
            else
            {
                ordinary.Add(area);
            }
        }
        if (end != null)
        {
            ordinary.Add(end);
        }
        else
        {
            Log.Warning($"{owner}: no end area in '{folder}'");
        }
        return ordinary;
    }

    public static AreaFile? Parse(string name, string text, IReadOnlyCollection<string> types, Func<string, string, bool> knownLook, out string why)
    {
        why = "";
        if (text.Length > MaxChars)
        {
            why = $"larger than {MaxChars} characters";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8, CommentHandling = JsonCommentHandling.Skip });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                why = "not a JSON object";
                return null;
            }
            if (!root.TryGetProperty("width", out var w) || !w.TryGetSingle(out var width) || !(width >= 4f && width <= 200f))
            {
                why = "its \"width\" must be a number from 4 to 200";
                return null;
            }
            var end = root.TryGetProperty("end", out var e) && e.ValueKind == JsonValueKind.True;
            if (!root.TryGetProperty("props", out var props) || props.ValueKind != JsonValueKind.Array)
            {
                why = "it has no \"props\" list";
                return null;
            }
            if (props.GetArrayLength() > MaxItems)
            {
                why = $"more than {MaxItems} props";
                return null;
            }
            var items = new List<AreaItem>();
            var i = 0;
            foreach (var p in props.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object)
                {
                    why = $"prop {i} is not an object";
                    return null;
                }
                var type = p.TryGetProperty("type", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString()! : "";
                if (!types.Contains(type))
                {
                    why = $"prop {i} has the unknown type '{type}'";
                    return null;
                }
                var look = p.TryGetProperty("look", out var l) && l.ValueKind == JsonValueKind.String ? l.GetString()! : "";
                if (!knownLook(type, look))
                {
                    why = $"prop {i} ({type}) has the unknown look '{look}'";
                    return null;
                }
                if (!Number(p, "x", -1f, width + 1f, out var x) || !Number(p, "y", -6f, 6f, out var y))
                {
                    why = $"prop {i} ({type}) needs \"x\" within the area and \"y\" from -6 to 6";
                    return null;
                }
                items.Add(new AreaItem(type, look, x, y));
                i++;
            }
            return new AreaFile(name, width, end, items.ToArray());
        }
        catch (JsonException ex)
        {
            why = "not valid JSON (" + ex.Message + ")";
            return null;
        }
    }

    private static bool Number(JsonElement o, string key, float min, float max, out float value)
    {
        value = 0;
        return o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out value)
            && float.IsFinite(value) && value >= min && value <= max;
    }
}
