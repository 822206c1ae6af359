/*
 * Presses and drags objects that have circle colliders in a scene with a camera. One object
 * handles only down and up, and moving a finger over the scene while it holds the press must
 * allocate no memory on this thread. The other also handles drags and must hear of each move, with
 * the pointer's position given in world units. Input is injected one event per frame, so the
 * counts can be checked exactly.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class PointerDragTests
{
    /// <summary>
    /// Has no drag handler on purpose: that is the case in which moves must cost nothing.
    /// </summary>
    private sealed class Held : Component, IPointerDownHandler, IPointerUpHandler
    {
        public int downs;
        public int ups;

        public void OnPointerDown(PointerEvent e) => downs++;

        public void OnPointerUp(PointerEvent e) => ups++;
    }

    private sealed class Dragged : Component, IPointerDownHandler, IDragHandler
    {
        public int drags;
        public Vector2 last;

        public void OnPointerDown(PointerEvent e)
        {
        }

        public void OnDrag(PointerEvent e)
        {
            drags++;
            last = e.worldPosition;
        }
    }

    private static SceneObject Target(string name, Vector2 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        // The collider is what a press can hit, as these objects have no image or canvas.
        o.AddComponent<CircleCollider>(c => c.radius = 0.5f);
        return o;
    }

    [Fact]
    public void A_finger_dragging_something_that_only_wants_down_and_up_allocates_nothing_while_a_drag_handler_still_hears_every_move()
    {
        Held held = null!;
        Dragged dragged = null!;
        var t = new TestHost("T", _ =>
        {
            new SceneObject("camera").AddComponent<Camera>();
            held = Target("held", new Vector2(-2, 0)).AddComponent<Held>();
            dragged = Target("dragged", new Vector2(2, 0)).AddComponent<Dragged>();
        });
        var cam = Camera.main!;
        // Projecting the object's own position puts the press on its centre whatever the screen
        // size.
        var a = cam.WorldToScreenPoint(new Vector2(-2, 0));
        t.Host.Inject(InputEvent.Down(1, a.X, a.Y));
        t.Frames(1);
        // Ten moves before measuring keep one-time costs, such as compiling a method on first use,
        // out of the count.
        for (var i = 0; i < 10; i++)
        {
            t.Host.Inject(InputEvent.Move(1, a.X + i, a.Y));
            t.Frames(1);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            t.Host.Inject(InputEvent.Move(1, a.X + 10 + i, a.Y + i));
            t.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        t.Host.Inject(InputEvent.Up(1, a.X, a.Y));
        t.Frames(1);
        Assert.Equal((1, 1), (held.downs, held.ups));

        var b = cam.WorldToScreenPoint(new Vector2(2, 0));
        t.Host.Inject(InputEvent.Down(0, b.X, b.Y));
        t.Frames(1);
        for (var i = 1; i <= 5; i++)
        {
            t.Host.Inject(InputEvent.Move(0, b.X + 10 * i, b.Y));
            t.Frames(1);
        }
        Assert.Equal(5, dragged.drags);
        // The fifth move ends 50 pixels right of the press, so that screen point turned into world
        // units is the last position expected.
        Assert.Equal(cam.ScreenToWorldPoint(new Vector2(b.X + 50, b.Y)).X, dragged.last.X, 3);
    }
}
