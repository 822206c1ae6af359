/*
 * Checks the puzzle's geometry and turning rules without loading its scene. The design tests work
 * on plain data: Designs gives the tiles of a picture, and HexGrid tells which two sides a tile's
 * path joins in a given orientation. The tile tests create a TestHost, attach pieces to bare scene
 * objects and set their rotations directly. Sides are handled as numbers from 0 to 5, so the
 * arithmetic wraps at 6.
 */
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;
using Tatrix;

namespace Skylorn.Game.Tests.Hex;

/// <summary>The tiles' turning and checking rules, and the pictures the levels are built from.</summary>
public class HexRulesTests
{
    public static TheoryData<string> DesignNames()
    {
        // Cases carry the name, and the test looks the design up again by it. Names must therefore
        // differ, or the first of two namesakes would be checked twice.
        var d = new TheoryData<string>();
        foreach (var design in Designs.All)
        {
            d.Add(design.name);
        }
        return d;
    }

    /// <summary>In the designed orientation every path end meets a neighbour's path end: each picture is whole, with no loose end.</summary>
    [Theory]
    [MemberData(nameof(DesignNames))]
    public void Every_design_solved_is_a_picture_of_closed_loops(string name)
    {
        var design = Array.Find(Designs.All, d => d.name == name)!;
        var tiles = Designs.Tiles(design);
        // ToDictionary throws on a repeated key, so two tiles in one cell already fail here.
        var byCell = tiles.ToDictionary(t => t.cell);
        Assert.Equal(tiles.Count, byCell.Count);
        foreach (var t in tiles)
        {
            var (a, b) = HexGrid.Ends(t.type, t.desired);
            foreach (var side in new[] { a, b })
            {
                Assert.True(byCell.TryGetValue(t.cell.Step(side), out var n), $"{name}: the path of {t.cell} runs off the picture by {side}");
                var (na, nb) = HexGrid.Ends(n.type, n.desired);
                // The neighbour sees the shared edge from its other side, three of six steps
                // round. Its path may reach that edge with either end.
                var back = HexGrid.Turn(side, 3);
                Assert.True(na == back || nb == back, $"{name}: {t.cell} points at {n.cell}, which has no path there");
                Assert.Equal(t.colour, n.colour);
            }
        }
        Assert.InRange(tiles.Count, 3, 6);
    }

    [Fact]
    public void Designs_mix_the_three_tiles_and_fit_on_screen()
    {
        var types = Designs.All.SelectMany(Designs.Tiles).Select(t => t.type).ToHashSet();
        Assert.Equal(3, types.Count);
        Assert.True(Designs.All.Length >= 2, "a new level must always be a different template");
        foreach (var d in Designs.All)
        {
            // The whole picture within the height the camera shows above the bar, for that level's camera.
            var middle = Designs.Middle(d);
            foreach (var t in Designs.Tiles(d))
            {
                var y = HexGrid.Centre(t.cell).Y - middle.Y;
                // The absolute value covers tiles above and below the middle alike. With a camSize
                // of 5 the limit is 4, so a centre may lie up to 3.13 from the middle.
                Assert.InRange(MathF.Abs(y) + 0.87f, 0, d.camSize * 0.8f);
            }
        }
    }

    [Fact]
    public void A_tile_is_found_for_every_pair_of_sides_and_shows_exactly_that_path()
    {
        for (var a = 0; a < 6; a++)
        {
            for (var b = 0; b < 6; b++)
            {
                if (a == b)
                {
                    continue;
                }
                var (type, orientation) = HexGrid.TileFor((Piece.Side)a, (Piece.Side)b);
                var (x, y) = HexGrid.Ends(type, orientation);
                // Ends may name the two sides in either order, so both pairs are sorted before
                // they are compared.
                Assert.Equal(new[] { a, b }.Order(), new[] { (int)x, (int)y }.Order());
                // Takes the shorter way round between the sides. For a = 5 and b = 0 the two ways
                // are 1 and 5, so the span is 1, a ShortCurve. As a and b differ, the span is 1, 2
                // or 3, and the default case below stands for 3.
                var span = Math.Min((b - a + 6) % 6, (a - b + 6) % 6);
                Assert.Equal(span switch { 1 => Piece.PieceType.ShortCurve, 2 => Piece.PieceType.OpenCurve, _ => Piece.PieceType.Straight }, type);
            }
        }
    }

    [Fact]
    public void Curves_are_right_in_one_orientation_and_straights_in_two_half_a_turn_apart()
    {
        _ = new TestHost();
        var o = new SceneObject("Tiles");
        var shortCurve = o.AddComponent<ShortCurve>();
        var open = o.AddComponent<OpenCurve>();
        var straight = o.AddComponent<Straight>();
        for (var d = 0; d < 6; d++)
        {
            for (var a = 0; a < 6; a++)
            {
                foreach (var p in new Piece[] { shortCurve, open, straight })
                {
                    p.desiredRotation = (Piece.Side)d;
                    p.actualRotation = (Piece.Side)a;
                }
                Assert.Equal(a == d, shortCurve.HasCorrectRot());
                Assert.Equal(a == d, open.HasCorrectRot());
                // The opposite orientation wraps too: for d = 4 it is (4 + 3) % 6 = 1.
                Assert.Equal(a == d || a == (d + 3) % 6, straight.HasCorrectRot());
            }
        }
        Assert.Equal(Piece.PieceType.ShortCurve, shortCurve.type);
        Assert.Equal(Piece.PieceType.OpenCurve, open.type);
        Assert.Equal(Piece.PieceType.Straight, straight.type);
    }

    [Fact]
    public void A_step_goes_counter_clockwise_and_wraps_and_in_the_editor_moves_the_solution_along()
    {
        _ = new TestHost();
        var p = new SceneObject("Tile").AddComponent<ShortCurve>();
        p.actualRotation = Piece.Side.TopLeft;
        p.desiredRotation = Piece.Side.Top;
        p.RotateSide(false);
        Assert.Equal(Piece.Side.BottomLeft, p.actualRotation);
        Assert.Equal(Piece.Side.Top, p.desiredRotation);

        p.RotateSide(true);
        Assert.Equal(Piece.Side.Bottom, p.actualRotation);
        // The solution is set to the side the tile now shows, not moved one step on from Top. That
        // is why the tile counts as right straight after an editor turn.
        Assert.Equal(Piece.Side.Bottom, p.desiredRotation);
        Assert.True(p.HasCorrectRot());
    }
}
