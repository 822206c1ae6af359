using System.Numerics;
using Skylorn.Engine;

namespace Collector;

/// <summary>
/// A drop falling from above the screen: a good one to catch, or a fake one (dark, with a fuse)
/// that bursts when caught. One that is missed goes back to its pool once below the screen.
/// </summary>
public sealed class WaterDrop : Pooled<SpriteRenderer>, ITriggerEnter
{
    public static Controller? cc;

    /// <summary>Units per second down.</summary>
    public float speed = 3f;

    public bool isFake;

    protected override void Update()
    {
        if (!live)
        {
            return;
        }
        var p = transform.position;
        var y = p.Y - speed * Time.deltaTime;
        transform.position = new Vector2(p.X, y);
        // Missed: out of sight below the meadow, it is done.
        if (y < -GymScene.ViewHalfHeight - 1f)
        {
            Release();
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (live && other.CompareTag(Controller.TagPlayer))
        {
            cc?.Catch(this);
        }
    }
}
