using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Bench;

/// <summary>
/// The action missions at their busiest. Fire fighting: every spot burning with its sparks, a finger
/// held down sweeping the rain cloud to and fro over them, so fires shrink, go out in smoke and
/// stars and are lit again. Prints mean and 99th-percentile update and draw times and the bytes
/// allocated per frame, with how many frames allocated at all (a fire going out plays sounds and
/// stars, which the sound manager and the wallet make objects for).
/// </summary>
public static class ActionMissionsBench
{
    private const float Dt = 1f / 60f;
    private const int Warmup = 600;
    private const int Frames = 900;

    public static void Run(IBackend backend, TextWriter output)
    {
        var data = Path.Combine(Path.GetTempPath(), "skylorn-bench-action-" + Environment.ProcessId);
        try
        {
            RunFire(backend, output, data);
        }
        finally
        {
            Runtime.Reset();
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void RunFire(IBackend backend, TextWriter output, string data)
    {
        var host = Boot(backend, data, DrizzaFire.DrizzaFireScene.Name, DrizzaFire.DrizzaFireScene.Build, static c =>
        {
            var fire = (DrizzaFire.Controller)c;
            fire.iterations = int.MaxValue;
            fire.loseCondition = int.MaxValue;
            // Fires come as fast as they go out, so every spot burns nearly all the time.
            fire.fireTimer = 0.4f;
            fire.fireHp = 1.5f;
        });
        var game = SceneObject.FindFirst<DrizzaFire.Controller>()!;
        var cam = Camera.main!;
        var phase = 0f;
        var down = false;
        Measure(output, "fire-rain", host, () =>
        {
            phase += Dt;
            var x = game.cloudRange * MathF.Sin(phase * 0.5f);
            var at = cam.WorldToScreenPoint(new Vector2(x, game.drizzaCloud!.position.Y - 1f));
            host.Inject(down ? InputEvent.Move(1, at.X, at.Y) : InputEvent.Down(1, at.X, at.Y));
            down = true;
        }, () => game.firesOut + game.firesLit, () => $"{game.firesOut} fires put out, {game.firesLit} lit; {Count(game)} burning, {game.rainPS!.particleCount} drops, {game.smokePS!.particleCount} puffs at the end");
    }

    private static int Count(DrizzaFire.Controller game)
    {
        var n = 0;
        foreach (var f in game.fires)
        {
            n += f.activeSelf ? 1 : 0;
        }
        return n;
    }

    /// <summary>The game controller and the shared scenes, then the mission, made endless by <paramref name="endless"/>.</summary>
    private static GameHost Boot(IBackend backend, string data, string scene, Action<Scene> build, Action<Level> endless)
    {
        Runtime.Reset();
        AppData.DataPath = data;
        var host = new GameHost(backend) { FixedFrameTime = Dt };
        Scenes.Register("Desplegable", DesplegableScene.Build);
        Scenes.Register("Transition", TransitionScene.Build);
        Scenes.Register("BenchBoot", _ => SplashScene.BuildMain());
        Scenes.Register(scene, build);
        host.Start("BenchBoot");
        for (var i = 0; i < 10; i++)
        {
            host.Frame(Dt);
        }
        void OnLoaded(Scene s, LoadMode m)
        {
            var c = SceneObject.FindFirst<Level>();
            if (s.name == scene && c != null)
            {
                endless(c);
            }
        }
        Scenes.sceneLoaded += OnLoaded;
        Scenes.LoadSceneAsync(scene);
        for (var i = 0; i < 120 && SceneObject.FindFirst<Level>() == null; i++)
        {
            host.Frame(Dt);
        }
        Scenes.sceneLoaded -= OnLoaded;
        if (SceneObject.FindFirst<Level>() == null)
        {
            throw new InvalidOperationException($"the scene {scene} did not start");
        }
        return host;
    }

    /// <summary>
    /// <paramref name="events"/> counts what the game did (fires lit and put out...): a frame in which
    /// it moves is an event frame, every other one a steady frame, whose bytes are reported apart.
    /// </summary>
    private static void Measure(TextWriter output, string name, GameHost host, Action beforeFrame, Func<int> events, Func<string> busy)
    {
        for (var i = 0; i < Warmup; i++)
        {
            beforeFrame();
            host.Frame(Dt);
        }
        var update = new double[Frames];
        var draw = new double[Frames];
        var total = new double[Frames];
        var allocating = 0;
        long worst = 0;
        var steady = 0;
        long steadyBytes = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            beforeFrame();
            var happened = events();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(Dt);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (events() == happened)
            {
                steady++;
                steadyBytes += bytes;
            }
            if (bytes > 0)
            {
                allocating++;
                worst = Math.Max(worst, bytes);
            }
            update[i] = host.LastUpdateSeconds;
            draw[i] = host.LastDrawSeconds;
            total[i] = update[i] + draw[i];
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)Frames;
        var backend = host.Backend is HeadlessBackend ? "headless" : "offscreen";
        output.WriteLine(
            $"{name,-12} {backend,-10} {Mean(update) * 1000,8:0.000} ms {P99(update) * 1000,8:0.000} ms {Mean(draw) * 1000,8:0.000} ms {P99(draw) * 1000,8:0.000} ms {P99(total) * 1000,8:0.000} ms {perFrame,10:0.0}"
            + $"   ({allocating} of {Frames} frames allocated, worst {worst} B; {steady} steady frames {steadyBytes / (double)Math.Max(1, steady):0.0} B each)");
        output.WriteLine($"{"",-12} {busy()}; draw p90 {Pct(draw, 0.9) * 1000:0.000} ms, max {draw.Max() * 1000:0.000} ms");
    }

    private static double Mean(double[] xs) => xs.Average();

    private static double P99(double[] xs) => Pct(xs, 0.99);

    private static double Pct(double[] xs, double p)
    {
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s[(int)Math.Min(s.Length - 1, Math.Ceiling(s.Length * p) - 1)];
    }
}
