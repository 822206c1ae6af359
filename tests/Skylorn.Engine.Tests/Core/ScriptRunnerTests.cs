/*
 * Runs small text scripts of taps, holds, drags, waits and keys against a test scene and checks
 * what the game receives. Build makes the scene and its listeners; a ScriptRunner made on the same
 * host then plays its steps as the test advances frames. Mistakes in a line's form are found
 * before any step runs, whereas a name that matches no active object is found only at that step's
 * turn. In both cases the runner ends as finished, so tests look at its error or problems as well.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class ScriptRunnerTests
{
    /// <summary>
    /// Listens for clicks and drags on one object, since a drag that starts and ends on it produces
    /// both.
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
            // GetKeyDown reports a key in the frame it goes down, so one key step adds one entry.
            if (Input.GetKeyDown(Key.Escape))
            {
                pressed.Add(Key.Escape);
            }
        }
    }

    /// <summary>
    /// Places are centres: Pad at 900, 400 with size 300 spans 750 to 1050 across, so a drag from
    /// 800 to 1000 stays on it. The components are made inside the host's scene callback and handed
    /// out through the captured variables.
    /// </summary>
    private static (TestHost t, Clicker play, Clicker pad, KeyWatcher keys) Build()
    {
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
        // Play is clicked once by name and once by its centre point; the tap at 20, 20 lies
        // outside both elements and must add nothing.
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
        t.Seconds(1f);
        Assert.True(runner.Finished);
        Assert.Null(runner.Error);
        Assert.Equal(2, play.clicks);
        Assert.Equal(1, pad.clicks); // the drag ends over the pad, so it is a click as well
        // A drag of 0.25 s covers about 15 frames at 60 a second, so 10 leaves some slack.
        Assert.True(pad.drags.Count >= 10);
        Assert.Equal(1000f, pad.drags[^1].X, 1);
        Assert.Equal(new[] { Key.Escape }, keys.pressed);
    }

    [Fact]
    public void A_step_that_cannot_be_done_when_its_turn_comes_stops_the_script_naming_the_step()
    {
        var (t, play, _, _) = Build();
        var runner = new ScriptRunner(t.Host, new[] { "tap Play", "tap Nothing", "tap Play" });
        t.Seconds(0.5f);
        Assert.True(runner.Finished);
        Assert.Equal("script line 2: \"tap Nothing\": no active object named 'Nothing'", runner.Error);
        // One click shows that the first step ran and the third did not.
        Assert.Equal(1, play.clicks);
    }

    /// <summary>
    /// NaN fails every ordinary comparison with a bound, and .NET's enum parsing accepts digits, so
    /// "wait NaN" and "key 27" are cases a simple check would let through.
    /// </summary>
    [Theory]
    [InlineData("wait soon", "SECONDS 'soon' is not a number (expected: wait SECONDS)")]
    [InlineData("wait NaN", "SECONDS NaN is outside 0..3600")]
    [InlineData("wait 1e30", "SECONDS 1e30 is outside 0..3600")]
    [InlineData("wait -1", "SECONDS -1 is outside")]
    [InlineData("tap 10", "the Y is missing (expected: tap X Y, or tap NAME)")]
    [InlineData("tap NaN NaN", "X NaN is outside")]
    [InlineData("tap 10 Infinity", "Y Infinity is outside")]
    [InlineData("tap 1 2 3", "expected: tap X Y, or tap NAME")]
    [InlineData("hold 5", "the Y is missing (expected: hold X Y, or hold NAME)")]
    [InlineData("release", "there is no held finger to release")]
    [InlineData("drag 1 2 3", "Y2 is missing")]
    [InlineData("drag 1 2 3 4 1e9", "SECONDS 1e9 is outside 0..60")]
    [InlineData("key NotAKey", "expected: key NAME")]
    [InlineData("key 27", "expected: key NAME")]
    [InlineData("jump 1 2", "unknown step 'jump'")]
    public void A_bad_line_is_found_before_anything_runs_with_its_number_and_the_form_expected(string bad, string why)
    {
        var (t, play, _, _) = Build();
        // The bad line comes third, after a blank one, so the number in the message shows that
        // blank lines are counted too.
        var runner = new ScriptRunner(t.Host, new[] { "tap Play", "", bad, "tap Play" });
        t.Seconds(0.5f);
        Assert.True(runner.Finished);
        // The 19 is the fixed text around the quoted line: 16 characters up to and including the
        // opening quote, and 3 for the closing quote, colon and space.
        Assert.Equal($"script line 3: \"{bad}\": ", runner.Problems.Single()[..(bad.Length + 19)]);
        Assert.Contains(why, runner.Problems.Single());
        // The first line is valid, yet it must not run either.
        Assert.Equal(0, play.clicks);
    }

    [Fact]
    public void Every_bad_line_is_listed_and_shots_are_refused_where_there_are_no_pixels()
    {
        var problems = ScriptRunner.Check(new[] { "hold 1 1", "hold 2 2", "release", "release", "shot a.png", "wait 1" }, allowShots: false);
        Assert.Equal(3, problems.Count);
        Assert.StartsWith("script line 2: \"hold 2 2\": a finger is held already", problems[0]);
        Assert.StartsWith("script line 4: \"release\"", problems[1]);
        Assert.StartsWith("script line 5: \"shot a.png\": the headless host draws no pixels", problems[2]);
        Assert.Empty(ScriptRunner.Check(new[] { "shot a.png" }));
    }

    /// <summary>Records, per frame, the pointer presses and releases the game saw.</summary>
    private sealed class PointerLog : Component
    {
        public List<string> frames = new();

        /// <summary>
        /// Writes one entry per frame, such as "12: down0", and skips frames without a press or
        /// release, so neighbouring entries may be many frames apart.
        /// </summary>
        protected override void Update()
        {
            var seen = "";
            foreach (var p in Input.pressedThisFrame)
            {
                seen += $"down{p.id} ";
            }
            foreach (var p in Input.releasedThisFrame)
            {
                seen += $"up{p.id} ";
            }
            if (seen.Length > 0)
            {
                frames.Add(Time.frameCount + ": " + seen.Trim());
            }
        }
    }

    [Fact]
    public void A_release_and_the_next_press_never_share_a_frame_and_a_held_finger_stays_down_until_released()
    {
        var (t, play, pad, _) = Build();
        var log = new SceneObject("log").AddComponent<PointerLog>();
        t.Frames(1);
        // The four taps click Play, one of them while the other finger is still held on Pad. The
        // drag of 0 seconds tests a press, move and release with no time between them.
        var runner = new ScriptRunner(t.Host, new[] { "tap Play", "tap Play", "hold 900 400", "wait 0.5", "tap Play", "release", "drag 900 400 950 400 0", "tap Play" });
        t.Seconds(1.5f);
        Assert.Null(runner.Error);
        Assert.True(runner.Finished);
        Assert.Equal(4, play.clicks);
        Assert.Equal(2, pad.clicks); // the held finger lifted on the pad, then the drag
        Assert.All(log.frames, f => Assert.False(f.Contains("up") && f.Contains("down"), $"a release and a press in one frame: {f}"));
        var holdDown = log.frames.FindIndex(f => f.EndsWith("down1"));
        var holdUp = log.frames.FindIndex(f => f.EndsWith("up1"));
        // The tap made during the hold must put at least two entries, its press and its release,
        // between those of the held finger, so the index grows by three or more.
        Assert.True(holdDown >= 0 && holdUp > holdDown + 2, string.Join(" | ", log.frames));
    }

    [Fact]
    public void Hidden_objects_cannot_be_tapped_by_name()
    {
        var (t, play, _, _) = Build();
        // The object still exists under its name, so only its inactive state can make the lookup
        // fail.
        play.sceneObject.SetActive(false);
        var runner = new ScriptRunner(t.Host, new[] { "tap Play" });
        t.Frames(2);
        Assert.Contains("no active object named 'Play'", runner.Error);
    }
}
