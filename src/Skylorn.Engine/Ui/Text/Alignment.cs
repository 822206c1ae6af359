namespace Skylorn.Engine;

/// <summary>Where content sits in its rectangle: top, middle or bottom, each left, centre or right.</summary>
public enum Alignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}

public static class AlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this Alignment a) => (int)a % 3 * 0.5f;

    /// <summary>0 for top, 0.5 for middle, 1 for bottom (y grows downwards on the interface).</summary>
    public static float Vertical(this Alignment a) => (int)a / 3 * 0.5f;
}
