using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The one pointer a gym game follows, wherever it is on the screen: the mouse or the first finger
/// down. Read in world points through the main camera.
/// </summary>
public static class GymPointer
{
    /// <summary>A pointer is down (one lifted this frame no longer counts).</summary>
    public static bool held => HeldIndex() >= 0;

    /// <summary>A pointer came down this frame.</summary>
    public static bool pressed => Input.GetPointerDown();

    /// <summary>The last pointer went up this frame.</summary>
    public static bool released => Input.GetPointerUp() && HeldIndex() < 0;

    /// <summary>
    /// Where the pointer is in the world: the one held, else the one released this frame. False when
    /// there is neither, or no camera.
    /// </summary>
    public static bool TryWorld(out Vector2 world)
    {
        world = default;
        var cam = Camera.main;
        if (cam == null)
        {
            return false;
        }
        var i = HeldIndex();
        if (i >= 0)
        {
            world = cam.ScreenToWorldPoint(Input.GetPointer(i).screenPosition);
            return true;
        }
        var up = Input.releasedThisFrame;
        if (up.Count > 0)
        {
            world = cam.ScreenToWorldPoint(up[0].screenPosition);
            return true;
        }
        return false;
    }

    // A pointer lifted this frame stays listed until the next frame begins.
    private static int HeldIndex()
    {
        for (var i = 0; i < Input.pointerCount; i++)
        {
            if (Input.GetPointer(i).phase is not (PointerPhase.Ended or PointerPhase.Canceled))
            {
                return i;
            }
        }
        return -1;
    }
}
