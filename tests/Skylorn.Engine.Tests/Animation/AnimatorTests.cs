/*
 * Runs small scenes through a TestHost and checks, tick by tick, what an Animator does to sprites
 * and transforms. Each test builds its objects and states in the host's scene callback, which has
 * run by the time the constructor returns, then drives them with triggers, parameters or Play and
 * steps time with Ticks. A tick is 1/64 s, so key times such as 0.25 s and 0.5 s fall on whole
 * ticks (16 and 32). Asserts therefore depend on the running tick count, and an added or removed
 * tick shifts the checks after it.
 */
using System.Numerics;
using Skylorn.Engine;
using static Skylorn.Engine.Tests.AnimKit;

namespace Skylorn.Engine.Tests;

public class AnimatorTests
{
    /// <summary>A panel that fades in on "Show" and out on "Hide", as the game's pop-up panels do.</summary>
    private static (TestHost t, Animator anim, SpriteRenderer sr) Panel()
    {
        // Filled in by the callback while the host is being constructed, which is why the return
        // can use the null-forgiving operator.
        Animator? anim = null;
        SpriteRenderer? sr = null;
        var t = new TestHost("A", _ =>
        {
            var o = new SceneObject("panel");
            sr = o.AddComponent<SpriteRenderer>(r => r.sprite = CanvasSprite("panel"));
            anim = o.AddComponent<Animator>(a =>
            {
                // Added first, and the state the panel is in after one tick with no trigger set.
                // Its single alpha key holds the panel invisible.
                a.AddState("Hidden", AnimationClip.Create("Hidden", 0.1f).Alpha(0, 0).Build());
                a.AddState("Show", AnimationClip.Create("Show", 0.5f).Alpha(0, 0).Alpha(0.5f, 1).Scale(0, 0.5f).Scale(0.5f, 1f).Build());
                a.AddState("Shown", AnimationClip.Create("Shown", 1f).Looping().Alpha(0, 1).Build());
                a.AddState("Hide", AnimationClip.Create("Hide", 0.25f).Alpha(0, 1).Alpha(0.25f, 0).Build());
                a.AddAnyStateTransition("Show").OnTrigger("Show");
                // The exit time is a share of the clip's length, so 1 means after the whole 0.5 s
                // fade. No trigger is needed for this step.
                a.AddTransition("Show", "Shown").ExitTime(1f);
                a.AddAnyStateTransition("Hide").OnTrigger("Hide");
            });
        });
        return (t, anim!, sr!);
    }

    [Fact]
    public void Triggers_move_between_states_and_are_used_up_by_the_transition_they_fire()
    {
        var (t, anim, sr) = Panel();
        t.Ticks(1);
        Assert.Equal("Hidden", anim.GetCurrentStateName());
        Assert.Equal(0f, sr.color.a);

        anim.SetTrigger("Show");
        t.Ticks(1);
        Assert.True(anim.IsInState("Show"));
        Assert.False(anim.IsTriggerSet("Show"));
        t.Ticks(16); // 0.25 s into a linear 0.5 s fade
        // One tick is 1/32 of the fade, about 0.031, so the tolerance lets the state start a tick
        // early or late. The scale covers only half the range (0.5 to 1), hence its smaller
        // margin.
        AssertNear(0.5f, sr.color.a, 0.04f);
        AssertNear(0.75f, sr.transform.localScale.X, 0.03f);
        AssertNear(0.5f, anim.normalizedTime, 0.04f);

        // The exit time takes it on to the resting state once the fade has played out.
        t.Ticks(17);
        // By now 34 ticks have run since the trigger, two more than the 32 the fade lasts.
        Assert.Equal("Shown", anim.GetCurrentStateName());
        Assert.Equal(1f, sr.color.a);

        // A trigger taken back before the frame runs does nothing.
        anim.SetTrigger("Hide");
        anim.ResetTrigger("Hide");
        t.Ticks(2);
        Assert.Equal("Shown", anim.GetCurrentStateName());
        anim.SetTrigger("Hide");
        // 20 ticks are about 0.31 s, past the 0.25 s clip. No transition leads out of Hide without
        // a trigger, so it stays there with its last alpha of 0.
        t.Ticks(20);
        Assert.Equal("Hide", anim.GetCurrentStateName());
        Assert.Equal(0f, sr.color.a);
    }

    /// <summary>
    /// The value travels as a float for all three kinds: the int case casts it back and the bool
    /// case takes nonzero as true. Each kind has one row that meets its condition and one that
    /// doesn't.
    /// </summary>
    [Theory]
    [InlineData("int", 2, true)]
    [InlineData("int", 1, false)]
    [InlineData("float", 0.7f, true)]
    [InlineData("float", 0.3f, false)]
    [InlineData("bool", 1, true)]
    [InlineData("bool", 0, false)]
    public void Parameter_conditions_decide_transitions(string kind, float value, bool moves)
    {
        Animator? anim = null;
        var t = new TestHost("A", _ => anim = new SceneObject("o").AddComponent<Animator>(a =>
        {
            a.AddState("Idle", AnimationClip.Create("Idle", 1f).Looping().Build());
            a.AddState("Next", AnimationClip.Create("Next", 1f).Build());
            var tr = a.AddTransition("Idle", "Next");
            if (kind == "int")
            {
                tr.When("n", ConditionMode.Equals, 2);
            }
            else if (kind == "float")
            {
                // 0.7 is above the threshold and moves on, while 0.3 stays in Idle.
                tr.When("f", ConditionMode.Greater, 0.5f);
            }
            else
            {
                tr.WhenTrue("b");
            }
        }));
        switch (kind)
        {
            case "int":
                anim!.SetInteger("n", (int)value);
                break;
            case "float":
                anim!.SetFloat("f", value);
                break;
            default:
                anim!.SetBool("b", value != 0);
                break;
        }
        // Two ticks are far short of Idle's one second, so a move to Next comes from the condition
        // and not from the clip running out.
        t.Ticks(2);
        Assert.Equal(moves ? "Next" : "Idle", anim.GetCurrentStateName());
    }

    [Fact]
    public void A_state_that_does_not_loop_ends_once_holds_its_last_frame_and_fires_its_events()
    {
        Animator? anim = null;
        SceneObject? coin = null;
        var fired = new List<string>();
        var dieCalls = 0;
        var mid = CanvasSprite("mid");
        var t = new TestHost("A", _ =>
        {
            var o = new SceneObject("bag");
            coin = new SceneObject("coin", o.transform);
            coin.AddComponent<SpriteRenderer>();
            anim = o.AddComponent<Animator>(a =>
            {
                // A coin's flight: smooth curves through three keys, a picture change, and "Die" at the end.
                a.AddClip(AnimationClip.Create("flight", 1f).On("coin").Smooth()
                    .Position(0, 0, 0).Position(0.5f, 5, 3).Position(1f, 10, 0)
                    .Sprite(0.5f, mid)
                    .Event(1f, "Die", () => dieCalls++)
                    .Build(), "test");
                // Added without a state name, so it is played under the clip's own name, while the
                // flight clip above goes by "test".
                a.AddClip(AnimationClip.Create("spin", 0.5f).Looping().Event(0.25f, "tick").Build());
                a.StateEnded += n => fired.Add("ended " + n);
                a.AnimationEvent += n => fired.Add(n);
            });
        });
        anim!.Play("test");
        // 31 ticks reach 0.484 s, just before the picture key at 0.5 s, so the sprite is still
        // unset. The next tick lands exactly on the key.
        t.Ticks(31);
        Assert.Null(coin!.GetComponent<SpriteRenderer>()!.sprite);
        t.Ticks(1);
        // Smooth curves pass through their keys.
        AssertNear(new Vector2(5, 3), coin.transform.localPosition, 1e-3f);
        Assert.Same(mid, coin.GetComponent<SpriteRenderer>()!.sprite);
        // 63 ticks in all, one short of the end at 1 s, so neither the event nor the end has been
        // reported.
        t.Ticks(31);
        Assert.Empty(fired);
        t.Ticks(1);
        // The clip's last event comes before the end of the state, which is reported by state name
        // and not by clip name.
        Assert.Equal(new[] { "Die", "ended test" }, fired);
        Assert.Equal(1, dieCalls);
        AssertNear(new Vector2(10, 0), coin.transform.localPosition);
        // Almost half a second past the end: a finished state must not fire its event again or run
        // its normalized time past 1.
        t.Ticks(30);
        Assert.Equal(1, dieCalls);
        Assert.Equal(1f, anim.normalizedTime);
        Assert.Equal("test", anim.GetCurrentStateName());

        // Once its last frame is written, the finished state leaves the object to the scene.
        coin.transform.localPosition = new Vector2(-3, -3);
        t.Ticks(1);
        Assert.Equal(new Vector2(-3, -3), coin.transform.localPosition);

        // A looping state fires its events once per turn, even when one frame spans two turns.
        fired.Clear();
        anim.Play("spin");
        // 64 ticks are 1 s, two turns of the 0.5 s loop, which pass the event at 0.25 s and 0.75
        // s.
        t.Ticks(64);
        Assert.Equal(2, fired.Count(f => f == "tick"));
        anim.speed = 10f;
        // A single frame of 0.1 s at speed 10 advances the state by 1 s, two whole turns, so the
        // count goes from 2 to 4.
        t.Host.Frame(0.1f);
        Assert.Equal(4, fired.Count(f => f == "tick"));
        Assert.DoesNotContain(fired, f => f.StartsWith("ended"));
    }

    [Fact]
    public void A_relative_clip_moves_from_where_the_object_is_and_an_unknown_state_is_ignored()
    {
        using var log = CaptureLog();
        Animator? anim = null;
        var t = new TestHost("A", _ =>
        {
            var cam = new SceneObject("camera");
            cam.transform.localPosition = new Vector2(4, 2);
            anim = cam.AddComponent<Animator>(a => a.AddState("CameraShake",
                AnimationClip.Create("CameraShake", 0.25f).Relative().PositionX(0, 0).PositionX(0.125f, 0.3f).PositionX(0.25f, 0).Build()));
        });
        anim!.Play("CameraShake");
        // 8 ticks are 0.125 s, the middle key, so its 0.3 is added to the starting x of 4. The
        // clip has no y curve and y keeps its 2.
        t.Ticks(8);
        AssertNear(new Vector2(4.3f, 2), anim.transform.localPosition);
        // 17 ticks pass the 0.25 s end, where the offset is 0 again and the camera is back at its
        // start.
        t.Ticks(9);
        AssertNear(new Vector2(4, 2), anim.transform.localPosition);

        // Asked for twice to show that the warning is given once per name and that the current
        // state is kept both times.
        anim.Play("Nope");
        anim.Play("Nope");
        Assert.Equal(1, log.Count("WARN", "\"Nope\""));
        Assert.Equal("CameraShake", anim.GetCurrentStateName());
    }
}
