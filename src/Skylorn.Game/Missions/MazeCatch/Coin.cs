using Skylorn.Engine;

namespace MazeCatch;

/// <summary>A mineral a blotvik dropped; the ball touching it sends it flying into the bag.</summary>
public sealed class Coin : Component, ITriggerEnter
{
    public static Controller? cc;

    /// <summary>True from the touch until it lands in the bag.</summary>
    public bool flying;

    static Coin()
    {
        Runtime.ResetHooks += () => cc = null;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (flying || cc == null || !other.sceneObject.CompareTag(Controller.TagPlayer))
        {
            return;
        }
        flying = true;
        cc.CollectCoin(this);
        ManagerSound.PlayEffect(cc.coinPick);
    }
}
