using static Skylorn.Bench.BenchKit;
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Bench;

/// <summary>
/// The action missions at their busiest. Fire fighting: every spot burning with its sparks, a finger
/// held down sweeping the rain cloud to and fro over them, so fires shrink, go out in smoke and
/// stars and are lit again. Recycle sorting: a piece carried round and round over the bins. River
/// clean-up: five bags in the water with their fish rising, a finger taking one now and then.
/// Photo safari: all five kinds on the scene at once, a photo now and then. Prints mean and
/// 99th-percentile update and draw times and the bytes allocated per frame, with how many frames
/// allocated at all and what the steady frames (nothing lit, taken, sorted or made) allocated.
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
            RunRecycle(backend, output, data);
            RunRiver(backend, output, data);
            RunSafari(backend, output, data);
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

    private static void RunRecycle(IBackend backend, TextWriter output, string data)
    {
        var host = Boot(backend, data, Recycle.RecycleScene.Name, Recycle.RecycleScene.Build, static _ => { });
        var game = SceneObject.FindFirst<Recycle.Controller>()!;
        var cam = Camera.main!;
        var piece = game.pieces[0];
        var start = cam.WorldToScreenPoint(piece.transform.position);
        host.Inject(InputEvent.Down(1, start.X, start.Y));
        host.Frame(Dt);
        var phase = 0f;
        // Round and round over both bins and the sand between, never let go.
        Measure(output, "recycle-drag", host, () =>
        {
            phase += Dt;
            var at = cam.WorldToScreenPoint(new Vector2(2.2f * MathF.Sin(phase * 1.3f), -1.2f + 0.9f * MathF.Cos(phase * 1.3f)));
            host.Inject(InputEvent.Move(1, at.X, at.Y));
        }, () => game.currentLevel, () => $"carrying {game.currObj?.sceneObject.name ?? "nothing"}; {game.currentLevel} sorted");
    }

    private static void RunRiver(IBackend backend, TextWriter output, string data)
    {
        var host = Boot(backend, data, NewRecycle.NewRecycleScene.Name, NewRecycle.NewRecycleScene.Build, static c =>
        {
            var river = (NewRecycle.Controller)c;
            river.iterations = int.MaxValue;
            river.maxNumberOfBags = 5;
            river.spawnCD = 0.5f;
            river.countdownTimer = 0;
        });
        var game = SceneObject.FindFirst<NewRecycle.Controller>()!;
        // After the start, which fits the lives to the three hearts shown.
        game.lives = int.MaxValue;
        game.Countdown();
        var cam = Camera.main!;
        var frame = 0;
        var taps = 0;
        Measure(output, "river-bags", host, () =>
        {
            // Every two seconds a finger takes the bag whose fish is nearest.
            if (++frame % 120 == 0)
            {
                foreach (var p in game.bagPositions)
                {
                    var bag = p.col.sceneObject.GetComponentInChildren<NewRecycle.Bag>();
                    if (bag != null && !bag.settled && bag.fish != null)
                    {
                        var at = cam.WorldToScreenPoint(bag.transform.position);
                        host.Inject(InputEvent.Down(1, at.X, at.Y));
                        host.Inject(InputEvent.Up(1, at.X, at.Y));
                        taps++;
                        break;
                    }
                }
            }
        }, () => HashCode.Combine(game.bagsDropped, game.fishArrived, game.currentLevel, game.fishes.Count, game.currentBags, game.falling, taps + 1000 * game.bagsGone),
            () => $"{game.bagsDropped} bags dropped, {game.currentLevel} taken, {game.fishArrived} reached; {game.fishes.Count} fish now");
    }

    private static void RunSafari(IBackend backend, TextWriter output, string data)
    {
        var host = Boot(backend, data, SafariSolko.SafariScene.Name, SafariSolko.SafariScene.Build, static c =>
        {
            var safari = (SafariSolko.Controller)c;
            // Every kind on the scene nearly all the time; the asked kind never moves on.
            safari.spawnCooldown = 0.3f;
            safari.iterations = int.MaxValue;
        });
        var game = SceneObject.FindFirst<SafariSolko.Controller>()!;
        Measure(output, "safari-all", host, () => { }, () => HashCode.Combine(game.spawned, game.onScene.Count),
            () => $"{game.spawned} animals made; {game.onScene.Count} on the scene at the end");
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
    private static GameHost Boot(IBackend backend, string data, string scene, Action<Scene> build, Action<Level> endless) =>
        BenchKit.BootGame(backend, data, scene, build, endless, 5);

    /// <summary>
    /// <paramref name="events"/> sums up what the game did (fires lit and put out, animals made...): a
    /// frame in which it changes, and the two frames after it (where what it set off starts), are
    /// event frames; every other one is a steady frame, whose bytes are reported apart.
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
        // Frames since the game last did something; what an event sets off (a sequence waiting its
        // first frame, a sound starting, a flash) finishes starting within two frames.
        var sinceEvent = 3;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            var earlier = events();
            beforeFrame();
            var happened = events();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(Dt);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var quiet = events() == happened && happened == earlier;
            sinceEvent = quiet ? sinceEvent + 1 : 0;
            if (sinceEvent >= 3)
            {
                steady++;
                steadyBytes += bytes;
                if (bytes > 0 && Environment.GetEnvironmentVariable("BENCH_TRACE") == "1")
                {
                    output.WriteLine($"  steady frame {i} of {name} allocated {bytes} B");
                }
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
        var calls = host.Backend is HeadlessBackend hb ? $"; {hb.Render.DrawCallsThisFrame} draw calls, {hb.Render.TrianglesThisFrame} triangles in the last frame" : "";
        output.WriteLine($"{"",-12} {busy()}; draw p90 {Pct(draw, 0.9) * 1000:0.000} ms, max {draw.Max() * 1000:0.000} ms{calls}");
    }



}
