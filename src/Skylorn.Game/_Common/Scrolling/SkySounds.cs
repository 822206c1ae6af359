using Skylorn.Engine;
using Skylorn.Engine.Synth;

/// <summary>
/// The effects of the sky games, made with the engine's synthesiser the first time each is asked
/// for: the propeller's puff while the flyer climbs, the soft bump of a hit, the chime of each
/// blink after it, the robots' swing, Solko's springy jump and duck, and the dispenser's pop.
/// Soft attacks and rounded tops, like the rest of the game's sounds.
/// </summary>
public static class SkySounds
{
    public const string Whirr = "sky_whirr";
    public const string Whirr2 = "sky_whirr2";
    public const string Bump = "sky_bump";
    public const string Blink = "sky_blink";
    public const string Swing = "sky_swing";
    public const string Spring = "sky_spring";
    public const string Duck = "sky_duck";
    public const string Shoot = "sky_shoot";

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
                Whirr => MakeWhirr(190f, 21),
                Whirr2 => MakeWhirr(220f, 22),
                Bump => MakeBump(),
                Blink => MakeChime(1320f, 0.16f),
                Swing => MakeSwing(),
                Spring => MakeSpring(),
                Duck => MakeDuck(),
                Shoot => MakeChime(660f, 0.22f),
                _ => throw new ArgumentException($"no sky sound named '{name}'", nameof(name)),
            };
            clip = new AudioClip(name, samples, 1, Dsp.SampleRate);
            Made[name] = clip;
            return clip;
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Dsp.SampleRate)];

    private static float[] Done(float[] b, float peak)
    {
        Dsp.FadeEnds(b, 0.006f, fadeIn: false);
        Dsp.Finish(b, peak);
        return b;
    }

    private static float[] MakeWhirr(float hz, uint seed)
    {
        // Two quick blade beats over a breath of air: a little propeller, not an engine.
        var b = Buffer(0.24f);
        var noise = new Noise(seed);
        var osc = new Oscillator(0);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var beat = 0.5f + 0.5f * MathF.Cos(MathF.Tau * 16f * t);
            var env = MathF.Min(1f, t / 0.02f) * MathF.Exp(-t * 9f);
            var air = svf.Process(noise.Next(), FilterMode.BandPass, 900f, 1.4f);
            b[i] = (air * 0.7f + osc.Next(Wave.Triangle, hz, ref noise) * 0.3f) * beat * env;
        }
        return Done(b, 0.3f);
    }

    private static float[] MakeBump()
    {
        // A soft cushion bump: a puff of air and a round low note that sags, never a buzzer.
        var b = Buffer(0.42f);
        var voice = new Instrument
        {
            partials = [new(Wave.Sine, 1f, 1f), new(Wave.Sine, 1.5f, 0.3f, 0.08f)],
            envelope = new(0.006f, 0.18f, 0.25f, 0.16f),
            pitchSweep = -5f,
            pitchDecay = 0.2f,
            filter = FilterMode.LowPass,
            cutoff = 900f,
        };
        voice.Render(b, 0, 175f, 0.2f, 1f, false);
        var noise = new Noise(7);
        var svf = new Svf();
        for (var i = 0; i < b.Length / 4; i++)
        {
            var e = 1f - i / (b.Length / 4f);
            b[i] += svf.Process(noise.Next(), FilterMode.LowPass, 700f, 0.8f) * e * e * 0.5f;
        }
        return Done(b, 0.5f);
    }

    private static float[] MakeChime(float hz, float seconds)
    {
        var b = Buffer(seconds);
        var voice = new Instrument
        {
            partials = [new(Wave.Sine, 1f, 1f), new(Wave.Sine, 2.01f, 0.25f, 0.05f)],
            envelope = new(0.003f, seconds * 0.6f, 0.1f, seconds * 0.3f),
        };
        voice.Render(b, 0, hz, seconds * 0.5f, 1f, false);
        return Done(b, 0.3f);
    }

    private static float[] MakeSwing()
    {
        // An arm swishing past, with a tiny metal tick at the end.
        var b = Buffer(0.4f);
        var noise = new Noise(13);
        var osc = new Oscillator(0);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var x = t / 0.4f;
            var swell = MathF.Sin(MathF.PI * MathF.Min(1f, x / 0.8f));
            var swish = svf.Process(noise.Next(), FilterMode.BandPass, 600f + 1400f * x, 1.8f) * swell * swell;
            var tick = t > 0.3f ? osc.Next(Wave.Sine, 1760f, ref noise) * MathF.Exp(-(t - 0.3f) * 40f) * 0.4f : 0f;
            b[i] = swish + tick;
        }
        return Done(b, 0.35f);
    }

    private static float[] MakeSpring()
    {
        // A boing that climbs: up goes Solko.
        var b = Buffer(0.35f);
        var noise = new Noise(3);
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var hz = 260f * Dsp.Semitones(14f * MathF.Sqrt(t / 0.35f)) * Dsp.Semitones(0.6f * MathF.Sin(MathF.Tau * 18f * t));
            var env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 7f);
            b[i] = osc.Next(Wave.Triangle, hz, ref noise) * env;
        }
        return Done(b, 0.4f);
    }

    private static float[] MakeDuck()
    {
        // A short slide down.
        var b = Buffer(0.22f);
        var noise = new Noise(9);
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var hz = 520f * Dsp.Semitones(-9f * t / 0.22f);
            var env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * 10f);
            b[i] = osc.Next(Wave.Sine, hz, ref noise) * env;
        }
        return Done(b, 0.35f);
    }
}
