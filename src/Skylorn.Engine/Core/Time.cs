namespace Skylorn.Engine;

/// <summary>
/// The clock of the frame loop. Game time is real time multiplied by <see cref="timeScale"/>; real time
/// ignores the scale. The host advances it once per frame, from a real or a fake clock.
/// </summary>
public static class Time
{
    private static float scale = 1f;

    /// <summary>Game seconds of the current frame.</summary>
    public static float deltaTime { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public static float unscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start.</summary>
    public static float time { get; private set; }

    /// <summary>Real seconds since start.</summary>
    public static float unscaledTime { get; private set; }

    public static float realtimeSinceStartup => unscaledTime;

    public static int frameCount { get; private set; }

    /// <summary>Game seconds of one physics step.</summary>
    public static float fixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Longest real frame the game reacts to; a stall (a debugger, a slow disk) does not make the world jump.</summary>
    public static float maximumDeltaTime { get; set; } = 1f / 10f;

    public static float timeScale
    {
        get => scale;
        set => scale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = time = unscaledTime = 0;
        frameCount = 0;
        scale = 1f;
        fixedDeltaTime = 1f / 60f;
    }

    internal static void Advance(float realSeconds)
    {
        var real = Math.Clamp(realSeconds, 0f, maximumDeltaTime);
        unscaledDeltaTime = real;
        deltaTime = real * scale;
        unscaledTime += real;
        time += deltaTime;
        frameCount++;
    }
}
