namespace Directions;

/// <summary>An arrow of the program: which way it moves the car one cell.</summary>
public enum ArrowType
{
    NoneArrow = -1,
    UpArrow = 0,
    RightArrow = 1,
    DownArrow = 2,
    LeftArrow = 3,
}

/// <summary>What a cell of a map is.</summary>
public enum CellType
{
    Walkable = 0,
    NonWalkable = 1,
    Start = 2,
    Finish = 3,
}
