using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// A vertical list inside its element (the viewport): the <see cref="content"/> element moves up
/// and down under a finger or mouse dragged in the viewport and under the mouse wheel, never past
/// its top or bottom. It watches the pointers itself rather than taking the press, so the list's
/// entries can still take presses (and hand the gesture back by leaving it alone). Scrolling can
/// be switched off for a while (<see cref="vertical"/>), for example while an entry is lifted out.
/// Give the viewport a <see cref="RectMask"/> to hide what is scrolled out of it.
/// </summary>
public sealed class ScrollView : Component
{
    /// <summary>The moving part; it is laid out from the viewport's top left.</summary>
    public UiRect? content;

    public bool vertical = true;

    /// <summary>Reference pixels per wheel notch.</summary>
    public float wheelStep = 80f;

    private int pointerId = -1;
    private float lastY;
    private float offset;

    /// <summary>How far the content is scrolled, in reference pixels from its top.</summary>
    public float scrollOffset
    {
        get => offset;
        set
        {
            offset = Math.Clamp(value, 0, maxOffset);
            Apply();
        }
    }

    /// <summary>The content's height in reference pixels; the viewport's height or more scrolls.</summary>
    public float contentHeight
    {
        get => content?.sizeDelta.Y ?? 0;
        set
        {
            if (content == null)
            {
                return;
            }
            content.sizeDelta = new Vector2(Viewport.width, value);
            scrollOffset = offset;
        }
    }

    public float maxOffset => MathF.Max(0, contentHeight - (viewportRect?.height ?? 0));

    private UiRect? viewportRect => GetComponent<UiRect>();

    private UiRect Viewport => viewportRect ?? throw new InvalidOperationException("a scroll view needs a UiRect");

    protected override void Awake()
    {
        if (content != null)
        {
            // Pinned by its top left, so the offset is simply how far up it has gone.
            content.anchorMin = content.anchorMax = Vector2.Zero;
            content.pivot = Vector2.Zero;
            Apply();
        }
    }

    protected override void Update()
    {
        var viewport = viewportRect;
        if (content == null || viewport == null)
        {
            return;
        }
        var pressed = Input.pressedThisFrame;
        for (var i = 0; i < pressed.Count; i++)
        {
            if (pointerId < 0 && viewport.ContainsReferencePoint(pressed[i].position))
            {
                pointerId = pressed[i].id;
                lastY = pressed[i].position.Y;
            }
        }
        if (pointerId >= 0)
        {
            var found = false;
            var pointers = Input.pointers;
            for (var i = 0; i < pointers.Count; i++)
            {
                var p = pointers[i];
                if (p.id != pointerId)
                {
                    continue;
                }
                found = true;
                var dy = p.position.Y - lastY;
                lastY = p.position.Y;
                if (vertical && dy != 0)
                {
                    scrollOffset = offset - dy;
                }
                if (p.phase is PointerPhase.Ended or PointerPhase.Canceled)
                {
                    found = false;
                }
                break;
            }
            if (!found)
            {
                pointerId = -1;
            }
        }
        var wheel = Input.wheelDelta;
        if (wheel != 0 && vertical && viewport.ContainsReferencePoint(Screen.ScreenToReference(Input.mousePosition)))
        {
            scrollOffset = offset - wheel * wheelStep;
        }
    }

    private void Apply()
    {
        if (content != null)
        {
            content.anchoredPosition = new Vector2(0, -offset);
        }
    }
}
