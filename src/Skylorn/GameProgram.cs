using System.Diagnostics;
using Skylorn.Engine;
using Skylorn.Game;
using Skylorn.Sdl;

namespace Skylorn;

/// <summary>Sets up the folders, picks a back-end, registers the game's scenes and runs the loop.</summary>
public static class GameProgram
{
    /// <summary>The art every screen draws on: the interface kit, the heroes and the backgrounds.</summary>
    private static readonly string[] SharedArt = { "art/ui", "art/heroes", "art/backgrounds" };

    private static void WarmUpVectorArt()
    {
        try
        {
            SvgArt.RasterizeText("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 8 8\" width=\"8\" height=\"8\">"
                + "<circle cx=\"4\" cy=\"4\" r=\"3\" fill=\"#FFFFFF\"/></svg>", 1f);
        }
        catch (Exception e)
        {
            // Only time is lost: the first real picture starts the library instead.
            Log.Warning($"The vector art library could not be started early: {e.Message}");
        }
    }

    private static double SinceProcessStart()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    public static int Run(Options o)
    {
        var clock = Stopwatch.StartNew();
        if (o.DataDir != null)
        {
            AppData.DataPath = o.DataDir;
        }
        Log.Verbose = o.Verbose;
        Log.OpenFile(Path.Combine(AppData.DataPath, "skylorn.log"));
        Log.Info($"Skylorn starting ({(o.Headless ? "headless" : "window")}), data folder {AppData.DataPath}");
        if (!o.Verbose)
        {
            // The console's one line of its own; the rest of the story is in the log file.
            Console.WriteLine($"Skylorn ({(o.Headless ? "headless" : "window")}{(o.Dev ? ", developer keys on" : "")}): log in {Log.FilePath ?? "(none)"}; warnings and errors below, --verbose for every line");
        }
        if (o.DeviceLanguage != null)
        {
            Device.SetCulture(o.DeviceLanguage);
        }

        GameScenes.RegisterAll();
        if (o.Scene != null && !Scenes.Exists(o.Scene))
        {
            Console.Error.WriteLine($"skylorn: there is no scene named '{o.Scene}'. Scenes: {string.Join(", ", Scenes.RegisteredNames.Order())}");
            return 2;
        }

        // Begun before the window opens, on other cores: the effects and music (synthesised on a
        // first run, read from the disk cache after), and on a first run the vector library's own
        // start-up, about 0.2 s of compiling on its first picture that would otherwise hold up the
        // splash's art. Only a first start rasterises much; later ones read the cache and need not
        // load the library at all.
        var sounds = Task.Run(SoundBank.Prepare);
        var vectors = Resources.artCacheExists ? Task.CompletedTask : Task.Run(WarmUpVectorArt);
        if (o.Headless)
        {
            // Simulated time: what the first frames find ready must not depend on the machine's speed.
            try
            {
                Task.WaitAll(sounds, vectors);
            }
            catch (AggregateException e)
            {
                // The scenes make what is missing themselves, on the main thread.
                Log.Warning($"Preparing the sounds ahead failed: {e.InnerException?.Message}");
            }
        }

        IBackend backend;
        if (o.Headless)
        {
            backend = new HeadlessBackend(o.Width ?? 1334, o.Height ?? 750);
        }
        else if (!SdlBackend.TryCreate(new SdlOptions { Width = o.Width ?? 1334, Height = o.Height ?? 750, Fullscreen = o.Fullscreen }, out var sdl, out var why))
        {
            Console.Error.WriteLine($"skylorn: {why}");
            Log.Error(why);
            return 1;
        }
        else
        {
            backend = sdl!;
        }

        var exit = 0;
        using (backend)
        {
            // Scenes registered before the reset would be lost with it: register again after.
            Runtime.Reset();
            Runtime.AwaitBackgroundWork = o.Headless;
            if (o.Dev)
            {
                Developer.Enabled = true;
            }
            if (o.Ads != null)
            {
                AdSources.requested = o.Ads;
            }
            if ((o.Seed ?? (o.Headless ? 0 : null)) is { } seed)
            {
                Quorvel.Rng.Seed(seed);
                Log.Info($"Random numbers seeded with {seed}");
            }
            GameScenes.RegisterAll();
            RemoteConfig.Configure(o.RemoteConfig);
            var host = new GameHost(backend);
            if (o.Headless)
            {
                host.FixedFrameTime = 1f / 60f;
            }
            // The shared art goes into the data folder's cache on the other cores while the splash
            // shows (after the host, which knows the window's scale); scenes read it from there,
            // so no picture is held in memory before a scene asks for it.
            var artClock = Stopwatch.StartNew();
            var preparing = Resources.PrepareInBackground(SharedArt);
            _ = preparing.ContinueWith(t => Log.Info(t.IsCompletedSuccessfully
                ? $"Shared art ready: {t.Result} pictures made in {artClock.Elapsed.TotalMilliseconds:0} ms in the background"
                : $"Shared art not prepared ahead: {t.Exception?.GetBaseException().Message}"), TaskScheduler.Default);
            var windowMs = clock.Elapsed.TotalMilliseconds;
            if (!o.Headless && GameScenes.FirstScene == SplashScene.Name)
            {
                // The splash opens on its white veil: shown the moment the window exists, while the
                // splash itself is built behind it, the window is never a blank rectangle.
                backend.Render.SetTarget(0);
                backend.Render.Clear(Color.White);
                backend.Render.Present();
                Log.Info($"Window shown with the splash's opening after {clock.Elapsed.TotalMilliseconds:0} ms, {SinceProcessStart():0} ms after the process started");
            }
            host.Start(GameScenes.FirstScene);
            var buildMs = clock.Elapsed.TotalMilliseconds - windowMs;
            if (o.Scene != null && o.Scene != GameScenes.FirstScene)
            {
                Scenes.LoadSceneAsync(o.Scene);
            }

            ScriptRunner? runner = null;
            if (o.Script != null)
            {
                runner = new ScriptRunner(host, o.ScriptLines ?? File.ReadAllLines(o.Script), Path.GetDirectoryName(Path.GetFullPath(o.Script)), allowShots: !o.Headless);
                if (o.Seconds == null)
                {
                    runner.Completed += Runtime.Quit;
                }
                else
                {
                    runner.Completed += () =>
                    {
                        if (runner.Error != null)
                        {
                            Runtime.Quit();
                        }
                    };
                }
            }
            var firstFrame = true;
            host.AfterDraw += () =>
            {
                if (firstFrame)
                {
                    firstFrame = false;
                    Log.Info($"First frame after {clock.Elapsed.TotalMilliseconds:0} ms, {SinceProcessStart():0} ms after the process started, "
                        + $"window open after {windowMs:0} ms, first scene built in {buildMs:0} ms, its frame took {host.LastUpdateSeconds * 1000:0} + {host.LastDrawSeconds * 1000:0} ms "
                        + $"(art: {Resources.rasterCount} pictures in {Resources.rasterSeconds * 1000:0} ms on the main thread; "
                        + $"sounds: built {SoundBank.buildSeconds * 1000:0} ms, read {SoundBank.loadSeconds * 1000:0} ms, all threads)");
                }
            };

            host.Run(o.Seconds);

            if (o.Screenshot != null)
            {
                host.RequestScreenshot(Path.GetFullPath(o.Screenshot));
                host.Frame(host.FixedFrameTime ?? 1f / 60f);
            }
            if (runner?.Error != null)
            {
                Console.Error.WriteLine($"skylorn: {runner.Error}");
                exit = 1;
            }
            var gc = GC.GetGCMemoryInfo();
            using (var self = Process.GetCurrentProcess())
            {
                Log.Info($"Memory at the end: {self.WorkingSet64 >> 20} MiB resident (peak {self.PeakWorkingSet64 >> 20}), "
                    + $"managed heap {gc.HeapSizeBytes >> 20} MiB of {gc.TotalCommittedBytes >> 20} MiB committed"
                    + (backend.Render is SdlRenderer r ? $", {r.TextureCount} textures of {r.TextureBytes >> 20} MiB" : ""));
            }
            Log.Info($"Skylorn stopped after {clock.Elapsed.TotalSeconds:0.0} s (exit {exit})");
        }
        Log.CloseFile();
        return exit;
    }
}
