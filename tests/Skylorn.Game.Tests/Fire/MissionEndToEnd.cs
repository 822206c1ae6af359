using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.LookAndSound;
using Skylorn.Sdl;

namespace Skylorn.Game.Tests.Fire;

/// <summary>
/// What the end-to-end runs of the action missions share: the app started at its first scene in
/// the real SDL renderer on the offscreen driver, the way to a mission through the main menu, the
/// map and Orlan's panel, the finish screen's buttons, and pointer presses in world units through
/// the window's input (the mouse is pointer 0, fingers 1 and up). Screenshots and the run's log go
/// to SKYLORN_E2E_OUT; only the end-to-end scripts set it.
/// </summary>
public abstract class MissionEndToEnd : IDisposable
{
    protected const float Dt = 1f / 60f;

    private readonly List<string> lines = new();
    private SdlBackend? backend;

    protected MissionEndToEnd(string prefix)
    {
        Prefix = prefix;
        Output = Path.GetFullPath(Environment.GetEnvironmentVariable(EndToEndFactAttribute.OutputVariable) ?? Path.GetTempPath());
    }

    protected string Prefix { get; }

    protected string Output { get; }

    protected string DataPath => Path.Combine(Output, Prefix + "-data");

    protected GameHost Host { get; private set; } = null!;

    protected Camera Cam => Camera.main!;

    /// <summary>Starts the app at its first scene, from a fresh data folder, with a fixed seed.</summary>
    protected void StartApp(int seed)
    {
        Directory.CreateDirectory(Output);
        if (Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, recursive: true);
        }
        Log.ToConsole = false;
        Log.Line += OnLine;
        Runtime.Reset();
        ManagerUser.ResetForTests();
        AppData.DataPath = DataPath;
        AppData.AssetsPath = ShippedAssets.Root;
        Device.SystemLanguage = "English";
        Device.CultureName = "en-US";
        Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
        Assert.True(SdlBackend.TryCreate(new SdlOptions { VideoDriver = "offscreen", AudioDriver = "dummy", VSync = false }, out backend, out var error), error);
        Quorvel.Rng.Seed(seed);
        GameScenes.RegisterAll();
        Host = new GameHost(backend!) { FixedFrameTime = Dt };
        Host.Start(GameScenes.FirstScene);
    }

    /// <summary>From the splash to the mission's scene: title, main menu, map, the node, Orlan's play button.</summary>
    protected T OpenFromMap<T>(int node, string scene) where T : Level
    {
        Run(6.5f);
        TapScreen(Screen.ReferenceToScreen(new Vector2(667, 420)), 0);
        Until(() => ScreenIs("Menu"), 10, "the main menu");
        Run(1f);
        TapNamed("MissionsButton");
        Until(() => ScreenIs("MissionsMenu") && SceneObject.Find("Mission_" + node) != null, 10, "the mission map");
        Run(1.5f);
        TapNamed("Mission_" + node);
        Run(0.8f);
        Shot("01-orlan");
        TapNamed("PlayButton");
        return Until(() => ScreenIs(scene) ? SceneObject.FindFirst<T>() : null, 10, "the mission scene");
    }

    /// <summary>The finish screen after a win: the base stars taken, then back to the map.</summary>
    protected void TakeStarsAndGoBack(string scene)
    {
        Until(() => SceneObject.FindFirst<FinishScreen>(), 6, "the finish screen");
        Until(() => SceneObject.Find("BaseReward") != null && ScriptRunner.FindOnScreen("BaseReward", out _, out _) ? this : null, 10, "the reward panel");
        Run(0.6f);
        Shot("07-finish");
        TapNamed("BaseReward");
        Run(3f);
        Shot("08-finish-wimbo");
        TapNamed("FinishBack");
        Until(() => ScreenIs("MissionsMenu") ? this : null, 10, "the map again");
        Run(2.5f);
        Shot("09-map-after");
        var saved = ProfileReader.ReadFile(ManagerUser.FilePath).User;
        Assert.NotNull(saved);
        Assert.Contains(scene, saved!.gamesCompleted);
        Assert.True(saved.starsAmount > 2000, $"the stars were not paid: {saved.starsAmount}");
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    /// <summary>The finish screen after a loss: replay, and wait for the new game.</summary>
    protected T Replay<T>(T old) where T : Level
    {
        Until(() => SceneObject.FindFirst<FinishScreen>(), 6, "the finish screen");
        Until(() => ScriptRunner.FindOnScreen("FinishReplay", out _, out _) ? this : null, 8, "the replay button");
        Run(0.5f);
        Shot("05-finish-lost");
        TapNamed("FinishReplay");
        var scene = old.gameName;
        return Until(() => ScreenIs(scene) && SceneObject.FindFirst<T>() is { } c && c != old && !c.gameFinished ? c : null, 10, "the game again");
    }

    protected static bool ScreenIs(string scene) => ManagerScenes.activeScene == scene && !Transition.IsRunning;

    protected void Note(string line) => lines.Add(line);

    private void OnLine(string level, string message) => lines.Add($"{level} {message}");

    protected Vector2 ScreenOf(Vector2 world) => Cam.WorldToScreenPoint(world);

    protected void Down(Vector2 world, int id) => Host.Inject(InputEvent.Down(id, ScreenOf(world).X, ScreenOf(world).Y));

    protected void Move(Vector2 world, int id) => Host.Inject(InputEvent.Move(id, ScreenOf(world).X, ScreenOf(world).Y));

    protected void Up(Vector2 world, int id) => Host.Inject(InputEvent.Up(id, ScreenOf(world).X, ScreenOf(world).Y));

    protected void TapWorld(Vector2 world, int id) => TapScreen(ScreenOf(world), id);

    protected void TapScreen(Vector2 p, int id)
    {
        Host.Inject(InputEvent.Down(id, p.X, p.Y));
        Frame();
        Host.Inject(InputEvent.Up(id, p.X, p.Y));
        Frame();
    }

    protected void TapNamed(string name)
    {
        Until(() => ScriptRunner.FindOnScreen(name, out _, out _) ? this : null, 5, $"'{name}' on screen");
        ScriptRunner.FindOnScreen(name, out var p, out _);
        TapScreen(p, 0);
    }

    protected void Frame() => Host.Frame(Dt);

    protected void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            Frame();
        }
    }

    protected T Until<T>(Func<T?> found, float seconds, string what) where T : class
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            var f = found();
            if (f != null)
            {
                return f;
            }
            Frame();
        }
        Shot("timeout");
        Assert.Fail($"waited {seconds} s for {what}; the screen is '{ManagerScenes.activeScene}'");
        return null!;
    }

    private void Until(Func<bool> condition, float seconds, string what) => Until(() => condition() ? this : null, seconds, what);

    protected void Shot(string name)
    {
        var path = Path.Combine(Output, Prefix + "-" + name + ".png");
        Host.RequestScreenshot(path);
        Frame();
        Assert.True(File.Exists(path), $"no screenshot at {path}");
    }

    public void Dispose()
    {
        if (Directory.Exists(Output))
        {
            File.WriteAllLines(Path.Combine(Output, Prefix + "-log.txt"), lines);
        }
        Log.Line -= OnLine;
        backend?.Dispose();
        Runtime.Reset();
        ManagerUser.ResetForTests();
        GC.SuppressFinalize(this);
    }
}
