using System.Diagnostics;
using Skylorn.Engine;
using Skylorn.Game;
using Skylorn.Sdl;

namespace Skylorn;

/// <summary>Sets up the folders, picks a back-end, registers the game's scenes and runs the loop.</summary>
public static class GameProgram
{
    public static int Run(Options o)
    {
        var clock = Stopwatch.StartNew();
        if (o.DataDir != null)
        {
            AppData.DataPath = o.DataDir;
        }
        Log.OpenFile(Path.Combine(AppData.DataPath, "skylorn.log"));
        Log.Info($"Skylorn starting ({(o.Headless ? "headless" : "window")}), data folder {AppData.DataPath}");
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
        if (o.Script != null && !File.Exists(o.Script))
        {
            Console.Error.WriteLine($"skylorn: the script '{o.Script}' does not exist");
            return 2;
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
            GameScenes.RegisterAll();
            var host = new GameHost(backend);
            if (o.Headless)
            {
                host.FixedFrameTime = 1f / 60f;
            }
            // Effects and music come from the disk cache in a few milliseconds; on a first run they are
            // synthesised on other cores while the first scene loads.
            _ = Task.Run(SoundBank.Prepare);
            host.Start(GameScenes.FirstScene);
            if (o.Scene != null && o.Scene != GameScenes.FirstScene)
            {
                Scenes.LoadSceneAsync(o.Scene);
            }

            ScriptRunner? runner = null;
            if (o.Script != null)
            {
                runner = ScriptRunner.FromFile(host, o.Script);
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
                    Log.Info($"First frame after {clock.Elapsed.TotalMilliseconds:0} ms");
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
            Log.Info($"Skylorn stopped after {clock.Elapsed.TotalSeconds:0.0} s (exit {exit})");
        }
        Log.CloseFile();
        return exit;
    }
}
