/*
 * Checks SvgArt.RasterizeText, which turns SVG text and a scale into RGBA bytes and a pixel size.
 * The drawing cases inspect the returned buffer directly, through Pixel or by byte index, so a
 * change of row order, channel order or alpha form shows up here. No image file is read.
 */
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class SvgArtTests
{
    // Top-left quarter opaque red, right half blue at half opacity, bottom-left empty.
    private const string Quads = """
        <svg xmlns="http://www.w3.org/2000/svg" width="20" height="10" viewBox="0 0 20 10">
          <rect x="0" y="0" width="10" height="5" fill="#FF0000"/>
          <rect x="10" y="0" width="10" height="10" fill="#0000FF" fill-opacity="0.5"/>
        </svg>
        """;

    private static (byte r, byte g, byte b, byte a) Pixel(byte[] rgba, int w, int x, int y)
    {
        // Four bytes a pixel, rows packed without padding: with w = 20, pixel (1, 1) starts at (20
        // + 1) * 4 = 84.
        var i = (y * w + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(1f, 20, 10)]
    [InlineData(2f, 40, 20)]
    [InlineData(1.5f, 30, 15)]
    public void Size_follows_the_scale_and_colours_stay_straight_alpha_rows_top_down(float scale, int w, int h)
    {
        var (px, width, height) = SvgArt.RasterizeText(Quads, scale);
        Assert.Equal((w, h), (width, height));
        Assert.Equal(w * h * 4, px.Length);

        // Rows top-down: red is in the top rows, the bottom-left is empty.
        Assert.Equal(((byte)255, (byte)0, (byte)0, (byte)255), Pixel(px, w, 1, 1));
        Assert.Equal((byte)0, Pixel(px, w, 1, h - 2).a);

        // Half-transparent blue must come out as full blue with alpha ~128, not the premultiplied (0, 0, 128).
        var blue = Pixel(px, w, w - 2, h - 2);
        Assert.InRange(blue.a, 126, 130);
        Assert.InRange(blue.b, 253, 255);
        Assert.Equal(0, blue.r + blue.g);
    }

    [Fact]
    public void Anti_aliased_edges_keep_their_colour()
    {
        // A circle's rim is partly covered: after un-premultiplying, its pixels are still pure green.
        const string circle = """<svg xmlns="http://www.w3.org/2000/svg" width="16" height="16"><circle cx="8" cy="8" r="6.3" fill="#00C000"/></svg>""";
        var (px, w, h) = SvgArt.RasterizeText(circle, 2f);
        var partial = 0;
        for (var i = 0; i < w * h; i++)
        {
            var a = px[i * 4 + 3];
            // Leaves out the solid middle and the faintest pixels, where 8-bit rounding would
            // spoil the colour. At alpha 21, green 192 premultiplies to about 16, and 16 * 255 /
            // 21 gives 194, still within the 188 to 196 allowed below.
            if (a is > 20 and < 235)
            {
                partial++;
                Assert.InRange(px[i * 4 + 1], 0xBC, 0xC4);
                Assert.Equal(0, px[i * 4] + px[i * 4 + 2]);
            }
        }
        Assert.True(partial > 10, $"expected an anti-aliased rim, found {partial} partial pixels");
    }

    [Fact]
    public void Size_comes_from_the_view_box_when_width_and_height_are_missing()
    {
        // 64 x 32 units at 1.25 give 80 x 40 pixels.
        var (_, w, h) = SvgArt.RasterizeText("""<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 64 32"><rect width="64" height="32" fill="red"/></svg>""", 1.25f);
        Assert.Equal((80, 40), (w, h));
    }

    [Theory]
    [InlineData("this is not svg")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect")]
    public void Unreadable_text_is_an_invalid_data_error(string text)
    {
        // Throws accepts this exact type only, so a parser's own exception must not reach the
        // caller.
        Assert.Throws<InvalidDataException>(() => SvgArt.RasterizeText(text, 1f));
    }
}
