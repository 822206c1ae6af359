/*
 * Follows the shooter's formations through their life while the test steps the game: the glide in,
 * the sway, drones that shoot or dive, their removal by tornadoes and the win after the last
 * formation. Game.parentBlotviks is the formation in play and is replaced when its drones are gone
 * or the space key is pressed, so tests keep a reference to the old one before a swap.
 * Game.counter holds the drones blown away so far and Game.enemies the number the formation began
 * with. Several checks wait until just before a moment and then just past it.
 */
using System.Numerics;
using Skylorn.Engine;
using SpaceInvaders;

namespace Skylorn.Game.Tests.Shooter;

public class FormationTests : ShooterTestBase
{
    [Fact]
    public void A_formation_glides_to_the_centre_then_sways_with_its_drones_upright()
    {
        LoadShooter(Calm);
        var root = Game.parentBlotviks!;
        var move = root.sceneObject.GetComponent<DronesMovement>()!;
        var from = root.position;
        Assert.NotEqual(Vector2.Zero, from);
        Assert.True(move.isSpawning);

        Host.Seconds(move.spawnTime / 2);
        var half = root.position;
        // Half the glide time must cover half the way to the origin, within 0.1, so the glide runs
        // at an even pace.
        Assert.InRange(Vector2.Distance(half, from / 2), 0, 0.1f);

        Host.Seconds(move.spawnTime / 2 + 0.1f);
        Assert.False(move.isSpawning);
        Assert.Equal(0, root.position.Y, 4);

        Host.Seconds(2f);
        // The sway of the frame just drawn used the time before that frame's step.
        var t = move.time - Core.TestHost.Dt;
        // The sway is a sine of the movement's own time, scaled by maxPosition. The check below
        // that X is not near 0 keeps the comparison from passing on a formation that stands still.
        Assert.Equal(move.maxPosition * MathF.Sin(t * move.horizontalFreq / 10f), root.position.X, 3);
        Assert.NotEqual(0, root.position.X, 2);

        // The root is turned by hand; the drones must cancel the turn within one frame and stay at
        // 0 degrees.
        root.localRotation = 30f;
        Host.Frames(1);
        Assert.All(Drones(), d => Assert.Equal(0, d.transform.rotation, 3));
    }

    [Fact]
    public void Each_formation_falls_to_exactly_its_drones_and_the_last_one_wins_the_mission()
    {
        LoadShooter(c =>
        {
            Calm(c);
            c.iterations = 3;
        });
        // Gives the formation time to reach its place before drones are aimed at.
        Host.Seconds(2f);
        Assert.Equal(1, Game.formationsSpawned);
        var first = Game.parentBlotviks!;
        var n = first.childCount;
        Assert.Equal(n, Game.enemies);

        // Bubbles and diving drones blown away do not count.
        Game.SpawnBullet(new Vector2(0, -0.5f));
        var diver = Game.diverPool!.Spawn<DiveDron>(new Vector2(-3f, 0.2f))!;
        // The diver is taken straight from the pool, so the test gives it the tag itself.
        diver.sceneObject.tag = Controller.TagDivers;
        Host.Frames(1);
        TornadoAt(new Vector2(0, -0.5f));
        TornadoAt(diver.transform.position);
        Host.Frames(2);
        Assert.Empty(Live<EnemyBullet>());
        Assert.False(diver.live);
        // Game.counter must still be 0: a bubble or diver that counted would end the formation
        // before its last drone was gone.
        Assert.Equal(0, Game.counter);

        // Two tornadoes reaching one drone in the same step blow it away once.
        var d0 = Drones()[0];
        TornadoAt(d0.transform.position);
        TornadoAt(d0.transform.position);
        Host.Frames(2);
        Assert.Equal(1, Game.counter);
        Assert.True(d0.isDestroyed);
        // The second one flies on; it must not take a drone of the count below.
        var stray = Assert.Single(Live<Tornado>());
        stray.Release();

        // One drone is already gone, so the first formation needs one hit fewer than it had
        // drones. Later rounds start from the full number.
        var hitsLeft = n - 1;
        for (var round = 0; round < 3; round++)
        {
            var formation = Game.parentBlotviks!;
            var hits = 0;
            // The loop ends when the formation is replaced or has no drones left. The limit of 20
            // keeps a drone that cannot be hit from hanging the test.
            while (Drones().Count > 0 && Game.parentBlotviks == formation && hits < 20)
            {
                // The drone's position is read anew for each shot, because the formation sways
                // between hits.
                TornadoAt(Drones()[0].transform.position);
                Host.Frames(2);
                hits++;
            }
            // Equal counts mean that one tornado took one drone and that the swap came neither
            // early nor late.
            Assert.Equal(hitsLeft, hits);
            // The emptied formation is left where it was.
            Assert.False(formation.sceneObject.destroyed);
            Assert.Equal(0, formation.childCount);
            if (round < 2)
            {
                // After round 0 the second formation is out, after round 1 the third, and the
                // counter starts again from 0 with each.
                Assert.Equal(round + 2, Game.formationsSpawned);
                Assert.Equal(0, Game.counter);
                Assert.Equal(Game.parentBlotviks!.childCount, Game.enemies);
                hitsLeft = Game.enemies;
                Host.Seconds(2f);
            }
        }

        Assert.Equal(3, Game.formationsSpawned);
        Assert.True(Logged("All formation destroyed"));
        Assert.False(Game.gameFinished);
        // The win comes about half a second after the last drone: not yet after 0.45 s, but there
        // after another 0.1 s. No fourth formation may appear in between.
        Host.Seconds(0.45f);
        Assert.False(Game.gameFinished);
        Host.Seconds(0.1f);
        Assert.True(Game.gameFinished);
        Assert.True(Game.victory);
        Assert.Equal(3, Game.formationsSpawned);
        Assert.Contains(Controller.SceneName, ProfileReader.ReadFile(ProfilePath).User!.gamesCompleted);
    }

    [Fact]
    public void The_space_key_swaps_the_formation_without_counting_it()
    {
        LoadShooter(Calm);
        Host.Seconds(2f);
        var old = Game.parentBlotviks!;
        // One drone is blown away first, so the counter is 1 and a reset by the space key would
        // show.
        TornadoAt(Drones()[0].transform.position);
        Host.Frames(2);
        Assert.Equal(1, Game.counter);

        Host.Key(Key.Space);

        Assert.False(old.sceneObject.activeSelf);
        Assert.NotSame(old, Game.parentBlotviks);
        // Both the counter and the level stay as they were, while Game.enemies follows the new
        // formation's size.
        Assert.Equal(1, Game.counter);
        Assert.Equal(0, Game.currentLevel);
        Assert.Equal(Game.parentBlotviks!.childCount, Game.enemies);
    }

    [Fact]
    public void Drones_take_turns_and_one_blown_away_during_its_wind_up_never_fires()
    {
        LoadShooter(c =>
        {
            // A dive cooldown of 1000 s keeps diving drones out, so the bullets and animations
            // seen here belong to the formation.
            c.diveCooldown = 1000f;
            c.blotwigShootCooldown = 1f;
        });
        // Finds the drone that is winding up by the animation it plays; null means that none is
        // about to fire.
        Dron? Winding() => Drones().Find(d => Playing(d.anim) == Dron.ShootAnimationName);

        Host.Seconds(0.95f);
        Assert.Null(Winding());
        Host.Seconds(0.1f);
        var picked = Winding();
        Assert.NotNull(picked);

        // Blown away half way through its wind-up.
        TornadoAt(picked!.transform.position);
        Host.Seconds(0.2f);
        Assert.True(picked.isDestroyed);
        Host.Seconds(0.3f);
        // About 1.55 s in, the picked drone's shot would have been due. No bullet exists, and the
        // turn has passed to another drone.
        Assert.Empty(Live<EnemyBullet>());
        var next = Winding();
        Assert.NotNull(next);
        Assert.NotSame(picked, next);

        // The second one fires after its own wind-up, with its bloop, and the rhythm goes on.
        var bloops = PlayedCount(ShooterSounds.EnemyShot);
        Host.Seconds(0.5f);
        var bullet = Assert.Single(Live<EnemyBullet>());
        // The bullet must appear near the drone that wound up, which ties the shot to that drone
        // and not to the one blown away.
        Assert.InRange(Vector2.Distance(bullet.transform.position, next!.transform.position), 0, 0.6f);
        Assert.Equal(bloops + 1, PlayedCount(ShooterSounds.EnemyShot));

        Host.Seconds(1.5f);
        Assert.Equal(2, Live<EnemyBullet>().Count);

        // A bubble falls, spinning, and pops by itself after its time (no new ones now, so none reuses it).
        Game.StopAllSequences();
        var y0 = bullet.transform.position.Y;
        var turn0 = bullet.transform.rotation;
        Host.Seconds(1f);
        // One second of falling should cover one second's worth of speed, with 5 per cent either
        // way for the frame steps.
        Assert.InRange(y0 - bullet.transform.position.Y, bullet.speed * 0.95f, bullet.speed * 1.05f);
        Assert.NotEqual(turn0, bullet.transform.rotation);
        // Waits for what is left of the bubble's life less 0.05 s, when it must still be live; the
        // next 0.1 s carries it past the end.
        Host.Seconds(bullet.hp - bullet.countHp - 0.05f);
        Assert.True(bullet.live);
        Host.Seconds(0.1f);
        Assert.False(bullet.live);
    }

    [Fact]
    public void Diving_drones_come_every_cooldown_aim_below_the_hero_and_are_gone_after_their_flight()
    {
        LoadShooter(c =>
        {
            c.blotwigShootCooldown = 1000f;
            c.diveCooldown = 2f;
        });
        // Moved before the first dive, since the diver takes its aim when it spawns. Being off
        // centre makes the aim differ from a plain fall.
        Hero.position = new Vector2(3f, Hero.position.Y);
        var heroAtSpawn = Hero.position;

        Host.Seconds(1.95f);
        Assert.Empty(Live<DiveDron>());
        Host.Seconds(0.1f);
        var diver = Assert.Single(Live<DiveDron>());
        var start = diver.start;
        Assert.Equal(Game.diveBlotvikPosspawn.Y, start.Y, 2);
        Assert.InRange(start.X, -Game.diveBlotvikPosspawn.X, Game.diveBlotvikPosspawn.X);
        Assert.Equal(Controller.TagDivers, diver.tag);
        Assert.Contains(ManagerSound.Channels[Controller.DiveChannel], s => s.clip?.name == ShooterSounds.Dive);

        // It keeps to the aim it took, wherever the hero goes afterwards.
        Hero.position = new Vector2(-4f, Hero.position.Y);
        var aim = heroAtSpawn - new Vector2(0, DiveDron.AimBelow);
        Host.Seconds(diver.fallDuration / 2 - 0.1f);
        // The path is a straight line from start to aim, travelled in proportion to the time
        // flown: a quarter of fallDuration puts the diver a quarter of the way along.
        var expected = start + (aim - start) * Mathx.Clamp01(diver.t / diver.fallDuration);
        Assert.InRange(Vector2.Distance(diver.transform.position, expected), 0, 0.15f);

        // The two waits add up to one whole fallDuration, and the diver was already in flight
        // before them, so its dive is over and its sound channel is empty.
        Host.Seconds(diver.fallDuration / 2 + 0.1f);
        Assert.False(diver.live);
        Assert.Empty(ManagerSound.Channels[Controller.DiveChannel]);

        // The next one came one cooldown after the first.
        Assert.Single(Live<DiveDron>());
    }

    [Fact]
    public void Every_formation_is_made_ahead_asleep_and_a_new_one_is_sent_without_building_anything()
    {
        LoadShooter(Calm);
        // The waiting formations are made over several frames, so the wait grows with the number
        // of kinds.
        Host.Frames(Game.blotviksFormations.Length + 2);
        int Sleeping() => Scenes.ActiveScene!.rootObjects.Count(o => o.name.StartsWith("Formation", StringComparison.Ordinal) && !o.activeSelf);
        Assert.Equal(Game.blotviksFormations.Length, Sleeping());
        // Counting the scene's root objects shows whether sending a formation built a new one: the
        // number must not change during the call.
        var roots = Scenes.ActiveScene!.rootObjects.Count;

        Game.parentBlotviks!.sceneObject.SetActive(false);
        Game.SpawnNewFormation();
        Assert.Equal(roots, Scenes.ActiveScene!.rootObjects.Count);
        var sent = Game.parentBlotviks!.sceneObject;
        Assert.True(sent.activeInHierarchy);
        Assert.True(sent.GetComponent<DronesMovement>()!.isSpawning);

        // Its place is taken again a frame later (beside the old formation, set aside above).
        Host.Frames(2);
        // One more than the number of kinds, because the old formation was switched off by hand
        // and its name matches the count too.
        Assert.Equal(Game.blotviksFormations.Length + 1, Sleeping());
    }
}
