using System.Numerics;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>
/// An arrow at the bottom of the screen that walks the hero while it is held: a step of
/// <see cref="Controller.gustelSpeed"/> every frame, as long as the hero has not reached the edge
/// of his range. The press also counts as a press on the screen, so Gustel blows meanwhile.
/// </summary>
public abstract class GustelArrow : Component, IPointerDownHandler, IPointerUpHandler
{
    public Transform? gustel;
    public bool moving;

    /// <summary>The arrow's face, pressed in while held.</summary>
    public Transform? face;

    protected abstract float direction { get; }

    protected abstract Controller? controller { get; }

    public void OnPointerDown(PointerEvent e)
    {
        moving = true;
        if (face != null)
        {
            face.localScale = new Vector2(0.9f, 0.9f);
        }
    }

    public void OnPointerUp(PointerEvent e) => StopMoving();

    protected override void OnDisable() => StopMoving();

    private void StopMoving()
    {
        moving = false;
        if (face != null)
        {
            face.localScale = Vector2.One;
        }
    }

    protected override void Update()
    {
        var c = controller;
        if (!moving || c == null || gustel == null || c.hasHit || c.gameFinished)
        {
            return;
        }
        var p = gustel.position;
        // The test comes before the step, so the last step may end a little past the edge.
        if (direction < 0 ? p.X > -c.topX : p.X < c.topX)
        {
            gustel.position = new Vector2(p.X + direction * c.gustelSpeed, p.Y);
        }
    }
}

public sealed class GustelLeft : GustelArrow
{
    public static Controller? cc;

    protected override float direction => -1f;

    protected override Controller? controller => cc;

    protected override void Start()
    {
        if (cc != null)
        {
            cc.leftButton = this;
        }
    }
}

public sealed class GustelRight : GustelArrow
{
    public static Controller? cc;

    protected override float direction => 1f;

    protected override Controller? controller => cc;

    protected override void Start()
    {
        if (cc != null)
        {
            cc.rightButton = this;
        }
    }
}
