using Skylorn.Engine;

namespace Tamagochi;

/// <summary>The tool the child holds: a press on it takes it, the end of that press lets it go.</summary>
public sealed class ToolMovement : Component, IPointerDownHandler, IPointerUpHandler
{
    public Controller? controller;

    public void OnPointerDown(PointerEvent e) => controller?.SetMovementTool(true, e.worldPosition);

    public void OnPointerUp(PointerEvent e) => controller?.SetMovementTool(false, e.worldPosition);
}
