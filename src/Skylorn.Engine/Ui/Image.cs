/*
 * Turns an element's rectangle into textured geometry for the draw batch. Canvas calls DrawGraphic
 * with the rectangle in the element's own space. Image fits it to the sprite's proportions if
 * asked, then crops rectangle and texture coordinates together for a straight fill, or leaves a
 * radial one to DrawRadial, which builds a fan of vertices. Points are mapped to pixels last, so
 * rotated elements need no special case. RawImage is the short form: one quad whose texture part
 * is given directly.
 */
using System.Numerics;

namespace Skylorn.Engine;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}

/// <summary>
/// Shows a sprite (or a plain colour) in its element's rectangle. Filled images show only a part:
/// <see cref="fillAmount"/> of the width, of the height, or of a full turn around the centre.
/// </summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>Horizontal: 0 fills from the left, 1 from the right. Vertical: 0 from the bottom, 1 from the top. Radial: 0 starts at the top.</summary>
    public int fillOrigin;

    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>Additive lightens what is under it (a flash of light rather than a veil).</summary>
    public BlendMode blend = BlendMode.Alpha;

    private float fill = 1f;

    public float fillAmount
    {
        get => fill;
        // Clamped on write because drawing relies on the range; the vertex buffer in DrawRadial
        // would overflow with a fill above 1.
        set => fill = Mathx.Clamp01(value);
    }

    /// <summary>Sizes the element to the sprite's own size in reference pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite != null)
        {
            rectTransform.sizeDelta = sprite.referenceSize;
        }
    }

    internal override void DrawGraphic(DrawBatch batch, in Matrix3x2 toPixels, Rect rect, float alpha)
    {
        var c = color;
        c.a *= alpha;
        if (c.a <= 0)
        {
            return;
        }
        // With no sprite the id is 0 and the coordinates span 0 to 1, which is the plain colour
        // case.
        var tex = sprite?.texture.Id ?? 0;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (sprite != null)
        {
            var t = sprite.texture;
            // Sprite rectangles are in texture pixels: x 64 and width 32 in a texture 256 wide
            // give u from 0.25 to 0.375.
            u0 = sprite.rect.x / t.width;
            v0 = sprite.rect.y / t.height;
            u1 = sprite.rect.xMax / t.width;
            v1 = sprite.rect.yMax / t.height;
            if (preserveAspect && sprite.rect.height > 0 && rect.height > 0)
            {
                // For a 200 by 100 sprite want is 2. A 300 by 100 element is too wide, so it
                // narrows to 200 and moves right by 50; a 100 by 100 one shrinks to height 50 and
                // moves down by 25. Any fill below then works on this fitted rectangle.
                var want = sprite.rect.width / sprite.rect.height;
                var have = rect.width / rect.height;
                if (have > want)
                {
                    var w = rect.height * want;
                    rect = new Rect(rect.x + (rect.width - w) / 2, rect.y, w, rect.height);
                }
                else
                {
                    var h = rect.width / want;
                    rect = new Rect(rect.x, rect.y + (rect.height - h) / 2, rect.width, h);
                }
            }
        }
        // A full image needs no cropping and falls through to the plain quad, whatever the fill
        // method.
        if (type == ImageType.Filled && fill < 1f)
        {
            if (fill <= 0f)
            {
                return;
            }
            if (fillMethod == FillMethod.Radial360)
            {
                DrawRadial(batch, toPixels, rect, tex, u0, v0, u1, v1, c);
                return;
            }
            if (fillMethod == FillMethod.Horizontal)
            {
                // Geometry and texture shrink by the same share, so the sprite is uncovered rather
                // than squashed. At width 200, fill 0.25 and u from 0 to 1, the left origin keeps
                // 50 units with u from 0 to 0.25, and the right origin the last 50 with u from
                // 0.75 to 1.
                var w = rect.width * fill;
                var du = (u1 - u0) * fill;
                if (fillOrigin == 0)
                {
                    rect = new Rect(rect.x, rect.y, w, rect.height);
                    u1 = u0 + du;
                }
                else
                {
                    rect = new Rect(rect.xMax - w, rect.y, w, rect.height);
                    u0 = u1 - du;
                }
            }
            else
            {
                // Because y grows downwards, filling from the bottom keeps yMax and v1 fixed and
                // moves the top edge.
                var h = rect.height * fill;
                var dv = (v1 - v0) * fill;
                if (fillOrigin == 0)
                {
                    rect = new Rect(rect.x, rect.yMax - h, rect.width, h);
                    v0 = v1 - dv;
                }
                else
                {
                    rect = new Rect(rect.x, rect.y, rect.width, h);
                    v1 = v0 + dv;
                }
            }
        }
        batch.Quad(tex,
            Vector2.Transform(new Vector2(rect.x, rect.y), toPixels),
            Vector2.Transform(new Vector2(rect.xMax, rect.y), toPixels),
            Vector2.Transform(new Vector2(rect.xMax, rect.yMax), toPixels),
            Vector2.Transform(new Vector2(rect.x, rect.yMax), toPixels),
            u0, v0, u1, v1, c, blend);
    }

    private void DrawRadial(DrawBatch batch, in Matrix3x2 toPixels, Rect rect, int tex, float u0, float v0, float u1, float v1, Color c)
    {
        // A fan from the centre, walking the rectangle's edge from the top, clockwise or not.
        const int steps = 48;
        // Room for the centre plus at most 49 edge points, since k runs from 0 to 48 inclusive.
        Span<Vertex> fan = stackalloc Vertex[steps + 2];
        var n = 0;
        fan[n++] = MakeVertex(rect.center, rect, toPixels, u0, v0, u1, v1, c);
        // Rounded up so the last, partial step is drawn too. A fill of 0.3 gives 14.4, so 15
        // steps, and the Min below pulls the last point back from 0.3125 to exactly 0.3.
        var count = (int)MathF.Ceiling(steps * fill);
        for (var k = 0; k <= count; k++)
        {
            var f = MathF.Min(k / (float)steps, fill);
            var angle = f * MathF.Tau * (fillClockwise ? 1 : -1);
            // Angle 0 points up, as y grows downwards, and a positive angle turns towards the
            // right.
            var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
            // Pushes the direction out to the edge of a square, which the next line stretches to
            // the rectangle. At 45 degrees both parts become 1, the corner itself. With 48 steps
            // the corners fall on k 6, 18, 30 and 42; a step count not divisible by 8 would cut
            // them off.
            var scale = 1f / MathF.Max(MathF.Abs(dir.X), MathF.Abs(dir.Y));
            var p = rect.center + new Vector2(dir.X * scale * rect.width / 2, dir.Y * scale * rect.height / 2);
            fan[n++] = MakeVertex(p, rect, toPixels, u0, v0, u1, v1, c);
        }
        batch.Fan(tex, fan[..n], blend);
    }

    private static Vertex MakeVertex(Vector2 local, Rect rect, in Matrix3x2 toPixels, float u0, float v0, float u1, float v1, Color c)
    {
        var p = Vector2.Transform(local, toPixels);
        // The texture position follows from the place within the rectangle, so the sprite stays
        // still while the fan sweeps; the centre gets 0.5 on both axes.
        var fx = (local.X - rect.x) / rect.width;
        var fy = (local.Y - rect.y) / rect.height;
        return new Vertex { x = p.X, y = p.Y, r = c.r, g = c.g, b = c.b, a = c.a, u = u0 + (u1 - u0) * fx, v = v0 + (v1 - v0) * fy };
    }
}

/// <summary>Shows a whole texture, for example what a camera draws into a render target.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture;
    /// <summary>
    /// In fractions of the texture, not pixels: (0, 0, 0.5, 1) shows its left half.
    /// </summary>
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void DrawGraphic(DrawBatch batch, in Matrix3x2 toPixels, Rect rect, float alpha)
    {
        var c = color;
        c.a *= alpha;
        // Unlike Image without a sprite, a missing texture draws nothing at all, not a plain
        // colour.
        if (texture == null || c.a <= 0)
        {
            return;
        }
        batch.Quad(texture.Id,
            Vector2.Transform(new Vector2(rect.x, rect.y), toPixels),
            Vector2.Transform(new Vector2(rect.xMax, rect.y), toPixels),
            Vector2.Transform(new Vector2(rect.xMax, rect.yMax), toPixels),
            Vector2.Transform(new Vector2(rect.x, rect.yMax), toPixels),
            uvRect.x, uvRect.y, uvRect.xMax, uvRect.yMax, c);
    }
}
