using Skylorn.Engine;
using Skylorn.Engine.Synth;

namespace RushHour;

/// <summary>The car park's own effects: a friendly horn and a little engine when a vehicle is grabbed, and the red car driving away.</summary>
public static class RushHourSounds
{
    public static AudioClip Beep => MadeSounds.Get("rush_beep", MakeBeep);

    public static AudioClip Vroom => MadeSounds.Get("rush_vroom", () => MakeEngine(0.45f, 90f, 5f, 0.4f));

    public static AudioClip Leave => MadeSounds.Get("rush_leave", () => MakeEngine(1.4f, 80f, 14f, 0.45f));

    private static float[] MakeBeep()
    {
        // Two soft honks of a toy car: a square wave through a low-pass, a third apart.
        var b = MadeSounds.Buffer(0.34f);
        var noise = new Noise(2);
        var osc = new Oscillator(0);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var second = t > 0.17f;
            var local = second ? t - 0.17f : t;
            var env = MathF.Min(1f, local / 0.01f) * MathF.Min(1f, (0.15f - local) / 0.03f);
            var hz = second ? 494f : 392f;
            b[i] = svf.Process(osc.Next(Wave.Square, hz, ref noise), FilterMode.LowPass, 1500f, 0.8f) * MathF.Max(0, env);
        }
        return MadeSounds.Done(b, 0.38f);
    }

    private static float[] MakeEngine(float seconds, float hz, float rise, float peak)
    {
        // A small engine revving: a buzzy low tone whose pitch climbs, with a putter on top.
        var b = MadeSounds.Buffer(seconds);
        var noise = new Noise(6);
        var osc = new Oscillator(0);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var x = t / seconds;
            var f = hz * Dsp.Semitones(rise * MathF.Sqrt(x));
            var putter = 0.6f + 0.4f * MathF.Sin(MathF.Tau * f * 0.25f * t);
            var env = MathF.Min(1f, t / 0.04f) * MathF.Min(1f, (seconds - t) / (seconds * 0.4f));
            b[i] = svf.Process(osc.Next(Wave.Saw, f, ref noise), FilterMode.LowPass, 700f + 900f * x, 1.1f) * putter * env;
        }
        return MadeSounds.Done(b, peak);
    }
}
