using Skylorn.Engine;

namespace Tamagochi;

/// <summary>The whale's body, the area of the hose and rag steps.</summary>
public sealed class DragArea : Component
{
    public static Controller? controller;

    static DragArea()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    public void OnToolEnter() => controller?.AreaEnter();

    public void OnToolExit() => controller?.AreaExit();
}
