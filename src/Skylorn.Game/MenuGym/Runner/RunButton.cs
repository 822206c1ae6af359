using System.Numerics;
using Skylorn.Engine;

namespace Runner;

/// <summary>One of the two big buttons under Zarek: a press (finger or mouse) is a step on that side, at once.</summary>
public sealed class RunButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public static Controller? cc;

    public bool isLeft;

    /// <summary>The face that sinks while pressed.</summary>
    public Transform? face;

    private static readonly Vector2 Pressed = new(0.9f, 0.9f);

    public void OnPointerDown(PointerEvent e)
    {
        if (face != null)
        {
            face.localScale = Pressed;
        }
        cc?.Run(isLeft);
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (face != null)
        {
            face.localScale = Vector2.One;
        }
    }
}
