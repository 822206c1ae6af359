/*
 * Plays one path through the game in a single test and then checks the profile that was saved. The
 * test method resets the static state, starts a GameHost on an SDL back-end, and from then on
 * mixes taps on named objects with waits on conditions. Run, Until, TapAt and Shot advance the
 * game through host.Frame with the same fixed step, so game time passes only when a helper asks
 * for it. PlayOut plays one board by reading the controller's cells and asking PickCell for a
 * move. The constructor empties the data folder beforehand, and Dispose clears the static state
 * and restores the device settings.
 */
using System.Text.Json;
using Skylorn.Engine;
using Skylorn.Game.Tests.TicTacToe;
using Skylorn.Sdl;
using TicTacToe;

namespace Skylorn.Game.Tests.EndToEnd;

/// <summary>
/// The first mission as a child plays it, in the real SDL renderer on the offscreen driver: the
/// splash, the main menu, the map, Orlan's panel, tic-tac-toe until a game is won (a lost one is
/// replayed), the finish screen, the base stars, and back to the map. It taps the way a person
/// does, through the window's input, reads the board to pick its next cell, and saves a picture of
/// every screen. The output folder is SKYLORN_E2E_OUT, or a folder of its own under the temp folder.
/// </summary>
public sealed class FirstMissionTest : IDisposable
{
    private const float Dt = 1f / 60f;
    private const int MaxMissions = 8;

    private readonly string output;
    /// <summary>
    /// True when no folder was asked for. Dispose deletes the output only then, so pictures in a
    /// named folder stay.
    /// </summary>
    private readonly bool ownOutput;
    private readonly string dataPath;
    /// <summary>
    /// Both device settings are read here, before the test body overwrites them, so that Dispose
    /// can put them back for other tests.
    /// </summary>
    private readonly string oldSystemLanguage = Device.SystemLanguage;
    private readonly string oldCultureName = Device.CultureName;
    private readonly List<string> shots = new();
    private SdlBackend? backend;
    private GameHost host = null!;

    public FirstMissionTest()
    {
        var asked = Environment.GetEnvironmentVariable("SKYLORN_E2E_OUT");
        ownOutput = string.IsNullOrEmpty(asked);
        output = ownOutput
            ? Path.Combine(Path.GetTempPath(), "skylorn-first-mission-" + Guid.NewGuid().ToString("N"))
            : Path.GetFullPath(asked!);
        dataPath = Path.Combine(output, "data");
        if (Directory.Exists(dataPath))
        {
            // From a fresh data folder, whatever a run before left.
            Directory.Delete(dataPath, true);
        }
        Directory.CreateDirectory(dataPath);
    }

    [Fact]
    public void First_mission_from_the_splash_to_the_map()
    {
        Log.ToConsole = false;
        Runtime.Reset();
        ManagerUser.ResetForTests();
        AppData.DataPath = dataPath;
        AppData.AssetsPath = Path.Combine(ShippedAssets.RepoRoot, "assets");
        Log.OpenFile(Path.Combine(dataPath, "skylorn.log"));
        Device.SystemLanguage = "English";
        Device.CultureName = "en-US";
        // SDL chooses its drivers when it initialises, so both variables must be set before
        // TryCreate. These two need neither a display nor a sound device.
        Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
        Assert.True(SdlBackend.TryCreate(new SdlOptions(), out backend, out var error), error);
        host = new GameHost(backend!) { FixedFrameTime = Dt };
        GameScenes.RegisterAll();
        host.Start(GameScenes.FirstScene);

        // The splash: the maker's logo, then the title, which a tap skips.
        Run(2f);
        Shot("01-splash");
        Run(4.5f);
        Shot("02-title");
        TapAt(Screen.ReferenceToScreen(new System.Numerics.Vector2(667, 420)));
        Until(() => ScreenIs("Menu"), 10, "the main menu");
        Run(1.5f);
        Shot("03-menu");
        var main = Main.Instance!;
        var starsBefore = main.UserInfo.starsAmount;

        Tap("MissionsButton");
        Until(() => ScreenIs("MissionsMenu") && SceneObject.Find("Mission_0") != null, 10, "the mission map");
        Run(1f);
        Shot("04-map");
        Tap("Mission_0");
        Run(0.8f);
        Shot("05-orlan");
        Tap("PlayButton");

        var missions = 0;
        var won = false;
        Controller? game = null;
        while (!won)
        {
            // The count goes up before the check, so eight missions may be played and a ninth pass
            // fails at once.
            missions++;
            Assert.True(missions <= MaxMissions, $"no game won in {MaxMissions} missions");
            // After a replay the old controller may still be found for a while. Comparing with it
            // makes the wait hold out for the new board; on the first pass it is null and any
            // controller will do.
            var before = game;
            Until(() => ScreenIs(Controller.SceneName) && SceneObject.FindFirst<Controller>() is { } c && c != before, 10, "the tic-tac-toe board");
            game = SceneObject.FindFirst<Controller>()!;
            Run(1f);
            if (missions == 1)
            {
                Shot("06-board");
            }
            won = PlayOut(game, missions == 1);
            Shot(won ? "08-won" : $"08-lost-{missions}");
            Until(() => SceneObject.FindFirst<FinishScreen>() != null, 5, "the finish screen");
            if (!won)
            {
                Until(() => SceneObject.Find("FinishReplay") != null, 5, "the replay button");
                Run(0.8f);
                Shot($"09-finish-lost-{missions}");
                Tap("FinishReplay");
            }
        }

        var fs = SceneObject.FindFirst<FinishScreen>()!;
        // The picture is awaited by time, the reward panel below by name, because the panel's
        // arrival can be seen in the scene.
        Run(2.6f);
        Shot("09-finish-picture");
        Until(() => SceneObject.Find("BaseReward") != null, 8, "the reward panel");
        Run(0.6f);
        Shot("10-finish-reward");
        // Read before the tap. The 3 s that follow give the payment time to arrive before the
        // totals are compared.
        var reward = fs.rewardAmount;
        Tap("BaseReward");
        Run(3f);
        Shot("11-finish-wimbo");
        Assert.Equal(starsBefore + reward, main.UserInfo.starsAmount);

        Tap("FinishBack");
        Until(() => ScreenIs("MissionsMenu") && !Transition.IsRunning, 10, "the map again");
        Run(1.5f);
        Shot("12-map-after");

        // Reads the file rather than the profile in memory, so the checks below fail if the win
        // was not saved.
        var user = ProfileReader.ReadFile(ManagerUser.FilePath).User!;
        Assert.Contains(Controller.SceneName, user.gamesCompleted);
        Assert.Equal(starsBefore + reward, user.starsAmount);
        Assert.True(user.puzzleLock[0]);
        // The comparisons above would also hold for a reward of 0; this one pins the amount
        // itself.
        Assert.Equal(150, reward);

        var summary = new Dictionary<string, object>
        {
            ["missions"] = missions,
            ["starsBefore"] = starsBefore,
            ["reward"] = reward,
            ["starsAfter"] = user.starsAmount,
            ["screenshots"] = shots,
        };
        // Reached only when the assertions above have passed, so a summary in the folder means a
        // complete run.
        File.WriteAllText(Path.Combine(output, "summary.json"), JsonSerializer.Serialize(summary, new JsonSerializerOptions { WriteIndented = true }));
    }

    /// <summary>Plays one mission to its end the way a careful child would; true when the child won.</summary>
    private bool PlayOut(Controller game, bool firstMission)
    {
        var moves = 0;
        while (!game.gameFinished)
        {
            // The end of the game also ends the wait, because the computer's reply can decide it
            // and the child's turn then does not come.
            Until(() => game.gameFinished || (game.canPlay && !game.enemyTurn), 6, "the child's turn");
            if (game.gameFinished || !game.canPlay)
            {
                break;
            }
            var cell = PickCell(game.cells);
            Tap("Cell" + cell);
            // Shows that the tap reached the board: the cell was empty when PickCell chose it.
            Assert.NotEqual(Board.Empty, game.cells[cell]);
            moves++;
            if (firstMission && moves == 1)
            {
                Run(0.8f);
                Shot("07-playing");
            }
            Run(0.1f);
            if (!game.canPlay)
            {
                // Decided: the winning line pulses until the game ends.
                Until(() => game.gameFinished, 3, "the end of the game");
            }
        }
        Run(0.5f);
        return game.victory;
    }

    /// <summary>Its own line if it can finish one, else the computer's to block, else the middle, a corner, anything.</summary>
    private static int PickCell(int[] cells)
    {
        // One sum for each line of the board: three rows, three columns and two diagonals.
        // FinalCell looks for the cell that completes a line with the given sum, and a negative
        // result means there is none.
        var sums = new int[8];
        Board.Sums(cells, sums);
        var cell = Board.FinalCell(cells, sums, -10);
        if (cell < 0)
        {
            cell = Board.FinalCell(cells, sums, -8);
        }
        if (cell >= 0)
        {
            return cell;
        }
        // If 4 and 0 are taken and no line needs finishing or blocking, this returns 2. The sides
        // 1, 3, 5 and 7 come last.
        foreach (var c in new[] { 4, 0, 2, 6, 8, 1, 3, 5, 7 })
        {
            if (cells[c] == Board.Empty)
            {
                return c;
            }
        }
        throw new InvalidOperationException("the board is full");
    }

    // ---- driving the window ----

    private static bool ScreenIs(string scene) => ManagerScenes.activeScene == scene && !Transition.IsRunning;

    /// <summary>
    /// Turns seconds into whole frames, rounding up. The small subtraction absorbs float error: 0.8
    /// s is 48 frames, and a quotient of 48.000004 would otherwise round up to 49.
    /// </summary>
    private void Run(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / Dt - 1e-4f);
        for (var i = 0; i < frames; i++)
        {
            host.Frame(Dt);
        }
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds costs no time. The limit is
    /// game time, not clock time: 10 s is about 600 frames. On a timeout it takes a picture of the
    /// stuck screen and then fails.
    /// </summary>
    private void Until(Func<bool> condition, float seconds, string what)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            if (condition())
            {
                return;
            }
            host.Frame(Dt);
        }
        Shot("timeout");
        Assert.Fail($"waited {seconds} s for {what}; the screen is '{ManagerScenes.activeScene}'");
    }

    private void Tap(string name)
    {
        // The wait throws the position away, so the object is looked up again below. No frame runs
        // in between, so the second look sees the same scene.
        Until(() => ScriptRunner.FindOnScreen(name, out _, out _), 5, $"'{name}' on screen");
        ScriptRunner.FindOnScreen(name, out var p, out _);
        TapAt(p);
    }

    private void TapAt(System.Numerics.Vector2 p)
    {
        // Press and release go into separate frames, so the game handles the press before the
        // release arrives.
        host.Inject(InputEvent.Down(0, p.X, p.Y));
        host.Frame(Dt);
        host.Inject(InputEvent.Up(0, p.X, p.Y));
        host.Frame(Dt);
    }

    private void Shot(string name)
    {
        var path = Path.Combine(output, name + ".png");
        // The request needs a frame to be carried out, so every picture also moves the game on by
        // one step.
        host.RequestScreenshot(path);
        host.Frame(Dt);
        shots.Add(Path.GetFileName(path));
    }

    /// <summary>
    /// The log must be closed before the folder is deleted, since its file lies inside. The
    /// back-end may be null if its creation failed, and a folder that cannot be deleted does not
    /// fail the test.
    /// </summary>
    public void Dispose()
    {
        backend?.Dispose();
        Runtime.Reset();
        Log.CloseFile();
        ManagerUser.ResetForTests();
        Device.SystemLanguage = oldSystemLanguage;
        Device.CultureName = oldCultureName;
        if (ownOutput)
        {
            try
            {
                Directory.Delete(output, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
