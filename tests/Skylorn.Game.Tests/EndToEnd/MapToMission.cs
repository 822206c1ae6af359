using System.Numerics;
using Skylorn.Engine;
using Skylorn.Sdl;
using Skylorn.Game.Tests.LookAndSound;

namespace Skylorn.Game.Tests.EndToEnd;

/// <summary>
/// One mission played from the map in the real SDL renderer on the offscreen driver, the way a child
/// plays it: the node on the map, Orlan's play button, the game through taps and drags at window
/// pixels (the mouse and fingers in turn), the finish screen's stars and the way back to the map,
/// where the node is green. Screenshots and the run's log go to the folder named by SKYLORN_E2E_OUT
/// (the scripts in tests/e2e set it), else to a temporary one that is removed afterwards.
/// </summary>
public sealed class MapToMission : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly string output;
    private readonly bool temporary;
    private readonly string data;
    private readonly List<string> log = new();
    private readonly string oldSystemLanguage = Device.SystemLanguage;
    private readonly string oldCultureName = Device.CultureName;
    private SdlBackend? backend;
    private GameHost? host;

    public MapToMission(string game)
    {
        var named = Environment.GetEnvironmentVariable("SKYLORN_E2E_OUT");
        temporary = string.IsNullOrEmpty(named);
        output = temporary ? Path.Combine(Path.GetTempPath(), $"skylorn-{game}-e2e-" + Guid.NewGuid().ToString("N")) : Path.GetFullPath(named!);
        Directory.CreateDirectory(output);
        data = Path.Combine(output, "data");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    public GameHost Host => host!;

    public IReadOnlyList<string> LogLines => log;

    public int StarsBefore { get; private set; }

    /// <summary>Starts the game at its first scene with a seeded random, goes to the map and opens the mission at node <paramref name="node"/>.</summary>
    public T Open<T>(int node, int seed) where T : Level
    {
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
        Quorvel.Rng.Seed(seed);
        host = new GameHost(backend!) { FixedFrameTime = Dt };
        host.Start(GameScenes.FirstScene);
        Frames(10);
        StarsBefore = ManagerUser.UserInfo.starsAmount;
        Scenes.LoadSceneAsync(MissionMenu.SceneName);
        Until(() => ManagerScenes.activeScene == MissionMenu.SceneName && ScriptRunner.FindOnScreen("Mission_" + node, out _, out _), 10, "the map");
        Frames(45);
        Tap("Mission_" + node, 0);
        Frames(30);
        Tap("PlayButton", 1);
        var game = Until(() => SceneObject.FindFirst<T>(), 10, "the mission");
        Until(() => !Transition.IsRunning, 5, "the screen change");
        Frames(2);
        Assert.Contains(ManagerSound.NarrationsL, s => s.clip?.name == "instructionSound_" + game.gameName);
        Assert.NotNull(game.backgroundSound);
        Assert.Contains(ManagerSound.BackgroundsL, s => s.clip == game.backgroundSound);
        return game;
    }

    /// <summary>After the win: the finish screen, its base stars, back to the map; the saved profile holds the win and the stars.</summary>
    public void FinishAndReturn(Level game, string shotPrefix)
    {
        Until(() => game.gameFinished ? game : null, 5, "the mission to end");
        Assert.True(game.victory);
        Until(() => SceneObject.Find("BaseReward"), 12, "the finish screen's reward");
        Frames(40);
        Shot(shotPrefix + "-finish.png");
        var fs = SceneObject.FindFirst<FinishScreen>()!;
        var reward = fs.rewardAmount;
        Tap("BaseReward", 0);
        Until(() => fs.icon?.sprite != null && fs.icon.sceneObject.activeInHierarchy, 8, "Wimbo with the game's icon");
        Frames(60);
        Shot(shotPrefix + "-wimbo.png");
        Tap("FinishBack", 1);
        Until(() => ManagerScenes.activeScene == MissionMenu.SceneName && !Transition.IsRunning ? game.gameName : null, 10, "the map again");
        Frames(90);
        Shot(shotPrefix + "-map-after.png");
        var saved = ProfileReader.ReadFile(ManagerUser.FilePath).User!;
        Assert.Contains(game.gameName, saved.gamesCompleted);
        Assert.True(saved.starsAmount > StarsBefore, $"stars {StarsBefore} -> {saved.starsAmount}");
        Assert.True(reward > 0);
        var node = SceneObject.FindFirst<MissionMenu>()!.sceneObject.GetComponentsInChildren<Mission>().Find(m => m.gameName == game.gameName);
        Assert.True(node?.missionCompleted, "the map's node is green");
        Assert.DoesNotContain(log, l => l.StartsWith("ERROR", StringComparison.Ordinal) && !l.Contains("Fetch", StringComparison.Ordinal));
        // The peak of the whole run, window and all, for the report beside the screenshots.
        var peak = File.ReadAllLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(output, "memory.txt"), (peak ?? "VmHWM unknown") + "\n");
    }

    // ---- input, in window pixels through the host, as the SDL events arrive ----

    public Vector2 ScreenOf(Vector2 world) => Camera.main!.WorldToScreenPoint(world);

    public void Tap(string name, int pointer)
    {
        Until(() => ScriptRunner.FindOnScreen(name, out _, out _) ? name : null, 5, $"'{name}' on screen");
        ScriptRunner.FindOnScreen(name, out var p, out _);
        TapScreen(p, pointer);
    }

    public void TapWorld(Vector2 world, int pointer) => TapScreen(ScreenOf(world), pointer);

    public void TapScreen(Vector2 s, int pointer)
    {
        host!.Inject(InputEvent.Down(pointer, s.X, s.Y));
        Frames(2);
        host.Inject(InputEvent.Up(pointer, s.X, s.Y));
        Frames(2);
    }

    /// <summary>A press, a move over <paramref name="steps"/> frames and a release, between two window points.</summary>
    public void DragScreen(Vector2 from, Vector2 to, int pointer, int steps = 12)
    {
        host!.Inject(InputEvent.Down(pointer, from.X, from.Y));
        Frames(2);
        for (var i = 1; i <= steps; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)steps);
            host.Inject(InputEvent.Move(pointer, p.X, p.Y));
            Frames(1);
        }
        Frames(2);
        host.Inject(InputEvent.Up(pointer, to.X, to.Y));
        Frames(2);
    }

    public void DragWorld(Vector2 from, Vector2 to, int pointer, int steps = 12) => DragScreen(ScreenOf(from), ScreenOf(to), pointer, steps);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host!.Frame(Dt);
        }
    }

    public T Until<T>(Func<T?> probe, float seconds, string what) where T : class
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
        Shot("timeout.png");
        var problems = string.Join("\n", log.FindAll(l => !l.StartsWith("INFO", StringComparison.Ordinal)));
        return probe() ?? throw new Xunit.Sdk.XunitException($"waited {seconds} s for {what}; the log's warnings and errors:\n{problems}");
    }

    public void Until(Func<bool> probe, float seconds, string what) => Until(() => probe() ? what : null, seconds, what);

    public void Shot(string name)
    {
        host!.RequestScreenshot(Path.Combine(output, name));
        Frames(1);
        if (name == "timeout.png")
        {
            return;
        }
        var path = Path.Combine(output, name);
        Assert.True(File.Exists(path), path);
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var px, out var w, out var h, out var error), error);
        Assert.Equal((1334, 750), (w, h));
        var colours = new HashSet<int>();
        for (var i = 0; i < px.Length; i += 4 * 97)
        {
            colours.Add(px[i] << 16 | px[i + 1] << 8 | px[i + 2]);
        }
        Assert.True(colours.Count > 100, $"{path} looks empty ({colours.Count} colours)");
    }

    private void OnLine(string level, string message) => log.Add(level + " " + message);

    public void Dispose()
    {
        Log.Line -= OnLine;
        try
        {
            File.WriteAllLines(Path.Combine(output, "log.txt"), log);
        }
        catch (IOException)
        {
        }
        backend?.Dispose();
        Runtime.Reset();
        ManagerUser.ResetForTests();
        Device.SystemLanguage = oldSystemLanguage;
        Device.CultureName = oldCultureName;
        if (temporary)
        {
            try
            {
                Directory.Delete(output, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
