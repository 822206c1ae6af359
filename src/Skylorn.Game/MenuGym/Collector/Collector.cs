using System.Numerics;
using Skylorn.Engine;

namespace Collector;

/// <summary>
/// The catcher: Drizza with her bucket at the bottom of the screen. A finger down anywhere takes
/// hold of her where she stands, and she follows it left and right, never off the screen.
/// </summary>
public sealed class Collector : Component
{
    public static Controller? cc;

    public bool isDragging;

    /// <summary>The finger's distance from the catcher when it came down, so she never jumps under it.</summary>
    public float deltaX;

    protected override void Update()
    {
        var c = cc;
        if (c == null)
        {
            return;
        }
        if (GymPointer.pressed && c.canMove && GymPointer.TryWorld(out var down))
        {
            c.OnCatcherTouched();
            isDragging = true;
            deltaX = down.X - transform.position.X;
        }
        else if (!GymPointer.held)
        {
            isDragging = false;
        }
        if (!c.canMove)
        {
            isDragging = false;
            return;
        }
        if (isDragging && GymPointer.TryWorld(out var at))
        {
            var x = Math.Clamp(at.X - deltaX, -c.marginX, c.marginX);
            transform.position = new Vector2(x, transform.position.Y);
        }
    }
}
