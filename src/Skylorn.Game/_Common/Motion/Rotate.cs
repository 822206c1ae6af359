using Skylorn.Engine;

/// <summary>Turns its object steadily, one degree a frame.</summary>
public sealed class Rotate : Component
{
    protected override void Update() => transform.Rotate(1f);
}
