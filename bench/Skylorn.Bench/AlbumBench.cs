/*
 * Measures the cost of dragging a piece over the album's board. Run boots the album, presses the
 * first menu entry, pulls it sideways until the album reports a drag, then lets Measure time
 * frames while Circle injects one finger move ahead of each. Each move has to be injected before
 * the host.Frame call that consumes it. The engine's runtime, scene registry and data path are
 * process-wide, so Boot resets the runtime first and Run resets it again at the end, before
 * deleting its temporary folder.
 */
using static Skylorn.Bench.BenchKit;
using System.Numerics;
using Puzzle;
using Skylorn.Engine;

namespace Skylorn.Bench;

/// <summary>
/// The album's busiest steady moment: a piece held by a finger that circles over the board, so
/// the held piece follows it every frame and the slots feel it come and go. Prints mean and
/// 99th-percentile update and draw times and the bytes allocated per frame.
/// </summary>
public static class AlbumBench
{
    private const float Dt = 1f / 60f;
    private const int Warmup = 300;
    private const int Frames = 900;

    public static void Run(IBackend backend, TextWriter output)
    {
        var data = Path.Combine(Path.GetTempPath(), "skylorn-bench-album-" + Environment.ProcessId);
        try
        {
            var host = Boot(backend, data, out var album);
            var board = album.puzzle!;
            var cam = Camera.main!;
            var centre = cam.WorldToScreenPoint(PuzzleScene.BoardCentre);
            // Projects two world points and subtracts them, which turns 2.4 world units into
            // screen pixels, so the circle keeps its place on the board at whatever size the
            // screen has.
            var radius = cam.WorldToScreenPoint(PuzzleScene.BoardCentre + new Vector2(2.4f, 0)).X - centre.X;
            // listOrder holds indices into menuItems, so the entry pressed is the first in list
            // order, not necessarily menuItems[0].
            var entry = ScreenOf(board.menuItems[board.listOrder[0]]!.GetComponent<UiRect>()!);
            host.Inject(InputEvent.Down(1, entry.X, entry.Y));
            host.Frame(Dt);
            // The pull is spread over six frames, 14 pixels to the left each, 84 in all, with the
            // height unchanged, so the album sees a gradual drag.
            for (var i = 1; i <= 6; i++)
            {
                host.Inject(InputEvent.Move(1, entry.X - 14 * i, entry.Y));
                host.Frame(Dt);
            }
            // Without a lifted piece the figures would describe an idle album, so the run stops
            // here instead of printing them.
            if (!album.isDragging)
            {
                throw new InvalidOperationException("the bench could not lift a piece");
            }
            var phase = 0f;
            var entered = 0;
            var last = -1;
            // The angle grows by 1.3 radians per simulated second, so one turn takes about 4.8 s
            // or 290 frames. The move injected here is handled only by the next frame, so the slot
            // compared below is the one left by the frame before.
            void Circle()
            {
                phase += Dt * 1.3f;
                var p = centre + new Vector2(MathF.Cos(phase), MathF.Sin(phase) * 0.7f) * radius;
                host.Inject(InputEvent.Move(1, p.X, p.Y));
                if (album.lastPieceOver != last)
                {
                    entered++;
                    last = album.lastPieceOver;
                }
            }
            // 300 frames cover 6.5 radians, slightly more than one turn, so the finger has been
            // all round the board once before timing starts. Slot changes in this stretch count
            // towards the printed total too.
            for (var i = 0; i < Warmup; i++)
            {
                Circle();
                host.Frame(Dt);
            }
            var stats = Measure(host, Circle, out var allocating, out var worst);
            output.WriteLine($"{"album-drag",-12} {(backend is HeadlessBackend ? "headless" : "offscreen"),-10} {stats}   ({allocating} of {Frames} frames allocated, worst {worst} B)");
            output.WriteLine($"{"",-12} a piece held the whole time: {album.isDragging}; the finger passed over {entered} slot changes");
        }
        finally
        {
            // Deleting a folder that was never created throws DirectoryNotFoundException, which is
            // an IOException and so is swallowed here.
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

    private static Vector2 ScreenOf(UiRect rect) => Screen.ReferenceToScreen(rect.referenceCenter);

    /// <summary>
    /// The allocating count and the worst figure cover host.Frame alone, while the per-frame
    /// average also takes in beforeFrame. The counter belongs to the calling thread, so allocations
    /// on other threads do not show.
    /// </summary>
    private static FrameStats Measure(GameHost host, Action beforeFrame, out int allocating, out long worst)
    {
        var update = new double[Frames];
        var draw = new double[Frames];
        allocating = 0;
        worst = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < Frames; i++)
        {
            beforeFrame();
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
        }
        // Read before the LINQ calls below, whose own allocations would otherwise be charged to
        // the frames.
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)Frames;
        // Update and draw are added frame by frame because the 99th percentile of the sum is not
        // the sum of the two percentiles.
        var total = update.Zip(draw, (a, b) => a + b).ToArray();
        return new FrameStats(update.Average(), P99(update), draw.Average(), P99(draw), P99(total), perFrame);
    }


    /// <summary>
    /// Throws if the album's controller has not appeared within 120 frames of asking for its scene;
    /// otherwise returns with image 0 chosen and 30 frames run since.
    /// </summary>
    private static GameHost Boot(IBackend backend, string data, out Controller album)
    {
        Runtime.Reset();
        AppData.DataPath = data;
        var host = new GameHost(backend) { FixedFrameTime = Dt };
        Scenes.Register("Desplegable", DesplegableScene.Build);
        Scenes.Register("Transition", TransitionScene.Build);
        Scenes.Register("BenchBoot", _ => SplashScene.BuildMain());
        Scenes.Register(Controller.SceneName, PuzzleScene.Build);
        host.Start("BenchBoot");
        for (var i = 0; i < 10; i++)
        {
            host.Frame(Dt);
        }
        // Set before the album loads, and for the same index that SelectPuzzleImage is given
        // below.
        ManagerUser.UserInfo.puzzleLock[0] = true;
        Scenes.LoadSceneAsync(Controller.SceneName);
        for (var i = 0; i < 120 && Controller.controller == null; i++)
        {
            host.Frame(Dt);
        }
        album = Controller.controller ?? throw new InvalidOperationException("the album did not start");
        for (var i = 0; i < 10; i++)
        {
            host.Frame(Dt);
        }
        album.SelectPuzzleImage(0);
        for (var i = 0; i < 30; i++)
        {
            host.Frame(Dt);
        }
        return host;
    }
}
