/// <summary>
/// The drawing order of the interface layers that outlive a screen. Screens use 0 to 99; the
/// stars counter stays above them, the corner menu above that, the red flash above every control,
/// and the screen change covers everything.
/// </summary>
public static class CanvasOrder
{
    public const int Screen = 0;
    public const int StarsCounter = 500;
    public const int Desplegable = 600;
    public const int Fade = 900;
    public const int Transition = 1000;

    /// <summary>A question that holds the whole screen (quit or keep playing), above the corner menu.</summary>
    public const int Question = 700;
}
