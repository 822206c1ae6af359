using Skylorn.Engine;

/// <summary>
/// What the three sprite buttons share: an object with a collider and an animator takes its
/// pressed, highlighted and normal looks from the pointer. The pointer router reports presses and
/// releases; whether the pointer is still over the button while held is checked each frame.
/// </summary>
public abstract class SpriteButtonBase : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const string PressedTrigger = "Pressed";
    public const string HighlightedTrigger = "Highlighted";
    public const string NormalTrigger = "Normal";

    public UiEvent onClick = new();
    public Animator? anim;
    public bool clicked;

    private bool held;
    private bool over;
    private int pointer = -1;

    protected override void Awake() => anim ??= GetComponent<Animator>();

    // A copied button must not share its action list with the template.
    protected override void OnCloned() => onClick = onClick.Clone();

    protected void Trigger(string name) => anim?.SetTrigger(name);

    public void OnPointerDown(PointerEvent e)
    {
        held = true;
        over = true;
        pointer = e.pointerId;
        Down();
    }

    public void OnPointerUp(PointerEvent e)
    {
        held = false;
        pointer = -1;
        Trigger(NormalTrigger);
        clicked = false;
    }

    public void OnPointerClick(PointerEvent e) => Tapped();

    protected abstract void Down();

    protected abstract void Tapped();

    protected void PointerEnter() => Trigger(clicked ? PressedTrigger : HighlightedTrigger);

    protected void PointerExit()
    {
        Trigger(NormalTrigger);
        anim?.ResetTrigger(HighlightedTrigger);
    }

    protected override void Update()
    {
        if (!held)
        {
            return;
        }
        var now = IsUnderPointer();
        if (now != over)
        {
            over = now;
            if (now)
            {
                PointerEnter();
            }
            else
            {
                PointerExit();
            }
        }
    }

    private bool IsUnderPointer()
    {
        var test = PointerRouter.WorldHitTest;
        if (test == null)
        {
            return false;
        }
        for (var i = 0; i < Input.pointerCount; i++)
        {
            var p = Input.GetPointer(i);
            if (p.id != pointer)
            {
                continue;
            }
            var hit = test(p.screenPosition).obj;
            return hit != null && hit.transform.IsChildOf(transform);
        }
        return false;
    }

    protected static void PlayClick() => ManagerSound.PlayEffect(Main.Instance?.clickButtonMenu);

    /// <summary>Gives a sprite button its three looks: a little lift when highlighted, a squash when pressed.</summary>
    public static Animator AddLooks(SceneObject o)
    {
        return o.AddComponent<Animator>(a =>
        {
            a.AddState(NormalTrigger, AnimationClip.Create(NormalTrigger, 0.1f).Smooth().Scale(0.1f, 1f).Relative(false).Build());
            a.SetDefaultState(NormalTrigger);
            a.AddState(HighlightedTrigger, AnimationClip.Create(HighlightedTrigger, 0.1f).Smooth().Scale(0.1f, 1.06f).Build());
            a.AddState(PressedTrigger, AnimationClip.Create(PressedTrigger, 0.08f).Smooth().Scale(0.08f, 0.9f).Build());
            foreach (var s in new[] { NormalTrigger, HighlightedTrigger, PressedTrigger })
            {
                a.AddAnyStateTransition(s).OnTrigger(s);
            }
        });
    }
}

/// <summary>A sprite button that runs its action when a press on it is released over it, with the menu click.</summary>
public sealed class ButtonSprite : SpriteButtonBase
{
    protected override void Down()
    {
        clicked = true;
        Trigger(PressedTrigger);
    }

    protected override void Tapped()
    {
        if (onClick.listenerCount == 0)
        {
            return;
        }
        onClick.Invoke();
        Trigger(NormalTrigger);
        clicked = false;
        PlayClick();
    }
}

/// <summary>A sprite button that acts the moment it is touched, before any release.</summary>
public sealed class ButtonSpriteDown : SpriteButtonBase
{
    protected override void Down()
    {
        clicked = true;
        Trigger(PressedTrigger);
        onClick.Invoke();
        clicked = false;
        PlayClick();
    }

    protected override void Tapped()
    {
    }
}

/// <summary>A sprite button with a second action on touch; the tap itself makes no sound (the hex tiles click on their own).</summary>
public sealed class HexButtonSprite : SpriteButtonBase
{
    public UiEvent onMouseDown = new();

    protected override void OnCloned()
    {
        base.OnCloned();
        onMouseDown = onMouseDown.Clone();
    }

    protected override void Down()
    {
        clicked = true;
        Trigger(PressedTrigger);
        onMouseDown.Invoke();
    }

    protected override void Tapped()
    {
        if (onClick.listenerCount == 0)
        {
            return;
        }
        onClick.Invoke();
        Trigger(NormalTrigger);
        clicked = false;
    }
}
