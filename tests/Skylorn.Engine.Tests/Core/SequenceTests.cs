/*
 * Checks when sequences, which are enumerators run by a component, take their steps. The
 * enumerators write labels with the frame number to a list, and the tests compare those numbers
 * with the frames they advanced by hand. Covered are waits for a frame, for game or real time, for
 * a condition and for another sequence, as well as stopping by handle or with the owner. The last
 * tests start the same steps from different places in a frame and expect the same spacing.
 */
using System.Collections;
using System.Numerics;
using Skylorn.Engine;
using Skylorn.Engine.Tests.Ui;

namespace Skylorn.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// Empty because the tests only need some component to start sequences on.
    /// </summary>
    private sealed class Owner : Component
    {
    }

    private static (TestHost t, Owner o) Setup()
    {
        Owner? o = null;
        var t = new TestHost("S", _ => o = new SceneObject("o").AddComponent<Owner>());
        return (t, o!);
    }

    private static IEnumerator Steps(List<string> log)
    {
        log.Add("begin");
        yield return null;
        log.Add("after-frame@" + Time.frameCount);
        yield return new WaitSeconds(0.5f);
        log.Add("after-wait@" + Time.frameCount);
        // Yielding an enumerator runs it to its end before this one goes on.
        yield return Nested(log);
        log.Add("end@" + Time.frameCount);
    }

    private static IEnumerator Nested(List<string> log)
    {
        log.Add("nested@" + Time.frameCount);
        yield return null;
        log.Add("nested-done@" + Time.frameCount);
    }

    [Fact]
    public void Sequence_runs_to_its_first_wait_at_once_then_frame_by_frame_against_the_clock()
    {
        var (t, o) = Setup();
        var log = new List<string>();
        var seq = o.StartSequence(Steps(log));
        // No frame has run yet: the call itself carries the sequence up to its first yield.
        Assert.Equal(new[] { "begin" }, log);
        t.Frames(1);
        Assert.Equal("after-frame@1", log[1]);
        t.Frames(29);
        Assert.Equal(2, log.Count); // 29 frames = 0.483 s < 0.5
        // The wait began in frame 1 and 30 frames of 1/60 s make 0.5 s, so it ends in frame 31.
        // The nested steps begin in that same frame.
        t.Frames(1);
        Assert.Equal("after-wait@31", log[2]);
        Assert.Equal("nested@31", log[3]);
        t.Frames(1);
        // The nested sequence waits one frame, and its parent resumes in the frame it ends, with
        // no frame lost between them.
        Assert.Equal(new[] { "nested-done@32", "end@32" }, log.Skip(4));
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void Game_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        var (t, o) = Setup();
        Time.timeScale = 0.5f;
        var game = false;
        var real = false;
        o.StartSequence(Wait(new WaitSeconds(0.5f), () => game = true));
        o.StartSequence(Wait(new WaitRealSeconds(0.5f), () => real = true));
        // At half speed 0.51 s of real time is only 0.255 s of game time; after the next 0.5 s it
        // is 0.505 s, just past the wait.
        t.Seconds(0.51f);
        Assert.True(real);
        Assert.False(game);
        t.Seconds(0.5f);
        Assert.True(game);
    }

    private static IEnumerator Wait(object wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void WaitUntil_and_waiting_for_another_sequence()
    {
        var (t, o) = Setup();
        var flag = false;
        var order = new List<string>();
        var first = o.StartSequence(Wait(new WaitUntil(() => flag), () => order.Add("first")));
        // The handle returned for the first sequence is itself the thing waited for, so the second
        // can only finish after it.
        o.StartSequence(Wait(first, () => order.Add("second")));
        t.Frames(5);
        Assert.Empty(order);
        flag = true;
        t.Frames(2);
        Assert.Equal(new[] { "first", "second" }, order);
    }

    [Fact]
    public void Sequences_stop_with_their_owner_or_their_handle()
    {
        var (t, o) = Setup();
        var ticks = 0;
        // Never ends by itself, so the count stands still only if the sequence is stopped from
        // outside.
        IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var s = o.StartSequence(Loop());
        var other = new SceneObject("other").AddComponent<Owner>();
        var s2 = other.StartSequence(Loop());
        t.Frames(3);
        o.StopSequence(s);
        SceneObject.Destroy(other.sceneObject);
        t.Frames(1);
        // Taken one frame after both were stopped, so a last step during that frame would not
        // count as a failure.
        var after = ticks;
        t.Frames(5);
        Assert.Equal(after, ticks);
        Assert.False(s.IsRunning);
        Assert.False(s2.IsRunning);
    }

    /// <summary>Starts a sequence from the hook it is told, in the first frame that hook runs.</summary>
    private sealed class Starter : Component
    {
        public string hook = "";
        public List<string> log = null!;
        private bool done;

        protected override void Start() => Begin("start");

        protected override void Update() => Begin("update");

        protected override void LateUpdate() => Begin("late");

        /// <summary>
        /// All three hooks call this, but only the one named in hook gets through, and done keeps
        /// later frames from starting it again.
        /// </summary>
        public void Begin(string from)
        {
            if (done || from != hook)
            {
                return;
            }
            done = true;
            StartSequence(FrameSteps(log));
        }
    }

    /// <summary>
    /// Started in frame 3, this logs one-frame@4 and two-frames@6: one frame for the null, then two
    /// for the timed wait.
    /// </summary>
    private static IEnumerator FrameSteps(List<string> log)
    {
        log.Add("started@" + Time.frameCount);
        yield return null;
        log.Add("one-frame@" + Time.frameCount);
        yield return new WaitSeconds(2 * TestHost.Dt);
        log.Add("two-frames@" + Time.frameCount);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("late")]
    [InlineData("sequence")]
    public void A_one_frame_wait_lasts_one_frame_wherever_in_the_frame_the_sequence_starts(string hook)
    {
        var (t, o) = Setup();
        var log = new List<string>();
        t.Frames(2);
        if (hook == "sequence")
        {
            // Starts the steps from inside another running sequence, a frame after that one began,
            // so the new one is added while sequences are being advanced.
            IEnumerator Outer()
            {
                yield return null;
                o.StartSequence(FrameSteps(log));
            }
            o.StartSequence(Outer());
        }
        else
        {
            o.sceneObject.AddComponent<Starter>(s =>
            {
                s.hook = hook;
                s.log = log;
            });
        }
        t.Frames(8);
        Assert.Equal(3, log.Count);
        // The starting frame is read from the log because it differs between hooks; only the
        // distances from it are fixed.
        var begun = int.Parse(log[0].Split('@')[1]);
        Assert.Equal(new[] { $"one-frame@{begun + 1}", $"two-frames@{begun + 3}" }, log.Skip(1));
    }

    [Fact]
    public void A_sequence_started_by_a_tap_waits_its_first_frame()
    {
        var log = new List<string>();
        Button button = null!;
        var scene = new UiScene(canvas =>
        {
            var b = UiScene.Element(canvas, "Go", 400, 300, 200, 100);
            b.AddComponent<Image>();
            button = b.AddComponent<Button>();
        });
        scene.Host.Frames(1);
        // The sequence starts inside the click callback, while input is being handled, rather than
        // in a component's own hook.
        button.onClick.AddListener(() => button.StartSequence(FrameSteps(log)));
        scene.Tap(new Vector2(400, 300));
        scene.Host.Frames(5);
        var begun = int.Parse(log[0].Split('@')[1]);
        Assert.Equal(new[] { $"one-frame@{begun + 1}", $"two-frames@{begun + 3}" }, log.Skip(1));
    }
}
