/*
 * Drives pointer and wheel input through the UI and world input code and checks what comes out:
 * scroll offsets, enter and exit calls, drawn cells and drag calls. Input takes effect when a
 * frame runs, so the tests inject events, run frames and then assert. UiScene helpers take
 * reference coordinates, while events injected straight into the host take window pixels. In both,
 * y grows downwards.
 */
using System.Numerics;

namespace Skylorn.Engine.Tests.Ui;

public class ScrollViewTests
{
    // A 200 × 300 viewport at (400, 300) over 1000 px of content: 700 px to scroll.
    private static (UiScene scene, ScrollView view) MakeList()
    {
        ScrollView view = null!;
        var scene = new UiScene(canvas =>
        {
            var viewport = UiScene.Element(canvas, "Viewport", 400, 300, 200, 300);
            viewport.AddComponent<RectMask>();
            var content = UiScene.Element(viewport.transform, "Content", 100, 500, 200, 1000);
            view = viewport.AddComponent<ScrollView>(v => v.content = content.GetComponent<UiRect>());
        });
        scene.Host.Frames(1);
        // The scroll range is this height less the viewport's: 1000 - 300 = 700.
        view.contentHeight = 1000;
        return (scene, view);
    }

    [Fact]
    public void A_finger_dragged_up_scrolls_the_content_with_it_and_never_past_either_end()
    {
        var (scene, view) = MakeList();
        scene.Press(new Vector2(400, 400));
        // The finger goes up 100 px, so the offset grows by 100 and the content moves by -100 in
        // y.
        scene.Move(new Vector2(400, 300));
        Assert.Equal(100, view.scrollOffset, 1);
        Assert.Equal(-100, view.content!.anchoredPosition.Y, 1);
        // 200 px down from an offset of 100 would give -100, which is held at 0. The sideways 10
        // px play no part.
        scene.Move(new Vector2(410, 500));
        Assert.Equal(0, view.scrollOffset, 1);
        // The last step is at -480, so the finger travels 980 px from 500, well over the 700 there
        // are.
        for (var y = 480; y > -600; y -= 120)
        {
            scene.Move(new Vector2(400, y));
        }
        Assert.Equal(700, view.scrollOffset, 1);
        scene.Release(new Vector2(400, -600));
    }

    [Fact]
    public void Switched_off_it_stays_put_under_drag_and_wheel_and_a_press_outside_never_scrolls()
    {
        var (scene, view) = MakeList();
        view.vertical = false;
        scene.Press(new Vector2(400, 400));
        scene.Move(new Vector2(400, 200));
        scene.Host.Host.Inject(InputEvent.Scroll(-2));
        scene.Host.Frames(1);
        Assert.Equal(0, view.scrollOffset);
        // Back on mid-gesture: only the movement from then on counts.
        view.vertical = true;
        // From 200 to 150 is 50 px. The 200 px dragged while scrolling was off are not made up
        // for.
        scene.Move(new Vector2(400, 150));
        Assert.Equal(50, view.scrollOffset, 1);
        scene.Release(new Vector2(400, 150));

        // The viewport spans x from 300 to 500, so this press starts outside it.
        scene.Press(new Vector2(800, 400));
        scene.Move(new Vector2(800, 100));
        Assert.Equal(50, view.scrollOffset, 1);
        scene.Release(new Vector2(800, 100));
    }

    [Fact]
    public void The_mouse_wheel_scrolls_only_while_the_mouse_is_over_the_list()
    {
        var (scene, view) = MakeList();
        void Wheel(Vector2 at, float notches)
        {
            var p = Screen.ReferenceToScreen(at);
            // The wheel event carries no position, so the mouse is moved over the spot first,
            // within the same frame.
            scene.Host.Host.Inject(InputEvent.Move(0, p.X, p.Y));
            scene.Host.Host.Inject(InputEvent.Scroll(notches));
            scene.Host.Frames(1);
        }
        Wheel(new Vector2(400, 300), -2);
        // A negative notch scrolls towards the end of the list, by wheelStep each.
        Assert.Equal(2 * view.wheelStep, view.scrollOffset, 1);
        Wheel(new Vector2(400, 300), 1);
        Assert.Equal(view.wheelStep, view.scrollOffset, 1);
        Wheel(new Vector2(900, 300), -3);
        Assert.Equal(view.wheelStep, view.scrollOffset, 1);
        scene.Host.Frames(1);
        // A frame without wheel events reads 0: the delta does not carry over.
        Assert.Equal(0, Input.wheelDelta);
    }
}

public class WorldPointerHoverTests
{
    private sealed class Slot : Component, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// Keeps the calls in order, so a repeated or a missing one shows up in the comparison.
        /// </summary>
        public readonly List<string> told = new();

        public void OnPointerEnter(PointerEvent e) => told.Add("enter");

        public void OnPointerExit(PointerEvent e) => told.Add("exit");
    }

    [Fact]
    public void A_held_pointer_entering_and_leaving_a_trigger_is_told_once_each_way_and_lifting_leaves()
    {
        Slot slot = null!;
        var host = new TestHost("Hover", _ =>
        {
            new SceneObject("Camera").AddComponent<Camera>();
            var o = new SceneObject("Slot");
            o.transform.position = new Vector2(2, 0);
            o.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector2(1, 1);
                c.isTrigger = true;
            });
            slot = o.AddComponent<Slot>();
            new SceneObject("Hover").AddComponent<WorldPointerHover>();
        });
        host.Frames(1);
        // 100 window pixels per world unit, the origin at the window's centre.
        Vector2 At(float wx, float wy) => new(667 + wx * 100, 375 - wy * 100);
        var off = At(-2, 0);
        // Inside the slot's box, which covers x 1.5 to 2.5 and y -0.5 to 0.5.
        var on = At(2.2f, 0.1f);
        // Moving over the slot with nothing held must tell it nothing.
        host.Host.Inject(InputEvent.Move(0, on.X, on.Y));
        host.Frames(2);
        Assert.Empty(slot.told);

        host.Host.Inject(InputEvent.Down(0, off.X, off.Y));
        host.Frames(1);
        host.Host.Inject(InputEvent.Move(0, on.X, on.Y));
        // Three frames at rest on the slot, to show that enter is told on arrival and not once a
        // frame.
        host.Frames(3);
        Assert.Equal(new[] { "enter" }, slot.told);
        host.Host.Inject(InputEvent.Move(0, off.X, off.Y));
        host.Frames(1);
        host.Host.Inject(InputEvent.Move(0, on.X, on.Y));
        host.Frames(1);
        Assert.Equal(new[] { "enter", "exit", "enter" }, slot.told);
        // Lifted while still over the slot: the end of the hold counts as leaving.
        host.Host.Inject(InputEvent.Up(0, on.X, on.Y));
        host.Frames(2);
        Assert.Equal(new[] { "enter", "exit", "enter", "exit" }, slot.told);
    }
}

public class RevealRendererTests
{
    [Fact]
    public void Only_the_revealed_cells_are_drawn_each_where_it_sits_in_the_picture()
    {
        RevealRenderer reveal = null!;
        var host = new TestHost("Reveal", _ =>
        {
            new SceneObject("Camera").AddComponent<Camera>();
            reveal = new SceneObject("Board").AddComponent<RevealRenderer>(r =>
            {
                r.sprite = new Sprite(new Texture(640, 480, new byte[640 * 480 * 4], "picture"), new Rect(0, 0, 640, 480), new Vector2(0.5f, 0.5f), 100);
                r.SetGrid(4, 3);
            });
        });
        host.Backend.Render.Record = true;
        host.Frames(1);
        // Nothing is drawn until a cell is revealed.
        Assert.DoesNotContain(host.Backend.Render.Draws, d => d.Texture == reveal.sprite!.texture.Id);

        // Cell 5: second column, second row of the 160 × 160 cells.
        reveal.Reveal(5);
        // Revealing a cell again changes nothing: one quad of 2 triangles and a count of 1.
        reveal.Reveal(5);
        host.Frames(1);
        var draw = Assert.Single(host.Backend.Render.Draws, d => d.Texture == reveal.sprite!.texture.Id);
        Assert.Equal(2, draw.Triangles);
        // The 640 × 480 picture is centred at (667, 375), so its corner is at (347, 135). One cell
        // of 160 further on each axis gives (507, 295).
        Assert.Equal((507f, 295f, 667f, 455f), (draw.MinX, draw.MinY, draw.MaxX, draw.MaxY));
        Assert.Equal(1, reveal.shownCount);
        // The cell's centre is at window x 587, 80 pixels left of the middle, which is -0.8 units.
        Assert.True(Vector2.Distance(new Vector2(-0.8f, 0), reveal.CellCentre(5)) < 1e-4f);
        Assert.Equal(new Rect(160, 160, 160, 160), RevealRenderer.CellRect(reveal.sprite!, 4, 3, 5));

        reveal.Reveal(11);
        // The cells run from 0 to 11, so 11 is the last one and 99 is ignored.
        reveal.Reveal(99);
        host.Frames(1);
        // Two cells of 2 triangles each, summed so that it does not matter how they are split into
        // draws.
        Assert.Equal(4, host.Backend.Render.Draws.Where(d => d.Texture == reveal.sprite!.texture.Id).Sum(d => d.Triangles));
        reveal.HideAll();
        host.Frames(1);
        Assert.DoesNotContain(host.Backend.Render.Draws, d => d.Texture == reveal.sprite!.texture.Id);
    }
}

public class PressOnlyMoveTests
{
    private sealed class PressOnly : Component, IPointerDownHandler
    {
        public int presses;

        public void OnPointerDown(PointerEvent e) => presses++;
    }

    private sealed class Dragged : Component, IPointerDownHandler, IDragHandler
    {
        public int drags;

        /// <summary>
        /// Left empty, as the test counts drags; having the handler is what makes the object take a
        /// press.
        /// </summary>
        public void OnPointerDown(PointerEvent e)
        {
        }

        public void OnDrag(PointerEvent e) => drags++;
    }

    [Fact]
    public void Moves_of_a_press_reach_a_drag_handler_and_cost_nothing_on_an_object_that_only_takes_the_press()
    {
        PressOnly press = null!;
        Dragged drag = null!;
        var scene = new UiScene(canvas =>
        {
            var a = UiScene.Element(canvas, "PressOnly", 300, 300, 200, 200);
            a.AddComponent<Image>();
            press = a.AddComponent<PressOnly>();
            var b = UiScene.Element(canvas, "Dragged", 900, 300, 200, 200);
            b.AddComponent<Image>();
            drag = b.AddComponent<Dragged>();
        });
        scene.Host.Frames(1);
        scene.Press(new Vector2(900, 300));
        scene.Move(new Vector2(920, 300));
        scene.Move(new Vector2(940, 300));
        scene.Release(new Vector2(940, 300));
        // One drag for each move; neither the press nor the release counts as one.
        Assert.Equal(2, drag.drags);

        scene.Press(new Vector2(300, 300));
        // Warms up the path, so that one-time allocations such as compiling methods and growing
        // buffers are over before the measuring starts.
        for (var i = 0; i < 30; i++)
        {
            scene.Move(new Vector2(300 + i, 300 + i % 7));
        }
        // Counts this thread's allocations alone, so the input code has to run on the test's own
        // thread for the check to mean anything.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 60; i++)
        {
            // Each position differs from the one before, and all stay within the element, which
            // spans 200 to 400 on both axes.
            scene.Move(new Vector2(330 + i, 300 + i % 7));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        scene.Release(new Vector2(390, 300));
        // The 90 moves were not taken for further presses.
        Assert.Equal(1, press.presses);
    }
}
