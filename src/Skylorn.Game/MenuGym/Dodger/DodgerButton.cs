using Skylorn.Engine;

namespace Dodger;

/// <summary>One of the two big buttons: duck while it is held, or jump when it is pressed.</summary>
public sealed class DodgerButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public bool isJump;

    /// <summary>Fingers (and the mouse) on the button now.</summary>
    public int held { get; private set; }

    public void OnPointerDown(PointerEvent e)
    {
        held++;
        var c = Area.controller;
        if (c == null)
        {
            return;
        }
        if (isJump)
        {
            c.JumpAnim();
        }
        else if (held == 1)
        {
            c.StartBendAnim();
        }
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (held == 0)
        {
            return;
        }
        held--;
        if (!isJump && held == 0)
        {
            Area.controller?.EndBendAnim();
        }
    }

    protected override void OnDisable() => held = 0;
}
