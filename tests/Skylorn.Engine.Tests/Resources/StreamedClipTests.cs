/*
 * Checks that Ogg clips are decoded on demand, not at load. Whole decodes the fixture in one go as
 * the reference, and the tests compare it with what a clip's reader returns after reads and seeks.
 * SoundFiles.streamsDecoded is a running static count, so it is read once as a baseline and
 * compared by difference.
 */
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class StreamedClipTests
{
    private static float[] Whole(string file)
    {
        using var fs = File.OpenRead(file);
        return SoundFiles.DecodeOgg(fs, "whole").samples;
    }

    [Fact]
    public void Loading_a_folder_of_narrations_decodes_none_and_a_reader_gives_the_files_sound_piece_by_piece()
    {
        using var f = new TempFolders();
        var tone = File.ReadAllBytes(TempFolders.Fixture("tone_440hz_0.2s.ogg"));
        foreach (var n in new[] { "a", "b", "c" })
        {
            f.Asset($"Narrations/en/{n}.ogg", tone);
        }
        // Decoded before the baseline is taken, so that this decode does not count.
        var expected = Whole(TempFolders.Fixture("tone_440hz_0.2s.ogg"));

        var before = SoundFiles.streamsDecoded;
        var clips = Resources.LoadAllClips("Narrations/en");
        Assert.Equal(3, clips.Length);
        Assert.All(clips, c => Assert.True(c.isStreamed));
        // The length is known without decoding. The tone is mono, so frames and samples are equal
        // in number.
        Assert.Equal(expected.Length, clips[0].frameCount);
        Assert.Equal(before, SoundFiles.streamsDecoded);

        // Read in odd pieces, as the audio thread does, then go back and read the rest again.
        using (var reader = clips[1].OpenReader())
        {
            var got = new List<float>();
            var piece = new float[333];
            int n;
            while ((n = reader.Read(piece)) > 0)
            {
                // Read may fill less than the buffer, as the last piece can; beyond n lie samples
                // of the piece before.
                got.AddRange(piece.AsSpan(0, n).ToArray());
            }
            Assert.Equal(expected, got);
            reader.Seek(expected.Length - 100);
            // Just 100 frames are left, so a 333 sample buffer is filled in part.
            Assert.Equal(100, reader.Read(piece));
            Assert.Equal(expected[^100..], piece[..100]);
        }
        // Going back decodes from the file's start again.
        Assert.Equal(before + 2, SoundFiles.streamsDecoded);

        // Asking for every sample decodes once and keeps them only in the small shared cache.
        Assert.Equal(expected, clips[2].samples);
        Assert.Same(clips[2].samples, clips[2].samples);
        Assert.Equal(before + 3, SoundFiles.streamsDecoded);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void A_reader_that_starts_part_way_begins_at_that_frame()
    {
        using var f = new TempFolders();
        f.Asset("s/tone.ogg", File.ReadAllBytes(TempFolders.Fixture("tone_440hz_0.2s.ogg")));
        var expected = Whole(TempFolders.Fixture("tone_440hz_0.2s.ogg"));
        var clip = Resources.LoadClip("s/tone")!;
        using var reader = clip.OpenReader();
        // Seeks before anything is read, so the first sample returned must be number 1000.
        reader.Seek(1000);
        var piece = new float[50];
        Assert.Equal(50, reader.Read(piece));
        Assert.Equal(expected[1000..1050], piece);
    }
}
