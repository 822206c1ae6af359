namespace Skylorn.Engine;

/// <summary>
/// Runs <see cref="onClick"/> when a press that began on it is released over it. It answers every
/// press with its tint and squash, even when no action is attached yet.
/// </summary>
public sealed class Button : Pressable
{
    public UiEvent onClick = new();

    protected override void Pressed() => onClick.Invoke(this, "click handler");

    protected override void OnCloned()
    {
        base.OnCloned();
        onClick = onClick.Clone();
    }
}
