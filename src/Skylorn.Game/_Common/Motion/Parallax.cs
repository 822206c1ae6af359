using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// Endless scrolling of one sprite: the sprite and a copy of it one length behind travel together,
/// and whichever has gone a full length ahead is put back behind the other. Layers may move
/// relative to another layer; every layer shares the on/off switch and the speed factor.
/// </summary>
public sealed class Parallax : Component
{
    public static bool isMoving = true;
    public static float speedScale = 1f;

    static Parallax()
    {
        Runtime.ResetHooks += () =>
        {
            isMoving = true;
            speedScale = 1f;
        };
    }

    /// <summary>1: its own speed; 0: relative to <see cref="relativeTo"/>.</summary>
    public int type = 1;

    public Parallax? relativeTo;
    public float relativeSpeed = 1.2f;
    public float speed = 2f;
    public Vector2 direction = new(1, 0);
    public Vector2 spacing;

    public bool ready;
    public float speed_abs;
    public float duration;
    public Vector2 offsetPos;

    private Leapfrog pair;
    private bool scrolling;
    private bool settingUp;

    /// <summary>The copy that travels one length behind.</summary>
    public Transform? copy { get; private set; }

    protected override void Start() => SetUp();

    /// <summary>Sets the layer up once; a layer that depends on another sets that one up first.</summary>
    public void SetUp()
    {
        if (ready || settingUp)
        {
            return;
        }
        settingUp = true;
        if (type == 0 && relativeTo != null && relativeTo != this)
        {
            relativeTo.SetUp();
            speed_abs = relativeTo.speed_abs * relativeSpeed;
        }
        else
        {
            speed_abs = speed;
        }
        direction = direction.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(direction);
        var r = GetComponent<SpriteRenderer>();
        var size = r != null && r.sprite != null ? r.bounds.size : Vector2.Zero;
        offsetPos = size * direction + direction * spacing;
        var length = offsetPos.Length();
        duration = speed_abs != 0 ? 2 * length / MathF.Abs(speed_abs) : float.PositiveInfinity;

        var c = new SceneObject(sceneObject.name + " (copy)", transform.parent);
        c.layer = sceneObject.layer;
        c.transform.localScale = transform.localScale;
        c.transform.localRotation = transform.localRotation;
        c.transform.localPosition = transform.localPosition - offsetPos;
        if (r != null)
        {
            c.AddComponent<SpriteRenderer>(s =>
            {
                s.sprite = r.sprite;
                s.color = r.color;
                s.flipX = r.flipX;
                s.flipY = r.flipY;
                s.size = r.size;
                s.sortingLayer = r.sortingLayer;
                s.sortingOrder = r.sortingOrder;
                s.blend = r.blend;
                s.mask = r.mask;
            });
        }
        copy = c.transform;
        pair = new Leapfrog(transform, copy);
        scrolling = true;
        ready = true;
        settingUp = false;
    }

    public void StopParallax() => scrolling = false;

    protected override void Update()
    {
        if (!ready || !scrolling || !isMoving)
        {
            return;
        }
        if (!pair.alive)
        {
            scrolling = false;
            return;
        }
        var dt = Time.deltaTime * speedScale;
        pair.Step(direction * speed_abs * dt, dt, duration / 2, offsetPos);
    }
}
