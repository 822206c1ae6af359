namespace Tatrix;

/// <summary>A tight bend between two neighbouring sides.</summary>
public sealed class ShortCurve : Piece
{
    protected override void Awake() => type = PieceType.ShortCurve;
}
