using Skylorn.Engine;

namespace Directions;

/// <summary>One of the four arrow buttons of the palette: a press picks up an arrow of its kind.</summary>
public sealed class ArrowsStart : Component, IPointerDownHandler
{
    public static Controller? controller;

    public ArrowType type;
    public ArrowDrag? objectDrag;
    public Collider? area;

    static ArrowsStart()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (objectDrag == null || objectDrag.isDragging)
        {
            return;
        }
        objectDrag.StartDrag(type, e.pointerId, e.screenPosition, this);
    }
}
