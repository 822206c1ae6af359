using Skylorn.Engine;
using Skylorn.Engine.Synth;

namespace SpaceInvaders;

/// <summary>
/// The mission's own effects, made with the engine's synthesiser the first time they are asked
/// for: the tornado's puff, the drones' bloop, the bump when Gustel is hit and the slide whistle of
/// a diving drone. Soft attacks and low-passed tops, like the rest of the game's sounds.
/// </summary>
public static class ShooterSounds
{
    public const string Tornado = "shooter_tornado";
    public const string EnemyShot = "shooter_bloop";
    public const string Hit = "shooter_bump";
    public const string Dive = "shooter_dive";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, AudioClip> Made = new(StringComparer.Ordinal);

    /// <summary>Seconds of the dive whistle; a diving drone's flight is tuned to it.</summary>
    public const float DiveSeconds = 3.2f;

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
                Tornado => MakeTornado(),
                EnemyShot => MakeBloop(),
                Hit => MakeBump(),
                Dive => MakeDive(),
                _ => throw new ArgumentException($"no shooter sound named '{name}'", nameof(name)),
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

    private static float[] MakeTornado()
    {
        // A short breath of wind that swirls upwards: band-passed noise whose centre climbs.
        var b = Buffer(0.34f);
        var noise = new Noise(11);
        var svf = new Svf();
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var x = i / (float)b.Length;
            var swell = MathF.Sin(MathF.PI * MathF.Pow(x, 0.6f));
            var fc = 500f + 1800f * x;
            var wind = svf.Process(noise.Next(), FilterMode.BandPass, fc, 2.2f);
            var tone = osc.Next(Wave.Sine, 330f + 260f * x, ref noise) * 0.18f;
            b[i] = (wind + tone) * swell * swell;
        }
        return Done(b, 0.42f);
    }

    private static float[] MakeBloop()
    {
        // A bubble blown out of a straw: a round tone that drops a little.
        var b = Buffer(0.22f);
        var voice = new Instrument
        {
            partials = [new(Wave.Sine, 1f, 1f), new(Wave.Triangle, 2f, 0.12f, 0.03f)],
            envelope = new(0.004f, 0.08f, 0.3f, 0.06f),
            pitchSweep = 6f,
            pitchDecay = 0.05f,
            filter = FilterMode.LowPass,
            cutoff = 1800f,
        };
        voice.Render(b, 0, 392f, 0.09f, 1f, false);
        return Done(b, 0.4f);
    }

    private static float[] MakeBump()
    {
        // A cartoon spring: a low tone that wobbles and settles, never a buzzer.
        var b = Buffer(0.5f);
        var noise = new Noise(5);
        var osc = new Oscillator(0);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var wobble = MathF.Sin(MathF.Tau * 11f * t) * MathF.Exp(-t * 6f);
            var hz = 260f * Dsp.Semitones(4f * wobble - 2f * t);
            var env = MathF.Min(1f, t / 0.01f) * MathF.Exp(-t * 5f);
            b[i] = osc.Next(Wave.Triangle, hz, ref noise) * env;
        }
        return Done(b, 0.5f);
    }

    private static float[] MakeDive()
    {
        // A slide whistle going down as the drone swoops, with a little flutter.
        var b = Buffer(DiveSeconds);
        var noise = new Noise(3);
        var osc = new Oscillator(0);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            var x = t / DiveSeconds;
            var hz = 980f * Dsp.Semitones(-14f * x * x) * Dsp.Semitones(0.35f * MathF.Sin(MathF.Tau * 6f * t));
            var env = MathF.Min(1f, t / 0.15f) * MathF.Min(1f, (DiveSeconds - t) / 0.3f);
            b[i] = svf.Process(osc.Next(Wave.Triangle, hz, ref noise), FilterMode.LowPass, 2200f, 0.7f) * env;
        }
        return Done(b, 0.3f);
    }
}
