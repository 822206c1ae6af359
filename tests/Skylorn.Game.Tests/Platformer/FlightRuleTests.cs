/*
 * Checks the rules a flight keeps: the countdown, how areas are chained and reused, how the end is
 * reached, and how much time a bump takes back. Most tests call Flight.LoadArea themselves instead
 * of waiting for a trigger to be met, and move levelTrans by hand to stand for the scrolling
 * world. They share one rule: the last slot of levelAreas is the end area, which comes only once
 * the time is up. The end then goes in order through finished, isFinished, lastWall and
 * gameFinished.
 */
using System.Numerics;
using Helicopter;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.Platformer;

public class FlightRuleTests : FlightTestBase
{
    [Fact]
    public void The_countdown_says_three_two_one_go_a_second_each_then_the_boy_flies_and_falls()
    {
        LoadFlight();
        var label = Flight.counterText!;
        Host.Seconds(3.2f);
        // Kept from before the tap: the boy must still be at this height when GO! is over, and
        // clearly below it half a second later.
        var y0 = Boy.position.Y;
        Assert.Equal(y0, Boy.position.Y);
        var ticks = PlayedCount("tap");
        var go = PlayedCount("star_appear");
        TapOn("PlayButton");
        var seen = new List<string>();
        // Three numbers and GO! at a second each make 4 s, with 0.2 s to spare.
        for (var t = 0f; t < 4.2f && !Flight.movementEnabled; t += TestHost.Dt)
        {
            // A press on the sky during the countdown does nothing.
            if (seen.Count == 1 && !Flight.pressed)
            {
                // Runs on each pass while "3" is showing. The extra frame is not added to t, so
                // the time limit is a little looser than it looks.
                Down(Sky, 1);
                Host.Frames(1);
                Assert.False(Flight.pressed);
                Up(Sky, 1);
            }
            // A text is noted only when it differs from the last one, so each step appears once
            // however many frames it lasts.
            if (label.sceneObject.activeSelf && (seen.Count == 0 || seen[^1] != label.text))
            {
                seen.Add(label.text);
            }
            Host.Frames(1);
        }
        Assert.Equal(new[] { "3", "2", "1", "GO!" }, seen);
        Assert.True(Flight.movementEnabled);
        Assert.False(label.sceneObject.activeSelf);
        Assert.False(Flight.playButton!.activeSelf);
        Assert.Equal(3, PlayedCount("tap") - ticks);
        Assert.Equal(1, PlayedCount("star_appear") - go);
        Assert.Equal(y0, Boy.position.Y, 3);

        Host.Seconds(0.5f);
        Assert.True(Boy.position.Y < y0 - 0.3f, "the boy falls once he flies");
        var low = Boy.position.Y;
        Down(Sky);
        Host.Seconds(0.8f);
        Assert.True(Boy.position.Y > low, "a held finger lifts him");
        Up(Sky);
        Host.Frames(1);
        Assert.False(Flight.pushing);
    }

    [Fact]
    public void Areas_follow_each_other_without_a_gap_never_twice_in_a_row_and_never_within_a_screen_of_the_boy()
    {
        LoadFlight(c => c.speed = 0);
        Host.Seconds(2f);
        var chain = Flight.chain!;
        var last = chain.lastArea;
        var end = chain.nextAreaPos;
        for (var i = 0; i < 60; i++)
        {
            // The world moves on between triggers, and now and then a bump carries it back.
            Flight.levelTrans!.localPosition += new Vector2(i % 7 == 3 ? 5f : -Flight.areaWidth * 0.9f, 0);
            Flight.LoadArea();
            var area = chain.Previous(1)!;
            var x = area.transform.localPosition.X;
            // The right edge of the screen, brought into the space of the areas' parent so that it
            // can be compared with an area's local x.
            var screenAhead = Boy.position.X + Flight.offScreenRight - Flight.levelAreasParent!.position.X;
            Assert.NotEqual(last, chain.lastArea);
            Assert.True(x >= screenAhead - 1e-3f, $"area {i} at {x} starts within a screen of the boy ({screenAhead})");
            Assert.True(x >= end - 1e-3f, $"area {i} at {x} overlaps the one before, which ends at {end}");
            // An area starts at the end of the one before or at the screen edge, whichever is
            // farther. With the end at 40 and the edge at 35 it starts at 40; with the end at 30
            // it starts at 35, and the gap stays out of sight.
            Assert.True(x == end || x <= screenAhead + 1e-3f, $"area {i} at {x} leaves a gap after {end}");
            // Length - 2 leaves out the end area, which must not turn up before the time is over.
            Assert.InRange(chain.lastArea, 0, Flight.levelAreas.Length - 2);
            last = chain.lastArea;
            end = chain.nextAreaPos;
        }
    }

    [Fact]
    public void However_long_the_flight_the_areas_hold_the_same_few_objects()
    {
        LoadFlight(c => c.speed = 0);
        Host.Seconds(2f);
        var areas = Flight.levelAreasParent!;
        // Passing true counts inactive objects too, so copies that are hidden but kept would show
        // up as growth.
        int Objects() => areas.sceneObject.GetComponentsInChildren<Transform>(true).Count;
        var counts = new List<int>();
        for (var i = 0; i < 400; i++)
        {
            Flight.levelTrans!.localPosition -= new Vector2(Flight.areaWidth, 0);
            Flight.LoadArea();
            if (i % 50 == 49)
            {
                Host.Frames(1);
                counts.Add(Objects());
            }
        }
        Assert.Equal(Flight.levelAreasBufferSize, CountActive(areas));
        // The copies are all made when the flight is set up; however long it goes on, nothing more is.
        Assert.All(counts, n => Assert.Equal(counts[0], n));
        // Two copies of each ordinary area and one of the end area: 15 for eight areas.
        Assert.Equal(2 * (Flight.levelAreas.Length - 1) + 1, Flight.chain!.copiesMade);
    }

    /// <summary>
    /// Looks at direct children only, which here are the areas themselves and not their props.
    /// </summary>
    private static int CountActive(Transform t)
    {
        var n = 0;
        for (var i = 0; i < t.childCount; i++)
        {
            n += t.GetChild(i).sceneObject.activeSelf ? 1 : 0;
        }
        return n;
    }

    [Fact]
    public void After_the_time_the_next_trigger_brings_the_end_area_and_the_one_after_it_lands_the_flight()
    {
        LoadFlight();
        PlayToGo();
        // Just short of the mark, so this LoadArea must still bring an ordinary area. The 0.2 s
        // that follow carry the count past it.
        Flight.currDuration = Flight.TimeToEndStart - 0.05f;
        Flight.LoadArea();
        Assert.False(Flight.isFinished);
        Assert.NotEqual(Flight.levelAreas.Length - 1, Flight.chain!.lastArea);

        Host.Seconds(0.2f);
        Assert.True(Flight.finished);
        Flight.LoadArea();
        Assert.True(Flight.isFinished);
        Assert.Equal(Flight.levelAreas.Length - 1, Flight.chain.lastArea);
        // A bump now takes time back, but what was reached stays reached.
        Flight.currDuration = 1f;
        Host.Frames(1);
        Assert.True(Flight.finished);

        // The second call after the time is up brings no further area but starts the landing.
        Flight.LoadArea();
        Assert.True(Flight.lastWall);
        Assert.True(Logged("LoadLastArea"));
        Assert.Equal(Flight.levelSpeed, Flight.realSpeed);
        Host.Seconds(1f);
        Assert.False(Flight.gameFinished);
        // The world slows over about two seconds: near half speed after one, and fully stopped at
        // 2.1 s.
        Assert.InRange(ParallaxHelicopter.speedScale, 0.3f, 0.7f);
        Host.Seconds(1.1f);
        Assert.True(Flight.gameFinished);
        Assert.True(Flight.victory);
        Assert.Equal(0f, ParallaxHelicopter.speedScale);
        Assert.Equal(0f, Boy.localPosition.Y, 3);
        Assert.Contains(Controller.SceneName, ManagerUser.UserInfo.gamesCompleted);
    }

    [Theory]
    [InlineData(10f, 10f, 9.9f)]
    [InlineData(8f, 10f, 7.9f)]
    [InlineData(7.05f, 10f, 7f)]
    [InlineData(0.05f, 0.1f, 0f)]
    // Counted past the full bar: the bounds would cross (and the clamp threw); it comes down to the bar's end.
    [InlineData(40f, 40f, 30f)]
    [InlineData(33.2f, 33.2f, 30f)]
    public void A_bump_takes_back_a_tenth_a_frame_but_never_more_than_the_rest_time(float current, float before, float expected)
    {
        // The result is current - 0.1, kept between before - 3 (not below 0) and 30. From 7.05
        // with before at 10, 6.95 is raised to 7. From 33.2 the lower bound would be 30.2, above
        // the bar's end, and 30 wins.
        Assert.Equal(expected, Controller.TakeBack(current, before, 3f, 30f), 4);
    }
}
