using System.Numerics;
using Skylorn.Engine;

namespace SpaceInvaders;

/// <summary>
/// The pointing hand a first-time player sees: it presses on Gustel and drags him sideways, over
/// and over, until the child touches the screen. The one place this mission talks to the shared hand.
/// </summary>
public sealed class TutorialHint
{
    /// <summary>How far the hand drags, and how long one drag takes.</summary>
    public const float DragDistance = 2.6f;
    public const float DragSeconds = 1.4f;

    private readonly Hand hand;

    private TutorialHint(Hand hand) => this.hand = hand;

    public bool shown => !hand.isDestroyed;

    public Vector2 position => hand.transform.position;

    /// <summary>Starts the drag loop over the hero standing at <paramref name="hero"/>.</summary>
    public static TutorialHint Show(Vector2 hero, float topX)
    {
        var hand = Hand.CreateWorld(null, "TutorialHand", sortingOrder: 1000, size: 1.5f);
        // The fingertip on his chest: the hand hangs below it and must stay above the screen's edge.
        var start = hero + new Vector2(0, 0.35f);
        var end = new Vector2(Math.Clamp(hero.X + DragDistance, -topX, topX), start.Y);
        if (MathF.Abs(end.X - start.X) < 0.5f)
        {
            end.X = Math.Clamp(hero.X - DragDistance, -topX, topX);
        }
        hand.HoldAndTravel(start, end, DragSeconds);
        return new TutorialHint(hand);
    }

    public void Hide() => SceneObject.Destroy(hand.sceneObject);
}
