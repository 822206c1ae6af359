using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// One background layer of the sky games: the layer and its twin travel together, and whichever
/// has gone a full length ahead is put back behind the other, so the layer never ends. Every layer
/// shares <see cref="isMoving"/> and <see cref="speedScale"/>, which the flight's and the dodger's
/// controllers drive to slow the whole world to a stop and bring it back.
/// </summary>
public sealed class ParallaxHelicopter : Component
{
    public static bool isMoving = true;
    public static float speedScale = 1f;

    static ParallaxHelicopter()
    {
        Runtime.ResetHooks += () =>
        {
            isMoving = true;
            speedScale = 1f;
        };
    }

    /// <summary>The twin copy that travels one length behind.</summary>
    public Transform? secondObject;

    public float speed = 2f;
    public Vector2 direction = new(1, 0);
    public Vector2 spacing;

    public bool ready;
    public float speed_abs;
    public float duration;
    public Vector2 offsetPos;

    /// <summary>True while the layer's movement runs; <see cref="StopParallax"/> ends it.</summary>
    public bool routine { get; private set; }

    private Leapfrog pair;

    protected override void Start()
    {
        if (ready)
        {
            return;
        }
        speed_abs = speed;
        direction = direction.Length() <= 0.00001f ? Vector2.Zero : Vector2.Normalize(direction);
        var r = GetComponent<SpriteRenderer>();
        var size = r != null && r.sprite != null ? r.bounds.size : Vector2.Zero;
        offsetPos = (size + spacing) * direction;
        duration = speed_abs != 0 ? 2 * offsetPos.Length() / MathF.Abs(speed_abs) : float.PositiveInfinity;
        if (secondObject == null)
        {
            Log.Warning($"ParallaxHelicopter '{name}': no twin copy; the layer stands still");
            ready = true;
            return;
        }
        secondObject.localPosition = transform.localPosition - offsetPos;
        pair = new Leapfrog(transform, secondObject);
        routine = true;
        isMoving = true;
        ready = true;
    }

    public void StopParallax() => routine = false;

    protected override void Update()
    {
        if (!routine || !isMoving || !pair.alive)
        {
            return;
        }
        var dt = Time.deltaTime * speedScale;
        pair.Step(direction * speed_abs * dt, dt, duration / 2, offsetPos);
    }
}
