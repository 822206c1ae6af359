/*
 * Times the flight, the dodger and the platform shapes while a scripted player works the controls.
 * Run and RunGym each boot a scene, build its player and hand both to a measuring loop, which
 * calls the player's Step just before each host.Frame so that injected input is handled in that
 * same frame. The loops sort frames into events and steady ones by comparing game counters and the
 * sound list before and after the frame. Random numbers are seeded alike at each boot, and the
 * engine's process-wide state is reset before a scene starts and after the last one ends.
 */
using static Skylorn.Bench.BenchKit;
using System.Diagnostics;
using System.Numerics;
using Helicopter;
using Skylorn.Engine;

namespace Skylorn.Bench;

/// <summary>
/// The helicopter flight at its busiest: areas streaming in and going, coins bursting into stars,
/// the propeller puffing, with a hand that holds and lets go to follow the coins. Prints mean and
/// 99th-percentile update and draw times and the bytes allocated per frame (steady frames and the
/// frames on which an area is laid down, apart). Headless, it then flies ten simulated minutes and
/// prints the scene's object count and the managed memory minute by minute.
/// </summary>
public static class FlightBench
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// Ten simulated seconds before timing; GymMeasure runs four times as many.
    /// </summary>
    private const int Warmup = 600;
    private const int Frames = 1800;

    /// <summary>
    /// The long flight goes on with the same host, game and pilot, so the coins and bumps it prints
    /// include those of the warm-up and the measured part.
    /// </summary>
    public static void Run(IBackend backend, TextWriter output, bool longFlight)
    {
        var data = Path.Combine(Path.GetTempPath(), "skylorn-bench-flight-" + Environment.ProcessId);
        try
        {
            var host = Boot(backend, data, out var game);
            var pilot = new Pilot(host, game);
            Measure(output, host, game, pilot);
            if (longFlight)
            {
                LongFlight(output, host, game, pilot);
            }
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
        // A fixed seed makes the random sequence start the same on every run, so two runs can be
        // compared.
        Quorvel.Rng.Seed(13);
        var host = new GameHost(backend) { FixedFrameTime = Dt };
        Scenes.Register("Desplegable", DesplegableScene.Build);
        Scenes.Register("Transition", TransitionScene.Build);
        Scenes.Register("BenchBoot", _ => SplashScene.BuildMain());
        Scenes.Register(PlatformerScene.Name, PlatformerScene.Build);
        host.Start("BenchBoot");
        for (var i = 0; i < 10; i++)
        {
            host.Frame(Dt);
        }
        // Subscribed before the load is requested, so the limits are lifted as the scene arrives,
        // and removed once the wait ends, even when the wait fails and the next line throws.
        Scenes.sceneLoaded += Endless;
        Scenes.LoadSceneAsync(PlatformerScene.Name);
        Controller? found = null;
        for (var i = 0; i < 120 && found == null; i++)
        {
            host.Frame(Dt);
            found = SceneObject.FindFirst<Controller>();
        }
        Scenes.sceneLoaded -= Endless;
        game = found ?? throw new InvalidOperationException("the flight scene did not start");
        game.StartButton();
        // Stops as soon as the game accepts movement, or after 300 frames at the latest.
        for (var i = 0; i < 300 && !game.movementEnabled; i++)
        {
            host.Frame(Dt);
        }
        return host;
    }

    // The measured minutes must not land: the end area never comes.
    private static void Endless(Scene s, LoadMode m)
    {
        // Null when the scene that has just loaded has no flight controller; such a scene is left
        // alone.
        var c = SceneObject.FindFirst<Controller>();
        if (c != null)
        {
            c.TimeToEndStart = float.MaxValue;
            c.MaxTimeDuration = float.MaxValue;
        }
    }

    /// <summary>A finger that climbs towards the next coin and lets go above it; mouse and finger by turns.</summary>
    private sealed class Pilot(GameHost host, Controller game)
    {
        private readonly List<Prop> props = new();
        /// <summary>
        /// The pointer id now pressed, 0 or 1, or -1 while nothing is held. Step must release the
        /// same id it pressed.
        /// </summary>
        private int held = -1;
        private int presses;
        /// <summary>
        /// Where the current press went down; the release is sent to the same point.
        /// </summary>
        private Vector2 at;

        /// <summary>The pilot pressed or let go before this frame.</summary>
        public bool injected { get; private set; }

        /// <summary>
        /// Steers by where the boy will be in 0.3 s at his present speed, not by where he is.
        /// Pressing starts 0.35 below the goal and ends 0.35 above it, and the gap between keeps
        /// the finger from flickering. At height 0 rising at 2 units a second he is expected at
        /// 0.6, so with a goal of 0.2 a held finger lets go, since 0.6 is above 0.55.
        /// </summary>
        public void Step()
        {
            injected = false;
            var boy = game.boyTrans!.position;
            var goal = Goal(boy);
            var ahead = boy.Y + game.boyRB!.velocity.Y * 0.3f;
            // A child holds for a while and lets go for a while, not every other frame.
            if (held < 0 && game.movementEnabled && !game.respawning && ahead < goal - 0.35f)
            {
                // The remainder alternates between ids 0 and 1 on successive presses.
                held = presses++ % 2;
                at = Camera.main!.WorldToScreenPoint(new Vector2(boy.X + 6f, 0));
                host.Inject(InputEvent.Down(held, at.X, at.Y));
                injected = true;
            }
            else if (held >= 0 && (ahead > goal + 0.35f || game.respawning))
            {
                // A respawn also lifts the finger, whatever the height, and no new press starts
                // until it is over.
                host.Inject(InputEvent.Up(held, at.X, at.Y));
                held = -1;
                injected = true;
            }
        }

        /// <summary>
        /// Returns the height of the nearest coin by x among the direct children of the active
        /// areas, or 0 if that coin is 6 units or more ahead. Coins up to 0.2 behind the boy still
        /// count, so the goal does not jump the moment he draws level. With coins 3 and 5 units
        /// ahead, the one at 3 sets the goal.
        /// </summary>
        private float Goal(Vector2 boy)
        {
            var areas = game.levelAreasParent!;
            var bestX = float.MaxValue;
            var best = 0f;
            for (var a = 0; a < areas.childCount; a++)
            {
                var area = areas.GetChild(a);
                if (!area.sceneObject.activeSelf)
                {
                    continue;
                }
                for (var i = 0; i < area.childCount; i++)
                {
                    var p = area.GetChild(i).sceneObject.GetComponent<Prop>();
                    var x = area.GetChild(i).position.X;
                    if (p != null && p.type == Prop.Type.Coin && x > boy.X - 0.2f && x < bestX)
                    {
                        bestX = x;
                        best = area.GetChild(i).position.Y;
                    }
                }
            }
            // With no coin found bestX is still float.MaxValue, so the distance fails the test and
            // the goal falls back to 0.
            return bestX - boy.X < 6f ? best : 0f;
        }
    }

    /// <summary>
    /// Reports update and draw times over all measured frames together, but splits bytes into event
    /// and steady frames, so that an allocation in quiet flight is not hidden among those that
    /// events cause.
    /// </summary>
    private static void Measure(TextWriter output, GameHost host, Controller game, Pilot pilot)
    {
        for (var i = 0; i < Warmup; i++)
        {
            pilot.Step();
            host.Frame(Dt);
        }
        var update = new double[Frames];
        var draw = new double[Frames];
        var total = new double[Frames];
        long steadyBytes = 0, eventBytes = 0;
        int steadyFrames = 0, eventFrames = 0, allocatingSteady = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Starting values taken after the warm-up, so the summary line can print differences for
        // the measured frames only.
        var coins0 = game.coins;
        var hits0 = game.hits;
        var areas0 = game.chain!.nextAreaPos;
        for (var i = 0; i < Frames; i++)
        {
            pilot.Step();
            // These snapshots come after the pilot's step and before the frame, so a difference
            // afterwards was made by the frame itself.
            var laid = game.chain.nextAreaPos;
            var coins = game.coins;
            // A sound is noticed by a change of the list's last entry, with null standing for an
            // empty list. A list that has become empty during the frame does not count as a sound.
            var effects = ManagerSound.EffectsL.Count > 0 ? ManagerSound.EffectsL[^1] : null;
            // Read last, so the byte count covers host.Frame and leaves out the pilot and the
            // snapshots.
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(Dt);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var played = ManagerSound.EffectsL.Count > 0 && ManagerSound.EffectsL[^1] != effects;
            // A frame with a press or a release, a sound started, an area laid, a coin burst or a bump is an event.
            if (pilot.injected || played || laid != game.chain.nextAreaPos || coins != game.coins || game.respawning)
            {
                eventFrames++;
                eventBytes += bytes;
            }
            else
            {
                steadyFrames++;
                steadyBytes += bytes;
                allocatingSteady += bytes > 0 ? 1 : 0;
            }
            update[i] = host.LastUpdateSeconds;
            draw[i] = host.LastDrawSeconds;
            total[i] = update[i] + draw[i];
        }
        var name = host.Backend is HeadlessBackend ? "headless" : "offscreen";
        // Math.Max keeps a group with no frames from dividing zero by zero, which would print NaN;
        // it prints 0.0 instead.
        output.WriteLine(
            $"{"flight",-12} {name,-10} {update.Average() * 1000,8:0.000} ms {P99(update) * 1000,8:0.000} ms {draw.Average() * 1000,8:0.000} ms {P99(draw) * 1000,8:0.000} ms {P99(total) * 1000,8:0.000} ms"
            + $"   steady {steadyBytes / (double)Math.Max(1, steadyFrames):0.0} B/frame ({allocatingSteady} of {steadyFrames} allocated), events {eventBytes / (double)Math.Max(1, eventFrames):0.0} B/frame over {eventFrames}");
        // nextAreaPos is a position, so the distance it moved divided by the width of an area
        // gives the number laid: from 40 to 100 with a width of 20 makes 3.
        output.WriteLine($"{"",-12} {(game.chain.nextAreaPos - areas0) / game.areaWidth:0} areas laid, {game.coins - coins0} coins burst, {game.hits - hits0} bumps in {Frames / 60f:0} s");
    }

    /// <summary>
    /// Each minute is 3600 frames of simulated time run as fast as they will go. Steady growth in
    /// the object count or the memory from one line to the next would point to something being
    /// kept.
    /// </summary>
    private static void LongFlight(TextWriter output, GameHost host, Controller game, Pilot pilot)
    {
        var clock = Stopwatch.StartNew();
        for (var minute = 1; minute <= 10; minute++)
        {
            for (var i = 0; i < 3600; i++)
            {
                pilot.Step();
                host.Frame(Dt);
            }
            // Collected first so that the figure shows mostly what is still reachable;
            // GetTotalMemory(false) does not wait for a collection of its own.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            output.WriteLine($"{"",-12} minute {minute,2}: {CountObjects(),5} objects, {GC.GetTotalMemory(false) / 1048576.0,6:0.0} MiB managed, {game.coins} coins, {game.hits} bumps, {game.chain!.copiesMade} area copies");
        }
        output.WriteLine($"{"",-12} ten minutes of flight in {clock.Elapsed.TotalSeconds:0} s of wall time");
    }

    /// <summary>
    /// Adds up the whole object trees of the active and the persistent scene, either of which may
    /// be null. Inactive objects are counted as well, since nothing here looks at that flag.
    /// </summary>
    private static int CountObjects()
    {
        var n = 0;
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.Persistent })
        {
            if (scene == null)
            {
                continue;
            }
            foreach (var root in scene.rootObjects)
            {
                n += Count(root.transform);
            }
        }
        return n;
    }

    /// <summary>
    /// Counts the object itself plus all below it: a root with two children, one of which has a
    /// child of its own, gives 4.
    /// </summary>
    private static int Count(Transform t)
    {
        var n = 1;
        for (var i = 0; i < t.childCount; i++)
        {
            n += Count(t.GetChild(i));
        }
        return n;
    }


    // ---- the dodger and the platform shapes ----

    /// <summary>The dodger walking through its robots, a careful child jumping and ducking; and the platform shapes with shapes flying and caught.</summary>
    public static void RunGym(IBackend backend, TextWriter output)
    {
        var data = Path.Combine(Path.GetTempPath(), "skylorn-bench-gym-" + Environment.ProcessId);
        try
        {
            var host = BootScene(backend, data, Dodger.DodgerScene.Name, Dodger.DodgerScene.Build);
            var walker = SceneObject.FindFirst<Dodger.Controller>()!;
            // Raised before the game is started, so that the end does not come during the
            // measurement.
            walker.TimeToEndStart = float.MaxValue;
            walker.StartButton();
            Until(host, () => walker.movementEnabled);
            var dodger = new DodgerChild(host, walker);
            // For the dodger an event is a press or release, a sound, a new hit, or a move of the
            // position where the next area goes.
            GymMeasure(output, host, "dodger", dodger.Step, () => walker.hits, () => walker.chain!.nextAreaPos);

            // Booting the second scene resets the runtime, which ends the dodger; its controller
            // and player must not be used after this.
            host = BootScene(backend, data, PlatformShapes.PlatformShapesScene.Name, PlatformShapes.PlatformShapesScene.Build);
            var shapes = SceneObject.FindFirst<PlatformShapes.Controller>()!;
            shapes.iterations = int.MaxValue;
            shapes.Countdown();
            Until(host, () => shapes.counterFinish);
            var floater = new ShapesChild(host, shapes);
            GymMeasure(output, host, "shapes", floater.Step, () => shapes.picks, () => shapes.shots);
            // Totals since the game began, warm-up included, because no starting values are
            // subtracted.
            output.WriteLine($"{"",-12} {shapes.shots} shapes shot, {shapes.picks} caught");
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

    /// <summary>
    /// Waits up to 120 frames for the scene manager to name this scene as active, then runs one
    /// more frame. Unlike Boot it leaves finding the controller, and starting the game, to the
    /// caller.
    /// </summary>
    private static GameHost BootScene(IBackend backend, string data, string name, Action<Scene> build)
    {
        Runtime.Reset();
        AppData.DataPath = data;
        Quorvel.Rng.Seed(13);
        var host = new GameHost(backend) { FixedFrameTime = Dt };
        Scenes.Register("Desplegable", DesplegableScene.Build);
        Scenes.Register("Transition", TransitionScene.Build);
        Scenes.Register("BenchBoot", _ => SplashScene.BuildMain());
        Scenes.Register(name, build);
        host.Start("BenchBoot");
        for (var i = 0; i < 10; i++)
        {
            host.Frame(Dt);
        }
        Scenes.LoadSceneAsync(name);
        for (var i = 0; i < 120 && ManagerScenes.activeScene != name; i++)
        {
            host.Frame(Dt);
        }
        host.Frame(Dt);
        return host;
    }

    /// <summary>
    /// Tests before each frame, so nothing runs if the condition already holds. It gives up after
    /// 600 frames, ten simulated seconds, and returns in the same way as on success.
    /// </summary>
    private static void Until(GameHost host, Func<bool> done)
    {
        for (var i = 0; i < 600 && !done(); i++)
        {
            host.Frame(Dt);
        }
    }

    /// <summary>Steady frames are those with no press, no sound, no new count and no new area.</summary>
    private static void GymMeasure(TextWriter output, GameHost host, string name, Func<bool> step, Func<int> count, Func<float> stream)
    {
        // Runs 2400 frames, or 40 simulated seconds, with the player already at work, so the game
        // is in full swing when timing starts.
        for (var i = 0; i < Warmup * 4; i++)
        {
            step();
            host.Frame(Dt);
        }
        var update = new double[Frames];
        var draw = new double[Frames];
        var total = new double[Frames];
        long steadyBytes = 0, eventBytes = 0;
        int steadyFrames = 0, eventFrames = 0, allocatingSteady = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (var i = 0; i < Frames; i++)
        {
            // The step comes before the snapshots, and its result says whether it injected
            // anything, which alone makes the frame an event.
            var input = step();
            var n = count();
            var s = stream();
            var effects = ManagerSound.EffectsL.Count > 0 ? ManagerSound.EffectsL[^1] : null;
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(Dt);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var played = ManagerSound.EffectsL.Count > 0 && ManagerSound.EffectsL[^1] != effects;
            // Comparing the stream value exactly is enough, since the question is only whether the
            // frame changed it, not by how much.
            if (input || played || n != count() || s != stream())
            {
                eventFrames++;
                eventBytes += bytes;
            }
            else
            {
                steadyFrames++;
                steadyBytes += bytes;
                allocatingSteady += bytes > 0 ? 1 : 0;
            }
            update[i] = host.LastUpdateSeconds;
            draw[i] = host.LastDrawSeconds;
            total[i] = update[i] + draw[i];
        }
        var backend = host.Backend is HeadlessBackend ? "headless" : "offscreen";
        output.WriteLine(
            $"{name,-12} {backend,-10} {update.Average() * 1000,8:0.000} ms {P99(update) * 1000,8:0.000} ms {draw.Average() * 1000,8:0.000} ms {P99(draw) * 1000,8:0.000} ms {P99(total) * 1000,8:0.000} ms"
            + $"   steady {steadyBytes / (double)Math.Max(1, steadyFrames):0.0} B/frame ({allocatingSteady} of {steadyFrames} allocated), events {eventBytes / (double)Math.Max(1, eventFrames):0.0} B/frame over {eventFrames}");
    }

    /// <summary>Jumps when a low robot is near, holds duck while a high one passes; mouse and finger by turns.</summary>
    private sealed class DodgerChild(GameHost host, Dodger.Controller game)
    {
        /// <summary>
        /// The pointer id holding the duck button, or -1 when it is up.
        /// </summary>
        private int ducking = -1;
        private int presses;
        private bool jumpHeld;
        /// <summary>
        /// The pointer id of the current jump press; it has a meaning only while jumpHeld is true.
        /// </summary>
        private int jumper;

        /// <summary>
        /// Injects at most one input event per call and returns whether it did. Releases are
        /// handled before presses, so a button is let go before the next robot is answered.
        /// </summary>
        public bool Step()
        {
            var jump = Screen.ReferenceToScreen(SceneObject.Find("JumpButton")!.GetComponent<UiRect>()!.referenceCenter);
            var duck = Screen.ReferenceToScreen(SceneObject.Find("DuckButton")!.GetComponent<UiRect>()!.referenceCenter);
            // A jump is a tap: pressed in one step and released in the very next, before the
            // robots are looked at.
            if (jumpHeld)
            {
                host.Inject(InputEvent.Up(jumper, jump.X, jump.Y));
                jumpHeld = false;
                return true;
            }
            var solko = game.solko!.transform.position.X;
            Dodger.Prop? near = null;
            var areas = game.levelAreasParent!;
            for (var a = 0; a < areas.childCount; a++)
            {
                var area = areas.GetChild(a);
                // The active flag sits in the loop condition, so an inactive area is passed over
                // without visiting its children.
                for (var i = 0; area.sceneObject.activeSelf && i < area.childCount; i++)
                {
                    var p = area.GetChild(i).sceneObject.GetComponent<Dodger.Prop>();
                    var x = area.GetChild(i).position.X;
                    // Looks for the nearest armed robot, counting those up to 1.1 units behind, so
                    // a duck lasts until the robot is well past. Props of type Loading are
                    // ignored.
                    if (p != null && p.type != Dodger.Prop.Type.Loading && p.armed && x > solko - 1.1f && (near == null || x < near.transform.position.X))
                    {
                        near = p;
                    }
                }
            }
            // Negative once the robot is behind, down to about -1.1; float.MaxValue when there is
            // none, which reads as far away.
            var gap = near != null ? near.transform.position.X - solko : float.MaxValue;
            // A duck begins under 1.6 units but ends only beyond 2.5, or when the nearest robot is
            // not a high one. After one robot has passed, another high one at 2.0 keeps the button
            // down, while one at 3.0 lets it go.
            if (ducking >= 0 && (near == null || near.type != Dodger.Prop.Type.Top || gap > 2.5f))
            {
                host.Inject(InputEvent.Up(ducking, duck.X, duck.Y));
                ducking = -1;
                return true;
            }
            if (near == null || !game.movementEnabled || !game.canPush)
            {
                return false;
            }
            // The duck button is always up here, because a low robot as the nearest has already
            // caused its release above.
            if (near.type == Dodger.Prop.Type.Bot && gap < 1.25f)
            {
                jumper = presses++ % 2;
                host.Inject(InputEvent.Down(jumper, jump.X, jump.Y));
                jumpHeld = true;
                return true;
            }
            if (near.type == Dodger.Prop.Type.Top && gap < 1.6f && ducking < 0)
            {
                ducking = presses++ % 2;
                host.Inject(InputEvent.Down(ducking, duck.X, duck.Y));
                return true;
            }
            return false;
        }
    }

    /// <summary>Holds to rise to the next shape and lets go above it.</summary>
    private sealed class ShapesChild(GameHost host, PlatformShapes.Controller game)
    {
        /// <summary>
        /// Looked up once on construction, so the player has to be created after the scene has
        /// loaded.
        /// </summary>
        private readonly Transform shapes = SceneObject.Find("Shapes")!.transform;
        private int held = -1;
        private int presses;

        /// <summary>
        /// Aims for the height of the nearest flying shape, taking in those up to 0.3 behind, and
        /// for -0.5 when there is none. Returns whether it pressed or let go, which GymMeasure
        /// takes as an event.
        /// </summary>
        public bool Step()
        {
            var mistra = game.boyRB!;
            var goal = -0.5f;
            var bestX = float.MaxValue;
            for (var i = 0; i < shapes.childCount; i++)
            {
                var s = shapes.GetChild(i).sceneObject.GetComponent<PlatformShapes.Shape>();
                var x = shapes.GetChild(i).position.X;
                if (s != null && s.flying && x > mistra.transform.position.X - 0.3f && x < bestX)
                {
                    bestX = x;
                    goal = shapes.GetChild(i).position.Y;
                }
            }
            // Height expected in 0.3 s. At 0 and falling at 1 unit a second it is -0.3, so with a
            // goal of 0 a press follows, as -0.3 is below -0.25. Between the two limits the finger
            // stays as it is.
            var ahead = mistra.transform.position.Y + mistra.velocity.Y * 0.3f;
            var at = Camera.main!.WorldToScreenPoint(new Vector2(1f, 0f));
            if (held < 0 && ahead < goal - 0.25f)
            {
                held = presses++ % 2;
                host.Inject(InputEvent.Down(held, at.X, at.Y));
                return true;
            }
            if (held >= 0 && ahead > goal + 0.25f)
            {
                host.Inject(InputEvent.Up(held, at.X, at.Y));
                held = -1;
                return true;
            }
            return false;
        }
    }
}
