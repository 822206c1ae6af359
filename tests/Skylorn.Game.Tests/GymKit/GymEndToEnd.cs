using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.LookAndSound;
using Skylorn.Sdl;

namespace Skylorn.Game.Tests.GymKit;

/// <summary>
/// A gym game played to a win the way a child would, in the real SDL renderer on the offscreen
/// driver: the title, the main menu, the gym, the game's button, play, the game itself (each game
/// brings its own way of playing), the finish screen's base stars and back to the gym. Every press
/// goes through the window's input, by mouse (pointer 0) and by finger (pointer 1). Screenshots and
/// the run's log go to the folder in SKYLORN_E2E_OUT; SKYLORN_E2E_SIZE ("800x450") changes the window.
/// </summary>
public abstract class GymEndToEnd : IDisposable
{
    protected const float Dt = 1f / 60f;
    protected const int Mouse = 0;
    protected const int Finger = 1;

    private readonly string output;
    private readonly string prefix;
    private readonly List<string> lines = new();
    private readonly string oldSystemLanguage = Device.SystemLanguage;
    private readonly string oldCultureName = Device.CultureName;
    private SdlBackend? backend;

    protected GameHost host = null!;

    protected GymEndToEnd(string prefix)
    {
        this.prefix = prefix;
        output = Path.GetFullPath(Environment.GetEnvironmentVariable(EndToEndFactAttribute.OutputVariable) ?? Path.GetTempPath());
    }

    /// <summary>Plays the game from its first frame after "GO!" until it is won.</summary>
    protected abstract void PlayToWin(GymLevel game);

    /// <summary>The whole run for the gym game of scene <paramref name="scene"/>, whose gym button is "Gym_" + scene.</summary>
    protected void FromTheGymToAWinAndBack<T>(string scene) where T : GymLevel
    {
        Directory.CreateDirectory(output);
        var data = Path.Combine(output, prefix + "-data");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        Start(data);

        Run(6.5f);
        TapAt(Screen.ReferenceToScreen(new Vector2(667, 420)), Mouse);
        Until(() => ScreenIs("Menu"), 10, "the main menu");
        Run(1f);
        Tap("GymButton", Finger);
        Until(() => ScreenIs("MenuGym"), 10, "the gym");
        Run(1f);
        Shot("01-gym");
        var starsBefore = ManagerUser.UserInfo.starsAmount;

        Tap("Gym_" + scene, Mouse);
        Until(() => ScreenIs(scene) && SceneObject.FindFirst<T>() != null, 12, "the game");
        var game = SceneObject.FindFirst<T>()!;
        Run(0.5f);
        Assert.Contains(ManagerSound.NarrationsL, s => s.clip?.name == "instructionSound_" + scene);
        Assert.Contains(ManagerSound.BackgroundsL, s => s.clip?.name == game.backgroundSound?.name);
        Assert.True(game.firstTime, "a first game of a new profile is taught");
        Shot("02-start");

        Tap(GymScene.PlayButtonName, Finger);
        Run(0.3f);
        Assert.True(game.countdownStarted);
        Shot("03-countdown");
        Until(() => game.begun, 6, "GO!");
        Assert.True(game.hand != null && game.hand.sceneObject.activeInHierarchy, "the hand shows on the first play");

        PlayToWin(game);
        Assert.True(game.gameFinished && game.victory, "the game was not won");
        Assert.True(game.hand == null, "the hand goes once the child has played");
        Run(0.4f);
        Shot("05-won");

        Until(() => ScriptRunner.FindOnScreen("BaseReward", out _, out _), 12, "the reward panel");
        Run(0.6f);
        Shot("06-finish");
        var finish = SceneObject.FindFirst<FinishScreen>()!;
        var reward = finish.rewardAmount;
        Assert.Equal(100, reward);
        Tap("BaseReward", Mouse);
        Run(3f);
        Assert.Equal(starsBefore + reward, ManagerUser.UserInfo.starsAmount);
        Tap("FinishBack", Finger);
        Until(() => ScreenIs("MenuGym"), 10, "the gym again");
        Run(1f);
        Shot("07-gym-after");

        var saved = ProfileReader.ReadFile(ManagerUser.FilePath).User!;
        Assert.Contains(scene, saved.gamesCompleted);
        Assert.Equal(starsBefore + reward, saved.starsAmount);
        Assert.Equal(0, Runtime.ExceptionCount);
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    // ---- driving the window ----

    protected static bool ScreenIs(string scene) => ManagerScenes.activeScene == scene && !Transition.IsRunning;

    protected Vector2 ScreenOf(Vector2 world) => Camera.main!.WorldToScreenPoint(world);

    protected void Down(Vector2 world, int pointer) => Inject(InputEvent.Down(pointer, ScreenOf(world).X, ScreenOf(world).Y));

    protected void Move(Vector2 world, int pointer) => Inject(InputEvent.Move(pointer, ScreenOf(world).X, ScreenOf(world).Y));

    protected void Up(Vector2 world, int pointer) => Inject(InputEvent.Up(pointer, ScreenOf(world).X, ScreenOf(world).Y));

    protected void Inject(InputEvent e) => host.Inject(e);

    protected void Frame() => host.Frame(Dt);

    protected void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Dt - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            Frame();
        }
    }

    protected void Until(Func<bool> condition, float seconds, string what)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            if (condition())
            {
                return;
            }
            Frame();
        }
        Shot("timeout");
        Assert.Fail($"waited {seconds} s for {what}; the screen is '{ManagerScenes.activeScene}'");
    }

    protected void Tap(string name, int pointer)
    {
        Until(() => ScriptRunner.FindOnScreen(name, out _, out _), 5, $"'{name}' on screen");
        ScriptRunner.FindOnScreen(name, out var p, out _);
        TapAt(p, pointer);
    }

    protected void TapAt(Vector2 screen, int pointer)
    {
        Inject(InputEvent.Down(pointer, screen.X, screen.Y));
        Frame();
        Inject(InputEvent.Up(pointer, screen.X, screen.Y));
        Frame();
    }

    protected void Note(string line) => lines.Add(line);

    protected void Shot(string name)
    {
        var path = Path.Combine(output, $"{prefix}-{name}.png");
        host.RequestScreenshot(path);
        Frame();
        Assert.True(File.Exists(path), $"no screenshot at {path}");
    }

    private void Start(string data)
    {
        Log.ToConsole = false;
        Log.Line += OnLine;
        Runtime.Reset();
        ManagerUser.ResetForTests();
        Device.SystemLanguage = "English";
        Device.CultureName = "en-US";
        AppData.DataPath = data;
        AppData.AssetsPath = ShippedAssets.Root;
        var (w, h) = WindowSize();
        Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
        Assert.True(SdlBackend.TryCreate(new SdlOptions { Width = w, Height = h, VideoDriver = "offscreen", AudioDriver = "dummy", VSync = false }, out backend, out var why), why);
        // As the program does: register the scenes after the reset that a back-end's start leaves behind.
        Runtime.Reset();
        GameScenes.RegisterAll();
        // One run plays like the next: the drops, shuffles and sways come in the same order.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("SKYLORN_E2E_SEED"), out var s) ? s : 15;
        Quorvel.Rng.Seed(seed);
        host = new GameHost(backend!) { FixedFrameTime = Dt };
        host.Start(GameScenes.FirstScene);
    }

    private static (int w, int h) WindowSize()
    {
        var asked = Environment.GetEnvironmentVariable("SKYLORN_E2E_SIZE");
        var parts = asked?.Split('x');
        if (parts is { Length: 2 } && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w >= 320 && h >= 240)
        {
            return (w, h);
        }
        return (1334, 750);
    }

    private void OnLine(string level, string message) => lines.Add($"{level} {message}");

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(output))
            {
                File.WriteAllLines(Path.Combine(output, prefix + "-log.txt"), lines);
            }
        }
        catch (IOException)
        {
        }
        Log.Line -= OnLine;
        backend?.Dispose();
        Runtime.Reset();
        ManagerUser.ResetForTests();
        Device.SystemLanguage = oldSystemLanguage;
        Device.CultureName = oldCultureName;
        GC.SuppressFinalize(this);
    }
}
