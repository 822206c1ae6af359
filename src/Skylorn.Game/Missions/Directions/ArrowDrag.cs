using System.Numerics;
using Skylorn.Engine;

namespace Directions;

/// <summary>
/// The arrow under the finger while the child carries one from the palette (or out of the program).
/// It follows the pointer that picked it up, read every frame, and when that pointer lifts the
/// controller decides whether it landed in the program row.
/// </summary>
public sealed class ArrowDrag : Component
{
    public static Controller? controller;

    public bool isDragging;
    public ArrowType type = ArrowType.NoneArrow;

    /// <summary>The pointer is over a program slot.</summary>
    public bool inPanel;

    public SpriteRenderer? sprite;

    /// <summary>The palette button the arrow came from, where a release counts as a tap.</summary>
    public ArrowsStart? source;

    private int pointerId = -1;
    private Vector2 lastPointer;

    static ArrowDrag()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    public bool shown => sceneObject.activeSelf;

    public Vector2 pointerWorld => lastPointer;

    public void StartDrag(ArrowType t, int pointer, Vector2 screen, ArrowsStart? from)
    {
        var c = controller;
        if (c == null || c.Locked)
        {
            return;
        }
        c.HideHand();
        sceneObject.SetActive(true);
        isDragging = true;
        type = t;
        source = from;
        pointerId = pointer;
        lastPointer = HeldPointer.World(screen);
        Orient(transform, sprite, t);
        Follow();
    }

    /// <summary>Turns an arrow picture to its type: up 90 degrees, right as drawn, down and left mirrored.</summary>
    public static void Orient(Transform t, SpriteRenderer? r, ArrowType type)
    {
        t.localRotation = type is ArrowType.UpArrow or ArrowType.DownArrow ? 90f : 0f;
        if (r != null)
        {
            r.flipX = type is ArrowType.DownArrow or ArrowType.LeftArrow;
        }
    }

    public void EndDrag()
    {
        sceneObject.SetActive(false);
        isDragging = false;
        inPanel = false;
        type = ArrowType.NoneArrow;
        source = null;
        pointerId = -1;
    }

    protected override void Update()
    {
        if (!isDragging)
        {
            return;
        }
        if (!HeldPointer.TryFind(pointerId, out var screen))
        {
            isDragging = false;
            controller?.ArrowReleased(this);
            return;
        }
        lastPointer = HeldPointer.World(screen);
        Follow();
        inPanel = controller?.SlotAt(lastPointer) != null;
    }

    private void Follow() => transform.position = lastPointer;
}
