// Renders every SVG under assets/art into contact sheets so the art can be judged by eye,
// and checks the file conventions the game relies on (canvas sizes, rig files, forbidden SVG features).
//
// usage: dotnet run --project tools/ArtPreview [-- <repo root> [<output folder>]]
// Exit code 1 when a convention is broken, so it can run in a script.

using System.Text.Json;
using System.Xml.Linq;
using SkiaSharp;
using Svg.Skia;

namespace ArtPreview;

/// <summary>
/// Runs the whole check from start to end: find the root, lint the raw XML, load the rigs, measure
/// the feet, draw the sheets, then print what the shared Report gathered. One SvgLibrary serves
/// both the rigs and the sheets, so a file used on several sheets is loaded once.
/// </summary>
public static class Program
{
    /// <summary>
    /// Returns 0 when no problem was reported, 1 when at least one was, and 2 when no root was
    /// found and nothing was drawn. Problems are collected rather than thrown, so one run lists as
    /// many as it can; exceptions that the steps do not catch, such as a failed write, still end
    /// it.
    /// </summary>
    public static int Main(string[] args)
    {
        var root = args.Length > 0 ? Path.GetFullPath(args[0]) : FindRoot();
        var output = args.Length > 1 ? args[1] : "/tmp/artpreview";
        if (root is null)
        {
            Console.Error.WriteLine("Could not find the repository root (assets/.assets-root); pass it as the first argument.");
            return 2;
        }
        var art = Path.Combine(root, "assets", "art");
        Directory.CreateDirectory(output);

        var report = new Report();
        var library = new SvgLibrary(report);
        Lint.CheckAll(art, report);

        var heroes = Rig.LoadAll(Path.Combine(art, "heroes"), library, report);
        foreach (var hero in heroes)
            Measure.CheckFeet(hero, report);

        Sheets.Heroes(heroes, library, output);
        Sheets.Lineup(heroes, art, library, output);
        Sheets.Poses(heroes, output);
        Sheets.Folder(Path.Combine(art, "ui"), library, output, "ui.png", 200);
        Sheets.Backgrounds(art, library, output, report);
        Sheets.Folder(Path.Combine(art, "puzzles"), library, output, "puzzles.png", 220);
        Sheets.Mockups(art, heroes, library, output, report);

        foreach (var line in report.Lines)
            Console.WriteLine(line);
        Console.WriteLine($"{library.Count} SVG files rendered, {report.Errors} problem(s); sheets in {output}");
        return report.Errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// Walks up from the current directory, then from the program's own folder, until a directory
    /// holds assets/.assets-root; null if neither walk finds one. Started in /repo/tools/ArtPreview
    /// it tries that, then /repo/tools, and then finds /repo.
    /// </summary>
    private static string? FindRoot()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "assets", ".assets-root")))
                    return dir.FullName;
        }
        return null;
    }
}

/// <summary>
/// Gathers messages in the order they come; Errors alone decides the exit code.
/// </summary>
public sealed class Report
{
    public List<string> Lines { get; } = [];
    public int Errors { get; private set; }

    public void Error(string message)
    {
        Errors++;
        Lines.Add("ERROR " + message);
    }

    /// <summary>
    /// Six spaces, the width of "ERROR ", keep the two kinds of line aligned; no error is counted.
    /// </summary>
    public void Info(string message) => Lines.Add("      " + message);
}

/// <summary>Loads each SVG once; a file that fails to load is reported and drawn as nothing.</summary>
public sealed class SvgLibrary(Report report)
{
    /// <summary>
    /// Holds null for a file that failed, so that it too is found again: it is not reloaded and its
    /// error is reported once. The key is the path as given, so callers must build the same string
    /// for the same file.
    /// </summary>
    private readonly Dictionary<string, SKPicture?> _pictures = [];

    public int Count => _pictures.Count;

    public SKPicture? Get(string path)
    {
        if (_pictures.TryGetValue(path, out var cached))
            return cached;
        SKPicture? picture = null;
        try
        {
            // Not disposed here: the cached picture belongs to it and is drawn long after this
            // returns.
            var svg = new SKSvg();
            svg.Load(path);
            picture = svg.Picture;
            if (picture is null)
                report.Error($"{path}: rendered to nothing");
        }
        catch (Exception e)
        {
            report.Error($"{path}: {e.Message}");
        }
        _pictures[path] = picture;
        return picture;
    }
}

public static class Lint
{
    // Svg.Skia renders these unevenly or not at all, and <text> would depend on the machine's fonts.
    private static readonly HashSet<string> Forbidden = ["text", "image", "filter", "mask", "style", "foreignObject", "script", "use", "pattern"];

    /// <summary>
    /// Checks the source text of each SVG below the art folder. A file that is not XML, has another
    /// root or lacks a viewBox is left at that point, since the later checks build on those;
    /// otherwise one file can give several errors. Sorting keeps the report in the same order from
    /// run to run.
    /// </summary>
    public static void CheckAll(string art, Report report)
    {
        foreach (var file in Directory.EnumerateFiles(art, "*.svg", SearchOption.AllDirectories).Order())
        {
            var rel = Path.GetRelativePath(art, file);
            XDocument doc;
            try
            {
                doc = XDocument.Load(file);
            }
            catch (Exception e)
            {
                report.Error($"{rel}: not well-formed XML: {e.Message}");
                continue;
            }
            var svg = doc.Root!;
            if (svg.Name.LocalName != "svg")
            {
                report.Error($"{rel}: root is not <svg>");
                continue;
            }
            foreach (var element in svg.DescendantsAndSelf())
            {
                if (Forbidden.Contains(element.Name.LocalName))
                    report.Error($"{rel}: uses <{element.Name.LocalName}>");
                foreach (var attribute in element.Attributes())
                {
                    // References such as #shade to a gradient in the same file pass; a path, a URL
                    // or embedded data does not start with # and is reported. LocalName leaves out
                    // the prefix, so xlink:href is caught as well.
                    if (attribute.Name.LocalName == "href" && !attribute.Value.StartsWith('#'))
                        report.Error($"{rel}: refers outside the file ({attribute.Value})");
                    if (attribute.Name.LocalName is "filter" or "mask")
                        report.Error($"{rel}: uses the {attribute.Name.LocalName} attribute");
                }
            }
            var viewBox = (string?)svg.Attribute("viewBox");
            if (viewBox is null)
            {
                report.Error($"{rel}: no viewBox");
                continue;
            }
            var expected = ExpectedViewBox(rel);
            if (expected is not null && Normalise(viewBox) != expected)
                report.Error($"{rel}: viewBox \"{viewBox}\", expected \"{expected}\"");
            var box = Normalise(viewBox).Split(' ');
            // Compared as text: with a viewBox of 0 0 256 256 the attribute must read exactly 256,
            // so 256px, 256.0 and a missing attribute are all reported.
            if ((string?)svg.Attribute("width") != box[2] || (string?)svg.Attribute("height") != box[3])
                report.Error($"{rel}: width/height do not match the viewBox");
            var size = new FileInfo(file).Length;
            // 16384 bytes is still accepted. The size shown is rounded down, so 20000 bytes reads
            // as 19 KB.
            if (size > 16 * 1024)
                report.Error($"{rel}: {size / 1024} KB, keep hand-written files small");
        }
    }

    /// <summary>
    /// The first folder below art decides the canvas: heroes/Kiro/body.svg must be 256 square,
    /// backgrounds/map.svg the full screen of 1334 by 750. Null means that files in other folders
    /// may choose their size.
    /// </summary>
    private static string? ExpectedViewBox(string rel)
    {
        var parts = rel.Split(Path.DirectorySeparatorChar);
        return parts[0] switch
        {
            "heroes" => "0 0 256 256",
            "backgrounds" => "0 0 1334 750",
            _ => null,
        };
    }

    private static string Normalise(string viewBox) =>
        string.Join(' ', viewBox.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries));
}

/// <summary>
/// One drawable piece of a hero. Pivot is in the units of the 256 canvas, Parent names another part
/// or is null at the root, and Picture is null when the file is missing or would not load, in which
/// case the piece is skipped when drawn.
/// </summary>
public sealed record Part(string Name, string File, SKPoint Pivot, string? Parent, SKPicture? Picture);

/// <summary>
/// Parts are kept in the order of rig.json, which is also the drawing order from back to front.
/// Alternates are left out of a normal drawing and appear in a hero when a pose swaps one in.
/// </summary>
public sealed record Hero(string Name, string Folder, List<Part> Parts, List<Part> Alternates, SKPicture? Portrait)
{
    public Part? Find(string name) => Parts.FirstOrDefault(p => p.Name == name);
}

public static class Rig
{
    private static readonly string[] Required = ["body", "head", "eyes", "arm_l", "arm_r"];
    /// <summary>
    /// Both the list of heroes to load and their order on the sheets; a folder whose name is not
    /// here is not loaded as a hero.
    /// </summary>
    public static readonly string[] Order = ["Kiro", "Zarek", "Drizza", "Solko", "Gustel", "Mistra", "Orlan", "Wimbo"];

    /// <summary>
    /// Heroes without a usable rig are reported and left out, so the result can be shorter than
    /// Order, even empty, and callers must allow for that.
    /// </summary>
    public static List<Hero> LoadAll(string folder, SvgLibrary library, Report report)
    {
        var heroes = new List<Hero>();
        foreach (var name in Order)
        {
            var dir = Path.Combine(folder, name);
            var rigFile = Path.Combine(dir, "rig.json");
            if (!File.Exists(rigFile))
            {
                report.Error($"heroes/{name}: no rig.json");
                continue;
            }
            try
            {
                heroes.Add(Load(name, dir, rigFile, library, report));
            }
            catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
            {
                // GetProperty throws KeyNotFoundException for a missing property, the typed
                // getters InvalidOperationException for a value of the wrong kind, and Parse
                // JsonException for broken text. Other failures, such as one while reading the
                // file, are passed on.
                report.Error($"heroes/{name}/rig.json: {e.Message}");
            }
        }
        return heroes;
    }

    /// <summary>
    /// Reads one rig. Mistakes in the content are reported and reading goes on, so a hero with,
    /// say, a missing part is still drawn; a rig whose structure is broken throws and is caught in
    /// LoadAll.
    /// </summary>
    private static Hero Load(string name, string dir, string rigFile, SvgLibrary library, Report report)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(rigFile));
        var rootElement = json.RootElement;
        if (rootElement.GetProperty("name").GetString() != name)
            report.Error($"heroes/{name}/rig.json: name does not match the folder");
        if (rootElement.GetProperty("canvas").GetInt32() != 256)
            report.Error($"heroes/{name}/rig.json: canvas is not 256");

        // A list that is absent counts as empty. That makes alternates optional, while a rig
        // without parts is reported below once for each of the five required names.
        List<Part> ReadList(string property)
        {
            var list = new List<Part>();
            if (!rootElement.TryGetProperty(property, out var array))
                return list;
            foreach (var item in array.EnumerateArray())
            {
                var file = item.GetProperty("file").GetString()!;
                var pivot = item.GetProperty("pivot");
                var point = new SKPoint(pivot[0].GetSingle(), pivot[1].GetSingle());
                if (point.X is < 0 or > 256 || point.Y is < 0 or > 256)
                    report.Error($"heroes/{name}: pivot of {file} is off the canvas");
                var path = Path.Combine(dir, file);
                SKPicture? picture = null;
                if (File.Exists(path))
                    picture = library.Get(path);
                else
                    report.Error($"heroes/{name}: {file} is listed but missing");
                var parent = item.TryGetProperty("parent", out var p) ? p.GetString() : null;
                list.Add(new Part(item.GetProperty("name").GetString()!, file, point, parent, picture));
            }
            return list;
        }

        var parts = ReadList("parts");
        var alternates = ReadList("alternates");
        foreach (var required in Required)
            if (parts.All(p => p.Name != required))
                report.Error($"heroes/{name}: required part {required} is missing");
        // Parents are sought among parts alone, to match Hero.Find; an unknown one would otherwise
        // just be ignored when posing.
        foreach (var part in parts.Concat(alternates))
            if (part.Parent is not null && parts.All(p => p.Name != part.Parent))
                report.Error($"heroes/{name}: {part.Name} has unknown parent {part.Parent}");
        // portrait.svg is found by its fixed name and not through the rig, so it is added here to
        // avoid being reported as unlisted.
        var listed = parts.Concat(alternates).Select(p => p.File).Append("portrait.svg").ToHashSet();
        foreach (var file in Directory.EnumerateFiles(dir, "*.svg"))
            if (!listed.Contains(Path.GetFileName(file)))
                report.Error($"heroes/{name}: {Path.GetFileName(file)} is in no rig list");

        var portraitPath = Path.Combine(dir, "portrait.svg");
        var portrait = File.Exists(portraitPath) ? library.Get(portraitPath) : null;
        if (portrait is null)
            report.Error($"heroes/{name}: no portrait.svg");
        return new Hero(name, dir, parts, alternates, portrait);
    }
}

/// <summary>Draws a hero, optionally posed: each part turns about its pivot after its parent's transform.</summary>
public static class Draw
{
    /// <summary>
    /// All four tables are keyed by part name, and a part without an entry keeps its rest state.
    /// Angles are degrees, clockwise when positive; Offsets are in units of the 256 canvas; Scales
    /// are factors about the pivot; Swaps names the alternate to draw in the part's place.
    /// </summary>
    public sealed record Pose(Dictionary<string, float> Angles, Dictionary<string, SKPoint> Offsets, Dictionary<string, SKPoint> Scales, Dictionary<string, string> Swaps)
    {
        public static Pose Rest => new([], [], [], []);
    }

    public static void Hero(SKCanvas canvas, Hero hero, float size, Pose? pose = null, SKColor? silhouette = null)
    {
        pose ??= Pose.Rest;
        canvas.Save();
        // From here on the canvas is in the rig's 256 units, so pivots and offsets hold at any
        // size.
        canvas.Scale(size / 256f);
        using var paint = new SKPaint();
        // SrcIn keeps a part's transparency and replaces its colours with the one given, which
        // leaves the bare outline.
        if (silhouette is { } colour)
            paint.ColorFilter = SKColorFilter.CreateBlendMode(colour, SKBlendMode.SrcIn);
        foreach (var part in hero.Parts)
        {
            var drawn = part;
            // First throws when the hero lacks the named alternate, so a pose may swap in only
            // what the hero has.
            if (pose.Swaps.TryGetValue(part.Name, out var swap))
                drawn = hero.Alternates.First(a => a.Name == swap);
            if (drawn.Picture is null)
                continue;
            canvas.Save();
            // Placed as part, not as drawn: an alternate takes over the parent, pivot and pose
            // entries of the part it replaces, and its own are not used.
            Apply(canvas, hero, part, pose, 0);
            canvas.DrawPicture(drawn.Picture, paint);
            canvas.Restore();
        }
        canvas.Restore();
    }

    /// <summary>
    /// Transforms add up on the canvas, so the parent's goes first and the part then moves inside
    /// it: a body offset of (0, -14) also lifts a part whose parent is body. Within a part, a point
    /// is scaled, then turned, then shifted, the reverse of the calls. The depth limit ends the
    /// recursion when parents form a loop, such as two parts that name each other.
    /// </summary>
    private static void Apply(SKCanvas canvas, Hero hero, Part part, Pose pose, int depth)
    {
        if (depth > 8)
            return;
        if (part.Parent is not null && hero.Find(part.Parent) is { } parent)
            Apply(canvas, hero, parent, pose, depth + 1);
        if (pose.Offsets.TryGetValue(part.Name, out var offset))
            canvas.Translate(offset);
        if (pose.Angles.TryGetValue(part.Name, out var angle))
            canvas.RotateDegrees(angle, part.Pivot.X, part.Pivot.Y);
        if (pose.Scales.TryGetValue(part.Name, out var scale))
            canvas.Scale(scale.X, scale.Y, part.Pivot.X, part.Pivot.Y);
    }

    /// <summary>
    /// Fits a picture into the target without distortion and centres it: 1334 by 750 into 667 by
    /// 375 is scaled by 0.5, a 256 square into a 76 cell by 76 / 256. Null draws nothing, which
    /// lets callers pass on a missing file.
    /// </summary>
    public static void Picture(SKCanvas canvas, SKPicture? picture, SKRect target)
    {
        if (picture is null)
            return;
        var cull = picture.CullRect;
        var scale = Math.Min(target.Width / cull.Width, target.Height / cull.Height);
        canvas.Save();
        // The game rasterises each file into a bitmap of its own size, so anything drawn past the edge is lost there too.
        canvas.ClipRect(SKRect.Create(target.MidX - cull.Width * scale / 2, target.MidY - cull.Height * scale / 2, cull.Width * scale, cull.Height * scale));
        // Moves the middle of the picture's own bounds onto the middle of the target, so bounds
        // that do not start at (0, 0) still land right.
        canvas.Translate(target.MidX - cull.MidX * scale, target.MidY - cull.MidY * scale);
        canvas.Scale(scale);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    public static void Label(SKCanvas canvas, string text, float x, float y, float size = 14, SKColor? colour = null)
    {
        using var font = new SKFont(SKTypeface.Default, size);
        using var paint = new SKPaint { Color = colour ?? new SKColor(0x2E, 0x2A, 0x4F), IsAntialias = true };
        canvas.DrawText(text, x, y, SKTextAlign.Center, font, paint);
    }

    /// <summary>
    /// Takes a snapshot, so the surface may be drawn on further and saved again, as Mockups does
    /// for the map. The folder must exist; an earlier file of that name is overwritten.
    /// </summary>
    public static void Save(SKSurface surface, string path)
    {
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }
}

public static class Measure
{
    // The game stands every hero on the same floor line, so the lowest drawn pixels must meet y = 240 around x = 128.
    public static void CheckFeet(Hero hero, Report report)
    {
        using var bitmap = new SKBitmap(256, 256);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            Draw.Hero(canvas, hero, 256);
        }
        var lowest = -1;
        // Scans upwards from the bottom and stops at the first row with a pixel more than half
        // opaque, so faint edges and light shadows do not count as feet.
        for (var y = 255; y >= 0 && lowest < 0; y--)
            for (var x = 0; x < 256; x++)
                if (bitmap.GetPixel(x, y).Alpha > 128)
                {
                    lowest = y;
                    break;
                }
        if (lowest < 0)
        {
            report.Error($"heroes/{hero.Name}: draws nothing");
            return;
        }
        // The centre of what stands on the floor, taken over the bottom few rows.
        int minX = 256, maxX = -1, top = 256;
        for (var y = Math.Max(0, lowest - 6); y <= lowest; y++)
            for (var x = 0; x < 256; x++)
                if (bitmap.GetPixel(x, y).Alpha > 128)
                {
                    minX = Math.Min(minX, x);
                    maxX = Math.Max(maxX, x);
                }
        for (var y = 0; y < 256 && top == 256; y++)
            for (var x = 0; x < 256; x++)
                if (bitmap.GetPixel(x, y).Alpha > 128)
                {
                    top = y;
                    break;
                }
        // Halfway between the outermost pixels, not their average: feet reaching from 100 to 155
        // give 127.5.
        var centre = (minX + maxX) / 2f;
        report.Info($"{hero.Name,-7} feet at y={lowest + 1}, centred on x={centre:0}, top at y={top}");
        // lowest is the index of the last filled row, so its lower edge is one further: row 239
        // means feet at 240. Up to 4 off is accepted here, and up to 10 for the centre.
        if (Math.Abs(lowest + 1 - 240) > 4)
            report.Error($"heroes/{hero.Name}: feet at y={lowest + 1}, expected about 240");
        if (Math.Abs(centre - 128) > 10)
            report.Error($"heroes/{hero.Name}: feet centred on x={centre:0}, expected about 128");
    }
}

public static class Sheets
{
    private static readonly SKColor Paper = new(0xF4, 0xF8, 0xFF);
    private static readonly SKColor Ink = new(0x2E, 0x2A, 0x4F);

    public static void Heroes(List<Hero> heroes, SvgLibrary library, string output)
    {
        const int rowHeight = 300;
        var maxParts = heroes.Count == 0 ? 0 : heroes.Max(h => h.Parts.Count + h.Alternates.Count);
        // The terms are the column steps used below, in the same order, and must change with them.
        // With 7 parts that is 20 + 276 + 96 + 96 + 148 + 588 + 20 = 1244.
        var width = 20 + 276 + 96 + 96 + 148 + maxParts * 84 + 20;
        using var surface = SKSurface.Create(new SKImageInfo(width, Math.Max(1, heroes.Count) * rowHeight));
        var canvas = surface.Canvas;
        canvas.Clear(Paper);
        using var pivotPaint = new SKPaint { Color = SKColors.Red, IsAntialias = true, StrokeWidth = 2, Style = SKPaintStyle.Stroke };
        using var floor = new SKPaint { Color = new SKColor(0x2E, 0x2A, 0x4F, 60), StrokeWidth = 1 };
        for (var i = 0; i < heroes.Count; i++)
        {
            var hero = heroes[i];
            float top = i * rowHeight + 10;
            canvas.Save();
            canvas.Translate(20, top);
            // The floor line at 240 and the tick at 128 are the values Measure.CheckFeet tests,
            // drawn first so the hero stands over them.
            canvas.DrawLine(0, 240, 256, 240, floor);
            canvas.DrawLine(128, 230, 128, 250, floor);
            Draw.Hero(canvas, hero, 256);
            canvas.Restore();
            Draw.Label(canvas, hero.Name, 148, top + 280, 18);

            float x = 20 + 276;
            canvas.Save();
            canvas.Translate(x, top + 96);
            Draw.Hero(canvas, hero, 64);
            canvas.Restore();
            Draw.Label(canvas, "64 px", x + 32, top + 180);
            x += 96;
            canvas.Save();
            canvas.Translate(x, top + 96);
            Draw.Hero(canvas, hero, 64, silhouette: Ink);
            canvas.Restore();
            Draw.Label(canvas, "shape", x + 32, top + 180);
            x += 96;
            Draw.Picture(canvas, hero.Portrait, SKRect.Create(x, top + 60, 128, 128));
            Draw.Label(canvas, "portrait", x + 64, top + 210);
            x += 148;
            foreach (var part in hero.Parts.Concat(hero.Alternates))
            {
                var cell = SKRect.Create(x, top + 90, 76, 76);
                using (var frame = new SKPaint { Color = SKColors.White })
                    canvas.DrawRect(cell, frame);
                Draw.Picture(canvas, part.Picture, cell);
                // Scales the pivot from the 256 canvas to the 76 cell, so (128, 128) lands 38 in
                // from the left and top. This fits the picture because a 256 square fills the cell
                // exactly.
                var pivot = new SKPoint(cell.Left + part.Pivot.X * 76 / 256, cell.Top + part.Pivot.Y * 76 / 256);
                canvas.DrawCircle(pivot, 3, pivotPaint);
                Draw.Label(canvas, part.Name, x + 38, top + 184, 11);
                x += 84;
            }
        }
        Draw.Save(surface, Path.Combine(output, "heroes.png"));

        // One large picture per hero, for the details the sheet is too small to show.
        foreach (var hero in heroes)
        {
            using var single = SKSurface.Create(new SKImageInfo(512, 512));
            single.Canvas.Clear(Paper);
            Draw.Hero(single.Canvas, hero, 512);
            Draw.Save(single, Path.Combine(output, $"hero_{hero.Name}.png"));
        }
    }

    public static void Lineup(List<Hero> heroes, string art, SvgLibrary library, string output)
    {
        var width = Math.Max(1, heroes.Count) * 150 + 40;
        using var surface = SKSurface.Create(new SKImageInfo(width, 600));
        var canvas = surface.Canvas;
        canvas.Clear(Paper);
        var background = library.Get(Path.Combine(art, "backgrounds", "mainmenu.svg"));
        if (background is not null)
        {
            canvas.Save();
            // Width and height are scaled separately, so the background is stretched: 750 * 260 /
            // 750 * 1.6 = 416 pixels high, ending above the names and portraits.
            canvas.Scale(width / 1334f, 260 / 750f * 1.6f);
            canvas.DrawPicture(background);
            canvas.Restore();
        }
        for (var i = 0; i < heroes.Count; i++)
        {
            float x = 20 + i * 150;
            canvas.Save();
            canvas.Translate(x + 11, 90);
            Draw.Hero(canvas, heroes[i], 128);
            canvas.Restore();
            canvas.Save();
            canvas.Translate(x + 43, 300);
            Draw.Hero(canvas, heroes[i], 64);
            canvas.Restore();
            canvas.Save();
            canvas.Translate(x + 43, 380);
            Draw.Hero(canvas, heroes[i], 64, silhouette: Ink);
            canvas.Restore();
            Draw.Label(canvas, heroes[i].Name, x + 75, 470, 16);
            Draw.Picture(canvas, heroes[i].Portrait, SKRect.Create(x + 25, 484, 100, 100));
        }
        Draw.Save(surface, Path.Combine(output, "lineup.png"));
    }

    /// <summary>Poses the rig the way the named animations will, to show joints that open or parts that come loose.</summary>
    public static void Poses(List<Hero> heroes, string output)
    {
        var poses = new (string Name, Draw.Pose Pose)[]
        {
            ("rest", Draw.Pose.Rest),
            ("wave", new Draw.Pose(new() { ["arm_l"] = 35, ["arm_r"] = -110, ["head"] = -8 }, [], [], [])),
            ("cheer", new Draw.Pose(new() { ["arm_l"] = 120, ["arm_r"] = -120, ["head"] = 6 }, new() { ["body"] = new SKPoint(0, -14) }, [], [])),
            ("squash", new Draw.Pose([], [], new() { ["body"] = new SKPoint(1.1f, 0.88f) }, [])),
            ("blink", new Draw.Pose([], [], new() { ["eyes"] = new SKPoint(1, 0.1f) }, [])),
            ("sad", new Draw.Pose(new() { ["arm_l"] = -10, ["arm_r"] = 10, ["head"] = 10 }, new() { ["head"] = new SKPoint(0, 4) }, [], new() { ["mouth_happy"] = "mouth_sad" })),
        };
        using var surface = SKSurface.Create(new SKImageInfo(poses.Length * 140 + 20, Math.Max(1, heroes.Count) * 150));
        var canvas = surface.Canvas;
        canvas.Clear(Paper);
        for (var i = 0; i < heroes.Count; i++)
            for (var j = 0; j < poses.Length; j++)
            {
                var pose = poses[j].Pose;
                // A hero with no alternates keeps its usual parts, as Draw.Hero would throw on
                // looking up the swap. The with expression copies the pose, so the table stays
                // unchanged for the next hero.
                if (pose.Swaps.Count > 0 && heroes[i].Alternates.Count == 0)
                    pose = pose with { Swaps = [] };
                canvas.Save();
                canvas.Translate(20 + j * 140, i * 150);
                Draw.Hero(canvas, heroes[i], 128, pose);
                canvas.Restore();
                if (i == 0)
                    Draw.Label(canvas, poses[j].Name, 84 + j * 140, 12, 12);
            }
        Draw.Save(surface, Path.Combine(output, "poses.png"));
    }

    public static void Folder(string folder, SvgLibrary library, string output, string name, int cell)
    {
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.svg").Order().ToArray() : [];
        const int columns = 8;
        // Rounds up: 17 files need (17 + 7) / 8 = 3 rows. An empty or missing folder still gets
        // one, as a surface needs some height.
        var rows = Math.Max(1, (files.Length + columns - 1) / columns);
        using var surface = SKSurface.Create(new SKImageInfo(columns * (cell + 20) + 20, rows * (cell + 40) + 20));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0xBD, 0xE8, 0xFF));
        for (var i = 0; i < files.Length; i++)
        {
            float x = 20 + i % columns * (cell + 20);
            float y = 20 + i / columns * (cell + 40);
            using (var back = new SKPaint { Color = new SKColor(255, 255, 255, 90) })
                canvas.DrawRect(SKRect.Create(x, y, cell, cell), back);
            Draw.Picture(canvas, library.Get(files[i]), SKRect.Create(x + 6, y + 6, cell - 12, cell - 12));
            Draw.Label(canvas, Path.GetFileNameWithoutExtension(files[i]), x + cell / 2f, y + cell + 18, 13);
        }
        Draw.Save(surface, Path.Combine(output, name));
    }

    public static void Backgrounds(string art, SvgLibrary library, string output, Report report)
    {
        var files = Directory.GetFiles(Path.Combine(art, "backgrounds"), "*.svg").Order().ToArray();
        // Two columns of half-size screens, 667 + 20 wide, with 375 + 35 per row for the label; 5
        // files take (5 + 1) / 2 = 3 rows.
        using var surface = SKSurface.Create(new SKImageInfo(2 * 687 + 20, Math.Max(1, (files.Length + 1) / 2) * 410 + 20));
        var canvas = surface.Canvas;
        canvas.Clear(Paper);
        for (var i = 0; i < files.Length; i++)
        {
            float x = 20 + i % 2 * 687;
            float y = 20 + i / 2 * 410;
            Draw.Picture(canvas, library.Get(files[i]), SKRect.Create(x, y, 667, 375));
            Draw.Label(canvas, Path.GetFileName(files[i]), x + 333, y + 395, 14);
        }
        Draw.Save(surface, Path.Combine(output, "backgrounds.png"));
    }

    /// <summary>
    /// Reads the mission stops as points on the 1334 by 750 screen, in path order, which Mockups
    /// joins up. Badly placed stops are reported and still returned; a missing file gives an empty
    /// list, and the map is then drawn without stops.
    /// </summary>
    public static List<SKPoint> MapNodes(string art, Report report)
    {
        var path = Path.Combine(art, "backgrounds", "map_nodes.json");
        var nodes = new List<SKPoint>();
        if (!File.Exists(path))
        {
            report.Error("backgrounds/map_nodes.json is missing");
            return nodes;
        }
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        foreach (var node in json.RootElement.EnumerateArray())
            nodes.Add(new SKPoint(node[0].GetSingle(), node[1].GetSingle()));
        if (nodes.Count != 14)
            report.Error($"backgrounds/map_nodes.json holds {nodes.Count} nodes, expected 14");
        foreach (var node in nodes)
            if (node.X is < 60 or > 1274 || node.Y is < 60 or > 690)
                report.Error($"backgrounds/map_nodes.json: node {node} is too close to the edge to tap");
        // j starts after i, so each pair is measured once. 100 is also the size at which Mockups
        // draws a node, so closer ones could overlap.
        for (var i = 0; i < nodes.Count; i++)
            for (var j = i + 1; j < nodes.Count; j++)
                if (SKPoint.Distance(nodes[i], nodes[j]) < 100)
                    report.Error($"backgrounds/map_nodes.json: nodes {i} and {j} are closer than 100 px");
        return nodes;
    }

    /// <summary>Whole screens at the reference size, put together the way the menus will lay them out.</summary>
    public static void Mockups(string art, List<Hero> heroes, SvgLibrary library, string output, Report report)
    {
        // A missing interface file gives null without an error, so callers can fall back with ??
        // or draw nothing. Bg has no such test, so a missing background reaches the library and is
        // reported.
        SKPicture? Ui(string name) => File.Exists(Path.Combine(art, "ui", name + ".svg")) ? library.Get(Path.Combine(art, "ui", name + ".svg")) : null;
        SKPicture? Bg(string name) => library.Get(Path.Combine(art, "backgrounds", name + ".svg"));
        Hero? HeroNamed(string name) => heroes.FirstOrDefault(h => h.Name == name);

        void HeroAt(SKCanvas canvas, string name, float cx, float floorY, float size)
        {
            if (HeroNamed(name) is not { } hero)
                return;
            canvas.Save();
            // Feet stand at 240 of 256 in the rig, so the picture is raised by that share of its
            // size: at 210 it starts 196.875 above the floor.
            canvas.Translate(cx - size / 2, floorY - size * 240 / 256);
            Draw.Hero(canvas, hero, size);
            canvas.Restore();
        }

        void StarsCounter(SKCanvas canvas)
        {
            Draw.Picture(canvas, Ui("stars_counter"), SKRect.Create(1334 / 2f - 150, 14, 300, 100));
        }

        // Main menu.
        using (var surface = SKSurface.Create(new SKImageInfo(1334, 750)))
        {
            var canvas = surface.Canvas;
            Draw.Picture(canvas, Bg("mainmenu"), SKRect.Create(0, 0, 1334, 750));
            StarsCounter(canvas);
            Draw.Picture(canvas, Ui("button_round_blue"), SKRect.Create(24, 24, 110, 110));
            Draw.Picture(canvas, Ui("icon_options"), SKRect.Create(39, 36, 80, 80));
            string[] buttons = ["button_wide_orange", "button_wide_green", "button_wide_purple", "button_wide_blue"];
            string[] icons = ["icon_map", "icon_gym", "icon_lab", "icon_album"];
            for (var i = 0; i < 4; i++)
            {
                // Four buttons 220 wide at steps of 230: the first starts at 667 - 460 + 5 = 212
                // and the last ends at 1122, which leaves 212 on the right as well.
                var x = 1334 / 2f - 2 * 230 + i * 230 + 5;
                Draw.Picture(canvas, Ui(buttons[i]), SKRect.Create(x, 200, 220, 86));
                Draw.Picture(canvas, Ui(icons[i]) ?? Ui("icon_play"), SKRect.Create(x + 80, 207, 60, 60));
            }
            string[] order = ["Orlan", "Kiro", "Zarek", "Drizza", "Solko", "Gustel", "Mistra", "Wimbo"];
            for (var i = 0; i < order.Length; i++)
                HeroAt(canvas, order[i], 130 + i * 153, 690 + (i % 2) * 16, i == 0 ? 250 : 210);
            Draw.Save(surface, Path.Combine(output, "mock_mainmenu.png"));
        }

        // Mission map with Orlan's panel open.
        var nodes = MapNodes(art, report);
        using (var surface = SKSurface.Create(new SKImageInfo(1334, 750)))
        {
            var canvas = surface.Canvas;
            Draw.Picture(canvas, Bg("map"), SKRect.Create(0, 0, 1334, 750));
            for (var i = 0; i + 1 < nodes.Count; i++)
            {
                var a = nodes[i];
                var b = nodes[i + 1];
                // The legs up to node 4 are green, in step with the looks chosen below: nodes 0 to
                // 3 won, 4 open, the rest locked.
                var dot = Ui(i < 4 ? "path_dot_green" : "path_dot_red") ?? Ui("path_dot");
                for (var k = 1; k < 4; k++)
                {
                    var p = new SKPoint(a.X + (b.X - a.X) * k / 4, a.Y + (b.Y - a.Y) * k / 4);
                    Draw.Picture(canvas, dot, SKRect.Create(p.X - 12, p.Y - 12, 24, 24));
                }
            }
            for (var i = 0; i < nodes.Count; i++)
            {
                var look = i < 4 ? "node_won" : i == 4 ? "node_open" : "node_locked";
                Draw.Picture(canvas, Ui(look), SKRect.Create(nodes[i].X - 50, nodes[i].Y - 50, 100, 100));
            }
            StarsCounter(canvas);
            Draw.Picture(canvas, Ui("button_round_orange"), SKRect.Create(24, 24, 110, 110));
            Draw.Picture(canvas, Ui("icon_back"), SKRect.Create(39, 36, 80, 80));
            // Saved here, then the same surface is darkened and carries on as the picture with the
            // panel open.
            Draw.Save(surface, Path.Combine(output, "mock_map.png"));

            using (var veil = new SKPaint { Color = new SKColor(0x2E, 0x2A, 0x4F, 110) })
                canvas.DrawRect(0, 0, 1334, 750, veil);
            Draw.Picture(canvas, Ui("panel"), SKRect.Create(360, 150, 700, 490));
            HeroAt(canvas, "Orlan", 300, 700, 400);
            Draw.Picture(canvas, Ui("speech_bubble"), SKRect.Create(470, 190, 520, 300));
            Draw.Picture(canvas, Ui("button_wide_green"), SKRect.Create(580, 520, 260, 100));
            Draw.Picture(canvas, Ui("icon_play"), SKRect.Create(675, 527, 70, 70));
            Draw.Picture(canvas, Ui("button_round_red"), SKRect.Create(990, 120, 100, 100));
            Draw.Picture(canvas, Ui("icon_close"), SKRect.Create(1005, 132, 70, 70));
            Draw.Save(surface, Path.Combine(output, "mock_map_panel.png"));
        }

        // A game screen with the shared pieces: counter, back button, progress bar, tutorial hand.
        using (var surface = SKSurface.Create(new SKImageInfo(1334, 750)))
        {
            var canvas = surface.Canvas;
            Draw.Picture(canvas, Bg("title"), SKRect.Create(0, 0, 1334, 750));
            StarsCounter(canvas);
            Draw.Picture(canvas, Ui("progress_frame"), SKRect.Create(367, 650, 600, 80));
            var fill = Ui("progress_fill");
            if (fill is not null)
            {
                canvas.Save();
                // Cuts the bar at 60% (360 of 600 pixels) and draws it at full width, so the fill
                // is cropped and not squeezed.
                canvas.ClipRect(SKRect.Create(367, 650, 600 * 0.6f, 80));
                Draw.Picture(canvas, fill, SKRect.Create(367, 650, 600, 80));
                canvas.Restore();
            }
            Draw.Picture(canvas, Ui("hand_click"), SKRect.Create(900, 380, 160, 160));
            Draw.Picture(canvas, Ui("hand_hold"), SKRect.Create(1060, 380, 160, 160));
            Draw.Picture(canvas, Ui("hand_release"), SKRect.Create(1160, 220, 160, 160));
            Draw.Picture(canvas, Ui("loading"), SKRect.Create(40, 560, 140, 140));
            Draw.Save(surface, Path.Combine(output, "mock_game.png"));
        }
    }
}
