namespace Pipes;

/// <summary>The four ways out of a tile.</summary>
public enum Direction
{
    right = 0,
    left = 1,
    up = 2,
    down = 3,
}
