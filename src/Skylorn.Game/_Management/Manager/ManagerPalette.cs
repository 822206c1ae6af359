using Skylorn.Engine;

/// <summary>Colours the game uses by name.</summary>
public static class ManagerPalette
{
    public static readonly Color TransparentBlack = new(0, 0, 0, 0);
    public static readonly Color TransparentWhite = new(1, 1, 1, 0);
}
