using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.EndToEnd;
using Skylorn.Game.Tests.LookAndSound;
using Skylorn.Sdl;

namespace Skylorn.Game.Tests.Maze;

/// <summary>
/// One mission played from the map in the real SDL renderer on the offscreen driver, for the
/// end-to-end runs of the mazes and the whale: the app starts at its first scene, the child goes to
/// the map, taps the mission's node and Orlan's play button, and afterwards takes the base stars and
/// goes back to the map. Pictures, the log and the data folder go to a folder of the run's own
/// under SKYLORN_E2E_OUT.
/// </summary>
public sealed class MissionRun : IDisposable
{
    /// <summary>Thirty pictures a second: the physics still steps sixty times, and a run draws half as many frames.</summary>
    public const float Dt = 1f / 30f;

    private readonly List<string> lines = new();
    private SdlBackend? backend;

    public MissionRun(string name)
    {
        var root = Path.GetFullPath(Environment.GetEnvironmentVariable(EndToEndFactAttribute.OutputVariable) ?? Path.GetTempPath());
        output = Path.Combine(root, name);
        Directory.CreateDirectory(output);
        var data = Path.Combine(output, "data");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        Log.ToConsole = false;
        Log.Line += OnLine;
        Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
        Runtime.Reset();
        ManagerUser.ResetForTests();
        Device.SystemLanguage = "English";
        Device.CultureName = "en-US";
        AppData.DataPath = data;
        AppData.AssetsPath = ShippedAssets.Root;
        Assert.True(SdlBackend.TryCreate(new SdlOptions { Width = 1334, Height = 750 }, out backend, out var why), why);
        Runtime.Reset();
        GameScenes.RegisterAll();
        Quorvel.Rng.Seed(2027);
        host = new GameHost(backend!) { FixedFrameTime = Dt };
        host.Start(GameScenes.FirstScene);
    }

    public readonly string output;
    public readonly GameHost host;

    public IReadOnlyList<string> log => lines;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.Frame(Dt);
            frames++;
            updateSeconds += host.LastUpdateSeconds;
            drawSeconds += host.LastDrawSeconds;
        }
    }

    private int frames;
    private double updateSeconds;
    private double drawSeconds;

    /// <summary>Frames run, and the mean update and draw times, for the run's notes.</summary>
    public string FrameSummary() =>
        $"{frames} frames, update {updateSeconds / Math.Max(1, frames) * 1000:0.00} ms, draw {drawSeconds / Math.Max(1, frames) * 1000:0.00} ms on average";

    public void Run(float seconds) => Frames((int)MathF.Ceiling(seconds / Dt - 1e-4f));

    public void Until(Func<bool> condition, float seconds, string what)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            if (condition())
            {
                return;
            }
            Frames(1);
        }
        Shot("timeout");
        var problems = string.Join("\n", lines.FindAll(l => !l.StartsWith("INFO", StringComparison.Ordinal)));
        Assert.Fail($"waited {seconds} s for {what}; the screen is '{ManagerScenes.activeScene}'; warnings and errors:\n{problems}");
    }

    public static bool ScreenIs(string scene) => ManagerScenes.activeScene == scene && !Transition.IsRunning;

    /// <summary>A tap on the named object on screen; the finger when <paramref name="pointer"/> is not 0.</summary>
    public void Tap(string name, int pointer = 0)
    {
        Until(() => ScriptRunner.FindOnScreen(name, out _, out _), 5, $"'{name}' on screen");
        ScriptRunner.FindOnScreen(name, out var p, out _);
        TapAt(p, pointer);
    }

    public void TapAt(Vector2 screen, int pointer = 0)
    {
        host.Inject(InputEvent.Down(pointer, screen.X, screen.Y));
        Frames(2);
        host.Inject(InputEvent.Up(pointer, screen.X, screen.Y));
        Frames(1);
    }

    public void Shot(string name)
    {
        host.RequestScreenshot(Path.Combine(output, name + ".png"));
        Frames(1);
    }

    /// <summary>From the splash to the mission's scene through the map node and Orlan's play button.</summary>
    public T OpenFromMap<T>(int node, string scene) where T : Level
    {
        Run(6.5f);
        TapAt(Screen.ReferenceToScreen(new Vector2(667, 420)));
        Until(() => ScreenIs("Menu"), 10, "the main menu");
        Run(1.5f);
        Tap("MissionsButton");
        Until(() => ScreenIs("MissionsMenu") && SceneObject.Find("Mission_" + node) != null, 10, "the mission map");
        Run(1f);
        Tap("Mission_" + node);
        Run(0.8f);
        Tap("PlayButton");
        Until(() => ScreenIs(scene) && SceneObject.FindFirst<T>() != null, 10, "the mission " + scene);
        return SceneObject.FindFirst<T>()!;
    }

    /// <summary>The finish screen: its picture, the base stars taken, and back to the map, which shows the mission won.</summary>
    public void FinishAndBack(string prefix, int node)
    {
        Until(() => SceneObject.FindFirst<FinishScreen>() != null, 6, "the finish screen");
        Until(() => SceneObject.Find("BaseReward") != null, 8, "the reward panel");
        Run(1.5f);
        Shot(prefix + "-finish");
        Tap("BaseReward");
        Run(3f);
        // Wimbo with the mission's icon and his line about it.
        Shot(prefix + "-wimbo");
        Tap("FinishBack");
        Until(() => ScreenIs("MissionsMenu") && !Transition.IsRunning, 10, "the map again");
        Run(1.5f);
        Shot(prefix + "-map-after");
        // The map shows the mission won: its circle in the won picture.
        var mission = SceneObject.Find("Mission_" + node)?.GetComponentInParent<Mission>()
            ?? SceneObject.Find("Mission_" + node)?.GetComponentInChildren<Mission>();
        Assert.NotNull(mission);
        Assert.True(mission!.missionCompleted, $"mission {node} is not shown won on the map");
        Assert.Same(mission.completedSprite, mission.Circle?.sprite);
    }

    /// <summary>Every picture of the run is a full window with something drawn in it.</summary>
    public void AssertPictures(params string[] names)
    {
        foreach (var n in names)
        {
            var path = Path.Combine(output, n + ".png");
            Assert.True(File.Exists(path), path);
            Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var px, out var w, out var h, out var error), error);
            Assert.Equal((1334, 750), (w, h));
            var colours = new HashSet<int>();
            for (var i = 0; i < px.Length; i += 4 * 97)
            {
                colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
            }
            Assert.True(colours.Count > 60, $"{path} looks empty ({colours.Count} colours)");
        }
    }

    private void OnLine(string level, string message) => lines.Add(level + " " + message);

    public void Dispose()
    {
        Log.Line -= OnLine;
        try
        {
            File.WriteAllLines(Path.Combine(output, "log.txt"), lines);
        }
        catch (IOException)
        {
        }
        backend?.Dispose();
        Runtime.Reset();
        ManagerUser.ResetForTests();
    }
}
