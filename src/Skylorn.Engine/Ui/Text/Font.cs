using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Skylorn.Engine;

/// <summary>
/// A typeface baked into glyph atlases: Latin-1, Latin Extended-A, Cyrillic and the usual typographic
/// punctuation up front, anything else the first time a text asks for it. Glyphs the face lacks come
/// from a fallback face (DejaVu) so a child never sees an empty box where a letter should be.
/// Metrics are kept in ems, so one atlas serves every label size.
/// </summary>
public sealed class Font
{
    /// <summary>One glyph as layout and drawing need it; positions in ems, y down from the baseline.</summary>
    internal struct Glyph
    {
        public int codepoint;
        public int index;
        public FontFace face;
        public float advance;
        public float x0, y0, x1, y1;
        public int page;
        public float u0, v0, u1, v1;

        public readonly bool visible => x1 > x0 && y1 > y0;
    }

    private const string FallbackPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string FallbackBoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const int Padding = 2;
    private const int PageWidth = 2048;
    private const int MaxPageHeight = 2048;
    private const int MissingGlyph = -1;

    private static Font? defaultFont;
    private static readonly Dictionary<string, FontFace?> SharedFaces = new();

    private readonly FontFace? face;
    private readonly Func<FontFace?>? fallbackSource;
    private FontFace? fallback;
    private bool fallbackTried;
    private readonly string? boldPath;
    private Font? boldFont;
    private bool boldTried;

    private readonly int[] lowTable = new int[0x500];
    private readonly Dictionary<int, int> highTable = new();
    private Glyph[] glyphs = new Glyph[640];
    private int glyphCount;
    private readonly List<AtlasPage> pages = new();
    private int shelfX, shelfY, shelfHeight;

    private Font(string name, FontFace? face, Func<FontFace?>? fallbackSource, string? boldPath)
    {
        this.name = name;
        this.face = face;
        this.fallbackSource = fallbackSource;
        this.boldPath = boldPath;
        Array.Fill(lowTable, -1);
        var f = face;
        if (f != null)
        {
            ascent = f.ascent;
            descent = f.descent;
            lineGap = f.lineGap;
        }
        else
        {
            ascent = 0.8f;
            descent = 0.2f;
            lineGap = 0f;
        }
        bakePixelsPerEm = (int)MathF.Round(64f * Math.Clamp(Screen.scale, 1f, 2f));
        if (face != null)
        {
            BakeInitialSet();
        }
    }

    public string name { get; }

    /// <summary>Height above the baseline, in ems.</summary>
    public float ascent { get; }

    /// <summary>Depth below the baseline, in ems (positive).</summary>
    public float descent { get; }

    public float lineGap { get; }

    /// <summary>Distance between baselines for a line of size 1, before any extra spacing.</summary>
    public float lineHeight => ascent + descent + lineGap;

    /// <summary>Atlas pixels per em; labels much larger than this on screen look soft.</summary>
    public int bakePixelsPerEm { get; }

    /// <summary>False for the empty stand-in used when no font file could be read at all.</summary>
    public bool hasFace => face != null;

    public int pageCount => pages.Count;

    /// <summary>The bold face when one ships beside this one; null means labels embolden by overprinting.</summary>
    public Font? bold
    {
        get
        {
            if (!boldTried)
            {
                boldTried = true;
                if (boldPath != null)
                {
                    var f = FontFace.TryLoad(boldPath);
                    if (f != null)
                    {
                        boldFont = new Font(Path.GetFileNameWithoutExtension(boldPath), f, BoldFallback, null);
                    }
                }
            }
            return boldFont;
        }
    }

    /// <summary>The shipped font (Andika), or DejaVu when the assets are missing.</summary>
    public static Font Default => defaultFont ??= LoadDefault();

    /// <summary>Loads a TrueType file; a "-Bold" file beside a "-Regular" one becomes its bold face.</summary>
    public static Font Load(string path, string? boldPath = null)
    {
        var f = FontFace.TryLoad(path) ?? throw new IOException($"cannot read the font {path}");
        boldPath ??= GuessBoldPath(path);
        return new Font(Path.GetFileNameWithoutExtension(path), f, RegularFallback, boldPath);
    }

    internal static Font LoadDefault()
    {
        var dir = Path.Combine(AppData.AssetsPath, "fonts");
        var shipped = Path.Combine(dir, "Andika-Regular.ttf");
        if (File.Exists(shipped))
        {
            var f = FontFace.TryLoad(shipped);
            if (f != null)
            {
                return new Font("Andika-Regular", f, RegularFallback, Path.Combine(dir, "Andika-Bold.ttf"));
            }
        }
        var dejavu = FontFace.TryLoad(FallbackPath);
        if (dejavu != null)
        {
            Log.Warning($"The game's font was not found at {shipped}; using DejaVu Sans instead");
            return new Font("DejaVuSans", dejavu, null, FallbackBoldPath);
        }
        Log.Error($"No font could be read (neither {shipped} nor {FallbackPath}); texts will not show");
        return new Font("none", null, null, null);
    }

    private static string? GuessBoldPath(string path)
    {
        var file = Path.GetFileName(path);
        var i = file.IndexOf("Regular", StringComparison.OrdinalIgnoreCase);
        if (i < 0)
        {
            return null;
        }
        var candidate = Path.Combine(Path.GetDirectoryName(path) ?? ".", file[..i] + "Bold" + file[(i + 7)..]);
        return File.Exists(candidate) ? candidate : null;
    }

    private static FontFace? RegularFallback() => Shared(FallbackPath);

    private static FontFace? BoldFallback() => Shared(FallbackBoldPath) ?? Shared(FallbackPath);

    private static FontFace? Shared(string path)
    {
        if (!SharedFaces.TryGetValue(path, out var f))
        {
            f = FontFace.TryLoad(path);
            SharedFaces[path] = f;
        }
        return f;
    }

    /// <summary>Whether the face itself (not the fallback) draws this character.</summary>
    public bool HasGlyph(int codepoint) => face != null && face.IndexOf(codepoint) != 0;

    /// <summary>Whether the character is in the atlas already (baked up front or since).</summary>
    public bool IsBaked(int codepoint) =>
        (uint)codepoint < (uint)lowTable.Length ? lowTable[codepoint] >= 0 : highTable.ContainsKey(codepoint);

    /// <summary>The glyph's slot, baking it now if this is the first time it is needed; -1 without any face.</summary>
    internal int GlyphSlot(int codepoint)
    {
        if ((uint)codepoint < (uint)lowTable.Length)
        {
            var s = lowTable[codepoint];
            if (s >= 0)
            {
                return s;
            }
        }
        else if (highTable.TryGetValue(codepoint, out var hs))
        {
            return hs;
        }
        if (face == null)
        {
            return -1;
        }
        return Bake(codepoint);
    }

    internal ref readonly Glyph GlyphAt(int slot) => ref glyphs[slot];

    /// <summary>Extra advance between two glyphs, in ems (only within the same face).</summary>
    internal float Kerning(int slotA, int slotB)
    {
        ref readonly var a = ref glyphs[slotA];
        ref readonly var b = ref glyphs[slotB];
        if (a.face != b.face || !a.face.hasKerning)
        {
            return 0f;
        }
        return a.face.Kerning(a.index, b.index);
    }

    /// <summary>The texture of an atlas page for the current back-end, uploading changes made since the last frame.</summary>
    internal int PageTexture(int page) => pages[page].TextureId();

    /// <summary>Coverage (0..255) of one atlas pixel, for tests and tools.</summary>
    public byte AtlasAlpha(int page, int x, int y) => pages[page].alpha[y * pages[page].width + x];

    /// <summary>Where a baked character sits in the atlas: page and pixel rectangle (empty for spaces); false if not baked.</summary>
    public bool TryGetAtlasRect(int codepoint, out int page, out Rect pixels)
    {
        page = 0;
        pixels = default;
        int slot;
        if ((uint)codepoint < (uint)lowTable.Length)
        {
            slot = lowTable[codepoint];
        }
        else if (!highTable.TryGetValue(codepoint, out slot))
        {
            slot = -1;
        }
        if (slot < 0)
        {
            return false;
        }
        ref readonly var g = ref glyphs[slot];
        page = g.page;
        if (g.visible)
        {
            var p = pages[g.page];
            pixels = new Rect(g.u0 * p.width, g.v0 * p.height, (g.u1 - g.u0) * p.width, (g.v1 - g.v0) * p.height);
        }
        return true;
    }

    private void BakeInitialSet()
    {
        var codes = new List<int>(640);
        for (var c = 0x20; c <= 0x7E; c++)
        {
            codes.Add(c);
        }
        for (var c = 0xA0; c <= 0x17F; c++)
        {
            codes.Add(c);
        }
        for (var c = 0x400; c <= 0x4FF; c++)
        {
            codes.Add(c);
        }
        foreach (var c in "\u2013\u2014\u2018\u2019\u201A\u201C\u201D\u201E\u2022\u2026\u2039\u203A\u20AC\u2122\uFFFD")
        {
            codes.Add(c);
        }

        // Measure everything first and pack tallest first: shelves waste far less that way.
        var pending = new List<(int code, FontFace face, int index, int w, int h, int x0, int y0)>(codes.Count);
        foreach (var c in codes)
        {
            var (f, index) = Resolve(c);
            if (f == null || index == 0)
            {
                // Missing from every face: baked on demand as the missing-glyph box, if ever used.
                continue;
            }
            f.BitmapBox(index, bakePixelsPerEm, out var x0, out var y0, out var x1, out var y1);
            pending.Add((c, f, index, x1 - x0, y1 - y0, x0, y0));
        }
        pending.Sort(static (a, b) => b.h.CompareTo(a.h));

        long area = 0;
        foreach (var p in pending)
        {
            area += (long)(p.w + Padding) * (p.h + Padding);
        }
        // Room for what gets baked later without starting a second page at once.
        var height = 256;
        while (height < MaxPageHeight && height * (long)PageWidth < area * 5 / 4 + PageWidth * 128L)
        {
            height *= 2;
        }
        AddPage(height);
        foreach (var p in pending)
        {
            Place(p.code, p.face, p.index, p.w, p.h, p.x0, p.y0);
        }
    }

    /// <summary>Which face draws a character: this one, else the fallback, else this one's missing-glyph box.</summary>
    private (FontFace? face, int index) Resolve(int codepoint)
    {
        if (face == null)
        {
            return (null, 0);
        }
        var i = face.IndexOf(codepoint);
        if (i != 0)
        {
            return (face, i);
        }
        if (!fallbackTried)
        {
            fallbackTried = true;
            fallback = fallbackSource?.Invoke();
        }
        if (fallback != null)
        {
            var j = fallback.IndexOf(codepoint);
            if (j != 0)
            {
                return (fallback, j);
            }
        }
        return (face, 0);
    }

    private int Bake(int codepoint)
    {
        var (f, index) = Resolve(codepoint);
        if (f == null)
        {
            return -1;
        }
        if (index == 0 && codepoint != MissingGlyph)
        {
            // Every unknown character shares one box rather than filling the atlas with copies.
            var box = GlyphSlot(MissingGlyph);
            Map(codepoint, box);
            return box;
        }
        f.BitmapBox(index, bakePixelsPerEm, out var x0, out var y0, out var x1, out var y1);
        return Place(codepoint, f, index, x1 - x0, y1 - y0, x0, y0);
    }

    private int Place(int codepoint, FontFace f, int index, int w, int h, int bx, int by)
    {
        var em = (float)bakePixelsPerEm;
        var g = new Glyph
        {
            codepoint = codepoint,
            index = index,
            face = f,
            advance = f.Advance(index),
            page = pages.Count - 1,
        };
        if (w > 0 && h > 0)
        {
            if (w + Padding > PageWidth)
            {
                w = PageWidth - Padding;
            }
            var page = pages[^1];
            if (shelfX + w + Padding > page.width)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }
            if (shelfY + h + Padding > page.height)
            {
                page = AddPage(1024);
            }
            var px = shelfX + Padding / 2;
            var py = shelfY + Padding / 2;
            f.Render(index, bakePixelsPerEm, page.alpha, px + py * page.width, w, h, page.width);
            page.dirty = true;
            shelfX += w + Padding;
            shelfHeight = Math.Max(shelfHeight, h + Padding);
            g.page = pages.Count - 1;
            g.x0 = bx / em;
            g.y0 = by / em;
            g.x1 = (bx + w) / em;
            g.y1 = (by + h) / em;
            g.u0 = px / (float)page.width;
            g.v0 = py / (float)page.height;
            g.u1 = (px + w) / (float)page.width;
            g.v1 = (py + h) / (float)page.height;
        }
        if (glyphCount == glyphs.Length)
        {
            Array.Resize(ref glyphs, glyphs.Length * 2);
        }
        var slot = glyphCount++;
        glyphs[slot] = g;
        Map(codepoint, slot);
        return slot;
    }

    private void Map(int codepoint, int slot)
    {
        if ((uint)codepoint < (uint)lowTable.Length)
        {
            lowTable[codepoint] = slot;
        }
        else
        {
            highTable[codepoint] = slot;
        }
    }

    private AtlasPage AddPage(int height)
    {
        var p = new AtlasPage(PageWidth, height, $"{name} atlas {pages.Count}");
        pages.Add(p);
        shelfX = 0;
        shelfY = 0;
        shelfHeight = 0;
        return p;
    }

    /// <summary>
    /// Coverage is kept on our side: the renderer wants RGBA, which is four times the memory, and a
    /// new back-end (a test's, or after the renderer was recreated) needs the pixels again.
    /// </summary>
    private sealed class AtlasPage
    {
        public readonly int width;
        public readonly int height;
        public readonly byte[] alpha;
        public bool dirty = true;
        private readonly string label;
        private Texture? texture;
        private IRenderBackend? uploadedTo;

        public AtlasPage(int width, int height, string label)
        {
            this.width = width;
            this.height = height;
            this.label = label;
            alpha = new byte[width * height];
        }

        public int TextureId()
        {
            var be = Graphics.Backend;
            if (texture == null || uploadedTo != be)
            {
                texture = new Texture(width, height, ToRgba(), label);
                uploadedTo = be;
                dirty = false;
            }
            else if (dirty)
            {
                texture.SetPixels(ToRgba());
                dirty = false;
            }
            return texture.Id;
        }

        private byte[] ToRgba()
        {
            var rgba = new byte[alpha.Length * 4];
            for (int i = 0, j = 0; i < alpha.Length; i++, j += 4)
            {
                rgba[j] = 255;
                rgba[j + 1] = 255;
                rgba[j + 2] = 255;
                rgba[j + 3] = alpha[i];
            }
            return rgba;
        }
    }
}

/// <summary>One TrueType face read with stb_truetype; all metrics in ems.</summary>
internal sealed class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo info;
    private readonly float unitsPerEm;

    private FontFace(string path, StbTrueType.stbtt_fontinfo info)
    {
        this.path = path;
        this.info = info;
        unitsPerEm = 1f / stbtt_ScaleForMappingEmToPixels(info, 1f);
        unsafe
        {
            int a, d, g;
            stbtt_GetFontVMetrics(info, &a, &d, &g);
            ascent = a / unitsPerEm;
            descent = -d / unitsPerEm;
            lineGap = g / unitsPerEm;
        }
        hasKerning = info.kern != 0 || info.gpos != 0;
    }

    public string path { get; }

    public float ascent { get; }

    public float descent { get; }

    public float lineGap { get; }

    public bool hasKerning { get; }

    public static FontFace? TryLoad(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            var data = File.ReadAllBytes(path);
            var info = StbTrueType.CreateFont(data, 0);
            if (info == null)
            {
                Log.Warning($"{path} is not a font stb_truetype can read");
                return null;
            }
            return new FontFace(path, info);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot read the font {path}: {e.Message}");
            return null;
        }
    }

    public int IndexOf(int codepoint) => stbtt_FindGlyphIndex(info, codepoint);

    public unsafe float Advance(int index)
    {
        int adv, lsb;
        stbtt_GetGlyphHMetrics(info, index, &adv, &lsb);
        return adv / unitsPerEm;
    }

    public float Kerning(int a, int b) => stbtt_GetGlyphKernAdvance(info, a, b) / unitsPerEm;

    public unsafe void BitmapBox(int index, int pixelsPerEm, out int x0, out int y0, out int x1, out int y1)
    {
        var s = pixelsPerEm / unitsPerEm;
        int a, b, c, d;
        stbtt_GetGlyphBitmapBox(info, index, s, s, &a, &b, &c, &d);
        x0 = a;
        y0 = b;
        x1 = c;
        y1 = d;
    }

    public unsafe void Render(int index, int pixelsPerEm, byte[] target, int offset, int w, int h, int stride)
    {
        var s = pixelsPerEm / unitsPerEm;
        fixed (byte* p = target)
        {
            stbtt_MakeGlyphBitmap(info, p + offset, w, h, stride, s, s, index);
        }
    }
}
