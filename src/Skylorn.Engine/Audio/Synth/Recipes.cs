/*
 * Synthesizes the game's effects and music loops as float sample arrays, built afresh on each
 * call. An effect takes a silent Buffer of fixed length, adds notes or filtered noise into it, may
 * pass it through Reverb, and ends in Done, which fades the tail and sets the peak. The longer
 * tunes instead fill a Song with one track per instrument, from note strings or from loops over
 * bars, and return what its Render gives. The methods share no state: instruments are new objects
 * and the noise sources here start from fixed seeds, so one recipe can be changed without touching
 * another.
 */
namespace Skylorn.Engine.Synth;

/// <summary>
/// How each of the game's effects and music loops is made. Major keys, soft attacks, sine-like
/// timbres in front and anything bright kept under a low-pass: these play next to young children's ears.
/// </summary>
internal static class Recipes
{
    // ---------------- effects ----------------

    public static float[] Click()
    {
        var b = Buffer(0.09f);
        var blip = new Instrument
        {
            partials = [new(Wave.Sine, 1f, 1f), new(Wave.Sine, 2f, 0.2f, 0.01f)],
            envelope = new(0.002f, 0.025f, 0f, 0.03f),
            pitchSweep = 5f,
            pitchDecay = 0.012f,
        };
        // The sweep starts 5 semitones up, near 1402 Hz, and drops towards 1050 Hz. Held time plus
        // release is 0.05 s, inside the 0.09 s buffer, so the note is not cut.
        blip.Render(b, 0, 1050f, 0.02f, 1f, false);
        return Done(b, 0.5f);
    }

    public static float[] Tap()
    {
        var b = Buffer(0.08f);
        var wood = new Instrument
        {
            partials = [new(Wave.Sine, 1f, 1f, 0.02f), new(Wave.Sine, 2.6f, 0.3f, 0.008f)],
            envelope = new(0.0015f, 0.03f, 0f, 0.02f),
            pitchSweep = 3f,
            pitchDecay = 0.008f,
        };
        wood.Render(b, 0, 720f, 0.015f, 1f, false);
        return Done(b, 0.45f);
    }

    public static float[] Pop()
    {
        var b = Buffer(0.16f);
        // A bubble: a sine that rises quickly, the way a bursting bubble's pitch does.
        var bubble = new Instrument
        {
            partials = [new(Wave.Sine, 1f, 1f), new(Wave.Triangle, 2f, 0.1f, 0.02f)],
            envelope = new(0.003f, 0.05f, 0f, 0.05f),
            pitchSweep = -14f,
            pitchDecay = 0.03f,
        };
        // The pitch starts 14 semitones below the note, at about 392 Hz, and climbs towards 880
        // Hz.
        bubble.Render(b, 0, 880f, 0.04f, 1f, false);
        return Done(b, 0.6f);
    }

    public static float[] Whoosh()
    {
        var b = Buffer(0.55f);
        var noise = new Noise(7);
        var svf = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var x = i / (float)b.Length;
            // The power moves the loudest point forward to x = 0.37, about 0.2 s in, while the
            // cut-off peaks later, at x = 0.5, with 2950 Hz.
            var swell = MathF.Sin(MathF.PI * MathF.Pow(x, 0.7f));
            var fc = 350f + 2600f * MathF.Sin(MathF.PI * x);
            b[i] = svf.Process(noise.Next(), FilterMode.BandPass, fc, 1.6f) * swell * swell;
        }
        return Done(b, 0.55f);
    }

    public static float[] Good()
    {
        var b = Buffer(0.75f);
        var bell = Instruments.Bell();
        Arpeggio(b, bell, ["C6", "E6", "G6"], 0.07f, 0.12f, 1f);
        // The last note ends at 0.14 + 0.12 + 0.35 = 0.61 s. Reverb.Apply does not lengthen the
        // buffer, so the rest of the 0.75 s is room for the echo.
        Reverb.Apply(b, 0.2f, false);
        return Done(b, 0.65f);
    }

    public static float[] Wrong()
    {
        // Gentle and low, never a buzzer: two soft notes sliding down, "uh-oh".
        var b = Buffer(0.6f);
        var voice = new Instrument
        {
            partials = [new(Wave.Triangle, 1f, 1f), new(Wave.Sine, 2f, 0.15f)],
            envelope = new(0.02f, 0.1f, 0.6f, 0.1f),
            filter = FilterMode.LowPass,
            cutoff = 1200f,
            pitchSweep = 1.5f,
            pitchDecay = 0.06f,
        };
        voice.Render(b, 0, Dsp.MidiToHz(Score.Midi("E4")), 0.14f, 0.9f, false);
        // The first note sounds until 0.14 + 0.1 = 0.24 s, so this one, at 0.22 s, overlaps its
        // release and leaves no gap. Each starts 1.5 semitones high and slides down by itself.
        voice.Render(b, Samples(0.22f), Dsp.MidiToHz(Score.Midi("C4")), 0.22f, 0.9f, false);
        return Done(b, 0.55f);
    }

    public static float[] Points()
    {
        var b = Buffer(0.5f);
        Arpeggio(b, Instruments.Marimba(), ["G5", "C6", "E6"], 0.05f, 0.05f, 0.9f);
        var sparkle = Instruments.Bell();
        // Starts at 3 * 0.05 s, where a fourth arpeggio note would fall. It would ring until 0.6
        // s, so the 0.5 s buffer cuts it and the fade in Done smooths the cut.
        sparkle.Render(b, Samples(0.15f), Dsp.MidiToHz(Score.Midi("G6")), 0.1f, 0.45f, false);
        Reverb.Apply(b, 0.15f, false);
        return Done(b, 0.6f);
    }

    public static float[] StarAppear()
    {
        var b = Buffer(0.9f);
        Arpeggio(b, Instruments.Bell(), ["C6", "D6", "E6", "G6", "A6", "C7"], 0.045f, 0.08f, 0.7f);
        Reverb.Apply(b, 0.3f, false);
        return Done(b, 0.6f);
    }

    public static float[] StarLand()
    {
        var b = Buffer(0.6f);
        var thump = Instruments.Kick();
        // Kick() returns a new instrument each time, so this smaller sweep stays local. An octave
        // above 110 Hz, it starts at 220 Hz.
        thump.pitchSweep = 12f;
        thump.Render(b, 0, 110f, 0.03f, 0.7f, false);
        var bell = Instruments.Bell();
        bell.Render(b, Samples(0.01f), Dsp.MidiToHz(Score.Midi("E6")), 0.1f, 0.8f, false);
        bell.Render(b, Samples(0.01f), Dsp.MidiToHz(Score.Midi("C6")), 0.1f, 0.5f, false);
        Reverb.Apply(b, 0.2f, false);
        return Done(b, 0.6f);
    }

    public static float[] Coin()
    {
        var b = Buffer(0.45f);
        var chime = new Instrument
        {
            partials = [new(Wave.Square, 1f, 0.35f), new(Wave.Sine, 1f, 0.8f), new(Wave.Sine, 2f, 0.2f)],
            envelope = new(0.002f, 0.2f, 0f, 0.12f),
            filter = FilterMode.LowPass,
            cutoff = 3000f,
        };
        chime.Render(b, 0, Dsp.MidiToHz(Score.Midi("B5")), 0.06f, 0.8f, false);
        chime.Render(b, Samples(0.07f), Dsp.MidiToHz(Score.Midi("E6")), 0.2f, 1f, false);
        return Done(b, 0.55f);
    }

    public static float[] StarsSpend()
    {
        var b = Buffer(0.8f);
        // The notes of StarAppear in reverse order, so spending falls where earning rises.
        Arpeggio(b, Instruments.Bell(), ["C7", "A6", "G6", "E6", "D6", "C6"], 0.05f, 0.06f, 0.7f);
        Reverb.Apply(b, 0.25f, false);
        return Done(b, 0.6f);
    }

    public static float[] CrowdCheer()
    {
        const float seconds = 3f;
        var b = Buffer(seconds);
        // Every draw advances this one source, so adding, removing or reordering a draw changes
        // all the later voices and claps as well.
        var rnd = new Noise(2024);
        // Voices: buzzing sources of different pitches through "ah" formants, each starting a little
        // apart and rising in pitch the way a "yaaay" does.
        for (var v = 0; v < 28; v++)
        {
            var pitch = rnd.Range(170f, 420f);
            var start = rnd.Range(0f, 0.35f);
            var end = rnd.Range(1.9f, 2.7f);
            var f1 = rnd.Range(650f, 850f);
            var f2 = rnd.Range(1050f, 1350f);
            var rise = rnd.Range(2f, 5f);
            var level = rnd.Range(0.5f, 1f);
            var osc = new Oscillator(rnd.Unit());
            var n = new Noise((uint)v + 99);
            // Two filters, because each keeps the state of its own band between samples.
            Svf a = new(), c = new();
            var wobble = rnd.Range(4f, 7f);
            // The latest end, 2.7 s plus the 0.3 s fall, just reaches the 3 s buffer; the second
            // test guards the edge.
            for (var i = Samples(start); i < Samples(end + 0.3f) && i < b.Length; i++)
            {
                var t = i / (float)Dsp.SampleRate - start;
                var life = end - start;
                // Rises over 0.25 s, holds, then falls over 0.3 s once the voice's life is over:
                // with a life of 2 s, t = 2.15 gives 1 - 0.15 / 0.3 = 0.5.
                var env = MathF.Min(1f, t / 0.25f) * (t > life ? MathF.Max(0f, 1f - (t - life) / 0.3f) : 1f);
                var hz = pitch * Dsp.Semitones(rise * MathF.Min(1f, t / 0.5f) + 0.3f * MathF.Sin(2f * MathF.PI * wobble * t));
                var src = osc.Next(Wave.Saw, hz, ref n) * 0.6f + n.Next() * 0.25f;
                // Both bands filter the same source in parallel, and their two peaks make the
                // vowel. Done rescales the whole mix, so 0.12 here and 0.08 for the hiss set only
                // the balance between layers.
                var s = a.Process(src, FilterMode.BandPass, f1, 3f) + 0.6f * c.Process(src, FilterMode.BandPass, f2, 4f);
                b[i] += s * env * level * 0.12f;
            }
        }
        // Claps scattered through the cheer.
        var clap = Instruments.Clap();
        for (var k = 0; k < 70; k++)
        {
            var at = rnd.Range(0.15f, 2.6f);
            clap.cutoff = rnd.Range(1200f, 2400f);
            // Render reads the cut-off when it is called, so one instrument can be retuned between
            // claps. The seed follows k to vary the noise.
            clap.Render(b, Samples(at), 220f, 0.01f, rnd.Range(0.25f, 0.6f), false, (uint)k + 5);
        }
        // The hiss of a room full of people.
        var bed = new Noise(5);
        var hiss = new Svf();
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Dsp.SampleRate;
            // Full from 0.3 s to 2.1 s, then down to zero over the last 0.9 s; at 2.55 s it is
            // 0.5.
            var env = MathF.Min(1f, t / 0.3f) * MathF.Max(0f, MathF.Min(1f, (seconds - t) / 0.9f));
            b[i] += hiss.Process(bed.Next(), FilterMode.BandPass, 1800f, 0.7f) * env * 0.08f;
        }
        Reverb.Apply(b, 0.22f, false);
        // Comes after the reverb, whose echo would otherwise still sound at the buffer's end. It
        // also fades the start, which Done leaves alone.
        Dsp.FadeEnds(b, 0.05f);
        return Done(b, 0.6f);
    }

    public static float[] Victory()
    {
        var song = new Song(150f, 6f, false) { reverb = 0.22f, peak = 0.7f };
        song.Add(Instruments.Brass(), 0.6f).Play("C5:0.33 E5 G5 C6:0.5 G5:0.33 C6:3");
        // The rests add up to 0.99 + 0.5 + 0.33 = 1.82 beats, the length of the brass's first five
        // notes, so the chord lands with its long C6. A note without a length takes the one before
        // it. Change the fanfare's rhythm and these rests must follow in each track.
        song.Add(Instruments.Bell(), 0.45f).Play("r:0.99 r:0.5 r:0.33 C6+E6+G6:3");
        song.Add(Instruments.Pad(), 0.35f).Play("r:0.99 r:0.5 r:0.33 C4+E4+G4+C5:2.5");
        song.Add(Instruments.Bass(), 0.6f).Play("C3:0.99 r:0.5 r:0.33 C3:2.5");
        song.Add(Instruments.Kick(), 0.5f).Play("r:0.99 r:0.5 r:0.33 C2:0.5");
        return song.Render();
    }

    public static float[] Loss()
    {
        // Sad only the way a cartoon is sad: soft, slow notes stepping down, ending on a friendly major chord.
        var song = new Song(96f, 4.8f, false) { reverb = 0.2f, peak = 0.6f };
        var voice = Instruments.SoftLead();
        voice.vibratoDepth = 0.25f;
        song.Add(voice, 0.6f).Play("G4:0.75 F#4 F4 E4:1.5");
        // 2.25 beats are the three notes of 0.75 before the E4, so the chord enters under that
        // last note.
        song.Add(Instruments.Pad(), 0.35f).Play("r:2.25 C4+E4+G4:1.6");
        song.Add(Instruments.Bass(), 0.5f).Play("r:2.25 C3:1.6");
        return song.Render();
    }

    public static float[] Jingle()
    {
        var song = new Song(120f, 4.6f, false) { reverb = 0.28f, peak = 0.7f };
        song.Add(Instruments.Bell(), 0.7f).Play("G5:0.3 C6 E6 G6:2.5");
        // The 0.9 rest spans three bell notes of 0.3, which puts the other tracks' entry on the
        // long G6.
        song.Add(Instruments.Marimba(), 0.5f).Play("r:0.9 C5+E5+G5:0.5 C5+E5+G5:2");
        song.Add(Instruments.Pad(), 0.35f).Play("r:0.9 C4+G4+E5:2.6");
        song.Add(Instruments.Bass(), 0.5f).Play("r:0.9 C3:2.6");
        return song.Render();
    }

    // ---------------- music loops ----------------

    /// <summary>The menu: bouncy and bright, C major, 100 beats a minute, 8 bars (19.2 s).</summary>
    public static float[] MusicMenu()
    {
        // 32 beats are 8 bars of 4. Each bar of the melody has to add up to 4 beats, or it drifts
        // against the chords and bass, which are placed by bar number.
        var song = new Song(100f, 32f, true) { reverb = 0.16f, peak = 0.62f };
        song.Add(Instruments.Marimba(), 0.75f).Play(
            "E5:0.5 G5 C6:1 B5:0.5 A5 G5:1 | D5:0.5 G5 B5:1 A5:0.5 G5 D5:1 | C5:0.5 E5 A5:1 G5:0.5 E5 C5:1 | F5:0.5 A5 C6:1 A5 G5 |" +
            "E5:0.5 G5 C6:1 D6:0.5 C6 G5:1 | B5:0.5 D6 G5:1 A5:0.5 B5 D6:1 | C6:1 A5 B5 G5 | C6:2 G5:1 E5");
        var chords = new[] { "C4+E4+G4", "B3+D4+G4", "A3+C4+E4", "A3+C4+F4", "C4+E4+G4", "B3+D4+G4", "A3+C4+F4|B3+D4+G4", "C4+E4+G4" };
        var stabs = song.Add(Instruments.Pluck(), 0.32f);
        var bass = song.Add(Instruments.Bass(), 0.7f);
        var roots = new[] { "C3", "G2", "A2", "F2", "C3", "G2", "F2|G2", "C3" };
        for (var bar = 0; bar < 8; bar++)
        {
            var b0 = bar * 4f;
            var ch = chords[bar].Split('|');
            var rt = roots[bar].Split('|');
            for (var beat = 0; beat < 4; beat++)
            {
                // A '|' splits the bar between two chords: beats 0 and 1 take the first, 2 and 3
                // the second. The Min keeps an undivided bar on its only chord.
                var c = ch[Math.Min(ch.Length - 1, beat / 2)];
                stabs.Play($"{c}:0.35@{(beat % 2 == 0 ? 0.9 : 0.75)}", b0 + beat + 0.5f);
            }
            var r0 = Score.Midi(rt[0]);
            var r1 = Score.Midi(rt[^1]);
            // With one root the third note is its fifth and the fourth its octave: C3 C3 G3 C4.
            // With two, the third is the new root itself, so it arrives with the chord change: F2
            // F2 G2 G3.
            bass.Add(b0, 1.2f, r0).Add(b0 + 1.5f, 0.4f, r0, 0.7f).Add(b0 + 2f, 0.9f, r1 + (rt.Length > 1 ? 0 : 7)).Add(b0 + 3f, 0.9f, r1 + 12, 0.8f);
        }
        Drums(song, 8, kick: [0f, 2f], clap: [1f, 3f], hats: 0.5f, hatLevel: 0.35f, clapLevel: 0.35f);
        return song.Render();
    }

    /// <summary>Puzzles: thoughtful but warm, F major, 88 beats a minute, plucked arpeggios under a bell (21.8 s).</summary>
    public static float[] MusicPuzzle()
    {
        var song = new Song(88f, 32f, true) { reverb = 0.24f, peak = 0.6f };
        song.Add(Instruments.Bell(), 0.55f).Play(
            "A5:1.5 G5:0.5 F5:2 | D5:1 F5 A5:2 | Bb5:1.5 A5:0.5 F5:1 D5 | E5:1 G5 C6:2 |" +
            "A5:1 C6 A5 F5 | F5:1.5 E5:0.5 D5:2 | D5:1 F5 E5 G5 | F5:4");
        var chords = new[] { "F4 A4 C5", "D4 F4 A4", "Bb3 D4 F4", "C4 E4 G4", "F4 A4 C5", "D4 F4 A4", "Bb3 D4 F4|C4 E4 G4", "F4 A4 C5" };
        var roots = new[] { "F2", "D2", "Bb1", "C2", "F2", "D2", "Bb1|C2", "F2" };
        var arp = song.Add(Instruments.Pluck(), 0.3f);
        var bass = song.Add(Instruments.Bass(), 0.6f);
        // Indexes into the chord's three tones, where 3 stands for the lowest one an octave up: F4
        // A4 C5 is played F4 A4 C5 A4 F5 C5 A4 C5.
        int[] order = [0, 1, 2, 1, 3, 2, 1, 2];
        for (var bar = 0; bar < 8; bar++)
        {
            var halves = chords[bar].Split('|');
            var rt = roots[bar].Split('|');
            for (var e = 0; e < 8; e++)
            {
                // The first four eighths use the first half's chord and the last four the
                // second's, if the bar has one. Tones are split by spaces because they are played
                // one at a time.
                var tones = halves[Math.Min(halves.Length - 1, e / 4)].Split(' ');
                var k = order[e];
                var midi = k == 3 ? Score.Midi(tones[0]) + 12 : Score.Midi(tones[k]);
                arp.Add(bar * 4f + e * 0.5f, 0.45f, midi, e % 2 == 0 ? 0.85f : 0.65f);
            }
            for (var h = 0; h < rt.Length; h++)
            {
                var len = 4f / rt.Length;
                // One root fills 4 beats and two take 2 each, held for 90 % of that. The names are
                // written an octave below what sounds: F2 plays as F3.
                bass.Add(bar * 4f + h * len, len * 0.9f, Score.Midi(rt[h]) + 12, 0.8f);
            }
        }
        Drums(song, 8, kick: [0f], clap: [], hats: 0.5f, hatLevel: 0f, clapLevel: 0f, shakerLevel: 0.3f);
        return song.Render();
    }

    /// <summary>Action: quick and driving, G major, 140 beats a minute, 12 bars (20.6 s).</summary>
    public static float[] MusicAction()
    {
        var song = new Song(140f, 48f, true) { reverb = 0.12f, peak = 0.62f };
        // Three bars that are played twice, each time with a different fourth bar; with the four
        // closing bars that makes 12, matching the 48 beats and both arrays below.
        const string a1 = "G5:0.5 G5 B5 D6 B5:1 G5 | E5:0.5 G5 C6 E6 D6:1 C6 | D6:0.5 C6 B5 A5 F#5:1 A5 |";
        song.Add(Instruments.SoftLead(), 0.5f).Play(
            a1 + "G5:1.5 D5:0.5 G5:2 |" + a1 + "G5:1 B5 D6:2 |" +
            "E5:0.5 G5 B5:1 E6 B5 | C6:0.5 B5 A5:1 G5 E5 | F#5:0.5 G5 A5:1 D6 C6 | B5:0.5 A5 F#5:1 A5 D5");
        var roots = new[] { "G2", "C3", "D3", "G2", "G2", "C3", "D3", "G2", "E2", "C3", "D3", "D3" };
        var chords = new[] { "G3+B3+D4", "C4+E4+G4", "D4+F#4+A4", "G3+B3+D4", "G3+B3+D4", "C4+E4+G4", "D4+F#4+A4", "G3+B3+D4", "E4+G4+B4", "C4+E4+G4", "D4+F#4+A4", "D4+F#4+A4" };
        var bass = song.Add(Instruments.Bass(), 0.6f);
        var stabs = song.Add(Instruments.Pluck(), 0.26f);
        for (var bar = 0; bar < 12; bar++)
        {
            var r = Score.Midi(roots[bar]);
            for (var e = 0; e < 8; e++)
            {
                // Eighth notes that jump between the root and its octave, with the lower one
                // louder so that the beat stays clear.
                bass.Add(bar * 4f + e * 0.5f, 0.35f, e % 2 == 0 ? r : r + 12, e % 2 == 0 ? 0.9f : 0.6f);
            }
            for (var beat = 0; beat < 4; beat++)
            {
                stabs.Play($"{chords[bar]}:0.25@0.8", bar * 4f + beat + 0.5f);
            }
        }
        Drums(song, 12, kick: [0f, 1f, 2f, 3f], clap: [1f, 3f], hats: 0.5f, hatLevel: 0.4f, clapLevel: 0.4f, kickLevel: 0.7f);
        return song.Render();
    }

    /// <summary>Calm: slow and dreamy, D major, 72 beats a minute, pad and music box (20 s).</summary>
    public static float[] MusicCalm()
    {
        var song = new Song(72f, 24f, true) { reverb = 0.32f, peak = 0.55f };
        song.Add(Instruments.MusicBox(), 0.5f).Play(
            "F#5:2 A5:1 F#5 | D5:2 F#5 | G5:1 B5 D6:2 | C#6:2 A5 | B5:1 A5 G5 F#5 | E5:3 r:1");
        var chords = new[] { "D4+F#4+A4", "B3+D4+F#4", "G3+B3+D4", "A3+C#4+E4", "G3+B3+D4", "A3+C#4+E4" };
        var roots = new[] { "D2", "B1", "G1", "A1", "G1", "A1" };
        var pad = song.Add(Instruments.Pad(), 0.4f);
        var bass = song.Add(Instruments.Bass(), 0.45f);
        var box = song.Add(Instruments.MusicBox(), 0.2f);
        for (var bar = 0; bar < 6; bar++)
        {
            // The chord is let go 0.2 beats, or 0.17 s, before the bar ends, and the pad's 0.5 s
            // release carries it over into the next one.
            pad.Play($"{chords[bar]}:3.8", bar * 4f);
            bass.Add(bar * 4f, 3.5f, Score.Midi(roots[bar]) + 12, 0.8f);
            var tones = chords[bar].Split('+');
            for (var e = 0; e < 4; e++)
            {
                // Falls between the beats, an octave above the pad. The remainder brings the
                // fourth note back to the first tone: D5 F#5 A5 D5 in the first bar.
                box.Add(bar * 4f + e + 0.5f, 0.5f, Score.Midi(tones[e % 3]) + 12, 0.6f);
            }
        }
        return song.Render();
    }

    // ---------------- helpers ----------------

    private static void Drums(Song song, int bars, float[] kick, float[] clap, float hats, float hatLevel, float clapLevel, float kickLevel = 0.6f, float shakerLevel = 0f)
    {
        // kick and clap list beats within a bar, and hats is the gap between hat strokes in beats.
        // An empty array silences the first two; a level of zero skips the loops of hat and
        // shaker.
        var k = song.Add(Instruments.Kick(), kickLevel);
        var c = song.Add(Instruments.Clap(), clapLevel);
        var h = song.Add(Instruments.Hat(), hatLevel);
        var s = song.Add(Instruments.Shaker(), shakerLevel);
        for (var bar = 0; bar < bars; bar++)
        {
            var b0 = bar * 4f;
            foreach (var at in kick)
            {
                // Note 33 is 55 Hz by Dsp.MidiToHz; the kick's 22-semitone sweep begins near 196
                // Hz and falls towards it.
                k.Add(b0 + at, 0.1f, 33);
            }
            foreach (var at in clap)
            {
                c.Add(b0 + at, 0.05f, 55);
            }
            if (hatLevel > 0)
            {
                // hats has to be above zero here, or t would not advance. Steps of 0.5 are exact
                // in binary, which the on-beat test below relies on.
                for (var t = 0f; t < 4f; t += hats)
                {
                    // The hat is pure noise with a fixed filter, so the note number does not
                    // colour it; it only has to stay below half the sample rate, above which the
                    // oscillator is silent. Strokes on the beat are softer, leaving room for kick
                    // and clap.
                    h.Add(b0 + t, 0.02f, 100, (t % 1f) == 0 ? 0.6f : 1f);
                }
            }
            if (shakerLevel > 0)
            {
                for (var t = 0f; t < 4f; t += 0.5f)
                {
                    s.Add(b0 + t, 0.03f, 100, (t % 1f) == 0 ? 0.7f : 1f);
                }
            }
        }
    }

    private static void Arpeggio(float[] b, Instrument inst, string[] notes, float step, float held, float velocity)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            // Each note is a little stronger than the last: three notes get 0.85, 0.90 and 0.95 of
            // the velocity. Notes overlap when step is shorter than held plus release, since
            // Render adds into the buffer.
            inst.Render(b, Samples(i * step), Dsp.MidiToHz(Score.Midi(notes[i])), held, velocity * (0.85f + 0.15f * i / notes.Length), false, (uint)i + 1);
        }
    }

    private static int Samples(float seconds) => (int)MathF.Round(seconds * Dsp.SampleRate);

    private static float[] Buffer(float seconds) => new float[Samples(seconds)];

    private static float[] Done(float[] b, float peak)
    {
        // The fade comes first, so that Finish measures the peak of what is really heard and its
        // 16-bit rounding is the last change. There is no fade-in, because it would blunt attacks
        // that begin at the first sample.
        Dsp.FadeEnds(b, 0.008f, fadeIn: false);
        Dsp.Finish(b, peak);
        return b;
    }
}
