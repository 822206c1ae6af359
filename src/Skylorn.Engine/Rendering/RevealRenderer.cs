using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// A picture seen only through the cells revealed so far: the sprite is cut into a grid of
/// <see cref="columns"/> × <see cref="rows"/> cells (numbered row by row from the top left), and
/// only the cells switched on are drawn, each exactly where it sits in the whole picture. A jigsaw
/// board shows its placed pieces this way, and a piece held by the finger is one cell of it.
/// </summary>
public sealed class RevealRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;

    private bool[] shown = new bool[1];

    public int columns { get; private set; } = 1;

    public int rows { get; private set; } = 1;

    public int cellCount => columns * rows;

    /// <summary>How many cells are revealed.</summary>
    public int shownCount { get; private set; }

    /// <summary>Cuts the picture into a new grid with every cell hidden.</summary>
    public void SetGrid(int columnCount, int rowCount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columnCount, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(rowCount, 1);
        columns = columnCount;
        rows = rowCount;
        shown = new bool[columnCount * rowCount];
        shownCount = 0;
    }

    public bool IsShown(int cell) => cell >= 0 && cell < shown.Length && shown[cell];

    /// <summary>Shows or hides one cell; a cell outside the grid is ignored.</summary>
    public void Reveal(int cell, bool on = true)
    {
        if (cell < 0 || cell >= shown.Length || shown[cell] == on)
        {
            return;
        }
        shown[cell] = on;
        shownCount += on ? 1 : -1;
    }

    public void HideAll()
    {
        Array.Clear(shown);
        shownCount = 0;
    }

    /// <summary>The cell's part of the sprite, in texture pixels (y down from the top left).</summary>
    public static Rect CellRect(Sprite sprite, int columns, int rows, int cell)
    {
        var r = sprite.rect;
        var w = r.width / columns;
        var h = r.height / rows;
        return new Rect(r.x + cell % columns * w, r.y + cell / columns * h, w, h);
    }

    /// <summary>The centre of a cell relative to the object, in world units (y up).</summary>
    public Vector2 CellCentre(int cell)
    {
        if (sprite == null)
        {
            return Vector2.Zero;
        }
        var size = sprite.worldSize;
        var w = size.X / columns;
        var h = size.Y / rows;
        var left = -sprite.pivot.X * size.X;
        var top = (1 - sprite.pivot.Y) * size.Y;
        return new Vector2(left + (cell % columns + 0.5f) * w, top - (cell / columns + 0.5f) * h);
    }

    /// <summary>The size of one cell in world units.</summary>
    public Vector2 cellSize => sprite == null ? Vector2.Zero : new Vector2(sprite.worldSize.X / columns, sprite.worldSize.Y / rows);

    internal override void Draw(DrawBatch batch, in Matrix3x2 toPixels)
    {
        if (sprite == null || color.a <= 0 || shownCount == 0)
        {
            return;
        }
        var m = transform.localToWorld * toPixels;
        var t = sprite.texture;
        var half = cellSize / 2;
        for (var cell = 0; cell < shown.Length; cell++)
        {
            if (!shown[cell])
            {
                continue;
            }
            var c = CellCentre(cell);
            var uv = CellRect(sprite, columns, rows, cell);
            batch.Quad(t.Id,
                Vector2.Transform(new Vector2(c.X - half.X, c.Y + half.Y), m),
                Vector2.Transform(new Vector2(c.X + half.X, c.Y + half.Y), m),
                Vector2.Transform(new Vector2(c.X + half.X, c.Y - half.Y), m),
                Vector2.Transform(new Vector2(c.X - half.X, c.Y - half.Y), m),
                uv.x / t.width, uv.y / t.height, uv.xMax / t.width, uv.yMax / t.height, color, BlendMode.Alpha);
        }
    }
}
