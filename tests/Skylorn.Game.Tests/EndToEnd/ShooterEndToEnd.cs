/*
 * Plays the shooter by steering one simulated finger and checks that the win reaches the profile
 * file. The attribute skips the test when no output folder is set. After Start has created the
 * host and the mission has appeared, a loop reads the controller, lifts, lowers or moves the
 * finger, and advances one frame, with TargetX choosing where to lead the hero. Log messages and
 * the loop's own notes share one list, which Dispose writes to a file.
 */
using System.Numerics;
using Skylorn.Engine;
using Skylorn.Sdl;
using SpaceInvaders;

namespace Skylorn.Game.Tests.EndToEnd;

/// <summary>Runs only when an output folder for the end-to-end run is given (tests/e2e/shooter.sh gives one).</summary>
public sealed class EndToEndFactAttribute : FactAttribute
{
    /// <summary>
    /// Both the skip check and the test's constructor read the variable through this name, so they
    /// cannot drift apart.
    /// </summary>
    public const string OutputVariable = "SKYLORN_E2E_OUT";

    /// <summary>
    /// A non-null Skip makes xUnit report the test as skipped with that text. An empty variable
    /// counts as unset.
    /// </summary>
    public EndToEndFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(OutputVariable)))
        {
            Skip = $"end-to-end run: set {OutputVariable} to an output folder (tests/e2e/shooter.sh does)";
        }
    }
}

/// <summary>
/// The space shooter played to a win the way a child would, in the real SDL renderer on the
/// offscreen driver: the app starts at its first scene, goes to the mission through the screen
/// change, and a finger under the drones holds down, follows them and lets go while Gustel is dizzy.
/// </summary>
public sealed class ShooterEndToEnd : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly string output;
    private readonly List<string> lines = new();
    private SdlBackend? backend;
    private GameHost host = null!;

    public ShooterEndToEnd()
    {
        // The temp folder is used when the variable does not exist, and in that case the attribute
        // skips the test anyway.
        output = Path.GetFullPath(Environment.GetEnvironmentVariable(EndToEndFactAttribute.OutputVariable) ?? Path.GetTempPath());
    }

    [EndToEndFact]
    public void The_child_blows_every_formation_away_and_the_win_is_saved()
    {
        Directory.CreateDirectory(output);
        var data = Path.Combine(output, "shooter-data");
        if (Directory.Exists(data))
        {
            Directory.Delete(data, recursive: true);
        }
        Start(data);

        Run(2f);
        Shot("shooter-01-start");
        Transition.Load(Controller.SceneName);
        // The 10 s include the screen change. A controller without its formation root does not
        // count, because the loop below steers by the drones under it.
        var game = WaitFor(() => SceneObject.FindFirst<Controller>() is { parentBlotviks: not null } c ? c : null, 10f);
        // The mission speaks its instruction over its own music.
        Assert.Contains(ManagerSound.NarrationsL, s => s.clip?.name == "instructionSound_" + Controller.SceneName);
        Assert.Contains(ManagerSound.BackgroundsL, s => s.clip?.name == "music_game_2");
        Run(1.5f);
        Shot("shooter-02-formation");

        var held = false;
        var heldAt = Vector2.Zero;
        bool tookPlay = false, tookHit = false, tookClear = false;
        // The number at the start of play; a higher one later means that another formation has
        // followed the first.
        var formations = game.formationsSpawned;
        // Counts the frames of the loop itself; time spent inside Run and Shot is not added. It
        // stops a game that cannot be won after 240 s.
        var clock = 0f;
        while (!game.gameFinished && clock < 240f)
        {
            var hero = game.gustel!.position;
            if (game.hasHit)
            {
                // The flag makes sure that one release is sent per press, however many frames the
                // dizziness lasts.
                if (held)
                {
                    Inject(InputEvent.Up(0, heldAt.X, heldAt.Y));
                    held = false;
                }
                if (!tookHit)
                {
                    // Once the red flash is over: Gustel dizzy and blinking.
                    tookHit = true;
                    Run(0.4f);
                    Shot("shooter-04-dizzy");
                }
            }
            else
            {
                var goal = new Vector2(TargetX(game, hero), hero.Y);
                // The finger leads by at most 0.18 units. With the goal 3 units to the right it is
                // placed 0.18 ahead of the hero; with the goal 0.05 away the step is 0.05, so it
                // does not point past the goal.
                var step = Math.Clamp(goal.X - hero.X, -0.18f, 0.18f);
                // The finger comes down just above Gustel, then leads him towards the goal.
                if (!held)
                {
                    heldAt = Screen(hero + new Vector2(0, 0.6f));
                    Inject(InputEvent.Down(0, heldAt.X, heldAt.Y));
                    held = true;
                }
                else
                {
                    heldAt = Screen(hero + new Vector2(step, 0.6f));
                    Inject(InputEvent.Move(0, heldAt.X, heldAt.Y));
                }
            }
            Frame();
            clock += Dt;
            // True in the frame where the clock passes a multiple of 2 s: from 1.99 to 2.01 the
            // whole part of half the clock goes from 0 to 1. This gives one progress note every
            // two seconds.
            if ((int)(clock / 2f) != (int)((clock - Dt) / 2f))
            {
                lines.Add($"play {clock:0.0}s hero {game.gustel!.position.X:0.00} goal {TargetX(game, game.gustel!.position):0.00} round {game.currentLevel} hits {game.counter}/{game.enemies} dizzy {game.hasHit} shooting {game.canShoot} tornadoes {Count<Tornado>()} bubbles {Count<EnemyBullet>()}");
            }
            // Waits for a moment with at least two live tornadoes and one live bubble, so the
            // picture shows both sides shooting.
            if (!tookPlay && Count<Tornado>() >= 2 && Count<EnemyBullet>() >= 1)
            {
                tookPlay = true;
                Shot("shooter-03-play");
            }
            if (!tookClear && game.formationsSpawned > formations)
            {
                tookClear = true;
                Frame();
                Shot("shooter-05-cleared");
            }
        }
        // The game can end while the finger is down; lifting it keeps a held press from reaching
        // the finish screen.
        if (held)
        {
            Inject(InputEvent.Up(0, heldAt.X, heldAt.Y));
        }

        Assert.True(game.gameFinished, $"the mission was not won after {clock:0} s; formations {game.formationsSpawned}, round {game.currentLevel}, drones left {Describe(game)}");
        Assert.True(game.victory);
        Run(0.5f);
        Shot("shooter-06-won");
        var finish = WaitFor(() => SceneObject.FindFirst<FinishScreen>(), 6f);
        Run(2.5f);
        Shot("shooter-07-finish");

        var saved = ProfileReader.ReadFile(ManagerUser.FilePath);
        Assert.NotNull(saved.User);
        Assert.Contains(Controller.SceneName, saved.User!.gamesCompleted);
        Assert.NotNull(finish);
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    /// <summary>Under the nearest drone, stepping aside from a bubble about to land on him.</summary>
    private static float TargetX(Controller game, Vector2 hero)
    {
        // Starts from the hero's own place, so with no standing drone and no bubble near he stays
        // put. Drones that are not standing are passed over, and of two equally near the first
        // found wins.
        var best = hero.X;
        var bestD = float.MaxValue;
        var root = game.parentBlotviks;
        if (root != null)
        {
            foreach (var d in root.sceneObject.GetComponentsInChildren<Dron>())
            {
                var dx = MathF.Abs(d.transform.position.X - hero.X);
                if (d.standing && dx < bestD)
                {
                    bestD = dx;
                    best = d.transform.position.X;
                }
            }
        }
        foreach (var b in game.poolRoot!.sceneObject.GetComponentsInChildren<EnemyBullet>())
        {
            var p = b.transform.position;
            // A bubble matters when it is less than 2.2 units above him and less than 0.9 to
            // either side. With the hero at 0 and a bubble at 0.4, the goal becomes -1.5. This
            // replaces the drone goal, and a later bubble in the list replaces an earlier one.
            if (b.live && p.Y > hero.Y && p.Y < hero.Y + 2.2f && MathF.Abs(p.X - hero.X) < 0.9f)
            {
                best = hero.X + (p.X > hero.X ? -1.5f : 1.5f);
            }
        }
        // Keeps the goal within topX on both sides, since a dodge near the edge could point beyond
        // it.
        return Math.Clamp(best, -game.topX, game.topX);
    }

    /// <summary>
    /// Text for the failure message. Inactive drones are asked for as well, so a hidden one that
    /// keeps the formation from being cleared shows up.
    /// </summary>
    private static string Describe(Controller game)
    {
        var root = game.parentBlotviks;
        if (root == null)
        {
            return "none";
        }
        var parts = new List<string> { root.sceneObject.name + " at " + root.position };
        foreach (var d in root.sceneObject.GetComponentsInChildren<Dron>(true))
        {
            parts.Add($"{d.transform.position} standing={d.standing} active={d.sceneObject.activeInHierarchy}");
        }
        return string.Join("; ", parts);
    }

    /// <summary>
    /// Counts the live objects only, because the pool root also holds ones that are not in play.
    /// Gives 0 while there is no controller or pool.
    /// </summary>
    private static int Count<T>() where T : Pooled
    {
        var n = 0;
        var c = SceneObject.FindFirst<Controller>();
        if (c?.poolRoot == null)
        {
            return 0;
        }
        foreach (var p in c.poolRoot.sceneObject.GetComponentsInChildren<T>())
        {
            n += p.live ? 1 : 0;
        }
        return n;
    }

    private void Start(string data)
    {
        Log.ToConsole = false;
        Log.Line += OnLine;
        Environment.SetEnvironmentVariable("SDL_VIDEO_DRIVER", "offscreen");
        Environment.SetEnvironmentVariable("SDL_AUDIO_DRIVER", "dummy");
        Runtime.Reset();
        ManagerUser.ResetForTests();
        AppData.DataPath = data;
        Assert.True(SdlBackend.TryCreate(new SdlOptions { VideoDriver = "offscreen", AudioDriver = "dummy", VSync = false }, out backend, out var error), error);
        // One run plays like the next: the formations and dives come in the same order.
        var seed = int.TryParse(Environment.GetEnvironmentVariable("SKYLORN_E2E_SEED"), out var s) ? s : 5;
        // The seed is 5 unless the variable holds a whole number. It is set before the host
        // starts, so everything random in the scenes draws from it.
        Quorvel.Rng.Seed(seed);
        GameScenes.RegisterAll();
        host = new GameHost(backend!) { FixedFrameTime = Dt };
        host.Start(GameScenes.FirstScene);
    }

    private void OnLine(string level, string message) => lines.Add($"{level} {message}");

    private Vector2 Screen(Vector2 world) => Camera.main!.WorldToScreenPoint(world);

    private void Inject(InputEvent e) => host.Inject(e);

    private void Frame() => host.Frame(Dt);

    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            Frame();
        }
    }

    /// <summary>
    /// Looks before each frame and returns the first non-null result. The last return is not
    /// reached, because Assert.Fail throws.
    /// </summary>
    private T WaitFor<T>(Func<T?> found, float seconds) where T : class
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
        Assert.Fail($"waited {seconds} s for {typeof(T).Name}");
        return null!;
    }

    private void Shot(string name)
    {
        var path = Path.Combine(output, name + ".png");
        host.RequestScreenshot(path);
        Frame();
        // One frame must be enough to write the file; a later step would fail less clearly if the
        // picture were not there.
        Assert.True(File.Exists(path), $"no screenshot at {path}");
    }

    /// <summary>
    /// The folder may not exist if the test did not get as far as creating it, hence the check. The
    /// pictures and the log are left in place for whoever asked for the run.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(output))
        {
            File.WriteAllLines(Path.Combine(output, "shooter-log.txt"), lines);
        }
        Log.Line -= OnLine;
        backend?.Dispose();
        Runtime.Reset();
        ManagerUser.ResetForTests();
    }
}
