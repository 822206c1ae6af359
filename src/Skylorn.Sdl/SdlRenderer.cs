using System.Runtime.CompilerServices;
using SDL;
using Skylorn.Engine;
using static SDL.SDL3;

namespace Skylorn.Sdl;

/// <summary>
/// The engine's triangles drawn with SDL's renderer. Texture ids index a table of SDL textures and
/// are never handed out twice, so a stale id can only miss, never draw someone else's picture.
/// </summary>
public sealed unsafe class SdlRenderer : IRenderBackend
{
    private struct Entry
    {
        public SDL_Texture* texture;
        public int width;
        public int height;
        public SDL_BlendMode blend;
    }

    // R, G, B, A in memory on a little-endian machine, which is how the engine keeps its pixels.
    private const SDL_PixelFormat Rgba8 = SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888;

    private SDL_Renderer* renderer;
    private Entry[] entries = new Entry[64];
    private int nextId = 1;
    private int target;
    private bool discarding;
    private PixelRect? clip;
    private SDL_BlendMode drawBlend = SDL_BlendMode.SDL_BLENDMODE_INVALID;

    static SdlRenderer()
    {
        // The engine's vertex is handed to SDL as is, so the two must stay the same shape.
        if (sizeof(Vertex) != sizeof(SDL_Vertex) || !BitConverter.IsLittleEndian)
        {
            throw new PlatformNotSupportedException("the engine's vertex does not match SDL's on this machine");
        }
    }

    internal SdlRenderer(SDL_Renderer* renderer)
    {
        this.renderer = renderer;
        Name = SDL_GetRendererName(renderer) ?? "unknown";
    }

    /// <summary>SDL's name for the drawing driver in use ("opengl", "software", …).</summary>
    public string Name { get; }

    public int OutputWidth
    {
        get
        {
            int w, h;
            return SDL_GetRenderOutputSize(renderer, &w, &h) ? w : 0;
        }
    }

    public int OutputHeight
    {
        get
        {
            int w, h;
            return SDL_GetRenderOutputSize(renderer, &w, &h) ? h : 0;
        }
    }

    /// <summary>Textures and render targets alive now.</summary>
    public int TextureCount
    {
        get
        {
            var n = 0;
            for (var i = 1; i < nextId; i++)
            {
                if (entries[i].texture != null)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Bytes of pixels in the textures and render targets alive now (the renderer's own copy).</summary>
    public long TextureBytes
    {
        get
        {
            long n = 0;
            for (var i = 1; i < nextId; i++)
            {
                if (entries[i].texture != null)
                {
                    n += (long)entries[i].width * entries[i].height * 4;
                }
            }
            return n;
        }
    }

    public int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length < (long)width * height * 4)
        {
            Log.Error($"Cannot make a {width}x{height} texture from {rgba.Length} bytes of pixels");
            return Missing();
        }
        var t = SDL_CreateTexture(renderer, Rgba8, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (t == null)
        {
            Log.Error($"Cannot make a {width}x{height} texture: {SDL_GetError()}");
            return Missing();
        }
        fixed (byte* p = rgba)
        {
            if (!SDL_UpdateTexture(t, null, (IntPtr)p, width * 4))
            {
                Log.Error($"Cannot upload a {width}x{height} texture: {SDL_GetError()}");
            }
        }
        return Add(t, width, height);
    }

    public void UpdateTexture(int texture, ReadOnlySpan<byte> rgba)
    {
        if (!TryGet(texture, out var e))
        {
            return;
        }
        if (rgba.Length < (long)e.width * e.height * 4)
        {
            Log.Error($"Cannot update a {e.width}x{e.height} texture from {rgba.Length} bytes of pixels");
            return;
        }
        fixed (byte* p = rgba)
        {
            if (!SDL_UpdateTexture(e.texture, null, (IntPtr)p, e.width * 4))
            {
                Log.Error($"Cannot update a texture: {SDL_GetError()}");
            }
        }
    }

    public int CreateRenderTarget(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Error($"Cannot make a {width}x{height} render target");
            return Missing();
        }
        var t = SDL_CreateTexture(renderer, Rgba8, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, width, height);
        if (t == null)
        {
            Log.Error($"Cannot make a {width}x{height} render target: {SDL_GetError()}");
            return Missing();
        }
        var id = Add(t, width, height);

        // A new target holds whatever memory it got; start it transparent.
        var was = target;
        SetTarget(id);
        SDL_SetRenderDrawColorFloat(renderer, 0, 0, 0, 0);
        SDL_RenderClear(renderer);
        SetTarget(was);
        return id;
    }

    public void DestroyTexture(int texture)
    {
        if (!TryGet(texture, out var e))
        {
            return;
        }
        if (texture == target)
        {
            SetTarget(0);
        }
        SDL_DestroyTexture(e.texture);
        entries[texture] = default;
    }

    public void SetTarget(int renderTarget)
    {
        SDL_Texture* t = null;
        discarding = false;
        if (renderTarget != 0)
        {
            if (TryGet(renderTarget, out var e))
            {
                t = e.texture;
            }
            else
            {
                // A target that could not be made (or is gone): what is meant for it goes nowhere.
                discarding = true;
            }
        }
        if (!SDL_SetRenderTarget(renderer, t))
        {
            Log.Error($"Cannot draw into render target {renderTarget}: {SDL_GetError()}");
            SDL_SetRenderTarget(renderer, null);
            discarding = renderTarget != 0;
        }
        target = renderTarget;

        // SDL keeps a clip per target; the engine thinks of one clip for whatever is drawn next.
        ApplyClip();
    }

    public void Clear(Color color)
    {
        if (discarding)
        {
            return;
        }
        SDL_SetRenderDrawColorFloat(renderer, color.r, color.g, color.b, color.a);
        SDL_RenderClear(renderer);
    }

    public void SetClip(PixelRect? value)
    {
        clip = value;
        ApplyClip();
    }

    private void ApplyClip()
    {
        if (clip is { } c)
        {
            // A negative size would turn SDL's clipping off altogether; an empty clip must hide everything.
            var r = new SDL_Rect { x = c.X, y = c.Y, w = Math.Max(0, c.Width), h = Math.Max(0, c.Height) };
            SDL_SetRenderClipRect(renderer, &r);
        }
        else
        {
            SDL_SetRenderClipRect(renderer, null);
        }
    }

    public void DrawTriangles(int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend)
    {
        if (indices.Length < 3 || vertices.Length == 0 || discarding)
        {
            return;
        }
        var mode = blend == BlendMode.Additive ? SDL_BlendMode.SDL_BLENDMODE_ADD : SDL_BlendMode.SDL_BLENDMODE_BLEND;
        SDL_Texture* t = null;
        if (texture != 0)
        {
            if ((uint)texture >= (uint)nextId || entries[texture].texture == null)
            {
                return;
            }
            ref var e = ref entries[texture];
            if (e.blend != mode)
            {
                SDL_SetTextureBlendMode(e.texture, mode);
                e.blend = mode;
            }
            t = e.texture;
        }
        else if (drawBlend != mode)
        {
            // Untextured geometry blends by the renderer's draw mode.
            SDL_SetRenderDrawBlendMode(renderer, mode);
            drawBlend = mode;
        }
        fixed (Vertex* v = vertices)
        fixed (int* i = indices)
        {
            SDL_RenderGeometry(renderer, t, (SDL_Vertex*)v, vertices.Length, i, indices.Length);
        }
    }

    public bool TryReadTarget(int renderTarget, out byte[] rgba, out int width, out int height)
    {
        rgba = [];
        width = height = 0;
        if (renderTarget == 0 || !TryGet(renderTarget, out _))
        {
            return false;
        }
        var was = target;
        SetTarget(renderTarget);
        var surface = SDL_RenderReadPixels(renderer, null);
        SetTarget(was);
        if (surface == null)
        {
            Log.Error($"Cannot read render target {renderTarget}: {SDL_GetError()}");
            return false;
        }
        rgba = CopyRgba(surface, out width, out height);
        return rgba.Length > 0;
    }

    /// <summary>The surface's pixels as RGBA8 rows, top to bottom; the surface is freed.</summary>
    private static byte[] CopyRgba(SDL_Surface* surface, out int width, out int height)
    {
        if (surface->format != Rgba8)
        {
            var converted = SDL_ConvertSurface(surface, Rgba8);
            SDL_DestroySurface(surface);
            surface = converted;
        }
        if (surface == null)
        {
            Log.Error($"Cannot convert the pixels read: {SDL_GetError()}");
            width = height = 0;
            return [];
        }
        try
        {
            width = surface->w;
            height = surface->h;
            var row = width * 4;
            var px = new byte[row * height];
            var src = (byte*)surface->pixels;
            for (var y = 0; y < height; y++)
            {
                new ReadOnlySpan<byte>(src + (long)y * surface->pitch, row).CopyTo(px.AsSpan(y * row, row));
            }
            return px;
        }
        finally
        {
            SDL_DestroySurface(surface);
        }
    }

    public byte[] ReadPixels(out int width, out int height)
    {
        var was = target;
        if (was != 0)
        {
            SetTarget(0);
        }
        var surface = SDL_RenderReadPixels(renderer, null);
        if (was != 0)
        {
            SetTarget(was);
        }
        if (surface == null)
        {
            Log.Error($"Cannot read the window's pixels: {SDL_GetError()}");
            width = Math.Max(1, OutputWidth);
            height = Math.Max(1, OutputHeight);
            return Opaque(new byte[width * height * 4]);
        }

        var px = CopyRgba(surface, out width, out height);
        if (px.Length == 0)
        {
            width = Math.Max(1, OutputWidth);
            height = Math.Max(1, OutputHeight);
            return Opaque(new byte[width * height * 4]);
        }

        // The window has no see-through parts: whatever alpha the back buffer kept means nothing.
        return Opaque(px);
    }

    private static byte[] Opaque(byte[] px)
    {
        for (var i = 3; i < px.Length; i += 4)
        {
            px[i] = 255;
        }
        return px;
    }

    public void Present()
    {
        if (!SDL_RenderPresent(renderer))
        {
            Log.Error($"Cannot show the frame: {SDL_GetError()}");
        }
    }

    /// <summary>
    /// An id that draws nothing and takes no drawing, for a texture or target SDL refused: id 0
    /// would mean a plain-colour box, or the window, which would paint over the game instead.
    /// </summary>
    private int Missing()
    {
        if (nextId == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }
        return nextId++;
    }

    private int Add(SDL_Texture* t, int width, int height)
    {
        SDL_SetTextureBlendMode(t, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(t, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        if (nextId == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }
        var id = nextId++;
        entries[id] = new Entry { texture = t, width = width, height = height, blend = SDL_BlendMode.SDL_BLENDMODE_BLEND };
        return id;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TryGet(int id, out Entry e)
    {
        if (id > 0 && id < nextId && entries[id].texture != null)
        {
            e = entries[id];
            return true;
        }
        e = default;
        return false;
    }

    public void Dispose()
    {
        if (renderer == null)
        {
            return;
        }
        for (var i = 1; i < nextId; i++)
        {
            if (entries[i].texture != null)
            {
                SDL_DestroyTexture(entries[i].texture);
                entries[i] = default;
            }
        }
        SDL_DestroyRenderer(renderer);
        renderer = null;
    }
}
