using SDL;
using Skylorn.Engine;
using static SDL.SDL3;

namespace Skylorn.Sdl;

/// <summary>
/// The window, its renderer, the sound device and the event queue, all through SDL. SDL is one
/// per process, so only one of these can be open at a time; <see cref="Dispose"/> shuts SDL down
/// and another can be made after.
/// </summary>
public sealed unsafe partial class SdlBackend : IBackend, IMemoryTrim
{
    private static SdlBackend? open;

    private SDL_Window* window;
    private bool disposed;

    private SdlBackend(SDL_Window* window, SDL_Renderer* renderer, SdlOptions options)
    {
        this.window = window;
        Render = new SdlRenderer(renderer);
        Platform = new SdlPlatform(window);
        VideoDriver = SDL_GetCurrentVideoDriver() ?? "unknown";
        Log.Info($"Video driver: {VideoDriver}, renderer: {Render.Name}, {Render.OutputWidth}x{Render.OutputHeight} pixels");
        Audio = new SdlAudio(options.Audio);
    }

    public string Name => "sdl";

    public SdlRenderer Render { get; }

    public SdlAudio Audio { get; }

    public SdlPlatform Platform { get; }

    /// <summary>SDL's name for the video driver in use ("x11", "wayland", "offscreen", …).</summary>
    public string VideoDriver { get; }

    IRenderBackend IBackend.Render => Render;

    IAudioBackend IBackend.Audio => Audio;

    IPlatformBackend IBackend.Platform => Platform;

    /// <summary>
    /// Opens the window (and the sound device, if there is one). False, with a message fit for the
    /// person running the game, when SDL cannot be loaded or no display can be opened.
    /// </summary>
    public static bool TryCreate(SdlOptions options, out SdlBackend? backend, out string error)
    {
        ArgumentNullException.ThrowIfNull(options);
        backend = null;
        error = "";
        if (open != null)
        {
            error = "A window is already open in this process; close it before opening another.";
            return false;
        }
        try
        {
            return Open(options, out backend, out error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"The SDL3 library could not be loaded ({e.Message}).";
            return false;
        }
    }

    private static bool Open(SdlOptions options, out SdlBackend? backend, out string error)
    {
        backend = null;
        error = "";

        // .NET keeps its own copy of the environment, which native code never sees: hand SDL the
        // driver choices as hints so a value set from managed code (tests, the launcher) counts.
        SetHint(SDL_HINT_VIDEO_DRIVER, options.VideoDriver ?? Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER"));
        SetHint(SDL_HINT_AUDIO_DRIVER, options.AudioDriver ?? Environment.GetEnvironmentVariable("SDL_AUDIO_DRIVER"));

        // Mesa's software rasteriser (machines without a GPU) splits each frame over a thread per
        // core by default. Measured here on the menu: that took 1.2 cores and 320-380 MiB, drawing
        // on the main thread alone 0.7 cores and 280 MiB, for a frame that still fits at 60 a
        // second. A value already in the environment wins; real GPU drivers ignore it.
        SetNativeDefault("LP_NUM_THREADS", options.RasterThreads?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "0", options.RasterThreads != null);

        // Touch is read as fingers and the mouse as the mouse; SDL's copies of one as the other
        // would make one press into two pointers.
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        SDL_SetHint(SDL_HINT_APP_NAME, "Skylorn");

        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            error = NoDisplay(SDL_GetError());
            SDL_Quit();
            return false;
        }
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (options.Fullscreen)
        {
            flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        }
        var window = SDL_CreateWindow("Skylorn", Math.Max(1, options.Width), Math.Max(1, options.Height), flags);
        if (window == null)
        {
            error = NoDisplay(SDL_GetError());
            SDL_Quit();
            return false;
        }
        var renderer = SDL_CreateRenderer(window, (byte*)null);
        if (renderer == null)
        {
            error = $"The window opened but nothing can draw into it ({SDL_GetError()}).";
            SDL_DestroyWindow(window);
            SDL_Quit();
            return false;
        }
        if (options.VSync)
        {
            // Refused by some drivers (offscreen among them); the host caps the frame rate anyway.
            SDL_SetRenderVSync(renderer, 1);
        }
        backend = new SdlBackend(window, renderer, options);
        open = backend;
        return true;
    }

    private static string NoDisplay(string? why) =>
        $"No display could be opened ({(string.IsNullOrEmpty(why) ? "SDL gave no reason" : why)}). To run without a screen set SDL_VIDEO_DRIVER=offscreen (and SDL_AUDIO_DRIVER=dummy).";

    /// <summary>Sets a variable in the environment native libraries read (not .NET's own copy of it).</summary>
    private static void SetNativeDefault(string name, string value, bool overwrite)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            _ = setenv(name, value, overwrite ? 1 : 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    private static void SetHint(ReadOnlySpan<byte> name, string? value)
    {
        if (!string.IsNullOrWhiteSpace(value))
        {
            SDL_SetHintWithPriority(name, value, SDL_HintPriority.SDL_HINT_OVERRIDE);
        }
    }

    /// <summary>Hands the C allocator's free pages back to the system (glibc only; elsewhere nothing).</summary>
    public void TrimMemory()
    {
        if (!OperatingSystem.IsLinux() || trimUnavailable)
        {
            return;
        }
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): nothing to trim.
            trimUnavailable = true;
        }
    }

    private static bool trimUnavailable;

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);

    /// <summary>Puts a finger event (window pixels) on SDL's queue, as a touch screen would; see <see cref="SdlPlatform.PushFinger"/>.</summary>
    public void PushFinger(int fingerIndex, InputEventKind kind, float x, float y)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Platform.PushFinger(fingerIndex, kind, x, y);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        Audio.Dispose();
        Render.Dispose();
        Platform.Dispose();
        if (window != null)
        {
            SDL_DestroyWindow(window);
            window = null;
        }
        SDL_Quit();
        if (open == this)
        {
            open = null;
        }
    }
}
