namespace Tatrix;

/// <summary>A straight road across the tile, between opposite sides.</summary>
public sealed class Straight : Piece
{
    protected override void Awake() => type = PieceType.Straight;

    /// <summary>Half a turn shows the same road, so each orientation has a twin three steps away.</summary>
    public override bool HasCorrectRot() => (int)actualRotation % 3 == (int)desiredRotation % 3;
}
