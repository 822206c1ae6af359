using Skylorn.Engine;
using Skylorn.Engine.Synth;

/// <summary>
/// The gym games' own effects, made with the engine's synthesiser the first time each is asked
/// for: the countdown's beeps, a splash, a soft poof, a throw and a crunch, a gust of wind, running
/// feet, sparks, a buzz of electricity and the final flash. Soft attacks and low-passed tops, like
/// the rest of the game's sounds.
/// </summary>
public static class GymSounds
{
    public const string Beep = "gym_beep";
    public const string Go = "gym_go";
    public const string Splash = "gym_splash";
    public const string Poof = "gym_poof";
    public const string Throw = "gym_throw";
    public const string Crunch = "gym_crunch";
    public const string Gust = "gym_gust";
    public const string Feet = "gym_feet";
    public const string Buzz = "gym_buzz";
    public const string Flash = "gym_flash";
    public const string SparkPrefix = "gym_spark_";
    public const int SparkCount = 3;

    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    /// <summary>The effect named <paramref name="name"/>; null (logged) for a name it does not know.</summary>
    public static AudioClip? Get(string name)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var clip))
            {
                return clip;
            }
            var samples = Make(name);
            if (samples == null)
            {
                Log.Warning($"GymSounds: there is no effect named '{name}'");
                return null;
            }
            clip = new AudioClip(name, samples, 1, Dsp.SampleRate);
            Made[name] = clip;
            return clip;
        }
    }

    /// <summary>The three sparks a running step may crackle with.</summary>
    public static AudioClip?[] Sparks()
    {
        var all = new AudioClip?[SparkCount];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = Get(SparkPrefix + i);
        }
        return all;
    }

    private static float[]? Make(string name)
    {
        if (name.StartsWith(SparkPrefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(SparkPrefix.Length), out var k) && k >= 0 && k < SparkCount)
        {
            return MakeSpark((uint)(k + 3), 2400f + 500f * k);
        }
        return name switch
        {
            Beep => Tone(660f, 0.2f, 0.45f),
            Go => MakeGo(),
            Splash => MakeSplash(),
            Poof => MakePoof(),
            Throw => MakeThrow(),
            Crunch => MakeCrunch(),
            Gust => MakeGust(),
            Feet => MakeFeet(),
            Buzz => MakeBuzz(),
            Flash => MakeFlash(),
            _ => null,
        };
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Dsp.SampleRate)];

    private static float[] Done(float[] b, float peak)
    {
        Dsp.FadeEnds(b, 0.006f, fadeIn: false);
        Dsp.Finish(b, peak);
        return b;
    }

    private static float[] Tone(float hz, float seconds, float peak)
    {
        var b = Buffer(seconds);
        var voice = new Instrument
        {
            partials = [new(Wave.Sine, 1f, 1f), new(Wave.Sine, 2f, 0.15f, 0.05f)],
            envelope = new(0.004f, 0.06f, 0.5f, 0.08f),
        };
        voice.Render(b, 0, hz, seconds * 0.5f, 1f, false);
        return Done(b, peak);
    }

    private static float[] MakeGo()
    {
        // Two rising notes, the second held a little: the start signal.
        var b = Buffer(0.6f);
        var voice = new Instrument
        {
            partials = [new(Wave.Sine, 1f, 1f), new(Wave.Triangle, 2f, 0.2f, 0.1f)],
            envelope = new(0.004f, 0.08f, 0.6f, 0.15f),
        };
        voice.Render(b, 0, 880f, 0.1f, 1f, false);
        voice.Render(b, (int)(0.12f * Dsp.SampleRate), 1320f, 0.25f, 1f, false);
        return Done(b, 0.5f);
    }

    private static float[] MakeSplash()
    {
        // A drop landing in water: a bright noise burst that falls, with a bubble rising under it.
        var b = Buffer(0.35f);
        var noise = new Noise(21);
        var svf = new Svf();
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var wash = svf.Process(noise.Next(), FilterMode.BandPass, 3200f - 5000f * t, 1.4f) * MathF.Exp(-t * 14f);
            var bubble = osc.Next(Wave.Sine, 500f + 1600f * t, ref noise) * MathF.Exp(-t * 18f) * 0.6f;
            b[i] = wash + bubble;
        }
        return Done(b, 0.5f);
    }

    private static float[] MakePoof()
    {
        // A soft cartoon puff, low and round: no bang near a child's ear.
        var b = Buffer(0.6f);
        var noise = new Noise(8);
        var svf = new Svf();
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var env = MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * 7f);
            var rumble = svf.Process(noise.Next(), FilterMode.LowPass, 900f - 900f * t, 0.8f);
            var drop = osc.Next(Wave.Sine, 140f * Dsp.Semitones(-10f * t), ref noise) * 0.7f;
            b[i] = (rumble + drop) * env;
        }
        return Done(b, 0.55f);
    }

    private static float[] MakeThrow()
    {
        // A quick swish through the air.
        var b = Buffer(0.28f);
        var noise = new Noise(13);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var x = i / (float)b.Length;
            var swell = MathF.Sin(MathF.PI * x);
            b[i] = svf.Process(noise.Next(), FilterMode.BandPass, 700f + 2600f * x, 2.5f) * swell * swell;
        }
        return Done(b, 0.4f);
    }

    private static float[] MakeCrunch()
    {
        // A cookie meeting the target: a few crumbly ticks over a soft knock.
        var b = Buffer(0.3f);
        var noise = new Noise(17);
        var svf = new Svf();
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var grain = (noise.Unit() > 0.93f ? 1f : 0.15f) * svf.Process(noise.Next(), FilterMode.HighPass, 1800f, 0.9f);
            var knock = osc.Next(Wave.Sine, 220f * Dsp.Semitones(-6f * t), ref noise) * MathF.Exp(-t * 25f);
            b[i] = (grain * MathF.Exp(-t * 12f) + knock) * MathF.Min(1f, t / 0.003f);
        }
        return Done(b, 0.5f);
    }

    private static float[] MakeGust()
    {
        // A gust that swells and passes, with a whistle riding on it.
        var b = Buffer(0.75f);
        var noise = new Noise(29);
        var svf = new Svf();
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var x = i / (float)b.Length;
            var swell = MathF.Sin(MathF.PI * MathF.Pow(x, 0.45f));
            var air = svf.Process(noise.Next(), FilterMode.BandPass, 400f + 1400f * MathF.Sin(MathF.PI * x), 1.6f);
            var whistle = osc.Next(Wave.Sine, 600f + 500f * x, ref noise) * 0.12f;
            b[i] = (air + whistle) * swell * swell;
        }
        return Done(b, 0.5f);
    }

    private static float[] MakeFeet()
    {
        // Two soft footfalls a loop; the game raises its pitch as the hero speeds up.
        var b = Buffer(0.5f);
        var noise = new Noise(31);
        var svf = new Svf();
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var step = t % 0.25f;
            var env = MathF.Min(1f, step / 0.002f) * MathF.Exp(-step * 40f);
            var thump = osc.Next(Wave.Sine, 120f * Dsp.Semitones(-8f * step), ref noise);
            var scuff = svf.Process(noise.Next(), FilterMode.BandPass, 1500f, 1.2f) * 0.4f;
            b[i] = (thump + scuff) * env;
        }
        Dsp.Finish(b, 0.45f);
        return b;
    }

    private static float[] MakeSpark(uint seed, float centre)
    {
        // A tiny crackle of static.
        var b = Buffer(0.16f);
        var noise = new Noise(seed);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var crackle = noise.Unit() > 0.8f ? 1f : 0.2f;
            b[i] = svf.Process(noise.Next(), FilterMode.BandPass, centre, 3f) * crackle * MathF.Exp(-t * 22f);
        }
        return Done(b, 0.35f);
    }

    private static float[] MakeBuzz()
    {
        // A soft hum of electricity that loops without a seam: whole cycles of every tone in one second.
        var b = Buffer(1f);
        var noise = new Noise(37);
        var osc = new Oscillator(0);
        var osc2 = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var tremolo = 0.7f + 0.3f * MathF.Sin(MathF.Tau * 6f * t);
            b[i] = (osc.Next(Wave.Triangle, 110f, ref noise) * 0.6f + osc2.Next(Wave.Sine, 330f, ref noise) * 0.3f) * tremolo;
        }
        Dsp.Finish(b, 0.25f);
        return b;
    }

    private static float[] MakeFlash()
    {
        // The top speed reached: a bright sweep up with a shimmer.
        var b = Buffer(1.1f);
        var noise = new Noise(41);
        var osc = new Oscillator(0);
        var shimmer = new Oscillator(0.3);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var env = MathF.Min(1f, t / 0.02f) * MathF.Exp(-t * 2.5f);
            var sweep = osc.Next(Wave.Triangle, 300f * Dsp.Semitones(24f * MathF.Min(1f, t / 0.5f)), ref noise);
            var sparkle = shimmer.Next(Wave.Sine, 2000f + 300f * MathF.Sin(MathF.Tau * 9f * t), ref noise) * 0.25f;
            b[i] = (sweep * 0.6f + sparkle) * env;
        }
        return Done(b, 0.45f);
    }
}
