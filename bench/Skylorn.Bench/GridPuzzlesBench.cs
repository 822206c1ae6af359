using static Skylorn.Bench.BenchKit;
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Bench;

/// <summary>
/// The three grid puzzles at their busiest: in rush hour a finger drags a vehicle to and fro against
/// the others without letting go; in the pipes a tile is always turning and the water running while
/// taps come every third of a second; in directions the car drives its route again and again while,
/// between drives, a finger carries an arrow about over the program row. Prints update and draw times
/// and the bytes allocated per frame, and apart from them the frames without an input event (in directions some of those still hold a game
/// event of their own: the finish reached, the next map laid, the engine starting).
/// </summary>
public static class GridPuzzlesBench
{
    private const float Dt = 1f / 60f;
    private const int Warmup = 300;
    private const int Frames = 900;

    public static void Run(IBackend backend, TextWriter output)
    {
        var data = Path.Combine(Path.GetTempPath(), "skylorn-bench-grid-" + Environment.ProcessId);
        try
        {
            RushHourDrag(backend, output, data);
            PipesTurning(backend, output, data);
            DirectionsDriving(backend, output, data);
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

    private static void RushHourDrag(IBackend backend, TextWriter output, string data)
    {
        var host = Boot<RushHour.Controller>(backend, data, RushHour.RushHourScene.Name, RushHour.RushHourScene.Build, out var game);
        var v = game.vehicles.Find(x => x.redCar == null) ?? game.vehicles[0];
        var cam = Camera.main!;
        var start = cam.WorldToScreenPoint(v.position);
        var step = 0;
        Measure(output, "rush-drag", host, () =>
        {
            if (step++ == 0)
            {
                host.Inject(InputEvent.Down(1, start.X, start.Y));
                return true;
            }
            var along = v.canX ? new Vector2(1, 0) : new Vector2(0, -1);
            var p = start + along * (MathF.Sin(step * 0.05f) * 260f);
            host.Inject(InputEvent.Move(1, p.X, p.Y));
            return false;
        });
    }

    private static void PipesTurning(IBackend backend, TextWriter output, string data)
    {
        var host = Boot<Pipes.Controller>(backend, data, Pipes.PipesScene.Name, Pipes.PipesScene.Build, out var game);
        var cam = Camera.main!;
        var frame = 0;
        var down = false;
        Vector2 at = default;
        Measure(output, "pipes-turn", host, () =>
        {
            frame++;
            if (down)
            {
                host.Inject(InputEvent.Up(1, at.X, at.Y));
                down = false;
                return true;
            }
            if (frame % 20 != 0)
            {
                return false;
            }
            // Tiles off the path, so the puzzle stays unsolved and the water keeps being traced.
            var row = frame / 20 % game.height;
            var col = frame / 60 % (game.width - 1);
            var tile = game.GetPiece(row, col);
            if (tile == null || game.pathCreated.Contains(new Pipes.Controller.pair(row, col)))
            {
                return false;
            }
            at = cam.WorldToScreenPoint(tile.transform.position);
            host.Inject(InputEvent.Down(1, at.X, at.Y));
            down = true;
            return true;
        });
    }

    private static void DirectionsDriving(IBackend backend, TextWriter output, string data)
    {
        var host = Boot<Directions.Controller>(backend, data, Directions.DirectionsScene.Name, Directions.DirectionsScene.Build, out var game);
        var cam = Camera.main!;
        var dragging = false;
        var frame = 0;
        var from = cam.WorldToScreenPoint(game.rightArrow!.position);
        Measure(output, "dir-drive", host, () =>
        {
            frame++;
            if (game.Locked)
            {
                return false;
            }
            if (!dragging && frame % 240 < 120)
            {
                host.Inject(InputEvent.Down(2, from.X, from.Y));
                dragging = true;
                return true;
            }
            if (dragging && frame % 240 < 120)
            {
                // Carried about over the program row, never let go there.
                var p = from + new Vector2(200f + 150f * MathF.Sin(frame * 0.07f), 300f);
                host.Inject(InputEvent.Move(2, p.X, p.Y));
                return false;
            }
            if (dragging)
            {
                host.Inject(InputEvent.Up(2, from.X - 200, from.Y - 200));
                dragging = false;
                return true;
            }
            // A fresh program along the route, then the start button: a drive of several cells.
            game.RestartRoad();
            foreach (var a in game.currMap!.ShortestRoute()!)
            {
                game.draggingObject!.StartDrag(a, 7, Vector2.Zero, null);
                game.AddDirectionArrow();
            }
            game.StartRoad();
            return true;
        });
    }

    private static GameHost Boot<T>(IBackend backend, string data, string scene, Action<Scene> build, out T game) where T : Level
    {
        var host = BenchKit.BootGame(backend, data, scene, build, c => c.iterations = int.MaxValue, 30, laterPlay: true);
        game = SceneObject.FindFirst<T>() ?? throw new InvalidOperationException($"the {scene} scene did not start");
        return host;
    }

    /// <summary><paramref name="beforeFrame"/> drives the input and says whether it sent an event this frame.</summary>
    private static void Measure(TextWriter output, string name, GameHost host, Func<bool> beforeFrame)
    {
        for (var i = 0; i < Warmup; i++)
        {
            beforeFrame();
            host.Frame(Dt);
        }
        var update = new double[Frames];
        var draw = new double[Frames];
        var total = new double[Frames];
        int allocating = 0, steady = 0, steadyAllocating = 0;
        long worstSteady = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            var eventFrame = beforeFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Frame(Dt);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocating += bytes > 0 ? 1 : 0;
            if (!eventFrame)
            {
                steady++;
                steadyAllocating += bytes > 0 ? 1 : 0;
                worstSteady = Math.Max(worstSteady, bytes);
            }
            update[i] = host.LastUpdateSeconds;
            draw[i] = host.LastDrawSeconds;
            total[i] = update[i] + draw[i];
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)Frames;
        var backend = host.Backend is HeadlessBackend ? "headless" : "offscreen";
        output.WriteLine(
            $"{name,-12} {backend,-10} {Mean(update) * 1000,8:0.000} ms {P99(update) * 1000,8:0.000} ms {Mean(draw) * 1000,8:0.000} ms {P99(draw) * 1000,8:0.000} ms {P99(total) * 1000,8:0.000} ms {perFrame,10:0.0}"
            + $"   ({allocating} of {Frames} frames allocated; frames with no input event: {steadyAllocating} of {steady} allocated, worst {worstSteady} B; managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MiB)");
    }


}
