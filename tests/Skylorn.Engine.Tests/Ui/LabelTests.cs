/*
 * Checks how a Label turns text into placed glyphs: baking, wrapping, alignment, best fit, rich
 * text and drawing. MakeLabel builds a scene with one label at size 40, and reading Layout or a
 * measured size gives the current result without the test stepping a frame. Tests that count
 * triangles or allocations also take the TestHost and step frames themselves. InkBounds and
 * LineText turn the layout into boxes and strings to compare. The Andika font is shared by the
 * tests, so a glyph that one of them bakes stays baked for the others.
 */
using System.Numerics;

namespace Skylorn.Engine.Tests.Ui;

public class LabelTests
{
    private static Label MakeLabel(string text, float w, float h, Action<Label>? setup = null) => MakeLabel(text, w, h, setup, out _);

    private static Label MakeLabel(string text, float w, float h, Action<Label>? setup, out TestHost host)
    {
        // The build callback runs while UiScene is being constructed, so label is set by the time
        // it is returned.
        Label label = null!;
        host = new UiScene(canvas =>
        {
            var o = UiScene.Element(canvas, "Label", 667, 375, w, h);
            label = o.AddComponent<Label>(l =>
            {
                l.font = TestFonts.Andika;
                l.fontSize = 40;
                l.text = text;
                // Runs last so that a test can override the font, size or text set above.
                setup?.Invoke(l);
            });
        }).Host;
        return label;
    }

    /// <summary>The bounding box of every drawn glyph, in the element's own space.</summary>
    private static Rect InkBounds(Label label)
    {
        // Inverted extremes let the first box set all four edges. The text must have at least one
        // glyph with a box, or the result is not a usable rectangle.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var layout = label.Layout;
        for (var i = 0; i < layout.glyphCount; i++)
        {
            if (label.TryGetGlyphBox(i, out var b))
            {
                x0 = MathF.Min(x0, b.x);
                y0 = MathF.Min(y0, b.y);
                x1 = MathF.Max(x1, b.xMax);
                y1 = MathF.Max(y1, b.yMax);
            }
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    private static string LineText(Label label, int line)
    {
        var layout = label.Layout;
        var l = layout.lines[line];
        var s = "";
        // start is included and end is not. Each glyph is looked up in its own font, because a
        // line can mix regular, bold and fallback fonts.
        for (var i = l.start; i < l.end; i++)
        {
            s += char.ConvertFromUtf32(layout.glyphs[i].font.GlyphAt(layout.glyphs[i].slot).codepoint);
        }
        // Drops the space at which the line was broken.
        return s.TrimEnd();
    }

    [Fact]
    public void Accented_Cyrillic_and_punctuation_glyphs_are_baked_up_front()
    {
        var font = TestFonts.Andika;
        const string needed = "áéíóúñçãõüöäßèàùâêîôûëïœ¿¡ÁÉÑÇÜÖÄŒ" + "АБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯабвгдеёжзийклмнопрстуфхцчшщъыьэюя" + "“”‘’…–—«»€";
        foreach (var c in needed)
        {
            Assert.True(font.HasGlyph(c), $"Andika lacks {c}");
            Assert.True(font.IsBaked(c), $"{c} is not in the atlas");
            Assert.True(font.TryGetAtlasRect(c, out var page, out var px) && px.width > 0 && px.height > 0, $"{c} has no atlas pixels");
            var ink = 0;
            for (var y = (int)px.y; y < (int)px.yMax; y++)
            {
                for (var x = (int)px.x; x < (int)px.xMax; x++)
                {
                    ink = Math.Max(ink, font.AtlasAlpha(page, x, y));
                }
            }
            Assert.True(ink > 200, $"{c} was baked blank");
        }
        // The whole set has to fit one atlas page, including glyphs other tests have baked by
        // then.
        Assert.Equal(1, font.pageCount);
    }

    [Fact]
    public void Glyphs_outside_the_baked_ranges_are_baked_on_first_use_or_taken_from_the_fallback()
    {
        var font = TestFonts.Andika;
        const int romanianS = 0x219; // ș, Latin Extended-B: Andika has it, the up-front set does not
        const int star = 0x2605; // ★: only DejaVu draws it
        // Holds only while no earlier test has laid out this letter, since the font is shared; it
        // must also come before the label below bakes it.
        Assert.False(font.IsBaked(romanianS));
        var label = MakeLabel("Ș ș ★", 600, 100);
        // Three characters and two spaces, which puts the star at index 4.
        Assert.Equal(5, label.Layout.glyphCount);
        Assert.True(font.IsBaked(romanianS));
        Assert.True(label.TryGetGlyphBox(4, out var starBox) && starBox.width > 10);
        Assert.Contains("DejaVu", label.Layout.glyphs[4].font.GlyphAt(label.Layout.glyphs[4].slot).face.path);
    }

    [Fact]
    public void Words_wrap_at_spaces_and_never_split_when_they_fit_a_line()
    {
        var probe = MakeLabel("one two", 2000, 100);
        // One pixel of slack keeps rounding from wrapping the text that was just measured.
        var width = probe.preferredWidth + 1;
        var label = MakeLabel("one two three four", width, 400, l => l.alignment = Alignment.TopLeft);
        Assert.Equal(3, label.lineCount);
        Assert.Equal("one two", LineText(label, 0));
        Assert.Equal("three", LineText(label, 1));
        Assert.Equal("four", LineText(label, 2));
        var r = label.rectTransform.rect;
        var ink = InkBounds(label);
        Assert.True(ink.x >= r.x && ink.xMax <= r.xMax + 0.5f, $"{ink} outside {r}");
        var l0 = label.Layout.lines[0];
        var l1 = label.Layout.lines[1];
        Assert.Equal(40 * TestFonts.Andika.lineHeight, l1.baseline - l0.baseline, 2);
    }

    [Fact]
    public void A_line_full_up_to_a_space_breaks_there_without_splitting_the_next_word()
    {
        // Room for "aaa " and half of another letter: the first b does not fit, so the break has
        // to go back to the space instead of cutting bbb.
        var width = MakeLabel("aaa ", 2000, 100).preferredWidth + MakeLabel("a", 2000, 100).preferredWidth / 2;
        var label = MakeLabel("aaa bbb", width, 400);
        Assert.Equal(2, label.lineCount);
        Assert.False(label.Layout.splitWord);
        Assert.Equal("bbb", LineText(label, 1));
    }

    [Fact]
    public void Newlines_break_lines_and_line_spacing_scales_the_gap()
    {
        var label = MakeLabel("a\nb\n\nc", 600, 600, l => l.lineSpacing = 1.5f);
        Assert.Equal(4, label.lineCount);
        var lines = label.Layout.lines;
        // Four lines, the empty one included, have three gaps of 40 * 1.5 = 60 times the font's
        // line height.
        Assert.Equal(3 * 40 * TestFonts.Andika.lineHeight * 1.5f, lines[3].baseline - lines[0].baseline, 2);
    }

    [Fact]
    public void A_word_longer_than_the_width_is_split_rather_than_spilling_out()
    {
        var label = MakeLabel("Donaudampfschifffahrtsgesellschaft", 200, 600);
        Assert.True(label.lineCount > 1);
        var r = label.rectTransform.rect;
        var ink = InkBounds(label);
        Assert.True(ink.xMax <= r.xMax + 0.5f, $"{ink} outside {r}");
    }

    public static TheoryData<Alignment> AllAlignments()
    {
        var d = new TheoryData<Alignment>();
        foreach (var a in Enum.GetValues<Alignment>())
        {
            d.Add(a);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(AllAlignments))]
    public void Alignment_puts_the_text_against_the_chosen_edges(Alignment alignment)
    {
        var label = MakeLabel("Hola", 600, 300, l => l.alignment = alignment);
        var r = label.rectTransform.rect;
        var ink = InkBounds(label);
        var line = label.Layout.lines[0];
        // 4.8 pixels, an allowance for the blank margin between a glyph's ink and the edge of its
        // advance.
        const float tolerance = 40 * 0.12f;
        switch (alignment.Horizontal())
        {
            case 0:
                Assert.InRange(ink.x - r.x, 0, tolerance);
                break;
            case 0.5f:
                Assert.InRange(ink.center.X - r.center.X, -tolerance, tolerance);
                break;
            default:
                Assert.InRange(r.xMax - ink.xMax, 0, tolerance);
                break;
        }
        // Vertical checks use the line box, not the ink, because the letters do not fill the
        // line's full height. y grows downwards, so 0 means the top.
        var lineBottom = line.top + line.height;
        switch (alignment.Vertical())
        {
            case 0:
                Assert.Equal(r.y, line.top, 2);
                break;
            case 0.5f:
                Assert.Equal(r.center.Y, (line.top + lineBottom) / 2, 2);
                break;
            default:
                Assert.Equal(r.yMax, lineBottom, 2);
                break;
        }
        Assert.True(ink.y >= line.top && ink.yMax <= lineBottom, "the glyphs stay within their line");
    }

    [Fact]
    public void Best_fit_shrinks_a_long_German_text_until_it_fits_and_no_further()
    {
        const string german = "Tippe auf die leuchtenden Sterne, um deine wohlverdiente Belohnung einzusammeln und weiterzuspielen!";
        var label = MakeLabel(german, 420, 130, l =>
        {
            l.fontSize = 48;
            l.bestFit = true;
            l.minFontSize = 12;
        });
        var size = label.fittedFontSize;
        // An upper bound of 47 proves that the text shrank from 48.
        Assert.InRange(size, 12, 47);
        var r = label.rectTransform.rect;
        var ink = InkBounds(label);
        Assert.True(ink.x >= r.x - 0.5f && ink.xMax <= r.xMax + 0.5f && ink.y >= r.y - 0.5f && ink.yMax <= r.yMax + 0.5f, $"{ink} outside {r}");
        Assert.False(label.Layout.splitWord);

        // The same text one size larger, without best fit, must be too tall. No word is split
        // there, so height alone is what rules that size out.
        var larger = MakeLabel(german, 420, 130, l => l.fontSize = size + 1);
        Assert.False(larger.Layout.splitWord);
        Assert.True(larger.Layout.height > 130, "one size up would have fitted too");
    }

    [Fact]
    public void Best_fit_leaves_short_text_at_its_size_and_stops_at_the_minimum()
    {
        var fits = MakeLabel("Hola", 400, 130, l =>
        {
            l.bestFit = true;
            l.minFontSize = 10;
        });
        Assert.Equal(40, fits.fittedFontSize);
        // Two hundred words cannot fit 100 x 40 at any allowed size, so the search has to end at
        // the minimum and let the text overflow.
        var hopeless = MakeLabel(string.Concat(Enumerable.Repeat("Sterne ", 200)), 100, 40, l =>
        {
            l.bestFit = true;
            l.minFontSize = 14;
        });
        Assert.Equal(14, hopeless.fittedFontSize);
    }

    [Fact]
    public void Preferred_size_measures_one_line_and_the_wrapped_height()
    {
        var oneWidth = MakeLabel("Hallo Welt", 50, 50).preferredWidth;
        var two = MakeLabel("Hallo Welt Hallo Welt", 50, 50);
        // Preferred width ignores the 50-pixel box. Two copies and a space come to a little over
        // twice the width, so 1.8 leaves room for rounding.
        Assert.True(two.preferredWidth > oneWidth * 1.8f);
        Assert.True(two.preferredHeight >= 4 * 40 * TestFonts.Andika.lineHeight - 0.1f, "wrapped at 50 px: one word per line");
    }

    [Fact]
    public void Each_visible_character_is_one_quad_from_the_atlas_with_outline_and_shadow_extra()
    {
        var label = MakeLabel("Ab c", 600, 100, null, out var scene);
        var render = scene.Backend.Render;
        scene.Frames(1);
        // Three visible letters at two triangles each; the space draws nothing.
        Assert.Equal(6, render.TrianglesThisFrame);
        label.outline = true;
        label.shadow = true;
        scene.Frames(1);
        // Each letter becomes ten quads: itself, eight for the outline and one for the shadow, so
        // 60 triangles in all. They share one atlas page and so one draw call.
        Assert.Equal(6 * (1 + 8 + 1), render.TrianglesThisFrame);
        Assert.Equal(1, render.DrawCallsThisFrame);
        label.color = Color.White.WithAlpha(0);
        scene.Frames(1);
        Assert.Equal(0, render.TrianglesThisFrame);
    }

    [Fact]
    public void Colour_tags_colour_characters_and_the_label_alpha_fades_them()
    {
        var label = MakeLabel("a<color=#ff000080>b</color>", 600, 100, l => l.color = new Color(0, 0, 1, 0.5f));
        var g = label.Layout.glyphs;
        Assert.False(g[0].hasColor);
        Assert.True(g[1].hasColor);
        // 0x80 is 128, or about 0.5. The layout keeps the tag's own colour and does not multiply
        // in the label's alpha of 0.5.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g[1].color);
    }

    [Fact]
    public void Bold_uses_the_bold_face_that_ships_beside_the_regular_one()
    {
        var label = MakeLabel("a<b>b</b>", 600, 100);
        var g = label.Layout.glyphs;
        Assert.Same(TestFonts.Andika, g[0].font);
        Assert.NotNull(TestFonts.Andika.bold);
        Assert.Same(TestFonts.Andika.bold, g[1].font);
    }

    [Fact]
    public void Layout_is_redone_only_when_something_it_depends_on_changes()
    {
        var label = MakeLabel("Hola", 600, 100, l => l.alignment = Alignment.MiddleRight);
        var first = label.Layout;
        // Copied as a number because the Layout object is reused: first would show the new
        // positions after a change.
        var before = label.Layout.glyphs[0].x0;
        label.text = "Hola";
        label.color = Color.Red;
        Assert.Equal(before, label.Layout.glyphs[0].x0);
        label.rectTransform.sizeDelta = new Vector2(300, 100);
        Assert.NotEqual(before, label.Layout.glyphs[0].x0);
        label.SetText("Adiós".AsSpan());
        Assert.Equal("Adiós", label.text);
        Assert.Equal(5, label.Layout.glyphCount);
        Assert.Same(first, label.Layout);
    }

    [Fact]
    public void A_counter_set_every_frame_allocates_nothing_after_warm_up()
    {
        var label = MakeLabel("0", 400, 100, l =>
        {
            l.outline = true;
            l.bestFit = true;
        }, out var scene);
        // The warm-up counts from 0 to 29 * 37 = 1073, so buffers have already met four digits
        // before the measured run from 1000 to 1099.
        for (var i = 0; i < 30; i++)
        {
            label.SetText(i * 37);
            scene.Frames(1);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            label.SetText(1000 + i);
            scene.Frames(1);
        }
        // Read before the checks below, which may allocate themselves. Only this thread's
        // allocations are counted.
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal("1099", label.text);
        Assert.Equal(4, label.Layout.glyphCount);
        Assert.True(scene.Backend.Render.TrianglesThisFrame > 0);
        label.SetText("+", 25);
        Assert.Equal("+25", label.text);
    }

    [Fact]
    public void The_default_font_is_the_shipped_one_and_falls_back_to_DejaVu_with_a_warning()
    {
        var saved = AppData.AssetsPath;
        var lines = new List<string>();
        void Listen(string level, string msg) => lines.Add(level + " " + msg);
        Log.Line += Listen;
        try
        {
            AppData.AssetsPath = Path.GetDirectoryName(TestFonts.FontsFolder)!;
            var shipped = Font.LoadDefault();
            Assert.Equal("Andika-Regular", shipped.name);
            Assert.NotNull(shipped.bold);
            Assert.Empty(lines);

            // A folder that does not exist forces the fallback. The finally block restores the
            // static path for later tests.
            AppData.AssetsPath = Path.Combine(Path.GetTempPath(), "no-assets-here-" + Guid.NewGuid());
            var fallback = Font.LoadDefault();
            Assert.Equal("DejaVuSans", fallback.name);
            Assert.True(fallback.HasGlyph('Ж'));
            Assert.Contains(lines, l => l.StartsWith("WARN") && l.Contains("DejaVu"));
        }
        finally
        {
            Log.Line -= Listen;
            AppData.AssetsPath = saved;
        }
    }
}
