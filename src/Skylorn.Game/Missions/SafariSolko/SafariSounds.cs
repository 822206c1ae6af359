/*
 * Synthesises the shutter sound from filtered noise instead of loading it; SafariScene fetches it
 * from the bank by its key and hands it to the controller.
 */
using Skylorn.Engine.Synth;

namespace SafariSolko;

/// <summary>The camera's shutter: two soft clicks close together, the sound every child knows as "photo".</summary>
public static class SafariSounds
{
    public const string Shutter = "safari_shutter";

    public static readonly MadeSounds Bank = new("Safari", new Dictionary<string, Func<float[]>>
    {
        [Shutter] = MakeShutter,
    });

    private static float[] MakeShutter()
    {
        var b = MadeSounds.Buffer(0.22f);
        var noise = new Noise(7);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var first = MathF.Exp(-t * 90f);
            // The second click starts 0.09 s in, at 0.8 strength, when the first has faded to
            // exp(-8.1), about 0.0003, so the two stay distinct.
            var second = t > 0.09f ? MathF.Exp(-(t - 0.09f) * 70f) * 0.8f : 0f;
            b[i] = svf.Process(noise.Next(), FilterMode.BandPass, 3000f, 1.1f) * (first + second);
        }
        return MadeSounds.Done(b, 0.45f);
    }
}
