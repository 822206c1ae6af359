using System.Numerics;
using System.Text.Json;

namespace Skylorn.Engine;

/// <summary>One picture of a hero's rig: its file, the point it turns about, and what it hangs from.</summary>
public sealed class RigPart
{
    public string name = "";
    public string file = "";

    /// <summary>In canvas pixels from the top-left, y down (as drawn in the SVG).</summary>
    public Vector2 pivot;

    /// <summary>The part it moves with (the head hangs from the body), or none for a part of the figure itself.</summary>
    public string? parent;

    /// <summary>For an alternate picture: the part whose place it takes when swapped in (a sad mouth for the happy one).</summary>
    public string? replaces;
}

/// <summary>
/// A hero as the art team rigs it: pictures drawn on one square canvas, listed back to front, each
/// with its pivot, plus alternate pictures a motion may swap in. Read from "rig.json".
/// </summary>
public sealed class RigData
{
    public string name = "";

    /// <summary>Side of the square every part is drawn on, in pixels.</summary>
    public float canvas = 256f;

    /// <summary>The canvas point placed at the skeleton's own position; the canvas centre when not given.</summary>
    public Vector2? origin;

    public List<RigPart> parts = new();
    public List<RigPart> alternates = new();

    public Vector2 Origin => origin ?? new Vector2(canvas / 2f, canvas / 2f);

    /// <summary>Reads a rig file; null (and a line in the log) when it cannot be read. Broken entries are skipped with a warning.</summary>
    public static RigData? Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the rig {path}: {e.Message}");
            return null;
        }
        return Parse(text, path);
    }

    /// <summary>Parses rig text; <paramref name="source"/> names it in the log.</summary>
    public static RigData? Parse(string json, string source = "rig")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        }
        catch (JsonException e)
        {
            Log.Error($"The rig {source} is not valid JSON: {e.Message}");
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"The rig {source} is not a JSON object");
                return null;
            }
            var rig = new RigData();
            if (root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
            {
                rig.name = n.GetString() ?? "";
            }
            if (root.TryGetProperty("canvas", out var c))
            {
                if (c.ValueKind == JsonValueKind.Number && c.TryGetSingle(out var side) && side > 0 && side <= 16384)
                {
                    rig.canvas = side;
                }
                else
                {
                    Log.Warning($"The rig {source} has an unusable canvas size; taking {rig.canvas}");
                }
            }
            if (root.TryGetProperty("origin", out var o))
            {
                if (TryPoint(o, out var p))
                {
                    rig.origin = p;
                }
                else
                {
                    Log.Warning($"The rig {source} has an unusable origin; taking the canvas centre");
                }
            }
            ReadList(root, "parts", rig.parts, source);
            ReadList(root, "alternates", rig.alternates, source);
            return rig;
        }
    }

    private static void ReadList(JsonElement root, string property, List<RigPart> into, string source)
    {
        if (!root.TryGetProperty(property, out var array))
        {
            return;
        }
        if (array.ValueKind != JsonValueKind.Array)
        {
            Log.Warning($"The rig {source}: \"{property}\" is not a list; ignored");
            return;
        }
        var i = 0;
        foreach (var item in array.EnumerateArray())
        {
            var part = ReadPart(item);
            if (part == null)
            {
                Log.Warning($"The rig {source}: entry {i} of \"{property}\" needs a name, a file and a pivot [x, y]; skipped");
            }
            else if (into.Exists(p => p.name == part.name))
            {
                Log.Warning($"The rig {source}: the part \"{part.name}\" is listed twice; the second is skipped");
            }
            else
            {
                into.Add(part);
            }
            i++;
        }
    }

    private static RigPart? ReadPart(JsonElement item)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var name = Text(item, "name");
        var file = Text(item, "file");
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(file) || !item.TryGetProperty("pivot", out var pv) || !TryPoint(pv, out var pivot))
        {
            return null;
        }
        return new RigPart { name = name, file = file, pivot = pivot, parent = Text(item, "parent"), replaces = Text(item, "replaces") };
    }

    private static string? Text(JsonElement item, string property) =>
        item.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static bool TryPoint(JsonElement e, out Vector2 p)
    {
        p = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2)
        {
            return false;
        }
        if (e[0].ValueKind != JsonValueKind.Number || e[1].ValueKind != JsonValueKind.Number || !e[0].TryGetSingle(out var x) || !e[1].TryGetSingle(out var y))
        {
            return false;
        }
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return false;
        }
        p = new Vector2(x, y);
        return true;
    }
}
