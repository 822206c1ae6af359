/*
 * Checks the rules scene objects and components live by: the order of their hooks, activation,
 * delayed destruction, copying, failures in a hook and nested transforms. Most tests build objects
 * in the host's callback, step it by frames or seconds, and compare what the hooks left behind.
 * Journal components write "id.hook" lines into a list the test owns, so one list shows the order
 * across several objects. Lists are cleared between steps to compare only what the next step adds.
 */
using System.Collections;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void Hooks_run_in_order_wake_enable_start_update_late_then_disable_destroy()
    {
        var log = new List<string>();
        SceneObject? obj = null;
        var t = new TestHost("L", _ =>
        {
            obj = new SceneObject("a");
            // The list and id are set in the callback because awake already writes to them; the
            // lines are there as soon as the host is constructed.
            obj.AddComponent<Journal>(j => { j.log = log; j.id = "a"; });
        });
        // Building does not wake; activation does.
        Assert.Equal(new[] { "a.awake", "a.enable" }, log);
        t.Frames(2);
        Assert.Equal(new[] { "a.awake", "a.enable", "a.start", "a.update", "a.late", "a.update", "a.late" }, log);
        log.Clear();
        SceneObject.Destroy(obj);
        Assert.Empty(log); // destroyed at the end of the frame, not at once
        // The object still gets its full update and late update in the frame it was marked in, and
        // only then disable and destroy.
        t.Frames(1);
        Assert.Equal(new[] { "a.update", "a.late", "a.disable", "a.destroy" }, log);
        Assert.True(obj!.destroyed);
    }

    [Fact]
    public void Inactive_objects_wake_only_when_activated_and_disabled_components_do_not_update()
    {
        var log = new List<string>();
        SceneObject? child = null;
        Journal? second = null;
        var t = new TestHost("L", _ =>
        {
            var parent = new SceneObject("p");
            child = new SceneObject("c", parent.transform);
            // Switched off before the component is added, so adding it must not wake it.
            child.SetActive(false);
            child.AddComponent<Journal>(j => { j.log = log; j.id = "c"; });
            second = parent.AddComponent<Journal>(j => { j.log = log; j.id = "p"; });
        });
        t.Frames(1);
        Assert.DoesNotContain("c.awake", log);
        child!.SetActive(true);
        // Waking happens inside SetActive, without waiting for a frame.
        Assert.Contains("c.awake", log);
        // Disabling may write to the log as well, so the log is cleared after it and not before.
        second!.enabled = false;
        log.Clear();
        t.Frames(1);
        // The child starts in its first frame after activation; the disabled parent component adds
        // nothing.
        Assert.Equal(new[] { "c.start", "c.update", "c.late" }, log);
    }

    [Fact]
    public void Delayed_destroy_waits_game_seconds()
    {
        SceneObject? obj = null;
        var t = new TestHost("L", _ => obj = new SceneObject("x"));
        SceneObject.Destroy(obj, 0.5f);
        // 0.45 s is short of the 0.5 s delay, and the 0.1 s below brings it to 0.55 s.
        t.Seconds(0.45f);
        Assert.False(obj!.destroyed);
        t.Seconds(0.1f);
        Assert.True(obj.destroyed);
    }

    /// <summary>
    /// Has one field for each kind of reference a copy must handle: a child, the component itself,
    /// an object outside the tree, and a list.
    /// </summary>
    public sealed class Holder : Component
    {
        public SceneObject? inner;
        public Holder? self;
        public SceneObject? outside;
        public List<SceneObject> list = new();
    }

    [Fact]
    public void Copies_point_internal_references_at_the_copy_and_keep_outside_ones()
    {
        SceneObject? template = null, outside = null;
        var t = new TestHost("L", _ =>
        {
            outside = new SceneObject("outside");
            template = new SceneObject("tpl");
            var inner = new SceneObject("inner", template.transform);
            template.AddComponent<Holder>(h => { h.inner = inner; h.outside = outside; h.list.Add(inner); });
            template.GetComponent<Holder>()!.self = template.GetComponent<Holder>();
        });
        var copy = SceneObject.Instantiate(template!);
        var h = copy.GetComponent<Holder>()!;
        Assert.NotSame(template!.GetComponent<Holder>(), h);
        // References into the copied tree are moved to the matching objects of the copy, also
        // inside the list, and the list itself is a new one. The outside object is shared.
        Assert.Same(copy.transform.GetChild(0).sceneObject, h.inner);
        Assert.Same(h, h.self);
        Assert.Same(outside, h.outside);
        Assert.Same(h.inner, h.list[0]);
        Assert.NotSame(template.GetComponent<Holder>()!.list, h.list);
        Assert.True(copy.activeInHierarchy);
    }

    public sealed class Thrower : Component
    {
        public int updates;

        protected override void Update()
        {
            // Counted before the throw, so failed updates are counted too.
            updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        var lines = new List<string>();
        // Keeps errors only, so the later search can't be satisfied by a line of another level.
        Log.Line += (level, m) => { if (level == "ERROR") lines.Add(m); };
        Thrower? th = null;
        var log = new List<string>();
        var t = new TestHost("L", _ =>
        {
            th = new SceneObject("bad").AddComponent<Thrower>();
            new SceneObject("good").AddComponent<Journal>(j => { j.log = log; j.id = "g"; });
        });
        t.Frames(3);
        // Three updates in three frames: throwing doesn't switch the component off, and the one
        // after it still runs each time.
        Assert.Equal(3, th!.updates);
        Assert.Equal(3, log.Count(l => l == "g.update"));
        Assert.Contains(lines, l => l.Contains("boom"));
    }

    [Fact]
    public void Transforms_compose_parent_rotation_scale_and_keep_world_position_on_reparent()
    {
        var t = new TestHost("L", _ => { });
        var p = new SceneObject("p");
        p.transform.localPosition = new(2, 0);
        p.transform.localRotation = 90;
        p.transform.localScale = new(2, 2);
        var c = new SceneObject("c", p.transform);
        c.transform.localPosition = new(1, 0);
        // The child's (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2) and moved by the
        // parent's (2, 0), giving (2, 2).
        var w = c.transform.position;
        Assert.Equal(2f, w.X, 4);
        Assert.Equal(2f, w.Y, 4);
        c.transform.SetParent(null, worldPositionStays: true);
        Assert.Equal(2f, c.transform.position.X, 4);
        Assert.Equal(2f, c.transform.position.Y, 4);
        // With no parent left, the child must carry the 90 degrees itself to look unchanged.
        Assert.Equal(90f, c.transform.rotation, 3);
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // Objects without a parent have an order as well: b, made after a, can be moved to the
        // front.
        b.transform.SetSiblingIndex(0);
        Assert.Equal(0, b.transform.GetSiblingIndex());
    }
}
