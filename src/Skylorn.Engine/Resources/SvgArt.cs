using SkiaSharp;
using Svg.Skia;

namespace Skylorn.Engine;

/// <summary>
/// Turns a hand-written SVG into pixels. The output is RGBA8 with straight alpha, rows top to
/// bottom, the layout <see cref="Texture"/> takes; its size is the drawing's own size times the scale.
/// </summary>
public static class SvgArt
{
    /// <summary>Largest side we agree to rasterise; a typo in a width attribute must not eat the memory.</summary>
    public const int MaxSide = 8192;

    /// <summary>Rasterises the file; throws <see cref="InvalidDataException"/> for a file that is not a drawable SVG.</summary>
    public static (byte[] rgba, int width, int height) Rasterize(string path, float scale)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.Load(path);
        }
        catch (Exception e) when (e is not IOException and not UnauthorizedAccessException)
        {
            throw new InvalidDataException($"not a readable SVG: {e.Message}", e);
        }
        return Render(picture, scale);
    }

    /// <summary>The same from SVG text (generated art, tests).</summary>
    public static (byte[] rgba, int width, int height) RasterizeText(string svgText, float scale)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(svgText);
        }
        catch (Exception e)
        {
            throw new InvalidDataException($"not a readable SVG: {e.Message}", e);
        }
        return Render(picture, scale);
    }

    private static (byte[] rgba, int width, int height) Render(SKPicture? picture, float scale)
    {
        if (picture == null)
        {
            throw new InvalidDataException("the SVG draws nothing (no root element or no size)");
        }
        if (!(scale > 0) || float.IsInfinity(scale))
        {
            throw new ArgumentOutOfRangeException(nameof(scale), scale, "the scale must be positive");
        }
        // The picture's cull rectangle is the document's size: width/height, else the viewBox.
        var bounds = picture.CullRect;
        var w = (int)MathF.Round(bounds.Width * scale);
        var h = (int)MathF.Round(bounds.Height * scale);
        if (w < 1 || h < 1)
        {
            throw new InvalidDataException($"the SVG has no size ({bounds.Width} x {bounds.Height})");
        }
        if (w > MaxSide || h > MaxSide)
        {
            throw new InvalidDataException($"the SVG is too large to rasterise ({w} x {h} pixels)");
        }

        // Skia draws only into premultiplied surfaces; reading the pixels back into an unpremultiplied
        // description lets Skia divide the alpha out, which keeps semi-transparent edges their true colour.
        var drawInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(drawInfo) ?? throw new InvalidDataException($"cannot make a {w} x {h} drawing surface");
        var canvas = surface.Canvas;
        canvas.Clear(SKColors.Transparent);
        canvas.Scale(w / bounds.Width, h / bounds.Height);
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        canvas.Flush();

        var rgba = new byte[w * h * 4];
        var outInfo = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            fixed (byte* p = rgba)
            {
                if (!surface.ReadPixels(outInfo, (IntPtr)p, w * 4, 0, 0))
                {
                    throw new InvalidDataException("cannot read the rasterised pixels back");
                }
            }
        }
        return (rgba, w, h);
    }
}
