using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Shared;

/// <summary>The shared pieces cost nothing on a steady frame: the benchmark counts bytes allocated per frame.</summary>
public class SteadyFrameTests : SharedTestBase
{
    [Fact]
    public void Steady_frames_with_the_shared_pieces_running_allocate_nothing()
    {
        ProgressBar? bar = null;
        StartWithScreen(_ =>
        {
            bar = ProgressBar.Create(null, new Vector2(0, -3));
            var sky = new SceneObject("Sky");
            sky.AddComponent<SpriteRenderer>(r => r.sprite = Sprite.Create(new Texture(64, 64, new byte[64 * 64 * 4])));
            sky.AddComponent<Parallax>();
            new SceneObject("Cloud").AddComponent<Cloud>();
            new SceneObject("Target").AddComponent<Diana>();
            new SceneObject("Spinner").AddComponent<Rotate>();
        });
        Desplegable.Instance!.SetMode(DesplegableMode.BACK);
        bar!.SetAmount(0.5f);
        Wallet.instance!.StarsExplosion(40);
        // Let everything warm up: first draws, the fill, a burst drawn through the effects camera.
        Host.Seconds(0.2f);
        Host.Frames(3);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Frames(10);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Wallet.instance.starsPS!.particleCount > 0);
        Assert.Equal(0, bytes);
    }
}
