using System.Numerics;
using Skylorn.Engine;

namespace SafariSolko;

/// <summary>The target picture's frame, which sits just under the corner menu's back button wherever that is.</summary>
public sealed class HexAnimal : Component
{
    protected override void Start()
    {
        var back = Desplegable.Instance?.backButton?.GetComponent<UiRect>();
        var own = GetComponent<UiRect>();
        if (back != null && own != null)
        {
            Quorvel.Utils.PlaceAtReference(own, back.referenceCenter + new Vector2(-10f + Offset.X, 160f));
        }
    }

    /// <summary>How far right of the back button's middle the frame's middle goes, on top of the 10 to the left.</summary>
    public static readonly Vector2 Offset = new(60f, 0f);
}
