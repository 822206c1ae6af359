using Skylorn.Engine;

/// <summary>The loading sign: jumps a fixed angle clockwise at a fixed pace, one jump a frame at most.</summary>
public sealed class LoadingGif : Component
{
    public float angle = 30f;
    public float time = 0.1f;
    public float t;

    protected override void Update()
    {
        if (t > time)
        {
            t -= time;
            transform.localRotation -= angle;
        }
        // Real time, like the transition it turns in.
        t += Time.unscaledDeltaTime;
    }
}
