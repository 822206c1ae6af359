/*
 * Derives the cell size of a grid from the width of its rectangle, so that a fixed number of
 * columns fills it at any screen width. Awake finds the rectangle and the grid, takes the cell
 * shape from cellSize, and calls UpdateSize. UpdateSize can be called again after the rectangle,
 * the spacing or the children change.
 */
using System.Globalization;
using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// Makes the cells of an interface grid follow the width of their rectangle, keeping the cell
/// shape of the scene, and optionally sizes the rectangle to hold all its children.
/// </summary>
public sealed class GridLayoutResize : Component
{
    public int rows = 1;
    public int cols = 1;
    public bool resizeWidthChildren;
    public bool vertical;
    public bool horizontal;
    public UiRect? rt;
    public GridLayout? layout;
    public Vector2 cellSize = new(100, 100);
    public float ra;
    public bool finished;

    protected override void Awake()
    {
        rt ??= GetComponent<UiRect>();
        layout ??= GetComponent<GridLayout>();
        // Width over height: a 100 by 50 cell gives 2. A zero height falls back to 1, a square
        // cell.
        ra = cellSize.Y != 0 ? cellSize.X / cellSize.Y : 1f;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "GridLayoutResize {0} {1} {2}", rt != null ? rt.width : 0f, cellSize, ra));
        UpdateSize();
    }

    public void UpdateSize()
    {
        if (rt == null || layout == null)
        {
            Log.Warning($"GridLayoutResize on '{name}' has no {(rt == null ? "rectangle" : "grid")} to resize");
            return;
        }
        var columns = Math.Max(1, cols);
        // Each column's share includes one spacing: 630 wide with 3 columns and a spacing of 10
        // gives 210 - 10 = 200, and a ratio of 2 then makes the height 100.
        var width = rt.width / columns - layout.spacing.X;
        var height = ra != 0 ? width / ra : width;
        layout.cellSize = new Vector2(width, height);
        if (resizeWidthChildren)
        {
            var n = transform.childCount;
            var size = rt.sizeDelta;
            if (vertical)
            {
                // With those numbers, 6 children need (10 + 100) * 6 / 3 = 220.
                size.Y = (layout.spacing.Y + height) * n / columns;
            }
            if (horizontal)
            {
                size.X = (layout.spacing.X + width) * n / Math.Max(1, rows);
            }
            rt.sizeDelta = size;
        }
        finished = true;
    }
}
