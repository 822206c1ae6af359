/*
 * Times single frames of the engine in this process, after first handing the arguments to
 * PerfModes, which may take over and end the run. Otherwise the first argument filters two loops:
 * the empty and stress scenes, then a table of game benchmarks, each over the headless and
 * offscreen back-ends from MakeBackend. StressBench builds its scene in code and passes the host
 * to FrameStats.Run, which warms up, measures and returns one row. Mover, Counter and Kicker are
 * the components that keep that scene changing.
 */
using System.Diagnostics;
using System.Numerics;
using Skylorn.Bench;
using Skylorn.Engine;
using Skylorn.Sdl;
using static Skylorn.Bench.BenchKit;

// Frame-time benchmark: a stress scene (600 moving sprites, 200 live particles, 60 labels whose
// text changes every frame, 100 physics bodies) and an empty scene (the floor), headless and
// through the SDL renderer offscreen. Run in Release: dotnet run -c Release --project bench/Skylorn.Bench
Log.ToConsole = false;
// Whole-program modes (first-frame, memory, cpu) run the game beside a bare SDL window.
if (PerfModes.TryRun(args, Console.Out, out var perfExit))
{
    return perfExit;
}
// The word may be all, a back-end's name or a game's word. "headless" runs everything on that
// back-end, while "gym" runs only the gym games, on both.
var only = args.Length > 0 ? args[0] : "all";
var output = Console.Out;
output.WriteLine($"Skylorn frame benchmark, {Environment.ProcessorCount} cores, .NET {Environment.Version}, {(Debugger.IsAttached ? "debugger" : "no debugger")}");
output.WriteLine("scene        back-end   update mean  update p99   draw mean   draw p99   frame p99   bytes/frame");

foreach (var backendName in new[] { "headless", "offscreen" })
{
    if (only != "all" && only != backendName && only != "shooter")
    {
        continue;
    }
    foreach (var scene in new[] { "empty", "stress" })
    {
        // The shooter has its own entry in the table below, so with that word no scene is measured
        // here.
        if (only == "shooter")
        {
            break;
        }
        // Each scene gets a back-end of its own, disposed at the end of the pass, so nothing is
        // carried from the empty scene into the stress one.
        using var backend = MakeBackend(backendName);
        if (backend == null)
        {
            output.WriteLine($"{scene,-12} {backendName,-10} (no SDL back-end: skipped)");
            continue;
        }
        var r = StressBench.Measure(backend, scene == "stress");
        output.WriteLine($"{scene,-12} {backendName,-10} {r}");
    }
}
// Every game's busiest moment, each picked by its word or by the back-end's name. One line a game.
var games = new (string word, string title, Action<IBackend, TextWriter> run)[]
{
    ("shooter", "space shooter: the whole formation diving and shooting", SpaceShooterBench.Run),
    ("gym", "gym games", GymBench.Run),
    ("mazes", "maze chase: the ball after blotviks and minerals, minerals flying", MazesBench.Run),
    // Headless, the flight also flies ten simulated minutes to show its objects stay bounded.
    ("flight", "helicopter flight, then the dodger and platform shapes", (b, o) =>
    {
        FlightBench.Run(b, o, longFlight: b is HeadlessBackend);
        FlightBench.RunGym(b, o);
    }),
    ("action", "action missions: fire, recycling, the river, the safari", ActionMissionsBench.Run),
    ("album", "album: a piece held and carried over the board", AlbumBench.Run),
    ("grid", "grid puzzles: a vehicle dragged, pipes turning, the car driving", GridPuzzlesBench.Run),
};
foreach (var (word, title, run) in games)
{
    foreach (var backendName in new[] { "headless", "offscreen" })
    {
        if (only != "all" && only != word && only != backendName)
        {
            continue;
        }
        using var backend = MakeBackend(backendName);
        // MakeBackend has already written the reason to standard error, so a missing back-end is
        // passed over here without a line in the table.
        if (backend != null)
        {
            output.WriteLine($"-- {title}, {backendName}");
            run(backend, output);
        }
    }
}
return 0;

static IBackend? MakeBackend(string name)
{
    if (name == "headless")
    {
        return new HeadlessBackend();
    }
    // Vertical sync is off so that presenting does not wait for a display's refresh, which would
    // otherwise show up in the draw times.
    if (!SdlBackend.TryCreate(new SdlOptions { VideoDriver = "offscreen", AudioDriver = "dummy", VSync = false }, out var sdl, out var why))
    {
        Console.Error.WriteLine(why);
        return null;
    }
    return sdl;
}

namespace Skylorn.Bench
{
    /// <summary>Per-frame figures over a measured run.</summary>
    public readonly record struct FrameStats(double UpdateMean, double UpdateP99, double DrawMean, double DrawP99, double FrameP99, double BytesPerFrame)
    {
        /// <summary>
        /// The figures are held in seconds and shown in milliseconds. The fixed widths keep rows
        /// under each other.
        /// </summary>
        public override string ToString() =>
            $"{UpdateMean * 1000,8:0.000} ms {UpdateP99 * 1000,8:0.000} ms {DrawMean * 1000,8:0.000} ms {DrawP99 * 1000,8:0.000} ms {FrameP99 * 1000,8:0.000} ms {BytesPerFrame,10:0.0}";

        /// <summary>Runs <paramref name="frames"/> frames after <paramref name="warmup"/> and measures them.</summary>
        public static FrameStats Run(GameHost host, int warmup, int frames, Action? beforeFrame = null)
        {
            // The callback also runs during warm-up, so whatever it drives is already under way
            // when measuring starts.
            for (var i = 0; i < warmup; i++)
            {
                beforeFrame?.Invoke();
                host.Frame(1f / 60f);
            }
            // These arrays are made before the byte counter is read, so they don't count as the
            // frames' allocations.
            var update = new double[frames];
            var draw = new double[frames];
            var total = new double[frames];
            // Clears the garbage of the build and the warm-up, so a collection in the measured
            // frames is less likely to be paying for it.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            // Counts this thread only. Work on other threads is left out, while anything
            // beforeFrame allocates is included.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                beforeFrame?.Invoke();
                host.Frame(1f / 60f);
                update[i] = host.LastUpdateSeconds;
                draw[i] = host.LastDrawSeconds;
                // The sum is kept per frame because the slowest update and the slowest draw may
                // fall on different frames, so adding their two percentiles would overstate the
                // frame.
                total[i] = host.LastUpdateSeconds + host.LastDrawSeconds;
            }
            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
            // Average throws on an empty array, so frames must be above zero.
            return new FrameStats(update.Average(), P99(update), draw.Average(), P99(draw), P99(total), bytes);
        }
    }

    public static class StressBench
    {
        public static FrameStats Measure(IBackend backend, bool stress)
        {
            // The engine's state is static, so it is reset before a new host is made, and the
            // scene is registered before Start asks for it by name. At a sixtieth of a second a
            // frame, the warm-up is 20 simulated seconds and the measured part 10.
            Runtime.Reset();
            var host = new GameHost(backend) { FixedFrameTime = 1f / 60f };
            Scenes.Register("Bench", s => Build(stress));
            host.Start("Bench");
            return FrameStats.Run(host, warmup: 1200, frames: 600);
        }

        /// <summary>
        /// Draws a disc with a soft edge: alpha is the radius minus the distance from the pixel's
        /// middle, held between 0 and 1. At size 32 the pixel at x 0, y 16 lies 15.51 from the
        /// centre, so its alpha is 0.49, stored as 125. The colour's own alpha is not used.
        /// </summary>
        private static Texture Dot(int size, Color c)
        {
            var px = new byte[size * size * 4];
            var r = size / 2f;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                    var a = Math.Clamp(r - d, 0f, 1f);
                    var i = (y * size + x) * 4;
                    px[i] = (byte)(c.r * 255);
                    px[i + 1] = (byte)(c.g * 255);
                    px[i + 2] = (byte)(c.b * 255);
                    px[i + 3] = (byte)(a * 255);
                }
            }
            return new Texture(size, size, px, "dot");
        }

        private static void Build(bool stress)
        {
            // The empty scene gets this camera too, and nothing else, so its figures are the cost
            // of a frame with no content.
            new SceneObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            if (!stress)
            {
                return;
            }
            var dot = Sprite.Create(Dot(32, Color.White));
            // The fixed seed gives every run the same scene. Adding or reordering calls to rng
            // changes all the values after them, and with them what is compared.
            var rng = new Random(7);
            // Each letter switches on one part: s sprites, p particles, l labels, b bodies.
            // Setting it to "sb" leaves out the other two, which helps to find which part costs
            // the time.
            var parts = Environment.GetEnvironmentVariable("BENCH_PARTS") ?? "spl b";
            for (var i = 0; i < (parts.Contains('s') ? 600 : 0); i++)
            {
                var o = new SceneObject("Sprite" + i);
                o.transform.localPosition = new Vector2(rng.NextSingle() * 12 - 6, rng.NextSingle() * 7 - 3.5f);
                var sr = o.AddComponent<SpriteRenderer>();
                sr.sprite = dot;
                sr.color = new Color(rng.NextSingle(), rng.NextSingle(), rng.NextSingle(), 0.9f);
                // Neighbours in creation order get different sorting orders, 0 to 6, so the draw
                // order is not simply the order they were made in.
                sr.sortingOrder = i % 7;
                o.AddComponent<Mover>(m => { m.speed = 0.5f + rng.NextSingle() * 2; m.phase = rng.NextSingle() * 6; });
            }
            // At 100 a second, each living 2 seconds, about 200 are alive once the first ones
            // start to die. That is below the cap of 400, so the cap never holds back emission.
            if (parts.Contains('p')) new SceneObject("Particles").AddComponent<ParticleSystem>(p =>
            {
                p.maxParticles = 400;
                p.looping = true;
                p.emissionRate = 100;
                p.startLifetime = new FloatRange(2f);
                p.startSpeed = new FloatRange(1f, 2f);
                p.coneAngle = 180;
                p.sprite = dot;
                p.seed = 3;
            });
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            for (var i = 0; i < (parts.Contains('l') ? 60 : 0); i++)
            {
                var l = new SceneObject("Label" + i, canvas.transform);
                // Ten labels to a row: number 37 is column 7 of row 3, so it is placed at 955,
                // 390.
                l.AddComponent<UiRect>().Place(80 + i % 10 * 125, 60 + i / 10 * 110, 120, 50);
                l.AddComponent<Label>(x => { x.fontSize = 28; x.color = Color.White; });
                l.AddComponent<Counter>();
            }
            // The floor and two walls make a box open at the top that keeps the bodies in view.
            // They are built even when BENCH_PARTS leaves the bodies out.
            var floor = new SceneObject("Floor");
            floor.transform.localPosition = new Vector2(0, -3.6f);
            floor.AddComponent<BoxCollider>(b => b.size = new Vector2(14, 0.3f));
            foreach (var x in new[] { -6.8f, 6.8f })
            {
                var wall = new SceneObject("Wall");
                wall.transform.localPosition = new Vector2(x, 0);
                wall.AddComponent<BoxCollider>(b => b.size = new Vector2(0.3f, 8));
            }
            for (var i = 0; i < (parts.Contains('b') ? 100 : 0); i++)
            {
                var b = new SceneObject("Body" + i);
                // Twenty bodies to a row: number 47 is column 7 of row 2, at -1.8, -0.6. The steps
                // of 0.6 and 0.7 are wider than a body's 0.4, so none overlap at the start.
                b.transform.localPosition = new Vector2(-6 + i % 20 * 0.6f, -2 + i / 20 * 0.7f);
                b.AddComponent<SpriteRenderer>(s => { s.sprite = dot; s.size = new Vector2(0.4f, 0.4f); });
                b.AddComponent<Body>(x => x.bodyType = BodyType.Dynamic);
                b.AddComponent<CircleCollider>(c => { c.radius = 0.2f; c.bounciness = 0.6f; });
                b.AddComponent<Kicker>();
            }
        }
    }

    /// <summary>
    /// Moves its object along a looping path around where it began. The position is worked out
    /// afresh from origin each frame, not added up, so it can't drift and stays within 0.5 units on
    /// each axis.
    /// </summary>
    public sealed class Mover : Component
    {
        public float speed;
        public float phase;
        private Vector2 origin;

        protected override void Start() => origin = transform.localPosition;

        protected override void Update()
        {
            var t = Time.time * speed + phase;
            transform.localPosition = origin + new Vector2(MathF.Cos(t), MathF.Sin(t * 1.3f)) * 0.5f;
            transform.localRotation = t * 40f;
        }
    }

    /// <summary>
    /// Changes its label's text every frame, so text is never the same twice running. The Label
    /// must be on the object before this component, as Build does it, because Awake looks it up
    /// once.
    /// </summary>
    public sealed class Counter : Component
    {
        private Label? label;
        private int n;

        protected override void Awake() => label = GetComponent<Label>();

        protected override void Update() => label?.SetText("n=", n++);
    }

    /// <summary>Keeps the bodies moving so the solver never sleeps.</summary>
    public sealed class Kicker : Component
    {
        /// <summary>
        /// Read once for the whole process. Setting the variable turns the kicks off for all
        /// bodies, which lets them come to rest.
        /// </summary>
        private static readonly bool Kick = Environment.GetEnvironmentVariable("BENCH_NOKICK") == null;
        private Body? body;

        protected override void Awake() => body = GetComponent<Body>();

        protected override void Update()
        {
            // The low six bits of the hash give each body a frame from 0 to 63 in every 90, so the
            // kicks are spread out. A hash of 200 gives 8, so that body is kicked on frames 8, 98,
            // 188 and so on, every 1.5 seconds.
            if (body != null && Kick && Time.frameCount % 90 == (GetHashCode() & 63))
            {
                // Only the upward speed is replaced. The sideways speed stays as the collisions
                // left it.
                body.velocity = new Vector2(body.velocity.X, 6f);
            }
        }
    }
}
