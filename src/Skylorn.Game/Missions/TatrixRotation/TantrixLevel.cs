using System.Collections;
using Skylorn.Engine;

namespace TatrixRotation;

/// <summary>On each level template: how far the main camera stands back for it, reached in one second once the level is placed.</summary>
public sealed class TantrixLevel : Component
{
    public const float ResizeTime = 1f;

    /// <summary>The main camera's orthographic size for this level.</summary>
    public float camSize = 3.75f;

    private Sequence? resize;

    protected override void Start() => SwapSize();

    /// <summary>Moves the main camera's size linearly from where it is to <see cref="camSize"/> over one second.</summary>
    public void SwapSize()
    {
        // Two moves at once would fight over the camera every frame; the newer one wins.
        resize?.Stop();
        resize = StartSequence(Resize());
    }

    private IEnumerator Resize()
    {
        var cam = Camera.main;
        if (cam == null)
        {
            Log.Warning($"TantrixLevel '{name}': no main camera to fit");
            yield break;
        }
        var start = cam.orthographicSize;
        var t = 0f;
        while (t < ResizeTime)
        {
            yield return null;
            t += Time.deltaTime;
            if (cam.isDestroyed)
            {
                yield break;
            }
            cam.orthographicSize = start + (camSize - start) * MathF.Min(t / ResizeTime, 1f);
        }
        resize = null;
    }
}
