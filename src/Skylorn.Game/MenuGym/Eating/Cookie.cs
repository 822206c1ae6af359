using System.Numerics;
using Skylorn.Engine;

namespace Eating;

/// <summary>
/// A thrown cookie: it flies straight, spinning, and shrinks into the distance. What it touches
/// (only the target: cookies pass through one another) gets a crumb mark and counts; a cookie that
/// misses goes back to its pool once it has shrunk away or left the screen.
/// </summary>
public sealed class Cookie : Pooled<SpriteRenderer>, ITriggerEnter
{
    public static Controller? cc;

    /// <summary>Seconds the cookie takes to shrink to a tenth of its size.</summary>
    public const float ShrinkSeconds = 1.5f;

    /// <summary>Its scale at the end of the shrink.</summary>
    public const float FarScale = 0.1f;

    /// <summary>A miss is done with this long after the shrink, or when out of sight.</summary>
    public const float MissSeconds = 0.6f;

    public Body? body;
    public CircleCollider? colid;

    private Vector2 startScale = Vector2.One;
    private float age;

    protected override void Awake()
    {
        base.Awake();
        body ??= GetComponent<Body>();
        colid ??= GetComponent<CircleCollider>();
        startScale = transform.localScale;
    }

    /// <summary>Sends the cookie off from where it was made.</summary>
    public void Fly(Vector2 velocity, float spin)
    {
        if (body != null)
        {
            body.velocity = velocity;
            body.angularVelocity = spin;
        }
    }

    protected override void OnSpawn()
    {
        age = 0;
        transform.localScale = startScale;
    }

    protected override void OnRelease()
    {
        if (body != null)
        {
            body.velocity = Vector2.Zero;
            body.angularVelocity = 0;
        }
        transform.localScale = startScale;
    }

    protected override void Update()
    {
        if (!live)
        {
            return;
        }
        age += Time.deltaTime;
        // The shrink: linear from its own size to a tenth over 1.5 s, then it stays that small.
        var k = Mathx.Clamp01(age / ShrinkSeconds);
        transform.localScale = startScale + (startScale * FarScale - startScale) * k;
        if (age >= ShrinkSeconds + MissSeconds || !OnScreen(transform.position))
        {
            Release();
        }
    }

    private static bool OnScreen(Vector2 p)
    {
        var cam = Camera.main;
        if (cam == null)
        {
            return true;
        }
        var v = cam.WorldToViewportPoint(p);
        return v.X > -0.1f && v.X < 1.1f && v.Y > -0.1f && v.Y < 1.1f;
    }

    public void OnTriggerEnter(Collider other)
    {
        var c = cc;
        if (!live || c == null)
        {
            return;
        }
        c.CookieReached(this, other);
        Release();
    }
}
