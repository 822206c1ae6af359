using Skylorn.Engine;

namespace Helicopter;

/// <summary>
/// A band at the top of the sky: while the boy flies up in it the world slows to a stop, and it
/// comes back to full speed when he comes down out of it.
/// </summary>
public sealed class TopSkyCollider : Component, ITriggerEnter, ITriggerExit
{
    public static Controller? controller;

    static TopSkyCollider()
    {
        Runtime.ResetHooks += () => controller = null;
    }

    // Only the boy: a hanging rock scrolling through the band must not stop the world.
    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Controller.TagPlayer))
        {
            controller?.StopMove();
        }
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.CompareTag(Controller.TagPlayer))
        {
            controller?.StartMove();
        }
    }
}
