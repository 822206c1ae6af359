/*
 * Fits a camera to the current screen aspect by handing cameraValues to CameraFit.Compute and
 * applying the size and position it returns. The fit runs in Awake so that Start can centre the
 * backdrop on the camera's final place; calling ConfigureCamera again later does not move the
 * backdrop.
 */
using System.Globalization;
using System.Numerics;
using Skylorn.Engine;

/// <summary>The album's camera fitter: fits like <see cref="CameraFixer"/>, says what it chose, and centres the backdrop on the camera.</summary>
public sealed class PuzzleCameraFixer : Component
{
    public CameraValues[] cameraValues = [];
    public Camera? cam;
    public float difference;
    public SceneObject? bg;

    protected override void Awake() => ConfigureCamera();

    public void ConfigureCamera()
    {
        cam ??= GetComponent<Camera>();
        var a = CameraFit.ScreenAspect;
        Log.Info("Aspect ratio: " + a.ToString(CultureInfo.InvariantCulture));
        var fit = CameraFit.Compute(cameraValues, a);
        if (cam == null || fit == null)
        {
            Log.Warning($"PuzzleCameraFixer on '{name}': {(cam == null ? "no camera" : "no screen shapes")} to fit");
            return;
        }
        var r = fit.Value;
        // The closest index points into cameraValues: an entry of 1.78 on a 1.6 screen gives 0.18.
        difference = MathF.Abs(cameraValues[r.closest].aspectRatio - a);
        Log.Info("ClosestIndex: " + r.closest);
        Log.Info("SecondClosestIndex: " + r.second);
        Log.Info("CameraSize: " + r.size.ToString(CultureInfo.InvariantCulture));
        Log.Info(FormattableString.Invariant($"CameraPosition: ({r.position.X}, {r.position.Y}, {r.position.Z})"));
        cam.orthographicSize = r.size;
        // Only X and Y are applied; the fitted Z is just logged.
        cam.transform.localPosition = new Vector2(r.position.X, r.position.Y);
    }

    protected override void Start()
    {
        if (bg != null && cam != null)
        {
            // World position, so a parent's offset on the camera is included.
            var p = cam.transform.position;
            bg.transform.position = new Vector2(p.X, p.Y);
        }
    }
}
