/*
 * Does for canvas elements what the drag tests do for colliders: a press taken by an element
 * without a drag handler must make later moves free of allocation, while an element with one is
 * told of each move. The first finger is lifted before the second part begins.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class PointerMoveTests
{
    /// <summary>Takes presses and follows the pointer itself, as a dragged game piece does.</summary>
    private sealed class Presser : Component, IPointerDownHandler
    {
        public int presses;

        public void OnPointerDown(PointerEvent e) => presses++;
    }

    private sealed class Dragger : Component, IDragHandler
    {
        public int drags;

        public void OnDrag(PointerEvent e) => drags++;
    }

    [Fact]
    public void Moves_of_a_press_taken_by_an_object_without_a_drag_handler_cost_nothing_and_drag_handlers_are_still_told()
    {
        Presser? presser = null;
        Dragger? dragger = null;
        var t = new TestHost("UI", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var a = new SceneObject("Piece", canvas.transform);
            a.AddComponent<UiRect>().Place(300, 300, 200, 200);
            a.AddComponent<Image>();
            presser = a.AddComponent<Presser>();
            var b = new SceneObject("Pad", canvas.transform);
            b.AddComponent<UiRect>().Place(900, 300, 200, 200);
            b.AddComponent<Image>();
            dragger = b.AddComponent<Dragger>();
        });
        t.Frames(2);
        // Places are given in the canvas's reference units, while input events take screen pixels,
        // so the point is converted first.
        var s = Screen.ReferenceToScreen(new Vector2(300, 300));
        t.Host.Inject(InputEvent.Down(1, s.X, s.Y));
        t.Frames(5);
        Assert.Equal(1, presser!.presses);
        long worst = 0;
        for (var i = 0; i < 60; i++)
        {
            t.Host.Inject(InputEvent.Move(1, s.X + i, s.Y));
            // Read after the event is injected, so only the frame that handles the move is
            // measured and not the cost of making and queueing it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            t.Frames(1);
            // Keeps the largest single frame, so one allocating frame out of sixty is enough to
            // fail.
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, worst);
        t.Host.Inject(InputEvent.Up(1, s.X, s.Y));
        t.Frames(1);

        var p = Screen.ReferenceToScreen(new Vector2(900, 300));
        t.Host.Inject(InputEvent.Down(2, p.X, p.Y));
        t.Frames(1);
        for (var i = 0; i < 5; i++)
        {
            // The first move has the same position as the press and still counts, which is why
            // five moves give five drags.
            t.Host.Inject(InputEvent.Move(2, p.X + i, p.Y));
            t.Frames(1);
        }
        Assert.Equal(5, dragger!.drags);
    }
}
