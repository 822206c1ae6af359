/*
 * Drives the 2D physics through small scenes and compares positions, callbacks and query results
 * with worked-out values. Scenes are built inside the TestHost callback, which hands objects and
 * journals out through captured locals. The tests then run frames, or call Physics2D directly, and
 * read the results. StaticBox adds a collider without a Body, which makes a static shape.
 * PhysicsJournal and Tally note callbacks as they arrive, so the order and the number of entries
 * are part of what is checked.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

/// <summary>Writes every contact and trigger callback it gets, as "+name" / "-name" entries.</summary>
public sealed class PhysicsJournal : Component, IContactEnter, IContactExit, ITriggerEnter, ITriggerExit
{
    public readonly List<string> log = new();
    /// <summary>
    /// Filled on entering only, so the first item describes the first touch. An exit leaves nothing
    /// but its log line.
    /// </summary>
    public readonly List<Contact2D> contacts = new();

    public void OnContactEnter(Contact2D c)
    {
        log.Add("contact+" + c.sceneObject.name);
        contacts.Add(c);
    }

    public void OnContactExit(Contact2D c) => log.Add("contact-" + c.sceneObject.name);

    /// <summary>
    /// Names the object that carries the other collider, which need not be the one holding the
    /// body: the zone in the crate test hears "crate-shape" and not "crate".
    /// </summary>
    public void OnTriggerEnter(Collider other) => log.Add("trigger+" + other.sceneObject.name);

    public void OnTriggerExit(Collider other) => log.Add("trigger-" + other.sceneObject.name);
}

public class PhysicsTests
{
    private static SceneObject StaticBox(string name, Vector2 at, Vector2 size, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<BoxCollider>(c =>
        {
            // A full extent, not a half one: the floor of height 1 at the origin has its top at
            // 0.5.
            c.size = size;
            c.isTrigger = trigger;
        });
        return o;
    }

    [Fact]
    public void Ball_falls_bounces_on_a_static_box_and_reports_one_enter_then_one_exit_per_touch()
    {
        SceneObject ball = null!;
        PhysicsJournal ballLog = null!, floorLog = null!;
        var t = new TestHost("T", _ =>
        {
            floorLog = StaticBox("floor", Vector2.Zero, new Vector2(10, 1)).AddComponent<PhysicsJournal>();
            ball = new SceneObject("ball");
            ball.transform.position = new Vector2(0, 3);
            ball.AddComponent<Body>();
            ball.AddComponent<CircleCollider>(c =>
            {
                c.radius = 0.5f;
                c.bounciness = 0.8f;
            });
            ballLog = ball.AddComponent<PhysicsJournal>();
        });

        var lowest = float.MaxValue;
        // The time limit turns a missing contact into a failed assertion instead of an endless
        // loop. The ball needs about 0.64 s for its 2 units of fall.
        while (ballLog.log.Count == 0 && Time.time < 3)
        {
            t.Frames(1);
            lowest = MathF.Min(lowest, ball.transform.position.Y);
        }
        Assert.Equal(new[] { "contact+floor" }, ballLog.log);
        Assert.Equal(new[] { "contact+ball" }, floorLog.log);
        Assert.InRange(lowest, 0.95f, 1.1f); // resting height: floor top 0.5 plus the radius
        // Normals point from the other party towards the receiver.
        Assert.Equal(1f, ballLog.contacts[0].normal.Y, 2);
        Assert.Equal(-1f, floorLog.contacts[0].normal.Y, 2);
        Assert.InRange(ballLog.contacts[0].point.Y, 0.45f, 0.55f);

        var highest = float.MinValue;
        // Two more entries are awaited, the exit and the second enter. The limit counts from the
        // start of the run, not from this loop.
        while (ballLog.log.Count < 3 && Time.time < 6)
        {
            t.Frames(1);
            highest = MathF.Max(highest, ball.transform.position.Y);
        }
        // The ball falls 2 units to its resting height of 1. Keeping 0.8 of its speed would return
        // it to 0.64 of that drop, a peak near 2.28, so 1.8 leaves a margin for stepping and
        // solver losses.
        Assert.True(highest > 1.8f, $"the ball should bounce well up, reached {highest}");
        Assert.Equal(new[] { "contact+floor", "contact-floor", "contact+floor" }, ballLog.log);
        Assert.Equal(new[] { "contact+ball", "contact-ball", "contact+ball" }, floorLog.log);

        // Once resting, reshaping the floor under the ball is not a new touch; taking the floor away ends it.
        t.Seconds(8);
        Assert.False(ball.GetComponent<Body>()!.isAwake, "the ball should have come to rest");
        // Drops the bounces recorded so far, whose number depends on the settling, so that
        // whatever the resize causes stands alone.
        ballLog.log.Clear();
        floorLog.GetComponent<BoxCollider>()!.size = new Vector2(12, 1);
        t.Frames(10);
        Assert.Empty(ballLog.log);
        // The ball is asleep here, yet it must still be told that its support has gone, and told
        // only once.
        floorLog.transform.position = new Vector2(0, -3);
        t.Frames(2);
        Assert.Equal(new[] { "contact-floor" }, ballLog.log);
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    [Fact]
    public void Body_falling_through_a_trigger_tells_both_sides_and_the_body_holder_on_entering_and_leaving()
    {
        SceneObject crate = null!;
        PhysicsJournal zoneLog = null!, crateLog = null!, shapeLog = null!;
        var t = new TestHost("T", _ =>
        {
            zoneLog = StaticBox("zone", Vector2.Zero, new Vector2(2, 1), trigger: true).AddComponent<PhysicsJournal>();
            crate = new SceneObject("crate");
            crate.transform.position = new Vector2(0, 2);
            crate.AddComponent<Body>();
            crateLog = crate.AddComponent<PhysicsJournal>();
            // The shape sits on a child: both the child and the object holding the body are told.
            var shape = new SceneObject("crate-shape", crate.transform);
            shape.AddComponent<BoxCollider>(c => c.size = new Vector2(0.5f, 0.5f));
            shapeLog = shape.AddComponent<PhysicsJournal>();
        });
        // At a gravity scale of 1, 30 steps drop the crate by 9.81 / 3600 * 30 * 31 / 2 = 1.27.
        // Its lower edge goes from 1.75 to 0.48, only just below the zone's top at 0.5, so a
        // shorter run or a higher start would miss the entry.
        t.Seconds(0.5f);
        Assert.Equal(new[] { "trigger+zone" }, crateLog.log);
        Assert.Equal(new[] { "trigger+zone" }, shapeLog.log);
        Assert.Equal(new[] { "trigger+crate-shape" }, zoneLog.log);
        // After 90 steps in all the crate has fallen about 11 units and is far below the zone, so
        // the exit must have been reported.
        t.Seconds(1f);
        Assert.Equal(new[] { "trigger+zone", "trigger-zone" }, crateLog.log);
        Assert.Equal(new[] { "trigger+zone", "trigger-zone" }, shapeLog.log);
        Assert.Equal(new[] { "trigger+crate-shape", "trigger-crate-shape" }, zoneLog.log);
        Assert.True(crate.transform.position.Y < -1, "a trigger does not hold anything up");
    }

    [Fact]
    public void Kinematic_trigger_moved_by_its_transform_meets_static_shapes_but_two_static_shapes_never_do()
    {
        SceneObject hero = null!;
        PhysicsJournal heroLog = null!, wallLog = null!, rainLog = null!;
        var t = new TestHost("T", _ =>
        {
            wallLog = StaticBox("wall", new Vector2(3, 0), Vector2.One).AddComponent<PhysicsJournal>();
            hero = new SceneObject("hero");
            // Kinematic, so gravity leaves it alone and it goes only where the test puts its
            // transform.
            hero.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
            hero.AddComponent<CircleCollider>(c => c.isTrigger = true);
            heroLog = hero.AddComponent<PhysicsJournal>();
            // A static trigger on top of another static shape stays silent.
            rainLog = StaticBox("rain", new Vector2(-3, 0), Vector2.One, trigger: true).AddComponent<PhysicsJournal>();
            StaticBox("fire", new Vector2(-3, 0), Vector2.One, trigger: true);
        });
        t.Frames(2);
        Assert.Empty(heroLog.log);
        // The wall's left edge is at 2.5, so the hero's centre itself is inside it and the overlap
        // does not hang on the circle's radius.
        hero.transform.position = new Vector2(2.8f, 0);
        t.Frames(1);
        Assert.Equal(new[] { "trigger+wall" }, heroLog.log);
        Assert.Equal(new[] { "trigger+hero" }, wallLog.log);
        // Switching the wall's collider off ends the overlap for both at once; on again, it begins anew.
        var wall = wallLog.GetComponent<Collider>()!;
        wall.enabled = false;
        t.Frames(1);
        Assert.Equal(new[] { "trigger+wall", "trigger-wall" }, heroLog.log);
        Assert.Equal(new[] { "trigger+hero", "trigger-hero" }, wallLog.log);
        wall.enabled = true;
        t.Frames(1);
        Assert.Equal(3, heroLog.log.Count);
        hero.transform.position = new Vector2(0, 0);
        t.Frames(1);
        Assert.Equal(new[] { "trigger+wall", "trigger-wall", "trigger+wall", "trigger-wall" }, heroLog.log);
        Assert.Empty(rainLog.log);
        // Exact equality: the physics must not nudge a kinematic body or write back a rounded
        // position.
        Assert.Equal(new Vector2(0, 0), hero.transform.position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Gravity_scale_sets_how_fast_a_body_falls(float scale)
    {
        SceneObject o = null!;
        var t = new TestHost("T", _ =>
        {
            o = new SceneObject("o");
            o.transform.position = new Vector2(0, 10);
            o.AddComponent<Body>(b => b.gravityScale = scale);
            o.AddComponent<BoxCollider>();
        });
        t.Frames(60);
        // Semi-implicit Euler over 60 steps of 1/60 s: the drop is g·dt²·n(n+1)/2.
        var expected = 9.81f / 3600f * 60 * 61 / 2 * scale;
        Assert.Equal(10 - expected, o.transform.position.Y, 2);
        Assert.Equal(0f, o.transform.position.X, 4);
    }

    [Fact]
    public void Box_cast_meets_the_first_solid_box_skips_triggers_and_honours_layer_masks()
    {
        var t = new TestHost("T", _ =>
        {
            StaticBox("mist", new Vector2(2, 0), Vector2.One, trigger: true);
            // Put on a layer of its own so that the mask further down can leave out this box
            // alone.
            StaticBox("near", new Vector2(4, 0), Vector2.One).layer = 3;
            StaticBox("far", new Vector2(6, 0), Vector2.One);
        });
        var size = new Vector2(0.5f, 0.5f);

        // Asked before the test runs any frame, so colliders must be known to queries as soon as
        // the scene is built. The trigger at 2 is nearer than "near" but is passed over by
        // default.
        var hit = Physics2D.BoxCast(Vector2.Zero, size, 0, Vector2.UnitX, 10);
        Assert.NotNull(hit);
        Assert.Equal("near", hit.Value.sceneObject.name);
        Assert.Equal(3.25f, hit.Value.distance, 2); // 4 - 0.5 (half the wall) - 0.25 (half the box)
        Assert.Equal(3.5f, hit.Value.point.X, 2);
        Assert.Equal(-1f, hit.Value.normal.X, 3);

        Assert.Equal("mist", Physics2D.BoxCast(Vector2.Zero, size, 0, Vector2.UnitX, 10, includeTriggers: true)!.Value.sceneObject.name);
        // The mask has every bit set except bit 3, so "near" is ignored and the cast goes on to
        // "far".
        Assert.Equal("far", Physics2D.BoxCast(Vector2.Zero, size, 0, Vector2.UnitX, 10, layerMask: ~(1 << 3))!.Value.sceneObject.name);
        // The first solid box is 3.25 away, just beyond the 3 allowed here. A miss is null, not a
        // hit with some special distance.
        Assert.Null(Physics2D.BoxCast(Vector2.Zero, size, 0, Vector2.UnitX, 3f));
        Assert.Null(Physics2D.BoxCast(Vector2.Zero, size, 0, -Vector2.UnitX, 10));
        // Turned 45 degrees the box reaches further out, so it meets the wall sooner.
        Assert.Equal(3.5f - 0.25f * MathF.Sqrt(2), Physics2D.BoxCast(Vector2.Zero, size, 45, Vector2.UnitX, 10)!.Value.distance, 2);
        // Starting inside a wall meets it at once.
        var inside = Physics2D.BoxCast(new Vector2(4, 0), size, 0, Vector2.UnitY, 1)!.Value;
        Assert.Equal("near", inside.sceneObject.name);
        Assert.Equal(0f, inside.distance);

        var all = Physics2D.BoxCastAll(Vector2.Zero, size, 0, Vector2.UnitX, 10);
        // The order counts: hits come nearest first, and the trigger is left out here too.
        Assert.Equal(new[] { "near", "far" }, all.Select(h => h.sceneObject.name));

        // The direction has length 3, yet the distance comes back as 3.5 world units, so it must
        // not be measured in multiples of the direction given.
        var ray = Physics2D.Raycast(Vector2.Zero, new Vector2(3, 0), 10)!.Value;
        Assert.Equal("near", ray.sceneObject.name);
        Assert.Equal(3.5f, ray.distance, 3);
        Assert.Equal("mist", Physics2D.OverlapPoint(new Vector2(2, 0), includeTriggers: true)!.sceneObject.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(2, 0)));
        t.Frames(1);
    }

    [Fact]
    public void Colliders_follow_moves_scale_and_parents_and_an_object_moved_while_inactive_is_found_where_it_was_put()
    {
        SceneObject box = null!, child = null!;
        var t = new TestHost("T", _ =>
        {
            box = StaticBox("box", Vector2.Zero, Vector2.One);
            box.transform.localScale = new Vector2(2, 1);
            var holder = new SceneObject("holder");
            holder.transform.position = new Vector2(10, 0);
            holder.AddComponent<Body>(b => b.gravityScale = 0);
            child = new SceneObject("child", holder.transform);
            child.transform.localPosition = new Vector2(1, 0);
            child.AddComponent<CircleCollider>(c => c.radius = 0.25f);
        });
        // Scaled by 2 the box reaches 1 unit to each side, so 0.9 is inside. Without the scale it
        // would end at 0.5. The height keeps its scale of 1, which is why 0.6 is outside in the
        // next check.
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(0.9f, 0))?.sceneObject.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0.6f)));
        // The holder at 10 plus the child's local offset of 1.
        Assert.Equal("child", Physics2D.OverlapPoint(new Vector2(11, 0))?.sceneObject.name);
        // A collider on a child belongs to the body of its parent, as the child has none of its
        // own.
        Assert.Same(child.transform.parent!.sceneObject.GetComponent<Body>(), child.GetComponent<Collider>()!.attachedBody);

        box.SetActive(false);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0)));
        // Moved while inactive and with no frame in between, so activation has to place the shape
        // from the current transform. The old spot must then be empty.
        box.transform.position = new Vector2(5, 5);
        box.SetActive(true);
        Assert.Equal("box", Physics2D.OverlapPoint(new Vector2(5.9f, 5))?.sceneObject.name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0, 0)));

        // A copy gets shapes of its own; the template keeps its.
        var copy = SceneObject.Instantiate(child.transform.parent!.sceneObject, new Vector2(-10, 0));
        // The copied collider must be tied to the copied body. A link still pointing at the
        // template's body would fail here.
        Assert.Same(copy.GetComponent<Body>(), copy.transform.GetChild(0).sceneObject.GetComponent<Collider>()!.attachedBody);
        // The copy's root is at -10 and its child keeps the offset of 1, which gives -9.
        Assert.Same(copy.transform.GetChild(0).sceneObject, Physics2D.OverlapPoint(new Vector2(-9, 0))?.sceneObject);
        Assert.Same(child, Physics2D.OverlapPoint(new Vector2(11, 0))?.sceneObject);
        t.Frames(1);
    }

    [Fact]
    public void Spring_pulls_a_body_back_to_a_world_anchor_and_follows_a_moved_anchor_body()
    {
        SceneObject ball = null!, anchor = null!;
        SpringJoint spring = null!;
        var t = new TestHost("T", _ =>
        {
            ball = new SceneObject("ball");
            ball.transform.position = new Vector2(3, 0);
            // A spring acts along its own line only; drag stops the ball circling the anchor.
            ball.AddComponent<Body>(b =>
            {
                b.gravityScale = 0;
                b.drag = 1;
            });
            ball.AddComponent<CircleCollider>(c => c.radius = 0.25f);
            spring = ball.AddComponent<SpringJoint>(s =>
            {
                // No body is connected yet, so this is a point in the world.
                s.connectedAnchor = Vector2.Zero;
                // A rest length of zero pulls the ball right onto the anchor instead of keeping it
                // at a distance.
                s.distance = 0;
                s.frequency = 2;
                s.dampingRatio = 1;
            });
            anchor = new SceneObject("anchor");
            anchor.transform.position = new Vector2(0, 5);
            anchor.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        });
        t.Seconds(0.1f);
        // The upper bound shows that the ball has left its start at 3, the lower one that it has
        // not jumped to the anchor.
        Assert.InRange(ball.transform.position.X, 0.5f, 2.99f); // on its way, not snapped
        t.Seconds(2);
        Assert.True(ball.transform.position.Length() < 0.05f, $"the ball should settle on the anchor, is at {ball.transform.position}");

        // With a body connected, the zero anchor means that body's own position, so the ball's
        // target becomes (0, 5).
        spring.connectedBody = anchor.GetComponent<Body>();
        spring.distance = 0;
        t.Seconds(3);
        Assert.True(Vector2.Distance(ball.transform.position, new Vector2(0, 5)) < 0.05f, $"should follow the anchor body, is at {ball.transform.position}");
        // The ball has settled by now, so moving the anchor's transform must set it going again.
        anchor.transform.position = new Vector2(-4, 5);
        t.Seconds(3);
        Assert.True(Vector2.Distance(ball.transform.position, new Vector2(-4, 5)) < 0.05f, $"should follow the moved anchor, is at {ball.transform.position}");
    }

    /// <summary>
    /// Counts presses on its own object, so a press that reaches several objects, or the wrong one,
    /// shows up in the counters.
    /// </summary>
    private sealed class PressCounter : Component, IPointerDownHandler
    {
        public int presses;

        public void OnPointerDown(PointerEvent e) => presses++;
    }

    [Fact]
    public void Press_on_a_collider_reaches_that_object_only_and_the_one_drawn_on_top_wins_an_overlap()
    {
        PressCounter left = null!, right = null!, under = null!, over = null!;
        var t = new TestHost("T", _ =>
        {
            new SceneObject("camera").AddComponent<Camera>();
            // Covers -2.5 to -1.5 in X, while "right" covers -1.25 to -0.75. They do not overlap,
            // so each press below has one possible receiver.
            left = StaticBox("left", new Vector2(-2, 0), Vector2.One).AddComponent<PressCounter>();
            right = StaticBox("right", new Vector2(-1, 0), new Vector2(0.5f, 0.5f)).AddComponent<PressCounter>();
            // "over" is made first but draws above "under"; a trigger takes presses too.
            var o = StaticBox("over", new Vector2(2, 0), Vector2.One, trigger: true);
            o.AddComponent<SpriteRenderer>(r => r.sortingOrder = 5);
            over = o.AddComponent<PressCounter>();
            var u = StaticBox("under", new Vector2(2, 0), Vector2.One);
            u.AddComponent<SpriteRenderer>(r => r.sortingOrder = 1);
            under = u.AddComponent<PressCounter>();
        });
        var cam = Camera.main!;

        // Takes a world point and goes through the camera, so the press travels the same way as
        // real pointer input. The injected events are handled in the frame that follows, which is
        // why the counters can be read on return.
        void Press(Vector2 world)
        {
            var s = cam.WorldToScreenPoint(world);
            t.Host.Inject(InputEvent.Down(0, s.X, s.Y));
            t.Host.Inject(InputEvent.Up(0, s.X, s.Y));
            t.Frames(1);
        }

        // Off the centre but still inside the box, so the whole area has to respond and not just
        // the middle.
        Press(new Vector2(-2.2f, 0.3f));
        Assert.Equal((1, 0), (left.presses, right.presses));
        Press(new Vector2(-1, 0));
        Assert.Equal((1, 1), (left.presses, right.presses));
        Press(new Vector2(0.5f, 0));
        Assert.Equal((1, 1), (left.presses, right.presses));
        // Empty ground: besides adding no press, the router must not hold on to the target of the
        // press before.
        Assert.Null(PointerRouter.LastPressTarget);
        Press(new Vector2(2, 0));
        // Both boxes cover the point exactly. Sorting order 5 beats 1, although "over" was created
        // first.
        Assert.Equal((1, 0), (over.presses, under.presses));
    }

    private sealed class SelfDestruct : Component, IContactEnter
    {
        public bool immediate;

        public void OnContactEnter(Contact2D c)
        {
            // Selects between removing the object right here, while contacts are still being
            // reported, and asking for its destruction through Destroy. The theory runs both.
            if (immediate)
            {
                SceneObject.DestroyImmediate(sceneObject);
            }
            else
            {
                Destroy(sceneObject);
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroying_an_object_inside_its_contact_callback_is_safe(bool immediate)
    {
        var balls = new List<SceneObject>();
        PhysicsJournal floorLog = null!;
        var t = new TestHost("T", _ =>
        {
            floorLog = StaticBox("floor", Vector2.Zero, new Vector2(10, 1)).AddComponent<PhysicsJournal>();
            for (var i = 0; i < 3; i++)
            {
                var b = new SceneObject("ball" + i);
                // One unit apart with a radius of 0.4, so the balls never touch each other and
                // each contact is with the floor.
                b.transform.position = new Vector2(i - 1, 2);
                b.AddComponent<Body>();
                b.AddComponent<CircleCollider>(c => c.radius = 0.4f);
                b.AddComponent<SelfDestruct>(s => s.immediate = immediate);
                balls.Add(b);
            }
        });
        // The fall of 1.1 units takes about half a second, so all three land and vanish well
        // within this time.
        t.Seconds(2);
        Assert.All(balls, b => Assert.True(b.destroyed));
        Assert.Equal(0, Runtime.ExceptionCount);
        // The floor heard each ball arrive and, once it was gone, leave.
        Assert.Equal(3, floorLog.log.Count(s => s.StartsWith("contact+")));
        // The journal reads the name of the other object on exit, so a ball that is going or gone
        // must still be able to give its name.
        Assert.Equal(3, floorLog.log.Count(s => s.StartsWith("contact-")));
        Assert.Equal(1, Physics2D.bodyCount); // only the floor's own static body is left
    }

    /// <summary>
    /// Only counts. The journal builds a string for every entry, and those allocations would spoil
    /// a measurement that expects zero.
    /// </summary>
    private sealed class Tally : Component, IContactEnter, IContactExit, ITriggerEnter, ITriggerExit
    {
        public int events;

        public void OnContactEnter(Contact2D c) => events++;

        public void OnContactExit(Contact2D c) => events++;

        public void OnTriggerEnter(Collider other) => events++;

        public void OnTriggerExit(Collider other) => events++;
    }

    [Fact]
    public void Steady_steps_callbacks_and_queries_allocate_nothing()
    {
        SceneObject hero = null!;
        Tally tally = null!;
        var t = new TestHost("T", _ =>
        {
            new SceneObject("camera").AddComponent<Camera>();
            StaticBox("floor", Vector2.Zero, new Vector2(20, 1));
            StaticBox("zone", new Vector2(0, 1.5f), new Vector2(1, 1), trigger: true);
            for (var i = 0; i < 5; i++)
            {
                var b = new SceneObject("ball" + i);
                b.transform.position = new Vector2(i - 2, 2 + i);
                // Different heights and one body at half gravity spread the landings out over
                // time.
                b.AddComponent<Body>(x => x.gravityScale = i == 4 ? 0.5f : 1f);
                b.AddComponent<CircleCollider>(c => c.bounciness = 0.5f);
                b.AddComponent<Tally>();
            }
            var swing = new SceneObject("swing");
            swing.transform.position = new Vector2(6, 3);
            swing.AddComponent<Body>();
            swing.AddComponent<BoxCollider>(c => c.size = new Vector2(0.5f, 0.5f));
            swing.AddComponent<SpringJoint>(s => s.connectedAnchor = new Vector2(6, 5));
            hero = new SceneObject("hero");
            hero.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
            hero.AddComponent<CircleCollider>(c => c.isTrigger = true);
            tally = hero.AddComponent<Tally>();
        });
        // Lets the scene get past its start-up work before the steps are driven by hand.
        t.Frames(60);

        void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                // Swings the hero between -3 and 3. Its 250 steps cover about two full swings, so
                // it passes through the zone in the middle several times per run and causes
                // callbacks.
                hero.transform.position = new Vector2(MathF.Sin(i * 0.05f) * 3, 1);
                // Steps the physics directly instead of running a frame, so that only physics and
                // queries are measured.
                Physics2D.Step(1f / 60f);
                Physics2D.BoxCast(new Vector2(-5, 3), new Vector2(0.4f, 0.4f), 10, Vector2.UnitX, 10);
                Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10);
                Physics2D.OverlapPoint(new Vector2(0, 1.5f), includeTriggers: true);
                // Unlike the queries above, this one takes a screen point: the middle of a 1334 x
                // 750 screen.
                Physics2D.HitTest(new Vector2(667, 375));
            }
        }

        Run(250); // the pair tables and buffers grow to their working size
        var before = GC.GetAllocatedBytesForCurrentThread();
        var told = tally.events;
        // Starts again at step 0, so the hero repeats the path of the warm-up and needs no larger
        // buffers than that did.
        Run(250);
        // Read before the assertions, whose own allocations would otherwise be counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Without this, a hero that met nothing would also allocate nothing and the test would
        // prove little.
        Assert.True(tally.events > told + 4, "the hero should keep entering and leaving overlaps while measured");
        Assert.Equal(0, allocated);
    }
}
