using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// Draws a frame: every camera by depth (its renderers by layer and order), then the interface
/// canvases on top, scaled from the reference screen to the window.
/// </summary>
public static class Graphics
{
    /// <summary>
    /// Span.Sort is not stable, so the sequence number settles ties and keeps equal renderers from
    /// swapping between frames. Layer 0, order 5 comes before layer 1, order 0, because order
    /// counts only within a layer.
    /// </summary>
    private sealed class RendererOrder : IComparer<Renderer>
    {
        public int Compare(Renderer? a, Renderer? b)
        {
            var c = a!.sortingLayer.CompareTo(b!.sortingLayer);
            if (c != 0)
            {
                return c;
            }
            c = a.sortingOrder.CompareTo(b.sortingOrder);
            return c != 0 ? c : a.sequenceNumber.CompareTo(b.sequenceNumber);
        }
    }

    private sealed class CameraOrder : IComparer<Camera>
    {
        public int Compare(Camera? a, Camera? b)
        {
            var c = a!.depth.CompareTo(b!.depth);
            return c != 0 ? c : a.registration.CompareTo(b.registration);
        }
    }

    private static readonly RendererOrder ByOrder = new();
    private static readonly CameraOrder ByDepth = new();

    // Sorting through an IComparer makes a new delegate on every call; these are made once.
    private static readonly Comparison<Renderer> ByOrderComparison = ByOrder.Compare;
    private static readonly Comparison<Camera> ByDepthComparison = ByDepth.Compare;

    private static readonly List<Renderer> Renderers = new();
    /// <summary>
    /// Scratch arrays reused by each frame to avoid allocating; they only grow, and their entries
    /// are valid only while RenderFrame runs.
    /// </summary>
    private static Renderer[] sorted = new Renderer[1024];
    private static Camera[] camerasSorted = new Camera[8];
    private static long nextSequence;
    private static long nextCameraRegistration;

    internal static readonly List<Camera> Cameras = new();
    internal static readonly List<ICanvasDrawer> Canvases = new();

    public static IRenderBackend? Backend { get; private set; }

    public static DrawBatch Batch { get; } = new();

    /// <summary>The colour of the window where no camera draws.</summary>
    public static Color ClearColor = Color.Black;

    public static int RendererCount => Renderers.Count;

    public static void SetBackend(IRenderBackend? backend)
    {
        Backend = backend;
        Batch.backend = backend;
    }

    internal static void AddRenderer(Renderer r)
    {
        // Enabling a renderer again gives it a new, higher number, so it moves in front of others
        // with the same layer and order.
        r.sequenceNumber = nextSequence++;
        Renderers.Add(r);
    }

    internal static void RemoveRenderer(Renderer r) => Renderers.Remove(r);

    internal static void AddCamera(Camera c)
    {
        c.registration = nextCameraRegistration++;
        Cameras.Add(c);
    }

    internal static void RemoveCamera(Camera c) => Cameras.Remove(c);

    internal static void AddCanvas(ICanvasDrawer c) => Canvases.Add(c);

    internal static void RemoveCanvas(ICanvasDrawer c) => Canvases.Remove(c);

    /// <summary>Draws everything into the window; the host then reads pixels or presents.</summary>
    public static void RenderFrame()
    {
        var be = Backend;
        if (be == null)
        {
            return;
        }
        Batch.BeginFrame();
        Batch.Reset();
        be.SetTarget(0);
        be.SetClip(null);
        be.Clear(ClearColor);

        var nc = Cameras.Count;
        if (camerasSorted.Length < nc)
        {
            camerasSorted = new Camera[nc * 2];
        }
        Cameras.CopyTo(camerasSorted);
        // Only the first nc slots are sorted, as the rest are null and the comparer dereferences
        // both arguments.
        camerasSorted.AsSpan(0, nc).Sort(ByDepthComparison);

        var nr = Renderers.Count;
        if (sorted.Length < nr)
        {
            sorted = new Renderer[nr * 2];
        }
        Renderers.CopyTo(sorted);
        sorted.AsSpan(0, nr).Sort(ByOrderComparison);

        // Render-target cameras first, so windows that show them see this frame's picture.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < nc; i++)
            {
                var cam = camerasSorted[i];
                // Pass 0 takes cameras with a target texture and pass 1 the others, so each is
                // drawn once and depth order holds within a pass.
                if ((cam.targetTexture != null) == (pass == 0))
                {
                    DrawCamera(be, cam, nr);
                }
            }
        }
        // Drops the references so the scratch arrays do not keep removed renderers and cameras
        // alive.
        Array.Clear(sorted, 0, nr);
        Array.Clear(camerasSorted, 0, nc);

        Batch.SetClip(null);
        // The last camera may have left its own texture as the target.
        be.SetTarget(0);
        // Canvases draw in the order they were added, later ones on top.
        for (var i = 0; i < Canvases.Count; i++)
        {
            Canvases[i].DrawCanvas(Batch);
        }
        Batch.Flush();
        Batch.SetClip(null);
    }

    /// <summary>
    /// Draws one camera into its render target at once, outside the frame, and reads the picture
    /// back (RGBA8, rows top to bottom): a photo. The camera need not be on; it is drawn only here.
    /// Null without a back-end or a target, or where the back-end cannot read a target back.
    /// </summary>
    public static byte[]? Capture(Camera cam, out int width, out int height)
    {
        width = height = 0;
        var be = Backend;
        var rt = cam.targetTexture;
        if (be == null || rt == null)
        {
            return null;
        }
        var nr = Renderers.Count;
        if (sorted.Length < nr)
        {
            sorted = new Renderer[nr * 2];
        }
        Renderers.CopyTo(sorted);
        sorted.AsSpan(0, nr).Sort(ByOrderComparison);
        Batch.Flush();
        DrawCamera(be, cam, nr);
        Array.Clear(sorted, 0, nr);
        var read = be.TryReadTarget(rt.Id, out var rgba, out width, out height);
        be.SetTarget(0);
        be.SetClip(null);
        return read ? rgba : null;
    }

    /// <summary>
    /// Relies on RenderFrame having filled and sorted the first nr entries of the shared array.
    /// </summary>
    private static void DrawCamera(IRenderBackend be, Camera cam, int nr)
    {
        Batch.Flush();
        Batch.SetClip(null);
        be.SetTarget(cam.targetTexture?.Id ?? 0);
        var pr = cam.pixelRect;
        // A viewport covering the whole target needs no clip. On a 1334 × 750 target, a rectangle
        // at 667,0 sized 667 × 750 is not full and becomes the clip.
        var full = pr.x <= 0 && pr.y <= 0 && pr.width >= cam.targetSize.X && pr.height >= cam.targetSize.Y;
        var viewportClip = full ? (PixelRect?)null : new PixelRect((int)pr.x, (int)pr.y, (int)pr.width, (int)pr.height);
        if (cam.clearFlags == CameraClear.SolidColor)
        {
            if (full)
            {
                be.Clear(cam.backgroundColor);
            }
            else
            {
                // Fills only this viewport, leaving what other cameras drew elsewhere on the
                // target.
                Batch.Fill(pr, cam.backgroundColor);
            }
        }
        Batch.SetClip(viewportClip);
        var m = cam.worldToPixels;
        var mask = cam.cullingMask;
        for (var i = 0; i < nr; i++)
        {
            var r = sorted[i];
            // Layer 3 tests bit value 8, so a culling mask of 9 shows layers 0 and 3.
            if ((mask & (1 << r.sceneObject.layer)) == 0)
            {
                continue;
            }
            if (r.mask != null && r.mask.isActiveAndEnabled)
            {
                var clip = r.mask.PixelClip(m);
                Batch.SetClip(viewportClip == null ? clip : Intersect(clip, viewportClip.Value));
                r.Draw(Batch, m);
                // Restores the camera's clip so the mask does not affect the next renderer.
                Batch.SetClip(viewportClip);
            }
            else
            {
                r.Draw(Batch, m);
            }
        }
        Batch.Flush();
        Batch.SetClip(null);
    }

    /// <summary>
    /// Boxes 0,0 100 × 100 and 50,60 100 × 100 give 50,60 50 × 40. Boxes that do not meet give a
    /// zero width or height, never a negative one.
    /// </summary>
    public static PixelRect Intersect(PixelRect a, PixelRect b)
    {
        var x0 = Math.Max(a.X, b.X);
        var y0 = Math.Max(a.Y, b.Y);
        var x1 = Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = Math.Min(a.Y + a.Height, b.Y + b.Height);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The back-end and both counters are kept, so numbering continues upwards.
    /// </summary>
    internal static void Reset()
    {
        Renderers.Clear();
        Cameras.Clear();
        Canvases.Clear();
        Batch.Reset();
        ClearColor = Color.Black;
    }
}

/// <summary>An interface canvas, drawn after the world cameras.</summary>
internal interface ICanvasDrawer
{
    void DrawCanvas(DrawBatch batch);
}
