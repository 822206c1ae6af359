using System.Numerics;
using Skylorn.Engine;

namespace Resist;

/// <summary>
/// The knob on the oval track. Held, it follows the finger's angle around the track's middle,
/// whichever way the child turns it, and always stays on the track.
/// </summary>
public sealed class SliderForce : Component, IPointerDownHandler, IPointerUpHandler
{
    public static Controller? cc;

    /// <summary>The track's half-axes, in world units.</summary>
    public float xRad = 1.9f;
    public float yRad = 1.5f;

    /// <summary>Degrees, counter-clockwise from the track's right end.</summary>
    public float angle = 270f;

    public bool isDragging;

    /// <summary>The finger's last world position, and how far it moved last.</summary>
    public Vector2 lastPos;
    public float dist;

    /// <summary>Finger moves shorter than this leave the knob where it is.</summary>
    public const float StillDistanceSquared = 0.0000000001f;

    protected override void Start() => Place();

    public void OnPointerDown(PointerEvent e) => isDragging = true;

    public void OnPointerUp(PointerEvent e) => isDragging = false;

    protected override void Update()
    {
        var c = cc;
        if (!isDragging || c == null || !c.canStart || !GymPointer.TryWorld(out var p))
        {
            return;
        }
        if (Vector2.DistanceSquared(lastPos, p) < StillDistanceSquared)
        {
            return;
        }
        dist = Vector2.Distance(p, lastPos);
        lastPos = p;
        var centre = transform.parent?.position ?? Vector2.Zero;
        var d = p - centre;
        if (d.LengthSquared() < 1e-6f)
        {
            // Right over the middle the finger points nowhere: the knob waits.
            return;
        }
        var next = MathF.Atan2(d.Y / yRad, d.X / xRad) * Mathx.Rad2Deg;
        c.detector?.Turned(angle, next);
        angle = Normalise(next);
        Place();
    }

    private void Place()
    {
        var a = angle * Mathx.Deg2Rad;
        transform.localPosition = new Vector2(xRad * MathF.Cos(a), yRad * MathF.Sin(a));
    }

    /// <summary>An angle in [0, 360).</summary>
    public static float Normalise(float degrees)
    {
        var a = degrees % 360f;
        return a < 0 ? a + 360f : a;
    }
}
