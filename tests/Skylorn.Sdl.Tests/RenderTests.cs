/*
 * Draws small scenes through the SDL backend and compares single pixels of the result with colours
 * worked out by hand. Scene tests build their objects in the SdlRun callback, step a frame and
 * look at the Picture that Draw returns. Renderer tests skip the scene and pass quads of their own
 * straight to the backend's renderer, reading the pixels before Present; there id 0 means the
 * window as a target and no texture as a source. The remaining tests cover a screenshot file,
 * allocations in a steady frame and a window resize. Screen coordinates run downwards from the top
 * left.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Sdl.Tests;

public class RenderTests
{
    private static readonly Color Background = new(0.2f, 0.2f, 0.2f);

    [Fact]
    public void Sprites_and_interface_images_land_where_the_engine_puts_them_with_their_colours_and_blending()
    {
        Camera? cam = null;
        var halves = SdlRun.Filled(100, 100, (_, y) => y < 50 ? Color.Red : Color.Blue);
        using var run = new SdlRun(_ =>
        {
            cam = SdlRun.Camera(Background).GetComponent<Camera>();
            SdlRun.Sprite("halves", halves, new Vector2(-4, 1));
            SdlRun.Sprite("glow", SdlRun.Solid(8, 8, Color.White), new Vector2(-1, 1), r =>
            {
                r.size = Vector2.One;
                r.color = new Color(0.5f, 0, 0);
                r.blend = BlendMode.Additive;
            });
            var canvas = new SceneObject("ui");
            canvas.AddComponent<Canvas>();
            // The coordinates given to Element are its centre: this one covers 850 to 950 across
            // and the next 1050 to 1150, leaving 1000 free for the check between them.
            SdlRun.Element(canvas.transform, "tinted", 900, 200, 100, 100)
                .AddComponent<Image>(i =>
                {
                    i.sprite = Sprite.Create(SdlRun.Solid(4, 4, Color.White));
                    i.color = Color.Green;
                });
            SdlRun.Element(canvas.transform, "veil", 1100, 200, 100, 100)
                .AddComponent<Image>(i => i.color = new Color(1, 0, 1, 0.5f));
        });
        Assert.Equal(run.Backend.Platform.WindowWidth, run.Backend.Render.OutputWidth);
        Assert.Equal(Screen.width, run.Backend.Render.OutputWidth);
        run.Frames(1);
        var pic = run.Draw();
        Assert.Equal((run.Backend.Render.OutputWidth, run.Backend.Render.OutputHeight), (pic.Width, pic.Height));

        // The texture's first rows are its top: the red half shows above the blue.
        var c = cam!.WorldToScreenPoint(new Vector2(-4, 1));
        // The view is taken as 7.5 world units high, so at a height of 750 one unit is 100 pixels.
        // The probes then sit 25 pixels above and below the sprite's centre, one in each half, and
        // 100 pixels to the side, off the sprite.
        var unit = Screen.height / 7.5f;
        pic.AssertColor(c + new Vector2(0, -unit / 4), Color.Red, "top half of the sprite");
        pic.AssertColor(c + new Vector2(0, unit / 4), Color.Blue, "bottom half of the sprite");
        pic.AssertColor(c + new Vector2(unit, 0), Background, "beside the sprite");

        pic.AssertColor(cam.WorldToScreenPoint(new Vector2(-1, 1)), new Color(0.2f + 0.5f, 0.2f, 0.2f), "additive sprite");
        pic.AssertColor(Screen.ReferenceToScreen(new Vector2(900, 200)), Color.Green, "tinted interface image");
        // Half-transparent magenta over the 0.2 grey: 0.5 * 1 + 0.5 * 0.2 = 0.6 for red and blue,
        // 0.5 * 0.2 = 0.1 for green.
        pic.AssertColor(Screen.ReferenceToScreen(new Vector2(1100, 200)), new Color(0.6f, 0.1f, 0.6f), "half-transparent interface colour");
        pic.AssertColor(Screen.ReferenceToScreen(new Vector2(1000, 200)), Background, "between the images");
        pic.AssertColor(5, pic.Height - 5, Background, "a corner");
        Assert.Equal(255, pic.At(5, 5).a);
    }

    [Fact]
    public void An_opaque_picture_drawn_plain_covers_what_is_under_it_and_a_see_through_tint_still_blends()
    {
        using var run = new SdlRun(_ =>
        {
            var canvas = new SceneObject("ui");
            canvas.AddComponent<Canvas>();
            // Elements are drawn in the order they are added, so this red area has to come first.
            // It spans 150 to 650 by 200 to 400, which leaves (400, 380) uncovered by both
            // pictures, as they end at y = 350.
            SdlRun.Element(canvas.transform, "under", 400, 300, 500, 200).AddComponent<Image>(i => i.color = Color.Red);
            SdlRun.Element(canvas.transform, "plain", 300, 300, 100, 100)
                .AddComponent<Image>(i => i.sprite = Sprite.Create(SdlRun.Solid(4, 4, Color.Blue)));
            SdlRun.Element(canvas.transform, "faded", 500, 300, 100, 100)
                .AddComponent<Image>(i =>
                {
                    i.sprite = Sprite.Create(SdlRun.Solid(4, 4, Color.Blue));
                    i.color = new Color(1, 1, 1, 0.5f);
                });
        });
        run.Frames(1);
        var pic = run.Draw();
        pic.AssertColor(Screen.ReferenceToScreen(new Vector2(300, 300)), Color.Blue, "opaque picture");
        pic.AssertColor(Screen.ReferenceToScreen(new Vector2(500, 300)), new Color(0.5f, 0, 0.5f), "half-faded picture over red");
        pic.AssertColor(Screen.ReferenceToScreen(new Vector2(400, 380)), Color.Red, "beside them");
    }

    [Fact]
    public void A_camera_drawing_into_a_render_target_shows_through_a_raw_image()
    {
        const int Hidden = 8;
        var rt = new RenderTexture(200, 100);
        using var run = new SdlRun(_ =>
        {
            // Layer 8 is masked out here and is the one layer the side camera sees, so yellow on
            // screen must have come through the render target.
            SdlRun.Camera(Background, c => c.cullingMask = ~(1 << Hidden));
            var side = new SceneObject("side camera");
            side.transform.position = new Vector2(50, 0);
            side.AddComponent<Camera>(c =>
            {
                c.targetTexture = rt;
                c.orthographicSize = 0.5f;
                c.backgroundColor = Color.Blue;
                c.cullingMask = 1 << Hidden;
            });
            // The sprite is 1 unit wide around x = 50.5, so its left edge lies at 50, the middle
            // of the side camera's view. It fills the right half of the target and leaves the left
            // half to the blue background, which is why the probes are a quarter of the image's
            // 200 width to either side.
            SdlRun.Sprite("far", SdlRun.Solid(10, 10, Color.Yellow), new Vector2(50.5f, 0), r => r.size = Vector2.One).layer = Hidden;
            var canvas = new SceneObject("ui");
            canvas.AddComponent<Canvas>();
            SdlRun.Element(canvas.transform, "view", 667, 600, 200, 100).AddComponent<RawImage>(i => i.texture = rt);
        });
        run.Frames(1);
        var pic = run.Draw();
        var centre = Screen.ReferenceToScreen(new Vector2(667, 600));
        var quarter = 50 * Screen.scale;
        pic.AssertColor(centre + new Vector2(-quarter, 0), Color.Blue, "the side camera's background");
        pic.AssertColor(centre + new Vector2(quarter, 0), Color.Yellow, "the sprite only the side camera sees");
        pic.AssertColor(centre + new Vector2(0, -80 * Screen.scale), Background, "above the raw image");
    }

    [Fact]
    public void Clips_limit_drawing_and_an_empty_clip_hides_everything()
    {
        using var run = new SdlRun();
        var r = run.Backend.Render;
        int w = r.OutputWidth, h = r.OutputHeight;
        var quad = new Vertex[4];
        int[] idx = [0, 1, 2, 0, 2, 3];
        // Covers the whole window, so that whatever shows is decided by the clip in force. Texture
        // 0 draws the plain vertex colours.
        void FillAll(Color c)
        {
            quad[0] = new Vertex { x = 0, y = 0, r = c.r, g = c.g, b = c.b, a = c.a };
            quad[1] = new Vertex { x = w, y = 0, r = c.r, g = c.g, b = c.b, a = c.a };
            quad[2] = new Vertex { x = w, y = h, r = c.r, g = c.g, b = c.b, a = c.a };
            quad[3] = new Vertex { x = 0, y = h, r = c.r, g = c.g, b = c.b, a = c.a };
            r.DrawTriangles(0, quad, idx, BlendMode.Alpha);
        }

        r.SetTarget(0);
        r.SetClip(null);
        r.Clear(Background);
        r.SetClip(new PixelRect(100, 50, 40, 30));
        FillAll(Color.Red);
        r.SetClip(new PixelRect(300, 300, 0, 0));
        FillAll(Color.Green);

        // The clip belongs to whatever is drawn next, even after a switch of target.
        var target = r.CreateRenderTarget(16, 16);
        r.SetClip(new PixelRect(2, 2, 4, 4));
        r.SetTarget(target);
        FillAll(Color.Blue);
        r.SetTarget(0);
        r.SetClip(null);
        var shown = new Vertex[4];
        // The 16 pixel target is shown 160 pixels wide, ten for one, so the clip from (2, 2) to
        // (6, 6) appears at 420 to 460 by 120 to 160. The probe at (500, 200) falls on target
        // pixel (10, 10), which was not drawn; background showing there also relies on a new
        // target starting out transparent.
        shown[0] = new Vertex { x = 400, y = 100, r = 1, g = 1, b = 1, a = 1, u = 0, v = 0 };
        shown[1] = new Vertex { x = 560, y = 100, r = 1, g = 1, b = 1, a = 1, u = 1, v = 0 };
        shown[2] = new Vertex { x = 560, y = 260, r = 1, g = 1, b = 1, a = 1, u = 1, v = 1 };
        shown[3] = new Vertex { x = 400, y = 260, r = 1, g = 1, b = 1, a = 1, u = 0, v = 1 };
        r.DrawTriangles(target, shown, idx, BlendMode.Alpha);
        // Read before Present, since SDL does not promise to keep the back buffer's contents after
        // presenting. The arguments are evaluated left to right, so pw and ph are set by
        // ReadPixels before they are used.
        var px = new Picture(r.ReadPixels(out var pw, out var ph), pw, ph);
        r.Present();

        px.AssertColor(120, 60, Color.Red, "inside the clip");
        px.AssertColor(150, 60, Background, "right of the clip");
        px.AssertColor(120, 90, Background, "below the clip");
        px.AssertColor(300, 300, Background, "where the empty clip was");
        px.AssertColor(440, 140, Color.Blue, "inside the clip, in the render target");
        px.AssertColor(500, 200, Background, "outside the clip, in the render target");
    }

    [Fact]
    public void A_screenshot_of_a_frame_is_the_window_as_drawn()
    {
        var path = Path.Combine(Path.GetTempPath(), $"skylorn-sdl-{Guid.NewGuid():N}.png");
        try
        {
            using var run = new SdlRun(_ =>
            {
                SdlRun.Camera(Background);
                SdlRun.Sprite("s", SdlRun.Solid(4, 4, Color.Red), Vector2.Zero, r => r.size = new Vector2(2, 2));
            });
            // Asked for before the frame that should fulfil it; the file is read right after that
            // one frame, so it must be complete by then.
            run.Host.RequestScreenshot(path);
            run.Frames(1);
            Assert.True(Png.TryDecode(File.ReadAllBytes(path), out var rgba, out var w, out var h, out var error), error);
            var pic = new Picture(rgba, w, h);
            Assert.Equal((Screen.width, Screen.height), (w, h));
            pic.AssertColor(w / 2f, h / 2f, Color.Red, "the sprite in the middle");
            pic.AssertColor(10, 10, Background, "the corner");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Textures_can_be_replaced_and_destroyed_and_a_destroyed_one_is_no_longer_drawn()
    {
        using var run = new SdlRun();
        var r = run.Backend.Render;
        var before = r.TextureCount;
        var t = SdlRun.Solid(2, 2, Color.Red);
        var id = t.Id;
        Assert.NotEqual(0, id);
        // The pixels are replaced under the same id, which the draw below goes on using. The green
        // picture merely lends its pixels and its own Id is not read here; were it counted as a
        // texture too, the count would not fall back to before.
        t.SetPixels(SdlRun.Solid(2, 2, Color.Green).PendingPixels!);

        var quad = new Vertex[4];
        int[] idx = [0, 1, 2, 0, 2, 3];
        quad[0] = new Vertex { x = 10, y = 10, r = 1, g = 1, b = 1, a = 1, u = 0, v = 0 };
        quad[1] = new Vertex { x = 60, y = 10, r = 1, g = 1, b = 1, a = 1, u = 1, v = 0 };
        quad[2] = new Vertex { x = 60, y = 60, r = 1, g = 1, b = 1, a = 1, u = 1, v = 1 };
        quad[3] = new Vertex { x = 10, y = 60, r = 1, g = 1, b = 1, a = 1, u = 0, v = 1 };
        r.SetTarget(0);
        r.SetClip(null);
        r.Clear(Background);
        r.DrawTriangles(id, quad, idx, BlendMode.Alpha);
        var first = new Picture(r.ReadPixels(out var w, out var h), w, h);
        r.Present();
        first.AssertColor(35, 35, Color.Green, "the replaced pixels");

        r.DestroyTexture(id);
        Assert.Equal(before, r.TextureCount);
        r.Clear(Background);
        r.DrawTriangles(id, quad, idx, BlendMode.Alpha);
        var second = new Picture(r.ReadPixels(out w, out h), w, h);
        r.Present();
        second.AssertColor(35, 35, Background, "a destroyed texture");
    }

    [Fact]
    public void Textures_and_targets_that_cannot_be_made_draw_nothing_rather_than_boxes_over_the_game()
    {
        using var run = new SdlRun();
        var r = run.Backend.Render;

        // Pixels that do not fill the picture are refused, not read past their end.
        var short_ = r.CreateTexture(4, 4, new byte[10]);
        var noTarget = r.CreateRenderTarget(0, 0);
        // 0 would mean the window or no texture, and drawing with it would put a plain box on
        // screen, so even a failed request must give out an id of its own. The quad's red vertices
        // and the green clear make such a box visible.
        Assert.NotEqual(0, short_);
        Assert.NotEqual(0, noTarget);

        var quad = new Vertex[4];
        int[] idx = [0, 1, 2, 0, 2, 3];
        quad[0] = new Vertex { x = 10, y = 10, r = 1, g = 0, b = 0, a = 1, u = 0, v = 0 };
        quad[1] = new Vertex { x = 60, y = 10, r = 1, g = 0, b = 0, a = 1, u = 1, v = 0 };
        quad[2] = new Vertex { x = 60, y = 60, r = 1, g = 0, b = 0, a = 1, u = 1, v = 1 };
        quad[3] = new Vertex { x = 10, y = 60, r = 1, g = 0, b = 0, a = 1, u = 0, v = 1 };
        r.SetTarget(0);
        r.SetClip(null);
        r.Clear(Background);
        r.DrawTriangles(short_, quad, idx, BlendMode.Alpha);
        r.SetTarget(noTarget);
        r.Clear(Color.Green);
        r.DrawTriangles(0, quad, idx, BlendMode.Alpha);
        // Read while the failed target is still selected: the picture must be the window's all the
        // same.
        var pic = new Picture(r.ReadPixels(out var w, out var h), w, h);
        r.SetTarget(0);
        r.Present();
        pic.AssertColor(35, 35, Background, "where the broken texture and target were drawn");
        pic.AssertColor(200, 200, Background, "the rest of the window");
    }

    [Fact]
    public void The_back_ends_part_of_a_steady_frame_allocates_nothing()
    {
        var tone = new AudioClip("tone", new float[4410], 1, 44100);
        using var run = new SdlRun(_ =>
        {
            SdlRun.Camera(Background);
            var canvas = new SceneObject("ui");
            canvas.AddComponent<Canvas>();
            SdlRun.Element(canvas.transform, "panel", 200, 100, 300, 100).AddComponent<Image>(i => i.color = Color.Green);
        });
        var b = run.Backend;
        var r = b.Render;
        var tex = SdlRun.Solid(16, 16, Color.White).Id;
        var target = r.CreateRenderTarget(64, 64);
        // The vertices stay at zero, so these quads cover no area; the calls themselves are what
        // is measured.
        var quad = new Vertex[4];
        int[] idx = [0, 1, 2, 0, 2, 3];
        var looping = b.Audio.CreateVoice();
        looping.Play(tone, loop: true);
        var once = b.Audio.CreateVoice();
        once.Play(tone, loop: false);
        // Given room for 64 up front, so that filling it does not allocate.
        var events = new List<InputEvent>(64);
        void Frame(int i)
        {
            b.PushFinger(0, i == 0 ? InputEventKind.PointerDown : InputEventKind.PointerMove, 100 + i, 100);
            events.Clear();
            b.Platform.PollEvents(events);
            b.Audio.Update(SdlRun.Dt);
            _ = looping.IsPlaying;
            _ = looping.Position;
            Graphics.RenderFrame();
            r.SetTarget(target);
            r.Clear(Color.Clear);
            r.SetClip(new PixelRect(0, 0, 32, 32));
            r.DrawTriangles(tex, quad, idx, BlendMode.Additive);
            r.SetTarget(0);
            r.SetClip(null);
            r.DrawTriangles(target, quad, idx, BlendMode.Alpha);
            r.DrawTriangles(0, quad, idx, BlendMode.Additive);
            r.Present();
        }
        // Warm-up: first calls compile code and may grow buffers or caches, which would count as
        // allocation.
        for (var i = 0; i < 5; i++)
        {
            Frame(i);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 5; i < 65; i++)
        {
            Frame(i);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Single(events);
        // Two triangles are the one green panel; the quads passed straight to the renderer do not
        // go through the batch.
        Assert.Equal(2, Graphics.Batch.Triangles);
    }

    [Fact]
    public void A_window_resize_reaches_the_host_which_refits_the_screen()
    {
        using var run = new SdlRun();
        run.Frames(1);
        run.Backend.Platform.SetWindowSize(800, 600);
        run.Frames(1);
        // Compared with the renderer's output size and not with 800 by 600, because a window's
        // pixel size can differ from the size asked for. At exactly 800 by 600 the scale is
        // min(800 / 1334, 600 / 750) = min(0.5997, 0.8) = 0.5997, so the width decides.
        Assert.Equal(run.Backend.Render.OutputWidth, Screen.width);
        Assert.Equal(run.Backend.Render.OutputHeight, Screen.height);
        Assert.NotEqual(1334, Screen.width);
        Assert.Equal(MathF.Min(Screen.width / 1334f, Screen.height / 750f), Screen.scale, 4);
    }
}
