/*
 * Follows textures through their lifetime: uploaded when drawn, released with the scene that
 * loaded them or with the picture they were cut from, and uploaded again if still needed. The
 * tests run a GameHost on a headless backend, whose texture count shows what is held at that
 * moment. Sprites loaded before the first scene belong to a shared set that outlives scene
 * changes, so in the first test the load order is part of the setup.
 */
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class SceneTexturesTests
{
    private const string Box = """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><rect width="8" height="8" fill="#3366FF"/></svg>""";

    private static SpriteRenderer Draw(string name, Sprite? sprite)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        return r;
    }

    [Fact]
    public void A_scenes_pictures_are_given_back_when_it_unloads_and_the_shared_set_stays()
    {
        using var f = new TempFolders();
        foreach (var n in new[] { "a", "b", "shared", "hud" })
        {
            f.Asset($"art/{n}.svg", Box);
        }
        var backend = new HeadlessBackend();
        var host = new GameHost(backend) { FixedFrameTime = 1f / 60f };
        SpriteRenderer? hud = null;
        Scenes.Register("A", s =>
        {
            new SceneObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            Draw("a", Resources.LoadSprite("art/a"));
            Draw("shared", Resources.LoadSprite("art/shared"));
            // Loaded by this scene, but kept on screen through every load after it.
            hud = Draw("hud", Resources.LoadSprite("art/hud"));
            // The object survives the scene change, but its texture is still booked to scene A.
            // That makes it the case where a released texture is still being drawn.
            SceneObject.DontDestroyOnLoad(hud.sceneObject);
        });
        Scenes.Register("B", s =>
        {
            new SceneObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            Draw("b", Resources.LoadSprite("art/b"));
            Draw("shared", Resources.LoadSprite("art/shared"));
        });

        // Asked for before any scene: the shared set.
        var shared = Resources.LoadSprite("art/shared")!.texture;
        host.Start("A");
        host.Frame(1f / 60f);
        var a = Resources.LoadSprite("art/a")!.texture;
        var hudTexture = hud!.sprite!.texture;
        // The shared picture, a and hud.
        Assert.Equal(3, backend.Render.TextureCount);
        var sharedId = shared.Id;

        Scenes.LoadSceneAsync("B");
        // Gives the load a few frames to finish, the old scene time to go, and the new one time to
        // draw.
        for (var i = 0; i < 3; i++)
        {
            host.Frame(1f / 60f);
        }
        Assert.True(a.isReleased);
        Assert.Equal(sharedId, shared.Id);
        // The hud outlived its scene: it read its pixels again and still draws.
        Assert.False(hudTexture.isReleased);
        Assert.NotEqual(0, hudTexture.Id);
        Assert.Equal(3, backend.Render.TextureCount); // shared, b, hud
        // A released texture is not handed out from the cache again; the picture is loaded anew.
        Assert.NotSame(a, Resources.LoadSprite("art/a")!.texture);

        var b = Resources.LoadSprite("art/b")!.texture;
        // Scene A's builder runs again and points hud at a new renderer, so the checks below use
        // the texture taken earlier.
        Scenes.LoadSceneAsync("A");
        for (var i = 0; i < 3; i++)
        {
            host.Frame(1f / 60f);
        }
        Assert.True(b.isReleased);
        Assert.False(hudTexture.isReleased);
        Assert.Equal(sharedId, shared.Id);
        Assert.Empty(f.Warnings);
    }

    [Fact]
    public void A_crop_keeps_only_its_box_goes_with_its_picture_and_reads_itself_again_if_drawn_after()
    {
        using var f = new TempFolders();
        f.Asset("art/box.svg", Box);
        var backend = new HeadlessBackend();
        _ = new GameHost(backend);
        var picture = Resources.LoadSprite("art/box")!.texture;
        var crop = picture.Crop(new Rect(2, 2, 4, 4))!;
        // The same box gives the same crop, not a second copy.
        Assert.Same(crop, picture.Crop(new Rect(2, 2, 4, 4)));
        Assert.Equal(4 * 4 * 4, crop.PendingPixels!.Length);
        // The second byte of a pixel is green, 0x66 in the fill #3366FF.
        Assert.Equal((byte)0x66, crop.PendingPixels[1]);
        Assert.NotEqual(0, crop.Id);
        // From 6, a width of 4 reaches 10, past the picture's edge at 8, so there is no crop.
        Assert.Null(picture.Crop(new Rect(6, 6, 4, 4)));

        picture.Release();
        Assert.True(crop.isReleased);
        Assert.Equal(0, backend.Render.TextureCount);
        // Reading the id is enough to upload the crop again. The count goes from 0 to 1, as the
        // picture itself stays released.
        Assert.NotEqual(0, crop.Id);
        Assert.Equal(1, backend.Render.TextureCount);
    }
}
