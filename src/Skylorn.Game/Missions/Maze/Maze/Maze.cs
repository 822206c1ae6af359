using System.Text;
using System.Text.Json;
using Skylorn.Engine;

namespace Maze;

/// <summary>
/// One maze: its size in cells, where the ball starts and where the exit is (in cell units: whole
/// numbers are cell centres), and which wall segments stand. Cell (x, y) is column x from the left
/// and row y from the bottom. <see cref="horizontals"/> holds the segment below each cell, row
/// <see cref="height"/> being the top border; <see cref="verticals"/> the segment left of each
/// cell, column <see cref="width"/> being the right border.
/// </summary>
public sealed class Maze
{
    /// <summary>The largest maze a file may describe; anything bigger is not a maze for this screen.</summary>
    public const int MaxSide = 24;

    /// <summary>The most a level file may weigh.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>The persistent setting holding the name of the maze the editor last opened.</summary>
    public const string PreviousMazeKey = "previous_maze";

    public int width;
    public int height;
    public float startX;
    public float startY;
    public float endX;
    public float endY;
    public bool[] horizontals = [];
    public bool[] verticals = [];

    /// <summary>The editor's save folder, inside the data folder.</summary>
    public static string SAVE_PATH => Path.Combine(AppData.DataPath, "Resources", "Maze");

    /// <summary>A maze of the given size with every segment standing, start and end at 0.</summary>
    public Maze(int width, int height)
    {
        this.width = width;
        this.height = height;
        horizontals = new bool[width * (height + 1)];
        verticals = new bool[height * (width + 1)];
        Array.Fill(horizontals, true);
        Array.Fill(verticals, true);
    }

    public bool GetHorizontal(int x, int y) => horizontals[x + y * width];

    public void SetHorizontal(int x, int y, bool value) => horizontals[x + y * width] = value;

    public bool GetVertical(int x, int y) => verticals[x + y * (width + 1)];

    public void SetVertical(int x, int y, bool value) => verticals[x + y * (width + 1)] = value;

    // ---- the file ----

    /// <summary>The maze as its file holds it: the keys in their order, pretty-printed.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("width", width);
            w.WriteNumber("height", height);
            w.WriteNumber("startX", startX);
            w.WriteNumber("startY", startY);
            w.WriteNumber("endX", endX);
            w.WriteNumber("endY", endY);
            w.WriteStartArray("horizontals");
            foreach (var b in horizontals)
            {
                w.WriteBooleanValue(b);
            }
            w.WriteEndArray();
            w.WriteStartArray("verticals");
            foreach (var b in verticals)
            {
                w.WriteBooleanValue(b);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Reads a maze file. Null, with <paramref name="error"/> saying why, when it is not one: not
    /// JSON, a key missing or of the wrong type, a size out of range, walls of the wrong length, or
    /// a start or exit outside the maze.
    /// </summary>
    public static Maze? Parse(string? text, out string error)
    {
        error = "";
        if (text == null)
        {
            error = "no such file";
            return null;
        }
        if (text.Length > MaxFileBytes)
        {
            error = $"larger than {MaxFileBytes} bytes";
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "not a JSON object";
                return null;
            }
            if (!Int(root, "width", out var w, ref error) || !Int(root, "height", out var h, ref error))
            {
                return null;
            }
            if (w < 1 || h < 1 || w > MaxSide || h > MaxSide)
            {
                error = $"a maze of {w} x {h} cells (1 to {MaxSide} a side)";
                return null;
            }
            var maze = new Maze(w, h);
            if (!Number(root, "startX", out maze.startX, ref error) || !Number(root, "startY", out maze.startY, ref error)
                || !Number(root, "endX", out maze.endX, ref error) || !Number(root, "endY", out maze.endY, ref error)
                || !Walls(root, "horizontals", maze.horizontals, ref error) || !Walls(root, "verticals", maze.verticals, ref error))
            {
                return null;
            }
            if (!Inside(maze.startX, w) || !Inside(maze.startY, h) || !Inside(maze.endX, w) || !Inside(maze.endY, h))
            {
                error = $"start ({maze.startX}, {maze.startY}) or exit ({maze.endX}, {maze.endY}) outside the maze";
                return null;
            }
            return maze;
        }
        catch (JsonException e)
        {
            error = "not JSON: " + e.Message;
            return null;
        }
    }

    private static bool Inside(float v, int cells) => float.IsFinite(v) && v >= -0.5f && v <= cells - 0.5f;

    private static bool Int(JsonElement root, string key, out int value, ref string error)
    {
        value = 0;
        if (root.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value))
        {
            return true;
        }
        error = $"\"{key}\" is missing or not a whole number";
        return false;
    }

    private static bool Number(JsonElement root, string key, out float value, ref string error)
    {
        value = 0;
        if (root.TryGetProperty(key, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value))
        {
            return true;
        }
        error = $"\"{key}\" is missing or not a number";
        return false;
    }

    private static bool Walls(JsonElement root, string key, bool[] into, ref string error)
    {
        if (!root.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.Array)
        {
            error = $"\"{key}\" is missing or not an array";
            return false;
        }
        if (e.GetArrayLength() != into.Length)
        {
            error = $"\"{key}\" has {e.GetArrayLength()} entries, {into.Length} expected";
            return false;
        }
        var i = 0;
        foreach (var b in e.EnumerateArray())
        {
            if (b.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                error = $"\"{key}\" entry {i} is not true or false";
                return false;
            }
            into[i++] = b.ValueKind == JsonValueKind.True;
        }
        return true;
    }

    /// <summary>Parses a shipped level (a text resource with its name), logging which one is loaded.</summary>
    public static Maze? Load((string name, string text) asset, out string error)
    {
        Log.Info("Maze: Loading level... " + asset.name);
        return Parse(asset.text, out error);
    }

    /// <summary>
    /// The editor's load: the maze saved under <paramref name="filename"/> in <see cref="SAVE_PATH"/>,
    /// or else the shipped level of that name. A name that is not a plain name, or names no maze, is
    /// logged as a warning and gives none: a name typed wrong in the editor is the person's slip, not a
    /// fault of the game.
    /// </summary>
    public static Maze? Load(string filename)
    {
        Log.Info($"Loading maze: {filename} from {AppData.DataPath}");
        if (!IsPlainName(filename))
        {
            Log.Warning($"File <{filename}> not found.");
            return null;
        }
        var saved = Path.Combine(SAVE_PATH, filename + ".json");
        string? text = null;
        if (File.Exists(saved))
        {
            text = ReadCapped(saved);
        }
        else if (Resources.Exists("Maze/" + filename))
        {
            text = Resources.LoadText("Maze/" + filename);
        }
        if (text == null)
        {
            Log.Warning($"File <{filename}> not found.");
            return null;
        }
        var maze = Parse(text, out var error);
        if (maze == null)
        {
            Log.Error($"Maze file <{filename}> skipped: {error}");
            return null;
        }
        Settings.SetString(PreviousMazeKey, filename);
        return maze;
    }

    private static string? ReadCapped(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes)
            {
                Log.Error($"Maze file {path} is larger than {MaxFileBytes} bytes");
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot read the maze file {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Writes the maze to <see cref="SAVE_PATH"/>/<paramref name="filename"/>.json, through a
    /// temporary file so a full disk never leaves half a maze. False (logged) when the name is not a
    /// plain name or the file cannot be written.
    /// </summary>
    public bool Save(string filename)
    {
        if (!IsPlainName(filename))
        {
            Log.Error($"Maze not saved: \"{filename}\" is not a file name (letters, digits, _ and - only)");
            return false;
        }
        var path = Path.Combine(SAVE_PATH, filename + ".json");
        var json = ToJson();
        Log.Info("Savig file into: " + path);
        Log.Info("File content(json): " + json);
        try
        {
            Directory.CreateDirectory(SAVE_PATH);
            var temp = path + ".tmp";
            File.WriteAllText(temp, json);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the maze into {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Letters, digits, '_' and '-', at most 64: never a path.</summary>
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

    public void Print() => Log.Info("Maze content(json): " + ToJson());

    // ---- the way through ----

    /// <summary>The cell a point in cell units lies in or on the edge of.</summary>
    public (int x, int y) CellOf(float x, float y) =>
        (Math.Clamp((int)MathF.Round(x, MidpointRounding.AwayFromZero), 0, width - 1),
         Math.Clamp((int)MathF.Round(y, MidpointRounding.AwayFromZero), 0, height - 1));

    /// <summary>
    /// The cells from the start's to the exit's through open segments, shortest first found; empty
    /// when the exit cannot be reached.
    /// </summary>
    public List<(int x, int y)> Solve()
    {
        var from = CellOf(startX, startY);
        var to = CellOf(endX, endY);
        var previous = new int[width * height];
        Array.Fill(previous, -2);
        var queue = new Queue<int>();
        queue.Enqueue(from.x + from.y * width);
        previous[from.x + from.y * width] = -1;
        while (queue.Count > 0)
        {
            var c = queue.Dequeue();
            var (x, y) = (c % width, c / width);
            if ((x, y) == to)
            {
                var path = new List<(int, int)>();
                for (var k = c; k >= 0; k = previous[k])
                {
                    path.Add((k % width, k / width));
                }
                path.Reverse();
                return path;
            }
            void Go(int nx, int ny, bool open)
            {
                if (open && nx >= 0 && ny >= 0 && nx < width && ny < height && previous[nx + ny * width] == -2)
                {
                    previous[nx + ny * width] = c;
                    queue.Enqueue(nx + ny * width);
                }
            }
            Go(x - 1, y, !GetVertical(x, y));
            Go(x + 1, y, !GetVertical(x + 1, y));
            Go(x, y - 1, !GetHorizontal(x, y));
            Go(x, y + 1, !GetHorizontal(x, y + 1));
        }
        return new List<(int, int)>();
    }
}
