namespace Skylorn.Engine.Synth;

/// <summary>One oscillator of an instrument: its wave, its pitch as a multiple of the note's, its level and its own fade.</summary>
public readonly record struct Partial(Wave wave, float ratio = 1f, float gain = 1f, float decay = 0f, float detuneCents = 0f);

/// <summary>
/// A timbre: a few partials under one envelope, an optional filter with its own envelope, a pitch
/// sweep at the note's start (drums, pops) and a delayed vibrato (singing leads).
/// </summary>
public sealed class Instrument
{
    private const int ControlStep = 16;

    public string name = "instrument";
    public Partial[] partials = [new(Wave.Sine)];
    public Adsr envelope = new(0.005f, 0.2f, 0.6f, 0.15f);
    public float gain = 1f;

    public FilterMode filter = FilterMode.None;
    public float cutoff = 2000f;

    /// <summary>Added to the cut-off at the note's start and falling with <see cref="filterDecay"/>: the "pluck" of a plucked sound.</summary>
    public float cutoffEnvelope;
    public float filterDecay = 0.1f;
    public float resonance = 0.707f;

    /// <summary>The cut-off follows the note by this fraction (0 = fixed), so high notes are not dulled.</summary>
    public float keyTracking;

    /// <summary>Semitones the pitch starts above the note, falling with <see cref="pitchDecay"/> (negative starts below).</summary>
    public float pitchSweep;
    public float pitchDecay = 0.03f;

    public float vibratoRate = 5f;
    public float vibratoDepth;
    public float vibratoDelay = 0.2f;

    /// <summary>How long a note of <paramref name="held"/> seconds sounds, release included.</summary>
    public float Length(float held) => envelope.Length(held);

    /// <summary>
    /// Adds one note into <paramref name="output"/> from sample <paramref name="start"/>. With
    /// <paramref name="wrap"/> the part past the end comes round to the beginning (seamless loops);
    /// otherwise it is cut at the buffer's end.
    /// </summary>
    public void Render(float[] output, int start, float hz, float held, float velocity, bool wrap, uint seed = 1)
    {
        var total = (int)(Length(held) * Dsp.SampleRate);
        var phases = new Oscillator[partials.Length];
        var noise = new Noise(seed * 2654435761u + (uint)start);
        for (var p = 0; p < phases.Length; p++)
        {
            // Different start phases keep stacked partials from lining up into a click.
            phases[p] = new Oscillator(p * 0.37);
        }
        var ratios = new float[partials.Length];
        var decays = new float[partials.Length];
        for (var p = 0; p < partials.Length; p++)
        {
            ratios[p] = partials[p].ratio * Dsp.Semitones(partials[p].detuneCents / 100f);
            decays[p] = partials[p].decay > 0 ? MathF.Exp(-1f / (partials[p].decay * Dsp.SampleRate)) : 1f;
        }
        var partialLevel = new float[partials.Length];
        Array.Fill(partialLevel, 1f);
        var svf = new Svf();
        var amp = velocity * gain;
        var n = output.Length;
        float f = hz, fc = cutoff;
        for (var i = 0; i < total; i++)
        {
            var idx = start + i;
            if (idx >= n)
            {
                if (!wrap)
                {
                    break;
                }
                idx %= n;
            }
            var t = i / (float)Dsp.SampleRate;
            var env = envelope.Level(t, held);
            if ((i & (ControlStep - 1)) == 0)
            {
                // Pitch and cut-off move slowly next to the audio: working them out every 16 samples
                // (2.7 kHz) sounds the same and makes building the music several times quicker.
                f = hz;
                if (pitchSweep != 0)
                {
                    f *= Dsp.Semitones(pitchSweep * MathF.Exp(-t / pitchDecay));
                }
                if (vibratoDepth > 0 && t > vibratoDelay)
                {
                    var ramp = MathF.Min(1f, (t - vibratoDelay) / 0.3f);
                    f *= Dsp.Semitones(vibratoDepth * ramp * MathF.Sin(2f * MathF.PI * vibratoRate * (t - vibratoDelay)));
                }
                fc = cutoff + cutoffEnvelope * MathF.Exp(-t / filterDecay) + keyTracking * f;
            }
            var s = 0f;
            for (var p = 0; p < partials.Length; p++)
            {
                var part = partials[p];
                s += phases[p].Next(part.wave, f * ratios[p], ref noise) * part.gain * partialLevel[p];
                partialLevel[p] *= decays[p];
            }
            if (filter != FilterMode.None)
            {
                s = svf.Process(s, filter, fc, resonance);
            }
            output[idx] += s * env * amp;
        }
    }
}

/// <summary>The instruments the game's sounds are made of, tuned to sound soft and friendly.</summary>
public static class Instruments
{
    public static Instrument Marimba() => new()
    {
        name = "marimba",
        partials = [new(Wave.Sine, 1f, 1f, 0.45f), new(Wave.Sine, 3.93f, 0.22f, 0.05f), new(Wave.Sine, 9.2f, 0.05f, 0.015f)],
        envelope = new(0.003f, 0f, 1f, 0.12f),
    };

    public static Instrument Bell() => new()
    {
        name = "bell",
        partials = [new(Wave.Sine, 1f, 1f, 1.1f), new(Wave.Sine, 2.76f, 0.3f, 0.35f), new(Wave.Sine, 5.4f, 0.1f, 0.12f), new(Wave.Sine, 2f, 0.15f, 0.6f)],
        envelope = new(0.002f, 0f, 1f, 0.35f),
    };

    public static Instrument MusicBox() => new()
    {
        name = "music box",
        partials = [new(Wave.Sine, 1f, 1f, 0.9f), new(Wave.Sine, 2f, 0.22f, 0.35f), new(Wave.Sine, 3f, 0.06f, 0.15f)],
        envelope = new(0.002f, 0f, 1f, 0.4f),
    };

    public static Instrument Pluck() => new()
    {
        name = "pluck",
        partials = [new(Wave.Saw, 1f, 0.55f), new(Wave.Square, 1f, 0.25f, 0f, 6f)],
        envelope = new(0.004f, 0.22f, 0.0f, 0.08f),
        filter = FilterMode.LowPass,
        cutoff = 500f,
        cutoffEnvelope = 2600f,
        filterDecay = 0.07f,
        keyTracking = 1.5f,
    };

    public static Instrument SoftLead() => new()
    {
        name = "soft lead",
        partials = [new(Wave.Triangle, 1f, 0.8f), new(Wave.Square, 1f, 0.18f), new(Wave.Sine, 2f, 0.12f)],
        envelope = new(0.015f, 0.12f, 0.7f, 0.09f),
        filter = FilterMode.LowPass,
        cutoff = 1800f,
        cutoffEnvelope = 1200f,
        filterDecay = 0.1f,
        keyTracking = 1f,
        vibratoDepth = 0.12f,
        vibratoRate = 5.5f,
        vibratoDelay = 0.18f,
    };

    public static Instrument Pad() => new()
    {
        name = "pad",
        partials = [new(Wave.Saw, 1f, 0.4f, 0f, -7f), new(Wave.Saw, 1f, 0.4f, 0f, 7f), new(Wave.Triangle, 0.5f, 0.35f)],
        envelope = new(0.35f, 0.6f, 0.75f, 0.5f),
        filter = FilterMode.LowPass,
        cutoff = 900f,
        keyTracking = 0.5f,
        resonance = 0.6f,
    };

    public static Instrument Bass() => new()
    {
        name = "bass",
        partials = [new(Wave.Sine, 1f, 1f), new(Wave.Triangle, 1f, 0.35f), new(Wave.Sine, 2f, 0.15f, 0.15f)],
        envelope = new(0.006f, 0.25f, 0.55f, 0.07f),
        filter = FilterMode.LowPass,
        cutoff = 700f,
    };

    public static Instrument Brass() => new()
    {
        name = "brass",
        partials = [new(Wave.Saw, 1f, 0.6f), new(Wave.Saw, 1f, 0.4f, 0f, 5f)],
        envelope = new(0.035f, 0.2f, 0.75f, 0.15f),
        filter = FilterMode.LowPass,
        cutoff = 700f,
        cutoffEnvelope = 1400f,
        filterDecay = 0.18f,
        keyTracking = 1.2f,
        vibratoDepth = 0.1f,
        vibratoDelay = 0.25f,
    };

    public static Instrument Kick() => new()
    {
        name = "kick",
        partials = [new(Wave.Sine)],
        envelope = new(0.002f, 0.12f, 0f, 0.05f),
        pitchSweep = 22f,
        pitchDecay = 0.025f,
    };

    public static Instrument Clap() => new()
    {
        name = "clap",
        partials = [new(Wave.Noise, 1f, 1f), new(Wave.Sine, 1f, 0.3f, 0.04f)],
        envelope = new(0.002f, 0.07f, 0f, 0.06f),
        filter = FilterMode.BandPass,
        cutoff = 1600f,
        resonance = 0.9f,
    };

    public static Instrument Hat() => new()
    {
        name = "hat",
        partials = [new(Wave.Noise)],
        envelope = new(0.001f, 0.025f, 0f, 0.03f),
        filter = FilterMode.HighPass,
        cutoff = 7000f,
    };

    public static Instrument Shaker() => new()
    {
        name = "shaker",
        partials = [new(Wave.Noise)],
        envelope = new(0.012f, 0.035f, 0f, 0.04f),
        filter = FilterMode.BandPass,
        cutoff = 6500f,
        resonance = 1.2f,
    };
}
