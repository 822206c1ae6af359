using System.Numerics;
using Skylorn.Engine;

/// <summary>The swinging target of the cookie throw: it sways sideways, bobs and rocks on the game clock.</summary>
public sealed class Diana : Component
{
    /// <summary>The height it bobs about (local y).</summary>
    public float speed = 3f;

    public float horizontalFreq = 1f;
    public float maxPosition = 3f;
    public float verticalAmplitude = 0.3f;
    public float verticalFreq = 1f;
    public float rotationMaxAngle = 10f;
    public float rotationFreq = 1f;

    protected override void Update()
    {
        var t = Time.time;
        var local = transform.localPosition;
        transform.localPosition = new Vector2(local.X, speed + verticalAmplitude * MathF.Sin(verticalFreq * MathF.PI * t / 10f));
        var world = transform.position;
        transform.position = new Vector2(maxPosition * MathF.Sin(t * horizontalFreq / 10f), world.Y);
        transform.localRotation = rotationMaxAngle * MathF.Sin(rotationFreq * MathF.PI * t / 10f);
    }
}
