using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// For a piece that follows the finger that pressed it: where that finger (or the mouse) is this
/// frame, read from the pointers that are down, so that following it costs nothing per move.
/// </summary>
public static class HeldPointer
{
    /// <summary>The window point of the pointer <paramref name="id"/>; false once it has been lifted.</summary>
    public static bool TryFind(int id, out Vector2 screen)
    {
        var list = Input.pointers;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].id == id)
            {
                screen = list[i].screenPosition;
                return true;
            }
        }
        screen = default;
        return false;
    }

    /// <summary>A window point in the main camera's world.</summary>
    public static Vector2 World(Vector2 screen) => Camera.main?.ScreenToWorldPoint(screen) ?? screen;
}
