using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Bench;

/// <summary>
/// The gym games at their busiest, each past its countdown with a finger playing as a child
/// would, the win put out of reach so the busy part never ends: the collector with drops raining,
/// the catcher dragged under them, splashes and poofs; cookie throwing with a throw every cool-down
/// at the swaying target, cookies shrinking in flight and crumbs fading;
/// resist with the knob turned a turn a second, the wind streaming and Gustel blowing back;
/// the runner tapped left and right at full pace, Zarek running fast in his lightning. Prints the frame times, the bytes allocated
/// per frame, and how many frames allocated at all.
/// </summary>
public static class GymBench
{
    private const float Dt = 1f / 60f;
    private const int Warmup = 600;
    private const int Measured = 1200;

    public static void Run(IBackend backend, TextWriter output)
    {
        Measure<Collector.Controller>(backend, output, "collector", Collector.CollectorScene.Name, Collector.CollectorScene.Build, DriveCollector);
        Measure<Eating.Controller>(backend, output, "cookie", Eating.EatingScene.Name, Eating.EatingScene.Build, DriveCookie);
        Measure<Resist.Controller>(backend, output, "resist", Resist.ResistScene.Name, Resist.ResistScene.Build, DriveResist);
        Measure<Runner.Controller>(backend, output, "runner", Runner.RunnerScene.Name, Runner.RunnerScene.Build, DriveRunner);
    }

    // ---- the drivers: one frame's input each, allocating nothing themselves ----

    private static Action DriveCollector(Collector.Controller game, GameHost host)
    {
        var down = false;
        return () =>
        {
            var catcher = game.catcher!.position;
            var goal = catcher.X;
            var lowest = float.MaxValue;
            var pool = game.poolRoot!;
            for (var i = 0; i < pool.childCount; i++)
            {
                var d = pool.GetChild(i).sceneObject.GetComponent<Collector.WaterDrop>();
                var p = d?.transform.position ?? default;
                if (d != null && d.live && p.Y > catcher.Y + 0.6f && p.Y < lowest)
                {
                    lowest = p.Y;
                    goal = p.X;
                }
            }
            var at = Screen(catcher + new Vector2(Math.Clamp(goal - catcher.X, -0.25f, 0.25f), 1.2f));
            if (!game.canMove)
            {
                if (down)
                {
                    host.Inject(InputEvent.Up(1, at.X, at.Y));
                    down = false;
                }
            }
            else if (!down)
            {
                // Taken hold of where she stands, then led.
                var on = Screen(catcher + new Vector2(0, 1.2f));
                host.Inject(InputEvent.Down(1, on.X, on.Y));
                down = true;
            }
            else
            {
                host.Inject(InputEvent.Move(1, at.X, at.Y));
            }
        };
    }

    private static Action DriveCookie(Eating.Controller game, GameHost host)
    {
        var held = 0;
        return () =>
        {
            var at = Screen(game.target!.position);
            if (held == 0 && game.canThrow)
            {
                host.Inject(InputEvent.Down(1, at.X, at.Y));
                held = 1;
            }
            else if (held > 0 && held < 8)
            {
                host.Inject(InputEvent.Move(1, at.X, at.Y));
                held++;
            }
            else if (held >= 8)
            {
                // A moment of aiming with the line out, then the throw.
                host.Inject(InputEvent.Up(1, at.X, at.Y));
                held = 0;
            }
        };
    }

    private static Action DriveResist(Resist.Controller game, GameHost host)
    {
        var down = false;
        var angle = 0f;
        return () =>
        {
            var knob = game.knob!;
            var centre = knob.transform.parent!.position;
            if (!down)
            {
                var at = Screen(knob.transform.position);
                host.Inject(InputEvent.Down(1, at.X, at.Y));
                angle = knob.angle;
                down = true;
                return;
            }
            // A turn a second, round and round.
            angle += 6f;
            var a = angle * Mathx.Deg2Rad;
            var p = Screen(centre + new Vector2(knob.xRad * MathF.Cos(a), knob.yRad * MathF.Sin(a)));
            host.Inject(InputEvent.Move(1, p.X, p.Y));
        };
    }

    private static Action DriveRunner(Runner.Controller game, GameHost host)
    {
        var frame = 0;
        var left = true;
        return () =>
        {
            // Left, right, left, right: a tap every eight frames, as fast as a keen child.
            var at = Screen((left ? game.leftBut! : game.rightBut!).transform.position);
            switch (frame++ % 8)
            {
                case 0:
                    host.Inject(InputEvent.Down(1, at.X, at.Y));
                    break;
                case 2:
                    host.Inject(InputEvent.Up(1, at.X, at.Y));
                    left = !left;
                    break;
            }
        };
    }

    private static Vector2 Screen(Vector2 world) => Camera.main!.WorldToScreenPoint(world);

    // ---- the run ----

    private static void Measure<T>(IBackend backend, TextWriter output, string name, string scene, Action<Scene> build, Func<T, GameHost, Action> driver)
        where T : GymLevel
    {
        var data = Path.Combine(Path.GetTempPath(), $"skylorn-bench-{name}-" + Environment.ProcessId);
        try
        {
            Runtime.Reset();
            AppData.DataPath = data;
            var host = new GameHost(backend) { FixedFrameTime = Dt };
            Scenes.Register("Desplegable", DesplegableScene.Build);
            Scenes.Register("Transition", TransitionScene.Build);
            Scenes.Register("BenchBoot", _ => SplashScene.BuildMain());
            Scenes.Register(scene, build);
            host.Start("BenchBoot");
            Frames(host, 10);
            // The measured minutes must not end in a win and the finish screen.
            void Endless(Scene s, LoadMode m)
            {
                var c = SceneObject.FindFirst<T>();
                if (c != null)
                {
                    c.iterations = int.MaxValue;
                }
            }
            Scenes.sceneLoaded += Endless;
            Scenes.LoadSceneAsync(scene);
            T? game = null;
            for (var i = 0; i < 120 && game == null; i++)
            {
                host.Frame(Dt);
                game = SceneObject.FindFirst<T>();
            }
            Scenes.sceneLoaded -= Endless;
            if (game == null)
            {
                output.WriteLine($"{name,-12} the scene did not start");
                return;
            }
            Frames(host, 10);
            game.Countdown();
            for (var i = 0; i < 300 && !game.begun; i++)
            {
                host.Frame(Dt);
            }
            var drive = driver(game, host);
            var allocating = 0;
            long worst = 0;
            long last = -1;
            var measured = 0;
            var rounds = game.currentLevel;
            var stats = FrameStats.Run(host, Warmup, Measured, () =>
            {
                drive();
                var now = GC.GetAllocatedBytesForCurrentThread();
                if (last >= 0 && measured++ > Warmup)
                {
                    var bytes = now - last;
                    allocating += bytes > 0 ? 1 : 0;
                    if (bytes > 0 && Environment.GetEnvironmentVariable("GYMBENCH_DEBUG") != null)
                    {
                        output.WriteLine($"   frame {measured}: {bytes} B, round {game.currentLevel}");
                    }
                    worst = Math.Max(worst, bytes);
                }
                last = GC.GetAllocatedBytesForCurrentThread();
            });
            var backendName = host.Backend is HeadlessBackend ? "headless" : "offscreen";
            output.WriteLine($"{name,-12} {backendName,-10} {stats}   ({allocating} of {Measured - 1} frames allocated, worst {worst} B)");
            output.WriteLine($"{"",-12} {game.currentLevel - rounds} rounds scored while measured and warming up");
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

    private static void Frames(GameHost host, int n)
    {
        for (var i = 0; i < n; i++)
        {
            host.Frame(Dt);
        }
    }
}
