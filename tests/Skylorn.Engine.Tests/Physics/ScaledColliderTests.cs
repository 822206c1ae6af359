using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class ScaledColliderTests
{
    /// <summary>Grows and shrinks its object every frame, as a thrown cookie shrinking into the distance does.</summary>
    private sealed class Breathe : Component
    {
        public float from = 1f;
        public float to = 0.2f;
        public float seconds = 1f;
        private float t;

        protected override void Update()
        {
            t += Time.deltaTime;
            var k = 0.5f - 0.5f * MathF.Cos(MathF.PI * 2f * t / seconds);
            var s = from + (to - from) * k;
            transform.localScale = new Vector2(s, s);
        }
    }

    /// <summary>Counts overlaps without writing anything, so the count itself allocates nothing.</summary>
    private sealed class Overlaps : Component, ITriggerEnter, ITriggerExit
    {
        public int enters;
        public int exits;

        public void OnTriggerEnter(Collider other) => enters++;

        public void OnTriggerExit(Collider other) => exits++;
    }

    [Fact]
    public void A_circle_scaled_every_frame_is_resized_in_place_allocates_nothing_and_still_meets_what_its_size_reaches()
    {
        SceneObject ball = null!;
        Overlaps wall = null!;
        Breathe breathe = null!;
        var t = new TestHost("T", _ =>
        {
            // A trigger post whose near side is 0.9 to the right: a ball of radius 1 reaches it, one of radius 0.2 does not.
            var post = new SceneObject("post");
            post.transform.position = new Vector2(1f, 0);
            post.AddComponent<BoxCollider>(c =>
            {
                c.size = new Vector2(0.2f, 2f);
                c.isTrigger = true;
            });
            wall = post.AddComponent<Overlaps>();
            ball = new SceneObject("ball");
            ball.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
            ball.AddComponent<CircleCollider>(c =>
            {
                c.radius = 1f;
                c.isTrigger = true;
            });
            breathe = ball.AddComponent<Breathe>();
        });
        // Two breaths to warm up: each one takes the ball out of the post's reach and back.
        t.Frames(120);
        Assert.InRange(wall.enters, 2, 3);
        Assert.InRange(wall.exits, 2, 2);
        var (enters, exits) = (wall.enters, wall.exits);

        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(120);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(enters + 2, wall.enters);
        Assert.Equal(exits + 2, wall.exits);

        // Half way through a breath the ball is at its smallest: a point at 0.5 from its centre is outside it.
        breathe.enabled = false;
        ball.transform.localScale = new Vector2(0.2f, 0.2f);
        t.Frames(1);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0), includeTriggers: true));
        Assert.Same(ball, Physics2D.OverlapPoint(new Vector2(0.15f, 0), includeTriggers: true)?.sceneObject);
        ball.transform.localScale = Vector2.One;
        t.Frames(1);
        Assert.Same(ball, Physics2D.OverlapPoint(new Vector2(0.85f, 0), includeTriggers: true)?.sceneObject);
    }
}
