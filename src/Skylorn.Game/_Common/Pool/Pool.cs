using System.Numerics;
using Skylorn.Engine;

/// <summary>
/// Something a game fires or shows many times a second (the shooter's tornadoes and bubbles, the
/// gym's drops and cookies). Copies are made once when the scene loads and then reused: making a copy builds
/// its physics shape and pictures, which would cost the frame it happens in. A copy that is not in
/// play waits far outside the screen, invisible, with its shape still in the physics world.
/// </summary>
public abstract class Pooled : Component
{
    internal Pool? pool;
    internal Vector2 parking;

    /// <summary>In play: seen, moving, able to touch things.</summary>
    public bool live { get; private set; }

    /// <summary>Brings the copy into play at a world point.</summary>
    internal void Spawn(Vector2 position)
    {
        transform.localRotation = 0;
        transform.position = position;
        live = true;
        Show(true);
        OnSpawn();
    }

    /// <summary>Takes the copy out of play; a copy already out stays out.</summary>
    public void Release()
    {
        if (!live)
        {
            return;
        }
        live = false;
        OnRelease();
        Show(false);
        transform.position = parking;
        pool?.Return(this);
    }

    internal void Park()
    {
        live = false;
        Show(false);
        transform.position = parking;
    }

    protected virtual void OnSpawn()
    {
    }

    protected virtual void OnRelease()
    {
    }

    /// <summary>Shows or hides the copy's pictures.</summary>
    protected abstract void Show(bool shown);

    protected override void OnDestroy()
    {
        // A copy destroyed in play (its scene goes) must not come back through its pool.
        live = false;
    }
}

/// <summary>A pooled thing shown by one renderer on it or below it, hidden while out of play.</summary>
public abstract class Pooled<TLook> : Pooled
    where TLook : Renderer
{
    public TLook? look;

    protected override void Awake() => look ??= GetComponentInChildren<TLook>();

    protected override void Show(bool shown)
    {
        if (look != null)
        {
            look.enabled = shown;
        }
    }
}

/// <summary>Copies of one template, made up front and handed out and back.</summary>
public sealed class Pool
{
    private static int nextParkingSpot;

    private readonly SceneObject template;
    private readonly Transform parent;
    private readonly Stack<Pooled> idle = new();
    private bool grewWarned;

    public Pool(SceneObject template, Transform parent, int size)
    {
        this.template = template;
        this.parent = parent;
        for (var i = 0; i < size; i++)
        {
            var p = Make();
            if (p == null)
            {
                break;
            }
            idle.Push(p);
        }
    }

    public int idleCount => idle.Count;

    /// <summary>A copy put into play at <paramref name="position"/>; null (logged) when the template cannot make one.</summary>
    public T? Spawn<T>(Vector2 position) where T : Pooled
    {
        Pooled? p = null;
        while (idle.Count > 0 && p == null)
        {
            p = idle.Pop();
            if (p.isDestroyed)
            {
                p = null;
            }
        }
        if (p == null)
        {
            if (!grewWarned)
            {
                grewWarned = true;
                Log.Warning($"The pool of '{template.name}' ran out; it grows, which costs this frame");
            }
            p = Make();
            if (p == null)
            {
                return null;
            }
        }
        p.Spawn(position);
        return p as T;
    }

    internal void Return(Pooled p)
    {
        if (!p.isDestroyed)
        {
            idle.Push(p);
        }
    }

    private Pooled? Make()
    {
        var copy = SceneObject.Instantiate(template, parent);
        var p = copy.GetComponent<Pooled>();
        if (p == null)
        {
            Log.Error($"The template '{template.name}' has no pooled component; it cannot be fired");
            SceneObject.Destroy(copy);
            return null;
        }
        p.pool = this;
        // Each copy waits on a spot of its own, so waiting copies never overlap one another.
        var spot = nextParkingSpot++ % 4096;
        p.parking = new Vector2(1000f + spot % 64 * 8f, -1000f - spot / 64 * 8f);
        p.Park();
        return p;
    }
}
