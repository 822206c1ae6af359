/*
 * Solves the hex mission by finding tiles with a wrong rotation and tapping them until each
 * picture is done, then checks the saved profile and the screenshots. Start sets up the static
 * state, the back-end, the random seed and the host, and asks for the mission scene, so it must
 * run before the other helpers. Tap, Shot and WaitFor let the game advance through Frames, one
 * fixed step at a time. OnLine gathers the log, which serves WaitFor's failure message, the error
 * check at the end and the log.txt that Dispose writes.
 */
using System.Numerics;
using Skylorn.Engine;
using Skylorn.Sdl;
using Tatrix;

namespace Skylorn.Game.Tests.EndToEnd;

/// <summary>
/// The hex mission played to a win the way a child would, in the real SDL renderer on the offscreen
/// driver: the game starts at its first scene, goes to the mission, and taps (mouse and finger, in
/// window pixels through the host) land on the tiles that do not point the right way yet. Screenshots
/// go to the folder named by SKYLORN_HEX_E2E_OUT (tests/e2e/hex.sh sets it), else to a temporary one.
/// </summary>
public sealed class HexEndToEnd : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly string output;
    /// <summary>
    /// Decides whether Dispose deletes the output folder; a folder named by the caller is kept.
    /// </summary>
    private readonly bool temporary;
    private readonly string data;
    /// <summary>
    /// Entries begin with the level, then a space and the message, which is what the StartsWith
    /// filters on INFO and ERROR rely on.
    /// </summary>
    private readonly List<string> log = new();
    private SdlBackend? backend;
    private GameHost? host;

    public HexEndToEnd()
    {
        var named = Environment.GetEnvironmentVariable("SKYLORN_HEX_E2E_OUT");
        temporary = string.IsNullOrEmpty(named);
        output = temporary ? Path.Combine(Path.GetTempPath(), "skylorn-hex-e2e-" + Guid.NewGuid().ToString("N")) : named!;
        Directory.CreateDirectory(output);
        data = Path.Combine(output, "data");
        // A named folder may hold a profile from an earlier run. The test expects a new player:
        // 2000 stars, and the hand shown in a first game.
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_child_turns_every_tile_of_three_pictures_and_wins_the_mission()
    {
        Start();
        // A controller without an active prefab does not count yet, so the test goes on only once
        // the first picture exists.
        var game = WaitFor(() => SceneObject.FindFirst<Controller>() is { activePrefab: not null } c ? c : null, 10, "the mission scene");
        Assert.Equal("Tantrix", game.gameName);
        Assert.Equal(2000, ManagerUser.UserInfo.starsAmount);
        var before = ManagerUser.UserInfo.difficulty;
        Frames(2);
        Assert.Contains(ManagerSound.NarrationsL, s => s.clip?.name == "instructionSound_Tantrix");
        Assert.Contains(ManagerSound.BackgroundsL, s => s.clip?.name == "music_game_3");

        // Waits until the shuffle is over and moves are allowed, since the tiles' rotations are
        // not settled before that.
        WaitFor(() => game.canMove && !game.mixPhase ? game : null, 3, "the first shuffle");
        Frames(30);
        Assert.True(game.hand!.sceneObject.activeInHierarchy, "a first game shows the hand");
        Shot("hex-1-start.png");

        var difficulties = new List<int>();
        var taps = 0;
        var shotGlow = false;
        var shotCorrect = false;
        for (var puzzle = 0; puzzle < game.iterations; puzzle++)
        {
            WaitFor(() => game.canMove && !game.mixPhase && !game.isRotating ? game : null, 3, $"puzzle {puzzle + 1} to open");
            var level = game.activePrefab!;
            // The game itself ends this loop by raising currentLevel when the picture is done. The
            // level was fetched before the loop, so the search stays with this picture's tiles.
            while (game.currentLevel == puzzle)
            {
                // Searches afresh on each pass, so a tile that needs three turns is found and
                // tapped three times. If every tile fits but the game has not moved on, nothing is
                // found and the next assertion fails.
                var tile = level.GetComponentsInChildren<Piece>().Find(p => !p.HasCorrectRot());
                Assert.NotNull(tile);
                // Mouse and finger take turns: the game must answer both.
                Tap(tile.transform.position, taps++ % 2 == 0 ? 0 : 1);
                // The next search reads the rotations, so the turn must be finished first.
                WaitFor(() => !game.isRotating ? game : null, 2, "a tile to stop turning");
                // One picture is taken, in the first puzzle, as soon as two tiles fit. The flag
                // keeps later passes from taking it again.
                if (!shotGlow && puzzle == 0 && level.GetComponentsInChildren<Piece>().FindAll(p => p.HasCorrectRot()).Count >= 2)
                {
                    Frames(12);
                    Shot("hex-2-tiles-fit.png");
                    shotGlow = true;
                }
                // The count runs on over all puzzles. Without this limit a tile that does not come
                // right would keep the loop going for ever.
                Assert.True(taps < 200, "far too many taps for three small pictures");
            }
            // Read from the file straight after each picture, so the difficulty must be saved
            // puzzle by puzzle and not just at the end.
            difficulties.Add(ProfileReader.ReadFile(ManagerUser.FilePath).User!.difficulty);
            if (!shotCorrect)
            {
                Frames(20);
                Shot("hex-3-picture-done.png");
                shotCorrect = true;
            }
        }

        Frames(6);
        Shot("hex-4-last-picture.png");
        WaitFor(() => game.gameFinished ? game : null, 2, "the mission to end");
        Assert.True(game.victory);
        WaitFor(() => SceneObject.FindFirst<FinishScreen>(), 5, "the finish screen");
        Frames(90);
        Shot("hex-5-finish.png");

        // Quick solves: 0 -> 1 -> 2, and 2 stays 2.
        Assert.Equal(new[] { 1, 2, 2 }, difficulties);
        var saved = ProfileReader.ReadFile(ManagerUser.FilePath).User!;
        Assert.Contains("Tantrix", saved.gamesCompleted);
        Assert.NotEqual(before, saved.difficulty);
        Assert.Equal(2, saved.difficulty);
        // Errors count only if they mention Tatrix; those from other parts of the game do not fail
        // this test.
        Assert.DoesNotContain(log, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("Tatrix", StringComparison.Ordinal));
        foreach (var f in new[] { "hex-1-start.png", "hex-2-tiles-fit.png", "hex-3-picture-done.png", "hex-4-last-picture.png", "hex-5-finish.png" })
        {
            AssertPicture(Path.Combine(output, f));
        }
    }

    // ---- the run ----

    private void Start()
    {
        Log.ToConsole = false;
        // Subscribed before anything starts, so messages from the back-end and the first scene are
        // kept too.
        Log.Line += OnLine;
        Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
        Runtime.Reset();
        ManagerUser.ResetForTests();
        Device.SystemLanguage = "English";
        Device.CultureName = "en-US";
        AppData.DataPath = data;
        AppData.AssetsPath = FindAssets();
        // AssertPicture expects exactly this window size in the saved pictures, so the two must
        // change together.
        Assert.True(SdlBackend.TryCreate(new SdlOptions { Width = 1334, Height = 750 }, out backend, out var why), why);
        // As the program does: register the scenes after the reset that a back-end's start leaves behind.
        Runtime.Reset();
        GameScenes.RegisterAll();
        // The same pictures and shuffles every run, so a failure can be replayed.
        Quorvel.Rng.Seed(2026);
        host = new GameHost(backend!) { FixedFrameTime = Dt };
        host.Start(GameScenes.FirstScene);
        // Lets the first scene run a little before the mission scene is requested directly,
        // without going through the menus.
        Frames(10);
        Scenes.LoadSceneAsync(Controller.SceneName);
    }

    /// <summary>
    /// Converts the world position to window pixels once and uses it for both events, so the
    /// pointer does not drag. Pointer 0 is the mouse and 1 a finger; the press is held for two
    /// frames before the release.
    /// </summary>
    private void Tap(Vector2 world, int pointer)
    {
        var s = Camera.main!.WorldToScreenPoint(world);
        host!.Inject(InputEvent.Down(pointer, s.X, s.Y));
        Frames(2);
        host.Inject(InputEvent.Up(pointer, s.X, s.Y));
        Frames(1);
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            host!.Frame(Dt);
        }
    }

    /// <summary>
    /// Returns the first non-null result of the probe, running one frame after each miss; 3 s
    /// allows about 180 tries. After the last frame it probes once more before it throws, so a
    /// result that arrives just then still counts.
    /// </summary>
    private T WaitFor<T>(Func<T?> probe, float seconds, string what) where T : class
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
        var problems = string.Join("\n", log.FindAll(l => !l.StartsWith("INFO", StringComparison.Ordinal)));
        return probe() ?? throw new Xunit.Sdk.XunitException($"waited {seconds} s for {what}; the log's warnings and errors:\n{problems}");
    }

    private void Shot(string name)
    {
        host!.RequestScreenshot(Path.Combine(output, name));
        Frames(1);
    }

    /// <summary>
    /// Rejects a picture that was saved but shows almost nothing. It samples every 97th pixel, four
    /// bytes each, which gives 10,315 samples at 1334 by 750, and packs red, green and blue into
    /// one number. A screen of one colour yields 1, far below the 100 that must be exceeded.
    /// </summary>
    private static void AssertPicture(string path)
    {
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

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root. The marker file tells the
    /// game's assets folder from another folder of the same name; past the root, Parent is null and
    /// the search fails.
    /// </summary>
    private static string FindAssets()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (File.Exists(Path.Combine(candidate, ".assets-root")))
            {
                return candidate;
            }
        }
        throw new DirectoryNotFoundException("the game's assets folder");
    }

    private void OnLine(string level, string message) => log.Add(level + " " + message);

    public void Dispose()
    {
        // Unsubscribes first, because the event would otherwise keep calling into this finished
        // test. The log is written after a failed test as well, and before the back-end goes, so
        // messages from the shutdown are not in it.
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
