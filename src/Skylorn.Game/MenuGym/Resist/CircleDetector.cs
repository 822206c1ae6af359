using Skylorn.Engine;

namespace Resist;

/// <summary>
/// Counts the knob's passes of the mark on the track, in either direction. A pass counts once: the
/// knob must go round to the far side of the track before the mark counts again, so a finger
/// wobbling on the mark never counts twice.
/// </summary>
public sealed class CircleDetector : Component
{
    public static Controller? cc;

    /// <summary>Where the mark is on the track, in the knob's degrees.</summary>
    public float markAngle = 90f;

    /// <summary>How far from the mark the knob must get before the next pass counts.</summary>
    public float farSide = 135f;

    /// <summary>The next pass of the mark counts.</summary>
    public bool armed = true;

    /// <summary>Passes counted so far.</summary>
    public int passes;

    /// <summary>The knob went from <paramref name="from"/> to <paramref name="to"/> degrees, the short way round.</summary>
    public void Turned(float from, float to)
    {
        var before = Relative(from);
        var after = Relative(to);
        if (MathF.Abs(after) >= farSide)
        {
            armed = true;
        }
        // Across the mark: the sign changes near 0 (a change near ±180 is the far side's seam).
        var crossed = (before < 0) != (after < 0) && MathF.Abs(before - after) < 180f;
        if (crossed && armed)
        {
            armed = false;
            passes++;
            cc?.AddResistForce();
        }
    }

    /// <summary>An angle relative to the mark, in (-180, 180].</summary>
    private float Relative(float degrees)
    {
        var r = (degrees - markAngle) % 360f;
        if (r > 180f)
        {
            r -= 360f;
        }
        else if (r <= -180f)
        {
            r += 360f;
        }
        return r;
    }
}
