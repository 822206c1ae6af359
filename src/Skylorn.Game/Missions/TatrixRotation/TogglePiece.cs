using Skylorn.Engine;

namespace Tatrix;

/// <summary>One of the editor's tile toggles: choosing it starts a layout if none is begun and switches the other toggles off.</summary>
public sealed class TogglePiece : Component
{
    public static Controller? editor;

    public List<Toggle> toggle = new();

    static TogglePiece()
    {
        Runtime.ResetHooks += () => editor = null;
    }

    public void DeActivateOthers()
    {
        editor?.FirstPiece();
        foreach (var t in toggle)
        {
            if (t != null)
            {
                t.isOn = false;
            }
        }
    }
}
