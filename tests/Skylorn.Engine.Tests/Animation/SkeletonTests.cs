/*
 * Covers skeletons from building to drawing: placing rig parts, playing and queueing animations on
 * tracks, fading, colouring, copying, and drawing in a world or an interface canvas. Scene makes a
 * camera, a hero and a SkeletonAnimation, by default with the simple recipes of Lifts, so the
 * body's height tells which animation is showing. Tests then change tracks or slots, step the host
 * by ticks of 1/64 s and read the part transforms, renderers or recorded draws. Changes to slots
 * and tracks reach the parts on a tick, so most asserts come after one.
 */
using System.Numerics;
using Skylorn.Engine;
using static Skylorn.Engine.Tests.AnimKit;

namespace Skylorn.Engine.Tests;

public class SkeletonTests
{
    /// <summary>A library of plain recipes whose effect is easy to read: each lifts the body by a fixed amount.</summary>
    private static MotionLibrary Lifts()
    {
        // The recipes ignore their time, so a pose depends only on which animation plays and how
        // strongly it is mixed in. Moves are in canvas pixels of 0.01 unit: the body rests at
        // -1.12, A puts it at -1.02, and B and Loop at -0.92.
        var lib = new MotionLibrary();
        lib.Register("A", new MotionRecipe(0.5f, static (p, t) => p.Move(p.Body, 0, 10)));
        lib.Register("B", new MotionRecipe(1f, static (p, t) => p.Move(p.Body, 0, 20)));
        lib.Register("Loop", new MotionRecipe(0.5f, static (p, t) => p.Move(p.Body, 0, 20)));
        lib.Register("Wave", new MotionRecipe(1f, static (p, t) => p.Turn(p.ArmR, 90)));
        return lib;
    }

    private static (TestHost t, Skeleton s, SkeletonAnimation a) Scene(MotionLibrary? lib = null)
    {
        Skeleton? s = null;
        SkeletonAnimation? a = null;
        var t = new TestHost("Sk", _ =>
        {
            new SceneObject("cam").AddComponent<Camera>();
            s = Hero();
            // The library is set in the callback, before any test asks for an animation by name.
            a = s.sceneObject.AddComponent<SkeletonAnimation>(x => x.library = lib ?? Lifts());
        });
        return (t, s!, a!);
    }

    private static float BodyY(Skeleton s) => s.FindSlot("body")!.part!.transform.localPosition.Y;

    [Fact]
    public void Build_places_parts_at_their_pivots_hangs_them_from_their_parents_and_draws_them_in_rig_order()
    {
        var (t, s, _) = Scene();
        // Recording has to be on before the tick, since the draws compared below are made during
        // it.
        t.Backend.Render.Record = true;
        t.Ticks(1);

        Assert.Equal(7, s.partCount);
        var body = s.FindSlot("body")!.part!.transform;
        var head = s.FindSlot("head")!.part!.transform;
        var armL = s.FindSlot("arm_l")!.part!.transform;
        // Origin at the canvas centre (128, 128), 0.01 unit per canvas pixel, y up.
        AssertNear(new Vector2(0, -1.12f), body.localPosition);
        Assert.Same(body, head.parent);
        // Local to the body: the head's pivot is at canvas y 146, and (240 - 146) * 0.01 = 0.94.
        AssertNear(new Vector2(0, 0.94f), head.localPosition);
        AssertNear(new Vector2(-0.32f, -0.4f), armL.position);
        var headSprite = s.FindSlot("head")!.renderer!.sprite!;
        // Canvas y runs down and sprite pivots run up, so the pivot at y 146 of 256 becomes 1 -
        // 146/256.
        AssertNear(new Vector2(0.5f, 1f - 146f / 256f), headSprite.pivot);

        // The arm hangs from the body but the rig lists it behind: drawn in rig order, each part once.
        var order = new[] { "shadow", "arm_l", "body", "head", "eyes", "mouth_happy", "arm_r" }
            .Select(n => s.FindSlot(n)!.renderer!.sprite!.texture.Id).ToArray();
        Assert.Equal(order, t.Backend.Render.Draws.Select(d => d.Texture).ToArray());

        s.flipX = true;
        t.Ticks(1);
        // Flipping mirrors about the figure's origin, so only the sign of x changes.
        AssertNear(new Vector2(0.32f, -0.4f), armL.position);
    }

    [Fact]
    public void Missing_parts_and_broken_rigs_are_logged_and_skipped()
    {
        using var log = CaptureLog();
        Skeleton? s = null;
        // The second argument names the file the hero is built without, leaving six of the seven
        // parts.
        _ = new TestHost("Sk", _ => s = Hero("h", "body.svg"));
        Assert.Equal(6, s!.partCount);
        Assert.Null(s.FindSlot("body"));
        // What hung from the missing body now hangs from the figure itself.
        Assert.Same(s.transform, s.FindSlot("head")!.part!.transform.parent);
        Assert.Equal(1, log.Count("WARN", "body.svg"));

        // A loader that throws costs only the part it was loading; the exception's message ends up
        // in the warning.
        var thrower = Skeleton.Build(new SceneObject("x"), AnimKit.Rig(), f => f == "eyes.svg" ? throw new InvalidDataException("bad svg") : CanvasSprite(f));
        Assert.Null(thrower.FindSlot("eyes"));
        Assert.Equal(1, log.Count("WARN", "bad svg"));

        // Text that can't be parsed gives null and an error naming the source, while a single bad
        // entry, as in the next rig, is dropped with a warning and the rest is kept.
        Assert.Null(RigData.Parse("{ \"parts\": [", "broken.json"));
        Assert.Equal(1, log.Count("ERROR", "broken.json"));
        var partial = RigData.Parse("""{ "parts": [ { "name": "a", "file": "a.svg" }, { "name": "b", "file": "b.svg", "pivot": [1, 2] } ] }""", "partial.json")!;
        // Part "a" has no pivot and is left out.
        Assert.Equal(new[] { "b" }, partial.parts.Select(p => p.name));
        Assert.Equal(1, log.Count("WARN", "partial.json"));
    }

    [Fact]
    public void Set_then_queued_with_delay_starts_on_the_right_frame_with_events_in_order()
    {
        var (t, s, a) = Scene();
        var st = a.AnimationState;
        var events = new List<string>();
        // The handlers are attached before the first animation is set, otherwise "start A" would
        // be missed.
        st.Start += e => events.Add("start " + e.Animation.Name);
        st.Complete += e => events.Add("complete " + e.Animation.Name);
        st.End += e => events.Add("end " + e.Animation.Name);

        // No delay: B follows the end of A (0.5 s = 32 frames of 1/64 s).
        st.SetAnimation(0, "A", false);
        var b = st.AddAnimation(0, "B", false, 0f);
        Assert.Equal("A", a.AnimationName);
        Assert.Same(b, st.GetCurrent(0)!.Next);
        // 31 ticks are 0.484 s, so A is still on and the body is lifted by its 10 pixels, 0.1
        // unit.
        t.Ticks(31);
        Assert.Equal("A", a.AnimationName);
        AssertNear(-1.12f + 0.1f, BodyY(s));
        t.Ticks(1);
        Assert.Same(b, st.GetCurrent(0));
        // The switch falls exactly on the tick where A ends, so no time is left over for B to
        // start with.
        Assert.Equal(0f, b.TrackTime);
        Assert.Equal(new[] { "start A", "complete A", "end A", "start B" }, events);

        // 64 ticks are 1 s, B's whole length.
        t.Ticks(64);
        Assert.True(b.IsComplete);
        Assert.Equal("B", a.AnimationName); // a finished entry holds its last frame until replaced

        // A positive delay counts from the start of the entry before: B cuts in 0.25 s into A.
        events.Clear();
        st.SetAnimation(0, "A", false);
        var b2 = st.AddAnimation(0, "B", false, 0.25f);
        // 15 ticks stay under 0.25 s and the 16th reaches it exactly.
        t.Ticks(15);
        Assert.Equal("A", a.AnimationName);
        t.Ticks(1);
        Assert.Same(b2, st.GetCurrent(0));
        // A was cut off halfway, so it must not be reported as complete.
        Assert.DoesNotContain("complete A", events);
        Assert.Equal("start B", events[^1]);
    }

    [Fact]
    public void An_entry_queued_behind_a_loop_starts_at_the_end_of_its_current_turn()
    {
        var (t, _, a) = Scene();
        var st = a.AnimationState;
        st.SetAnimation(0, "Loop", true);
        t.Ticks(38); // 0.59 s: in the second turn of a 0.5 s loop
        // The end that counts is that of the second turn, at 1.0 s or tick 64: 38 ticks have run,
        // 25 more make 63, and the one after starts the entry.
        var next = st.AddAnimation(0, "A", false, 0f);
        t.Ticks(25); // 63 frames: just before 1.0 s
        Assert.Equal("Loop", a.AnimationName);
        t.Ticks(1);
        Assert.Same(next, st.GetCurrent(0));

        // On an empty track the delay alone counts.
        st.ClearTrack(1);
        var late = st.AddAnimation(1, "Wave", false, 0.5f);
        // With nothing before it, the entry is current at once and waits with a track time that
        // counts up from -0.5.
        Assert.Same(late, st.GetCurrent(1));
        // 31 ticks leave it at about -0.016 and two more bring it to about +0.016, so the asserts
        // avoid the exact zero in between.
        t.Ticks(31);
        Assert.True(late.TrackTime < 0);
        t.Ticks(2);
        Assert.True(late.TrackTime > 0);
    }

    [Fact]
    public void An_emptied_track_fades_out_then_is_cleared_and_the_parts_go_back_to_rest()
    {
        var (t, s, a) = Scene();
        var st = a.AnimationState;
        st.SetAnimation(0, "Loop", true);
        t.Ticks(2);
        AssertNear(-0.92f, BodyY(s));

        st.SetEmptyAnimation(0, 0.25f);
        // 8 of the fade's 16 ticks: the 0.2 lift of Loop is halved to 0.1, giving -1.02.
        t.Ticks(8); // half the fade
        AssertNear(-1.02f, BodyY(s), 1e-3f);
        Assert.Equal("<empty>", a.AnimationName);
        // One tick beyond the fade's end, when the empty entry is gone and the track is null.
        t.Ticks(9);
        Assert.Null(st.GetCurrent(0));
        AssertNear(-1.12f, BodyY(s));

        st.SetAnimation(0, "Loop", true);
        st.SetAnimation(1, "Wave", true);
        t.Ticks(1);
        // Unlike the empty animation this has no fade: after one tick the body is down and the
        // arm, which Wave had turned by 90 degrees, is back at 0.
        st.ClearTracks();
        t.Ticks(1);
        Assert.Null(a.AnimationName);
        AssertNear(-1.12f, BodyY(s));
        Assert.Equal(0f, s.FindSlot("arm_r")!.part!.transform.localRotation);
    }

    [Fact]
    public void Slot_colour_and_alpha_reach_the_renderer_and_the_drawn_vertices()
    {
        var (t, s, _) = Scene();
        s.FindSlot("eyes")!.A = 0.3f;
        // The figure's colour multiplies each slot's own: the eyes get 0.3 * 0.5 = 0.15, and the
        // body, with a slot alpha of 1, gets 0.5.
        s.SetColor(new Color(1, 1, 1, 0.5f));
        Assert.Null(s.FindSlot("tail"));
        t.Ticks(1);
        var eyes = s.FindSlot("eyes")!.renderer!;
        AssertNear(0.15f, eyes.color.a);
        AssertNear(0.5f, s.FindSlot("body")!.renderer!.color.a);

        var capture = new VertexCapture();
        // A separate batch with its own backend lets the test see the vertices; they reach the
        // capture when the batch is flushed.
        var batch = new DrawBatch { backend = capture };
        s.GetComponent<SkeletonRenderer>()!.Draw(batch, Matrix3x2.Identity);
        batch.Flush();
        var eyesDraw = capture.Calls.Single(c => c.texture == eyes.sprite!.texture.Id);
        Assert.All(eyesDraw.vertices, v => AssertNear(0.15f, v.a));
    }

    [Fact]
    public void Time_scale_of_the_component_and_of_an_entry_scale_the_progress()
    {
        var (t, _, a) = Scene();
        var e = a.AnimationState.SetAnimation(0, "B", false);
        a.timeScale = 0.5f;
        t.Ticks(32);
        // 32 ticks are 0.5 s, halved by the component to 0.25. Steps of 1/64 s are exact in
        // binary, so plain equality works here.
        Assert.Equal(0.25f, e.TrackTime);
        e.TimeScale = 2f;
        t.Ticks(32);
        // The two scales multiply: 0.5 s * 0.5 * 2 adds another 0.5 s.
        Assert.Equal(0.75f, e.TrackTime);
        // The global scale stops the entry as well, whatever its own scales are.
        Time.timeScale = 0f;
        t.Ticks(4);
        Assert.Equal(0.75f, e.TrackTime);
    }

    [Fact]
    public void An_unknown_name_leaves_the_track_empty_warns_once_and_never_throws()
    {
        using var log = CaptureLog();
        var (t, _, a) = Scene();
        var st = a.AnimationState;
        st.SetAnimation(0, "A", true);
        // The unknown name still replaces A, leaving the track empty, yet returns an entry so that
        // callers need no null check.
        var e = st.SetAnimation(0, "Nope", false);
        Assert.NotNull(e);
        e.TimeScale = 3f; // callers may touch what they got back
        Assert.Null(st.GetCurrent(0));
        st.AddAnimation(0, "Nope", true, 0);
        // A null name is accepted too, and the track stays empty.
        st.AddAnimation(0, null, true, 0);
        a.AnimationName = "Nope";
        t.Ticks(2);
        Assert.Null(st.GetCurrent(0));
        // Set, queued and assigned through the property, the name is still reported once.
        Assert.Equal(1, log.Count("WARN", "\"Nope\""));
    }

    [Fact]
    public void A_copy_plays_on_its_own_parts_starting_with_what_the_original_played()
    {
        var (t, s, a) = Scene();
        a.AnimationState.SetAnimation(0, "Loop", true);
        t.Ticks(1);
        // Copied while Loop is playing, so the copy must take over the animation's name but have a
        // playback state and parts of its own.
        var copy = SceneObject.Instantiate(s.sceneObject);
        var cs = copy.GetComponent<Skeleton>()!;
        var ca = copy.GetComponent<SkeletonAnimation>()!;
        Assert.Equal("Loop", ca.AnimationName);
        Assert.NotSame(a.AnimationState, ca.AnimationState);
        Assert.Same(copy.transform, cs.FindSlot("body")!.part!.transform.parent);

        cs.FindSlot("eyes")!.A = 0;
        ca.AnimationState.SetAnimation(0, "A", false);
        t.Ticks(1);
        Assert.Equal(0f, cs.FindSlot("eyes")!.renderer!.color.a);
        Assert.Equal(1f, s.FindSlot("eyes")!.renderer!.color.a);
        Assert.Equal("Loop", a.AnimationName);
        AssertNear(-0.92f, BodyY(s));
        // The copy shows A's lift of 0.1 while the original keeps Loop's 0.2, so neither writes to
        // the other's parts.
        AssertNear(-1.02f, BodyY(cs));
    }

    [Fact]
    public void A_starting_animation_set_in_the_scene_plays_from_the_first_frame()
    {
        Skeleton? s = null;
        var t = new TestHost("Sk", _ =>
        {
            s = Hero();
            s.sceneObject.AddComponent<SkeletonAnimation>(x => x.startingAnimation = "Kiro_Idle");
        });
        var a = s!.GetComponent<SkeletonAnimation>()!;
        // The entry is already on the track before the first tick, and it loops without being told
        // to.
        Assert.Equal("Kiro_Idle", a.AnimationName);
        Assert.True(a.AnimationState.GetCurrent(0)!.Loop);
        t.Ticks(1);
        Assert.True(a.AnimationState.GetCurrent(0)!.TrackTime > 0);
    }

    [Fact]
    public void A_skeleton_put_together_in_the_scene_takes_its_sprites_as_slots()
    {
        Skeleton? s = null;
        SpriteRenderer? water = null;
        var t = new TestHost("Sk", _ =>
        {
            new SceneObject("cam").AddComponent<Camera>();
            var whale = new SceneObject("whale");
            new SceneObject("body", whale.transform).AddComponent<SpriteRenderer>(r => r.sprite = CanvasSprite("body"));
            var w = new SceneObject("Water", whale.transform);
            w.transform.localPosition = new Vector2(0.5f, 0.25f);
            water = w.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = CanvasSprite("water");
                r.color = new Color(0.5f, 0.8f, 1f, 1f);
            });
            // Added after the children, whose sprites it takes as slots under their object names.
            s = whale.AddComponent<Skeleton>();
            whale.AddComponent<SkeletonAnimation>(a => a.startingAnimation = "idle");
        });
        t.Backend.Render.Record = true;
        // Only the alpha is changed by the slot; the red, green and blue given to the sprite must
        // survive.
        s!.FindSlot("Water")!.A = 0.4f;
        t.Ticks(1);
        Assert.Equal(new Color(0.5f, 0.8f, 1f, 0.4f), water!.color);
        // Hand-made parts keep drawing themselves, and still move with the animation about where they were put.
        Assert.Equal(2, t.Backend.Render.Draws.Count);
        // The wide tolerance leaves room for the small offsets of the idle animation.
        AssertNear(new Vector2(0.5f, 0.25f), water.transform.localPosition, 0.1f);
    }

    [Fact]
    public void In_an_interface_canvas_the_figure_draws_at_its_element()
    {
        Skeleton? s = null;
        var t = new TestHost("Sk", _ =>
        {
            var canvas = new SceneObject("ui");
            // The canvas above the element is what makes Build add a SkeletonGraphic in place of a
            // SkeletonRenderer.
            canvas.AddComponent<Canvas>();
            var el = new SceneObject("hero", canvas.transform);
            el.AddComponent<UiRect>();
            s = Skeleton.Build(el, AnimKit.Rig(), CanvasSprite);
        });
        Assert.NotNull(s!.GetComponent<SkeletonGraphic>());
        Assert.Null(s.GetComponent<SkeletonRenderer>());
        t.Backend.Render.Record = true;
        t.Ticks(1);
        Assert.Equal(7, t.Backend.Render.Draws.Count);
        // Every part covers the whole 2.56-unit canvas: 256 reference pixels about the element's centre.
        var body = t.Backend.Render.Draws.Single(d => d.Texture == s.FindSlot("body")!.renderer!.sprite!.texture.Id);
        // With the centre at (667, 375) and half a canvas of 128, the corners are (539, 247) and
        // (795, 503).
        AssertNear(new Vector2(667 - 128, 375 - 128), new Vector2(body.MinX, body.MinY), 0.5f);
        AssertNear(new Vector2(667 + 128, 375 + 128), new Vector2(body.MaxX, body.MaxY), 0.5f);
    }

    [Fact]
    public void Animated_heroes_allocate_nothing_in_steady_frames()
    {
        var t = new TestHost("Sk", _ =>
        {
            new SceneObject("cam").AddComponent<Camera>();
            for (var i = 0; i < 4; i++)
            {
                var h = Hero("h" + i);
                var a = h.sceneObject.AddComponent<SkeletonAnimation>();
                a.AnimationState.SetAnimation(0, i % 2 == 0 ? "Kiro_Idle" : "Talk", true);
                // A second track and a half-transparent slot bring track mixing and slot colouring
                // into the measured frames.
                a.AnimationState.SetAnimation(1, "Wrong", true);
                h.FindSlot("eyes")!.A = 0.5f;
            }
        });
        // Lets first-time work such as compiling and growing buffers happen before the
        // measurement.
        t.Ticks(10);
        // Counts this thread only, so it sees allocations of frames that run on the test's own
        // thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Ticks(100);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
