using Skylorn.Engine;

namespace Helicopter;

/// <summary>
/// One thing standing in a level area: a coin to take, an enemy or a piece of terrain that bumps
/// the boy, or a loading trigger that brings in the next area. It feels the boy through its trigger.
/// </summary>
public sealed class Prop : Component, ITriggerEnter
{
    public enum Type
    {
        Coin = 0,
        Enemy = 1,
        Terrain = 2,
        Loading = 3,
    }

    public const string CollisionTrigger = "Collision";
    public const string IdleState = "Idle";

    public Type type;
    public Area? area;
    public Animator? anim;

    private Collider? trigger;
    private Renderer? look;

    // A copy wakes before its children are copied: what lies below is looked up when first needed.
    protected override void Awake() => Resolve();

    internal void Resolve()
    {
        area ??= GetComponentInParent<Area>();
        anim ??= GetComponentInChildren<Animator>(true);
        trigger ??= GetComponent<Collider>();
        look ??= GetComponentInChildren<Renderer>(true);
    }

    public void OnTriggerEnter(Collider other)
    {
        Resolve();
        if (!other.CompareTag(Controller.TagPlayer) || trigger == null || !trigger.enabled)
        {
            return;
        }
        // An enemy stays able to bump again once the blinking is over; anything else acts once.
        if (type != Type.Enemy)
        {
            trigger.enabled = false;
        }
        area?.Hit(this, transform.position);
    }

    /// <summary>After the controller has answered the contact: a taken coin goes.</summary>
    public void Hit()
    {
        Resolve();
        if (type == Type.Coin && look != null)
        {
            look.enabled = false;
        }
    }

    /// <summary>As it was made, for the area laid down again.</summary>
    public void Rearm()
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
