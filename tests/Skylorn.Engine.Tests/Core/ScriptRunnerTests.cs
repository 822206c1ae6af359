/*
 * Feeds small text scripts to a ScriptRunner and checks that their taps, drags and keys arrive at
 * ordinary components. Build makes a canvas with two clickable images and a key listener, then
 * runs one frame. Each test attaches a runner to that host, lets frames pass so that the steps are
 * carried out, and reads the counters, Finished and Error afterwards.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class ScriptRunnerTests
{
    /// <summary>
    /// Keeps every drag position in order of arrival, so a test can check how many came and where
    /// the last one was.
    /// </summary>
    private sealed class Clicker : Component, IPointerClickHandler, IDragHandler
    {
        public int clicks;
        public List<Vector2> drags = new();

        public void OnPointerClick(PointerEvent e) => clicks++;

        public void OnDrag(PointerEvent e) => drags.Add(e.position);
    }

    private sealed class KeyWatcher : Component
    {
        public List<Key> pressed = new();

        protected override void Update()
        {
            // True for the frame in which the key goes down, so one scripted key press must leave
            // exactly one entry.
            if (Input.GetKeyDown(Key.Escape))
            {
                pressed.Add(Key.Escape);
            }
        }
    }

    private static (TestHost t, Clicker play, Clicker pad, KeyWatcher keys) Build()
    {
        // Filled in by the scene callback below, which has run by the time the tuple is returned.
        // That is what makes the null-forgiving operators there valid.
        Clicker? play = null, pad = null;
        KeyWatcher? keys = null;
        var t = new TestHost("UI", _ =>
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = new SceneObject("Play", canvas.transform);
            b.AddComponent<UiRect>().Place(200, 300, 120, 120);
            b.AddComponent<Image>();
            play = b.AddComponent<Clicker>();
            var d = new SceneObject("Pad", canvas.transform);
            d.AddComponent<UiRect>().Place(900, 400, 300, 300);
            d.AddComponent<Image>();
            pad = d.AddComponent<Clicker>();
            keys = new SceneObject("keys").AddComponent<KeyWatcher>();
        });
        t.Frames(1); // lay out and draw once, so hit tests know where things are
        return (t, play!, pad!, keys!);
    }

    [Fact]
    public void Taps_by_name_and_by_point_drags_and_keys_reach_the_game()
    {
        var (t, play, pad, keys) = Build();
        // "Play" is clicked twice, once by name and once through the point it was placed at. The
        // tap at 20 20 lies on neither image and must add no click.
        var runner = new ScriptRunner(t.Host, new[]
        {
            "# a comment",
            "tap Play",
            "wait 0.1",
            "tap 200 300",
            "tap 20 20",
            "drag 800 400 1000 400 0.25",
            "key Escape",
        });
        // Sixty frames. The wait and the drag take 0.35 s together, which leaves ample time for
        // the other steps.
        t.Seconds(1f);
        Assert.True(runner.Finished);
        Assert.Null(runner.Error);
        Assert.Equal(2, play.clicks);
        Assert.Equal(1, pad.clicks); // the drag ends over the pad, so it is a click as well
        // A drag of 0.25 s spans 15 frames at 60 fps. Asking for 10 leaves room for frames that
        // bring no drag event.
        Assert.True(pad.drags.Count >= 10);
        Assert.Equal(1000f, pad.drags[^1].X, 1);
        Assert.Equal(new[] { Key.Escape }, keys.pressed);
    }

    [Theory]
    [InlineData("tap Nothing", "no active object named 'Nothing'")]
    [InlineData("wait soon", "expected: wait SECONDS")]
    [InlineData("jump 1 2", "unknown step 'jump'")]
    [InlineData("key NotAKey", "expected: key NAME")]
    public void A_step_that_cannot_be_done_stops_the_script_naming_the_step(string bad, string why)
    {
        var (t, play, _, _) = Build();
        var runner = new ScriptRunner(t.Host, new[] { "tap Play", bad, "tap Play" });
        t.Seconds(0.5f);
        // Finished is true after a failure too, so only Error tells the two outcomes apart.
        Assert.True(runner.Finished);
        Assert.NotNull(runner.Error);
        Assert.Contains("line 2", runner.Error);
        Assert.Contains(bad, runner.Error);
        Assert.Contains(why, runner.Error);
        Assert.Equal(1, play.clicks);
    }

    [Fact]
    public void Hidden_objects_cannot_be_tapped_by_name()
    {
        var (t, play, _, _) = Build();
        // The object still exists, but tapping by name looks at active objects only and gives the
        // same message as for a name that is not there.
        play.sceneObject.SetActive(false);
        var runner = new ScriptRunner(t.Host, new[] { "tap Play" });
        t.Frames(2);
        Assert.Contains("no active object named 'Play'", runner.Error);
    }
}
