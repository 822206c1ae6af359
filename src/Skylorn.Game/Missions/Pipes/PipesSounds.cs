using Skylorn.Engine;
using Skylorn.Engine.Synth;

namespace Pipes;

/// <summary>The puzzle's own effects: the clunk of a pipe turning and the gurgle of water reaching the oasis.</summary>
public static class PipesSounds
{
    public static AudioClip Turn => MadeSounds.Get("pipes_turn", MakeTurn);

    public static AudioClip Water => MadeSounds.Get("pipes_water", MakeWater);

    private static float[] MakeTurn()
    {
        // A hollow wooden knock with a little ring, as a pipe clicks into its next quarter.
        var b = MadeSounds.Buffer(0.16f);
        var noise = new Noise(21);
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var env = MathF.Min(1f, t / 0.003f) * MathF.Exp(-t * 38f);
            var tone = osc.Next(Wave.Sine, 520f * Dsp.Semitones(-3f * t / 0.16f), ref noise);
            b[i] = (tone + noise.Next() * 0.15f) * env;
        }
        return MadeSounds.Done(b, 0.45f);
    }

    private static float[] MakeWater()
    {
        // Bubbles rising through a pipe: short sine chirps that climb, over a soft rush of water.
        var b = MadeSounds.Buffer(1.1f);
        var noise = new Noise(8);
        var osc = new Oscillator(0);
        var svf = new Svf();
        var rnd = new Random(4);
        var bubbleAt = 0f;
        var bubbleHz = 400f;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            if (t >= bubbleAt)
            {
                bubbleAt = t + 0.05f + (float)rnd.NextDouble() * 0.07f;
                bubbleHz = 300f + (float)rnd.NextDouble() * 500f;
            }
            var age = t - (bubbleAt - 0.08f);
            var chirp = osc.Next(Wave.Sine, bubbleHz * (1f + 2.5f * MathF.Max(0, age)), ref noise) * MathF.Exp(-MathF.Max(0, age) * 30f);
            var rush = svf.Process(noise.Next(), FilterMode.LowPass, 900f, 0.7f) * 0.25f;
            var env = MathF.Min(1f, t / 0.08f) * MathF.Min(1f, (1.1f - t) / 0.3f);
            b[i] = (chirp * 0.7f + rush) * env;
        }
        return MadeSounds.Done(b, 0.42f);
    }
}
