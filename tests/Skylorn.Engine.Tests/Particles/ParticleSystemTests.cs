/*
 * Checks the particle system's counts, motion, simulation spaces and running cost. Scene builds a
 * host with one system that stays idle unless the setup callback says otherwise. Tests then call
 * Emit or Play, advance with Ticks and read particleCount or GetParticlePosition. The expected
 * numbers rest on a tick of 1/64 s: 64 ticks are one second.
 */
using System.Diagnostics;
using System.Numerics;
using Skylorn.Engine;
using static Skylorn.Engine.Tests.AnimKit;

namespace Skylorn.Engine.Tests;

public class ParticleSystemTests
{
    private static (TestHost t, ParticleSystem ps) Scene(Action<ParticleSystem> setup, bool camera = false)
    {
        ParticleSystem? ps = null;
        var t = new TestHost("P", _ =>
        {
            if (camera)
            {
                new SceneObject("cam").AddComponent<Camera>();
            }
            // The quiet defaults are set before setup runs, so a test can override them, as the
            // batch test does with playOnAwake and emissionRate.
            ps = new SceneObject("fx").AddComponent<ParticleSystem>(p =>
            {
                p.playOnAwake = false;
                p.emissionRate = 0;
                setup(p);
            });
        });
        return (t, ps!);
    }

    [Fact]
    public void Bursts_emission_and_the_pool_limit_decide_how_many_fly()
    {
        var (t, ps) = Scene(p => p.maxParticles = 20);
        ps.Emit(7);
        Assert.Equal(7, ps.particleCount);
        // 7 + 50 would be 57, but the live count stops at the pool size of 20.
        ps.Emit(50, new Vector2(3, 0));
        Assert.Equal(20, ps.particleCount);
        ps.Clear();
        Assert.Equal(0, ps.particleCount);

        var (t2, steady) = Scene(p =>
        {
            p.emissionRate = 32;
            p.burstOnStart = 5;
            // Longer than the two seconds simulated, so nothing expires and the count shows births
            // only: 5 from the burst and 32 from one second of emission.
            p.startLifetime = 10;
        });
        steady.Play();
        Assert.True(steady.isPlaying);
        Assert.Equal(5, steady.particleCount);
        t2.Ticks(64);
        Assert.Equal(5 + 32, steady.particleCount);
        // Ends emission only. The 37 particles already flying stay.
        steady.Stop();
        t2.Ticks(64);
        Assert.False(steady.isPlaying);
        Assert.Equal(37, steady.particleCount);

        // The same seed gives the same burst.
        var a = Scene(p => { p.seed = 7; p.coneAngle = 360; p.startSpeed = new FloatRange(1, 5); }).ps;
        a.Emit(5);
        a.Simulate(0.5f);
        // Copied into an array before the second system is built, because building it resets the
        // engine.
        var first = Enumerable.Range(0, 5).Select(a.GetParticlePosition).ToArray();
        var b = Scene(p => { p.seed = 7; p.coneAngle = 360; p.startSpeed = new FloatRange(1, 5); }).ps;
        b.Emit(5);
        b.Simulate(0.5f);
        Assert.Equal(first, Enumerable.Range(0, 5).Select(b.GetParticlePosition).ToArray());
        // Five different positions prove that the seed drives real variation. Without this,
        // identical particles would pass the comparison too.
        Assert.Equal(5, first.Distinct().Count());
    }

    [Fact]
    public void Particles_expire_at_the_end_of_their_lifetime_and_a_non_looping_system_stops_by_itself()
    {
        var (t, ps) = Scene(p => p.startLifetime = new FloatRange(0.25f, 0.5f));
        ps.Emit(30);
        // 15 ticks are 0.234 s, just short of the shortest lifetime of 0.25 s. The 18 that follow
        // bring the total to 0.516 s, past the longest of 0.5 s.
        t.Ticks(15);
        Assert.Equal(30, ps.particleCount);
        t.Ticks(18);
        Assert.Equal(0, ps.particleCount);

        var (t2, once) = Scene(p =>
        {
            p.looping = false;
            p.duration = 0.5f;
            p.emissionRate = 64;
            p.startLifetime = 5;
        });
        once.Play();
        // 0.75 s, past the duration of 0.5 s, during which 64 per second gives 32 particles. They
        // live for 5 s, so the system is alive although it no longer plays.
        t2.Ticks(48);
        Assert.False(once.isPlaying);
        Assert.True(once.isAlive);
        Assert.Equal(32, once.particleCount);
    }

    [Fact]
    public void Gravity_pulls_particles_down_whichever_way_the_emitter_is_turned()
    {
        var (t, ps) = Scene(p =>
        {
            p.startSpeed = 0;
            p.gravity = new Vector2(0, -10);
            p.startLifetime = 5;
        });
        // If gravity were applied in the emitter's own frame, this quarter turn would make the
        // particle drift along X.
        ps.transform.localRotation = 90;
        ps.Emit(1);
        t.Ticks(32);
        var fall = ps.GetParticlePosition(0);
        // Half a second of free fall: about g t² / 2 = 1.25 units, straight down in the world.
        AssertNear(0f, fall.X, 1e-3f);
        // Stepping by 1/64 s lands near 1.21 or 1.29, depending on whether position or speed is
        // updated first. The tolerance admits both.
        AssertNear(-1.25f, fall.Y, 0.05f);
    }

    [Theory]
    [InlineData(SimulationSpace.Local, 5f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Local_particles_move_with_the_emitter_and_world_ones_stay_behind(SimulationSpace space, float expectedX)
    {
        var (t, ps) = Scene(p =>
        {
            p.simulationSpace = space;
            p.startSpeed = 0;
            p.startLifetime = 5;
        });
        ps.Emit(3);
        // The particles are born and simulated at the origin before the emitter moves, so only the
        // chosen space decides whether they follow.
        t.Ticks(2);
        ps.transform.localPosition = new Vector2(5, 0);
        t.Ticks(2);
        for (var i = 0; i < 3; i++)
        {
            AssertNear(new Vector2(expectedX, 0), ps.GetParticlePosition(i));
        }
    }

    [Fact]
    public void A_custom_space_carries_the_particles_with_that_transform()
    {
        SceneObject? cam = null;
        var (t, ps) = Scene(p =>
        {
            cam = new SceneObject("camera");
            p.simulationSpace = SimulationSpace.Custom;
            p.customSimulationSpace = cam.transform;
            p.startSpeed = 0;
            p.startLifetime = 5;
        });
        // Born at world (1, 1) while the camera object is at the origin. Its move by 10 carries
        // the particle to (11, 1), and the emitter's move to -4 has no influence.
        ps.Emit(1, new Vector2(1, 1));
        cam!.transform.localPosition = new Vector2(10, 0);
        ps.transform.localPosition = new Vector2(-4, 0);
        t.Ticks(1);
        AssertNear(new Vector2(11, 1), ps.GetParticlePosition(0));
    }

    [Fact]
    public void Two_hundred_live_particles_draw_in_one_batch_cost_little_and_allocate_nothing()
    {
        var (t, ps) = Scene(p =>
        {
            p.maxParticles = 200;
            // 400 per second for 2 s would need 800 places, so the pool of 200 is full after half
            // a second and is refilled as particles expire.
            p.emissionRate = 400;
            p.startLifetime = 2;
            p.coneAngle = 90;
            p.gravity = new Vector2(0, -3);
            p.rotationSpeed = new FloatRange(-90, 90);
            p.startColor = Color.Yellow;
            p.endColor = Color.Yellow.WithAlpha(0.2f);
            p.endSizeScale = 0.3f;
            p.palette = new[] { Color.White, Color.Red };
            p.playOnAwake = true;
        }, camera: true);
        t.Ticks(64);
        Assert.Equal(200, ps.particleCount);
        Assert.Equal(1, t.Backend.Render.DrawCallsThisFrame);
        // Two triangles for each particle.
        Assert.Equal(400, t.Backend.Render.TrianglesThisFrame);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The run reaches about 2.56 s in total, past the 2 s lifetime, so expiry and refilling
        // both fall inside the measured stretch.
        t.Ticks(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, ps.particleCount);

        // The system's own share of a frame: simulate and draw 200 particles.
        var batch = new DrawBatch();
        var m = Matrix3x2.CreateScale(100, -100);
        // Untimed rounds first, so that first-call compilation and buffer growth stay out of the
        // measurement.
        for (var i = 0; i < 20; i++)
        {
            ps.Simulate(Dt);
            ps.Draw(batch, m);
            batch.Flush();
        }
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < 100; i++)
        {
            ps.Simulate(Dt);
            ps.Draw(batch, m);
            batch.Flush();
        }
        var perFrameMs = sw.Elapsed.TotalMilliseconds / 100;
        Assert.True(perFrameMs < 0.5, $"{perFrameMs:0.000} ms per frame");
    }
}
