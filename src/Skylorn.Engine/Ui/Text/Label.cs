using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// Text in an interface rectangle: wrapped at word boundaries, aligned, optionally shrunk until it
/// fits (the same sentence is much longer in German than in English), with a soft outline or a
/// shadow for bright backgrounds, and a little markup when <see cref="richText"/> is on.
/// The layout is redone only when the text, a setting or the rectangle's size changes; counters
/// that change every frame should use <see cref="SetText(int)"/>, which allocates nothing.
/// </summary>
public sealed class Label : Graphic
{
    private static readonly Vector2[] OutlineDirections =
    {
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    };

    private char[] buffer = new char[32];
    private int length;
    private string? textString = "";
    private Font? fontValue;
    private float fontSizeValue = 36f;
    private bool boldValue;
    private Alignment alignmentValue = Alignment.MiddleCenter;
    private bool wrapValue = true;
    private float lineSpacingValue = 1f;
    private bool bestFitValue;
    private float minFontSizeValue = 10f;
    private bool richTextValue = true;

    private StyledChar[] styled = new StyledChar[32];
    private int styledCount;
    private TextLayout layout = new();
    private TextLayout? measure;
    private bool dirty = true;
    private bool measureDirty = true;
    private Rect laidOutRect;
    private Font? laidOutFont;
    private float fittedSize;
    private float preferredW;
    private float preferredH;
    private float preferredForWidth = float.NaN;

    public bool outline;
    public Color outlineColor = new(0, 0, 0, 0.5f);

    /// <summary>In reference pixels.</summary>
    public float outlineWidth = 2f;

    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 0.35f);

    /// <summary>In reference pixels, y down.</summary>
    public Vector2 shadowOffset = new(2, 3);

    public Label()
    {
        // Text rarely wants presses; a label on a button lets them through to the button's image.
        raycastTarget = false;
    }

    public string text
    {
        get => textString ??= new string(buffer, 0, length);
        set
        {
            value ??= "";
            if (textString != null ? value == textString : value.AsSpan().SequenceEqual(buffer.AsSpan(0, length)))
            {
                textString = value;
                return;
            }
            Store(value);
            textString = value;
        }
    }

    /// <summary>Null means <see cref="Font.Default"/>.</summary>
    public Font? font
    {
        get => fontValue;
        set => Set(ref fontValue, value);
    }

    /// <summary>In reference pixels per em; with <see cref="bestFit"/>, the largest size tried.</summary>
    public float fontSize
    {
        get => fontSizeValue;
        set => Set(ref fontSizeValue, MathF.Max(0f, value));
    }

    public bool bold
    {
        get => boldValue;
        set => Set(ref boldValue, value);
    }

    public Alignment alignment
    {
        get => alignmentValue;
        set => Set(ref alignmentValue, value);
    }

    /// <summary>Breaks lines at word boundaries to stay within the rectangle's width.</summary>
    public bool wrap
    {
        get => wrapValue;
        set => Set(ref wrapValue, value);
    }

    /// <summary>A multiple of the font's own line height.</summary>
    public float lineSpacing
    {
        get => lineSpacingValue;
        set => Set(ref lineSpacingValue, value);
    }

    /// <summary>Shrinks the text, down to <see cref="minFontSize"/>, until it fits the rectangle.</summary>
    public bool bestFit
    {
        get => bestFitValue;
        set => Set(ref bestFitValue, value);
    }

    public float minFontSize
    {
        get => minFontSizeValue;
        set => Set(ref minFontSizeValue, MathF.Max(1f, value));
    }

    public bool richText
    {
        get => richTextValue;
        set => Set(ref richTextValue, value);
    }

    /// <summary>The size the text is drawn at: <see cref="fontSize"/>, or smaller after shrinking to fit.</summary>
    public float fittedFontSize
    {
        get
        {
            EnsureLayout();
            return fittedSize;
        }
    }

    public int lineCount
    {
        get
        {
            EnsureLayout();
            return layout.lineCount;
        }
    }

    /// <summary>Width of the text on one line per paragraph, at <see cref="fontSize"/>.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureMeasure();
            return preferredW;
        }
    }

    /// <summary>Height of the text wrapped at the rectangle's current width, at <see cref="fontSize"/>.</summary>
    public float preferredHeight
    {
        get
        {
            EnsureMeasure();
            return preferredH;
        }
    }

    /// <summary>Shows a number without building a string.</summary>
    public void SetText(int value)
    {
        Span<char> digits = stackalloc char[12];
        value.TryFormat(digits, out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(digits[..n]);
    }

    /// <summary>Shows a prefix followed by a number ("+5", "x3") without building a string.</summary>
    public void SetText(ReadOnlySpan<char> prefix, int value)
    {
        Span<char> tmp = stackalloc char[prefix.Length + 12];
        prefix.CopyTo(tmp);
        value.TryFormat(tmp[prefix.Length..], out var n, default, System.Globalization.CultureInfo.InvariantCulture);
        SetText(tmp[..(prefix.Length + n)]);
    }

    public void SetText(char[] chars, int start, int count) => SetText(chars.AsSpan(start, count));

    /// <summary>Shows a copy of the characters; nothing is allocated once the buffer is large enough.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(buffer.AsSpan(0, length)))
        {
            return;
        }
        Store(chars);
        textString = null;
    }

    private void Store(ReadOnlySpan<char> chars)
    {
        if (chars.Length > buffer.Length)
        {
            buffer = new char[Math.Max(chars.Length, buffer.Length * 2)];
        }
        chars.CopyTo(buffer);
        length = chars.Length;
        MarkDirty();
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkDirty();
    }

    /// <summary>Forces the next draw to lay the text out again (after changing a font's files, say).</summary>
    public void MarkDirty()
    {
        dirty = true;
        measureDirty = true;
    }

    protected override void OnCloned()
    {
        buffer = (char[])buffer.Clone();
        styled = new StyledChar[styled.Length];
        layout = new TextLayout();
        measure = null;
        MarkDirty();
    }

    private Font ActiveFont => fontValue ?? Font.Default;

    private void EnsureLayout()
    {
        var r = rectTransform.rect;
        var f = ActiveFont;
        if (!dirty && r.Equals(laidOutRect) && f == laidOutFont)
        {
            return;
        }
        dirty = false;
        laidOutRect = r;
        laidOutFont = f;
        styledCount = RichText.Parse(buffer.AsSpan(0, length), richTextValue, fontSizeValue, ref styled);
        var chars = styled.AsSpan(0, styledCount);
        fittedSize = fontSizeValue;
        if (fontSizeValue <= 0 || !f.hasFace)
        {
            layout.Run(f, default, 1f, wrapValue, r, alignmentValue, lineSpacingValue, boldValue);
            return;
        }
        if (bestFitValue && !Fits(f, chars, fontSizeValue, r))
        {
            // Whole reference pixels are fine enough, and bound the search to a handful of passes.
            var lo = (int)MathF.Ceiling(MathF.Min(minFontSizeValue, fontSizeValue));
            var hi = (int)MathF.Floor(fontSizeValue);
            if (hi > fontSizeValue - 0.001f)
            {
                hi--;
            }
            var best = lo;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (Fits(f, chars, mid, r))
                {
                    best = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
            fittedSize = best;
        }
        layout.Run(f, chars, fittedSize / fontSizeValue, wrapValue, r, alignmentValue, lineSpacingValue, boldValue);
    }

    private bool Fits(Font f, ReadOnlySpan<StyledChar> chars, float size, Rect r)
    {
        layout.Run(f, chars, size / fontSizeValue, wrapValue, r, alignmentValue, lineSpacingValue, boldValue);
        return layout.height <= r.height + 0.01f && !layout.splitWord && layout.width <= r.width + 0.01f;
    }

    private void EnsureMeasure()
    {
        var r = rectTransform.rect;
        if (!measureDirty && r.width == preferredForWidth)
        {
            return;
        }
        measureDirty = false;
        preferredForWidth = r.width;
        measure ??= new TextLayout();
        var f = ActiveFont;
        var count = RichText.Parse(buffer.AsSpan(0, length), richTextValue, fontSizeValue, ref styled);
        styledCount = count;
        var chars = styled.AsSpan(0, count);
        if (fontSizeValue <= 0 || !f.hasFace)
        {
            preferredW = preferredH = 0;
            return;
        }
        measure.Run(f, chars, 1f, false, r, alignmentValue, lineSpacingValue, boldValue);
        preferredW = measure.width;
        measure.Run(f, chars, 1f, wrapValue, r, alignmentValue, lineSpacingValue, boldValue);
        preferredH = measure.height;
    }

    /// <summary>Where a laid-out character's glyph box is, in the element's own space; false for spaces and line breaks.</summary>
    internal bool TryGetGlyphBox(int index, out Rect box)
    {
        EnsureLayout();
        box = default;
        if ((uint)index >= (uint)layout.glyphCount || !layout.glyphs[index].visible)
        {
            return false;
        }
        ref readonly var p = ref layout.glyphs[index];
        box = new Rect(p.x0, p.y0, p.x1 - p.x0, p.y1 - p.y0);
        return true;
    }

    internal TextLayout Layout
    {
        get
        {
            EnsureLayout();
            return layout;
        }
    }

    internal override void DrawGraphic(DrawBatch batch, in Matrix3x2 toPixels, Rect rect, float alpha)
    {
        var a = color.a * alpha;
        if (a <= 0.001f || length == 0)
        {
            return;
        }
        EnsureLayout();
        if (layout.glyphCount == 0)
        {
            return;
        }
        var scale = fittedSize / MathF.Max(0.0001f, fontSizeValue);
        if (shadow && shadowColor.a > 0)
        {
            DrawPass(batch, toPixels, shadowOffset * MathF.Max(scale, 0.5f), shadowColor, a, true);
        }
        if (outline && outlineColor.a > 0 && outlineWidth > 0)
        {
            var w = outlineWidth * MathF.Min(1f, MathF.Max(scale, 0.5f));
            foreach (var d in OutlineDirections)
            {
                DrawPass(batch, toPixels, d * w, outlineColor, a, true);
            }
        }
        DrawPass(batch, toPixels, Vector2.Zero, color, a, false);
    }

    private void DrawPass(DrawBatch batch, in Matrix3x2 toPixels, Vector2 offset, Color passColor, float alpha, bool flat)
    {
        var glyphs = layout.glyphs;
        var lines = layout.lines;
        for (var i = 0; i < layout.glyphCount; i++)
        {
            ref readonly var p = ref glyphs[i];
            if (!p.visible)
            {
                continue;
            }
            Color c;
            if (flat)
            {
                // Outline and shadow keep their own colour but fade with the character they surround.
                c = passColor;
                c.a *= alpha * (p.hasColor ? p.color.a : 1f);
            }
            else
            {
                c = p.hasColor ? p.color : passColor;
                c.a = (p.hasColor ? p.color.a : 1f) * alpha;
            }
            if (c.a <= 0.001f)
            {
                continue;
            }
            ref readonly var g = ref p.font.GlyphAt(p.slot);
            var tex = p.font.PageTexture(g.page);
            TextLayout.Skew(p, lines[p.line].baseline, out var skewTop, out var skewBottom);
            var x0 = p.x0 + offset.X;
            var x1 = p.x1 + offset.X;
            var y0 = p.y0 + offset.Y;
            var y1 = p.y1 + offset.Y;
            var bold = TextLayout.FakeBoldOffset(p);
            for (var k = 0; k < (bold > 0 ? 2 : 1); k++)
            {
                var dx = k * bold;
                batch.Quad(tex,
                    Vector2.Transform(new Vector2(x0 + dx + skewTop, y0), toPixels),
                    Vector2.Transform(new Vector2(x1 + dx + skewTop, y0), toPixels),
                    Vector2.Transform(new Vector2(x1 + dx + skewBottom, y1), toPixels),
                    Vector2.Transform(new Vector2(x0 + dx + skewBottom, y1), toPixels),
                    g.u0, g.v0, g.u1, g.v1, c);
            }
        }
    }
}
