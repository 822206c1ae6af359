/*
 * Boots the maze scene, plays it by a computed finger and prints frame times and allocations. Run
 * seeds the random numbers, loads the scene by stepping frames until the controller has a level,
 * then hands over to Measure. Before each frame Measure asks Finger for a world point and injects
 * it as a pointer event, first through a warm-up and then through the counted frames. Game state
 * is read before and after each counted frame, to tell allocations that go with a visible change
 * from those that don't. AllocTrace takes part only when BENCH_TRACE is set.
 */
using static Skylorn.Bench.BenchKit;
using System.Diagnostics.Tracing;
using System.Numerics;
using MazeCatch;
using Skylorn.Engine;

namespace Skylorn.Bench;

/// <summary>
/// The maze chase at its busiest: a finger held down pulls the ball after the nearest blotvik or
/// mineral, the four blotviks run and drop minerals twice as often as in play, and minerals fly into
/// the bag. Prints mean and 99th-percentile update and draw times, the bytes allocated per frame,
/// and how many frames allocated at all (the frames where something new happens: a drop, a catch,
/// a landing, a new maze).
/// </summary>
public static class MazesBench
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// At 60 frames a second this is 10 seconds of play before counting starts, then 20 seconds
    /// counted.
    /// </summary>
    private const int Warmup = 600;
    private const int Frames = 1200;

    public static void Run(IBackend backend, TextWriter output)
    {
        // The process id keeps two benches running at once out of each other's folder.
        var data = Path.Combine(Path.GetTempPath(), "skylorn-bench-mazes-" + Environment.ProcessId);
        try
        {
            Runtime.Reset();
            AppData.DataPath = data;
            var host = new GameHost(backend) { FixedFrameTime = Dt };
            Scenes.Register("Desplegable", DesplegableScene.Build);
            Scenes.Register("Transition", TransitionScene.Build);
            Scenes.Register("BenchBoot", _ => SplashScene.BuildMain());
            Scenes.Register(MazeCatchScene.Name, _ =>
            {
                var c = MazeCatchScene.Create();
                c.coinSpawnTime = new Vector2(1.5f, 3f);
                // Many mazes in a row: the measured minutes end in no finish screen.
                c.iterations = 100;
                // The whole sequence is repeated in order, so levels a, b become a, b, a, b and so
                // on, 25 times over.
                c.levels = Enumerable.Repeat(c.levels, 25).SelectMany(l => l).ToArray();
            });
            // The same mazes, runs and drops every time, so two runs can be compared.
            Quorvel.Rng.Seed(12);
            host.Start("BenchBoot");
            for (var i = 0; i < 10; i++)
            {
                host.Frame(Dt);
            }
            Scenes.LoadSceneAsync(MazeCatchScene.Name);
            Controller? game = null;
            // The load advances only as frames are run. The lifted test stays true while either
            // the controller or its level is null, for at most 120 frames, or two seconds of game
            // time.
            for (var i = 0; i < 120 && game?.currLvl == null; i++)
            {
                host.Frame(Dt);
                game = SceneObject.FindFirst<Controller>();
            }
            if (game == null)
            {
                throw new InvalidOperationException("the maze chase did not start");
            }
            Measure(output, host, game);
        }
        finally
        {
            Runtime.Reset();
            try
            {
                // A folder that was never created raises DirectoryNotFoundException, which is an
                // IOException, so it is passed over below.
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Where the finger goes: past the ball towards the nearest blotvik or mineral.</summary>
    private static Vector2 Finger(Controller game)
    {
        var ball = game.player!.position;
        // With nothing to chase, the target stays the ball's own position.
        var best = ball;
        var bestDistance = float.MaxValue;
        foreach (var b in game.blotviks)
        {
            Offer(b.sceneObject.activeSelf && !b.caught, b.transform.position);
        }
        var bag = game.coinParent!;
        for (var i = 0; i < bag.childCount; i++)
        {
            var c = bag.GetChild(i);
            var coin = c.sceneObject.GetComponent<Coin>();
            // A mineral already flying is left out, so the finger goes on to the next one.
            Offer(coin != null && c.sceneObject.activeSelf && !coin.flying, c.position);
        }
        // Along the lawn, not through the hedges: the next tile of the way there.
        var k = Math.Min(game.conterMaze, game.mazeIndexUsed.Length - 1);
        // The index was first capped to the last slot. A negative slot steps back one: with slots
        // 5, 2, -1 and k = 2, slot 1 is read and maze 2 is used. If that is negative too, the Max
        // below falls back to maze 0, and the remainder keeps the index within Levels.All.
        if (game.mazeIndexUsed[k] < 0 && k > 0)
        {
            k--;
        }
        var maze = Levels.All[Math.Max(0, game.mazeIndexUsed[k]) % Levels.All.Length];
        var way = Levels.Way(maze, Levels.TileOf(maze, ball), Levels.TileOf(maze, best));
        // A route of fewer than two tiles has no next tile, so the finger goes straight to the
        // target.
        return way.Count > 1 ? Levels.At(maze, way[1].c, way[1].r) : best;

        void Offer(bool wanted, Vector2 at)
        {
            // Squared distances order the same as real ones. The strict comparison keeps the first
            // of two equals, so blotviks, offered earlier, win ties over minerals.
            var d = Vector2.DistanceSquared(at, ball);
            if (wanted && d < bestDistance)
            {
                bestDistance = d;
                best = at;
            }
        }
    }

    private static void Measure(TextWriter output, GameHost host, Controller game)
    {
        var cam = Camera.main!;
        var down = false;
        // Only the first call presses; later ones move the same pointer, which is not lifted
        // between warm-up and counting, so both are one long drag.
        void Drive()
        {
            var s = cam.WorldToScreenPoint(Finger(game));
            host.Inject(down ? InputEvent.Move(0, s.X, s.Y) : InputEvent.Down(0, s.X, s.Y));
            down = true;
        }
        for (var i = 0; i < Warmup; i++)
        {
            Drive();
            host.Frame(Dt);
        }
        var update = new double[Frames];
        var draw = new double[Frames];
        var allocating = 0;
        long worst = 0, quiet = 0;
        int flying = 0, mostFlying = 0, catches = game.blotvikCount, mazes = game.conterMaze;
        // Clears the warm-up's garbage before the counted frames. The arrays and the trace are
        // made before the starting byte count is read, so they stay out of the average.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var trace = Environment.GetEnvironmentVariable("BENCH_TRACE") != null ? new AllocTrace() : null;
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            Drive();
            var coinsBefore = game.coinsLeft;
            var caughtBefore = game.blotvikCount;
            var mazeBefore = game.conterMaze;
            var levelBefore = game.currLvl;
            var soundsBefore = Sounds(host);
            // Read after Drive and the snapshots, so these bytes are the frame's alone, and only
            // those allocated on this thread.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(Dt);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Here flying still holds the previous frame's count, so it must be updated after this
            // test. Off the headless back-end Sounds gives 0 both times and can't mark a frame.
            var eventful = game.coinsLeft != coinsBefore || game.blotvikCount != caughtBefore || Flying(game) != flying || game.conterMaze != mazeBefore || game.currLvl != levelBefore || Sounds(host) != soundsBefore;
            if (bytes > 0 && !eventful && Environment.GetEnvironmentVariable("BENCH_TRACE") != null)
            {
                Console.Error.WriteLine($"quiet frame {i}: {bytes} B, caught {game.blotvikCount}, coins {game.coinsLeft}, flying {Flying(game)}");
            }
            flying = Flying(game);
            mostFlying = Math.Max(mostFlying, flying);
            if (bytes > 0)
            {
                allocating++;
                worst = Math.Max(worst, bytes);
                // Unlike worst, which covers eventful frames too, this sums only bytes with no
                // change seen.
                quiet += eventful ? 0 : bytes;
            }
            update[i] = host.LastUpdateSeconds;
            draw[i] = host.LastDrawSeconds;
        }
        if (trace != null)
        {
            // Samples can still arrive on another thread while this prints, and a dictionary must
            // not change while it is enumerated.
            lock (trace.Types)
            {
                foreach (var kv in trace.Types.OrderByDescending(k => k.Value))
                {
                    Console.Error.WriteLine($"alloc tick {kv.Value}: {kv.Key}");
                }
            }
        }
        // Spans the whole loop, including what Drive and the checks allocate, so it can exceed the
        // average of the single frame counts.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)Frames;
        var backend = host.Backend is HeadlessBackend ? "headless" : "offscreen";
        output.WriteLine(
            $"{"mazecatch",-12} {backend,-10} {Mean(update) * 1000,8:0.000} ms {P99(update) * 1000,8:0.000} ms {Mean(draw) * 1000,8:0.000} ms {P99(draw) * 1000,8:0.000} ms {perFrame,10:0.0}"
            + $"   ({allocating} of {Frames} frames allocated, worst {worst} B; {quiet} B on frames where nothing new happened)");
        output.WriteLine($"{"",-12} {game.conterMaze - mazes} mazes done, {CaughtSince(game, catches, mazes)} catches; at most {mostFlying} minerals in flight, {game.coinsLeft} lying at the end");
    }

    /// <summary>Sounds started so far, where the back-end records them (headless): a sound starting is something new too.</summary>
    private static int Sounds(GameHost host) => host.Backend is HeadlessBackend h ? h.Audio.Played.Count : 0;

    private static int Flying(Controller game)
    {
        var n = 0;
        var bag = game.coinParent!;
        for (var i = 0; i < bag.childCount; i++)
        {
            var coin = bag.GetChild(i).sceneObject.GetComponent<Coin>();
            n += coin != null && coin.flying ? 1 : 0;
        }
        return n;
    }

    /// <summary>
    /// The catch counter is compared only within one maze. After 2 finished mazes this gives "6+",
    /// three for each as a lower bound; with none finished, a count going from 1 to 3 gives "2".
    /// </summary>
    private static string CaughtSince(Controller game, int catches, int mazes) =>
        game.conterMaze > mazes ? $"{(game.conterMaze - mazes) * 3}+" : (game.blotvikCount - catches).ToString();



    /// <summary>With BENCH_TRACE set: which types the measured frames allocate (the runtime's samples, one per 100 KB or so).</summary>
    private sealed class AllocTrace : EventListener
    {
        /// <summary>
        /// Samples seen per type name, not bytes; lock it for reading and writing.
        /// </summary>
        public readonly Dictionary<string, int> Types = new();

        /// <summary>
        /// The base constructor can call this for sources that already exist, before this class's
        /// own constructor body runs.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource s)
        {
            if (s.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Other events of the same source arrive here as well and are dropped by name.
            if (e.EventName == "GCAllocationTick_V4" && e.Payload != null)
            {
                // A missing field gives -1, and that or a null value is counted under "?".
                var i = e.PayloadNames!.IndexOf("TypeName");
                var t = i >= 0 ? e.Payload[i]?.ToString() ?? "?" : "?";
                lock (Types)
                {
                    Types[t] = Types.GetValueOrDefault(t) + 1;
                }
            }
        }
    }
}
