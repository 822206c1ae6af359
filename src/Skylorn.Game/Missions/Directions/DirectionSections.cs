using Skylorn.Engine;

namespace Directions;

/// <summary>
/// A slot of the program row. The row works as a stack: a dropped arrow goes to the end, and a
/// press on any slot that holds an arrow picks up the last one.
/// </summary>
public sealed class DirectionSections : Component, IPointerDownHandler
{
    public static Controller? controller;
    public static ArrowDrag? draggingArrow;

    public int index;
    public ArrowType type = ArrowType.NoneArrow;
    public bool isInside;
    public bool isDraggingOut;

    /// <summary>The arrow picture, shown while the slot holds one.</summary>
    public SpriteRenderer? sprite;

    public Collider? area;

    static DirectionSections()
    {
        Runtime.ResetHooks += () =>
        {
            controller = null;
            draggingArrow = null;
        };
    }

    public bool holds => sprite != null && sprite.sceneObject.activeSelf;

    public void Show(bool on) => sprite?.sceneObject.SetActive(on);

    public void OnPointerDown(PointerEvent e)
    {
        var c = controller;
        if (c == null || c.Locked || !holds || draggingArrow == null || draggingArrow.isDragging)
        {
            return;
        }
        var last = c.arrowsDirections[c.arrowsActive - 1];
        draggingArrow.StartDrag(last.type, e.pointerId, e.screenPosition, null);
        c.RemoveDirection();
        isDraggingOut = true;
    }
}
