using System.Globalization;

namespace Skylorn.Engine.Synth;

/// <summary>One note: when (in beats), how long it is held (beats), which pitch (MIDI number) and how hard.</summary>
public readonly record struct Note(float beat, float length, float midi, float velocity = 1f);

/// <summary>
/// Melodies written as text, one token a note: "C5", "F#4", "Bb3", "r" (a rest), "C4+E4+G4" (a chord);
/// ":0.5" sets the length in beats (it carries on to the next tokens until changed); "@0.6" sets
/// this token's loudness; "|" (bar lines) is ignored.
/// </summary>
public static class Score
{
    public static List<Note> Parse(string text, float startBeat = 0f)
    {
        var notes = new List<Note>();
        var beat = startBeat;
        var length = 1f;
        foreach (var raw in text.Split([' ', '|', '\n', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            var token = raw;
            var velocity = 1f;
            var at = token.IndexOf('@');
            if (at >= 0)
            {
                velocity = float.Parse(token[(at + 1)..], CultureInfo.InvariantCulture);
                token = token[..at];
            }
            var colon = token.IndexOf(':');
            if (colon >= 0)
            {
                length = float.Parse(token[(colon + 1)..], CultureInfo.InvariantCulture);
                token = token[..colon];
            }
            if (token != "r")
            {
                foreach (var name in token.Split('+'))
                {
                    notes.Add(new Note(beat, length, Midi(name), velocity));
                }
            }
            beat += length;
        }
        return notes;
    }

    /// <summary>"C4" = 60, "A4" = 69, "F#3", "Bb5".</summary>
    public static int Midi(string name)
    {
        if (name.Length < 2)
        {
            throw new FormatException($"not a note: '{name}'");
        }
        var step = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"not a note: '{name}'"),
        };
        var i = 1;
        if (name[i] == '#')
        {
            step++;
            i++;
        }
        else if (name[i] == 'b')
        {
            step--;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave))
        {
            throw new FormatException($"not a note: '{name}'");
        }
        return (octave + 1) * 12 + step;
    }

    public static float Length(List<Note> notes)
    {
        var end = 0f;
        foreach (var n in notes)
        {
            end = MathF.Max(end, n.beat + n.length);
        }
        return end;
    }
}

/// <summary>An instrument with the notes it plays and its level in the mix.</summary>
public sealed class Track
{
    public Track(Instrument instrument, float gain = 1f)
    {
        this.instrument = instrument;
        this.gain = gain;
    }

    public Instrument instrument { get; }

    public float gain { get; }

    public List<Note> notes { get; } = new();

    public Track Add(List<Note> more)
    {
        notes.AddRange(more);
        return this;
    }

    public Track Add(float beat, float length, float midi, float velocity = 1f)
    {
        notes.Add(new Note(beat, length, midi, velocity));
        return this;
    }

    /// <summary>Adds a melody written in <see cref="Score"/> text from a beat on.</summary>
    public Track Play(string score, float startBeat = 0f) => Add(Score.Parse(score, startBeat));
}

/// <summary>
/// A tiny sequencer: tracks of notes at a tempo, mixed to mono float samples. A looped song is
/// exactly <see cref="beats"/> long and the notes that ring past its end sound at its start, so it
/// repeats without a seam.
/// </summary>
public sealed class Song
{
    public Song(float bpm, float beats, bool loop)
    {
        this.bpm = bpm;
        this.beats = beats;
        this.loop = loop;
    }

    public float bpm { get; }

    public float beats { get; }

    public bool loop { get; }

    public List<Track> tracks { get; } = new();

    /// <summary>Share of reverb in the mix.</summary>
    public float reverb = 0.18f;

    /// <summary>The loudest sample of the finished mix.</summary>
    public float peak = 0.7f;

    public float secondsPerBeat => 60f / bpm;

    public int frames => (int)MathF.Round(beats * secondsPerBeat * Dsp.SampleRate);

    public Track Add(Instrument instrument, float gain = 1f)
    {
        var t = new Track(instrument, gain);
        tracks.Add(t);
        return t;
    }

    public float[] Render()
    {
        var output = new float[frames];
        // Every track is rendered into a buffer of its own on its own core and the buffers are mixed
        // in track order: a loop is made three or four times quicker (the first start of the game
        // waits for the menu music), and the result does not depend on the number of cores.
        var seeds = new uint[tracks.Count];
        uint next = 1;
        for (var t = 0; t < tracks.Count; t++)
        {
            // Each sounding note takes the next seed, as when the tracks were rendered one after another.
            seeds[t] = next;
            foreach (var n in tracks[t].notes)
            {
                if (loop || StartOf(n) < output.Length)
                {
                    next++;
                }
            }
        }
        var parts = new float[tracks.Count][];
        Parallel.For(0, tracks.Count, t => parts[t] = RenderTrack(tracks[t], seeds[t], output.Length));
        foreach (var part in parts)
        {
            for (var i = 0; i < output.Length; i++)
            {
                output[i] += part[i];
            }
        }
        Reverb.Apply(output, reverb, loop);
        if (!loop)
        {
            Dsp.FadeEnds(output, 0.01f, fadeIn: false);
        }
        Dsp.Finish(output, peak);
        return output;
    }

    private int StartOf(Note n) => (int)MathF.Round(n.beat * secondsPerBeat * Dsp.SampleRate);

    private float[] RenderTrack(Track track, uint seed, int length)
    {
        var output = new float[length];
        foreach (var n in track.notes)
        {
            var start = StartOf(n);
            if (loop)
            {
                start = ((start % length) + length) % length;
            }
            else if (start >= length)
            {
                continue;
            }
            track.instrument.Render(output, start, Dsp.MidiToHz(n.midi), n.length * secondsPerBeat, n.velocity * track.gain, loop, seed++);
        }
        return output;
    }

    public AudioClip ToClip(string name) => new(name, Render(), 1, Dsp.SampleRate);
}
