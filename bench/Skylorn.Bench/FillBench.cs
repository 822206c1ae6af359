/*
 * Counts what the renderer is asked to draw on each named screen and prints one table row per
 * screen. Every screen gets its own runtime reset, data folder, headless backend and host, so
 * nothing held by those passes from one row to the next. The first scene is started and given a
 * frame before the wanted one is loaded over it.
 */
using Skylorn.Engine;
using Skylorn.Game;

namespace Skylorn.Bench;

/// <summary>
/// The fill of each screen: draw calls, triangles and pixels covered per frame (overlaps counted
/// each time), headless at 1334 × 750, averaged over a second of simulated play after the screen
/// has settled. The software rasteriser's time goes almost all into those pixels.
/// </summary>
public static class FillBench
{
    private static readonly string[] DefaultScenes = { "Menu", "MissionsMenu", "MenuGym", "Tic-Tac-Toe", "Tantrix", "SpaceInvaders" };

    /// <summary>
    /// Falls back to DefaultScenes when no names are given. An unknown name gets a row saying so
    /// and the loop goes on; the result is 0 in that case too.
    /// </summary>
    public static int Run(TextWriter output, string[] scenes)
    {
        output.WriteLine("fill per frame at 1334 x 750 (headless; pixels counted each time they are covered)");
        output.WriteLine($"  {"screen",-16} {"draw calls",10} {"triangles",10} {"Mpx",7} {"x screen",9}");
        foreach (var scene in scenes.Length > 0 ? scenes : DefaultScenes)
        {
            // One process visits several screens, so the process id alone would give them the same
            // folder; the GUID keeps them apart even if a deletion fails.
            var data = Path.Combine(Path.GetTempPath(), $"skylorn-bench-fill-{Environment.ProcessId}-{Guid.NewGuid():N}");
            try
            {
                Runtime.Reset();
                AppData.DataPath = data;
                var backend = new HeadlessBackend();
                var host = new GameHost(backend) { FixedFrameTime = 1f / 60f };
                GameScenes.RegisterAll();
                if (!Scenes.Exists(scene))
                {
                    output.WriteLine($"  {scene,-16} (no such scene)");
                    // The finally block still runs on this path, so the reset and the deletion
                    // happen for an unknown name as well.
                    continue;
                }
                host.Start(GameScenes.FirstScene);
                host.Frame(1f / 60f);
                Scenes.LoadSceneAsync(scene);
                // Five simulated seconds, which have to cover both the asynchronous load and the
                // settling.
                for (var i = 0; i < 300; i++)
                {
                    host.Frame(1f / 60f);
                }
                double calls = 0, triangles = 0, pixels = 0;
                const int Frames = 60;
                for (var i = 0; i < Frames; i++)
                {
                    host.Frame(1f / 60f);
                    // The counters describe the latest frame only, so they are added up after
                    // every frame.
                    calls += backend.Render.DrawCallsThisFrame;
                    triangles += backend.Render.TrianglesThisFrame;
                    pixels += backend.Render.PixelsThisFrame;
                }
                // Averaged first because the row uses it twice: 3,001,500 pixels a frame print as
                // 3.00 Mpx and, over the 1,000,500 pixels of the screen, as 3.0 screens.
                pixels /= Frames;
                output.WriteLine($"  {scene,-16} {calls / Frames,10:0} {triangles / Frames,10:0} {pixels / 1e6,7:0.00} {pixels / (1334.0 * 750),9:0.0}");
            }
            finally
            {
                Runtime.Reset();
                try
                {
                    Directory.Delete(data, true);
                }
                catch (IOException)
                {
                }
            }
        }
        return 0;
    }
}
