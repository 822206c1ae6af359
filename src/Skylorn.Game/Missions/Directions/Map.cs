using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Skylorn.Engine;

namespace Directions;

/// <summary>
/// One map of the mission: its size, the spacing of its rows and columns, and every cell's type,
/// row by row from the bottom. Stored as a JSON object with the keys "rows", "columns", "height",
/// "width" and "cellTypes" in that order, the types as the integers 0 to 3.
/// </summary>
public sealed class Map
{
    /// <summary>Where the designer's maps go, under the data folder.</summary>
    public const string Folder = "Resources/Labyrint";

    /// <summary>The largest grid a map may have; anything bigger is a broken file, not a map.</summary>
    public const int MaxSide = 32;

    /// <summary>A map file is a few hundred bytes; one past this is not read.</summary>
    public const int MaxFileBytes = 64 * 1024;

    [JsonPropertyName("rows")]
    public int rows { get; set; }

    [JsonPropertyName("columns")]
    public int columns { get; set; }

    [JsonPropertyName("height")]
    public float height { get; set; }

    [JsonPropertyName("width")]
    public float width { get; set; }

    [JsonPropertyName("cellTypes")]
    public CellType[] cellTypes { get; set; } = [];

    public Map()
    {
    }

    public Map(int rows, int columns, float height, float width)
    {
        this.rows = rows;
        this.columns = columns;
        this.height = height;
        this.width = width;
        cellTypes = new CellType[rows * columns];
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        // The enumeration stays a number, as the files have it.
        NumberHandling = JsonNumberHandling.Strict,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    /// <summary>
    /// A map from its text, checked whole: null, with the reason in <paramref name="error"/>, for text
    /// that is not JSON, has values of the wrong type, a size out of range, cells that do not match the
    /// size, an unknown cell type, or not exactly one start and one finish.
    /// </summary>
    public static Map? Load(string? text, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            error = "it is empty";
            return null;
        }
        if (text.Length > MaxFileBytes)
        {
            error = "it is far too large for a map";
            return null;
        }
        Map? map;
        try
        {
            map = JsonSerializer.Deserialize<Map>(text, Options);
        }
        catch (JsonException e)
        {
            error = "it is not a map (" + e.Message + ")";
            return null;
        }
        if (map == null)
        {
            error = "it holds no map";
            return null;
        }
        if (map.rows < 1 || map.columns < 1 || map.rows > MaxSide || map.columns > MaxSide)
        {
            error = $"its size {map.rows} x {map.columns} is not between 1 and {MaxSide}";
            return null;
        }
        if (!(map.height > 0 && map.width > 0 && float.IsFinite(map.height) && float.IsFinite(map.width) && map.height < 100 && map.width < 100))
        {
            error = "its cell spacing is not a small positive number";
            return null;
        }
        if (map.cellTypes == null || map.cellTypes.Length != map.rows * map.columns)
        {
            error = $"it has {map.cellTypes?.Length ?? 0} cells for {map.rows} x {map.columns}";
            return null;
        }
        int starts = 0, finishes = 0;
        foreach (var t in map.cellTypes)
        {
            if (t < CellType.Walkable || t > CellType.Finish)
            {
                error = $"it has the unknown cell type {(int)t}";
                return null;
            }
            starts += t == CellType.Start ? 1 : 0;
            finishes += t == CellType.Finish ? 1 : 0;
        }
        if (starts != 1 || finishes != 1)
        {
            error = $"it has {starts} starts and {finishes} finishes, not one of each";
            return null;
        }
        return map;
    }

    /// <summary>The fewest arrows that drive from the start to the finish around the plants, or null when none do.</summary>
    public List<ArrowType>? ShortestRoute()
    {
        var start = Array.IndexOf(cellTypes, CellType.Start);
        if (start < 0)
        {
            return null;
        }
        var from = new Dictionary<int, (int prev, ArrowType arrow)> { [start] = (-1, ArrowType.NoneArrow) };
        var queue = new Queue<int>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            if (cellTypes[c] == CellType.Finish)
            {
                var route = new List<ArrowType>();
                for (var k = c; from[k].prev >= 0; k = from[k].prev)
                {
                    route.Insert(0, from[k].arrow);
                }
                return route;
            }
            var (r, col) = (c / columns, c % columns);
            foreach (var (arrow, nr, nc) in new[] { (ArrowType.UpArrow, r + 1, col), (ArrowType.RightArrow, r, col + 1), (ArrowType.DownArrow, r - 1, col), (ArrowType.LeftArrow, r, col - 1) })
            {
                var n = nr * columns + nc;
                if (nr >= 0 && nc >= 0 && nr < rows && nc < columns && cellTypes[n] != CellType.NonWalkable && from.TryAdd(n, (c, arrow)))
                {
                    queue.Enqueue(n);
                }
            }
        }
        return null;
    }

    /// <summary>A map file's name must be a plain name: letters, digits, '_' and '-', never a path.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64)
        {
            return false;
        }
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-'))
            {
                return false;
            }
        }
        return true;
    }

    public static string PathOf(string name) => System.IO.Path.Combine(AppData.DataPath, Folder, name + ".json");

    /// <summary>Writes the map, pretty-printed, to the designer's folder; false (logged) for a name that is not plain or a write that fails.</summary>
    public bool Save(string name)
    {
        if (!IsPlainName(name))
        {
            Log.Warning($"Directions: '{name}' is not a map name (letters, digits, '_' and '-' only)");
            return false;
        }
        var path = PathOf(name);
        var json = ToJson();
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // Through a file of its own, so a map half written never replaces a whole one.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, json, new UTF8Encoding(false));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Directions: cannot save the map '{name}' ({e.Message})");
            return false;
        }
        Log.Info("Savig file into: " + path);
        Log.Info("File content(json): " + json);
        return true;
    }

    /// <summary>
    /// Reads the map <paramref name="name"/> back from the designer's folder; null (logged by name) when
    /// it is missing or bad. A name typed wrong is the designer's slip and only a warning; a bad file is an error.
    /// </summary>
    public static Map? ReadSaved(string name)
    {
        if (!IsPlainName(name))
        {
            Log.Warning($"Directions: '{name}' is not a map name (letters, digits, '_' and '-' only)");
            return null;
        }
        var path = PathOf(name);
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                Log.Warning($"Directions: there is no map file {path}");
                return null;
            }
            if (info.Length > MaxFileBytes)
            {
                Log.Error($"Directions: the map file {path} is far too large for a map; skipped");
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Directions: cannot read the map file {path} ({e.Message})");
            return null;
        }
        var map = Load(text, out var error);
        if (map == null)
        {
            Log.Error($"Directions: the map file {path} is skipped: {error}");
        }
        return map;
    }
}
