using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// What buttons and toggles share: they take presses, tint their target graphic (normal, pressed,
/// disabled) and squash a little while held, springing back when let go. The feedback shows on
/// every press, whether or not anything listens: a child must see that the tap was felt.
/// The tint is applied on top of the graphic's own colour, so game code may still recolour it.
/// </summary>
public abstract class Pressable : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragHandler
{
    private const float SpringStiffness = 900f;
    private const float SpringDamping = 28f;

    private bool interactableValue = true;
    private int pressCount;
    private bool pointerInside;
    private Color tint = Color.White;
    private Color baseColor = Color.White;
    private Color appliedColor;
    private bool tinting;
    private Graphic? tinted;
    private float squash = 1f;
    private float squashVelocity;
    private bool squashing;
    private Vector2 baseScale = Vector2.One;
    private Vector2 appliedScale;

    /// <summary>The graphic that is tinted; defaults to the first graphic on this object.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds a tint takes to change.</summary>
    public float fadeDuration = 0.1f;

    /// <summary>Scale while held; 1 turns the squash off.</summary>
    public float pressScale = 0.92f;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value)
            {
                return;
            }
            interactableValue = value;
            if (!value)
            {
                pressCount = 0;
            }
        }
    }

    /// <summary>Held down by a pointer that is still over it.</summary>
    public bool isPressed => pressCount > 0 && pointerInside && interactableValue;

    protected override void Awake()
    {
        if (targetGraphic == null)
        {
            targetGraphic = GetComponent<Graphic>();
        }
        if (targetGraphic != null && targetGraphic.sceneObject == sceneObject)
        {
            // The press must reach us even if the graphic was set up as decoration.
            targetGraphic.raycastTarget = true;
        }
        if (GetComponentInChildren<Graphic>() == null)
        {
            Log.Warning($"{GetType().Name} on '{name}' has no graphic, so nothing can be pressed");
        }
    }

    protected override void OnEnable()
    {
        tint = TargetTint();
        ApplyTint();
    }

    protected override void OnDisable()
    {
        pressCount = 0;
        RestoreTint();
        if (squashing)
        {
            squashing = false;
            squash = 1f;
            squashVelocity = 0f;
            if (transform.localScale == appliedScale)
            {
                transform.localScale = baseScale;
            }
        }
    }

    protected override void Update()
    {
        var dt = Time.unscaledDeltaTime;
        UpdateTint(dt);
        UpdateSquash(dt);
    }

    public virtual void OnPointerDown(PointerEvent e)
    {
        if (!interactableValue)
        {
            return;
        }
        pressCount++;
        pointerInside = true;
        StartSquash();
    }

    private void StartSquash()
    {
        if (!squashing)
        {
            baseScale = transform.localScale;
            appliedScale = baseScale;
            squash = 1f;
            squashVelocity = 0f;
        }
        squashing = true;
    }

    public virtual void OnPointerUp(PointerEvent e)
    {
        if (pressCount > 0)
        {
            pressCount--;
        }
    }

    public void OnDrag(PointerEvent e)
    {
        if (pressCount > 0)
        {
            var ui = GetComponent<UiRect>();
            pointerInside = ui == null || ui.ContainsReferencePoint(e.position);
            if (isPressed)
            {
                StartSquash();
            }
        }
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (interactableValue && isActiveAndEnabled)
        {
            Pressed();
        }
    }

    /// <summary>A press was released over the widget.</summary>
    protected abstract void Pressed();

    private Color TargetTint()
    {
        if (!interactableValue)
        {
            return disabledColor;
        }
        return isPressed ? pressedColor : normalColor;
    }

    private void UpdateTint(float dt)
    {
        var target = TargetTint();
        var g = targetGraphic;
        if (g != tinted)
        {
            RestoreTint();
        }
        if (tint == target && (!tinting || (g != null && g.color == appliedColor)))
        {
            return;
        }
        if (tint != target)
        {
            var step = fadeDuration <= 0 ? 1f : dt / fadeDuration;
            tint = new Color(
                Mathx.MoveTowards(tint.r, target.r, step),
                Mathx.MoveTowards(tint.g, target.g, step),
                Mathx.MoveTowards(tint.b, target.b, step),
                Mathx.MoveTowards(tint.a, target.a, step));
        }
        ApplyTint();
    }

    private void ApplyTint()
    {
        var g = targetGraphic;
        if (g == null || g.destroyed)
        {
            tinting = false;
            tinted = null;
            return;
        }
        if (!tinting || g != tinted)
        {
            baseColor = g.color;
        }
        else if (g.color != appliedColor)
        {
            // Someone recoloured the graphic since: that is its colour now.
            baseColor = g.color;
        }
        if (tint == Color.White)
        {
            g.color = baseColor;
            tinting = false;
            tinted = null;
            return;
        }
        appliedColor = baseColor * tint;
        g.color = appliedColor;
        tinting = true;
        tinted = g;
    }

    private void RestoreTint()
    {
        if (tinting && tinted != null && !tinted.destroyed && tinted.color == appliedColor)
        {
            tinted.color = baseColor;
        }
        tinting = false;
        tinted = null;
    }

    private void UpdateSquash(float dt)
    {
        if (!squashing)
        {
            return;
        }
        var t = transform;
        if (t.localScale != appliedScale)
        {
            // The game scaled the widget meanwhile; keep squashing around its new size.
            baseScale = squash != 0 ? t.localScale / squash : t.localScale;
        }
        var target = isPressed ? pressScale : 1f;
        // Semi-implicit Euler in small steps: stable at any frame time, with a little overshoot on release.
        var remaining = MathF.Min(dt, 0.1f);
        while (remaining > 0)
        {
            var h = MathF.Min(remaining, 1f / 240f);
            squashVelocity += (SpringStiffness * (target - squash) - SpringDamping * squashVelocity) * h;
            squash += squashVelocity * h;
            remaining -= h;
        }
        if (!isPressed && MathF.Abs(squash - 1f) < 0.0005f && MathF.Abs(squashVelocity) < 0.01f)
        {
            squash = 1f;
            squashVelocity = 0f;
            squashing = false;
        }
        appliedScale = baseScale * squash;
        t.localScale = appliedScale;
    }

    protected override void OnCloned()
    {
        pressCount = 0;
        tinting = false;
        tinted = null;
        squashing = false;
        squash = 1f;
        squashVelocity = 0f;
    }
}
