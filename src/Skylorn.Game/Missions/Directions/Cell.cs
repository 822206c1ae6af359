using Skylorn.Engine;

namespace Directions;

/// <summary>A cell of the map on screen, with the type the current map gives it.</summary>
public sealed class Cell : Component
{
    public CellType cellType;
}
