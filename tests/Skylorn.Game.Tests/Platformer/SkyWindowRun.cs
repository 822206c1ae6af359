using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.TicTacToe;
using Skylorn.Sdl;

namespace Skylorn.Game.Tests.Platformer;

/// <summary>
/// One run of the whole app in the real SDL renderer on the offscreen driver, driven the way a
/// person drives it: presses and releases of the mouse (pointer 0) and of fingers (1 and up) in
/// window pixels through the host, screenshots kept in the output folder, the log beside them.
/// The end-to-end runs of the flight, the dodger and the platform shapes share it.
/// </summary>
public sealed class SkyWindowRun : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string oldSystemLanguage = Device.SystemLanguage;
    private readonly string oldCultureName = Device.CultureName;
    private SdlBackend? backend;

    public SkyWindowRun(string name, int seed, int width = 1334, int height = 750)
    {
        Output = Path.GetFullPath(Environment.GetEnvironmentVariable(EndToEnd.EndToEndFactAttribute.OutputVariable) ?? Path.GetTempPath());
        Directory.CreateDirectory(Output);
        DataPath = Path.Combine(Output, name + "-data");
        if (Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, true);
        }
        Directory.CreateDirectory(DataPath);
        Log.ToConsole = false;
        Runtime.Reset();
        ManagerUser.ResetForTests();
        AppData.DataPath = DataPath;
        AppData.AssetsPath = Path.Combine(ShippedAssets.RepoRoot, "assets");
        Log.OpenFile(Path.Combine(DataPath, "skylorn.log"));
        Device.SystemLanguage = "English";
        Device.CultureName = "en-US";
        Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
        Assert.True(SdlBackend.TryCreate(new SdlOptions { Width = width, Height = height, VSync = false }, out backend, out var error), error);
        // As the program does: register the scenes after the reset that a back-end's start leaves behind.
        Runtime.Reset();
        GameScenes.RegisterAll();
        // The same areas, robots and shapes every run, so a failure can be replayed.
        Quorvel.Rng.Seed(seed);
        Host = new GameHost(backend!) { FixedFrameTime = Dt };
        Host.Start(GameScenes.FirstScene);
    }

    public string Output { get; }

    public string DataPath { get; }

    public GameHost Host { get; }

    public List<string> Shots { get; } = new();

    public static bool ScreenIs(string scene) => ManagerScenes.activeScene == scene && !Transition.IsRunning;

    /// <summary>From the splash through the title to the main menu, as a child taps through it.</summary>
    public void ToMainMenu()
    {
        Until(() => ScreenIs("Menu") || SceneObject.Find("MissionsButton") != null, 12, "the title", () =>
        {
            var p = Screen.ReferenceToScreen(new Vector2(667, 420));
            Press(0, p);
            Frame();
            Release(0, p);
        });
        Until(() => ScreenIs("Menu"), 10, "the main menu");
        Run(1f);
    }

    public void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Dt - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    public void Frame() => Host.Frame(Dt);

    public void Until(Func<bool> condition, float seconds, string what, Action? eachFrame = null)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            if (condition())
            {
                return;
            }
            eachFrame?.Invoke();
            Frame();
        }
        Shot("timeout");
        Assert.Fail($"waited {seconds} s for {what}; the screen is '{ManagerScenes.activeScene}'");
    }

    /// <summary>Taps the named element with the mouse or a finger, once it is on the screen.</summary>
    public void Tap(string name, int pointer = 0)
    {
        Until(() => ScriptRunner.FindOnScreen(name, out _, out _), 6, $"'{name}' on screen");
        ScriptRunner.FindOnScreen(name, out var p, out _);
        Press(pointer, p);
        Frame();
        Release(pointer, p);
        Frame();
    }

    public static Vector2 ScreenOf(string name)
    {
        Assert.True(ScriptRunner.FindOnScreen(name, out var p, out var why), why);
        return p;
    }

    public void Press(int pointer, Vector2 screen) => Host.Inject(InputEvent.Down(pointer, screen.X, screen.Y));

    public void Release(int pointer, Vector2 screen) => Host.Inject(InputEvent.Up(pointer, screen.X, screen.Y));

    public void Shot(string name)
    {
        var path = Path.Combine(Output, name + ".png");
        Host.RequestScreenshot(path);
        Frame();
        Shots.Add(Path.GetFileName(path));
    }

    public void Dispose()
    {
        backend?.Dispose();
        Runtime.Reset();
        Log.CloseFile();
        ManagerUser.ResetForTests();
        Device.SystemLanguage = oldSystemLanguage;
        Device.CultureName = oldCultureName;
    }
}
