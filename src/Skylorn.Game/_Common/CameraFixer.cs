using System.Numerics;
using Skylorn.Engine;

/// <summary>How a camera is set for one shape of screen.</summary>
public sealed class CameraValues
{
    public string name = "";

    /// <summary>Width over height.</summary>
    public float aspectRatio;

    /// <summary>The camera's local position for that shape (z is kept for the scene data; the world is flat).</summary>
    public Vector3 position;

    /// <summary>The camera's orthographic half-height for that shape.</summary>
    public float size;

    public CameraValues()
    {
    }

    public CameraValues(string name, float aspectRatio, Vector3 position, float size)
    {
        this.name = name;
        this.aspectRatio = aspectRatio;
        this.position = position;
        this.size = size;
    }
}

/// <summary>The shared arithmetic of the camera fitters: the two nearest screen shapes and the blend between them.</summary>
public static class CameraFit
{
    public readonly record struct Result(int closest, int second, float t, float size, Vector3 position);

    /// <summary>
    /// The entry nearest to <paramref name="aspect"/>, the next nearest, and the camera values blended
    /// linearly between them; a shape beyond the nearest entry takes that entry unchanged.
    /// </summary>
    public static Result? Compute(CameraValues[]? values, float aspect)
    {
        if (values == null || values.Length == 0)
        {
            return null;
        }
        var c = 0;
        for (var i = 1; i < values.Length; i++)
        {
            if (MathF.Abs(values[i].aspectRatio - aspect) < MathF.Abs(values[c].aspectRatio - aspect))
            {
                c = i;
            }
        }
        var d = -1;
        for (var i = 0; i < values.Length; i++)
        {
            if (i != c && (d < 0 || MathF.Abs(values[i].aspectRatio - aspect) < MathF.Abs(values[d].aspectRatio - aspect)))
            {
                d = i;
            }
        }
        var vc = values[c];
        if (d < 0 || values[d].aspectRatio == vc.aspectRatio)
        {
            // One entry, or two for the same shape: nothing to blend toward.
            return new Result(c, d < 0 ? c : d, 0, vc.size, vc.position);
        }
        var vd = values[d];
        var t = Mathx.Clamp01((aspect - vc.aspectRatio) / (vd.aspectRatio - vc.aspectRatio));
        return new Result(c, d, t, vc.size + t * (vd.size - vc.size), vc.position + t * (vd.position - vc.position));
    }

    public static float ScreenAspect => (float)Screen.width / Screen.height;
}

/// <summary>Fits its camera to the screen's shape when it wakes, from a table of known shapes.</summary>
public sealed class CameraFixer : Component
{
    public CameraValues[] cameraValues = [];
    public Camera? cam;
    public float difference;

    protected override void Awake() => ConfigureCamera();

    public void ConfigureCamera()
    {
        cam ??= GetComponent<Camera>();
        var a = CameraFit.ScreenAspect;
        var fit = CameraFit.Compute(cameraValues, a);
        if (cam == null || fit == null)
        {
            Log.Warning($"CameraFixer on '{name}': {(cam == null ? "no camera" : "no screen shapes")} to fit");
            return;
        }
        var r = fit.Value;
        difference = MathF.Abs(cameraValues[r.closest].aspectRatio - a);
        cam.orthographicSize = r.size;
        cam.transform.localPosition = new Vector2(r.position.X, r.position.Y);
    }
}
