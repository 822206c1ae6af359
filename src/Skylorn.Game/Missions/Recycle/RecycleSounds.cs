using Skylorn.Engine.Synth;

namespace Recycle;

/// <summary>The mission's own sounds: the soft crunch of plastic and the bright clink of glass going into a bin.</summary>
public static class RecycleSounds
{
    public const string Plastic = "recycle_plastic";
    public const string Glass = "recycle_glass";

    public static readonly MadeSounds Bank = new("Recycle", new Dictionary<string, Func<float[]>>
    {
        [Plastic] = MakePlastic,
        [Glass] = MakeGlass,
    });

    private static float[] MakePlastic()
    {
        // A bottle squeezed: a few quick crackles over a hollow low knock.
        var b = MadeSounds.Buffer(0.35f);
        var noise = new Noise(12);
        var svf = new Svf();
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var crackle = MathF.Abs(MathF.Sin(MathF.Tau * 38f * t)) > 0.8f ? 1f : 0.25f;
            var hiss = svf.Process(noise.Next(), FilterMode.BandPass, 1700f, 1.2f) * crackle * MathF.Exp(-t * 9f);
            var knock = osc.Next(Wave.Sine, 180f * Dsp.Semitones(-6f * t), ref noise) * MathF.Exp(-t * 18f);
            b[i] = hiss * 0.8f + knock * 0.7f;
        }
        return MadeSounds.Done(b, 0.45f);
    }

    private static float[] MakeGlass()
    {
        // Two glasses touching: bright bell partials that ring out.
        var b = MadeSounds.Buffer(0.7f);
        var noise = new Noise(2);
        var a = new Oscillator(0);
        var c = new Oscillator(0.3);
        var d = new Oscillator(0.6);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t * 6f);
            b[i] = (a.Next(Wave.Sine, 2093f, ref noise) + 0.6f * c.Next(Wave.Sine, 3136f, ref noise)
                + 0.3f * d.Next(Wave.Sine, 5274f, ref noise) * MathF.Exp(-t * 10f)) * env;
        }
        return MadeSounds.Done(b, 0.35f);
    }
}
