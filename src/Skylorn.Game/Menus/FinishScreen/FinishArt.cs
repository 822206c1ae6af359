/*
 * Builds the finish screen's vector pictures as SVG text and turns such text into sprites. The
 * button and ribbon pictures are constant strings, while the sunburst is computed once, when the
 * class is initialised, because its rays need trigonometry. Sprite takes any of these strings,
 * rasterises it at the current sprite scale and wraps the pixels in a new texture. Nothing is
 * cached here, so each call draws again and the caller should keep the result.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Skylorn.Engine;

/// <summary>
/// The finish screen's own pictures, drawn from SVG text: the sunburst behind the hero, and a
/// white round button whose face takes the hero's colour (its shine is a separate picture, so a
/// tint leaves the highlights white).
/// </summary>
public static class FinishArt
{
    /// <summary>
    /// Equals the width and height written in BuildGlow's SVG, which does not read this constant;
    /// change both together.
    /// </summary>
    public const float GlowCanvas = 512f;

    public static readonly string GlowSvg = BuildGlow();

    /// <summary>
    /// The grey circle sits 8 units below the gradient face (82 against 74), so its lower edge
    /// shows as the button's thickness.
    /// </summary>
    public const string ButtonFaceSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 160 160\" width=\"160\" height=\"160\">"
        + "<defs><linearGradient id=\"face\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"1\">"
        + "<stop offset=\"0\" stop-color=\"#FFFFFF\"/><stop offset=\"0.6\" stop-color=\"#E6E6E6\"/></linearGradient></defs>"
        + "<circle cx=\"80\" cy=\"82\" r=\"73\" fill=\"#2E2A4F\"/><circle cx=\"80\" cy=\"76\" r=\"73\" fill=\"#2E2A4F\"/>"
        + "<circle cx=\"80\" cy=\"82\" r=\"67\" fill=\"#B3B3B3\"/><circle cx=\"80\" cy=\"74\" r=\"67\" fill=\"url(#face)\"/>"
        + "</svg>";

    /// <summary>
    /// Shares the face's 160 × 160 viewBox and its centre (80, 74), so the two line up when laid
    /// over each other at one size.
    /// </summary>
    public const string ButtonShineSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 160 160\" width=\"160\" height=\"160\">"
        + "<circle cx=\"80\" cy=\"74\" r=\"60\" fill=\"none\" stroke=\"#FFFFFF\" stroke-width=\"4\" opacity=\"0.3\"/>"
        + "<ellipse cx=\"58\" cy=\"42\" rx=\"24\" ry=\"12\" fill=\"#FFFFFF\" opacity=\"0.55\" transform=\"rotate(-30 58 42)\"/>"
        + "<circle cx=\"36\" cy=\"64\" r=\"5\" fill=\"#FFFFFF\" opacity=\"0.55\"/>"
        + "</svg>";

    /// <summary>The ribbon the screen's words sit on, so they never lie over the game's pieces.</summary>
    public const string BandSvg =
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 400 80\" width=\"400\" height=\"80\">"
        + "<rect x=\"4\" y=\"8\" width=\"392\" height=\"70\" rx=\"35\" fill=\"#2E2A4F\"/>"
        + "<rect x=\"4\" y=\"4\" width=\"392\" height=\"70\" rx=\"35\" fill=\"#2E2A4F\"/>"
        + "<rect x=\"10\" y=\"10\" width=\"380\" height=\"58\" rx=\"29\" fill=\"#7C5CE6\"/>"
        + "<rect x=\"30\" y=\"16\" width=\"300\" height=\"10\" rx=\"5\" fill=\"#FFFFFF\" opacity=\"0.35\"/>"
        + "</svg>";

    private static string BuildGlow()
    {
        var rays = new StringBuilder();
        for (var i = 0; i < 12; i++)
        {
            // Rays start every 30° and span 14°, leaving 16° gaps. Ray 0 runs from -7° to 7°, with
            // outer corners near (504.1, 225.5) and (504.1, 286.5).
            var a0 = (i * 30 - 7) * MathF.PI / 180f;
            var a1 = (i * 30 + 7) * MathF.PI / 180f;
            // The invariant culture keeps the decimal point; a comma would split one coordinate
            // into two in the path data.
            rays.Append(string.Format(CultureInfo.InvariantCulture,
                "<path d=\"M256 256 L{0:0.#} {1:0.#} L{2:0.#} {3:0.#} Z\" fill=\"{4}\"/>",
                256 + 250 * MathF.Cos(a0), 256 + 250 * MathF.Sin(a0), 256 + 250 * MathF.Cos(a1), 256 + 250 * MathF.Sin(a1),
                i % 2 == 0 ? "#FFE58A" : "#FFD23F"));
        }
        // The light is painted after the rays and fades to nothing at radius 250, so it hides them
        // near the centre and leaves their tips visible.
        return "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 512 512\" width=\"512\" height=\"512\">"
            + "<defs><radialGradient id=\"light\" cx=\"0.5\" cy=\"0.5\" r=\"0.5\">"
            + "<stop offset=\"0\" stop-color=\"#FFFFFF\" stop-opacity=\"0.95\"/><stop offset=\"0.45\" stop-color=\"#FFE58A\" stop-opacity=\"0.7\"/>"
            + "<stop offset=\"1\" stop-color=\"#FFE58A\" stop-opacity=\"0\"/></radialGradient>"
            + "<clipPath id=\"round\"><circle cx=\"256\" cy=\"256\" r=\"250\"/></clipPath></defs>"
            + "<g clip-path=\"url(#round)\" opacity=\"0.55\">" + rays + "</g>"
            + "<circle cx=\"256\" cy=\"256\" r=\"250\" fill=\"url(#light)\"/>"
            + "</svg>";
    }

    /// <summary>A sprite of SVG text at the window's scale; null (logged) when it cannot be drawn.</summary>
    public static Sprite? Sprite(string svg, string name)
    {
        try
        {
            var scale = Resources.spriteScale;
            var (rgba, w, h) = SvgArt.RasterizeText(svg, scale);
            var texture = new Texture(w, h, rgba, name);
            // Pixels per unit grows with the scale, so a sharper raster keeps its size: at scale
            // 2, twice the pixels are divided by twice the density.
            return new Sprite(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), Screen.ReferencePixelsPerUnit * scale, name);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException)
        {
            // Only these two exception kinds, and those derived from them, become null; others
            // reach the caller.
            Log.Warning($"FinishScreen: the picture '{name}' could not be drawn: {e.Message}");
            return null;
        }
    }
}
