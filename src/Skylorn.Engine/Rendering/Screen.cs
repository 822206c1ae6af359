using System.Numerics;

namespace Skylorn.Engine;

/// <summary>
/// The window and the 1334 × 750 reference screen fitted into it. The reference box is scaled by
/// the same factor on both axes (no distortion) and centred; interface layouts can anchor to the
/// whole window, which in reference units may be wider or taller than the box.
/// </summary>
public static class Screen
{
    public const float ReferenceWidth = 1334f;
    public const float ReferenceHeight = 750f;

    /// <summary>World units are 100 reference pixels; a camera of size 3.75 shows the reference height.</summary>
    public const float ReferencePixelsPerUnit = 100f;

    public static int width { get; private set; } = (int)ReferenceWidth;

    public static int height { get; private set; } = (int)ReferenceHeight;

    /// <summary>Window pixels per reference pixel.</summary>
    public static float scale { get; private set; } = 1f;

    /// <summary>Window pixels of the reference box's top-left corner.</summary>
    public static Vector2 offset { get; private set; }

    public static float aspect => (float)width / height;

    /// <summary>The whole window in reference units (the box is at 0,0 .. 1334,750 inside it).</summary>
    public static Rect referenceWindow => new(-offset.X / scale, -offset.Y / scale, width / scale, height / scale);

    public static event Action? resized;

    public static void SetSize(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        var changed = w != width || h != height;
        width = w;
        height = h;
        scale = MathF.Min(w / ReferenceWidth, h / ReferenceHeight);
        offset = new Vector2((w - ReferenceWidth * scale) / 2f, (h - ReferenceHeight * scale) / 2f);
        Device.ScreenWidth = w;
        Device.ScreenHeight = h;
        if (changed)
        {
            resized?.Invoke();
        }
    }

    public static Vector2 ReferenceToScreen(Vector2 reference) => offset + reference * scale;

    public static Vector2 ScreenToReference(Vector2 screen) => (screen - offset) / scale;

    internal static void Reset()
    {
        resized = null;
        SetSize((int)ReferenceWidth, (int)ReferenceHeight);
    }
}
