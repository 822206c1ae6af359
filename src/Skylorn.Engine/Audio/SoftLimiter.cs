namespace Skylorn.Engine;

/// <summary>
/// The last step of the mix: samples below the knee pass untouched, louder ones are bent smoothly
/// towards full scale and never reach it, however many sounds are summed. Twelve channels of loud
/// sounds at once would otherwise clip hard thousands of times a run.
/// </summary>
public static class SoftLimiter
{
    /// <summary>Below this the mix is left exactly as it is (about -6 dBFS).</summary>
    public const float Knee = 0.5f;

    public static float Apply(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee)
        {
            return x;
        }
        if (float.IsNaN(a))
        {
            return 0f;
        }
        // Slope 1 at the knee, so the bend has no corner; tends to 1 from below.
        var bent = Knee + (1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee));
        return MathF.CopySign(MathF.Min(bent, MaxOut), x);
    }

    /// <summary>The most that ever comes out (just under full scale, so no sample reads as clipped).</summary>
    public const float MaxOut = 0.999f;

    public static void Apply(Span<float> samples)
    {
        for (var i = 0; i < samples.Length; i++)
        {
            var x = samples[i];
            if (x > Knee || x < -Knee || float.IsNaN(x))
            {
                samples[i] = Apply(x);
            }
        }
    }
}
