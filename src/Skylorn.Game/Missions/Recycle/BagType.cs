using System.Numerics;
using Skylorn.Engine;

namespace Recycle;

/// <summary>
/// A bin, for plastic or for glass. While a piece is carried, the bin notices the finger over it
/// and, if the piece is of its kind, swells a little to say "here".
/// </summary>
public sealed class BagType : Component
{
    public static Controller? cc;

    public bool isPlastic;
    public Collider? col;

    /// <summary>The bin's picture, which swells while the right piece hovers over it.</summary>
    public Transform? look;

    public bool hovered;

    private static readonly Vector2 HoverScale = new(1.1f, 1.1f);

    protected override void Start()
    {
        col ??= GetComponent<Collider>();
    }

    /// <summary>Whether a world point is over the bin.</summary>
    public bool Contains(Vector2 world) => col != null && col.OverlapPoint(world);

    protected override void Update()
    {
        var c = cc;
        var piece = c?.currObj;
        var over = false;
        if (c != null && piece != null && c.CarryPoint(out var at))
        {
            over = Contains(at);
        }
        if (over && !hovered)
        {
            c!.HoverBag(isPlastic);
        }
        else if (!over && hovered && c != null)
        {
            c.inBag = false;
        }
        hovered = over;
        if (look != null)
        {
            var open = over && piece != null && piece.isPlastic == isPlastic;
            var goal = open ? HoverScale : Vector2.One;
            look.localScale = Vector2.Lerp(look.localScale, goal, Mathx.Clamp01(Time.deltaTime * 14f));
        }
    }
}
