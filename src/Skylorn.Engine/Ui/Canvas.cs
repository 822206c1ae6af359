using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// The root of an interface: its children are laid out in reference-screen units and drawn over
/// the world, in hierarchy order (later siblings on top). Canvases draw by <see cref="sortingOrder"/>.
/// Presses go to the topmost element that wants them (a graphic with <see cref="Graphic.raycastTarget"/>).
/// </summary>
public sealed class Canvas : Component, ICanvasDrawer
{
    /// <summary>
    /// A graphic as it stood when drawn: rect is in the element's own space, inverse takes a
    /// reference point into that space, and clip is in window pixels.
    /// </summary>
    private struct HitEntry
    {
        public Graphic graphic;
        public Matrix3x2 inverse;
        public Rect rect;
        public PixelRect? clip;
    }

    private static readonly List<Canvas> Active = new();
    private HitEntry[] hits = new HitEntry[64];
    private int hitCount;
    private readonly Stack<PixelRect?> clips = new();

    /// <summary>
    /// Writing this field alone re-sorts nothing; the value counts at the next sort, which
    /// SetSortingOrder or the enabling of any canvas triggers.
    /// </summary>
    public int sortingOrder;

    public UiRect rectTransform { get; private set; } = null!;

    static Canvas()
    {
        // Runs once, before the first canvas is created, so the router can reach the hit test
        // without holding an instance.
        PointerRouter.UiHitTest = HitTestAll;
    }

    protected override void Awake()
    {
        rectTransform = sceneObject.GetComponent<UiRect>() ?? sceneObject.AddComponent<UiRect>();
        rectTransform.isCanvasRoot = true;
    }

    protected override void OnEnable()
    {
        Active.Add(this);
        Graphics.AddCanvas(this);
        SortCanvases();
    }

    protected override void OnDisable()
    {
        Active.Remove(this);
        Graphics.RemoveCanvas(this);
        hitCount = 0;
    }

    private static void SortCanvases()
    {
        Graphics.Canvases.Sort(static (a, b) => ((Canvas)a).sortingOrder.CompareTo(((Canvas)b).sortingOrder));
        Active.Sort(static (a, b) => a.sortingOrder.CompareTo(b.sortingOrder));
    }

    /// <summary>Changes the drawing order among canvases.</summary>
    public void SetSortingOrder(int order)
    {
        sortingOrder = order;
        SortCanvases();
    }

    void ICanvasDrawer.DrawCanvas(DrawBatch batch)
    {
        hitCount = 0;
        clips.Clear();
        // Scale comes first, then the shift: with scale 2 and offset 5, reference x 10 lands on
        // pixel 25.
        var toPixels = Matrix3x2.CreateScale(Screen.scale) * Matrix3x2.CreateTranslation(Screen.offset);
        // The walk starts at the children, so a graphic, group or mask on the canvas object itself
        // is not applied here.
        DrawChildren(transform, batch, toPixels, 1f, null);
        batch.SetClip(null);
    }

    private void DrawChildren(Transform t, DrawBatch batch, in Matrix3x2 toPixels, float alpha, PixelRect? clip)
    {
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            if (child.activeInHierarchy)
            {
                DrawElement(child, batch, toPixels, alpha, clip);
            }
        }
    }

    private void DrawElement(SceneObject obj, DrawBatch batch, in Matrix3x2 toPixels, float alpha, PixelRect? clip)
    {
        var ui = obj.GetComponent<UiRect>();
        if (ui == null)
        {
            DrawChildren(obj.transform, batch, toPixels, alpha, clip);
            return;
        }
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.isActiveAndEnabled)
        {
            alpha *= group.alpha;
            if (alpha <= 0.001f)
            {
                return;
            }
        }
        var toRef = ui.localToReference;
        var m = toRef * toPixels;
        var r = ui.rect;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic g && g.isActiveAndEnabled)
            {
                batch.SetClip(clip);
                g.DrawGraphic(batch, m, r, alpha);
                // What a child cannot see cannot be touched: a clear element takes no press unless it says so.
                if (g.raycastTarget && (group == null || group.blocksRaycasts) && (g.takesPressesWhenClear || alpha * g.color.a > Graphic.ClearAlpha))
                {
                    AddHit(g, toRef, r, clip);
                }
            }
        }
        var mask = obj.GetComponent<RectMask>();
        if (mask != null && mask.isActiveAndEnabled)
        {
            var a = Vector2.Transform(new Vector2(r.x, r.y), m);
            var b = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            var own = new PixelRect((int)MathF.Floor(MathF.Min(a.X, b.X)), (int)MathF.Floor(MathF.Min(a.Y, b.Y)), (int)MathF.Ceiling(MathF.Abs(b.X - a.X)), (int)MathF.Ceiling(MathF.Abs(b.Y - a.Y)));
            clip = clip == null ? own : Graphics.Intersect(own, clip.Value);
        }
        DrawChildren(obj.transform, batch, toPixels, alpha, clip);
    }

    private void AddHit(Graphic g, in Matrix3x2 toRef, Rect r, PixelRect? clip)
    {
        if (hitCount == hits.Length)
        {
            Array.Resize(ref hits, hits.Length * 2);
        }
        Matrix3x2.Invert(toRef, out var inv);
        hits[hitCount++] = new HitEntry { graphic = g, inverse = inv, rect = r, clip = clip };
    }

    /// <summary>The topmost element under a reference point, from what was drawn last frame.</summary>
    public SceneObject? HitTest(Vector2 reference)
    {
        var screen = Screen.ReferenceToScreen(reference);
        for (var i = hitCount - 1; i >= 0; i--)
        {
            ref var h = ref hits[i];
            // The notes outlive the draw, so a graphic may have been destroyed or disabled since.
            if (h.graphic.destroyed || !h.graphic.isActiveAndEnabled)
            {
                continue;
            }
            if (h.clip is { } c && (screen.X < c.X || screen.Y < c.Y || screen.X > c.X + c.Width || screen.Y > c.Y + c.Height))
            {
                continue;
            }
            if (h.rect.Contains(Vector2.Transform(reference, h.inverse)))
            {
                return h.graphic.sceneObject;
            }
        }
        return null;
    }

    private static SceneObject? HitTestAll(Vector2 reference)
    {
        for (var i = Active.Count - 1; i >= 0; i--)
        {
            var hit = Active[i].HitTest(reference);
            if (hit != null)
            {
                return hit;
            }
        }
        return null;
    }

    internal static void ResetAll() => Active.Clear();
}

/// <summary>Fades a whole branch of the interface and can make it ignore presses.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
}

/// <summary>Clips the children of its element to its rectangle (axis-aligned on screen).</summary>
public sealed class RectMask : Component
{
}

/// <summary>Something an interface element draws; it also decides whether the element takes presses.</summary>
public abstract class Graphic : Component
{
    /// <summary>At or below this opacity (its own times its groups') an element counts as invisible.</summary>
    public const float ClearAlpha = 0.01f;

    public Color color = Color.White;
    public bool raycastTarget = true;

    /// <summary>
    /// Takes presses even while invisible: a cover that holds taps back while it fades in, a touch
    /// area with nothing to show. Every other element that is fully transparent lets presses through.
    /// </summary>
    public bool takesPressesWhenClear;

    /// <summary>
    /// Reading this adds a UiRect when none exists; without one, DrawElement would pass the graphic
    /// over.
    /// </summary>
    public UiRect rectTransform => sceneObject.GetComponent<UiRect>() ?? sceneObject.AddComponent<UiRect>();

    /// <summary><paramref name="toPixels"/> maps the element's own space (pivot at 0,0) to window pixels.</summary>
    internal abstract void DrawGraphic(DrawBatch batch, in Matrix3x2 toPixels, Rect rect, float alpha);
}
