using System.Numerics;

namespace Tatrix;

/// <summary>A cell of the hex grid in axial coordinates: q counts columns to the right, r goes up a column.</summary>
public readonly record struct HexCell(int q, int r)
{
    public HexCell Step(Piece.Side side) => this + HexGrid.Offset(side);

    public static HexCell operator +(HexCell a, HexCell b) => new(a.q + b.q, a.r + b.r);
}

/// <summary>A closed path through neighbouring cells, in one colour; each cell's tile carries the path through it.</summary>
public sealed record Loop(string colour, HexCell[] cells);

/// <summary>One level template as a designer drew it: its loops and how far the camera stands back for it.</summary>
public sealed record Design(string name, float camSize, Loop[] loops);

/// <summary>One tile of a design: where it sits, what it is, and which way it points when the picture is whole.</summary>
public readonly record struct TilePlan(HexCell cell, Piece.PieceType type, Piece.Side desired, string colour);

/// <summary>The flat-topped hex grid the levels are laid on: one world unit from a tile's centre to its corners.</summary>
public static class HexGrid
{
    public const float Radius = 1f;

    private static readonly HexCell[] Offsets =
    {
        new(-1, 0), // BottomLeft
        new(0, -1), // Bottom
        new(1, -1), // BottomRight
        new(1, 0),  // TopRight
        new(0, 1),  // Top
        new(-1, 1), // TopLeft
    };

    public static HexCell Offset(Piece.Side side) => Offsets[(int)side];

    /// <summary>The side of <paramref name="from"/> that faces <paramref name="to"/>, if they touch.</summary>
    public static Piece.Side? Facing(HexCell from, HexCell to)
    {
        var d = new HexCell(to.q - from.q, to.r - from.r);
        for (var i = 0; i < Offsets.Length; i++)
        {
            if (Offsets[i] == d)
            {
                return (Piece.Side)i;
            }
        }
        return null;
    }

    public static Vector2 Centre(HexCell c) =>
        new(1.5f * Radius * c.q, MathF.Sqrt(3f) * Radius * (c.r + c.q * 0.5f));

    public static Piece.Side Turn(Piece.Side s, int steps) => (Piece.Side)((((int)s + steps) % Piece.Sides + Piece.Sides) % Piece.Sides);

    /// <summary>
    /// The two sides a tile's path joins when the tile points <paramref name="orientation"/>. Unturned,
    /// a short curve joins sides 0 and 1, an open curve 0 and 2, a straight 0 and 3; each step turns both.
    /// </summary>
    public static (Piece.Side a, Piece.Side b) Ends(Piece.PieceType type, Piece.Side orientation)
    {
        var span = type switch
        {
            Piece.PieceType.ShortCurve => 1,
            Piece.PieceType.OpenCurve => 2,
            _ => 3,
        };
        return (orientation, Turn(orientation, span));
    }

    /// <summary>The tile that carries a path entering by one side and leaving by the other.</summary>
    public static (Piece.PieceType type, Piece.Side orientation) TileFor(Piece.Side a, Piece.Side b)
    {
        var span = (((int)b - (int)a) % Piece.Sides + Piece.Sides) % Piece.Sides;
        return span switch
        {
            1 => (Piece.PieceType.ShortCurve, a),
            5 => (Piece.PieceType.ShortCurve, b),
            2 => (Piece.PieceType.OpenCurve, a),
            4 => (Piece.PieceType.OpenCurve, b),
            3 => (Piece.PieceType.Straight, (Piece.Side)((int)a % 3)),
            _ => throw new ArgumentException($"a path cannot enter and leave a tile by the same side ({a})"),
        };
    }
}

/// <summary>The pictures of the hex puzzle, and the tiles each one is made of.</summary>
public static class Designs
{
    private static HexCell C(int q, int r) => new(q, r);

    /// <summary>
    /// Small on purpose: three to six tiles, one or two rings of colour, so a five-year-old finishes a
    /// picture in well under a minute. The same picture never comes twice in a row.
    /// </summary>
    public static readonly Design[] All =
    {
        new("Ball", 3.75f, new[] { new Loop("red", new[] { C(0, 0), C(1, 0), C(0, 1) }) }),
        new("Bean", 3.75f, new[] { new Loop("blue", new[] { C(0, 0), C(1, 0), C(1, 1), C(0, 1) }) }),
        new("Twins", 3.9f, new[]
        {
            new Loop("red", new[] { C(0, 0), C(1, 0), C(0, 1) }),
            new Loop("yellow", new[] { C(1, 1), C(2, 0), C(2, 1) }),
        }),
        new("Ring", 4.0f, new[] { new Loop("purple", new[] { C(1, 0), C(0, 1), C(-1, 1), C(-1, 0), C(0, -1), C(1, -1) }) }),
        new("Capsule", 4.25f, new[] { new Loop("green", new[] { C(0, 0), C(0, 1), C(0, 2), C(1, 1), C(1, 0), C(1, -1) }) }),
    };

    /// <summary>Every tile of a design, each carrying its loop from the cell before it to the cell after it.</summary>
    public static List<TilePlan> Tiles(Design d)
    {
        var tiles = new List<TilePlan>();
        foreach (var loop in d.loops)
        {
            var n = loop.cells.Length;
            if (n < 3)
            {
                throw new ArgumentException($"design {d.name}: a loop needs three cells at least");
            }
            for (var i = 0; i < n; i++)
            {
                var here = loop.cells[i];
                var prev = loop.cells[(i + n - 1) % n];
                var next = loop.cells[(i + 1) % n];
                var a = HexGrid.Facing(here, prev) ?? throw new ArgumentException($"design {d.name}: {prev} does not touch {here}");
                var b = HexGrid.Facing(here, next) ?? throw new ArgumentException($"design {d.name}: {here} does not touch {next}");
                var (type, orientation) = HexGrid.TileFor(a, b);
                tiles.Add(new TilePlan(here, type, orientation, loop.colour));
            }
        }
        return tiles;
    }

    /// <summary>The middle of a design's cells, so each template can be centred on its own origin.</summary>
    public static Vector2 Middle(Design d)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var loop in d.loops)
        {
            foreach (var c in loop.cells)
            {
                var p = HexGrid.Centre(c);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
        }
        return (min + max) / 2;
    }
}
