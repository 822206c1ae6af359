/*
 * Checks the tutorial hand's timed routines by stepping a simulated clock and reading back
 * animator states and positions. Each test gets its hand from MakeHand, starts a routine, then
 * lets Run sample it or advances Host itself. Run returns two time-stamped lists; FirstAt and
 * Round reduce them to arrival times and tenths of a second that can be held against the expected
 * timetable.
 */
using System.Numerics;
using Skylorn.Engine;

namespace Skylorn.Game.Tests.Shared;

/// <summary>The tutorial hand's loops, by the clock.</summary>
public class HandTests : SharedTestBase
{
    private static readonly Vector2 A = new(300, 400);
    private static readonly Vector2 B = new(900, 200);

    private Hand MakeHand(bool onCanvas = true)
    {
        Hand? hand = null;
        StartWithScreen(_ =>
        {
            if (onCanvas)
            {
                var canvas = new SceneObject("Canvas");
                canvas.AddComponent<Canvas>();
                hand = Hand.CreateUi(canvas.transform);
            }
            else
            {
                hand = Hand.CreateWorld(null);
            }
        });
        // The callback has run by the time StartWithScreen returns, so hand is set here.
        return hand!;
    }

    /// <summary>Runs the clock and notes every state the hand enters and where it stands each frame.</summary>
    private (List<(float at, string state)> states, List<(float at, Vector2 pos)> path) Run(Hand hand, float seconds)
    {
        var states = new List<(float, string)>();
        var path = new List<(float, Vector2)>();
        var start = Time.unscaledTime;
        var last = hand.animator!.GetCurrentStateName();
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            Host.Frames(1);
            var now = Time.unscaledTime - start;
            var s = hand.animator.GetCurrentStateName();
            // Idle is not listed, but last still takes it up below, so Click, Idle, Click counts
            // as two taps. A state the hand is already in when sampling begins is not listed
            // either.
            if (s != last && s != "Idle")
            {
                states.Add((now, s!));
            }
            last = s;
            path.Add((now, hand.Position));
        }
        return (states, path);
    }

    /// <summary>
    /// Time of the first sample strictly later than after and within 0.5 units of p. First throws
    /// when there is none, so a hand that does not arrive fails the test.
    /// </summary>
    private static float FirstAt(List<(float at, Vector2 pos)> path, Vector2 p, float after = 0) =>
        path.First(x => x.at > after && Vector2.Distance(x.pos, p) < 0.5f).at;

    [Fact]
    public void Hold_and_travel_holds_at_one_second_arrives_two_later_and_starts_over_after_half_a_second()
    {
        var hand = MakeHand();
        // An even curve spreads the move over its whole two seconds, so the arrival at B can be
        // timed.
        hand.moveCurve = t => t;

        hand.HoldAndTravel(A, B, 2);
        var (states, path) = Run(hand, 5f);

        Assert.True(Vector2.Distance(path[0].pos, A) < 0.5f);
        Assert.Equal(("Hold", 1.0f), (states[0].state, Round(states[0].at)));
        Assert.Equal(3.0f, FirstAt(path, B), 0.05f);
        Assert.Equal(("Release", 3.0f), (states[1].state, Round(states[1].at)));
        // The path begins at A, so without the lower bound the first frame would match. Starting
        // over at 3.5 plus the one-second lead puts the next Hold at 4.5.
        Assert.Equal(3.5f, FirstAt(path, A, after: 3.1f), 0.05f);
        Assert.Equal(("Hold", 4.5f), (states[2].state, Round(states[2].at)));
    }

    [Fact]
    public void Click_travel_click_taps_moves_for_two_seconds_taps_and_starts_over()
    {
        var hand = MakeHand();
        hand.moveCurve = t => t;

        hand.ClickTravelClick(A, B);
        var (states, path) = Run(hand, 7.2f);

        // One cycle is a tap at 1, the move from 2 to 4, a tap at 5 and a new start at 6. The next
        // tap falls at 7, just inside the 7.2 s sampled.
        var clicks = states.Where(s => s.state == "Click").Select(s => Round(s.at)).ToArray();
        Assert.Equal(new[] { 1f, 5f, 7f }, clicks);
        // Still at the start just before the move, at the end when it is over.
        Assert.Equal(A, path.Last(p => p.at < 2.0f).pos);
        Assert.Equal(4.0f, FirstAt(path, B), 0.05f);
        Assert.Equal(6.0f, FirstAt(path, A, after: 4.1f), 0.05f);
    }

    [Fact]
    public void A_trace_skips_the_segment_after_a_jump_point_but_never_the_last_one()
    {
        var hand = MakeHand();
        // Builds a new array per call, so a jump set for one trace is not carried into the next.
        // Each segment is 100 units long, one second at speed 100.
        Pair[] Path(int jumpAt)
        {
            var p = new[] { new Pair(0, 0), new Pair(100, 0), new Pair(100, 100), new Pair(200, 100) };
            p[jumpAt].jump = true;
            return p;
        }

        hand.HoldAndTrace(Path(1), 100, 0);
        var (_, path) = Run(hand, 2.5f);
        // 0→1 takes 1 s; then it is at point 3 at once and traces to point 4 in 1 s; then starts over.
        Assert.DoesNotContain(path, p => p.pos.X == 100 && p.pos.Y > 5 && p.pos.Y < 95);
        Assert.Contains(path, p => p.at > 1.1f && p.at < 1.9f && p.pos.X > 110 && p.pos.X < 190 && p.pos.Y == 100);
        Assert.Contains(path, p => p.at > 2.05f && p.pos.Y == 0 && p.pos.X < 90);

        hand.HoldAndTrace(Path(2), 100, 0);
        (_, path) = Run(hand, 2.5f);
        // The jump is now on the third point, so the upright segment leading up to it must be
        // walked and leave samples part of the way up.
        Assert.Contains(path, p => p.pos.X == 100 && p.pos.Y > 20 && p.pos.Y < 80);
    }

    [Fact]
    public void A_new_routine_stops_a_travel_without_its_callback_but_a_travel_leaves_the_old_one_going()
    {
        var hand = MakeHand();
        hand.moveCurve = t => t;
        var ended = 0;

        hand.Pos(A);
        hand.TravelTo(B, 1, () => ended++);
        Host.Seconds(0.5f);
        // The travel is half way when the tap routine replaces it. A second later its full time
        // has passed and the callback has still not run.
        hand.Click(A);
        Host.Seconds(1f);
        Assert.Equal(0, ended);

        hand.Click(new Vector2(50, 50));
        hand.TravelTo(B, 0.5f, () => ended++);
        var (states, _) = Run(hand, 1.2f);
        Assert.Equal(1, ended);
        // The tap loop still runs beside the travel.
        Assert.Contains(states, s => s.state == "Click");
    }

    [Fact]
    public void With_the_flat_curve_a_travel_is_at_its_target_from_the_first_moving_frame()
    {
        var hand = MakeHand(onCanvas: false);
        hand.Pos(new Vector2(-2, 0));
        var done = false;

        hand.TravelTo(new Vector2(3, 1), 1, () => done = true);
        Assert.Equal(new Vector2(-2, 0), hand.Position);
        // The move comes with the first frame, not with the call, and the callback still waits for
        // the full second.
        Host.Frames(1);
        Assert.Equal(new Vector2(3, 1), hand.Position);
        Assert.False(done);
        Host.Seconds(1f);
        Assert.True(done);
    }

    [Fact]
    public void Following_a_moving_object_taps_above_it_until_it_is_gone()
    {
        var hand = MakeHand();
        var target = new SceneObject("Target");
        target.transform.position = new Vector2(1, 0);

        hand.FollowingClick(target.transform);
        Host.Frames(2);
        var cam = Camera.main!;
        // The hand belongs 1.5 world units above the target: Y 0 gives 1.5 here, and -1 gives 0.5
        // below. A canvas hand reports reference units, hence the conversion through screen
        // pixels.
        var above = Screen.ScreenToReference(cam.WorldToScreenPoint(new Vector2(1, 1.5f)));
        Assert.True(Vector2.Distance(above, hand.Position) < 0.5f);
        target.transform.position = new Vector2(-2, -1);
        Host.Frames(1);
        var moved = Screen.ScreenToReference(cam.WorldToScreenPoint(new Vector2(-2, 0.5f)));
        Assert.True(Vector2.Distance(moved, hand.Position) < 0.5f);
        Assert.Equal("Click", hand.animator!.GetCurrentStateName());

        SceneObject.Destroy(target);
        Host.Frames(2);
        Host.Seconds(1);
        Assert.True(Vector2.Distance(moved, hand.Position) < 0.5f);
    }

    /// <summary>
    /// Rounds to the nearest tenth, which absorbs an event being a frame late: 1.017 becomes 1.0.
    /// </summary>
    private static float Round(float t) => MathF.Round(t * 10) / 10;
}
