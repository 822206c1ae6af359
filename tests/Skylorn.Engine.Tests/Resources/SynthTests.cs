/*
 * Checks synthesised sounds on three levels: the finished clips, the Song and Score code they can
 * be written with, and SoundBank's cache in memory and on disk. Tests that just look at clips
 * share the lazily built set and must not change its samples. The cache tests work in a temporary
 * folder and call ForgetLoaded between steps, since a clip still in memory would hide what the
 * disk gives. They call it again at the end, so no clip from their folder stays loaded.
 */
using Skylorn.Engine;
using Skylorn.Engine.Synth;

namespace Skylorn.Engine.Tests;

public class SynthTests
{
    // Synthesising everything takes seconds in a debug build; the read-only checks share one build.
    private static readonly Lazy<Dictionary<string, AudioClip>> Built = new(() =>
        SoundBank.EffectNames.Concat(SoundBank.MusicNames).AsParallel().ToDictionary(n => n, SoundBank.Synthesize));

    /// <summary>
    /// Seconds are beats × 60 / beats per minute: music_menu has 32 beats at 100, which is 19.2 s
    /// or 846720 frames at 44100 Hz.
    /// </summary>
    public static TheoryData<string, float> Loops => new()
    {
        { "music_menu", 32 * 60f / 100f },
        { "music_game_1", 32 * 60f / 88f },
        { "music_game_2", 48 * 60f / 140f },
        { "music_game_3", 24 * 60f / 72f },
    };

    [Fact]
    public void Every_named_sound_exists_is_mono_44k_audible_and_never_clips()
    {
        string[] expected =
        [
            "click", "good", "wrong", "score", "star_appear", "star_land", "coin", "stars_spend", "crowd_cheer",
            "victory", "loss", "jingle", "pop", "whoosh", "tap", "music_menu", "music_game_1", "music_game_2", "music_game_3",
        ];
        // Both sides are sorted, so order is free, but a missing or an extra name fails. A new
        // sound has to be added to the list above.
        Assert.Equal(expected.Order(), SoundBank.EffectNames.Concat(SoundBank.MusicNames).Order());
        foreach (var name in expected)
        {
            var clip = Built.Value[name];
            Assert.Equal((name, 1, 44100), (clip.name, clip.channels, clip.frequency));
            var peak = clip.samples.Max(MathF.Abs);
            Assert.True(peak <= 1f, $"{name} clips: peak {peak}");
            Assert.True(peak > 0.3f, $"{name} is nearly silent: peak {peak}");
            // Max passes over NaN when there are other numbers, so the peak checks would not
            // notice one.
            Assert.DoesNotContain(clip.samples, float.IsNaN);
            if (!name.StartsWith("music_"))
            {
                Assert.InRange(clip.length, 0.05f, 3.5f);
                // One-shots start and end at rest, so they never click.
                Assert.True(MathF.Abs(clip.samples[^1]) < 0.01f, $"{name} ends at {clip.samples[^1]}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Loops))]
    public void Music_loops_last_their_bars_exactly_and_join_without_a_seam(string name, float seconds)
    {
        var clip = Built.Value[name];
        Assert.Equal((int)MathF.Round(seconds * 44100), clip.frameCount);
        Assert.InRange(clip.length, 16f, 24f);
        // The jump from the last sample to the first is no bigger than the loop's ordinary steps.
        var s = clip.samples;
        var typical = 0.0;
        // Averages the size of the steps between neighbouring samples; the seam may be up to four
        // times that.
        for (var i = 1; i < s.Length; i++)
        {
            typical += Math.Abs(s[i] - s[i - 1]);
        }
        typical /= s.Length - 1;
        Assert.True(Math.Abs(s[0] - s[^1]) < 4 * typical, $"seam {Math.Abs(s[0] - s[^1])} against a typical step {typical}");
    }

    [Fact]
    public void A_note_ringing_past_a_loops_end_sounds_at_its_start()
    {
        Song Make(bool loop)
        {
            var song = new Song(120f, 4f, loop) { reverb = 0f };
            // The rest ends at 3.8 and the note lasts 0.5, so it runs to 4.3, past the song's end
            // at 4. No reverb is set, so the bell is all there is to hear.
            song.Add(Instruments.Bell()).Play("r:3.8 C5:0.5");
            return song;
        }
        var looped = Make(true).Render();
        var cut = Make(false).Render();
        // Looping moves the tail and does not lengthen the song.
        Assert.Equal(looped.Length, cut.Length);
        Assert.True(looped.Take(2000).Max(MathF.Abs) > 0.05f, "the tail should wrap to the start");
        // Exactly zero: without looping nothing sounds before the note at 3.8.
        Assert.Equal(0f, cut.Take(2000).Max(MathF.Abs));
    }

    [Fact]
    public void Scores_read_notes_lengths_rests_chords_and_loudness()
    {
        // Starting at 8, C4 lasts 0.5 and D4 takes over that length, ending at 9. The bar line
        // takes no time, and the rest of 1 leads to 10. The chord's two notes start together, with
        // the rest's length and loudness 0.5; Bb3 follows at 11 with the default loudness again.
        var notes = Score.Parse("C4:0.5 D4 | r:1 E4+G4@0.5 Bb3:2", 8f);
        Assert.Equal(
            new[]
            {
                new Note(8f, 0.5f, 60), new Note(8.5f, 0.5f, 62),
                new Note(10f, 1f, 64, 0.5f), new Note(10f, 1f, 67, 0.5f), new Note(11f, 2f, 58),
            },
            notes);
        Assert.Equal(69, Score.Midi("A4"));
        Assert.Equal(78, Score.Midi("F#5"));
        Assert.Throws<FormatException>(() => Score.Parse("H4"));
    }

    [Fact]
    public void The_bank_caches_to_disk_and_reads_back_the_identical_clip()
    {
        using var f = new TempFolders();
        SoundBank.ForgetLoaded();
        var built = SoundBank.Get("coin")!;
        // Synthesis gives the same samples each time, which is why a rebuilt clip can be compared
        // exactly.
        Assert.Equal(Built.Value["coin"].samples, built.samples);
        var path = SoundBank.CachePath("coin");
        Assert.True(File.Exists(path));
        Assert.True(new FileInfo(path).Length < built.samples.Length * 2 + 64, "16-bit samples and a small header");

        SoundBank.ForgetLoaded();
        var loaded = SoundBank.Get("coin")!;
        Assert.NotSame(built, loaded);
        Assert.Equal(built.samples, loaded.samples);

        // It really came from the file: a changed sample in the file shows up.
        var bytes = File.ReadAllBytes(path);
        // The last sample as 16 bits, low byte first: 0x34, 0x12 is 0x1234 = 4660, and 4660 /
        // 32767 is about 0.142.
        bytes[^2] = 0x34;
        bytes[^1] = 0x12;
        File.WriteAllBytes(path, bytes);
        SoundBank.ForgetLoaded();
        Assert.Equal(0x1234 / 32767f, SoundBank.Get("coin")!.samples[^1]);

        // A cut file is rebuilt and rewritten.
        File.WriteAllBytes(path, bytes[..100]);
        SoundBank.ForgetLoaded();
        Assert.Equal(built.samples, SoundBank.Get("coin")!.samples);
        // The full length is back, so the rebuilt clip was also written over the cut file.
        Assert.Equal(bytes.Length, new FileInfo(path).Length);
        Assert.Empty(f.Warnings);
        SoundBank.ForgetLoaded();
    }

    [Fact]
    public void Music_read_back_from_the_cache_is_streamed_from_it_sample_for_sample()
    {
        using var f = new TempFolders();
        SoundBank.ForgetLoaded();
        var built = SoundBank.Get("music_menu")!;
        // Freshly made music has its samples in memory; it is streamed once it is found on disk.
        Assert.False(built.isStreamed);
        SoundBank.ForgetLoaded();
        var loaded = SoundBank.Get("music_menu")!;
        Assert.True(loaded.isStreamed);
        Assert.Equal((built.frameCount, built.channels), (loaded.frameCount, loaded.channels));
        Assert.Equal(built.samples, loaded.samples);

        // A cut entry is not streamed but made again.
        var path = SoundBank.CachePath("music_menu");
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..1000]);
        SoundBank.ForgetLoaded();
        Assert.False(SoundBank.Get("music_menu")!.isStreamed);
        Assert.Empty(f.Warnings);
        SoundBank.ForgetLoaded();
    }

    [Fact]
    public void Prepare_makes_every_sound_and_an_unknown_name_is_logged_once()
    {
        using var f = new TempFolders();
        SoundBank.ForgetLoaded();
        SoundBank.Prepare();
        // One cache file for each of the 15 effects and 4 pieces of music.
        Assert.Equal(19, Directory.GetFiles(SoundBank.CacheFolder, "*.pcm").Length);
        Assert.Null(SoundBank.Get("trumpet"));
        Assert.Null(SoundBank.Get("trumpet"));
        Assert.Single(f.Warnings);
        SoundBank.ForgetLoaded();
    }
}
