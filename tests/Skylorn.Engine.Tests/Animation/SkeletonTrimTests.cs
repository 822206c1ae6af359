using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class SkeletonTrimTests
{
    [Fact]
    public void A_part_is_cut_to_what_it_paints_and_still_draws_in_the_same_place()
    {
        // A 256 canvas with only a 20 × 20 square painted at x 200..219, y 30..49 (y down).
        var px = new byte[256 * 256 * 4];
        for (var y = 30; y < 50; y++)
        {
            for (var x = 200; x < 220; x++)
            {
                px[(y * 256 + x) * 4 + 3] = 255;
            }
        }
        var texture = new Texture(256, 256, px, "square");
        var rig = RigData.Parse("""{ "name": "T", "canvas": 256, "parts": [ { "name": "body", "file": "square.svg", "pivot": [128, 128] } ] }""")!;
        Skeleton? skeleton = null;
        _ = new TestHost("S", _ =>
        {
            var root = new SceneObject("figure");
            skeleton = Skeleton.Build(root, rig, _ => Sprite.Create(texture, 100f));
        });

        // The painted box with a pixel of margin, kept as a texture of its own.
        var renderer = skeleton!.Slots[0].renderer!;
        Assert.Equal((22, 22), (renderer.sprite!.texture.width, renderer.sprite.texture.height));
        Assert.Equal(new Rect(0, 0, 22, 22), renderer.sprite.rect);
        Assert.Equal(255, renderer.sprite.texture.PendingPixels![(1 * 22 + 1) * 4 + 3]);
        Assert.Equal(0, renderer.sprite.texture.PendingPixels![3]);
        var b = renderer.bounds;
        // One canvas pixel is 0.01 world units; the figure's origin is the canvas centre, y up.
        Assert.Equal((199 - 128) * 0.01f, b.x, 4);
        Assert.Equal((221 - 128) * 0.01f, b.xMax, 4);
        Assert.Equal((128 - 51) * 0.01f, b.y, 4);
        Assert.Equal((128 - 29) * 0.01f, b.yMax, 4);
    }
}
