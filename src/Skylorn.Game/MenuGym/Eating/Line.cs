using System.Numerics;
using Skylorn.Engine;

namespace Eating;

/// <summary>The aiming line: while the finger is down it points from the throwing place toward it.</summary>
public sealed class Line : Component
{
    public Transform? referencePoint;
    public Camera? cam;

    protected override void Start() => cam ??= Camera.main;

    protected override void Update()
    {
        if (referencePoint == null || !GymPointer.TryWorld(out var at))
        {
            return;
        }
        var d = at - referencePoint.position;
        if (d.LengthSquared() < 1e-10f)
        {
            return;
        }
        // Its up axis along the aim: the picture is drawn pointing up.
        transform.rotation = MathF.Atan2(d.Y, d.X) * Mathx.Rad2Deg - 90f;
    }
}
