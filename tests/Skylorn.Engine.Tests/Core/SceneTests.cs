/*
 * Checks scene loading and screen conversions from outside, by driving a TestHost frame by frame.
 * The loading tests go through WithScenes, which registers three one-object scenes, starts "First"
 * and then collects load notices. A load is requested with Scenes.LoadSceneAsync, frames are run,
 * and the returned operation, the notices and the objects found by name are compared. Scenes,
 * SceneObject, Screen and Camera.main are reached statically, so a TestHost has to be built before
 * a test touches them.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Subscribes only after "First" has started, so the list holds just the loads a test asks for
    /// itself.
    /// </summary>
    private static TestHost WithScenes(List<(string, LoadMode)> notices)
    {
        var t = new TestHost();
        Scenes.Register("First", _ => new SceneObject("first-root"));
        Scenes.Register("Menu", _ => new SceneObject("menu-root"));
        Scenes.Register("Overlay", _ => new SceneObject("overlay-root"));
        t.Host.Start("First");
        Scenes.sceneLoaded += (s, m) => notices.Add((s.name, m));
        return t;
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_persistent_objects_and_notifies()
    {
        var notices = new List<(string, LoadMode)>();
        var t = WithScenes(notices);
        var keeper = new SceneObject("keeper");
        SceneObject.DontDestroyOnLoad(keeper);
        // Taken before the load, because the destroyed flag must be read from this reference once
        // the scene has gone.
        var first = SceneObject.Find("first-root")!;
        var op = Scenes.LoadSceneAsync("Menu");
        // No frame has run yet, so the request alone must not complete the load.
        Assert.False(op.isDone);
        t.Frames(3);
        Assert.True(op.isDone);
        Assert.True(first.destroyed);
        Assert.False(keeper.destroyed);
        Assert.Equal("Menu", Scenes.ActiveScene!.name);
        Assert.Equal(new[] { ("Menu", LoadMode.Single) }, notices);
    }

    [Fact]
    public void Held_back_activation_stops_progress_at_0_9_until_allowed()
    {
        var notices = new List<(string, LoadMode)>();
        var t = WithScenes(notices);
        var op = Scenes.LoadSceneAsync("Menu");
        op.allowSceneActivation = false;
        // Ten frames are far more than the three that finish a load in the other tests, so it is
        // the flag that holds this one back.
        t.Frames(10);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.NotNull(SceneObject.Find("first-root"));
        Assert.Null(SceneObject.Find("menu-root")); // built but not activated: not findable, not awake
        op.allowSceneActivation = true;
        // The scene is already built, so a single frame is enough to activate it.
        t.Frames(1);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(SceneObject.Find("menu-root"));
        Assert.Single(notices);
    }

    [Fact]
    public void Additive_load_then_merge_makes_the_overlay_go_with_the_active_scene()
    {
        var notices = new List<(string, LoadMode)>();
        var t = WithScenes(notices);
        Scenes.LoadSceneAsync("Menu");
        t.Frames(3);
        var op = Scenes.LoadSceneAsync("Overlay", LoadMode.Additive);
        t.Frames(3);
        Assert.Equal("Menu", Scenes.ActiveScene!.name);
        Assert.Equal(2, Scenes.sceneCount);
        var overlay = SceneObject.Find("overlay-root")!;
        // The first argument is emptied into the second. The scene count drops from 2 to 1 and the
        // overlay's root now belongs to "Menu".
        Scenes.MergeScenes(op.scene!, Scenes.ActiveScene);
        Assert.Equal(1, Scenes.sceneCount);
        Assert.Same(Scenes.ActiveScene, overlay.scene);
        Assert.True(overlay.activeInHierarchy);
        // A single load replaces the active scene, which since the merge includes the overlay. The
        // merge itself adds no notice, hence three entries in the list below.
        Scenes.LoadSceneAsync("First");
        t.Frames(3);
        Assert.True(overlay.destroyed);
        Assert.Equal(new[] { ("Menu", LoadMode.Single), ("Overlay", LoadMode.Additive), ("First", LoadMode.Single) }, notices);
    }

    [Fact]
    public void Unknown_scene_fails_at_once_with_a_log_line()
    {
        var errors = new List<string>();
        // Attached before WithScenes builds the host, so the check on errors also relies on host
        // set-up leaving this subscription in place.
        Log.Line += (l, m) => { if (l == "ERROR") errors.Add(m); };
        var t = WithScenes(new());
        var op = Scenes.LoadSceneAsync("Nope");
        // A failed load also counts as done, without any frame running. Callers have to look at
        // failed to tell it from success.
        Assert.True(op.isDone);
        Assert.True(op.failed);
        Assert.Contains(errors, e => e.Contains("'Nope'"));
        t.Frames(2);
        Assert.NotNull(SceneObject.Find("first-root"));
    }

    /// <summary>
    /// The first size equals the 1334 x 750 reference box, the second is narrower in shape (1.33
    /// against 1.78) and the third is wider (2.67).
    /// </summary>
    [Theory]
    [InlineData(1334, 750)]
    [InlineData(800, 600)]
    [InlineData(2000, 750)]
    public void Camera_and_reference_conversions_round_trip(int w, int h)
    {
        var t = new TestHost("C", _ =>
        {
            var cam = new SceneObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.localPosition = new Vector2(1, 2);
        });
        // The size changes after the scene has started, so the camera has to work from the current
        // screen size and not from the one at start.
        Screen.SetSize(w, h);
        var cam = Camera.main!;
        var centre = cam.WorldToScreenPoint(new Vector2(1, 2));
        Assert.Equal(w / 2f, centre.X, 3);
        Assert.Equal(h / 2f, centre.Y, 3);
        // The top edge of the view is orthographicSize above the camera.
        var top = cam.WorldToScreenPoint(new Vector2(1, 2 + cam.orthographicSize));
        // Screen Y grows downwards while world Y grows upwards, so the top edge of the view lands
        // on 0.
        Assert.Equal(0f, top.Y, 3);
        var world = cam.ScreenToWorldPoint(new Vector2(10, 20));
        var back = cam.WorldToScreenPoint(world);
        Assert.Equal(10f, back.X, 3);
        Assert.Equal(20f, back.Y, 3);
        var vp = cam.WorldToViewportPoint(cam.ViewportToWorldPoint(new Vector2(0.25f, 0.75f)));
        Assert.Equal(0.25f, vp.X, 4);
        Assert.Equal(0.75f, vp.Y, 4);
        // The reference box keeps its shape: same scale on both axes, centred.
        var tl = Screen.ReferenceToScreen(Vector2.Zero);
        var br = Screen.ReferenceToScreen(new Vector2(1334, 750));
        Assert.Equal((br.X - tl.X) / 1334f, (br.Y - tl.Y) / 750f, 4);
        Assert.Equal(w - br.X, tl.X, 3);
        Assert.Equal(h - br.Y, tl.Y, 3);
    }
}
