using Skylorn.Engine;
using Skylorn.Engine.Synth;

namespace Tamagochi;

/// <summary>
/// The bath's own effects, synthesised the first time they are asked for: the hose's splashing
/// stream (a loop), two squeaks of the sponge, Gustel's breeze (a loop), the rub of the rag and the
/// whale's low, happy call.
/// </summary>
public static class BathSounds
{
    public const string Hose = "bath_hose";
    public const string Sponge1 = "bath_sponge_1";
    public const string Sponge2 = "bath_sponge_2";
    public const string Wind = "bath_wind";
    public const string Rag = "bath_rag";
    public const string Whale = "bath_whale";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    public static AudioClip Get(string name)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var clip))
            {
                return clip;
            }
            var samples = name switch
            {
                Hose => Stream(1.6f, 1400f, 3.5f, 7, 0.32f),
                Wind => Stream(1.8f, 700f, 1.6f, 13, 0.3f),
                Sponge1 => Squeak(620f, 3),
                Sponge2 => Squeak(760f, 4),
                Rag => Rub(),
                Whale => Call(),
                _ => throw new ArgumentException($"no bath sound named '{name}'", nameof(name)),
            };
            clip = new AudioClip(name, samples, 1, Dsp.SampleRate);
            Made[name] = clip;
            return clip;
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Dsp.SampleRate)];

    /// <summary>Band-passed noise that wobbles a little; its ends meet, so it loops without a click.</summary>
    private static float[] Stream(float seconds, float centre, float q, uint seed, float peak)
    {
        var b = Buffer(seconds);
        var noise = new Noise(seed);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var fc = centre * (1f + 0.25f * MathF.Sin(MathF.Tau * 2f * t / seconds * 3f));
            b[i] = svf.Process(noise.Next(), FilterMode.BandPass, fc, q);
        }
        // A short cross-fade of the end into the start makes the loop seamless.
        var fade = Dsp.SampleRate / 20;
        for (var i = 0; i < fade; i++)
        {
            var w = i / (float)fade;
            b[i] = b[i] * w + b[b.Length - fade + i] * (1 - w);
        }
        Array.Resize(ref b, b.Length - fade);
        Dsp.Finish(b, peak);
        return b;
    }

    private static float[] Squeak(float hz, uint seed)
    {
        var b = Buffer(0.28f);
        var noise = new Noise(seed);
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var x = i / (float)b.Length;
            var env = MathF.Sin(MathF.PI * x);
            b[i] = osc.Next(Wave.Sine, hz * (1f + 0.3f * x) + 40f * MathF.Sin(MathF.Tau * 30f * x), ref noise) * env * env;
        }
        Dsp.FadeEnds(b, 0.005f);
        Dsp.Finish(b, 0.3f);
        return b;
    }

    private static float[] Rub()
    {
        var b = Buffer(0.9f);
        var noise = new Noise(21);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var strokes = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 3.3f * t);
            b[i] = svf.Process(noise.Next(), FilterMode.BandPass, 2400f, 1.4f) * strokes * strokes;
        }
        Dsp.FadeEnds(b, 0.02f);
        Dsp.Finish(b, 0.25f);
        return b;
    }

    private static float[] Call()
    {
        // A whale's "woo-oo": a low tone that rises, wobbles and falls, with a soft overtone.
        var b = Buffer(1.4f);
        var noise = new Noise(2);
        var a = new Oscillator(0);
        var c = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var x = t / 1.4f;
            var hz = 180f * Dsp.Semitones(7f * MathF.Sin(MathF.PI * x) + 0.4f * MathF.Sin(MathF.Tau * 5f * t));
            var env = MathF.Min(1f, t / 0.12f) * MathF.Min(1f, (1.4f - t) / 0.35f);
            b[i] = (a.Next(Wave.Sine, hz, ref noise) + 0.25f * c.Next(Wave.Triangle, hz * 2f, ref noise)) * env;
        }
        Dsp.Finish(b, 0.45f);
        return b;
    }
}
