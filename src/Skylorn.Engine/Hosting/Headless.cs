namespace Skylorn.Engine;

/// <summary>
/// The back-end for runs without a window, GPU or sound card: the same loop, a clock that only
/// moves when the host says so, and a renderer and a sound output that record what they were asked
/// to do, so tests can assert on it.
/// </summary>
public sealed class HeadlessBackend : IBackend
{
    public HeadlessBackend(int width = 1334, int height = 750)
    {
        Render = new RecordingRenderer(width, height);
        Audio = new RecordingAudio();
        Platform = new HeadlessPlatform(width, height);
    }

    public string Name => "headless";

    public RecordingRenderer Render { get; }

    public RecordingAudio Audio { get; }

    public HeadlessPlatform Platform { get; }

    IRenderBackend IBackend.Render => Render;

    IAudioBackend IBackend.Audio => Audio;

    IPlatformBackend IBackend.Platform => Platform;

    public void Dispose()
    {
    }
}

/// <summary>One draw call as the headless renderer saw it.</summary>
public readonly record struct RecordedDraw(int Target, int Texture, int Triangles, BlendMode Blend, PixelRect? Clip, float MinX, float MinY, float MaxX, float MaxY);

public sealed class RecordingRenderer : IRenderBackend
{
    private readonly Dictionary<int, (int w, int h)> textures = new();
    private int nextId = 1;
    private int target;
    private PixelRect? clip;

    public RecordingRenderer(int width, int height)
    {
        OutputWidth = width;
        OutputHeight = height;
    }

    public int OutputWidth { get; set; }

    public int OutputHeight { get; set; }

    /// <summary>When set, the draws of each frame are kept in <see cref="Draws"/> (off by default: it allocates).</summary>
    public bool Record { get; set; }

    public List<RecordedDraw> Draws { get; } = new();

    public int DrawCallsThisFrame { get; private set; }

    public int TrianglesThisFrame { get; private set; }

    public int TextureCount => textures.Count;

    public int Presents { get; private set; }

    public int CreateTexture(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var id = nextId++;
        textures[id] = (width, height);
        return id;
    }

    public void UpdateTexture(int texture, ReadOnlySpan<byte> rgba)
    {
    }

    public int CreateRenderTarget(int width, int height) => CreateTexture(width, height, default);

    public void DestroyTexture(int texture) => textures.Remove(texture);

    public void SetTarget(int renderTarget) => target = renderTarget;

    public void Clear(Color color)
    {
        if (target == 0)
        {
            DrawCallsThisFrame = 0;
            TrianglesThisFrame = 0;
            if (Record)
            {
                Draws.Clear();
            }
        }
    }

    public void SetClip(PixelRect? value) => clip = value;

    public void DrawTriangles(int texture, ReadOnlySpan<Vertex> vertices, ReadOnlySpan<int> indices, BlendMode blend)
    {
        DrawCallsThisFrame++;
        TrianglesThisFrame += indices.Length / 3;
        if (!Record)
        {
            return;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in vertices)
        {
            x0 = MathF.Min(x0, v.x);
            y0 = MathF.Min(y0, v.y);
            x1 = MathF.Max(x1, v.x);
            y1 = MathF.Max(y1, v.y);
        }
        Draws.Add(new RecordedDraw(target, texture, indices.Length / 3, blend, clip, x0, y0, x1, y1));
    }

    /// <summary>No pixels exist headless: a black picture of the window's size.</summary>
    public byte[] ReadPixels(out int width, out int height)
    {
        width = OutputWidth;
        height = OutputHeight;
        var px = new byte[width * height * 4];
        for (var i = 3; i < px.Length; i += 4)
        {
            px[i] = 255;
        }
        return px;
    }

    /// <summary>No pixels exist headless: an opaque black picture of the target's size.</summary>
    public bool TryReadTarget(int renderTarget, out byte[] rgba, out int width, out int height)
    {
        if (!textures.TryGetValue(renderTarget, out var size))
        {
            rgba = [];
            width = height = 0;
            return false;
        }
        (width, height) = size;
        rgba = new byte[width * height * 4];
        for (var i = 3; i < rgba.Length; i += 4)
        {
            rgba[i] = 255;
        }
        return true;
    }

    public void Present() => Presents++;

    public void Dispose()
    {
    }
}

/// <summary>What one voice was asked to play.</summary>
public readonly record struct RecordedSound(string Clip, float Volume, float Pitch, bool Loop, float At);

public sealed class RecordingAudio : IAudioBackend
{
    internal readonly List<TimedVoice> voices = new();

    public bool HasDevice => false;

    public List<RecordedSound> Played { get; } = new();

    public IReadOnlyList<TimedVoice> Voices => voices;

    public IVoice CreateVoice()
    {
        var v = new TimedVoice(this);
        voices.Add(v);
        return v;
    }

    public void Update(float realDelta)
    {
        foreach (var v in voices)
        {
            v.Advance(realDelta);
        }
    }

    public void Dispose()
    {
    }
}

/// <summary>
/// A voice that plays nothing but keeps time exactly as a real one would: it is playing until its
/// clip's length (divided by the pitch) has passed, or for ever when looping. Used headless and
/// when a window has no sound device.
/// </summary>
public sealed class TimedVoice : IVoice
{
    private readonly RecordingAudio? owner;
    private AudioClip? clip;
    private float position;

    public TimedVoice(RecordingAudio? owner = null) => this.owner = owner;

    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public float Position => position;

    public AudioClip? Clip => clip;

    public void Play(AudioClip c, bool loop, float startAt = 0)
    {
        clip = c;
        Loop = loop;
        position = Math.Clamp(startAt, 0, c.length);
        IsPlaying = c.length > 0;
        IsPaused = false;
        owner?.Played.Add(new RecordedSound(c.name, Volume, Pitch, loop, Time.unscaledTime));
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        position = 0;
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void Resume()
    {
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
        }
    }

    public void Advance(float realDelta)
    {
        if (!IsPlaying || clip == null)
        {
            return;
        }
        position += realDelta * Pitch;
        if (position >= clip.length)
        {
            if (Loop && clip.length > 0)
            {
                position %= clip.length;
            }
            else
            {
                position = 0;
                IsPlaying = false;
            }
        }
    }

    public void Dispose() => owner?.voices.Remove(this);
}

public sealed class HeadlessPlatform : IPlatformBackend
{
    private readonly Queue<InputEvent> queue = new();
    private double now;

    public HeadlessPlatform(int width, int height)
    {
        WindowWidth = width;
        WindowHeight = height;
    }

    public int WindowWidth { get; }

    public int WindowHeight { get; }

    public bool Fullscreen { get; set; }

    public bool ScreenKeptOn { get; private set; }

    public List<string> OpenedUrls { get; } = new();

    public void Enqueue(InputEvent e) => queue.Enqueue(e);

    public void PollEvents(List<InputEvent> into)
    {
        while (queue.Count > 0)
        {
            into.Add(queue.Dequeue());
        }
    }

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void SetKeepScreenOn(bool on) => ScreenKeptOn = on;

    public double Now => now;

    /// <summary>The headless clock never sleeps: waiting just moves it.</summary>
    public void WaitUntil(double seconds) => now = Math.Max(now, seconds);

    public int RefreshRate => 60;

    public void Dispose()
    {
    }
}
