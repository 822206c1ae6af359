using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// Anything drawn by the world cameras. Drawing order: <see cref="sortingLayer"/>, then
/// <see cref="sortingOrder"/>, then the order in which renderers were enabled.
/// </summary>
public abstract class Renderer : Component
{
    public int sortingLayer;
    public int sortingOrder;
    internal long sequenceNumber;

    /// <summary>Masks (a <see cref="SpriteMask"/>) this renderer is clipped by, if any.</summary>
    public SpriteMask? mask;

    /// <summary>
    /// Drawn by an owner in the owner's order (a skeleton draws its parts in rig order, which is not
    /// their hierarchy order), so the cameras must not draw it a second time. Set before it is enabled.
    /// </summary>
    internal bool drawnByOwner;

    protected override void OnEnable()
    {
        if (!drawnByOwner)
        {
            Graphics.AddRenderer(this);
        }
    }

    protected override void OnDisable()
    {
        if (!drawnByOwner)
        {
            Graphics.RemoveRenderer(this);
        }
    }

    /// <summary>Adds this renderer's triangles; <paramref name="toPixels"/> maps world points to target pixels.</summary>
    internal abstract void Draw(DrawBatch batch, in Matrix3x2 toPixels);
}

/// <summary>Draws a sprite on its object, tinted and flipped as asked.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;
    public BlendMode blend = BlendMode.Alpha;

    /// <summary>Drawn at this size in world units instead of the sprite's own (0 = the sprite's).</summary>
    public Vector2 size;

    /// <summary>The world-space box it covers (ignoring rotation).</summary>
    public Rect bounds
    {
        get
        {
            if (sprite == null)
            {
                return new Rect(transform.position.X, transform.position.Y, 0, 0);
            }
            Span<Vector2> c = stackalloc Vector2[4];
            Corners(c, transform.localToWorld);
            float x0 = c[0].X, x1 = c[0].X, y0 = c[0].Y, y1 = c[0].Y;
            for (var i = 1; i < 4; i++)
            {
                x0 = MathF.Min(x0, c[i].X);
                x1 = MathF.Max(x1, c[i].X);
                y0 = MathF.Min(y0, c[i].Y);
                y1 = MathF.Max(y1, c[i].Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    private void Corners(Span<Vector2> c, in Matrix3x2 m)
    {
        var s = sprite!;
        var sz = size == Vector2.Zero ? s.worldSize : size;
        var x0 = -s.pivot.X * sz.X;
        var y0 = -s.pivot.Y * sz.Y;
        var x1 = x0 + sz.X;
        var y1 = y0 + sz.Y;
        // top-left, top-right, bottom-right, bottom-left
        c[0] = Vector2.Transform(new Vector2(x0, y1), m);
        c[1] = Vector2.Transform(new Vector2(x1, y1), m);
        c[2] = Vector2.Transform(new Vector2(x1, y0), m);
        c[3] = Vector2.Transform(new Vector2(x0, y0), m);
    }

    internal override void Draw(DrawBatch batch, in Matrix3x2 toPixels)
    {
        if (sprite == null || color.a <= 0)
        {
            return;
        }
        Span<Vector2> c = stackalloc Vector2[4];
        Corners(c, transform.localToWorld * toPixels);
        var t = sprite.texture;
        var r = sprite.rect;
        float u0 = r.x / t.width, v0 = r.y / t.height, u1 = r.xMax / t.width, v1 = r.yMax / t.height;
        if (flipX)
        {
            (u0, u1) = (u1, u0);
        }
        if (flipY)
        {
            (v0, v1) = (v1, v0);
        }
        batch.Quad(t.Id, c[0], c[1], c[2], c[3], u0, v0, u1, v1, color, blend);
    }
}

/// <summary>Limits the renderers that name it to its rectangle (in its object's space, axis-aligned on screen).</summary>
public sealed class SpriteMask : Component
{
    public Vector2 size = Vector2.One;
    public Vector2 offset;

    internal PixelRect PixelClip(in Matrix3x2 toPixels)
    {
        var m = transform.localToWorld * toPixels;
        var a = Vector2.Transform(offset - size / 2, m);
        var b = Vector2.Transform(offset + size / 2, m);
        var x0 = (int)MathF.Floor(MathF.Min(a.X, b.X));
        var y0 = (int)MathF.Floor(MathF.Min(a.Y, b.Y));
        var x1 = (int)MathF.Ceiling(MathF.Max(a.X, b.X));
        var y1 = (int)MathF.Ceiling(MathF.Max(a.Y, b.Y));
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}
