using System.Diagnostics;

namespace Skylorn.Engine;

/// <summary>
/// The frame loop, the same for a window and for the headless host. One frame: device events →
/// fixed physics steps and contacts → updates → timed sequences → late updates → finished scene
/// loads and their notices → destroys → sound → draw → present.
/// </summary>
public sealed class GameHost
{
    private readonly List<InputEvent> events = new();
    private readonly List<InputEvent> injected = new();
    private readonly List<(string path, Action<string>? done)> screenshots = new();
    private float physicsAccumulator;
    private int unloadsSeen;

    public GameHost(IBackend backend)
    {
        Backend = backend;
        Graphics.SetBackend(backend.Render);
        Audio.SetBackend(backend.Audio);
        Screen.SetSize(backend.Render.OutputWidth, backend.Render.OutputHeight);
        Input.ScreenToReference = Screen.ScreenToReference;
        Platform.Bind(backend.Platform);
    }

    public IBackend Backend { get; }

    /// <summary>With a fixed frame time every frame lasts exactly that (headless runs, tests); otherwise the real clock decides.</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Frames per second the loop is capped at; 0 takes the display's rate (60 when unknown).</summary>
    public int FrameRateCap { get; set; }

    public long FrameNumber { get; private set; }

    /// <summary>Runs after each frame's updates, before drawing (the script runner steps here).</summary>
    public event Action? AfterUpdate;

    /// <summary>Runs after each frame is drawn.</summary>
    public event Action? AfterDraw;

    /// <summary>CPU seconds of the last frame's update part and draw part (for the benchmark and the log).</summary>
    public double LastUpdateSeconds { get; private set; }

    public double LastDrawSeconds { get; private set; }

    /// <summary>Adds a device event as if it came from the back-end (scripts, tests, the bench).</summary>
    public void Inject(InputEvent e) => injected.Add(e);

    /// <summary>Saves what the window shows at the end of the next drawn frame.</summary>
    public void RequestScreenshot(string path, Action<string>? done = null) => screenshots.Add((path, done));

    /// <summary>Loads the first scene at once, before the first frame.</summary>
    public void Start(string firstScene) => Scenes.LoadSceneNow(firstScene);

    public void Frame(float realSeconds)
    {
        var t0 = Stopwatch.GetTimestamp();
        Time.Advance(realSeconds);
        FrameNumber++;

        events.Clear();
        Backend.Platform.PollEvents(events);
        events.AddRange(injected);
        injected.Clear();
        Input.BeginFrame();
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.kind)
            {
                case InputEventKind.Quit:
                    Runtime.Quit();
                    continue;
                case InputEventKind.Resized:
                    Screen.SetSize(Backend.Render.OutputWidth, Backend.Render.OutputHeight);
                    continue;
                case InputEventKind.KeyDown when e.key == Key.F11:
                    Backend.Platform.Fullscreen = !Backend.Platform.Fullscreen;
                    break;
            }
            var p = Input.Apply(e);
            if (e.kind is InputEventKind.PointerDown or InputEventKind.PointerMove or InputEventKind.PointerUp)
            {
                PointerRouter.Route(e, p);
            }
        }

        // Background work (web requests) reports back here, between frames, on the main thread.
        if (Runtime.AwaitBackgroundWork)
        {
            Web.WaitForResults(TimeSpan.FromSeconds(60));
        }
        Web.DeliverPending();

        var world = Runtime.World;
        world.RunStarts();

        physicsAccumulator += Time.deltaTime;
        var steps = 0;
        while (physicsAccumulator >= Time.fixedDeltaTime - 1e-6f && steps < 8)
        {
            world.RunFixedUpdates();
            Physics2D.Step(Time.fixedDeltaTime);
            physicsAccumulator -= Time.fixedDeltaTime;
            steps++;
        }
        if (steps == 8)
        {
            // Far behind (a stall): drop the backlog rather than spiral.
            physicsAccumulator = 0;
        }

        world.RunUpdates();
        world.RunSequences();
        world.RunLateUpdates();
        Scenes.ProcessLoads();
        world.FlushDestroys();
        AfterUpdate?.Invoke();
        world.FlushDestroys();
        Backend.Audio.Update(Time.unscaledDeltaTime);
        var t1 = Stopwatch.GetTimestamp();

        Graphics.RenderFrame();
        if (screenshots.Count > 0)
        {
            var px = Backend.Render.ReadPixels(out var w, out var h);
            foreach (var (path, done) in screenshots)
            {
                try
                {
                    Png.Save(path, px, w, h);
                    Log.Info($"Screenshot saved: {path} ({w}x{h})");
                    done?.Invoke(path);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Error($"Cannot save the screenshot {path}: {e.Message}");
                }
            }
            screenshots.Clear();
        }
        Backend.Render.Present();
        AfterDraw?.Invoke();
        if (unloadsSeen != Resources.scenesUnloaded)
        {
            // A screen went and its textures with it: give the freed pages back now, while the
            // screen-change cover still shows.
            unloadsSeen = Resources.scenesUnloaded;
            (Backend as IMemoryTrim)?.TrimMemory();
        }
        var t2 = Stopwatch.GetTimestamp();
        LastUpdateSeconds = (t1 - t0) / (double)Stopwatch.Frequency;
        LastDrawSeconds = (t2 - t1) / (double)Stopwatch.Frequency;
    }

    /// <summary>
    /// Runs frames until the game quits or <paramref name="seconds"/> have passed (simulated seconds
    /// with a fixed frame time). Frames are capped at the display rate even where vsync does nothing,
    /// so an idle screen does not burn a core.
    /// </summary>
    public void Run(double? seconds = null)
    {
        var platform = Backend.Platform;
        var rate = FrameRateCap > 0 ? FrameRateCap : platform.RefreshRate > 0 ? platform.RefreshRate : 60;
        var period = 1.0 / rate;
        var last = platform.Now;
        var next = last;
        double elapsed = 0;
        while (!Runtime.QuitRequested)
        {
            float dt;
            if (FixedFrameTime is { } fixedDt)
            {
                dt = fixedDt;
            }
            else
            {
                var now = platform.Now;
                dt = (float)(now - last);
                last = now;
            }
            Frame(dt);
            elapsed += dt;
            if (seconds is { } limit && elapsed >= limit - 1e-9)
            {
                break;
            }
            if (FixedFrameTime == null)
            {
                next += period;
                var now = platform.Now;
                if (next < now - period)
                {
                    next = now;
                }
                platform.WaitUntil(next);
            }
        }
        foreach (var s in Scenes.LoadedScenes())
        {
            foreach (var root in s.rootObjects)
            {
                foreach (var c in root.GetComponentsInChildren<Component>(true))
                {
                    try
                    {
                        c.OnApplicationQuit();
                    }
                    catch (Exception e)
                    {
                        Log.Error($"{c.GetType().Name} failed while quitting: {e.Message}");
                    }
                }
            }
        }
    }
}

/// <summary>Opening web addresses, full screen and keeping the screen on, through the back-end.</summary>
public static class Platform
{
    private static IPlatformBackend? backend;

    internal static void Bind(IPlatformBackend b) => backend = b;

    /// <summary>Every address opened, for tests and the log.</summary>
    public static readonly List<string> OpenedUrls = new();

    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Not opening '{url}': only http and https addresses are opened");
            return;
        }
        OpenedUrls.Add(uri.AbsoluteUri);
        Log.Info($"Opening {uri.AbsoluteUri}");
        backend?.OpenUrl(uri.AbsoluteUri);
    }

    public static void KeepScreenOn(bool on)
    {
        Device.KeepScreenOn = on;
        backend?.SetKeepScreenOn(on);
    }
}
