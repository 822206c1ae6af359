using System.Diagnostics;
using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// What ships with the game, loaded by path inside the assets folder, without the extension:
/// "art/ui/star" finds star.svg (else star.png). Everything loaded is kept by path until unloaded.
/// A missing or broken file is said once in the log and gives null; nothing here throws at the game.
/// </summary>
public static class Resources
{
    private enum Kind
    {
        Sprite,
        Texture,
        Clip,
        Text,
        Bytes,
    }

    private readonly record struct Key(Kind kind, string path, float scale, Vector2 pivot);

    public static readonly string[] SpriteExtensions = [".svg", ".png"];
    public static readonly string[] ClipExtensions = [".ogg", ".wav"];
    public static readonly string[] TextExtensions = [".txt", ".json", ".xml", ".tsv", ".csv", ".md"];

    private static readonly object Gate = new();
    private static readonly Dictionary<Key, object> Cache = new();

    /// <summary>Paths already reported as missing or broken, so a caller that retries every frame does not flood the log.</summary>
    private static readonly HashSet<(Kind, string)> Reported = new();

    private static string? cacheRoot;
    private static float lastSpriteScale;

    /// <summary>
    /// The scenes (by handle) that asked for each picture loaded from a file. When the last of them
    /// unloads, the picture is given back to the renderer and forgotten here; one asked for with no
    /// scene loading or active is shared and kept.
    /// </summary>
    private static readonly Dictionary<Texture, List<int>> Owners = new(ReferenceEqualityComparer.Instance);

    static Resources()
    {
        Runtime.ResetHooks += UnloadAll;
    }

    /// <summary>The default pivot: the centre.</summary>
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The scale SVG art is rasterised at: window pixels per reference pixel, never below 1,
    /// rounded up to a quarter so dragging a window edge does not rasterise everything again.
    /// </summary>
    public static float spriteScale => QuantiseScale(Screen.scale);

    /// <summary>Total time spent rasterising SVG art this run, for the start-up log.</summary>
    public static double rasterSeconds { get; private set; }

    public static int rasterCount { get; private set; }

    public static float QuantiseScale(float scale)
    {
        if (!(scale > 1f) || float.IsInfinity(scale))
        {
            return 1f;
        }
        return MathF.Ceiling(scale * 4f - 1e-3f) / 4f;
    }

    // ---- sprites ----

    public static Sprite? LoadSprite(string path) => LoadSprite(path, Centre);

    /// <summary>A sprite with its pivot in 0..1 of its rectangle from the bottom-left. Same path, scale and pivot give the same sprite.</summary>
    public static Sprite? LoadSprite(string path, Vector2 pivot)
    {
        var scale = spriteScale;
        lock (Gate)
        {
            CheckRoot();
            if (scale != lastSpriteScale)
            {
                // The window changed size: art made for the old scale is not handed out any more.
                // Sprites already on screen keep their own texture.
                DropOtherScales(scale);
                lastSpriteScale = scale;
            }
            if (!Resolve(Kind.Sprite, path, SpriteExtensions, false, out var rel, out var file))
            {
                return null;
            }
            // PNG art has one size whatever the window; only SVG art is kept per scale.
            var isSvg = file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
            var key = new Key(Kind.Sprite, rel, isSvg ? scale : 0, pivot);
            if (Cache.TryGetValue(key, out var hit))
            {
                var known = (Sprite)hit;
                Own(known.texture);
                return known;
            }
            var texture = LoadTextureLocked(rel, file, isSvg ? scale : 1f, isSvg);
            if (texture == null)
            {
                return null;
            }
            Own(texture);
            var ppu = Screen.ReferencePixelsPerUnit * (isSvg ? scale : 1f);
            var sprite = new Sprite(texture, new Rect(0, 0, texture.width, texture.height), pivot, ppu, texture.name);
            Cache[key] = sprite;
            return sprite;
        }
    }

    /// <summary>
    /// Makes ready every picture under the folders and their subfolders, at the window's scale, on
    /// all cores; later loads of them only wrap the ready pixels in a sprite. Rasterising the shared
    /// art one picture at a time on the main thread was most of a first start (about a second for
    /// 154 files on a cold cache, a quarter of that on all cores). Returns how many were made now.
    /// </summary>
    public static int Preload(params string[] folders)
    {
        var scale = spriteScale;
        var pending = new List<(Key key, string rel, string file, bool isSvg)>();
        lock (Gate)
        {
            CheckRoot();
            if (scale != lastSpriteScale)
            {
                DropOtherScales(scale);
                lastSpriteScale = scale;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var folder in folders)
            {
                if (!FolderOnDisk(folder, out var dir))
                {
                    continue;
                }
                foreach (var f in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
                {
                    var ext = Path.GetExtension(f);
                    if (Array.FindIndex(SpriteExtensions, e => e.Equals(ext, StringComparison.OrdinalIgnoreCase)) < 0)
                    {
                        continue;
                    }
                    var rel = Path.GetRelativePath(AppData.AssetsPath, f).Replace(Path.DirectorySeparatorChar, '/')[..^ext.Length];
                    // The file LoadSprite would pick for that path (the SVG before the PNG).
                    if (!seen.Add(rel) || !TryResolveQuiet(rel, SpriteExtensions, out rel, out var file))
                    {
                        continue;
                    }
                    var isSvg = file.EndsWith(".svg", StringComparison.OrdinalIgnoreCase);
                    var key = new Key(Kind.Texture, rel, isSvg ? scale : 0, default);
                    if (!Cache.ContainsKey(key))
                    {
                        pending.Add((key, rel, file, isSvg));
                    }
                }
            }
        }
        var made = new Texture?[pending.Count];
        var errors = new string?[pending.Count];
        Parallel.For(0, pending.Count, i => made[i] = DecodeTexture(pending[i].file, scale, pending[i].isSvg, out errors[i]));
        var count = 0;
        lock (Gate)
        {
            for (var i = 0; i < pending.Count; i++)
            {
                if (made[i] == null)
                {
                    ReportOnce(Kind.Sprite, pending[i].rel, $"Cannot load sprite '{pending[i].rel}' from {Path.GetFileName(pending[i].file)}: {errors[i]}");
                }
                else if (Cache.TryAdd(pending[i].key, made[i]!))
                {
                    count++;
                }
            }
        }
        return count;
    }

    /// <summary>
    /// Rasterises, on the cores the main thread does not need, every SVG picture under the folders
    /// that the data folder's cache does not hold yet, keeping none of them in memory: a scene that
    /// asks for one later reads it from the cache (or waits for it when it is being made right then).
    /// Returns how many were made. The start-up runs this behind the splash's first frame.
    /// </summary>
    public static Task<int> PrepareInBackground(params string[] folders)
    {
        var scale = spriteScale;
        var files = new List<string>();
        lock (Gate)
        {
            CheckRoot();
            foreach (var folder in folders)
            {
                if (!FolderOnDisk(folder, out var dir))
                {
                    continue;
                }
                files.AddRange(Directory.EnumerateFiles(dir, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal));
            }
        }
        return Task.Run(() =>
        {
            var made = 0;
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
            Parallel.ForEach(files, options, file =>
            {
                try
                {
                    if (RasterCache.Warm(file, scale))
                    {
                        Interlocked.Increment(ref made);
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // Said when a scene asks for it; here only time would be saved.
                    Log.Info($"Art not prepared ahead: {Path.GetFileName(file)} ({e.Message})");
                }
            });
            return made;
        });
    }

    /// <summary>Every sprite of one folder (not its subfolders), by file name; a name with both an SVG and a PNG counts once.</summary>
    public static Sprite[] LoadAllSprites(string folder) => LoadAll(folder, SpriteExtensions, p => LoadSprite(p));

    // ---- sounds ----

    /// <summary>An OGG Vorbis or WAV clip, named after its file. OGG clips are streamed from the file as they play.</summary>
    public static AudioClip? LoadClip(string path)
    {
        lock (Gate)
        {
            CheckRoot();
            if (!Resolve(Kind.Clip, path, ClipExtensions, false, out var rel, out var file))
            {
                return null;
            }
            var key = new Key(Kind.Clip, rel, 0, default);
            if (Cache.TryGetValue(key, out var hit))
            {
                return (AudioClip)hit;
            }
            var clip = DecodeClip(rel, file);
            if (clip != null)
            {
                Cache[key] = clip;
            }
            return clip;
        }
    }

    /// <summary>Every clip of one folder, by file name (a language's narrations).</summary>
    public static AudioClip[] LoadAllClips(string folder)
    {
        // Reading the headers of many files, and decoding any WAV among them, goes quicker on all
        // cores; then LoadClip files them (it finds them cached).
        string[] names;
        lock (Gate)
        {
            CheckRoot();
            names = ListFolder(folder, ClipExtensions);
        }
        var pending = new List<(string rel, string file)>();
        lock (Gate)
        {
            foreach (var n in names)
            {
                if (TryResolveQuiet(n, ClipExtensions, out var rel, out var file) && !Cache.ContainsKey(new Key(Kind.Clip, rel, 0, default)))
                {
                    pending.Add((rel, file));
                }
            }
        }
        var decoded = new AudioClip?[pending.Count];
        Parallel.For(0, pending.Count, i => decoded[i] = DecodeClip(pending[i].rel, pending[i].file));
        lock (Gate)
        {
            for (var i = 0; i < pending.Count; i++)
            {
                if (decoded[i] != null)
                {
                    Cache[new Key(Kind.Clip, pending[i].rel, 0, default)] = decoded[i]!;
                }
                else
                {
                    // Already logged by the decoder; LoadClip must not try (and log) again.
                    Reported.Add((Kind.Clip, pending[i].rel));
                }
            }
        }
        return LoadAll(folder, ClipExtensions, LoadClip);
    }

    // ---- text and bytes ----

    /// <summary>A text file: "Maze/level1" finds level1.txt, .json, .xml, ... or the exact file name.</summary>
    public static string? LoadText(string path)
    {
        lock (Gate)
        {
            CheckRoot();
            if (!Resolve(Kind.Text, path, TextExtensions, true, out var rel, out var file))
            {
                return null;
            }
            var key = new Key(Kind.Text, rel, 0, default);
            if (Cache.TryGetValue(key, out var hit))
            {
                return (string)hit;
            }
            try
            {
                var text = File.ReadAllText(file);
                Cache[key] = text;
                return text;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportOnce(Kind.Text, rel, $"Cannot read text resource '{rel}': {e.Message}");
                return null;
            }
        }
    }

    /// <summary>Every text file of one folder with its name (the file name without extension).</summary>
    public static (string name, string text)[] LoadAllTexts(string folder)
    {
        string[] names;
        lock (Gate)
        {
            CheckRoot();
            names = ListFolder(folder, TextExtensions);
        }
        var list = new List<(string, string)>(names.Length);
        foreach (var n in names)
        {
            var text = LoadText(n);
            if (text != null)
            {
                list.Add((n[(n.LastIndexOf('/') + 1)..], text));
            }
        }
        return list.ToArray();
    }

    /// <summary>The bytes of a file, found by its exact name or by name with any extension.</summary>
    public static byte[]? LoadBytes(string path)
    {
        lock (Gate)
        {
            CheckRoot();
            if (!Resolve(Kind.Bytes, path, [], true, out var rel, out var file))
            {
                return null;
            }
            var key = new Key(Kind.Bytes, rel, 0, default);
            if (Cache.TryGetValue(key, out var hit))
            {
                return (byte[])hit;
            }
            try
            {
                var bytes = File.ReadAllBytes(file);
                Cache[key] = bytes;
                return bytes;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportOnce(Kind.Bytes, rel, $"Cannot read resource '{rel}': {e.Message}");
                return null;
            }
        }
    }

    /// <summary>True when a resource of that path exists (with any of the known extensions or as given).</summary>
    public static bool Exists(string path)
    {
        if (!Normalise(path, out var rel, out _))
        {
            return false;
        }
        var full = FullPath(rel);
        if (File.Exists(full))
        {
            return true;
        }
        foreach (var list in new[] { SpriteExtensions, ClipExtensions, TextExtensions })
        {
            foreach (var ext in list)
            {
                if (File.Exists(full + ext))
                {
                    return true;
                }
            }
        }
        return false;
    }

    // ---- unloading ----

    /// <summary>Forgets everything loaded from that path (every scale and pivot); those still holding it keep it.</summary>
    public static void Unload(string path)
    {
        if (!Normalise(path, out var rel, out _))
        {
            return;
        }
        rel = StripKnownExtension(rel);
        lock (Gate)
        {
            RemoveWhere(k => k.path == rel);
            Reported.RemoveWhere(r => r.Item2 == rel);
        }
    }

    /// <summary>Forgets everything loaded from a folder and its subfolders (a language's narrations).</summary>
    public static void UnloadFolder(string folder)
    {
        if (!Normalise(folder, out var rel, out _))
        {
            return;
        }
        var prefix = rel.Length == 0 ? "" : rel + "/";
        lock (Gate)
        {
            RemoveWhere(k => k.path.StartsWith(prefix, StringComparison.Ordinal));
            Reported.RemoveWhere(r => r.Item2.StartsWith(prefix, StringComparison.Ordinal));
        }
    }

    public static void UnloadAll()
    {
        lock (Gate)
        {
            Cache.Clear();
            Reported.Clear();
            cacheRoot = null;
            lastSpriteScale = 0;
            Owners.Clear();
            DecodedClips.Clear();
        }
    }

    private static int unloads;

    /// <summary>True when the data folder already holds rasterised art (a later start): the vector library is then rarely needed.</summary>
    public static bool artCacheExists
    {
        get
        {
            try
            {
                return Directory.Exists(RasterCache.Folder) && Directory.EnumerateFiles(RasterCache.Folder, "*.px").Any();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
    }

    /// <summary>Scenes unloaded this run (the host trims native memory after a change).</summary>
    public static int scenesUnloaded => Volatile.Read(ref unloads);

    /// <summary>Pictures loaded from files that some loaded scene (or the shared set) holds now.</summary>
    public static int ownedTextureCount
    {
        get
        {
            lock (Gate)
            {
                return Owners.Count;
            }
        }
    }

    /// <summary>Marks a picture as asked for by the scene being built or played now (none: shared).</summary>
    private static void Own(Texture texture)
    {
        var scene = Scenes.SceneForNewObjects;
        var handle = scene == null || scene == Scenes.Persistent ? 0 : scene.handle;
        if (!Owners.TryGetValue(texture, out var scenes))
        {
            if (texture.isReleased)
            {
                return;
            }
            scenes = new List<int>(2);
            Owners[texture] = scenes;
        }
        if (!scenes.Contains(handle))
        {
            scenes.Add(handle);
        }
    }

    /// <summary>
    /// A scene went: the pictures only it asked for are given back to the renderer and forgotten,
    /// so the next scene starts from the shared set plus its own. Main thread (it talks to the renderer).
    /// </summary>
    internal static void SceneUnloaded(Scene scene)
    {
        Interlocked.Increment(ref unloads);
        List<Texture>? doomed = null;
        lock (Gate)
        {
            foreach (var (texture, scenes) in Owners)
            {
                if (scenes.Remove(scene.handle) && scenes.Count == 0)
                {
                    (doomed ??= new List<Texture>()).Add(texture);
                }
            }
            if (doomed == null)
            {
                return;
            }
            var gone = new HashSet<Texture>(doomed, ReferenceEqualityComparer.Instance);
            foreach (var t in doomed)
            {
                Owners.Remove(t);
            }
            RemoveWhereValue(v => v is Texture t && gone.Contains(t) || v is Sprite sp && gone.Contains(sp.texture));
        }
        foreach (var t in doomed)
        {
            t.Release();
        }
    }

    /// <summary>One scene's objects moved into another: so do its pictures.</summary>
    internal static void ScenesMerged(Scene source, Scene destination)
    {
        var to = destination == Scenes.Persistent ? 0 : destination.handle;
        lock (Gate)
        {
            foreach (var scenes in Owners.Values)
            {
                var i = scenes.IndexOf(source.handle);
                if (i >= 0)
                {
                    scenes.RemoveAt(i);
                    if (!scenes.Contains(to))
                    {
                        scenes.Add(to);
                    }
                }
            }
        }
    }

    internal static int CachedCount
    {
        get
        {
            lock (Gate)
            {
                return Cache.Count;
            }
        }
    }

    // ---- inside ----

    private static Texture? LoadTextureLocked(string rel, string file, float scale, bool isSvg)
    {
        var key = new Key(Kind.Texture, rel, isSvg ? scale : 0, default);
        if (Cache.TryGetValue(key, out var hit))
        {
            return (Texture)hit;
        }
        var t0 = Stopwatch.GetTimestamp();
        var texture = DecodeTexture(file, scale, isSvg, out var error);
        if (isSvg)
        {
            rasterSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
            rasterCount++;
        }
        if (texture != null)
        {
            Cache[key] = texture;
        }
        else
        {
            ReportOnce(Kind.Sprite, rel, $"Cannot load sprite '{rel}' from {Path.GetFileName(file)}: {error}");
        }
        return texture;
    }

    /// <summary>Reads or rasterises one picture; touches nothing shared but the disk cache, so it may run on any thread.</summary>
    private static Texture? DecodeTexture(string file, float scale, bool isSvg, out string? error)
    {
        var texture = DecodeTextureOnce(file, scale, isSvg, out error);
        // Released with its scene but drawn after by something that outlived it: the same pixels again.
        texture?.SetReload(() =>
        {
            var again = DecodeTextureOnce(file, scale, isSvg, out var why);
            if (again == null || again.width != texture.width || again.height != texture.height)
            {
                Log.Warning($"Cannot read the picture {Path.GetFileName(file)} again: {why ?? "its size changed"}");
                return null;
            }
            return again.PendingPixels;
        });
        return texture;
    }

    private static Texture? DecodeTextureOnce(string file, float scale, bool isSvg, out string? error)
    {
        error = null;
        var name = Path.GetFileNameWithoutExtension(file);
        if (isSvg)
        {
            try
            {
                var (px, w, h) = RasterCache.LoadOrMake(file, scale);
                return new Texture(w, h, px, name);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // The vector library can fail in ways of its own on odd files; a missing picture must not stop the game.
                error = e.Message;
                return null;
            }
        }
        try
        {
            if (Png.TryDecode(File.ReadAllBytes(file), out var px, out var w, out var h, out var err))
            {
                return new Texture(w, h, px, name);
            }
            error = err;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }
        return null;
    }

    private static AudioClip? DecodeClip(string rel, string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        try
        {
            if (file.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase))
            {
                // Streamed from its file while it plays: only the headers are read here.
                return SoundFiles.OpenOgg(file, name);
            }
            return SoundFiles.DecodeWav(File.ReadAllBytes(file), name);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            lock (Gate)
            {
                ReportOnce(Kind.Clip, rel, $"Cannot load sound '{rel}' from {Path.GetFileName(file)}: {e.Message}");
            }
            return null;
        }
    }

    private static T[] LoadAll<T>(string folder, string[] extensions, Func<string, T?> load)
        where T : class
    {
        string[] names;
        lock (Gate)
        {
            CheckRoot();
            names = ListFolder(folder, extensions);
        }
        var list = new List<T>(names.Length);
        foreach (var n in names)
        {
            var item = load(n);
            if (item != null)
            {
                list.Add(item);
            }
        }
        return list.ToArray();
    }

    /// <summary>The folder's place on disk; a refused or missing folder is logged once.</summary>
    private static bool FolderOnDisk(string folder, out string dir)
    {
        dir = "";
        if (!Normalise(folder, out var root, out var why))
        {
            ReportOnce(Kind.Bytes, folder, $"Refusing resource folder '{folder}': {why}");
            return false;
        }
        dir = FullPath(root);
        if (!Directory.Exists(dir))
        {
            ReportOnce(Kind.Bytes, root, $"Resource folder not found: '{root}' (in {AppData.AssetsPath})");
            return false;
        }
        return true;
    }

    /// <summary>The resource paths (without extension) of the folder's files with one of the extensions, sorted.</summary>
    private static string[] ListFolder(string folder, string[] extensions)
    {
        if (!Normalise(folder, out var rel, out var why))
        {
            ReportOnce(Kind.Bytes, folder, $"Refusing resource folder '{folder}': {why}");
            return [];
        }
        var dir = FullPath(rel);
        if (!Directory.Exists(dir))
        {
            ReportOnce(Kind.Bytes, rel, $"Resource folder not found: '{rel}' (in {AppData.AssetsPath})");
            return [];
        }
        var names = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            var ext = Path.GetExtension(f);
            if (Array.FindIndex(extensions, e => e.Equals(ext, StringComparison.OrdinalIgnoreCase)) >= 0)
            {
                var n = Path.GetFileNameWithoutExtension(f);
                names.Add(rel.Length == 0 ? n : rel + "/" + n);
            }
        }
        var result = new string[names.Count];
        names.CopyTo(result);
        return result;
    }

    /// <summary>Finds the file for a path; on failure logs once and returns false. <paramref name="rel"/> is the cache key (no extension).</summary>
    private static bool Resolve(Kind kind, string path, string[] extensions, bool exactAllowed, out string rel, out string file)
    {
        file = "";
        if (!Normalise(path, out rel, out var why))
        {
            ReportOnce(kind, path ?? "", $"Refusing resource path '{path}': {why}");
            return false;
        }
        if (TryFind(rel, extensions, exactAllowed, out file))
        {
            rel = StripKnownExtension(rel);
            return true;
        }
        var looked = extensions.Length > 0 ? $" (looked for {string.Join(", ", extensions)})" : "";
        ReportOnce(kind, StripKnownExtension(rel), $"Resource not found: '{rel}'{looked} in {AppData.AssetsPath}");
        return false;
    }

    private static bool TryResolveQuiet(string path, string[] extensions, out string rel, out string file)
    {
        file = "";
        if (!Normalise(path, out rel, out _) || !TryFind(rel, extensions, false, out file))
        {
            return false;
        }
        rel = StripKnownExtension(rel);
        return true;
    }

    private static bool TryFind(string rel, string[] extensions, bool exactAllowed, out string file)
    {
        var full = FullPath(rel);
        var ext = Path.GetExtension(rel);
        var named = ext.Length > 0 && Array.FindIndex(extensions, e => e.Equals(ext, StringComparison.OrdinalIgnoreCase)) >= 0;
        if ((named || exactAllowed) && File.Exists(full))
        {
            file = full;
            return true;
        }
        foreach (var e in extensions)
        {
            if (File.Exists(full + e))
            {
                file = full + e;
                return true;
            }
        }
        if (exactAllowed && extensions.Length == 0)
        {
            // Bytes: any file of that name, whatever its extension, first by name order.
            var dir = Path.GetDirectoryName(full)!;
            if (Directory.Exists(dir))
            {
                var stem = Path.GetFileName(full);
                string? best = null;
                foreach (var f in Directory.EnumerateFiles(dir, stem + ".*"))
                {
                    if (Path.GetFileNameWithoutExtension(f) == stem && (best == null || string.CompareOrdinal(f, best) < 0))
                    {
                        best = f;
                    }
                }
                if (best != null)
                {
                    file = best;
                    return true;
                }
            }
        }
        file = "";
        return false;
    }

    private static string StripKnownExtension(string rel)
    {
        var ext = Path.GetExtension(rel);
        if (ext.Length == 0)
        {
            return rel;
        }
        foreach (var list in new[] { SpriteExtensions, ClipExtensions, TextExtensions })
        {
            if (Array.FindIndex(list, e => e.Equals(ext, StringComparison.OrdinalIgnoreCase)) >= 0)
            {
                return rel[..^ext.Length];
            }
        }
        return rel;
    }

    /// <summary>
    /// Turns a resource path into "a/b/c" relative to the assets folder. Paths come from level files
    /// and settings as well as code, so anything that could leave the assets folder is refused.
    /// </summary>
    internal static bool Normalise(string? path, out string rel, out string why)
    {
        rel = "";
        why = "";
        if (path == null)
        {
            why = "no path";
            return false;
        }
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || (p.Length >= 2 && p[1] == ':') || p.Contains('\0'))
        {
            why = "it must be relative to the assets folder";
            return false;
        }
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        var kept = new List<string>(parts.Length);
        foreach (var part in parts)
        {
            if (part == "..")
            {
                why = "'..' is not allowed; resources stay inside the assets folder";
                return false;
            }
            if (part != ".")
            {
                kept.Add(part);
            }
        }
        rel = string.Join('/', kept);
        var root = Path.GetFullPath(AppData.AssetsPath);
        var full = Path.GetFullPath(Path.Combine(root, rel));
        if (!(full == root || full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
        {
            why = "it leads outside the assets folder";
            return false;
        }
        return true;
    }

    private static string FullPath(string rel) => Path.Combine(AppData.AssetsPath, rel.Replace('/', Path.DirectorySeparatorChar));

    private static void ReportOnce(Kind kind, string rel, string message)
    {
        if (Reported.Add((kind, rel)))
        {
            Log.Warning(message);
        }
    }

    /// <summary>Tests and tools point the assets folder elsewhere; what was loaded from the old one is stale.</summary>
    private static void CheckRoot()
    {
        var root = AppData.AssetsPath;
        if (cacheRoot != root)
        {
            Cache.Clear();
            Owners.Clear();
            Reported.Clear();
            cacheRoot = root;
        }
    }

    private static void DropOtherScales(float scale)
    {
        RemoveWhere(k => k.kind is Kind.Sprite or Kind.Texture && k.scale != 0 && k.scale != scale);
    }

    private static void RemoveWhereValue(Func<object, bool> match)
    {
        var doomed = new List<Key>();
        foreach (var (k, v) in Cache)
        {
            if (match(v))
            {
                doomed.Add(k);
            }
        }
        foreach (var k in doomed)
        {
            Cache.Remove(k);
        }
    }

    private static void RemoveWhere(Func<Key, bool> match)
    {
        var doomed = new List<Key>();
        foreach (var k in Cache.Keys)
        {
            if (match(k))
            {
                doomed.Add(k);
            }
        }
        foreach (var k in doomed)
        {
            Cache.Remove(k);
        }
    }
}
