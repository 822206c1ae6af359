using Skylorn.Engine;

namespace NewRecycle;

/// <summary>
/// A plastic bag dropped into the river. A tap takes it out and sends its fish away; a fish that
/// reaches it first costs a heart. Whichever comes first settles the bag: nothing happens twice.
/// </summary>
public sealed class Bag : Component, IPointerDownHandler, ITriggerEnter
{
    public const string DisappearState = "WaerDissapear";

    public static Controller? cc;

    public Animator? anim;
    public Collider? col;
    public Fish? fish;

    /// <summary>The spot it fell on; its parent is the bag's column.</summary>
    public Transform? spot;

    /// <summary>Taken out by the child, or reached by a fish.</summary>
    public bool taken;
    public bool reached;

    public bool settled => taken || reached;

    protected override void Start()
    {
        anim ??= GetComponent<Animator>();
        col ??= GetComponent<Collider>();
    }

    public void OnPointerDown(PointerEvent e)
    {
        var c = cc;
        if (c == null || settled || c.gameFinished)
        {
            return;
        }
        taken = true;
        c.TakeBag(this, e.worldPosition);
    }

    public void OnTriggerEnter(Collider other)
    {
        var c = cc;
        if (c == null || settled || other.sceneObject.tag != Fish.Tag)
        {
            return;
        }
        reached = true;
        c.FishReachedBag(this);
    }
}
