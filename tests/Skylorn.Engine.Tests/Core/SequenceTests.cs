/*
 * Checks how sequences (iterators started on a component) are resumed: which frame each wait ends
 * in, which clock it follows and what stops it. Setup supplies a component to own them. The
 * iterators Steps, Nested and Wait record their progress in lists or through callbacks, and the
 * tests advance the host and compare what was recorded. StartSequence returns a handle that can be
 * waited for, stopped or asked whether it still runs.
 */
using System.Collections;
using Skylorn.Engine;

namespace Skylorn.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// Empty on purpose: a sequence needs a component to belong to, and nothing else is asked of it
    /// here.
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

    /// <summary>
    /// Puts the frame number into its entries, so a test sees the frame in which each step resumed
    /// and not just the order.
    /// </summary>
    private static IEnumerator Steps(List<string> log)
    {
        log.Add("begin");
        yield return null;
        log.Add("after-frame@" + Time.frameCount);
        yield return new WaitSeconds(0.5f);
        log.Add("after-wait@" + Time.frameCount);
        // Yielding an iterator runs it as part of this sequence. It starts in the same frame (31
        // in the test), and this method goes on in the frame in which it ends (32).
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
        Assert.Equal(new[] { "begin" }, log);
        t.Frames(1);
        Assert.Equal("after-frame@1", log[1]);
        t.Frames(29);
        Assert.Equal(2, log.Count); // 29 frames = 0.483 s < 0.5
        // The wait began in frame 1, and 30 frames of 1/60 s make up the 0.5 s, so it ends in
        // frame 31.
        t.Frames(1);
        Assert.Equal("after-wait@31", log[2]);
        Assert.Equal("nested@31", log[3]);
        t.Frames(1);
        Assert.Equal(new[] { "nested-done@32", "end@32" }, log.Skip(4));
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void Game_waits_follow_the_time_scale_and_real_waits_do_not()
    {
        var (t, o) = Setup();
        // At half speed, 0.5 s of game time takes 1 s of real time. After the first 31 frames the
        // game clock stands at about 0.26 s, after all 61 at about 0.51 s.
        Time.timeScale = 0.5f;
        var game = false;
        var real = false;
        o.StartSequence(Wait(new WaitSeconds(0.5f), () => game = true));
        o.StartSequence(Wait(new WaitRealSeconds(0.5f), () => real = true));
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
        // Yields the handle of the first sequence, so "second" can only be added once that one has
        // ended, whatever order the two are updated in.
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
        // Ticks once on being started and once per frame after that, so any frame in which it
        // still runs shows up in the count.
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
        // Gives the destruction of the other owner a frame to take effect before the reference
        // count is read.
        t.Frames(1);
        var after = ticks;
        t.Frames(5);
        Assert.Equal(after, ticks);
        Assert.False(s.IsRunning);
        Assert.False(s2.IsRunning);
    }
}
