using System.Numerics;
using Skylorn.Engine;
using Skylorn.Sdl;

namespace Skylorn.Game.Tests.Album;

/// <summary>
/// A run of the whole game in the real SDL renderer on the offscreen driver, for the end-to-end
/// scripts of the album, the lab's roulette and the parental gate: input goes in as window events
/// (mouse and finger), the game is waited on by its state, never by the clock, and screenshots go
/// to the folder named by <c>outputVariable</c> (the script sets it), else to a temporary one.
/// </summary>
public abstract class MetaRun : IDisposable
{
    protected const float Dt = 1f / 60f;

    private readonly bool temporary;
    private SdlBackend? backend;

    protected MetaRun(string outputVariable, string name)
    {
        var named = Environment.GetEnvironmentVariable(outputVariable);
        temporary = string.IsNullOrEmpty(named);
        Output = temporary ? Path.Combine(Path.GetTempPath(), $"skylorn-{name}-e2e-" + Guid.NewGuid().ToString("N")) : Path.GetFullPath(named!);
        Directory.CreateDirectory(Output);
        Data = Path.Combine(Output, "data");
        if (Directory.Exists(Data))
        {
            Directory.Delete(Data, recursive: true);
        }
    }

    protected string Output { get; }

    protected string Data { get; }

    protected List<string> LogLines { get; } = new();

    protected GameHost Host { get; private set; } = null!;

    protected List<string> Shots { get; } = new();

    /// <summary>Starts the game at its first scene with a fresh data folder, then goes to <paramref name="scene"/> when given.</summary>
    protected void Start(string? scene, int seed, int width = 1334, int height = 750)
    {
        Log.ToConsole = false;
        Log.Line += OnLine;
        Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
        Runtime.Reset();
        ManagerUser.ResetForTests();
        Device.SystemLanguage = "English";
        Device.CultureName = "en-US";
        AppData.DataPath = Data;
        AppData.AssetsPath = Path.Combine(Skylorn.Game.Tests.TicTacToe.ShippedAssets.RepoRoot, "assets");
        Assert.True(SdlBackend.TryCreate(new SdlOptions { Width = width, Height = height }, out backend, out var why), why);
        Runtime.Reset();
        GameScenes.RegisterAll();
        Quorvel.Rng.Seed(seed);
        Host = new GameHost(backend!) { FixedFrameTime = Dt };
        Host.Start(GameScenes.FirstScene);
        Frames(10);
        if (scene != null)
        {
            Scenes.LoadSceneAsync(scene);
            WaitFor(() => ManagerScenes.activeScene == scene ? scene : null, 10, "the scene " + scene);
        }
    }

    protected void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Host.Frame(Dt);
        }
    }

    protected T WaitFor<T>(Func<T?> probe, float seconds, string what) where T : class
    {
        for (var i = 0; i < seconds / Dt; i++)
        {
            var v = probe();
            if (v != null)
            {
                return v;
            }
            Frames(1);
        }
        var problems = string.Join("\n", LogLines.FindAll(l => !l.StartsWith("INFO", StringComparison.Ordinal)));
        return probe() ?? throw new Xunit.Sdk.XunitException($"waited {seconds} s for {what}; the log's warnings and errors:\n{problems}");
    }

    protected void WaitUntil(Func<bool> condition, float seconds, string what) => WaitFor(() => condition() ? "" : null, seconds, what);

    /// <summary>Window pixels of a named object on screen.</summary>
    protected static Vector2 OnScreen(string name)
    {
        Assert.True(ScriptRunner.FindOnScreen(name, out var p, out var why), why);
        return p;
    }

    protected static Vector2 WorldOnScreen(Vector2 world) => Camera.main!.WorldToScreenPoint(world);

    /// <summary>A tap at a window point: pointer 0 is the mouse, 1 and up fingers.</summary>
    protected void Tap(Vector2 at, int pointer = 0)
    {
        Host.Inject(InputEvent.Down(pointer, at.X, at.Y));
        Frames(2);
        Host.Inject(InputEvent.Up(pointer, at.X, at.Y));
        Frames(2);
    }

    protected void Tap(string name, int pointer = 0) => Tap(OnScreen(name), pointer);

    protected void Key(Key k)
    {
        Host.Inject(InputEvent.KeyPress(k));
        Frames(1);
        Host.Inject(InputEvent.KeyRelease(k));
        Frames(1);
    }

    /// <summary>Presses, moves in steps of one frame each, and lifts at the last point.</summary>
    protected void Drag(int pointer, params Vector2[] path)
    {
        Host.Inject(InputEvent.Down(pointer, path[0].X, path[0].Y));
        Frames(1);
        for (var i = 1; i < path.Length; i++)
        {
            Host.Inject(InputEvent.Move(pointer, path[i].X, path[i].Y));
            Frames(1);
        }
        Host.Inject(InputEvent.Up(pointer, path[^1].X, path[^1].Y));
        Frames(2);
    }

    protected void Shot(string name)
    {
        Host.RequestScreenshot(Path.Combine(Output, name + ".png"));
        Frames(1);
        Shots.Add(name + ".png");
    }

    protected void AssertShots(int width = 1334, int height = 750)
    {
        foreach (var shot in Shots)
        {
            var path = Path.Combine(Output, shot);
            Assert.True(File.Exists(path), path);
            Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var px, out var w, out var h, out var error), error);
            Assert.Equal((width, height), (w, h));
            var colours = new HashSet<int>();
            for (var i = 0; i < px.Length; i += 4 * 97)
            {
                colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            }
            Assert.True(colours.Count > 50, $"{path} looks empty ({colours.Count} colours)");
        }
    }

    protected User SavedProfile() => ProfileReader.ReadFile(ManagerUser.FilePath).User!;

    /// <summary>No error in the log but the ones named (the quiz logs its answer swap as an error line).</summary>
    protected void AssertNoErrors(params string[] expected) =>
        Assert.DoesNotContain(LogLines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && !l.Contains("[ADS]", StringComparison.Ordinal)
            && !Array.Exists(expected, e => l.Contains(e, StringComparison.Ordinal)));

    private void OnLine(string level, string message) => LogLines.Add(level + " " + message);

    public void Dispose()
    {
        Log.Line -= OnLine;
        try
        {
            File.WriteAllLines(Path.Combine(Output, "log.txt"), LogLines);
        }
        catch (IOException)
        {
        }
        backend?.Dispose();
        Runtime.Reset();
        ManagerUser.ResetForTests();
        if (temporary)
        {
            try
            {
                Directory.Delete(Output, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        GC.SuppressFinalize(this);
    }
}
