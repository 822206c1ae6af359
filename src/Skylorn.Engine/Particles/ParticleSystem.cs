using System.Numerics;

namespace Skylorn.Engine;

/// <summary>A value drawn between two bounds for each particle.</summary>
public struct FloatRange
{
    public float min, max;

    public FloatRange(float value)
    {
        min = max = value;
    }

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static implicit operator FloatRange(float value) => new(value);

    internal readonly float Draw(Random rng) => min == max ? min : min + (max - min) * (float)rng.NextDouble();

    public override readonly string ToString() => min == max ? $"{min}" : $"{min}..{max}";
}

public enum SimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,

    /// <summary>Particles stay where they were emitted while the emitter moves on.</summary>
    World,

    /// <summary>Particles move with <see cref="ParticleSystem.customSimulationSpace"/> (a burst that keeps its place on screen while the camera moves).</summary>
    Custom,
}

/// <summary>
/// Sparkles, confetti, splashes and smoke: a fixed pool of particles, emitted in bursts or at a
/// steady rate, each flying from the emitter in a cone, pulled by gravity, changing colour and size
/// over its life. All particles share one sprite, so a system draws in one batch. Random draws come
/// from a seeded generator of its own: the same seed, the same burst.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector2 position;
        public Vector2 velocity;
        public float age;
        public float life;
        public float size;
        public float rotation;
        public float spin;
        public Color tint;
    }

    private Particle[] pool = Array.Empty<Particle>();
    private int live;
    private Random rng = new(1);
    private bool playing;
    private float clock;
    private float emitDebt;
    private bool burstDone;

    private static Texture? dot;

    static ParticleSystem()
    {
        // The dot belongs to one back-end; a new run must make it afresh for its own.
        Runtime.ResetHooks += static () => dot = null;
    }

    // ----- settings (scene data) -----

    public int maxParticles = 1000;

    /// <summary>Seconds of one emission cycle; a non-looping system stops emitting after it.</summary>
    public float duration = 5f;

    public bool looping = true;

    public bool playOnAwake = true;

    /// <summary>Particles emitted at once each time the system starts playing.</summary>
    public int burstOnStart;

    /// <summary>Particles per second while playing.</summary>
    public float emissionRate = 10f;

    /// <summary>Off: no steady emission (bursts and <see cref="Emit(int)"/> still work).</summary>
    public bool emissionEnabled = true;

    public FloatRange startLifetime = new(1f);

    /// <summary>World units per second.</summary>
    public FloatRange startSpeed = new(3f);

    /// <summary>The middle of the cone particles fly in, in the emitter's space.</summary>
    public Vector2 direction = Vector2.UnitY;

    /// <summary>Full width of the cone, degrees; 360 sprays every way.</summary>
    public float coneAngle = 30f;

    /// <summary>Particles start anywhere within this distance of the emission point.</summary>
    public float radius;

    /// <summary>World units per second squared, added to every particle's velocity.</summary>
    public Vector2 gravity;

    /// <summary>Diameter in world units at birth.</summary>
    public FloatRange startSize = new(0.2f);

    /// <summary>Size at the end of life as a multiple of the size at birth.</summary>
    public float endSizeScale = 1f;

    public Color startColor = Color.White;

    public Color endColor = Color.White;

    /// <summary>When set, each particle takes one of these colours at random, tinted over its life by start and end colour.</summary>
    public Color[]? palette;

    /// <summary>Degrees.</summary>
    public FloatRange startRotation = new(0f);

    /// <summary>Degrees per second.</summary>
    public FloatRange rotationSpeed = new(0f);

    /// <summary>Drawn for each particle; a soft round dot when none.</summary>
    public Sprite? sprite;

    public BlendMode blend = BlendMode.Alpha;

    public SimulationSpace simulationSpace = SimulationSpace.Local;

    public Transform? customSimulationSpace;

    public bool useUnscaledTime;

    private int seedValue = 1;

    /// <summary>The seed of this system's random draws; setting it restarts the sequence.</summary>
    public int seed
    {
        get => seedValue;
        set
        {
            seedValue = value;
            rng = new Random(value);
        }
    }

    public int particleCount => live;

    /// <summary>Emitting (played and not stopped; a non-looping system stops by itself after its duration).</summary>
    public bool isPlaying => playing;

    /// <summary>Emitting, or particles still in flight.</summary>
    public bool isAlive => playing || live > 0;

    // ----- control -----

    public void Play()
    {
        EnsurePool();
        playing = true;
        clock = 0;
        emitDebt = 0;
        burstDone = false;
        if (isActiveAndEnabled)
        {
            Burst();
        }
    }

    /// <summary>Stops emitting; particles in flight live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        playing = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear() => live = 0;

    /// <summary>Emits <paramref name="count"/> particles at the emitter.</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var origin = SpaceOrigin();
        for (var i = 0; i < count && live < pool.Length; i++)
        {
            Spawn(origin);
        }
    }

    /// <summary>Emits <paramref name="count"/> particles at a world position.</summary>
    public void Emit(int count, Vector2 worldPosition)
    {
        EnsurePool();
        var origin = ToSpace(worldPosition);
        for (var i = 0; i < count && live < pool.Length; i++)
        {
            Spawn(origin);
        }
    }

    /// <summary>Where particle <paramref name="i"/> is in the world (0 ≤ i &lt; <see cref="particleCount"/>; for tests and effects that follow a spark).</summary>
    public Vector2 GetParticlePosition(int i)
    {
        if (i < 0 || i >= live)
        {
            throw new ArgumentOutOfRangeException(nameof(i));
        }
        var p = pool[i].position;
        return simulationSpace switch
        {
            SimulationSpace.World => p,
            SimulationSpace.Custom when customSimulationSpace != null => Vector2.Transform(p, customSimulationSpace.localToWorld),
            SimulationSpace.Custom => p,
            _ => Vector2.Transform(p, transform.localToWorld),
        };
    }

    // ----- lifecycle -----

    protected override void Awake()
    {
        EnsurePool();
        if (playOnAwake)
        {
            playing = true;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playing && !burstDone)
        {
            Burst();
        }
    }

    protected override void Update()
    {
        var dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        Simulate(dt);
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0)
        {
            return;
        }
        if (playing)
        {
            if (!burstDone)
            {
                Burst();
            }
            var emitTime = dt;
            if (!looping && clock + dt >= duration)
            {
                emitTime = Math.Max(0, duration - clock);
                playing = false;
            }
            clock += dt;
            if (emissionEnabled && emissionRate > 0)
            {
                emitDebt += emissionRate * emitTime;
                var n = (int)emitDebt;
                if (n > 0)
                {
                    emitDebt -= n;
                    var origin = SpaceOrigin();
                    for (var i = 0; i < n && live < pool.Length; i++)
                    {
                        Spawn(origin);
                    }
                }
            }
        }

        var g = GravityInSpace() * dt;
        var arr = pool;
        var i2 = 0;
        while (i2 < live)
        {
            ref var p = ref arr[i2];
            p.age += dt;
            if (p.age >= p.life)
            {
                // Order does not matter: the last one fills the gap.
                arr[i2] = arr[live - 1];
                live--;
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            p.rotation += p.spin * dt;
            i2++;
        }
    }

    private void Burst()
    {
        burstDone = true;
        if (burstOnStart > 0)
        {
            Emit(burstOnStart);
        }
    }

    private void EnsurePool()
    {
        var n = Math.Max(0, maxParticles);
        if (pool.Length != n)
        {
            var bigger = new Particle[n];
            live = Math.Min(live, n);
            Array.Copy(pool, bigger, live);
            pool = bigger;
        }
    }

    private void Spawn(Vector2 origin)
    {
        ref var p = ref pool[live++];
        var dir = direction.LengthSquared() > 1e-12f ? Vector2.Normalize(direction) : Vector2.UnitY;
        var half = Math.Clamp(coneAngle, 0f, 360f) * 0.5f;
        var angle = half > 0 ? ((float)rng.NextDouble() * 2f - 1f) * half : 0f;
        dir = Mathx.Rotate(dir, angle);
        if (simulationSpace != SimulationSpace.Local)
        {
            // The cone turns with the emitter; in local space it already does.
            dir = Mathx.Rotate(dir, transform.rotation - (simulationSpace == SimulationSpace.Custom && customSimulationSpace != null ? customSimulationSpace.rotation : 0f));
        }
        var pos = origin;
        if (radius > 0)
        {
            var a = (float)rng.NextDouble() * MathF.Tau;
            var r = radius * MathF.Sqrt((float)rng.NextDouble());
            pos += new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        p.position = pos;
        p.velocity = dir * startSpeed.Draw(rng);
        p.age = 0;
        p.life = Math.Max(1e-3f, startLifetime.Draw(rng));
        p.size = Math.Max(0, startSize.Draw(rng));
        p.rotation = startRotation.Draw(rng);
        p.spin = rotationSpeed.Draw(rng);
        var pal = palette;
        p.tint = pal != null && pal.Length > 0 ? pal[rng.Next(pal.Length)] : Color.White;
    }

    /// <summary>The emitter's position in the space particles live in.</summary>
    private Vector2 SpaceOrigin() => simulationSpace == SimulationSpace.Local ? Vector2.Zero : ToSpace(transform.position);

    private Vector2 ToSpace(Vector2 world)
    {
        switch (simulationSpace)
        {
            case SimulationSpace.World:
                return world;
            case SimulationSpace.Custom when customSimulationSpace != null:
                return customSimulationSpace.InverseTransformPoint(world);
            case SimulationSpace.Custom:
                return world;
            default:
                return transform.InverseTransformPoint(world);
        }
    }

    private Vector2 GravityInSpace()
    {
        if (gravity == Vector2.Zero)
        {
            return Vector2.Zero;
        }
        Transform? space = simulationSpace switch
        {
            SimulationSpace.Local => transform,
            SimulationSpace.Custom => customSimulationSpace,
            _ => null,
        };
        if (space == null)
        {
            return gravity;
        }
        // Gravity pulls down in the world whichever way the space is turned.
        return Matrix3x2.Invert(space.localToWorld, out var inv) ? Vector2.TransformNormal(gravity, inv) : gravity;
    }

    // ----- drawing -----

    internal override void Draw(DrawBatch batch, in Matrix3x2 toPixels)
    {
        if (live == 0)
        {
            return;
        }
        var m = simulationSpace switch
        {
            SimulationSpace.Local => transform.localToWorld * toPixels,
            SimulationSpace.Custom when customSimulationSpace != null => customSimulationSpace.localToWorld * toPixels,
            _ => toPixels,
        };
        Texture tex;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1, aspect = 1;
        if (sprite != null)
        {
            tex = sprite.texture;
            var r = sprite.rect;
            u0 = r.x / tex.width;
            v0 = r.y / tex.height;
            u1 = r.xMax / tex.width;
            v1 = r.yMax / tex.height;
            aspect = r.width > 0 ? r.height / r.width : 1;
        }
        else
        {
            tex = Dot();
        }
        var id = tex.Id;
        var sc = startColor;
        var ec = endColor;
        var grow = endSizeScale - 1f;
        for (var i = 0; i < live; i++)
        {
            ref readonly var p = ref pool[i];
            var f = p.age / p.life;
            var c = new Color(
                p.tint.r * (sc.r + (ec.r - sc.r) * f),
                p.tint.g * (sc.g + (ec.g - sc.g) * f),
                p.tint.b * (sc.b + (ec.b - sc.b) * f),
                p.tint.a * (sc.a + (ec.a - sc.a) * f));
            if (c.a <= 0)
            {
                continue;
            }
            var half = p.size * (1f + grow * f) * 0.5f;
            if (half <= 0)
            {
                continue;
            }
            var (s, co) = MathF.SinCos(p.rotation * Mathx.Deg2Rad);
            var centre = Vector2.Transform(p.position, m);
            var ax = Vector2.TransformNormal(new Vector2(co * half, s * half), m);
            var ay = Vector2.TransformNormal(new Vector2(-s * half * aspect, co * half * aspect), m);
            batch.Quad(id, centre - ax + ay, centre + ax + ay, centre + ax - ay, centre - ax - ay, u0, v0, u1, v1, c, blend);
        }
    }

    /// <summary>A soft white disc, made once and shared by every system without a sprite.</summary>
    private static Texture Dot()
    {
        if (dot != null)
        {
            return dot;
        }
        const int n = 32;
        var px = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var dx = (x + 0.5f) / n * 2f - 1f;
                var dy = (y + 0.5f) / n * 2f - 1f;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Solid to 70% of the radius, then a soft edge: reads as a dot, not a square, at any size.
                var a = Mathx.Clamp01((1f - d) / 0.3f);
                var o = (y * n + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = (byte)(a * 255f + 0.5f);
            }
        }
        dot = new Texture(n, n, px, "particle dot");
        return dot;
    }

    protected override void OnCloned()
    {
        // A copy needs its own pool and generator; it starts with no particles in flight.
        pool = Array.Empty<Particle>();
        live = 0;
        rng = new Random(seedValue);
        playing = false;
        burstDone = false;
        clock = 0;
        emitDebt = 0;
    }
}
