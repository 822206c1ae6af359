/*
 * Checks the album's picture files on disk and the cache that hands them out as sprites. One test
 * reads the SVG files directly; the others start the main object with StartMain and go through its
 * Picture method. The last one swaps the art folder for a damaged one before it asks for a
 * picture.
 */
using System.Security.Cryptography;
using System.Xml.Linq;
using Skylorn.Engine;
using Skylorn.Game.Tests.Menus;

namespace Skylorn.Game.Tests.Album;

/// <summary>The 45 album pictures: all there, small, all different, drawn only when first asked for.</summary>
public sealed class AlbumPicturesTests : MenusTestBase
{
    /// <summary>
    /// Compared with local names, so a namespace prefix makes no difference; an element outside
    /// this set, such as text or image, fails the test.
    /// </summary>
    private static readonly HashSet<string> Allowed = new()
    {
        "svg", "g", "path", "circle", "ellipse", "rect", "polygon", "line", "defs", "linearGradient", "radialGradient", "stop", "clipPath",
    };

    [Fact]
    public void Every_picture_is_a_small_distinct_4_by_3_drawing_in_the_house_rules()
    {
        var folder = Path.Combine(AppData.AssetsPath, "art", "puzzles");
        var hashes = new HashSet<string>();
        long total = 0;
        for (var i = 0; i < ProfileRules.PuzzlePictures; i++)
        {
            var file = Path.Combine(folder, $"picture_{i:00}.svg");
            Assert.True(File.Exists(file), file);
            var bytes = File.ReadAllBytes(file);
            total += bytes.Length;
            // The limit is strict: 16384 bytes already fails. The total below is a tighter rule,
            // since 45 files just under this limit would come to about 737,000 bytes against
            // 524,288 allowed.
            Assert.True(bytes.Length < 16 * 1024, $"{file} is {bytes.Length} bytes");
            // Add returns false for a hash already seen, so only byte-for-byte copies are caught.
            Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(bytes))), $"{file} repeats another picture");
            var svg = XDocument.Load(file).Root!;
            Assert.Equal("0 0 640 480", (string?)svg.Attribute("viewBox"));
            foreach (var e in svg.DescendantsAndSelf())
            {
                Assert.Contains(e.Name.LocalName, Allowed);
            }
        }
        Assert.True(total < 1024 * 1024 / 2, $"the album's pictures take {total} bytes");
    }

    [Fact]
    public void A_picture_is_drawn_the_first_time_it_is_asked_for_and_kept()
    {
        var main = StartMain();
        // The cache has to start empty, or the raster count and the single filled entry below
        // would prove nothing.
        Assert.All(main.puzzles, p => Assert.Null(p));
        var before = Resources.rasterCount;
        var first = main.Picture(3);
        Assert.NotNull(first);
        Assert.Equal(before + 1, Resources.rasterCount);
        Assert.Same(first, main.Picture(3));
        Assert.Equal(before + 1, Resources.rasterCount);
        Assert.Equal(1, main.puzzles.Count(p => p != null));
        Assert.Equal(4f / 3f, first!.rect.width / first.rect.height, 2);
    }

    [Fact]
    public void A_missing_or_broken_picture_is_logged_by_name_and_gives_no_picture()
    {
        var main = StartMain();
        // The art folder is linked from the repository; a folder with one picture missing and one broken stands in.
        var art = Path.Combine(AppData.AssetsPath, "art");
        // Without the recursive flag this removes just the link and leaves the repository's
        // pictures alone; on a real folder with files in it the call would throw.
        Directory.Delete(art);
        Directory.CreateDirectory(Path.Combine(art, "puzzles"));
        File.WriteAllText(Path.Combine(art, "puzzles", "picture_05.svg"), "<svg this is not a drawing");
        Resources.UnloadAll();

        Assert.Null(main.Picture(4));
        Assert.Null(main.Picture(5));
        Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains("art/puzzles/picture_04", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Level == "ERROR" && l.Message.Contains("art/puzzles/picture_05", StringComparison.Ordinal));
    }
}
