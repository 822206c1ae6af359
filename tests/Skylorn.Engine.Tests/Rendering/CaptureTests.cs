/*
 * Checks that rendering one camera on demand works beside the normal frame loop. A headless test
 * host builds a small scene, runs frames and records draw calls, and Graphics.Capture then renders
 * the camera and returns pixel bytes with a size. The recorded draws, told apart by target id,
 * show where each picture went.
 */
using System.Numerics;

namespace Skylorn.Engine.Tests.Rendering;

public class CaptureTests
{
    [Fact]
    public void A_switched_off_camera_draws_into_its_target_only_when_captured_and_gives_the_picture_back()
    {
        RenderTexture target = null!;
        Camera photo = null!;
        var host = new TestHost("Capture", _ =>
        {
            new SceneObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var pixels = new byte[4 * 4 * 4];
            Array.Fill(pixels, (byte)255);
            var thing = new SceneObject("Thing");
            thing.transform.position = new Vector2(3, 1);
            thing.AddComponent<SpriteRenderer>(r => r.sprite = Sprite.Create(new Texture(4, 4, pixels, "white"), 4));
            target = new RenderTexture(64, 48, "photo");
            var cam = new SceneObject("PhotoCamera");
            cam.transform.position = new Vector2(3, 1);
            photo = cam.AddComponent<Camera>(c =>
            {
                c.orthographicSize = 1f;
                c.targetTexture = target;
            });
            // Switched off after it is set up, so the frame loop skips it and a draw into the
            // target can come only from Capture.
            photo.enabled = false;
        });
        host.Backend.Render.Record = true;
        host.Frames(2);
        var targetId = target.Id;
        Assert.DoesNotContain(host.Backend.Render.Draws, d => d.Target == targetId);

        // Emptied so that the checks below see the capture's draws alone.
        host.Backend.Render.Draws.Clear();
        var rgba = Graphics.Capture(photo, out var w, out var h);
        Assert.NotNull(rgba);
        Assert.Equal((64, 48), (w, h));
        Assert.Equal(64 * 48 * 4, rgba!.Length);
        // The thing is in the middle of the photo, at the camera's own scale: a unit is 24 of 48 pixels.
        var drawn = Assert.Single(host.Backend.Render.Draws, d => d.Target == targetId && d.Texture != 0);
        Assert.Equal(32f, (drawn.MinX + drawn.MaxX) / 2, 1);
        Assert.Equal(24f, (drawn.MinY + drawn.MaxY) / 2, 1);
        Assert.Equal(24f, drawn.MaxX - drawn.MinX, 1);

        // The next frame draws into the window again, and the photo camera stays out of it.
        host.Backend.Render.Draws.Clear();
        host.Frames(1);
        Assert.NotEmpty(host.Backend.Render.Draws);
        Assert.All(host.Backend.Render.Draws, d => Assert.Equal(0, d.Target));
    }

    [Fact]
    public void A_camera_without_a_target_gives_no_picture()
    {
        Camera cam = null!;
        _ = new TestHost("NoTarget", _ => cam = new SceneObject("Main Camera").AddComponent<Camera>());
        // With no target there is no size to report, so both out values come back as 0 along with
        // the null.
        Assert.Null(Graphics.Capture(cam, out var w, out var h));
        Assert.Equal((0, 0), (w, h));
    }
}
