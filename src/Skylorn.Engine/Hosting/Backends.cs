using System.Runtime.InteropServices;

namespace Skylorn.Engine;

/// <summary>One corner of a drawn triangle, laid out as the SDL renderer takes it (position, colour, texture coordinate).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Vertex
{
    public float x, y;
    public float r, g, b, a;
    public float u, v;
}

public enum BlendMode
{
    Alpha,
    Additive,
}

/// <summary>An integer rectangle in the pixels of the current render target.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// Draws textured triangles into the window or a render target. Texture id 0 means "no texture"
/// (plain colour). Pixels are RGBA8 with straight alpha, rows top to bottom.
/// </summary>
public interface IRenderBackend : IDisposable
{
    int OutputWidth { get; }

    int OutputHeight { get; }

    int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba);

    void UpdateTexture(int texture, ReadOnlySpan<byte> rgba);

    int CreateRenderTarget(int width, int height);

    void DestroyTexture(int texture);

    /// <summary>0 is the window.</summary>
    void SetTarget(int renderTarget);

    void Clear(Color color);

    void SetClip(PixelRect? clip);

    void DrawTriangles(int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend);

    /// <summary>What the window shows now (call before <see cref="Present"/>), as RGBA8.</summary>
    byte[] ReadPixels(out int width, out int height);

    /// <summary>
    /// What a render target holds, as RGBA8 with rows top to bottom; false where this back-end
    /// cannot read one back. The current target is the same afterwards.
    /// </summary>
    bool TryReadTarget(int renderTarget, out byte[] rgba, out int width, out int height)
    {
        rgba = [];
        width = height = 0;
        return false;
    }

    void Present();
}

/// <summary>One sound playing: a clip on its own stream with its volume and pitch.</summary>
public interface IVoice : IDisposable
{
    void Play(AudioClip clip, bool loop, float startAt = 0);

    void Stop();

    void Pause();

    void Resume();

    float Volume { get; set; }

    float Pitch { get; set; }

    bool Loop { get; set; }

    bool IsPlaying { get; }

    bool IsPaused { get; }

    /// <summary>Seconds into the clip.</summary>
    float Position { get; }
}

public interface IAudioBackend : IDisposable
{
    /// <summary>False when there is no sound device: voices still keep time, but nothing is heard.</summary>
    bool HasDevice { get; }

    IVoice CreateVoice();

    /// <summary>Once a frame: keep looping voices fed, notice finished ones.</summary>
    void Update(float realDelta);
}

public interface IPlatformBackend : IDisposable
{
    /// <summary>Appends what happened since the last call.</summary>
    void PollEvents(List<InputEvent> into);

    int WindowWidth { get; }

    int WindowHeight { get; }

    bool Fullscreen { get; set; }

    void OpenUrl(string url);

    void SetKeepScreenOn(bool on);

    /// <summary>Monotonic seconds.</summary>
    double Now { get; }

    /// <summary>Sleeps until <paramref name="seconds"/> of <see cref="Now"/>; the headless host returns at once.</summary>
    void WaitUntil(double seconds);

    /// <summary>The display's refresh rate, or 0 when it cannot be known.</summary>
    int RefreshRate { get; }
}

public interface IBackend : IDisposable
{
    string Name { get; }

    IRenderBackend Render { get; }

    IAudioBackend Audio { get; }

    IPlatformBackend Platform { get; }
}

/// <summary>
/// A back-end that can hand memory freed by native code back to the system. The host asks after
/// a screen change, once the old screen's textures are gone: the C allocator otherwise keeps the
/// freed pages and the process stays at its largest screen's size.
/// </summary>
public interface IMemoryTrim
{
    void TrimMemory();
}
