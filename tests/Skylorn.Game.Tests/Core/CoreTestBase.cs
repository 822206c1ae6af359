using Quorvel;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

/// <summary>
/// A clean run of the game's core for each test: its own data folder, a small assets folder of
/// short narrations written on the spot, a seeded random, the log captured, and a headless host.
/// </summary>
public abstract class CoreTestBase : IDisposable
{
    private readonly string oldSystemLanguage = Device.SystemLanguage;
    private readonly string oldCultureName = Device.CultureName;

    /// <summary>Narration lengths in seconds, by name; each language folder gets them all, Russian ones twice as long.</summary>
    protected static readonly (string name, float seconds)[] NarrationFiles =
    {
        ("missionCompleted", 1.0f), ("congratLevelVoice_0", 0.5f), ("congratLevelVoice_1", 0.5f),
        ("congratLevelVoice_2", 0.5f), ("congratLevelVoice_3", 0.5f), ("congratLevelVoice_4", 0.5f),
        ("wrongLevelVoice_0", 0.5f), ("wrongLevelVoice_1", 0.5f), ("wrongLevelVoice_2", 0.5f),
        ("puzleWonVoice_0", 0.5f), ("puzleWonVoice_1", 0.5f), ("puzleWonVoice_2", 0.5f),
        ("language", 0.5f), ("first", 1.0f), ("second", 0.5f), ("instruction", 2.0f),
    };

    protected CoreTestBase(int width = 1334, int height = 750)
    {
        Root = Path.Combine(Path.GetTempPath(), "skylorn-core-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Log.ToConsole = false;
        Log.Line += OnLine;
        Device.SystemLanguage = "English";
        Device.CultureName = "en-US";
        ManagerUser.ResetForTests();
        Host = new TestHost(width, height);
        // Scene names outlive a reset; a test must not find the scenes another one registered.
        typeof(Scenes).GetMethod("ClearRegistry", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.Invoke(null, null);
        // After the reset, which forgets the folders' contents but not the folders.
        AppData.DataPath = Path.Combine(Root, "data");
        AppData.AssetsPath = Path.Combine(Root, "assets");
        WriteNarrations("en", 1f);
        WriteNarrations("ru", 2f);
        Rng.Seed(1234);
    }

    protected string Root { get; }

    protected TestHost Host { get; }

    protected HeadlessBackend Backend => Host.Backend;

    protected List<(string Level, string Message)> Lines { get; } = new();

    protected string ProfilePath => Path.Combine(AppData.DataPath, "Saves", "UserInfoSkylorn.binary");

    protected bool Logged(string message) => Lines.Exists(l => l.Message == message);

    protected int IndexOfLog(string message) => Lines.FindIndex(l => l.Message == message);

    /// <summary>The names of the clips the sound output was asked to play, in order.</summary>
    protected List<string> Played => Backend.Audio.Played.ConvertAll(p => p.Clip);

    protected int PlayedCount(string clip) => Backend.Audio.Played.FindAll(p => p.Clip == clip).Count;

    /// <summary>Registers the core scenes and starts a first scene holding the game controller, as the app does.</summary>
    protected Main StartMain(string firstScene = "Boot", Action<Main>? setup = null)
    {
        Scenes.Register("Desplegable", DesplegableScene.Build);
        Scenes.Register("Transition", TransitionScene.Build);
        Scenes.Register(firstScene, _ =>
        {
            var m = SplashScene.BuildMain();
            setup?.Invoke(m);
        });
        Host.Host.Start(firstScene);
        Host.Frames(2);
        return Main.Instance!;
    }

    protected static AudioClip Clip(string name, float seconds) =>
        new(name, new float[Math.Max(1, (int)(seconds * 8000))], 1, 8000);

    private void WriteNarrations(string code, float stretch)
    {
        var dir = Path.Combine(AppData.AssetsPath, "Narrations", code);
        Directory.CreateDirectory(dir);
        foreach (var (name, seconds) in NarrationFiles)
        {
            File.WriteAllBytes(Path.Combine(dir, name + ".wav"), SoundFiles.EncodeWav(Clip(name, seconds * stretch)));
        }
    }

    private void OnLine(string level, string message) => Lines.Add((level, message));

    public void Dispose()
    {
        Runtime.Reset();
        Log.Line -= OnLine;
        Device.SystemLanguage = oldSystemLanguage;
        Device.CultureName = oldCultureName;
        ManagerUser.ResetForTests();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
