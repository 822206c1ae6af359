/*
 * Tests the collector's rules by making drops by hand and letting game time run. Load opens the
 * scene, mostly with NoRain so the game's own drops stay away; Begin plays through the countdown
 * and clears what is left; DropOnCatcher then causes one catch at a time. Results are read from
 * the controller's counters, its canMove flag and the played sounds.
 */
using System.Numerics;
using Collector;
using Skylorn.Engine;
using Skylorn.Game.Tests.GymKit;

namespace Skylorn.Game.Tests.Collector;

public class CollectorRulesTests : GymTestBase
{
    private Controller Load(Action<Controller>? tweak = null, bool seenBefore = true) =>
        LoadGym(CollectorScene.Name, CollectorScene.Build, "Drizza", "collector", tweak, seenBefore, "collector_fake");

    // The drop sequence left out of a test's way: drops come only when a test makes them.
    private static void NoRain(Controller c) => c.spawnCooldown = 1000f;

    private Transform Catcher(Controller g) => g.catcher!;

    /// <summary>Past "GO!", with the one drop the sequence makes at once taken away.</summary>
    private void Begin(Controller g)
    {
        PlayThroughCountdown(g);
        // LiveDrops returns a new list, so releasing drops inside the loop does not disturb it.
        foreach (var d in LiveDrops())
        {
            d.Release();
        }
    }

    /// <summary>A drop just above the bucket: it lands at the next physics steps.</summary>
    private WaterDrop DropOnCatcher(Controller g, bool fake) => g.SpawnDropAt(Catcher(g).position + new Vector2(0, 1.5f), fake)!;

    [Fact]
    public void About_one_drop_in_four_is_fake_and_every_drop_starts_whole_above_the_screen_inside_its_sides()
    {
        var g = Load(NoRain);
        PlayThroughCountdown(g);
        var top = Cam.ViewportToWorldPoint(new Vector2(0, 1)).Y;
        var left = Cam.ViewportToWorldPoint(new Vector2(0, 0)).X;
        var right = Cam.ViewportToWorldPoint(new Vector2(1, 0)).X;
        var half = CollectorScene.DropSize / 2;
        // The countdown has already made a drop, so the share is taken from the difference in the
        // counters.
        var made = g.dropsMade;
        var fakes = g.fakesMade;
        for (var i = 0; i < 400; i++)
        {
            g.SpawnDrop();
            // Each drop is released before the next is made, so the one above the top edge is the
            // new one.
            var d = LiveDrops().Find(x => x.transform.position.Y > top)!;
            var p = d.transform.position;
            // It is the drop's lower edge that must be at or above the top of the screen, by no
            // more than one unit.
            Assert.InRange(p.Y - half.Y, top - 0.01f, top + 1f);
            Assert.InRange(p.X, left + half.X - 0.01f, right - half.X + 0.01f);
            d.Release();
        }
        var share = (g.fakesMade - fakes) / (float)(g.dropsMade - made);
        // Of 400 drops this allows 76 to 124 fakes around an expected 100, room enough for
        // ordinary chance.
        Assert.InRange(share, 0.19f, 0.31f);
    }

    [Fact]
    public void The_catcher_follows_the_finger_from_where_it_took_hold_stays_on_screen_and_waits_for_go()
    {
        var g = Load(NoRain);
        var start = Catcher(g).position;
        // Before "GO!" a press and a move of 2 units must leave her exactly where she was.
        Press(start + new Vector2(0.5f, 1f));
        Host.Frames(1);
        MoveTo(start + new Vector2(2.5f, 1f));
        Host.Frames(2);
        Lift(start + new Vector2(2.5f, 1f));
        Host.Frames(1);
        Assert.Equal(start, Catcher(g).position);

        PlayThroughCountdown(g);
        // Taken hold of half a unit right of her middle: she moves with the finger, not under it.
        Press(start + new Vector2(0.5f, 1f), 1);
        Host.Frames(1);
        MoveTo(start + new Vector2(2.5f, 1f), 1);
        Host.Frames(1);
        // The finger went from 0.5 to 2.5 right of her start, so she moves 2 units, not 2.5.
        Assert.Equal(start.X + 2f, Catcher(g).position.X, 3);
        Assert.Equal(start.Y, Catcher(g).position.Y);
        MoveTo(start + new Vector2(40f, 1f), 1);
        Host.Frames(1);
        var edge = Cam.ViewportToWorldPoint(new Vector2(1, 0)).X;
        // A finger far off screen takes her only as far as marginX, where her whole width still
        // fits; the small allowance below is for float rounding.
        Assert.Equal(g.marginX, Catcher(g).position.X, 3);
        Assert.True(g.marginX + CollectorScene.CatcherHalfWidth <= edge + 1e-3f);
        Lift(start + new Vector2(40f, 1f), 1);
        Host.Frames(1);
        // The finger has lifted, so this move must not bring her back.
        MoveTo(start, 1);
        Host.Frames(1);
        Assert.Equal(g.marginX, Catcher(g).position.X, 3);
    }

    [Fact]
    public void A_good_drop_counts_with_a_splash_a_fake_one_poofs_shakes_and_stuns_and_a_stunned_catch_never_counts()
    {
        var g = Load(NoRain);
        Begin(g);
        var shake = Cam.GetComponent<Animator>()!;
        // Sounds that may have played earlier are compared with a count taken beforehand; splash
        // and poof are expected to start from zero.
        var good = PlayedCount("good");

        DropOnCatcher(g, fake: false);
        Host.Seconds(0.5f);
        Assert.Equal(1, g.currentLevel);
        Assert.Equal(good + 1, PlayedCount("good"));
        Assert.Equal(1, PlayedCount(GymSounds.Splash));
        Assert.Empty(LiveDrops());

        var wrong = PlayedCount("wrong");
        DropOnCatcher(g, fake: true);
        Host.Seconds(0.4f);
        Assert.False(g.canMove);
        Assert.Equal(1, PlayedCount(GymSounds.Poof));
        Assert.Equal(wrong + 1, PlayedCount("wrong"));
        Assert.Equal("CameraShake", shake.GetCurrentStateName());
        Assert.Equal("hit", Playing(g.collector));
        Assert.Equal(1, PlayedCount("collector_fake"));

        // Stunned: a good drop splashes and goes but does not count; a fake one shakes and says so again, without a poof.
        DropOnCatcher(g, fake: false);
        Host.Seconds(0.3f);
        // The second splash shows that the drop was caught, so the unchanged count comes from the
        // stun and not from a miss.
        Assert.Equal(1, g.currentLevel);
        Assert.Equal(2, PlayedCount(GymSounds.Splash));
        DropOnCatcher(g, fake: true);
        Host.Seconds(0.3f);
        Assert.Equal(wrong + 2, PlayedCount("wrong"));
        Assert.Equal(1, PlayedCount(GymSounds.Poof));
        // The spoken line is heard for the first fake only, although the wrong sound played for
        // both.
        Assert.Equal(1, PlayedCount("collector_fake"));

        // The second stun is a full second from its own catch: the first one's end does not cut it short.
        Host.Seconds(0.6f);
        // The first fake was made 1.6 seconds ago and caught within 0.4, so its one-second stun is
        // over by now; she is still held only because the second catch started a new second.
        Assert.False(g.canMove);
        Host.Seconds(0.3f);
        Assert.True(g.canMove);
        Assert.Equal(1, g.currentLevel);
    }

    [Fact]
    public void Missed_drops_leave_below_the_screen_and_go_back_to_their_pool()
    {
        var g = Load(NoRain);
        Begin(g);
        // Four units out on the side away from her, so neither drop can touch her; the second
        // starts 0.8 higher.
        var far = new Vector2(Catcher(g).position.X > 0 ? -4f : 4f, 3f);
        g.SpawnDropAt(far, fake: false);
        g.SpawnDropAt(far + new Vector2(0, 0.8f), fake: true);
        Host.Seconds(5f);
        Assert.Empty(LiveDrops());
        Assert.Equal(0, g.currentLevel);
    }

    [Fact]
    public void Enough_good_drops_win_half_a_second_later_and_the_rain_stops()
    {
        // No NoRain here, because the test also has to show that the game's own drops stop after
        // the win.
        var g = Load(c => c.iterations = 3);
        PlayThroughCountdown(g);
        // Loops on the count rather than three times, since a drop from the rain may be caught as
        // well.
        while (g.currentLevel < 3)
        {
            DropOnCatcher(g, fake: false);
            Host.Seconds(0.6f);
            // Fails only if the game has finished on the last catch without a victory; not being
            // finished yet is allowed, as the win comes with a delay.
            Assert.True(g.currentLevel < 3 || !g.gameFinished || g.victory);
        }
        Host.Seconds(0.6f);
        Assert.True(g.gameFinished);
        Assert.True(g.victory);
        Assert.False(g.canMove);
        Assert.Contains(CollectorScene.Name, Main.Instance!.UserInfo.gamesCompleted);
        // Counted after the win; three more seconds must not add a drop.
        var made = g.dropsMade;
        Host.Seconds(3f);
        Assert.Equal(made, g.dropsMade);
        Assert.Equal(1f, g.bar!.amount, 3);
    }

    /// <summary>
    /// Looks the controller up on each call, so it needs a loaded scene. The live flag leaves out
    /// drops that are back in the pool under the same root.
    /// </summary>
    private static List<WaterDrop> LiveDrops() =>
        SceneObject.FindFirst<Controller>()!.poolRoot!.sceneObject.GetComponentsInChildren<WaterDrop>().FindAll(d => d.live);
}
