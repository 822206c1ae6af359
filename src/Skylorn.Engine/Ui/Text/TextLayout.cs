/*
 * Turns a run of styled characters into glyph boxes grouped into lines. Run makes one pass over
 * the characters, appending glyphs with line-relative pens and closing lines through EndLine, then
 * calls Place, which needs the finished lines before it can align the block in the rectangle. The
 * results stay in the glyphs and lines arrays, valid only up to glyphCount and lineCount, until
 * the next Run overwrites them. Skew and FakeBoldOffset derive the extra geometry of slanted and
 * thickened glyphs from a placed glyph.
 */
namespace Skylorn.Engine;

/// <summary>A character placed by the layout, in the label's own space (y down).</summary>
internal struct PlacedGlyph
{
    public Font font;
    public int slot;
    public int line;

    /// <summary>Pen position within its line, before alignment.</summary>
    public float pen;

    public float advance;
    public float size;
    public bool space;
    public bool breakAfter;
    public bool fakeBold;
    public bool italic;
    public bool hasColor;
    public Color color;

    /// <summary>The glyph's box after alignment; empty for spaces.</summary>
    public float x0, y0, x1, y1;

    /// <summary>
    /// Check this before reading the box: Place writes the box only for visible glyphs, and a
    /// reused entry keeps old values.
    /// </summary>
    public bool visible;
}

internal struct LineInfo
{
    /// <summary>
    /// Range in the glyph buffer, end exclusive; an empty line has start equal to end.
    /// </summary>
    public int start;
    public int end;
    public float width;
    public float size;
    public float top;
    public float height;
    public float baseline;
    public float x;
}

/// <summary>
/// Breaks styled characters into lines and places them in a rectangle. Every buffer is kept and
/// reused, so laying out a text again (a counter ticking every frame) allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>How much a synthetic bold thickens strokes, in ems, when no bold face ships.</summary>
    private const float FakeBoldEm = 0.045f;

    /// <summary>Slant of &lt;i&gt; text: horizontal shift per unit of height above the baseline.</summary>
    private const float ItalicSlant = 0.2f;

    /// <summary>
    /// Growing swaps in a new array, so fetch this again after each Run.
    /// </summary>
    public PlacedGlyph[] glyphs = new PlacedGlyph[32];
    public int glyphCount;
    public LineInfo[] lines = new LineInfo[4];
    public int lineCount;

    /// <summary>The widest line, without trailing spaces.</summary>
    public float width;

    public float height;

    /// <summary>A word longer than the width had to be split between letters.</summary>
    public bool splitWord;

    public void Run(Font font, ReadOnlySpan<StyledChar> chars, float scale, bool wrap, Rect rect, Alignment alignment, float lineSpacing, bool bold)
    {
        glyphCount = 0;
        lineCount = 0;
        width = 0;
        height = 0;
        splitWord = false;
        var maxWidth = rect.width;
        var lineStart = 0;
        var lastBreak = -1;
        var pen = 0f;
        var prevSlot = -1;
        Font? prevFont = null;
        // Gives height to a last line without glyphs, as after a closing newline; empty text still
        // yields one line, of height 0.
        var lastSize = chars.Length > 0 ? chars[0].size * scale : 0f;
        for (var i = 0; i < chars.Length; i++)
        {
            ref readonly var ch = ref chars[i];
            var size = ch.size * scale;
            lastSize = size;
            if (ch.code == '\n')
            {
                EndLine(lineStart, glyphCount, size);
                lineStart = glyphCount;
                lastBreak = -1;
                pen = 0;
                prevSlot = -1;
                continue;
            }
            var wantBold = bold || ch.bold;
            var face = wantBold ? font.bold ?? font : font;
            // Strokes are thickened only when bold is wanted and no separate bold face exists.
            var fake = wantBold && face == font;
            // Tab and no-break space borrow the space glyph; later tests on ch.code still tell
            // them apart.
            var code = ch.code == '\t' || ch.code == '\u00A0' ? ' ' : ch.code;
            var slot = face.GlyphSlot(code);
            // A character without a glyph takes no room; pen and kerning carry on from the glyph
            // before it.
            if (slot < 0)
            {
                continue;
            }
            ref readonly var g = ref face.GlyphAt(slot);
            var advance = g.advance * size;
            if (ch.code == '\t')
            {
                advance *= 4;
            }
            if (ch.code == '\u00AD' || ch.code == '\u200B')
            {
                advance = 0;
            }
            if (fake)
            {
                advance += FakeBoldEm * size;
            }
            var x = pen;
            // Slots belong to one face, so a pair is kerned only when both glyphs share it.
            if (prevSlot >= 0 && prevFont == face)
            {
                x += face.Kerning(prevSlot, slot) * size;
            }
            // Zero-width space and soft hyphen count as spaces, so they are never drawn, and a
            // line broken at a soft hyphen shows no hyphen.
            var isSpace = code == ' ' || ch.code == '\u200B' || ch.code == '\u00AD' || ch.code == '\u3000';
            // Spaces never trigger a wrap and may hang past the edge. Requiring a glyph on the
            // line keeps a too-wide first letter from producing empty lines.
            if (wrap && !isSpace && glyphCount > lineStart && x + advance > maxWidth + 0.01f)
            {
                // With a width of 100, a word starting at pen 60 and a letter at 95 with advance
                // 10, the word shifts back by 60 and the letter lands at 35.
                if (lastBreak > lineStart)
                {
                    // Move the word in progress (maybe just this letter) down to a line of its own.
                    var shift = lastBreak < glyphCount ? glyphs[lastBreak].pen : x;
                    EndLine(lineStart, lastBreak, size);
                    for (var j = lastBreak; j < glyphCount; j++)
                    {
                        glyphs[j].pen -= shift;
                    }
                    lineStart = lastBreak;
                    x -= shift;
                    lastBreak = -1;
                }
                // Tested again because the moved word can still be too wide on its own line; it is
                // then cut before this letter.
                if (x + advance > maxWidth + 0.01f && glyphCount > lineStart)
                {
                    splitWord = true;
                    EndLine(lineStart, glyphCount, size);
                    lineStart = glyphCount;
                    lastBreak = -1;
                    x = 0;
                }
            }
            if (glyphCount == glyphs.Length)
            {
                Array.Resize(ref glyphs, glyphs.Length * 2);
            }
            // Taken after the resize, as a ref into the old array would write to a discarded
            // buffer.
            ref var p = ref glyphs[glyphCount++];
            p.font = face;
            p.slot = slot;
            p.pen = x;
            p.advance = advance;
            p.size = size;
            p.space = isSpace;
            p.fakeBold = fake;
            p.italic = ch.italic;
            p.hasColor = ch.hasColor;
            p.color = ch.color;
            p.visible = false;
            // A no-break space has the width of a space but must not offer a break.
            var breakable = isSpace && ch.code != '\u00A0';
            var hyphen = code == '-' || code == '\u2013' || code == '\u2014';
            p.breakAfter = breakable || hyphen;
            if (p.breakAfter)
            {
                // Index of the glyph that would open the next line, which may not be appended yet.
                lastBreak = glyphCount;
            }
            pen = x + advance;
            prevSlot = slot;
            prevFont = face;
        }
        EndLine(lineStart, glyphCount, lastSize);
        Place(font, rect, alignment, lineSpacing);
    }

    private void EndLine(int start, int end, float sizeIfEmpty)
    {
        if (lineCount == lines.Length)
        {
            Array.Resize(ref lines, lines.Length * 2);
        }
        var w = 0f;
        var size = 0f;
        for (var j = start; j < end; j++)
        {
            ref var g = ref glyphs[j];
            g.line = lineCount;
            size = MathF.Max(size, g.size);
            // Skipping spaces drops trailing ones from the width; inner ones still count through
            // the pens of later glyphs.
            if (!g.space)
            {
                w = MathF.Max(w, g.pen + g.advance);
            }
        }
        lines[lineCount++] = new LineInfo { start = start, end = end, width = w, size = size > 0 ? size : sizeIfEmpty };
        width = MathF.Max(width, w);
    }

    private void Place(Font font, Rect rect, Alignment alignment, float lineSpacing)
    {
        var total = 0f;
        for (var l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            // For size 20, font line height 1.2 and spacing 1.5 this gives 36, of which 12 is
            // extra.
            line.height = line.size * font.lineHeight * lineSpacing;
            total += line.height;
        }
        height = total;
        // Text taller than the rectangle makes the difference negative, so it spills out according
        // to the alignment: 80 in 50 at factor 0.5 starts 15 above the rectangle.
        var top = rect.y + (rect.height - total) * alignment.Vertical();
        var h = alignment.Horizontal();
        for (var l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            line.top = top;
            // Extra line spacing is shared above and below, so a single line stays centred.
            line.baseline = top + (line.height - line.size * font.lineHeight) / 2f + line.size * (font.ascent + font.lineGap / 2f);
            line.x = rect.x + (rect.width - line.width) * h;
            top += line.height;
            for (var j = line.start; j < line.end; j++)
            {
                ref var p = ref glyphs[j];
                ref readonly var g = ref p.font.GlyphAt(p.slot);
                p.visible = g.visible && !p.space;
                if (!p.visible)
                {
                    continue;
                }
                var x = line.x + p.pen;
                p.x0 = x + g.x0 * p.size;
                p.x1 = x + g.x1 * p.size;
                p.y0 = line.baseline + g.y0 * p.size;
                p.y1 = line.baseline + g.y1 * p.size;
            }
        }
    }

    /// <summary>Slant of a glyph's top and bottom edges for italics (in label units).</summary>
    public static void Skew(in PlacedGlyph p, float baseline, out float top, out float bottom)
    {
        if (!p.italic)
        {
            top = bottom = 0;
            return;
        }
        // With the baseline at 100, y0 at 80 and y1 at 105, top is 4 and bottom is -1, so parts
        // below the baseline lean the other way.
        top = (baseline - p.y0) * ItalicSlant;
        bottom = (baseline - p.y1) * ItalicSlant;
    }

    /// <summary>
    /// Matches the extra advance Run adds, so the thickened stroke has room before the next glyph.
    /// </summary>
    public static float FakeBoldOffset(in PlacedGlyph p) => p.fakeBold ? FakeBoldEm * p.size : 0f;
}
