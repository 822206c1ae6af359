using Skylorn.Engine.Synth;

namespace DrizzaFire;

/// <summary>
/// The mission's own sounds: the soft crackle of the fires and the patter of the rain, both loops,
/// and the hiss of a fire going out. Gentle on purpose: fires are a thing to help with, not to fear.
/// </summary>
public static class FireSounds
{
    public const string Crackle = "fire_crackle";
    public const string Rain = "fire_rain";
    public const string Hiss = "fire_hiss";

    private const float LoopSeconds = 2f;
    private const float Overlap = 0.25f;

    public static readonly MadeSounds Bank = new("DrizzaFire", new Dictionary<string, Func<float[]>>
    {
        [Crackle] = MakeCrackle,
        [Rain] = MakeRain,
        [Hiss] = MakeHiss,
    });

    private static float[] MakeCrackle()
    {
        // A low warm rumble with little pops scattered over it, like logs in a stove.
        var b = MadeSounds.Buffer(LoopSeconds + Overlap);
        var noise = new Noise(21);
        var svf = new Svf();
        var pop = new Svf();
        var popLevel = 0f;
        for (var i = 0; i < b.Length; i++)
        {
            if (noise.Unit() < 14f / Dsp.SampleRate)
            {
                popLevel = noise.Range(0.4f, 1f);
            }
            popLevel *= 0.9965f;
            var rumble = svf.Process(noise.Next(), FilterMode.LowPass, 420f, 0.8f);
            var click = pop.Process(noise.Next(), FilterMode.BandPass, 2400f, 1.4f) * popLevel;
            b[i] = rumble * 0.55f + click;
        }
        return MadeSounds.Loop(b, Overlap, 0.28f);
    }

    private static float[] MakeRain()
    {
        // Soft steady rain: band-passed noise with drops tapping on leaves here and there.
        var b = MadeSounds.Buffer(LoopSeconds + Overlap);
        var noise = new Noise(8);
        var svf = new Svf();
        var drop = new Svf();
        var dropLevel = 0f;
        var dropHz = 1800f;
        for (var i = 0; i < b.Length; i++)
        {
            if (noise.Unit() < 30f / Dsp.SampleRate)
            {
                dropLevel = noise.Range(0.3f, 0.8f);
                dropHz = noise.Range(1200f, 3200f);
            }
            dropLevel *= 0.998f;
            var hush = svf.Process(noise.Next(), FilterMode.BandPass, 1500f, 0.6f);
            var tap = drop.Process(noise.Next(), FilterMode.BandPass, dropHz, 6f) * dropLevel;
            b[i] = hush * 0.6f + tap;
        }
        return MadeSounds.Loop(b, Overlap, 0.3f);
    }

    private static float[] MakeHiss()
    {
        // A puff of steam: noise that opens quickly and sighs away, falling in pitch.
        var b = MadeSounds.Buffer(0.7f);
        var noise = new Noise(4);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var x = i / (float)b.Length;
            var env = MathF.Min(1f, x / 0.05f) * MathF.Pow(1f - x, 2f);
            b[i] = svf.Process(noise.Next(), FilterMode.BandPass, 3800f - 2400f * x, 0.9f) * env;
        }
        return MadeSounds.Done(b, 0.35f);
    }
}
