/*
 * Runs one scrolling sky band and its twin through the host and checks their positions frame by
 * frame. The phases share one layer: steady scrolling, half speed, a shared scale of zero, then
 * the layer's own stop, so each starts from the positions the last one left.
 */
using System.Numerics;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.Platformer;

public class SkyLayerTests : CoreTestBase
{
    [Fact]
    public void A_band_and_its_twin_leapfrog_for_ever_at_the_shared_speed_and_stop_with_it()
    {
        ParallaxHelicopter? layer = null;
        Scenes.Register("Layers", _ =>
        {
            var sprite = new Sprite(new Texture(16, 4, new byte[16 * 4 * 4], "band"), new Rect(0, 0, 16, 4), new Vector2(0.5f, 0.5f), 1f);
            var parent = new SceneObject("Layers").transform;
            layer = SkyInterface.Band(parent, "Band", "missing", new Vector2(16f, 4f), 0, 4f, 0);
            foreach (var r in parent.sceneObject.GetComponentsInChildren<SpriteRenderer>())
            {
                r.sprite = sprite;
                r.size = new Vector2(16f, 4f);
            }
        });
        Host.Host.Start("Layers");
        Host.Frames(1);
        var a = layer!.transform;
        var b = layer.secondObject!;
        Assert.Equal(16f, MathF.Abs(a.localPosition.X - b.localPosition.X), 3);

        // Twelve seconds at 4 units a second: three lengths, and the pair still covers the middle.
        for (var i = 0; i < 720; i++)
        {
            Host.Frames(1);
            var left = MathF.Min(a.localPosition.X, b.localPosition.X);
            // The bands are centred and 16 wide, so with the left one between -16 and 0 the pair
            // fills at least -8 to 8; the 0.1 leaves room for a frame's step of 4/60.
            Assert.InRange(left, -16.1f, 0.1f);
            Assert.Equal(16f, MathF.Abs(a.localPosition.X - b.localPosition.X), 2);
        }

        // At half the factor, half the way: 4 × 0.5 × 1 s, whatever wraps meanwhile.
        ParallaxHelicopter.speedScale = 0.5f;
        var moved = 0f;
        for (var i = 0; i < 60; i++)
        {
            var before = a.localPosition.X;
            Host.Frames(1);
            var step = before - a.localPosition.X;
            // A wrap shows as a jump far beyond 2, against a normal step of 2/60, and is left out.
            moved += MathF.Abs(step) < 2f ? step : 0f;
        }
        Assert.Equal(2f, moved, 1);
        ParallaxHelicopter.speedScale = 0f;
        var x = a.localPosition.X;
        Host.Frames(30);
        Assert.Equal(x, a.localPosition.X);
        // Back to 1 first, so that only StopParallax can be holding the band still.
        ParallaxHelicopter.speedScale = 1f;
        layer.StopParallax();
        Host.Frames(30);
        Assert.Equal(x, a.localPosition.X);
    }
}
