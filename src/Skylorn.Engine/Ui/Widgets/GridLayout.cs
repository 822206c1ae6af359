using System.Numerics;

namespace Skylorn.Engine;

public enum GridCorner
{
    TopLeft,
    TopRight,
    BottomLeft,
    BottomRight,
}

public enum GridAxis
{
    /// <summary>Fill a row, then the next row.</summary>
    Horizontal,

    /// <summary>Fill a column, then the next column.</summary>
    Vertical,
}

public enum GridConstraint
{
    /// <summary>As many columns (or rows, filling vertically) as fit in the rectangle.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Space kept free inside a rectangle's edges, in reference pixels.</summary>
public struct Padding : IEquatable<Padding>
{
    public float left, right, top, bottom;

    public Padding(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public Padding(float all)
        : this(all, all, all, all)
    {
    }

    public readonly float horizontal => left + right;

    public readonly float vertical => top + bottom;

    public readonly bool Equals(Padding o) => left == o.left && right == o.right && top == o.top && bottom == o.bottom;

    public override readonly bool Equals(object? obj) => obj is Padding p && Equals(p);

    public override readonly int GetHashCode() => HashCode.Combine(left, right, top, bottom);
}

/// <summary>
/// Lays its active children out in equal cells. It looks again before every frame is drawn and moves
/// them only when something changed: a child added, removed, shown or hidden, its own size, or a setting.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 cellSize = new(100, 100);
    public Vector2 spacing;
    public Padding padding;
    public GridCorner startCorner = GridCorner.TopLeft;
    public GridAxis startAxis = GridAxis.Horizontal;
    public GridConstraint constraint = GridConstraint.Flexible;

    /// <summary>The column or row count for the fixed constraints.</summary>
    public int constraintCount = 2;

    /// <summary>Where the block of cells sits when it is smaller than the rectangle.</summary>
    public Alignment childAlignment = Alignment.TopLeft;

    private readonly List<UiRect> placed = new();
    private UiRect? own;
    private Vector2 laidSize;
    private Vector2 laidCell, laidSpacing;
    private Padding laidPadding;
    private GridCorner laidCorner;
    private GridAxis laidAxis;
    private GridConstraint laidConstraint;
    private int laidCount;
    private Alignment laidAlignment;
    private bool forced = true;

    public UiRect rectTransform => own ??= GetComponent<UiRect>() ?? AddComponent<UiRect>();

    /// <summary>Columns and rows of the last layout.</summary>
    public int columns { get; private set; }

    public int rows { get; private set; }

    protected override void OnEnable()
    {
        forced = true;
        UpdateLayout();
    }

    protected override void LateUpdate() => UpdateLayout();

    /// <summary>Lays the children out at the next frame even if nothing seems to have changed.</summary>
    public void SetDirty() => forced = true;

    /// <summary>Lays the children out now if anything changed since the last time.</summary>
    public void UpdateLayout()
    {
        if (!forced && !Changed())
        {
            return;
        }
        forced = false;
        Remember();
        Arrange();
    }

    private bool Changed()
    {
        var size = rectTransform.Size;
        if (size != laidSize || cellSize != laidCell || spacing != laidSpacing || !padding.Equals(laidPadding) ||
            startCorner != laidCorner || startAxis != laidAxis || constraint != laidConstraint ||
            constraintCount != laidCount || childAlignment != laidAlignment)
        {
            return true;
        }
        var t = transform;
        var k = 0;
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject;
            if (!c.activeSelf)
            {
                continue;
            }
            var ui = c.GetComponent<UiRect>();
            if (ui == null)
            {
                continue;
            }
            if (k >= placed.Count || placed[k] != ui)
            {
                return true;
            }
            k++;
        }
        return k != placed.Count;
    }

    private void Remember()
    {
        laidSize = rectTransform.Size;
        laidCell = cellSize;
        laidSpacing = spacing;
        laidPadding = padding;
        laidCorner = startCorner;
        laidAxis = startAxis;
        laidConstraint = constraint;
        laidCount = constraintCount;
        laidAlignment = childAlignment;
        placed.Clear();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).sceneObject;
            if (c.activeSelf && c.GetComponent<UiRect>() is { } ui)
            {
                placed.Add(ui);
            }
        }
    }

    private void Arrange()
    {
        var n = placed.Count;
        var size = laidSize;
        var cell = cellSize;
        var step = cell + spacing;
        int cols, rws;
        if (constraint == GridConstraint.FixedColumnCount)
        {
            cols = Math.Max(1, constraintCount);
            rws = Math.Max(1, (n + cols - 1) / cols);
        }
        else if (constraint == GridConstraint.FixedRowCount)
        {
            rws = Math.Max(1, constraintCount);
            cols = Math.Max(1, (n + rws - 1) / rws);
        }
        else if (startAxis == GridAxis.Horizontal)
        {
            cols = step.X <= 0 ? Math.Max(1, n) : Math.Max(1, (int)MathF.Floor((size.X - padding.horizontal + spacing.X + 0.001f) / step.X));
            rws = Math.Max(1, (n + cols - 1) / cols);
        }
        else
        {
            rws = step.Y <= 0 ? Math.Max(1, n) : Math.Max(1, (int)MathF.Floor((size.Y - padding.vertical + spacing.Y + 0.001f) / step.Y));
            cols = Math.Max(1, (n + rws - 1) / rws);
        }

        // Along the filling axis a line holds 'perLine' cells; the block is only as big as it is used.
        var perLine = startAxis == GridAxis.Horizontal ? cols : rws;
        int usedCols, usedRows;
        if (startAxis == GridAxis.Horizontal)
        {
            usedCols = Math.Clamp(cols, 1, Math.Max(1, n));
            usedRows = Math.Clamp(rws, 1, Math.Max(1, (n + perLine - 1) / perLine));
        }
        else
        {
            usedRows = Math.Clamp(rws, 1, Math.Max(1, n));
            usedCols = Math.Clamp(cols, 1, Math.Max(1, (n + perLine - 1) / perLine));
        }
        columns = usedCols;
        rows = usedRows;

        var block = new Vector2(usedCols * cell.X + (usedCols - 1) * spacing.X, usedRows * cell.Y + (usedRows - 1) * spacing.Y);
        var free = new Vector2(size.X - padding.horizontal - block.X, size.Y - padding.vertical - block.Y);
        var origin = new Vector2(padding.left + free.X * childAlignment.Horizontal(), padding.top + free.Y * childAlignment.Vertical());
        var flipX = startCorner is GridCorner.TopRight or GridCorner.BottomRight;
        var flipY = startCorner is GridCorner.BottomLeft or GridCorner.BottomRight;
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == GridAxis.Horizontal)
            {
                x = i % perLine;
                y = i / perLine;
            }
            else
            {
                x = i / perLine;
                y = i % perLine;
            }
            if (flipX)
            {
                x = usedCols - 1 - x;
            }
            if (flipY)
            {
                y = usedRows - 1 - y;
            }
            var ui = placed[i];
            var topLeft = origin + new Vector2(x * step.X, y * step.Y);
            ui.anchorMin = Vector2.Zero;
            ui.anchorMax = Vector2.Zero;
            ui.sizeDelta = cell;
            ui.anchoredPosition = topLeft + ui.pivot * cell;
        }
    }

    /// <summary>Where cell <paramref name="index"/> of the last layout has its top-left corner, from the grid's top-left.</summary>
    public Vector2 CellTopLeft(int index)
    {
        var ui = placed[index];
        return ui.anchoredPosition - ui.pivot * ui.sizeDelta;
    }
}
