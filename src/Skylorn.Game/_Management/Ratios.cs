using Skylorn.Engine;

/// <summary>How the real screen compares with the 1334 × 750 reference screen the scenes are laid out for.</summary>
public static class Ratios
{
    public const float editorX = 1334f;
    public const float editorY = 750f;

    public static float ratioX = 1f;
    public static float ratioY = 1f;
    public static float ratio = editorX / editorY;

    private static bool following;

    static Ratios()
    {
        Runtime.ResetHooks += () => following = false;
    }

    public static void Initialize()
    {
        Compute();
        if (!following)
        {
            // A window dragged to a new size: the next scene that fits itself reads the new values.
            Screen.resized += Compute;
            following = true;
        }
    }

    private static void Compute()
    {
        ratioY = Screen.height / editorY;
        ratioX = Screen.width / editorX;
        ratio = (float)Screen.width / Screen.height;
    }

    public static float Ratio() => ratio;

    public static float BiggestRatio() => MathF.Max(ratioX, ratioY);

    public static void SetRectTransformScale(UiRect t) => t.transform.localScale *= ratioY;
}
