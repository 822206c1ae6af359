/*
 * Exercises the static Resources loader against real files in temporary folders: sprites, texts,
 * bytes and sound clips. A test makes a TempFolders, writes assets into it, loads them by path and
 * then looks at the result, at whether the same object came back, and at the warnings collected.
 * Loaded objects and the screen size are static state, so the order of SetSize, load and unload
 * calls decides what a load returns. The last two tests go one layer down, to RasterCache, which
 * keeps rasterised SVG pixels on disk.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class ResourcesTests
{
    private const string Star = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="20">
          <rect width="40" height="20" fill="#FFCC00"/>
        </svg>
        """;

    /// <summary>
    /// Scales below 1 are raised to 1; others go up to the next multiple of 0.25. For example 1.01
    /// × 4 = 4.04, which rounds up to 5 and gives 1.25, while 1.25 × 4 is already 5 and stays.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1.01f, 1.25f)]
    [InlineData(1.25f, 1.25f)]
    [InlineData(1.3f, 1.5f)]
    [InlineData(2f, 2f)]
    public void Raster_scale_is_at_least_one_and_rounded_up_to_a_quarter(float window, float expected)
    {
        Assert.Equal(expected, Resources.QuantiseScale(window));
    }

    [Fact]
    public void Svg_sprites_are_sharp_at_the_window_scale_but_keep_their_world_size()
    {
        using var f = new TempFolders();
        f.Asset("art/ui/star.svg", Star);

        // Expects a window scale that quantises to 1, so the 40 × 20 drawing becomes 40 × 20
        // pixels.
        var small = Resources.LoadSprite("art/ui/star")!;
        Assert.Equal((40, 20), (small.texture.width, small.texture.height));
        Assert.Equal(100f, small.pixelsPerUnit);

        // Twice 1334 × 750 gives scale 2. Pixels and pixels per unit double together, so the world
        // width stays the same: 40 / 100 = 80 / 200 = 0.4.
        Screen.SetSize(1334 * 2, 750 * 2);
        var big = Resources.LoadSprite("art/ui/star")!;
        Assert.NotSame(small, big);
        Assert.Equal((80, 40), (big.texture.width, big.texture.height));
        Assert.Equal(200f, big.pixelsPerUnit);
        Assert.Equal(small.worldSize, big.worldSize);
        Assert.Equal(new Vector2(40, 20), big.referenceSize);

        // A slightly different window still falls in the same quarter step: nothing is rasterised again.
        var before = Resources.rasterCount;
        // 2665 / 1334 and 1498 / 750 are both just under 2 and round up to 2 again, so the cached
        // sprite still fits.
        Screen.SetSize(1334 * 2 - 3, 750 * 2 - 2);
        Assert.Same(big, Resources.LoadSprite("art/ui/star"));
        Assert.Equal(before, Resources.rasterCount);
    }

    [Fact]
    public void Svg_is_preferred_to_png_and_png_art_keeps_its_pixel_size()
    {
        using var f = new TempFolders();
        // Four bytes a pixel. Setting the first and the fourth makes opaque red; the other two
        // stay zero.
        var red = new byte[3 * 2 * 4];
        for (var i = 0; i < red.Length; i += 4)
        {
            red[i] = 255;
            red[i + 3] = 255;
        }
        f.Asset("art/a.png", Png.Encode(red, 3, 2));
        f.Asset("art/b.png", Png.Encode(red, 3, 2));
        f.Asset("art/b.svg", Star);
        // Scale 2 tells the two kinds apart: a PNG stays 3 pixels wide, while the 40 wide SVG
        // becomes 80.
        Screen.SetSize(1334 * 2, 750 * 2);

        var a = Resources.LoadSprite("art/a", new Vector2(0.5f, 0f))!;
        Assert.Equal((3, 2), (a.texture.width, a.texture.height));
        Assert.Equal(100f, a.pixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0f), a.pivot);
        Assert.Equal(red, a.texture.PendingPixels);

        var b = Resources.LoadSprite("art/b")!;
        Assert.Equal(80, b.texture.width);

        var all = Resources.LoadAllSprites("art");
        // Three files give two sprites, since b.png and b.svg share one name. The folder load also
        // hands back the very sprite that the single load cached.
        Assert.Equal(new[] { "a", "b" }, all.Select(s => s.name));
        Assert.Same(b, all[1]);
    }

    [Fact]
    public void Loads_are_cached_by_path_and_pivot_until_unloaded()
    {
        using var f = new TempFolders();
        f.Asset("art/heroes/Kiro/body.svg", Star);
        f.Asset("art/heroes/Kiro/head.svg", Star);
        f.Asset("art/ui/star.svg", Star);

        var body = Resources.LoadSprite("art/heroes/Kiro/body")!;
        Assert.Same(body, Resources.LoadSprite("art/heroes/Kiro/body"));
        // Backslashes and the extension are normalised away, so this spelling reaches the same
        // cache entry.
        Assert.Same(body, Resources.LoadSprite("art\\heroes\\Kiro\\body.svg"));
        // The pivot is part of a sprite's key but not of its texture's: another pivot makes a new
        // sprite over the same pixels.
        var low = Resources.LoadSprite("art/heroes/Kiro/body", new Vector2(0.5f, 0f))!;
        Assert.NotSame(body, low);
        Assert.Same(body.texture, low.texture);

        var star = Resources.LoadSprite("art/ui/star");
        Resources.Unload("art/heroes/Kiro/body");
        Assert.NotSame(body, Resources.LoadSprite("art/heroes/Kiro/body"));

        var head = Resources.LoadSprite("art/heroes/Kiro/head");
        // The folder is named one level above the files, so unloading has to reach nested folders,
        // yet leave art/ui alone.
        Resources.UnloadFolder("art/heroes");
        Assert.NotSame(head, Resources.LoadSprite("art/heroes/Kiro/head"));
        Assert.Same(star, Resources.LoadSprite("art/ui/star"));
    }

    [Theory]
    [InlineData("art/ui/missing")]
    [InlineData("../outside")]
    [InlineData("art/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win.ini")]
    public void Missing_or_escaping_paths_give_null_and_one_log_line(string path)
    {
        using var f = new TempFolders();
        // Real files named outside stand in the root, so a null for a climbing path does not rest
        // on there being no such file.
        File.WriteAllText(Path.Combine(f.Root, "outside.svg"), Star);
        File.WriteAllText(Path.Combine(f.Root, "outside.txt"), "secret");

        // Loaded twice on purpose. The five calls are of four kinds, and the repeated sprite load
        // must add no second line, which gives the count of 4 below.
        Assert.Null(Resources.LoadSprite(path));
        Assert.Null(Resources.LoadSprite(path));
        Assert.Null(Resources.LoadText(path));
        Assert.Null(Resources.LoadBytes(path));
        Assert.Null(Resources.LoadClip(path));

        // Said once per kind of load, not once per call.
        Assert.Equal(4, f.Warnings.Count);
        Assert.All(f.Warnings, w => Assert.Contains(path, w));
    }

    /// <summary>
    /// Covers XML that breaks off, text that is not XML, and bytes that are not a PNG.
    /// </summary>
    [Theory]
    [InlineData("art/broken.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect")]
    [InlineData("art/broken.svg", "plain words")]
    [InlineData("art/broken.png", "not a png at all")]
    public void A_broken_picture_gives_null_and_one_log_line(string file, string content)
    {
        using var f = new TempFolders();
        f.Asset(file, content);
        Assert.Null(Resources.LoadSprite("art/broken"));
        // The failure is remembered: the second call gives null again without another warning.
        Assert.Null(Resources.LoadSprite("art/broken"));
        var w = Assert.Single(f.Warnings);
        Assert.Contains("art/broken", w);
    }

    [Fact]
    public void Texts_and_bytes_are_found_with_or_without_their_extension()
    {
        using var f = new TempFolders();
        f.Asset("Maze/level1.json", "{\"width\": 3}");
        // Starts with a byte order mark, which must not show up in the loaded text.
        f.Asset("Maze/level2.txt", "\uFEFFsecond");
        f.Asset("data/blob.bin", new byte[] { 1, 2, 3 });

        Assert.Equal("{\"width\": 3}", Resources.LoadText("Maze/level1"));
        Assert.Equal("{\"width\": 3}", Resources.LoadText("Maze/level1.json"));
        Assert.Equal("second", Resources.LoadText("Maze/level2"));
        Assert.Equal(new byte[] { 1, 2, 3 }, Resources.LoadBytes("data/blob"));
        Assert.Equal(new byte[] { 1, 2, 3 }, Resources.LoadBytes("data/blob.bin"));
        // A trailing slash on the folder is accepted. Results come in name order, under names
        // without extension.
        Assert.Equal(new[] { ("level1", "{\"width\": 3}"), ("level2", "second") }, Resources.LoadAllTexts("Maze/"));
        Assert.True(Resources.Exists("Maze/level1"));
        // Asking whether something exists is no failed load, so it must leave the warnings empty.
        Assert.False(Resources.Exists("Maze/level3"));
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void Ogg_narrations_decode_to_the_recorded_tone()
    {
        using var f = new TempFolders();
        f.Asset("Narrations/en/hello.ogg", File.ReadAllBytes(TempFolders.Fixture("tone_440hz_0.2s.ogg")));

        var clip = Resources.LoadClip("Narrations/en/hello")!;
        Assert.Equal("hello", clip.name);
        Assert.Equal(1, clip.channels);
        Assert.Equal(22050, clip.frequency);
        Assert.Equal(0.2f, clip.length, 0.005f);
        // An amplitude of -6 dB is 10^(-6/20), about 0.5 of full scale; the range leaves room for
        // lossy coding.
        Assert.InRange(clip.samples.Max(MathF.Abs), 0.4f, 0.6f); // made at -6 dB

        // 440 Hz for 0.2 s crosses zero about 176 times.
        var crossings = 0;
        for (var i = 1; i < clip.samples.Length; i++)
        {
            // Zero counts as positive, so a sample that is exactly zero is not counted twice:
            // -0.1, 0, 0.1 is one crossing.
            if ((clip.samples[i - 1] < 0) != (clip.samples[i] < 0))
            {
                crossings++;
            }
        }
        Assert.InRange(crossings, 170, 182);
        Assert.Same(clip, Resources.LoadClip("Narrations/en/hello"));
    }

    [Fact]
    public void Wav_clips_and_whole_folders_load_and_a_damaged_clip_is_skipped_with_one_line()
    {
        using var f = new TempFolders();
        // Six interleaved values over two channels make the three frames expected below.
        var stereo = new float[] { 0.5f, -0.5f, 0.25f, -0.25f, 1f, -1f };
        f.Asset("Narrations/es/b_two.wav", SoundFiles.EncodeWav(new AudioClip("x", stereo, 2, 44100)));
        f.Asset("Narrations/es/a_one.ogg", File.ReadAllBytes(TempFolders.Fixture("tone_440hz_0.2s.ogg")));
        f.Asset("Narrations/es/c_bad.ogg", "definitely not vorbis");
        f.Asset("Narrations/es/notes.txt", "ignored");

        var all = Resources.LoadAllClips("Narrations/es");
        // Names come from the files, not from the "x" the clip was encoded with. The text file is
        // passed over silently and the damaged clip costs one warning, but neither stops the rest.
        Assert.Equal(new[] { "a_one", "b_two" }, all.Select(c => c.name));
        var wav = all[1];
        Assert.Equal((2, 44100, 3), (wav.channels, wav.frequency, wav.frameCount));
        for (var i = 0; i < stereo.Length; i++)
        {
            Assert.Equal(stereo[i], wav.samples[i], 0.0001f);
        }
        var w = Assert.Single(f.Warnings);
        Assert.Contains("c_bad", w);

        // After a language change the old folder is dropped and read again on request.
        Resources.UnloadFolder("Narrations/es");
        Assert.NotSame(all[0], Resources.LoadClip("Narrations/es/a_one"));
    }

    [Fact]
    public void Rasterised_art_is_read_back_from_the_data_folder_and_a_damaged_entry_is_made_again()
    {
        using var f = new TempFolders();
        var file = f.Asset("art/star.svg", Star);
        var first = Resources.LoadSprite("art/star")!.texture.PendingPixels!;
        var entry = RasterCache.EntryPath(file, 1f);
        Assert.True(File.Exists(entry));

        // Prove the next load reads the entry: change one pixel in it.
        var tweaked = (byte[])first.Clone();
        tweaked[0] = 7;
        RasterCache.Store(file, 1f, (tweaked, 40, 20));
        // Clears the sprites held in memory; without this the next load would return the old
        // object and never look at the disk entry.
        Resources.UnloadAll();
        Assert.Equal(tweaked, Resources.LoadSprite("art/star")!.texture.PendingPixels);

        // Three bytes cannot hold the picture, so it is rasterised from the SVG again, and no
        // warning is given for it.
        File.WriteAllBytes(entry, new byte[] { 1, 2, 3 });
        Resources.UnloadAll();
        Assert.Equal(first, Resources.LoadSprite("art/star")!.texture.PendingPixels);

        // Edited art has another hash, so it is rasterised afresh.
        File.WriteAllText(file, Star.Replace("#FFCC00", "#00CCFF"));
        Resources.UnloadAll();
        var edited = Resources.LoadSprite("art/star")!.texture.PendingPixels!;
        // The first byte is red, which falls from 0xFF to 0x00 with the new fill.
        Assert.Equal((byte)0, edited[0]);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void A_raster_cache_entry_of_another_format_version_is_made_again_never_used()
    {
        using var f = new TempFolders();
        var file = f.Asset("art/star.svg", Star);
        var first = Resources.LoadSprite("art/star")!.texture.PendingPixels!;
        var entry = RasterCache.EntryPath(file, 1f);

        // Same size and pixels tweaked, but written by another version of the format.
        var tweaked = (byte[])first.Clone();
        // Marks the entry: if its pixels were used, the first byte would be 7 instead of the
        // fill's red of 255.
        tweaked[0] = 7;
        RasterCache.Store(file, 1f, (tweaked, 40, 20));
        var bytes = File.ReadAllBytes(entry);
        // The one byte that differs from a valid entry, so a refusal can come from nothing else. A
        // byte wraps round at 255, so its value changes whatever it was.
        bytes[4]++;
        File.WriteAllBytes(entry, bytes);

        Resources.UnloadAll();
        Assert.Equal(first, Resources.LoadSprite("art/star")!.texture.PendingPixels);
        // The refused entry is also replaced on disk, not just passed over.
        Assert.NotEqual(bytes, File.ReadAllBytes(entry));
        Assert.Empty(f.Warnings);
    }
}
