using Skylorn.Engine;

/// <summary>
/// Something standing in a level area of the sky games that feels the hero ("Player") through its
/// trigger: the flight's coins, rocks and enemies, the dodger's robots, the loading triggers of both.
/// Laid down again, it is put back as it was made.
/// </summary>
public abstract class AreaProp : Component, ITriggerEnter
{
    public const string TagPlayer = "Player";
    public const string IdleState = "Idle";

    public Animator? anim;

    protected Collider? trigger;
    protected Renderer? look;

    // A copy wakes before its children are copied: what lies below is looked up when first needed.
    protected override void Awake() => Resolve();

    public void Resolve()
    {
        anim ??= GetComponentInChildren<Animator>(true);
        trigger ??= GetComponent<Collider>();
        look ??= GetComponentInChildren<Renderer>(true);
        OnResolve();
    }

    protected virtual void OnResolve()
    {
    }

    public bool armed => trigger != null && trigger.enabled;

    public void OnTriggerEnter(Collider other)
    {
        Resolve();
        if (other.CompareTag(TagPlayer) && armed)
        {
            OnPlayer();
        }
    }

    /// <summary>The hero came into the trigger while it was on.</summary>
    protected abstract void OnPlayer();

    protected void Disarm()
    {
        if (trigger != null)
        {
            trigger.enabled = false;
        }
    }

    public virtual void Rearm()
    {
        Resolve();
        if (trigger != null)
        {
            trigger.enabled = true;
        }
        if (look != null)
        {
            look.enabled = true;
        }
        if (anim != null && anim.HasState(IdleState))
        {
            anim.Play(IdleState);
        }
    }
}

/// <summary>A level area of the sky games: a stretch of world with its props, laid after the one before.</summary>
public abstract class ScrollArea : Component, IScrollArea
{
    public float width = 24f;

    private readonly List<AreaProp> props = new();

    public void Rearm()
    {
        if (props.Count == 0)
        {
            props.AddRange(GetComponentsInChildren<AreaProp>(true));
        }
        for (var i = 0; i < props.Count; i++)
        {
            props[i].Rearm();
        }
    }
}
