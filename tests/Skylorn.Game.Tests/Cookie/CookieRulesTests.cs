/*
 * Checks the rules of cookie throwing in a headless gym: when a release throws, which way and how
 * fast the cookie goes, and how hits add up to a win. Each test loads the scene through Load, runs
 * the countdown, then plays a finger through Release and reads the controller's state. StillTarget
 * parks the target where a hit would disturb the result, while the winning test leaves it alone.
 * The waits matter, since input, flight and cool-down advance as the host runs frames.
 */
using System.Numerics;
using Eating;
using Skylorn.Engine;
using Skylorn.Game.Tests.GymKit;

namespace Skylorn.Game.Tests.Cookie;

public class CookieRulesTests : GymTestBase
{
    private Controller Load(Action<Controller>? tweak = null, bool seenBefore = true) =>
        LoadGym(EatingScene.Name, EatingScene.Build, "Kiro", "cookie", tweak, seenBefore, "cookie_hit");

    // The target held still far off to the side, so a test's cookies only land where it puts them.
    private static void StillTarget(Controller c)
    {
        var d = c.target!.sceneObject.GetComponent<Diana>()!;
        // Lead in CookieEndToEnd takes x as maxPosition times a sine and y as speed plus
        // verticalAmplitude times a sine. Zero amplitudes therefore leave the target at x 0, y 30,
        // with speed acting as a height.
        d.maxPosition = 0;
        d.verticalAmplitude = 0;
        d.rotationMaxAngle = 0;
        d.speed = 30f;
    }

    private void Release(Vector2 at, int id)
    {
        // Two frames with the finger down let the game see a hold, and the frame after the lift
        // lets it throw before a test looks.
        Press(at, id);
        Host.Frames(2);
        Lift(at, id);
        Host.Frames(1);
    }

    private static List<Eating.Cookie> Flying(Controller g) =>
        g.poolRoot!.sceneObject.GetComponentsInChildren<Eating.Cookie>().FindAll(c => c.live);

    /// <summary>
    /// The throw keeps its speed whatever the finger's distance: (-4, 1) is 4.12 long, giving a
    /// direction of about (-0.97, 0.24) at full cookieSpeed. The last case aims below the hand.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(-4f, 1f)]
    [InlineData(5f, 4f)]
    [InlineData(3f, -1f)]
    public void A_release_throws_one_cookie_from_the_hand_toward_the_finger(float dx, float dy)
    {
        var g = Load(StillTarget);
        PlayThroughCountdown(g);
        var from = g.throwReference!.position;
        var at = from + new Vector2(dx, dy);
        Release(at, 1);

        var c = Assert.Single(Flying(g));
        var v = c.body!.velocity;
        Assert.Equal(g.cookieSpeed, v.Length(), 3);
        var want = Vector2.Normalize(at - from);
        Assert.Equal(want.X, v.X / g.cookieSpeed, 3);
        Assert.Equal(want.Y, v.Y / g.cookieSpeed, 3);
        Assert.InRange(MathF.Abs(c.body.angularVelocity), 0f, g.maxCookieRotation);
        Assert.Equal("shoot", Playing(g.kiroAnim));
        Assert.Equal(1, PlayedCount(GymSounds.Throw));
    }

    [Fact]
    public void Nothing_is_thrown_before_go_nor_during_the_cool_down_and_a_release_on_the_hand_throws_a_still_cookie()
    {
        var g = Load(StillTarget);
        var from = g.throwReference!.position;
        // One release before the countdown and one a second into it: neither may be stored up and
        // thrown at go.
        Release(from + new Vector2(1, 3), 1);
        g.Countdown();
        Host.Seconds(1f);
        Release(from + new Vector2(1, 3), 1);
        Host.Seconds(3.2f);
        Assert.True(g.begun);
        Assert.Equal(0, g.thrown);

        // Held: the line shows and points at the finger.
        Press(from + new Vector2(3, 3), 1);
        Host.Frames(2);
        Assert.True(g.line!.sceneObject.activeSelf);
        // An offset of (3, 3) lies 45 degrees clockwise from straight up, hence the minus sign.
        Assert.Equal(-45f, g.line.rotation, 1);
        Lift(from + new Vector2(3, 3), 1);
        Host.Frames(1);
        Assert.Equal(1, g.thrown);
        Assert.False(g.cookieToThrow!.enabled);

        // The cool-down: the line stays hidden and a release throws nothing.
        Press(from + new Vector2(-2, 3), 0);
        Host.Frames(2);
        Assert.False(g.line.sceneObject.activeSelf);
        Lift(from + new Vector2(-2, 3), 0);
        Host.Frames(1);
        Assert.Equal(1, g.thrown);

        Host.Seconds(g.coolDown);
        Assert.True(g.canThrow);
        Assert.True(g.cookieToThrow.enabled);
        Release(from, 0);
        Assert.Equal(2, g.thrown);
        // The first cookie may still be flying, so the still one is picked out by its zero
        // velocity.
        var still = Flying(g).Find(c => c.body!.velocity == Vector2.Zero);
        Assert.NotNull(still);
        var p = still!.transform.position;
        Host.Seconds(0.5f);
        Assert.Equal(p, still.transform.position);
        // Shrinking, and gone once shrunk away.
        Assert.True(still.transform.localScale.X < 0.8f);
        Host.Seconds(2f);
        Assert.Empty(Flying(g));
    }

    [Fact]
    public void Every_cookie_that_reaches_the_target_counts_leaves_crumbs_on_it_and_enough_of_them_win()
    {
        var g = Load(c =>
        {
            c.iterations = 3;
            // Shorter than the 0.15 second waits below, so each later release finds the next
            // cookie ready.
            c.coolDown = 0.1f;
        }, seenBefore: false);
        PlayThroughCountdown(g);
        Assert.True(g.hand!.sceneObject.activeInHierarchy, "the first game shows the hand");
        var good = PlayedCount("good");
        var from = g.throwReference!.position;
        Release(g.target!.position, 1);
        Assert.Null(g.hand);
        // Two more in the air together: each counts.
        Host.Seconds(0.15f);
        Release(g.target.position, 0);
        Host.Seconds(0.15f);
        Release(g.target.position, 1);
        Host.Seconds(1.2f);

        Assert.Equal(3, g.currentLevel);
        Assert.Equal(good + 3, PlayedCount("good"));
        Assert.Equal(3, PlayedCount(GymSounds.Crunch));
        Assert.Equal(1, PlayedCount("cookie_hit"));
        var crumbs = Array.FindAll(g.marks, m => m.sceneObject.activeSelf);
        Assert.Equal(3, crumbs.Length);
        Assert.All(crumbs, m => Assert.Same(g.target, m.transform.parent));
        Assert.Empty(Flying(g));
        Assert.True(g.gameFinished && g.victory);

        // The crumbs fade away and switch themselves off.
        Host.Seconds(hitFade.FadeSeconds);
        Assert.DoesNotContain(g.marks, m => m.sceneObject.activeSelf);
        Assert.True(from.Y < g.target.position.Y);
    }
}
