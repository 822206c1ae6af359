using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// The ball of the two maze missions, pulled by a finger on a spring. The finger never moves the
/// ball: while it is down, an anchor is put in the finger's direction from the ball, at a distance
/// bounded between <see cref="minSpringDistance"/> and <see cref="maxSpringDistance"/>, and a spring
/// joint pulls the ball towards the anchor, so it rolls and bumps along the corridors. The spring
/// stays engaged from the first touch on, also after the finger is lifted.
/// Before every physics step the ball's move is swept against the walls and cut short at the first
/// one, so no pull, however hard, carries it through a thin wall between two steps.
/// </summary>
public sealed class SpringBall : Component
{
    /// <summary>The layer of the ball itself: the wall sweep looks at every other one.</summary>
    public const int BallLayer = 12;

    /// <summary>Below this length the finger is on the ball and has no direction.</summary>
    public const float NoDirection = 0.00001f;

    /// <summary>Kept between the ball and a wall when a move is cut short.</summary>
    public const float Skin = 0.01f;

    public Transform? springTransform;
    public float minSpringDistance = 0.1f;
    public float maxSpringDistance = 1.2f;

    /// <summary>Units per second the ball never goes beyond, whatever the spring does.</summary>
    public float maxSpeed = 6f;

    /// <summary>The ball's radius, for the sweep.</summary>
    public float radius = 0.3f;

    /// <summary>The layers the ball cannot pass.</summary>
    public int wallMask = ~(1 << BallLayer);

    /// <summary>Off only to show what happens without the sweep.</summary>
    public bool sweep = true;

    public AudioClip? touchBall;

    /// <summary>The first press of a run of steering (the controllers take the hand away then).</summary>
    public event Action? firstTouch;

    private Body? body;
    private SpringJoint? spring;
    private Body? anchorBody;
    private bool touched;

    /// <summary>True once the spring has been engaged.</summary>
    public bool engaged => touched;

    protected override void Awake()
    {
        body = GetComponent<Body>();
        spring = GetComponent<SpringJoint>();
        anchorBody = springTransform?.sceneObject.GetComponent<Body>();
        if (spring != null)
        {
            spring.enabled = false;
        }
    }

    /// <summary>How a mission's ball looks and rolls.</summary>
    public readonly record struct Look(string sprite, float radius, int sortingOrder, float frequency, float damping, float drag, float maxSpeed, float minDistance, float maxDistance);

    /// <summary>
    /// The ball (tagged "Player", on <see cref="BallLayer"/>) and its anchor: a rolling body with a
    /// round collider, the spring to the anchor (off until the first touch) and its steering.
    /// </summary>
    public static SpringBall Create(Look look)
    {
        var anchor = new SceneObject("SpringAnchor");
        var anchorBody = anchor.AddComponent<Body>(b => b.bodyType = BodyType.Kinematic);
        var o = new SceneObject("Ball") { tag = "Player", layer = BallLayer };
        o.AddComponent<SpriteRenderer>(r =>
        {
            r.sprite = Resources.LoadSprite(look.sprite);
            r.size = new Vector2(look.radius * 2.15f, look.radius * 2.15f);
            r.sortingOrder = look.sortingOrder;
        });
        o.AddComponent<Body>(b =>
        {
            b.bodyType = BodyType.Dynamic;
            b.gravityScale = 0;
            b.drag = look.drag;
            b.angularDrag = 2f;
        });
        o.AddComponent<CircleCollider>(c =>
        {
            c.radius = look.radius;
            c.friction = 0.1f;
            c.bounciness = 0.25f;
        });
        o.AddComponent<SpringJoint>(j =>
        {
            j.connectedBody = anchorBody;
            j.distance = 0;
            j.frequency = look.frequency;
            j.dampingRatio = look.damping;
        });
        return o.AddComponent<SpringBall>(b =>
        {
            b.springTransform = anchor.transform;
            b.minSpringDistance = look.minDistance;
            b.maxSpringDistance = look.maxDistance;
            b.maxSpeed = look.maxSpeed;
            b.radius = look.radius;
        });
    }

    /// <summary>
    /// Where the anchor goes for a pointer at <paramref name="pointer"/>: in its direction from the
    /// ball, at its distance clamped to [min, max]; on the ball when the pointer is on it.
    /// </summary>
    public static Vector2 AnchorFor(Vector2 ball, Vector2 pointer, float min, float max)
    {
        var v = pointer - ball;
        var a = v.Length();
        if (a <= NoDirection)
        {
            return ball;
        }
        return ball + v / a * Math.Clamp(a, min, max);
    }

    /// <summary>Called once a frame by the mission while it is being played.</summary>
    public void Steer()
    {
        if (Input.GetPointerDown())
        {
            if (spring != null)
            {
                spring.enabled = true;
            }
            ManagerSound.PlayEffect(touchBall);
            firstTouch?.Invoke();
            touched = true;
        }
        var cam = Camera.main;
        if (!Input.GetPointerHeld() || cam == null || springTransform == null)
        {
            return;
        }
        var pointer = cam.ScreenToWorldPoint(Input.GetPointer(0).screenPosition);
        springTransform.position = AnchorFor(transform.position, pointer, minSpringDistance, maxSpringDistance);
        body?.WakeUp();
    }

    /// <summary>Puts the ball and its anchor at <paramref name="at"/>, at rest.</summary>
    public void PlaceAt(Vector2 at)
    {
        transform.position = at;
        // A placed ball did not roll there: there is nothing to sweep.
        last = at;
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0;
        }
        if (springTransform != null)
        {
            springTransform.position = at;
        }
        StopAnchor();
    }

    /// <summary>The anchor's own body stands still (a solved maze leaves it where it was).</summary>
    public void StopAnchor()
    {
        if (anchorBody != null)
        {
            anchorBody.velocity = Vector2.Zero;
        }
    }

    // Before each step: the speed limit, and the last step's move checked. After the frame's last
    // step (the update): its move checked, so a ball is never drawn, nor steps on, beyond a wall.
    protected override void FixedUpdate()
    {
        if (body == null || body.bodyType != BodyType.Dynamic)
        {
            return;
        }
        SweepLastMove();
        var v = body.velocity;
        var speed = v.Length();
        if (speed > maxSpeed)
        {
            body.velocity = v * (maxSpeed / speed);
        }
    }

    protected override void Update()
    {
        if (body != null && body.bodyType == BodyType.Dynamic)
        {
            SweepLastMove();
        }
    }

    /// <summary>
    /// Sweeps a square inside the ball from where it stood before the last step to where it is now.
    /// The square's corners stay within the circle, so rolling along a wall, or the little overlap a
    /// contact allows, never meets it; it meets a wall only when the ball went into it deeper than
    /// the contact allows, that is, was on its way through. Then the ball goes back to where its edge
    /// first touched that wall, and loses the speed it had into it.
    /// </summary>
    private void SweepLastMove()
    {
        var now = transform.position;
        if (!sweep || !hasLast || !touched)
        {
            last = now;
            hasLast = true;
            return;
        }
        var move = now - last;
        var len = move.Length();
        if (len < 1e-5f)
        {
            last = now;
            return;
        }
        var dir = move / len;
        var side = radius * 1.3f;
        var margin = radius - side / 2;
        var hit = Physics2D.BoxCast(last, new Vector2(side, side), 0, dir, len, wallMask);
        if (hit is { } h && h.distance < len)
        {
            var back = last + dir * MathF.Max(0, h.distance - margin - Skin);
            transform.position = back;
            var v = body!.velocity;
            var into = -Vector2.Dot(v, h.normal);
            if (into > 0)
            {
                body.velocity = v + h.normal * into;
            }
            now = back;
        }
        last = now;
    }

    private Vector2 last;
    private bool hasLast;
}

/// <summary>
/// How the two maze missions choose their next level: uniformly among those not yet used in this
/// mission. When every level has been used, there is none (the mission ends instead of looping).
/// </summary>
public static class MazeRounds
{
    /// <summary>A level index in [0, count) not among the first <paramref name="usedCount"/> of <paramref name="used"/>, or -1.</summary>
    public static int Pick(int count, int[] used, int usedCount)
    {
        var free = 0;
        for (var i = 0; i < count; i++)
        {
            if (Array.IndexOf(used, i, 0, usedCount) < 0)
            {
                free++;
            }
        }
        if (free == 0)
        {
            return -1;
        }
        var n = Quorvel.Rng.Range(0, free);
        for (var i = 0; i < count; i++)
        {
            if (Array.IndexOf(used, i, 0, usedCount) >= 0)
            {
                continue;
            }
            if (n-- == 0)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>Rounds a mission can play: its iterations, or fewer when there are fewer levels.</summary>
    public static int Rounds(int iterations, int levels) => Math.Max(0, Math.Min(iterations, levels));
}
