/*
 * Plays the shooter's hero with touches and placed objects, covering his stun, dragging,
 * tornadoes, arrows, the first-time hint and a restart. Press, MoveTo and Lift take world
 * positions, and frames must run before their effect is checked. Sounds that may have played
 * earlier are counted beforehand and compared as differences. Several tests let half a second pass
 * after loading before they take such starting values.
 */
using System.Numerics;
using Skylorn.Engine;
using SpaceInvaders;

namespace Skylorn.Game.Tests.Shooter;

public class HeroTests : ShooterTestBase
{
    /// <summary>
    /// Looked up on the hero at each use, so no component is held across a restart.
    /// </summary>
    private Gustel Gustel => Hero.sceneObject.GetComponent<Gustel>()!;

    [Fact]
    public void A_hit_costs_no_life_stuns_for_two_seconds_and_ignores_more_hits_meanwhile()
    {
        LoadShooter(Calm);
        var own = Hero.sceneObject.GetComponent<Renderer>()!;
        var cloud = Hero.GetChild(0).sceneObject.GetComponent<Renderer>()!;
        var shake = Cam.GetComponent<Animator>()!;
        Host.Seconds(0.5f);
        var wrong = PlayedCount("wrong");

        Game.SpawnBullet(Hero.position);
        Host.Frames(2);

        Assert.True(Game.hasHit);
        Assert.Equal(wrong + 1, PlayedCount("wrong"));
        Assert.Equal(1, PlayedCount(ShooterSounds.Hit));
        Assert.Equal("CameraShake", shake.GetCurrentStateName());
        Assert.Equal(Gustel.HitAnimation, Playing(Gustel.anim));
        // The hero does not destroy what hit him.
        Assert.Single(Live<EnemyBullet>());

        // Meanwhile he neither moves nor blows, and a second hit changes nothing.
        var x = Hero.position.X;
        // The finger goes down during the stun and stays down, so the test can show later that a
        // held finger does not take effect when the stun ends.
        Press(Hero.position);
        Host.Frames(1);
        MoveTo(Hero.position + new Vector2(2, 0));
        Game.SpawnBullet(Hero.position);
        Host.Seconds(1f);
        Assert.Equal(x, Hero.position.X);
        Assert.Empty(Live<Tornado>());
        Assert.Equal(wrong + 1, PlayedCount("wrong"));

        // He blinks: both pictures go off and on together, and end as they were.
        var seenHidden = false;
        // Ends with the stun or after 90 frames. The hasHit check below catches a stun that
        // outlasts the loop, and seenHidden catches one without a single blink.
        for (var i = 0; i < 90 && Game.hasHit; i++)
        {
            Assert.Equal(own.enabled, cloud.enabled);
            seenHidden |= !own.enabled;
            Host.Frames(1);
        }
        Assert.True(seenHidden);
        Assert.False(Game.hasHit);
        Assert.True(own.enabled);
        Assert.True(cloud.enabled);
        // The shake is over and the view is back where it was.
        Assert.Equal(1f, shake.normalizedTime);
        Assert.Equal(Vector2.Zero, Cam.transform.position);

        // The finger still down does nothing; a new press moves and blows again.
        MoveTo(Hero.position + new Vector2(1, 0));
        Host.Seconds(0.5f);
        Assert.Equal(x, Hero.position.X);
        Assert.Empty(Live<Tornado>());
        Lift(Hero.position);
        Host.Frames(1);
        Press(Hero.position);
        Host.Frames(1);
        MoveTo(Hero.position + new Vector2(1, 0));
        Host.Seconds(0.5f);
        Assert.Equal(x + 1, Hero.position.X, 3);
        Assert.NotEmpty(Live<Tornado>());
        Assert.False(Game.gameFinished);
    }

    [Fact]
    public void Drones_and_divers_that_bump_into_the_hero_say_so_from_both_sides()
    {
        LoadShooter(Calm);
        Host.Seconds(0.5f);
        var wrong = PlayedCount("wrong");

        // Spawned three units above the hero, then put right on him. The one bump gives two
        // "wrong" sounds, one from each side.
        var diver = Game.diverPool!.Spawn<DiveDron>(Hero.position + new Vector2(0, 3))!;
        diver.sceneObject.tag = Controller.TagDivers;
        diver.transform.position = Hero.position;
        Host.Frames(2);
        Assert.Equal(wrong + 2, PlayedCount("wrong"));
        Assert.True(Game.hasHit);
        // The diver goes first so that it cannot bump again. Few frames have passed since the hit,
        // so the hero is still stunned and the drone's touch adds one sound, not two.
        diver.Release();
        Host.Frames(2);

        // While he is dizzy only the drone's side is told.
        Drones()[0].transform.position = Hero.position;
        Host.Frames(2);
        Assert.Equal(wrong + 3, PlayedCount("wrong"));
    }

    [Fact]
    public void Dragging_follows_the_finger_within_range_and_lifting_it_stops_the_tornadoes()
    {
        LoadShooter(Calm);
        Host.Seconds(0.5f);
        var y = Hero.position.Y;

        // The hero keeps his distance to the finger, and his y.
        Press(Hero.position + new Vector2(1f, 2f));
        Host.Frames(1);
        // The finger went down one unit right of the hero, so at x = -1 it puts him at -1 - 1 =
        // -2. The two units of height between them change nothing.
        MoveTo(new Vector2(-1f, 0));
        Host.Frames(1);
        Assert.Equal(-2f, Hero.position.X, 3);
        Assert.Equal(y, Hero.position.Y);
        // A finger far outside the range leaves him exactly at topX, and on the other side at
        // -topX.
        MoveTo(new Vector2(40f, 0));
        Host.Frames(1);
        Assert.Equal(Game.topX, Hero.position.X, 4);
        MoveTo(new Vector2(-40f, 0));
        Host.Frames(1);
        Assert.Equal(-Game.topX, Hero.position.X, 4);

        // Held for two seconds: one tornado each cooldown, with its sound.
        var puffs = PlayedCount(ShooterSounds.Tornado);
        Host.Seconds(2f);
        var blown = PlayedCount(ShooterSounds.Tornado) - puffs;
        // One tornado more or less is allowed, since the two seconds may start anywhere within a
        // cooldown. A cooldown of 0.5 s, for instance, would allow 3 to 5.
        Assert.InRange(blown, (int)(2f / Game.shootCooldown) - 1, (int)(2f / Game.shootCooldown) + 1);
        Assert.Equal(Gustel.BlowAnimation, Playing(Gustel.anim));

        // Lifting stops them at once; the last one lives out its second.
        Lift(Hero.position);
        Host.Frames(1);
        // Tornadoes rise, so the lowest one is the newest and the last to run out.
        var last = Live<Tornado>().OrderBy(t => t.transform.position.Y).First();
        var after = PlayedCount(ShooterSounds.Tornado);
        Host.Seconds(1.5f);
        Assert.Equal(after, PlayedCount(ShooterSounds.Tornado));
        Assert.False(last.live);
        Assert.Empty(Live<Tornado>());

        // A quick tap blows exactly one.
        Press(Hero.position);
        // No frame runs between press and lift, so a tap that begins and ends within one frame
        // must still count.
        Lift(Hero.position);
        Host.Seconds(1.5f);
        Assert.Equal(after + 1, PlayedCount(ShooterSounds.Tornado));
    }

    [Fact]
    public void A_tornado_rises_for_a_second_and_is_gone()
    {
        LoadShooter(Calm);
        Host.Seconds(0.5f);
        // Nothing in its way.
        Game.parentBlotviks!.sceneObject.SetActive(false);
        var from = new Vector2(-5f, -3f);
        Game.SpawnTornado(from);
        var t = Assert.Single(Live<Tornado>());
        // The speed is in units a second, so half a second covers about half of tornadoSpeed. The
        // tornado is then still there at 0.95 s and gone by 1.05 s.
        Host.Seconds(0.5f);
        Assert.InRange(t.transform.position.Y - from.Y, Game.tornadoSpeed * 0.45f, Game.tornadoSpeed * 0.55f);
        Host.Seconds(0.45f);
        Assert.True(t.live);
        Host.Seconds(0.1f);
        Assert.False(t.live);
    }

    [Fact]
    public void The_arrows_walk_the_hero_to_the_edge_of_his_range()
    {
        LoadShooter(Calm);
        Host.Seconds(0.5f);
        var right = SceneObject.Find("GustelRight")!.transform.position;
        var x0 = Hero.position.X;

        Press(right);
        Host.Frames(10);
        // An arrow moves him by gustelSpeed each frame, not each second. Ten frames give 9 or 10
        // steps, as the press may take one to register; the 1e-4 absorbs rounding.
        Assert.InRange(Hero.position.X - x0, 9 * Game.gustelSpeed, 10 * Game.gustelSpeed + 1e-4f);
        Host.Seconds(5f);
        // Unlike dragging, walking may carry him past topX, by less than or up to one step, so the
        // range is checked with that margin.
        Assert.InRange(Hero.position.X, Game.topX, Game.topX + Game.gustelSpeed);
        Lift(right);
        Host.Frames(1);

        var left = SceneObject.Find("GustelLeft")!.transform.position;
        Press(left);
        // Ten seconds instead of five, because he now has to cross the whole range from the right
        // edge to the left.
        Host.Seconds(10f);
        Assert.InRange(Hero.position.X, -Game.topX - Game.gustelSpeed, -Game.topX);
        Lift(left);
        Host.Frames(1);
        var stop = Hero.position.X;
        Host.Frames(5);
        Assert.Equal(stop, Hero.position.X);
    }

    [Fact]
    public void A_first_time_player_hears_the_instruction_over_the_music_and_sees_the_hand_until_touching_the_screen()
    {
        LoadShooter(Calm, seenBefore: false);
        Assert.True(Game.firstTime);
        Assert.Equal(Instruction, Assert.Single(ManagerSound.NarrationsL).clip!.name);
        Assert.Equal("music_game_2", Assert.Single(ManagerSound.BackgroundsL).clip!.name);
        // Kept in a local because the controller drops its own reference once the screen is
        // touched, and the hint's state is still checked after that.
        var hint = Game.hint;
        Assert.NotNull(hint);
        Host.Seconds(2f);
        Assert.True(hint!.shown);
        // The hand moves about near the hero: not exactly on him at this moment, but no further
        // off than the drag distance plus half a unit.
        Assert.InRange(Vector2.Distance(hint.position, Hero.position), 0.05f, TutorialHint.DragDistance + 0.5f);

        Press(Hero.position);
        Host.Frames(2);
        Assert.False(hint.shown);
        Assert.Null(Game.hint);
    }

    [Fact]
    public void Replaying_loads_the_mission_afresh()
    {
        LoadShooter(Calm);
        Host.Seconds(2f);
        // One drone falls first so that the counter is not zero; otherwise the zero found after
        // the restart would prove nothing.
        TornadoAt(Drones()[0].transform.position);
        Host.Frames(2);
        Assert.Equal(1, Game.counter);
        var old = Game;

        // The old controller is held so that its destruction can be checked. Its replacement must
        // start with no drones counted, one formation spawned and no stun.
        old.Restart();
        Host.Seconds(3f);

        var fresh = SceneObject.FindFirst<Controller>()!;
        Assert.NotSame(old, fresh);
        Assert.True(old.isDestroyed);
        Assert.Equal(0, fresh.counter);
        Assert.Equal(1, fresh.formationsSpawned);
        Assert.False(fresh.hasHit);
        Assert.Same(fresh, Gustel.cc);
    }
}
