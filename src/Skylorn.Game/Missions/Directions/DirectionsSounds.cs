using Skylorn.Engine;
using Skylorn.Engine.Synth;

namespace Directions;

/// <summary>The mission's own effects: the car's little engine, played in a loop while it drives, and the boing of a bump into a plant.</summary>
public static class DirectionsSounds
{
    public static AudioClip Engine => MadeSounds.Get("directions_engine", MakeEngine);

    public static AudioClip Crash => MadeSounds.Get("directions_crash", MakeCrash);

    private static float[] MakeEngine()
    {
        // One second of a toy engine's putter, whole cycles only, so the loop joins without a seam.
        var b = MadeSounds.Buffer(1f);
        var noise = new Noise(9);
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var putter = 0.55f + 0.45f * MathF.Sin(MathF.Tau * 12f * t);
            b[i] = (osc.Next(Wave.Triangle, 96f, ref noise) * 0.8f + noise.Next() * 0.08f) * putter;
        }
        Dsp.Finish(b, 0.22f);
        return b;
    }

    private static float[] MakeCrash()
    {
        // A soft cartoon bump into leaves: a thud, a rustle and a spring that settles.
        var b = MadeSounds.Buffer(0.6f);
        var noise = new Noise(13);
        var osc = new Oscillator(0);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var thud = osc.Next(Wave.Sine, 140f * Dsp.Semitones(-8f * t), ref noise) * MathF.Exp(-t * 14f);
            var rustle = svf.Process(noise.Next(), FilterMode.BandPass, 2400f, 1.5f) * MathF.Exp(-t * 7f) * 0.5f;
            var wobble = MathF.Sin(MathF.Tau * (300f + 60f * MathF.Sin(MathF.Tau * 9f * t)) * t) * MathF.Exp(-t * 5f) * 0.3f;
            b[i] = thud + rustle + wobble;
        }
        return MadeSounds.Done(b, 0.5f);
    }
}
