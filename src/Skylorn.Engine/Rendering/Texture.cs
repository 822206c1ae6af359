using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// A picture the renderer holds. The pixels are kept until uploaded, so textures made before the
/// back-end exists still work, and dropped once uploaded: they are never held twice. A released
/// texture that knows where its pixels come from reads them again if it is drawn after all.
/// </summary>
public class Texture
{
    private byte[]? pending;
    private int id;
    private Func<byte[]?>? reload;
    private bool released;

    public Texture(int width, int height, byte[]? rgba, string name = "texture")
    {
        this.width = width;
        this.height = height;
        pending = rgba;
        this.name = name;
    }

    public string name { get; set; }

    public int width { get; }

    public int height { get; }

    /// <summary>The back-end's id, uploading the pixels on first use.</summary>
    public virtual int Id
    {
        get
        {
            if (id == 0 && Graphics.Backend != null)
            {
                if (released && reload != null)
                {
                    // Still drawn by something that outlived the scenes that loaded it.
                    released = false;
                    pending = reload();
                }
                if (pending != null)
                {
                    id = Graphics.Backend.CreateTexture(width, height, pending);
                    pending = null;
                }
            }
            return id;
        }
    }

    /// <summary>True between <see cref="Release"/> and a draw that reads the pixels again.</summary>
    public bool isReleased => released;

    /// <summary>Where the pixels can be read again after a release (the art's file or its cache).</summary>
    internal void SetReload(Func<byte[]?> source) => reload = source;

    /// <summary>Gives back the renderer's copy and any pixels still held, and those of its crops. Drawn again, it reads its pixels again if it can, else draws nothing.</summary>
    public void Release()
    {
        if (id != 0)
        {
            Graphics.Backend?.DestroyTexture(id);
            id = 0;
        }
        pending = null;
        released = true;
        if (crops != null)
        {
            foreach (var c in crops)
            {
                c.texture.Release();
            }
            crops = null;
        }
    }

    private List<(Rect rect, Texture texture)>? crops;

    /// <summary>
    /// One rectangle of this picture (texture pixels, y down) as a texture of its own, or null when
    /// the pixels are gone and cannot be read again. The same rectangle gives the same texture; it
    /// is released with this one. A figure's parts are painted on a mostly empty canvas: keeping
    /// only the painted box keeps a fraction of the pixels, in memory and in the renderer.
    /// </summary>
    public Texture? Crop(Rect rect)
    {
        var x0 = (int)rect.x;
        var y0 = (int)rect.y;
        var w = (int)rect.width;
        var h = (int)rect.height;
        if (x0 < 0 || y0 < 0 || w < 1 || h < 1 || x0 + w > width || y0 + h > height)
        {
            return null;
        }
        if (crops != null)
        {
            foreach (var (r, t) in crops)
            {
                if (r.Equals(rect))
                {
                    return t;
                }
            }
        }
        var source = pending ?? reload?.Invoke();
        if (source == null)
        {
            return null;
        }
        var crop = new Texture(w, h, Cut(source, width, x0, y0, w, h), name);
        if (reload != null)
        {
            var from = reload;
            var fullWidth = width;
            crop.reload = () => from() is { } again ? Cut(again, fullWidth, x0, y0, w, h) : null;
        }
        (crops ??= new List<(Rect, Texture)>()).Add((rect, crop));
        return crop;
    }

    /// <summary>Drops the pixels held for an upload that will not come (only its crops are drawn); they are read again if it is drawn after all.</summary>
    internal void DropPixels()
    {
        if (reload != null && id == 0 && pending != null)
        {
            pending = null;
            released = true;
        }
    }

    private static byte[] Cut(byte[] rgba, int stride, int x0, int y0, int w, int h)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            Buffer.BlockCopy(rgba, ((y0 + y) * stride + x0) * 4, px, y * w * 4, w * 4);
        }
        return px;
    }

    /// <summary>Replaces the pixels (same size).</summary>
    public void SetPixels(byte[] rgba)
    {
        if (id != 0 && Graphics.Backend != null)
        {
            Graphics.Backend.UpdateTexture(id, rgba);
        }
        else
        {
            pending = rgba;
        }
    }

    /// <summary>The pixels, only while not yet uploaded (for tests and PNG encoding of generated art).</summary>
    public byte[]? PendingPixels => pending;

    private Rect opaqueBounds;
    private bool opaqueKnown;

    /// <summary>
    /// The smallest rectangle (texture pixels, y down) outside which every pixel is fully
    /// transparent. Known only if asked before the texture was uploaded; kept from then on.
    /// </summary>
    public bool TryGetOpaqueBounds(out Rect bounds)
    {
        if (!opaqueKnown && pending != null)
        {
            int x0 = width, y0 = height, x1 = -1, y1 = -1;
            for (var y = 0; y < height; y++)
            {
                var row = y * width * 4;
                for (var x = 0; x < width; x++)
                {
                    if (pending[row + x * 4 + 3] != 0)
                    {
                        if (x < x0)
                        {
                            x0 = x;
                        }
                        if (x > x1)
                        {
                            x1 = x;
                        }
                        if (y < y0)
                        {
                            y0 = y;
                        }
                        y1 = y;
                    }
                }
            }
            opaqueBounds = x1 < 0 ? new Rect(0, 0, 0, 0) : new Rect(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
            opaqueKnown = true;
        }
        bounds = opaqueBounds;
        return opaqueKnown;
    }

    public override string ToString() => $"Texture({name} {width}x{height})";
}

/// <summary>A texture a camera can draw into; a raw image can show it.</summary>
public sealed class RenderTexture : Texture
{
    private int id;

    public RenderTexture(int width, int height, string name = "render target")
        : base(width, height, null, name)
    {
    }

    public override int Id
    {
        get
        {
            if (id == 0 && Graphics.Backend != null)
            {
                id = Graphics.Backend.CreateRenderTarget(width, height);
            }
            return id;
        }
    }
}

/// <summary>
/// A part of a texture drawn in the world. <see cref="pivot"/> is the point it turns about, in
/// 0..1 of its rectangle from the bottom-left. <see cref="pixelsPerUnit"/> says how many texture
/// pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name = "sprite")
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.name = name;
    }

    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, string? name = null) =>
        new(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name ?? texture.name);

    public string name { get; set; }

    public Texture texture { get; }

    /// <summary>In texture pixels, y down from the top-left.</summary>
    public Rect rect { get; }

    public Vector2 pivot { get; set; }

    public float pixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 worldSize => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    /// <summary>Size in reference-screen pixels, the unit interface layout uses (1 world unit = 100).</summary>
    public Vector2 referenceSize => worldSize * Screen.ReferencePixelsPerUnit;

    public override string ToString() => $"Sprite({name})";
}
