using Skylorn.Engine.Synth;

namespace NewRecycle;

/// <summary>The mission's own sounds: the countdown's blips, its "go", and three splashes of a bag landing in the water.</summary>
public static class RiverSounds
{
    public const string Tick = "river_tick";
    public const string Go = "river_go";
    public static readonly string[] Splashes = { "river_splash_0", "river_splash_1", "river_splash_2" };

    public static readonly MadeSounds Bank = new("NewRecycle", new Dictionary<string, Func<float[]>>
    {
        [Tick] = () => Blip(0.18f, 660f, 660f),
        [Go] = () => Blip(0.45f, 880f, 1320f),
        [Splashes[0]] = () => Splash(1, 520f),
        [Splashes[1]] = () => Splash(2, 440f),
        [Splashes[2]] = () => Splash(3, 600f),
    });

    private static float[] Blip(float seconds, float from, float to)
    {
        // A round marimba-like blip; the "go" slides up a fifth.
        var b = MadeSounds.Buffer(seconds);
        var noise = new Noise(1);
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var x = t / seconds;
            var hz = x < 0.3f ? from : to;
            var env = MathF.Min(1f, t / 0.004f) * MathF.Exp(-t * (6f / seconds));
            b[i] = osc.Next(Wave.Sine, hz, ref noise) * env + 0.2f * osc.Next(Wave.Triangle, hz * 2f, ref noise) * env;
        }
        return MadeSounds.Done(b, 0.45f);
    }

    private static float[] Splash(uint seed, float plop)
    {
        // A plop that drops in pitch, under a short spray of filtered noise.
        var b = MadeSounds.Buffer(0.5f);
        var noise = new Noise(seed);
        var svf = new Svf();
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var tone = osc.Next(Wave.Sine, plop * Dsp.Semitones(-14f * MathF.Min(1f, t / 0.12f)), ref noise) * MathF.Exp(-t * 22f);
            var spray = svf.Process(noise.Next(), FilterMode.BandPass, 2600f, 0.8f) * MathF.Exp(-t * 9f) * MathF.Min(1f, t / 0.01f);
            b[i] = tone * 0.9f + spray * 0.5f;
        }
        return MadeSounds.Done(b, 0.4f);
    }
}
