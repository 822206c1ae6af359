namespace Skylorn.Sdl;

/// <summary>How the window and the sound output are opened.</summary>
public sealed class SdlOptions
{
    /// <summary>Window width in screen points (real pixels may be more on a high-density display).</summary>
    public int Width { get; init; } = 1334;

    public int Height { get; init; } = 750;

    public bool Fullscreen { get; init; }

    /// <summary>Waits for the display's refresh on present; refused quietly where the driver cannot.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>False skips the sound device altogether: voices keep time silently.</summary>
    public bool Audio { get; init; } = true;

    /// <summary>
    /// A video driver to use ("offscreen", "x11", …). Null takes SDL_VIDEO_DRIVER from this
    /// process's environment, so a value set from managed code counts too, or SDL's own choice.
    /// </summary>
    public string? VideoDriver { get; init; }

    /// <summary>An audio driver to use ("dummy", "pulseaudio", …); null works as for <see cref="VideoDriver"/>.</summary>
    public string? AudioDriver { get; init; }

    /// <summary>
    /// Threads Mesa's software rasteriser may use (machines without a GPU); null keeps
    /// LP_NUM_THREADS from the environment, else 0: the frame is drawn on the main thread, which
    /// measured here cost less CPU and memory in all than a thread per core.
    /// </summary>
    public int? RasterThreads { get; init; }
}
