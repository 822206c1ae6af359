using System.Numerics;
using Skylorn.Engine;

namespace Tatrix;

/// <summary>
/// Holds what must stay put on screen (the sky, the hero, the progress bar) while the camera stands
/// back or comes closer for each level: the frame follows the camera and grows with its size.
/// </summary>
public sealed class CameraFrame : Component
{
    public Camera? cam;

    /// <summary>The camera size the frame's contents were laid out for.</summary>
    public float baseSize = 3.75f;

    protected override void LateUpdate()
    {
        if (cam == null || cam.isDestroyed || baseSize <= 0)
        {
            return;
        }
        var k = cam.orthographicSize / baseSize;
        transform.localScale = new Vector2(k, k);
        transform.position = cam.transform.position;
    }
}
