/*
 * Plays a loaded flight through its bumps and checks the hit count, the stopped world, the time
 * taken back, the blinking and the return of the controls. LoadFlight has to come first, since it
 * sets Flight, and PlayToGo next, since it waits until the boy can be steered. A bump is then made
 * in one of two ways: a prop is moved onto the boy and physics reports the touch, or Flight.Hit is
 * called directly and acts at once. Two further tests cover held fingers at the edges of the sky
 * and area files that cannot be used.
 */
using System.Numerics;
using Helicopter;
using Skylorn.Engine;
using Skylorn.Game.Tests.Core;

namespace Skylorn.Game.Tests.Platformer;

public class FlightBumpTests : FlightTestBase
{
    [Fact]
    public void A_coin_bursts_into_stars_and_goes_and_a_rock_bumps_only_once()
    {
        LoadFlight(c => c.speed = 0);
        PlayToGo();
        var coin = LiveProps(Prop.Type.Coin)[0];
        // PutOnBoy only changes the position. The touch is found in a later physics step, so
        // frames have to run before anything is checked.
        PutOnBoy(coin);
        Host.Frames(2);
        Assert.Equal(1, Flight.coins);
        Assert.False(coin.GetComponentInChildren<Renderer>()!.enabled);
        // With its collider off, the coin cannot be met and counted a second time while it still
        // sits on the boy.
        Assert.False(coin.GetComponent<Collider>()!.enabled);
        Assert.Equal(1, PlayedCount("coin"));
        Assert.False(Flight.respawning);

        var rock = LiveProps(Prop.Type.Terrain)[0];
        PutOnBoy(rock);
        Host.Frames(2);
        Assert.Equal(1, Flight.hits);
        Assert.True(Flight.respawning);
        Assert.True(Flight.boyInvencible);
        // A rock loses its collider at the bump, which is what keeps it to one hit. An enemy keeps
        // its collider and relies on boyInvencible instead.
        Assert.False(rock.GetComponent<Collider>()!.enabled);
        Assert.Equal(Controller.HitAnimation, Playing(Flight.boyAnim));
        Assert.Equal(1, PlayedCount(SkySounds.Bump));
        Assert.Equal(Prop.CollisionTrigger, rock.anim!.GetCurrentStateName());
    }

    [Fact]
    public void A_bump_stops_the_world_takes_time_back_blinks_and_gives_the_controls_back_before_the_blinking_ends()
    {
        LoadFlight();
        PlayToGo();
        Host.Seconds(5f);
        var before = Flight.currDuration;
        // Which areas are down varies, so there may be no enemy yet; the leftmost rock then stands
        // in for it.
        var enemy = LiveProps(Prop.Type.Enemy).Count > 0 ? LiveProps(Prop.Type.Enemy)[0] : LiveProps(Prop.Type.Terrain)[0];
        Flight.Hit(enemy, enemy.transform.position);
        Host.Seconds(Flight.changeSpeedDuration + 0.1f);
        Assert.Equal(0f, ParallaxHelicopter.speedScale);
        // Fails only if the touch area is on while the boy is no longer respawning.
        Assert.False(Flight.touchDetection!.activeSelf && !Flight.respawning);

        var back = false;
        // -1 means not seen yet, so the loop below stores only the first moment of each.
        var steerAt = -1f;
        var safeUntil = -1f;
        var lowest = before;
        for (var t = 0f; t < 12f; t += TestHost.Dt)
        {
            Host.Frames(1);
            // The lowest value is kept frame by frame because the count rises again once flying
            // goes on, and a single look at the end would miss the dip.
            lowest = MathF.Min(lowest, Flight.currDuration);
            back |= ParallaxHelicopter.speedScale > 0.99f;
            if (steerAt < 0 && Flight.movementEnabled && !Flight.respawning)
            {
                steerAt = t;
            }
            if (safeUntil < 0 && !Flight.boyInvencible)
            {
                safeUntil = t;
            }
        }
        // The loss is limited to DurationToRest, with half a second of slack. Were that 3 and the
        // count 5 before the bump, anything from 1.5 up would pass.
        Assert.True(lowest >= before - Flight.DurationToRest - 0.5f, $"took back {before - lowest} s");
        Assert.True(lowest < before, "a bump takes counted time back");
        Assert.True(back, "the world comes back to full speed");
        // If the blinking never ended, safeUntil would still be -1 and fail here too. The controls
        // must return strictly earlier, so that he can steer while still protected.
        Assert.True(steerAt > 0 && safeUntil > steerAt, $"controls back at {steerAt}, blinking over at {safeUntil}");
        Assert.Equal(Controller.IdleAnimation, Playing(Flight.boyAnim));
        Assert.True(Flight.touchDetection!.activeSelf);
        Assert.InRange(Boy.localPosition.X, Flight.startLocalPos.X - 0.01f, Flight.startLocalPos.X + 1.5f);
    }

    [Fact]
    public void An_enemy_can_bump_again_after_the_blinking_and_does_nothing_during_it()
    {
        LoadFlight(c => c.speed = 0);
        PlayToGo();
        var enemy = LiveProps(Prop.Type.Enemy).Count > 0 ? LiveProps(Prop.Type.Enemy)[0] : null;
        if (enemy == null)
        {
            // No enemy in the areas laid so far, so one more area is brought in to find one.
            Flight.LoadArea();
            enemy = LiveProps(Prop.Type.Enemy)[0];
        }
        Flight.Hit(enemy, enemy.transform.position);
        Assert.True(enemy.GetComponent<Collider>()!.enabled);
        // No frame runs between the two calls, so the boy is surely still blinking and the second
        // must leave the count at 1.
        Flight.Hit(enemy, enemy.transform.position);
        Assert.Equal(1, Flight.hits);
        RunUntil(() => !Flight.boyInvencible, 15f, "the blinking to end");
        Flight.Hit(enemy, enemy.transform.position);
        Assert.Equal(2, Flight.hits);
    }

    [Fact]
    public void A_loading_trigger_met_while_blinking_still_brings_the_next_area()
    {
        LoadFlight(c => c.speed = 0);
        PlayToGo();
        var rock = LiveProps(Prop.Type.Terrain)[0];
        Flight.Hit(rock, rock.transform.position);
        Assert.True(Flight.boyInvencible);
        // Read before the trigger is touched, because a newly laid area moves nextAreaPos on, and
        // that growth is the proof that one came.
        var next = Flight.chain!.nextAreaPos;
        // The list is sorted by x, so the last entry is the trigger farthest along the way.
        var trigger = LiveProps(Prop.Type.Loading)[^1];
        PutOnBoy(trigger);
        Host.Frames(2);
        Assert.True(Flight.chain.nextAreaPos > next, "the way on was lost while the boy blinked");
    }

    [Fact]
    public void A_finger_held_all_through_a_bump_lifts_the_boy_again_once_he_can_be_steered()
    {
        LoadFlight();
        PlayToGo();
        // This finger stays down until the Up at the end of the test, so no new press can explain
        // the later push.
        Down(Sky);
        Host.Seconds(0.3f);
        Assert.True(Flight.pushing);
        var rock = LiveProps(Prop.Type.Terrain)[0];
        Flight.Hit(rock, rock.transform.position);
        // Hit ends the push at once, without a frame in between, although the finger is still
        // down.
        Assert.False(Flight.pushing);
        RunUntil(() => Flight.movementEnabled && !Flight.respawning, 12f, "the controls to come back");
        Host.Frames(1);
        Assert.True(Flight.pushing, "the held finger no longer lifts him");
        var y = Boy.position.Y;
        Host.Seconds(0.5f);
        Assert.True(Boy.position.Y > y);

        // Let go now: the push ends although the touch area never heard the press.
        Up(Sky);
        Host.Frames(2);
        Assert.False(Flight.pushing);
        Assert.False(Flight.pressed);
    }

    [Fact]
    public void Two_fingers_push_until_the_last_one_is_lifted_and_the_boy_never_leaves_the_sky()
    {
        LoadFlight();
        PlayToGo();
        Down(Sky, 1);
        Host.Frames(2);
        // A second finger, with its own id, at (800, 520). Lifting finger 1 must not end the push
        // while this one is held.
        Down(Sky + new Vector2(-200, 100), 2);
        Host.Frames(2);
        Up(Sky, 1);
        Host.Frames(2);
        Assert.True(Flight.pushing);
        var top = float.MinValue;
        for (var i = 0; i < 240; i++)
        {
            Host.Frames(1);
            top = MathF.Max(top, Boy.position.Y);
        }
        // CameraSize serves as half the height of the view, so the sky runs from -CameraSize to
        // +CameraSize.
        Assert.True(top < PlatformerScene.CameraSize, $"the boy flew off the top at {top}");
        // Held at the top, the world slows to a stop, and comes back once he sinks out of the band.
        Assert.True(ParallaxHelicopter.speedScale < 0.1f);
        Up(Sky + new Vector2(-200, 100), 2);
        Host.Frames(1);
        Assert.False(Flight.pushing);
        var bottom = float.MaxValue;
        for (var i = 0; i < 240; i++)
        {
            Host.Frames(1);
            bottom = MathF.Min(bottom, Boy.position.Y);
        }
        Assert.True(bottom > -PlatformerScene.CameraSize, $"the boy fell off the bottom at {bottom}");
        // Sinking may end in a bump, which stops the world as well, so respawning is accepted in
        // place of full speed.
        Assert.True(ParallaxHelicopter.speedScale > 0.99f || Flight.respawning);
    }

    [Fact]
    public void A_broken_or_unknown_area_file_is_logged_by_name_and_the_flight_goes_on_without_it()
    {
        // Copied here first so that the folder exists for the bad files. LoadFlight copies the
        // shipped areas again, but that only overwrites files of the same name and leaves the four
        // extra ones in place.
        CopyShipped(PlatformerScene.AreaFolder);
        var folder = Path.Combine(AppData.AssetsPath, PlatformerScene.AreaFolder);
        File.WriteAllText(Path.Combine(folder, "area_90_cut.json"), "{ \"width\": 24, \"props\": [ { \"type\": ");
        File.WriteAllText(Path.Combine(folder, "area_91_odd.json"), "{ \"width\": 24, \"props\": [ { \"type\": \"Dragon\", \"x\": 3, \"y\": 0 } ] }");
        File.WriteAllText(Path.Combine(folder, "area_92_wide.json"), "{ \"width\": 30, \"props\": [] }");
        File.WriteAllText(Path.Combine(folder, "area_93_far.json"), "{ \"width\": 24, \"props\": [ { \"type\": \"Coin\", \"x\": 3, \"y\": 90 } ] }");
        LoadFlight();
        Assert.Contains(Lines, l => l.Message.Contains("'Platformer/Areas/area_90_cut' is left out: not valid JSON", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Message.Contains("'Platformer/Areas/area_91_odd' is left out: prop 0 has the unknown type 'Dragon'", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Message.Contains("'Platformer/Areas/area_92_wide' is left out: its width 30", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.Message.Contains("'Platformer/Areas/area_93_far' is left out: prop 0 (Coin) needs", StringComparison.Ordinal));
        // The eight include the end area in the last slot. One bad file let through would make
        // nine.
        Assert.Equal(8, Flight.levelAreas.Length);
        Host.Seconds(2f);
        Assert.NotNull(Flight.chain!.Previous(1));
        Assert.Equal(0, Runtime.ExceptionCount);
    }
}
