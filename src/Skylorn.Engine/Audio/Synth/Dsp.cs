namespace Skylorn.Engine.Synth;

public enum Wave
{
    Sine,
    Triangle,

    /// <summary>Band-limited (polyBLEP), so high notes do not whistle with aliases.</summary>
    Square,

    /// <summary>Band-limited (polyBLEP).</summary>
    Saw,
    Noise,
}

public enum FilterMode
{
    None,
    LowPass,
    BandPass,
    HighPass,
}

/// <summary>Small signal helpers shared by the instruments and the sound recipes.</summary>
public static class Dsp
{
    public const int SampleRate = 44100;

    /// <summary>Equal temperament, A4 (MIDI 69) = 440 Hz.</summary>
    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    public static float Semitones(float s) => MathF.Pow(2f, s / 12f);

    /// <summary>The correction that removes the step's aliasing from a naive saw or square (t and dt in cycles).</summary>
    public static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    /// <summary>Raised-cosine fade-in and fade-out over <paramref name="seconds"/> at the clip's ends, so nothing starts or stops with a click.</summary>
    public static void FadeEnds(float[] buffer, float seconds, bool fadeIn = true)
    {
        var n = Math.Min(buffer.Length / 2, (int)(seconds * SampleRate));
        for (var i = 0; i < n; i++)
        {
            var g = 0.5f - 0.5f * MathF.Cos(MathF.PI * i / n);
            if (fadeIn)
            {
                buffer[i] *= g;
            }
            buffer[buffer.Length - 1 - i] *= g;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>, then rounds to 16-bit steps so a cached copy is exactly the same.</summary>
    public static void Finish(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }
        var g = max > 1e-9f ? peak / max : 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] = MathF.Round(Math.Clamp(buffer[i] * g, -1f, 1f) * 32767f) / 32767f;
        }
    }
}

/// <summary>A deterministic noise source (xorshift): the same seed gives the same sound on every machine.</summary>
public struct Noise
{
    private uint state;

    public Noise(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return x;
    }

    /// <summary>White noise in [-1, 1).</summary>
    public float Next() => (NextUInt() >> 8) * (2f / (1 << 24)) - 1f;

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (NextUInt() >> 8) * (1f / (1 << 24));

    public float Range(float a, float b) => a + (b - a) * Unit();
}

/// <summary>One oscillator with its own phase.</summary>
public struct Oscillator
{
    private double phase;

    public Oscillator(double startPhase) => phase = startPhase - Math.Floor(startPhase);

    public float Next(Wave wave, float hz, ref Noise noise)
    {
        var dt = hz / (double)Dsp.SampleRate;
        if (dt >= 0.5)
        {
            // Above Nyquist nothing can be heard, only aliases.
            phase = (phase + dt) % 1.0;
            return 0f;
        }
        var t = phase;
        phase += dt;
        if (phase >= 1.0)
        {
            phase -= 1.0;
        }
        switch (wave)
        {
            case Wave.Sine:
                return (float)Math.Sin(2.0 * Math.PI * t);
            case Wave.Triangle:
                // Its harmonics fall with the square of their number, so the naive shape barely aliases.
                return (float)(t < 0.5 ? 4.0 * t - 1.0 : 3.0 - 4.0 * t);
            case Wave.Square:
                return (float)Square(t, dt);
            case Wave.Saw:
                return (float)(2.0 * t - 1.0 - Dsp.PolyBlep(t, dt));
            default:
                return noise.Next();
        }
    }

    private static double Square(double t, double dt)
    {
        var v = t < 0.5 ? 1.0 : -1.0;
        v += Dsp.PolyBlep(t, dt);
        var t2 = t + 0.5;
        if (t2 >= 1.0)
        {
            t2 -= 1.0;
        }
        return v - Dsp.PolyBlep(t2, dt);
    }
}

/// <summary>
/// Attack, decay, sustain, release, in seconds. The attack is a smooth curve (no click), decay and
/// release fall exponentially like a struck or released string.
/// </summary>
public readonly record struct Adsr(float attack, float decay, float sustain, float release)
{
    /// <summary>Level at <paramref name="t"/> seconds after the note began, for a note held <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0)
        {
            return 0;
        }
        if (t >= held)
        {
            var r = t - held;
            if (r >= release)
            {
                return 0;
            }
            var fall = 1f - r / release;
            return Hold(held) * fall * fall;
        }
        return Hold(t);
    }

    private float Hold(float t)
    {
        if (t < attack)
        {
            var x = t / attack;
            return x * x * (3f - 2f * x);
        }
        if (decay <= 0)
        {
            return sustain;
        }
        return sustain + (1f - sustain) * MathF.Exp(-(t - attack) / decay);
    }

    /// <summary>How long a note held for <paramref name="held"/> seconds sounds.</summary>
    public float Length(float held) => held + release;
}

/// <summary>A state-variable filter (the trapezoidal form): stable while its cut-off moves every sample.</summary>
public struct Svf
{
    private float ic1, ic2;
    private float lastCutoff, lastQ, k, a1, a2, a3;
    private bool ready;

    public float Process(float x, FilterMode mode, float cutoffHz, float q)
    {
        if (mode == FilterMode.None)
        {
            return x;
        }
        if (!ready || cutoffHz != lastCutoff || q != lastQ)
        {
            ready = true;
            // Most filters here hold still; the tangent is only worth computing when they move.
            lastCutoff = cutoffHz;
            lastQ = q;
            var fc = Math.Clamp(cutoffHz, 10f, Dsp.SampleRate * 0.45f);
            var g = MathF.Tan(MathF.PI * fc / Dsp.SampleRate);
            k = 1f / MathF.Max(0.1f, q);
            a1 = 1f / (1f + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }
        var v3 = x - ic2;
        var v1 = a1 * ic1 + a2 * v3;
        var v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2f * v1 - ic1;
        ic2 = 2f * v2 - ic2;
        return mode switch
        {
            FilterMode.LowPass => v2,
            FilterMode.BandPass => v1,
            _ => x - k * v1 - v2,
        };
    }
}

/// <summary>
/// A small room (four damped combs and two all-passes). On a loop the tail wraps around: the buffer
/// is run through twice and the second pass kept, so the loop's start already carries its end's echo.
/// </summary>
public sealed class Reverb
{
    private static readonly int[] CombLengths = [1116, 1188, 1277, 1356];
    private static readonly int[] AllPassLengths = [556, 441];

    private readonly float[][] combs;
    private readonly float[] combFilter = new float[4];
    private readonly int[] combIndex = new int[4];
    private readonly float[][] allPasses;
    private readonly int[] allPassIndex = new int[2];
    private readonly float feedback;
    private readonly float damp;

    public Reverb(float roomSize = 0.78f, float damping = 0.35f)
    {
        combs = Array.ConvertAll(CombLengths, n => new float[n]);
        allPasses = Array.ConvertAll(AllPassLengths, n => new float[n]);
        feedback = roomSize;
        damp = damping;
    }

    public float Process(float x)
    {
        var input = x * 0.25f;
        var sum = 0f;
        for (var c = 0; c < 4; c++)
        {
            var buf = combs[c];
            var i = combIndex[c];
            var y = buf[i];
            combFilter[c] = y * (1f - damp) + combFilter[c] * damp;
            buf[i] = input + combFilter[c] * feedback;
            combIndex[c] = (i + 1) % buf.Length;
            sum += y;
        }
        for (var a = 0; a < 2; a++)
        {
            var buf = allPasses[a];
            var i = allPassIndex[a];
            var b = buf[i];
            buf[i] = sum + b * 0.5f;
            sum = b - sum;
            allPassIndex[a] = (i + 1) % buf.Length;
        }
        return sum;
    }

    /// <summary>Mixes reverb into the buffer; for a loop, in its steady state.</summary>
    public static void Apply(float[] buffer, float wet, bool loop, float roomSize = 0.78f)
    {
        if (wet <= 0)
        {
            return;
        }
        var r = new Reverb(roomSize);
        if (loop)
        {
            foreach (var s in buffer)
            {
                r.Process(s);
            }
        }
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer[i] += wet * r.Process(buffer[i]);
        }
    }
}
