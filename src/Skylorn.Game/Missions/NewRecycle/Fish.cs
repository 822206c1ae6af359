using Skylorn.Engine;

namespace NewRecycle;

/// <summary>
/// A fish rising from the river bed towards a bag. Turned back, it flips over and swims down out
/// of sight; if it reaches its bag first, it sinks sadly. Either way it is gone once out of view.
/// </summary>
public sealed class Fish : Component
{
    public const string Tag = "Fish";

    public float speed;
    public SkeletonAnimation? anim;
    public int multiplier = 1;

    /// <summary>The picture, which turns over when the fish swims away (its touch area never does).</summary>
    public Transform? look;

    public SpriteRenderer? order;

    /// <summary>Below this height a fish that swims down is out of view and goes.</summary>
    public float goneBelow = -6f;

    public bool escaped;
    public bool dead;

    /// <summary>The river that keeps the list of its fish.</summary>
    public Controller? river;

    protected override void OnDestroy() => river?.fishes.Remove(this);

    protected override void Start()
    {
        anim ??= GetComponentInChildren<SkeletonAnimation>();
    }

    protected override void Update()
    {
        var p = transform.position;
        transform.position = new System.Numerics.Vector2(p.X, p.Y + speed * Time.deltaTime * multiplier);
        if (speed < 0 && transform.position.Y < goneBelow)
        {
            SceneObject.Destroy(sceneObject);
        }
    }

    /// <summary>The bag was taken first: the fish turns over and swims away.</summary>
    public void Escape()
    {
        escaped = true;
        speed = -5f;
        var t = look ?? transform;
        var s = t.localScale;
        t.localScale = new System.Numerics.Vector2(s.X, -s.Y);
        StopTouching();
    }

    /// <summary>The fish reached its bag.</summary>
    public void Ded()
    {
        dead = true;
        speed = -10f;
        anim?.AnimationState.SetAnimation(0, "death", false);
        StopTouching();
    }

    public void SetOrder(int i)
    {
        var r = GetComponentInChildren<SkeletonRenderer>();
        if (r != null)
        {
            r.sortingOrder = i;
        }
    }

    private void StopTouching()
    {
        var col = GetComponent<Collider>();
        if (col != null)
        {
            col.enabled = false;
        }
    }
}
