using Skylorn.Engine;

namespace Dodger;

/// <summary>
/// A robot's arm across the path, high (duck under it) or low (jump over it), or a loading trigger
/// that brings in the next area. Each acts once: its trigger goes off at the first touch.
/// </summary>
public sealed class Prop : AreaProp
{
    public enum Type
    {
        Top = 0,
        Bot = 1,
        Loading = 2,
    }

    public const string HiddenTrigger = "Hidden";
    public const string SwingTrigger = "Hit";

    public Type type;
    public Area? area;

    /// <summary>The little burst where the arm meets Solko.</summary>
    public ParticleSystem? hit;

    protected override void OnResolve()
    {
        area ??= GetComponentInParent<Area>();
        hit ??= GetComponentInChildren<ParticleSystem>(true);
    }

    protected override void OnPlayer()
    {
        if (type != Type.Loading)
        {
            hit?.Emit(14, transform.position);
        }
        area?.Hit(this, transform.position);
        Disarm();
    }
}
