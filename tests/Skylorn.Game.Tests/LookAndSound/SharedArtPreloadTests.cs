using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.LookAndSound;

/// <summary>
/// The program makes the shared art ready on all cores before the first scene; that only pays if
/// the scenes' own loads then find it, picture for picture, instead of rasterising again.
/// </summary>
public class SharedArtPreloadTests : CoreTestBase
{
    public SharedArtPreloadTests() => AppData.AssetsPath = ShippedAssets.Root;

    [Fact]
    public void Preloaded_pictures_are_the_ones_scenes_load_and_nothing_is_rasterised_again()
    {
        var svgs = Directory.GetFiles(Path.Combine(ShippedAssets.Root, "art/ui"), "*.svg");

        Assert.Equal(svgs.Length, Resources.Preload("art/ui"));

        var rasterised = Resources.rasterCount;
        var star = Resources.LoadSprite("art/ui/star");
        var counter = Resources.LoadSprite("art/ui/stars_counter", new System.Numerics.Vector2(0, 1));
        Assert.Equal(rasterised, Resources.rasterCount);
        Assert.Equal(SvgArt.Rasterize(Path.Combine(ShippedAssets.Root, "art/ui/star.svg"), 1f).rgba, star!.texture.PendingPixels);
        Assert.Same(star.texture, Resources.LoadSprite("art/ui/star")!.texture);
        Assert.Equal(300, counter!.texture.width);

        // Already ready: a second call makes nothing, and a folder that is not there is only logged.
        Assert.Equal(0, Resources.Preload("art/ui", "art/nothing_here"));
        Assert.Contains(Lines, l => l.Level == "WARN" && l.Message.Contains("art/nothing_here"));
    }
}
