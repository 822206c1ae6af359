using System.Numerics;

namespace Skylorn.Engine;

public enum CameraClear
{
    SolidColor,
    Nothing,
}

/// <summary>
/// An orthographic camera. <see cref="orthographicSize"/> is half the height it shows, in world units;
/// its viewport is a part of the window (0..1, from the bottom-left); it may draw into a render target.
/// Screen points are window pixels with y down; viewport points are 0..1 with y up.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 3.75f;
    public float depth;
    public Color backgroundColor = new(0.53f, 0.81f, 0.98f, 1f);
    public CameraClear clearFlags = CameraClear.SolidColor;
    public Rect rect = new(0, 0, 1, 1);
    public RenderTexture? targetTexture;

    /// <summary>Which object layers it draws (bit n for layer n).</summary>
    public int cullingMask = ~0;

    internal long registration;

    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Graphics.Cameras)
            {
                if (c.CompareTag("MainCamera"))
                {
                    return c;
                }
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Graphics.Cameras;

    /// <summary>Width and height of what it draws into, in pixels.</summary>
    public Vector2 targetSize => targetTexture != null ? new Vector2(targetTexture.width, targetTexture.height) : new Vector2(Screen.width, Screen.height);

    /// <summary>Its viewport in target pixels, y down.</summary>
    public Rect pixelRect
    {
        get
        {
            var t = targetSize;
            return new Rect(rect.x * t.X, (1 - rect.y - rect.height) * t.Y, rect.width * t.X, rect.height * t.Y);
        }
    }

    public int pixelWidth => (int)pixelRect.width;

    public int pixelHeight => (int)pixelRect.height;

    public float aspect => pixelRect.height <= 0 ? 1 : pixelRect.width / pixelRect.height;

    /// <summary>Half the width it shows, in world units.</summary>
    public float orthographicWidth => orthographicSize * aspect;

    /// <summary>Maps world points to target pixels.</summary>
    public Matrix3x2 worldToPixels
    {
        get
        {
            var pr = pixelRect;
            var k = pr.height / (2f * orthographicSize);
            var cam = transform.position;
            return Matrix3x2.CreateTranslation(-cam) * Matrix3x2.CreateScale(k, -k) * Matrix3x2.CreateTranslation(pr.x + pr.width / 2f, pr.y + pr.height / 2f);
        }
    }

    public Vector2 WorldToScreenPoint(Vector2 world) => Vector2.Transform(world, worldToPixels);

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        Matrix3x2.Invert(worldToPixels, out var inv);
        return Vector2.Transform(screen, inv);
    }

    public Vector2 WorldToViewportPoint(Vector2 world)
    {
        var s = WorldToScreenPoint(world);
        var pr = pixelRect;
        return new Vector2((s.X - pr.x) / pr.width, 1 - (s.Y - pr.y) / pr.height);
    }

    public Vector2 ViewportToWorldPoint(Vector2 viewport)
    {
        var pr = pixelRect;
        return ScreenToWorldPoint(new Vector2(pr.x + viewport.X * pr.width, pr.y + (1 - viewport.Y) * pr.height));
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        var pr = pixelRect;
        return new Vector2((screen.X - pr.x) / pr.width, 1 - (screen.Y - pr.y) / pr.height);
    }

    public Vector2 ViewportToScreenPoint(Vector2 viewport)
    {
        var pr = pixelRect;
        return new Vector2(pr.x + viewport.X * pr.width, pr.y + (1 - viewport.Y) * pr.height);
    }

    /// <summary>The world rectangle it shows.</summary>
    public Rect worldBounds
    {
        get
        {
            var c = transform.position;
            var hw = orthographicWidth;
            return new Rect(c.X - hw, c.Y - orthographicSize, hw * 2, orthographicSize * 2);
        }
    }

    protected override void OnEnable() => Graphics.AddCamera(this);

    protected override void OnDisable() => Graphics.RemoveCamera(this);
}
