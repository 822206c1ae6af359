using Skylorn.Engine;

namespace Tatrix;

/// <summary>
/// One hexagonal tile of a level: where it points now, where it has to point, and a tap that turns
/// it a sixth of a turn. Its picture turns with its object, so the two stay in step.
/// </summary>
public class Piece : Component, IPointerDownHandler
{
    /// <summary>The six sides of a flat-topped hexagon, counter-clockwise; one step of a turn is the next value.</summary>
    public enum Side
    {
        BottomLeft = 0,
        Bottom = 1,
        BottomRight = 2,
        TopRight = 3,
        Top = 4,
        TopLeft = 5,
    }

    public enum PieceType
    {
        ShortCurve = 0,
        Straight = 1,
        OpenCurve = 2,
    }

    public const int Sides = 6;

    /// <summary>The one controller, stored when it wakes.</summary>
    public static Controller? cc;

    public Side actualRotation;
    public Side desiredRotation;
    public PieceType type;

    static Piece()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    /// <summary>Whether the tile shows its picture the way the level was designed.</summary>
    public virtual bool HasCorrectRot() => actualRotation == desiredRotation;

    /// <summary>One step on; in the editor the step also moves the solution, in play it may finish the puzzle.</summary>
    public void RotateSide(bool editor)
    {
        actualRotation = Next(actualRotation);
        if (editor)
        {
            desiredRotation = actualRotation;
        }
        else if (cc != null && !cc.mixPhase)
        {
            cc.CheckWin();
        }
    }

    public static Side Next(Side s) => (Side)(((int)s + 1) % Sides);

    public void OnPointerDown(PointerEvent e) => cc?.TileTapped(transform);
}
