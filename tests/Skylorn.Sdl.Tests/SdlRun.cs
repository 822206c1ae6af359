/*
 * Gives each test a running engine on a headless SDL window, along with helpers to build small
 * scenes and to check pixels. The constructor resets the engine, opens the back end, wraps it in a
 * host and starts the scene if one is given. A test then steps with Frames, takes a Picture with
 * Draw and checks it with AssertColor. Engine state is static and one window may be open at a
 * time, so each run must be disposed before the next begins.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Sdl.Tests;

/// <summary>
/// A real SDL window on the offscreen video driver and the dummy sound driver, with the engine's
/// loop on a fixed frame time. Dispose shuts SDL down so the next test can open its own.
/// </summary>
public sealed class SdlRun : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// The drivers must be set before the back end is created. Without a build callback no scene is
    /// registered or started, which suits tests that call the back end directly.
    /// </summary>
    public SdlRun(Action<Scene>? build = null, SdlOptions? options = null)
    {
        Log.ToConsole = false;
        Runtime.Reset();
        UseHeadlessDrivers();
        Assert.True(SdlBackend.TryCreate(options ?? new SdlOptions(), out var backend, out var error), error);
        Backend = backend!;
        Host = new GameHost(Backend) { FixedFrameTime = Dt };
        if (build != null)
        {
            Scenes.Register("T", build);
            Host.Start("T");
        }
    }

    public SdlBackend Backend { get; }

    public GameHost Host { get; }

    public static void UseHeadlessDrivers()
    {
        Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Host.Frame(Dt);
        }
    }

    /// <summary>Draws a frame and returns what the window shows, read before the present as a screenshot is.</summary>
    public Picture Draw()
    {
        // Renders without stepping the host, so the scene is shown just as the last Frames call
        // left it.
        Graphics.RenderFrame();
        var px = Backend.Render.ReadPixels(out var w, out var h);
        Backend.Render.Present();
        return new Picture(px, w, h);
    }

    public void Dispose()
    {
        Backend.Dispose();
        Runtime.Reset();
    }

    public static Texture Solid(int w, int h, Color c) => Filled(w, h, (_, _) => c);

    /// <summary>
    /// Calls the function once per pixel, row 0 first. With a width of 100, pixel x 3, y 2 starts
    /// at byte (2 * 100 + 3) * 4 = 812. Channels must lie between 0 and 1, as the cast to byte does
    /// not clamp.
    /// </summary>
    public static Texture Filled(int w, int h, Func<int, int, Color> at)
    {
        var px = new byte[w * h * 4];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var c = at(x, y);
                var i = (y * w + x) * 4;
                px[i] = (byte)MathF.Round(c.r * 255);
                px[i + 1] = (byte)MathF.Round(c.g * 255);
                px[i + 2] = (byte)MathF.Round(c.b * 255);
                px[i + 3] = (byte)MathF.Round(c.a * 255);
            }
        }
        return new Texture(w, h, px);
    }

    public static SceneObject Camera(Color background, Action<Camera>? more = null)
    {
        var o = new SceneObject("camera") { tag = "MainCamera" };
        o.AddComponent<Camera>(c =>
        {
            c.backgroundColor = background;
            // Runs after the background is set, so a caller can override it.
            more?.Invoke(c);
        });
        return o;
    }

    public static SceneObject Sprite(string name, Texture t, Vector2 at, Action<SpriteRenderer>? more = null)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<SpriteRenderer>(r =>
        {
            // Qualified because the plain name Sprite means this method inside the class.
            r.sprite = Engine.Sprite.Create(t);
            more?.Invoke(r);
        });
        return o;
    }

    /// <summary>An interface element centred on a reference-screen point.</summary>
    public static SceneObject Element(Transform canvas, string name, float x, float y, float w, float h)
    {
        var o = new SceneObject(name, canvas);
        o.AddComponent<UiRect>(r => r.Place(x, y, w, h));
        return o;
    }
}

/// <summary>RGBA8 pixels of the window, rows top to bottom.</summary>
public sealed class Picture
{
    public Picture(byte[] rgba, int width, int height)
    {
        Rgba = rgba;
        Width = width;
        Height = height;
    }

    public byte[] Rgba { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Fractions are cut off, so 35.9 reads pixel 35. The point must lie inside the picture: an x
    /// equal to Width would read the first pixel of the next row.
    /// </summary>
    public (int r, int g, int b, int a) At(float x, float y)
    {
        var i = ((int)y * Width + (int)x) * 4;
        return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    public void AssertColor(Vector2 p, Color expected, string what, int tolerance = 3) => AssertColor(p.X, p.Y, expected, what, tolerance);

    /// <summary>
    /// Alpha is not compared. The tolerance counts steps of 255 per channel: for 0.2, which is 51,
    /// values from 48 to 54 pass.
    /// </summary>
    public void AssertColor(float x, float y, Color expected, string what, int tolerance = 3)
    {
        var (r, g, b, _) = At(x, y);
        var er = (int)MathF.Round(expected.r * 255);
        var eg = (int)MathF.Round(expected.g * 255);
        var eb = (int)MathF.Round(expected.b * 255);
        Assert.True(Math.Abs(r - er) <= tolerance && Math.Abs(g - eg) <= tolerance && Math.Abs(b - eb) <= tolerance,
            $"{what} at ({x}, {y}): expected ({er}, {eg}, {eb}), got ({r}, {g}, {b})");
    }
}
