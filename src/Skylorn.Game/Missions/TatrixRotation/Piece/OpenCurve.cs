namespace Tatrix;

/// <summary>A wide bend between two sides with one side between them.</summary>
public sealed class OpenCurve : Piece
{
    protected override void Awake() => type = PieceType.OpenCurve;
}
