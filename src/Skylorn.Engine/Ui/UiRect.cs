using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// The rectangle of an interface element, laid out in reference-screen units (y down) inside its
/// parent's rectangle: anchors are fractions of the parent (0,0 top-left .. 1,1 bottom-right), the
/// pivot is a fraction of its own size, <see cref="anchoredPosition"/> moves the pivot from the
/// anchor point, and <see cref="sizeDelta"/> is added to the anchors' span. The object's transform
/// gives rotation (degrees, counter-clockwise on screen) and scale about the pivot.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    internal bool isCanvasRoot;

    /// <summary>Its rectangle in its own space: the pivot is at 0,0.</summary>
    public Rect rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            if (isCanvasRoot)
            {
                return Screen.referenceWindow.size;
            }
            var p = ParentRect;
            return (anchorMax - anchorMin) * p.size + sizeDelta;
        }
    }

    public float width => Size.X;

    public float height => Size.Y;

    /// <summary>The parent's rectangle in the parent's space (the whole window for a canvas child).</summary>
    private Rect ParentRect
    {
        get
        {
            var pr = ParentUi;
            return pr != null ? pr.rect : Screen.referenceWindow;
        }
    }

    private UiRect? ParentUi => transform.parent?.sceneObject.GetComponent<UiRect>();

    /// <summary>Maps points of its own space to reference-screen points.</summary>
    public Matrix3x2 localToReference
    {
        get
        {
            if (isCanvasRoot)
            {
                var w = Screen.referenceWindow;
                return Matrix3x2.CreateTranslation(w.x + pivot.X * w.width, w.y + pivot.Y * w.height);
            }
            var parent = ParentUi;
            var p = parent != null ? parent.rect : Screen.referenceWindow;
            var anchorLo = new Vector2(p.x, p.y) + anchorMin * p.size;
            var anchorHi = new Vector2(p.x, p.y) + anchorMax * p.size;
            var pivotPos = anchorLo + (anchorHi - anchorLo) * pivot + anchoredPosition;
            var t = transform;
            var local = Matrix3x2.CreateScale(t.localScale) * Matrix3x2.CreateRotation(-t.localRotation * Mathx.Deg2Rad) * Matrix3x2.CreateTranslation(pivotPos);
            return parent != null ? local * parent.localToReference : local;
        }
    }

    /// <summary>The centre of its rectangle on the reference screen.</summary>
    public Vector2 referenceCenter => Vector2.Transform(rect.center, localToReference);

    /// <summary>Its rectangle's corners' bounding box on the reference screen.</summary>
    public Rect referenceBounds
    {
        get
        {
            var m = localToReference;
            var r = rect;
            var a = Vector2.Transform(new Vector2(r.x, r.y), m);
            var b = Vector2.Transform(new Vector2(r.xMax, r.y), m);
            var c = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
            var d = Vector2.Transform(new Vector2(r.x, r.yMax), m);
            var x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
            var x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
            var y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
            var y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    public bool ContainsReferencePoint(Vector2 reference)
    {
        Matrix3x2.Invert(localToReference, out var inv);
        return rect.Contains(Vector2.Transform(reference, inv));
    }

    /// <summary>Centres the element on a reference-screen point when it sits directly on a canvas, or on a point of its parent's rectangle (from the parent's top-left) otherwise.</summary>
    public UiRect Place(float x, float y, float w, float h)
    {
        anchorMin = anchorMax = Vector2.Zero;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(w, h);
        var parent = ParentUi;
        if (parent == null || parent.isCanvasRoot)
        {
            // Reference coordinates: the reference box sits centred in the window.
            anchorMin = anchorMax = new Vector2(0.5f, 0.5f);
            anchoredPosition = new Vector2(x - Screen.ReferenceWidth / 2f, y - Screen.ReferenceHeight / 2f);
        }
        else
        {
            anchoredPosition = new Vector2(x, y);
        }
        return this;
    }

    /// <summary>Fills the parent's rectangle, less the given margins.</summary>
    public UiRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2f, (top - bottom) / 2f);
        return this;
    }

    /// <summary>Pins the element to a corner or edge of its parent: anchor fractions, then an offset from that point.</summary>
    public UiRect Anchor(float ax, float ay, float dx, float dy, float w, float h)
    {
        anchorMin = anchorMax = new Vector2(ax, ay);
        pivot = new Vector2(ax, ay);
        anchoredPosition = new Vector2(dx, dy);
        sizeDelta = new Vector2(w, h);
        return this;
    }
}
