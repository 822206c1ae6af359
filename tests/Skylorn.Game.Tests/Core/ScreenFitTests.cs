/*
 * Checks the components that fit a scene to the screen: camera shapes, backdrops, grid cells and
 * the Ratios values. Most tests set the screen size first, build a small scene "T" in a registered
 * builder and start the host, because the components do their fitting as the scene starts or in
 * the frame after. The expected numbers follow from the screen's width divided by its height, or
 * from its size against 1334 x 750.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Core;

public class ScreenFitTests : CoreTestBase
{
    /// <summary>
    /// Each entry holds a label, a width-to-height ratio, a camera position and an orthographic
    /// size. The x positions 0, 1 and 2 differ so that a test can see which entries were used.
    /// </summary>
    private static CameraValues[] Shapes() =>
    [
        new("4:3", 4f / 3f, new Vector3(0, 0, -10), 5f),
        new("16:9", 16f / 9f, new Vector3(1, 0, -10), 4f),
        new("2:1", 2f, new Vector3(2, 0, -10), 3.5f),
    ];

    /// <summary>
    /// 1600 x 1000 is 1.6, which lies 0.4 of the way from 16:9 (1.778) back to 4:3 (1.333): size 4
    /// + 0.4 x (5 - 4) = 4.4 and x = 1 - 0.4 = 0.6. Ratios beyond the table, such as 2.2 or 1, take
    /// the end entry unchanged instead of extrapolating.
    /// </summary>
    [Theory]
    [InlineData(2000, 1000, 3.5f, 2f)]
    [InlineData(2200, 1000, 3.5f, 2f)]
    [InlineData(1600, 1000, 4.4f, 0.6f)]
    [InlineData(1600, 900, 4f, 1f)]
    [InlineData(1000, 1000, 5f, 0f)]
    public void The_camera_takes_the_nearest_shape_or_blends_toward_the_next(int w, int h, float size, float x)
    {
        Screen.SetSize(w, h);
        Camera cam = null!;
        Scenes.Register("T", _ =>
        {
            var o = new SceneObject("cam");
            cam = o.AddComponent<Camera>();
            o.AddComponent<CameraFixer>(f => f.cameraValues = Shapes());
        });

        Host.Host.Start("T");

        Assert.Equal(size, cam.orthographicSize, 3);
        Assert.Equal(x, cam.transform.localPosition.X, 3);
    }

    [Fact]
    public void The_album_fitter_says_what_it_chose_and_centres_the_backdrop()
    {
        Screen.SetSize(1600, 1000);
        SceneObject bg = null!;
        Scenes.Register("T", _ =>
        {
            bg = new SceneObject("bg");
            var o = new SceneObject("cam");
            o.AddComponent<Camera>();
            o.AddComponent<PuzzleCameraFixer>(f =>
            {
                f.cameraValues = Shapes();
                f.bg = bg;
            });
        });

        Host.Host.Start("T");
        Host.Frames(1);

        // The ratio 1.6 is 0.178 from entry 1, 0.267 from entry 0 and 0.4 from entry 2. The
        // backdrop then takes the camera's blended x of 0.6.
        Assert.True(Logged("ClosestIndex: 1"));
        Assert.True(Logged("SecondClosestIndex: 0"));
        Assert.Contains(Lines, l => l.Message.StartsWith("CameraSize: 4.4"));
        Assert.Equal(0.6f, bg.transform.position.X, 3);
    }

    [Fact]
    public void A_table_without_shapes_leaves_the_camera_alone()
    {
        Camera cam = null!;
        Scenes.Register("T", _ =>
        {
            var o = new SceneObject("cam");
            // 3.75 matches none of the sizes in Shapes, so the check cannot pass by chance.
            cam = o.AddComponent<Camera>(c => c.orthographicSize = 3.75f);
            o.AddComponent<CameraFixer>();
        });

        Host.Host.Start("T");

        Assert.Equal(3.75f, cam.orthographicSize);
    }

    [Fact]
    public void A_backdrop_covers_the_screen_and_a_strip_spans_its_width()
    {
        Screen.SetSize(1600, 900);
        SceneObject back = null!, strip = null!;
        Scenes.Register("T", _ =>
        {
            new SceneObject("cam") { tag = "MainCamera" }.AddComponent<Camera>(c => c.orthographicSize = 5);
            // At 100 pixels per unit the sprite measures 20.48 x 10.24 units, while the camera
            // shows 17.78 x 10.
            var sprite = Sprite.Create(new Texture(2048, 1024, null), 100);
            back = new SceneObject("back");
            back.AddComponent<SpriteRenderer>(r => r.sprite = sprite);
            back.AddComponent<Background>();
            // The fitted scale replaces this one; it is not multiplied by it.
            back.transform.localScale = new Vector2(3, 3);
            strip = new SceneObject("strip");
            strip.AddComponent<SpriteRenderer>(r => r.sprite = sprite);
            strip.AddComponent<CoverHorizontal>();
        });

        Host.Host.Start("T");
        Host.Frames(1);

        // To cover, the larger of 10 / 10.24 = 0.977 and 17.78 / 20.48 = 0.868 is used on both
        // axes. The strip needs only the width, so it takes 0.868 on x and keeps y at 1.
        Assert.Equal(10f / 10.24f, back.transform.localScale.X, 3);
        Assert.Equal(back.transform.localScale.X, back.transform.localScale.Y);
        var bounds = back.GetComponent<SpriteRenderer>()!.bounds;
        Assert.True(bounds.width >= 17.777f && bounds.height >= 10f);
        Assert.Equal(17.7778f / 20.48f, strip.transform.localScale.X, 3);
        Assert.Equal(1f, strip.transform.localScale.Y);
    }

    [Fact]
    public void Grid_cells_follow_the_width_of_their_rectangle()
    {
        GridLayoutResize resize = null!;
        Scenes.Register("T", _ =>
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            var grid = new SceneObject("grid", canvas.transform);
            grid.AddComponent<UiRect>().Place(667, 375, 900, 100);
            grid.AddComponent<GridLayout>(g => g.spacing = new Vector2(30, 30));
            for (var i = 0; i < 6; i++)
            {
                new SceneObject("cell" + i, grid.transform).AddComponent<UiRect>();
            }
            resize = grid.AddComponent<GridLayoutResize>(r =>
            {
                r.cols = 3;
                r.cellSize = new Vector2(200, 100);
                r.resizeWidthChildren = true;
                r.vertical = true;
            });
        });

        Host.Host.Start("T");

        // Spacing is counted once per column: (900 - 3 x 30) / 3 = 270. The height keeps the
        // 200:100 shape, giving 135, and two rows make the rectangle 2 x (135 + 30) = 330 high.
        Assert.Equal(new Vector2(270, 135), resize.layout!.cellSize);
        Assert.Equal(330f, resize.rt!.height, 3);
        Assert.True(resize.finished);
    }

    [Fact]
    public void Screen_ratios_follow_a_resized_window()
    {
        Screen.SetSize(2668, 1500);
        Ratios.Initialize();
        Assert.Equal(2f, Ratios.ratioY, 4);
        Assert.Equal(2f, Ratios.BiggestRatio(), 4);

        // No second Initialize follows, so the ratios must update from the size change itself.
        // Here width and height scale differently, which tells ratioX, ratioY and Ratio() apart.
        Screen.SetSize(2000, 750);

        Assert.Equal(1f, Ratios.ratioY, 4);
        Assert.Equal(2000f / 1334f, Ratios.ratioX, 4);
        Assert.Equal(2000f / 750f, Ratios.Ratio(), 4);
    }
}
