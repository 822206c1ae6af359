using System.Numerics;
using Skylorn.Engine;

namespace Runner;

/// <summary>
/// The running track under Zarek: its tiles slide to the left and wrap round, as fast as its
/// <see cref="timeScale"/> says, so Zarek seems to run while he stays on the spot.
/// </summary>
public sealed class Floor : Component
{
    /// <summary>The scrolling speed: 0 stands still, 1 is <see cref="speed"/>.</summary>
    public float timeScale = 1f;

    /// <summary>World units per second at a time scale of 1.</summary>
    public float speed = 1.2f;

    /// <summary>The width of one tile; the tiles sit side by side from the left.</summary>
    public float tileWidth = 4f;

    private float offset;

    protected override void Update()
    {
        var n = transform.childCount;
        if (n == 0 || tileWidth <= 0)
        {
            return;
        }
        offset = (offset + speed * timeScale * Time.deltaTime) % tileWidth;
        var left = -tileWidth * (n - 1) / 2f;
        for (var i = 0; i < n; i++)
        {
            var c = transform.GetChild(i);
            c.localPosition = new Vector2(left + i * tileWidth - offset, c.localPosition.Y);
        }
    }
}
