using static Skylorn.Bench.BenchKit;
using System.Diagnostics;
using System.Numerics;
using Skylorn.Engine;
using SpaceInvaders;

namespace Skylorn.Bench;

/// <summary>
/// The space shooter at its busiest: a full formation swaying and dropping bubbles while drones
/// dive, first with Gustel moving about untouched (nobody firing), then with a finger held down
/// dragging him under the drones, so tornadoes, puffs and sparkles fly and formations come and go.
/// Prints mean and 99th-percentile update and draw times and the bytes allocated per frame.
/// </summary>
public static class SpaceShooterBench
{
    private const float Dt = 1f / 60f;
    private const int Warmup = 600;
    private const int Frames = 900;

    public static void Run(IBackend backend, TextWriter output)
    {
        var data = Path.Combine(Path.GetTempPath(), "skylorn-bench-shooter-" + Environment.ProcessId);
        try
        {
            var host = Boot(backend, data, out var game);

            // The formation whole: the hero is moved by hand, so no tornado takes a drone away.
            var phase = 0f;
            Measure(output, "shooter", host, () =>
            {
                phase += Dt;
                var hero = game.gustel!;
                hero.position = new Vector2(game.topX * 0.8f * MathF.Sin(phase * 0.7f), hero.position.Y);
            });

            // A finger down, dragging Gustel under the drones: everything the mission fires at once.
            var cam = Camera.main!;
            var down = false;
            Measure(output, "shooter-fire", host, () =>
            {
                phase += Dt;
                var hero = game.gustel!.position;
                var screen = cam.WorldToScreenPoint(new Vector2(game.topX * MathF.Sin(phase * 0.9f), hero.Y + 0.6f));
                // Dizzy, the finger lets go; afterwards it comes down again, as a child's would.
                if (game.hasHit)
                {
                    if (down)
                    {
                        host.Inject(InputEvent.Up(0, screen.X, screen.Y));
                        down = false;
                    }
                }
                else if (!down)
                {
                    host.Inject(InputEvent.Down(0, screen.X, screen.Y));
                    down = true;
                }
                else
                {
                    host.Inject(InputEvent.Move(0, screen.X, screen.Y));
                }
            });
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

    private static GameHost Boot(IBackend backend, string data, out Controller game)
    {
        Runtime.Reset();
        AppData.DataPath = data;
        var host = new GameHost(backend) { FixedFrameTime = Dt };
        Scenes.Register("Desplegable", DesplegableScene.Build);
        Scenes.Register("Transition", TransitionScene.Build);
        Scenes.Register("BenchBoot", _ => SplashScene.BuildMain());
        Scenes.Register(SpaceInvadersScene.Name, SpaceInvadersScene.Build);
        host.Start("BenchBoot");
        for (var i = 0; i < 10; i++)
        {
            host.Frame(Dt);
        }
        Scenes.sceneLoaded += Endless;
        Scenes.LoadSceneAsync(SpaceInvadersScene.Name);
        Controller? found = null;
        for (var i = 0; i < 120 && found?.parentBlotviks == null; i++)
        {
            host.Frame(Dt);
            found = SceneObject.FindFirst<Controller>();
        }
        Scenes.sceneLoaded -= Endless;
        game = found ?? throw new InvalidOperationException("the shooter scene did not start");
        return host;
    }

    // The measured minutes must not end in a win and the finish screen.
    private static void Endless(Scene s, LoadMode m)
    {
        var c = SceneObject.FindFirst<Controller>();
        if (c != null)
        {
            c.iterations = int.MaxValue;
        }
    }

    /// <summary>What was going on during a measured run, to show it was the busy part of the game.</summary>
    private sealed class Busy
    {
        public int tornadoes, bubbles, divers, hits, formations;
        private bool wasHit;

        public void Sample(Controller game)
        {
            int t = 0, b = 0, d = 0;
            var pool = game.poolRoot;
            for (var i = 0; pool != null && i < pool.childCount; i++)
            {
                var p = pool.GetChild(i).sceneObject.GetComponent<Pooled>();
                if (p == null || !p.live)
                {
                    continue;
                }
                t += p is Tornado ? 1 : 0;
                b += p is EnemyBullet ? 1 : 0;
                d += p is DiveDron ? 1 : 0;
            }
            tornadoes = Math.Max(tornadoes, t);
            bubbles = Math.Max(bubbles, b);
            divers = Math.Max(divers, d);
            hits += game.hasHit && !wasHit ? 1 : 0;
            wasHit = game.hasHit;
        }

        public override string ToString() =>
            $"{formations} formations cleared; at most {tornadoes} tornadoes, {bubbles} bubbles, {divers} diving drones at once; {hits} hits on Gustel";
    }

    private static void Measure(TextWriter output, string name, GameHost host, Action beforeFrame)
    {
        var game = SceneObject.FindFirst<Controller>()!;
        var busy = new Busy();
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
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var rounds = game.currentLevel;
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            beforeFrame();
            busy.Sample(game);
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(Dt);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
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
        output.WriteLine(
            $"{name,-12} {Backend(host),-10} {Mean(update) * 1000,8:0.000} ms {P99(update) * 1000,8:0.000} ms {Mean(draw) * 1000,8:0.000} ms {P99(draw) * 1000,8:0.000} ms {P99(total) * 1000,8:0.000} ms {perFrame,10:0.0}"
            + $"   ({allocating} of {Frames} frames allocated, worst {worst} B)");
        busy.formations = game.currentLevel - rounds;
        output.WriteLine($"{"",-12} {busy}");
    }

    private static string Backend(GameHost host) => host.Backend is HeadlessBackend ? "headless" : "offscreen";


}
