using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Skylorn.Engine;

public enum BodyType
{
    /// <summary>Never moves by itself; other bodies bump into it.</summary>
    Static,

    /// <summary>Moved by its velocity or by its transform, never pushed by contacts or gravity.</summary>
    Kinematic,

    /// <summary>Fully simulated: gravity, forces, contacts.</summary>
    Dynamic,
}

/// <summary>
/// Puts its object under physics. The colliders on the object and on its children become the body's
/// shape. Moving the transform places the body there (a teleport); after each step a moving body
/// writes its place back into the transform. Angles are in degrees, like the transform's.
/// </summary>
public sealed class Body : Component
{
    private BodyType type = BodyType.Dynamic;
    private Vector2 keptLinearVelocity;
    private float keptAngularVelocity;
    private float gravityFactor = 1f;
    private float massValue = 1f;
    private float linearDrag;
    private float angularDragValue = 0.05f;
    private bool freezeRotation;

    private bool moveQueued;
    private Vector2 moveTarget;
    private bool turnQueued;
    private float turnTarget;
    private bool restoreVelocity;
    private Vector2 velocityBeforeMove;
    private bool restoreAngular;
    private float angularBeforeTurn;
    private Vector2 lockedPosition;

    internal ABody? native;
    internal List<Collider> attached = new();
    internal int index = -1;
    internal int generation;
    internal int writtenVersion;
    internal float writtenRotation;

    public BodyType bodyType
    {
        get => type;
        set
        {
            if (type == value)
            {
                return;
            }
            type = value;
            if (native != null)
            {
                // Changing the type drops the body's contacts; they come back on the next step.
                Physics2D.Rebuilding(attached, true);
                native.BodyType = ToNative(value);
                Physics2D.Rebuilding(attached, false);
                ApplyGravityMode();
                ApplyMass();
                native.Awake = value != BodyType.Static;
            }
        }
    }

    /// <summary>Kinematic instead of dynamic.</summary>
    public bool isKinematic
    {
        get => type == BodyType.Kinematic;
        set => bodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    /// <summary>Units per second.</summary>
    public Vector2 velocity
    {
        get => native != null ? Physics2D.ToEngine(native.LinearVelocity) : keptLinearVelocity;
        set
        {
            keptLinearVelocity = value;
            if (native != null)
            {
                native.LinearVelocity = Physics2D.ToNative(value);
                restoreVelocity = false;
            }
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float angularVelocity
    {
        get => native != null ? native.AngularVelocity * Mathx.Rad2Deg : keptAngularVelocity;
        set
        {
            keptAngularVelocity = value;
            if (native != null)
            {
                native.AngularVelocity = value * Mathx.Deg2Rad;
                restoreAngular = false;
            }
        }
    }

    /// <summary>How strongly gravity pulls this body: 0 floats, 1 is normal.</summary>
    public float gravityScale
    {
        get => gravityFactor;
        set
        {
            gravityFactor = value;
            ApplyGravityMode();
        }
    }

    /// <summary>The body's mass, whatever the size of its colliders (1 unless set).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            massValue = value > 1e-4f ? value : 1e-4f;
            ApplyMass();
        }
    }

    /// <summary>Linear damping: how quickly the body slows down by itself.</summary>
    public float drag
    {
        get => linearDrag;
        set
        {
            linearDrag = Math.Max(0, value);
            if (native != null)
            {
                native.LinearDamping = linearDrag;
            }
        }
    }

    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = Math.Max(0, value);
            if (native != null)
            {
                native.AngularDamping = angularDragValue;
            }
        }
    }

    /// <summary>Contacts never turn the body.</summary>
    public bool fixedRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (native != null)
            {
                native.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>Keeps the body's x where it was: neither contacts nor velocity move it sideways.</summary>
    public bool freezePositionX { get; set; }

    /// <summary>Keeps the body's y where it was.</summary>
    public bool freezePositionY { get; set; }

    /// <summary>Where the body is in the world.</summary>
    public Vector2 position => native != null ? Physics2D.ToEngine(native.Position) : transform.position;

    /// <summary>The body's angle in degrees.</summary>
    public float rotation => native != null ? native.Rotation * Mathx.Rad2Deg : transform.rotation;

    /// <summary>A body at rest is put to sleep by the solver until something touches or moves it.</summary>
    public bool isAwake => native != null && native.Awake;

    public void WakeUp()
    {
        if (native != null && type != BodyType.Static)
        {
            native.Awake = true;
        }
    }

    /// <summary>Pushes at the centre of mass during the next physics step (newtons).</summary>
    public void AddForce(Vector2 force)
    {
        if (native != null && type == BodyType.Dynamic)
        {
            native.ApplyForce(Physics2D.ToNative(force));
        }
    }

    /// <summary>Pushes at a world point, which may also turn the body.</summary>
    public void AddForce(Vector2 force, Vector2 worldPoint)
    {
        if (native != null && type == BodyType.Dynamic)
        {
            native.ApplyForce(Physics2D.ToNative(force), Physics2D.ToNative(worldPoint));
        }
    }

    /// <summary>Changes the velocity at once by impulse / mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (native != null && type == BodyType.Dynamic)
        {
            native.ApplyLinearImpulse(Physics2D.ToNative(impulse));
        }
    }

    public void AddTorque(float torque)
    {
        if (native != null && type == BodyType.Dynamic)
        {
            native.ApplyTorque(torque);
        }
    }

    /// <summary>
    /// Moves the body to a world point during the next physics step, as a motion rather than a
    /// teleport, so what stands in the way stops it. The body's velocity is left as it was.
    /// </summary>
    public void MovePosition(Vector2 target)
    {
        if (native == null)
        {
            transform.position = target;
            return;
        }
        moveQueued = true;
        moveTarget = target;
    }

    /// <summary>Turns the body to an angle (degrees) during the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        if (native == null)
        {
            transform.rotation = degrees;
            return;
        }
        turnQueued = true;
        turnTarget = degrees;
    }

    protected override void OnEnable() => Physics2D.AddBody(this);

    protected override void OnDisable() => Physics2D.RemoveBody(this);

    protected override void OnCloned()
    {
        native = null;
        attached = new List<Collider>();
        index = -1;
        moveQueued = turnQueued = restoreVelocity = restoreAngular = false;
    }

    // ----- plumbing, driven by Physics2D -----

    internal static ABodyType ToNative(BodyType t) => t switch
    {
        BodyType.Static => ABodyType.Static,
        BodyType.Kinematic => ABodyType.Kinematic,
        _ => ABodyType.Dynamic,
    };

    internal void CreateNative()
    {
        var b = Physics2D.world.CreateBody(Physics2D.ToNative(transform.position), transform.rotation * Mathx.Deg2Rad, ToNative(type));
        b.Tag = this;
        b.LinearDamping = linearDrag;
        b.AngularDamping = angularDragValue;
        b.FixedRotation = freezeRotation;
        b.LinearVelocity = Physics2D.ToNative(keptLinearVelocity);
        b.AngularVelocity = keptAngularVelocity * Mathx.Deg2Rad;
        native = b;
        writtenVersion = transform.version;
        writtenRotation = b.Rotation;
        ApplyGravityMode();
        ApplyMass();
    }

    /// <summary>Forgets the native body (already removed from the world), keeping its motion for a later enable.</summary>
    internal void DropNative()
    {
        if (native != null)
        {
            keptLinearVelocity = Physics2D.ToEngine(native.LinearVelocity);
            keptAngularVelocity = native.AngularVelocity * Mathx.Rad2Deg;
        }
        native = null;
        moveQueued = turnQueued = restoreVelocity = restoreAngular = false;
    }

    private void ApplyGravityMode()
    {
        // World gravity covers the common case; any other factor is applied as a force each step.
        if (native != null)
        {
            native.IgnoreGravity = gravityFactor != 1f;
            if (type == BodyType.Dynamic)
            {
                native.Awake = true;
            }
        }
    }

    /// <summary>Spreads the chosen mass over the colliders' area, so inertia follows their shape.</summary>
    internal void ApplyMass()
    {
        var b = native;
        if (b == null || type != BodyType.Dynamic)
        {
            return;
        }
        var fixtures = b.FixtureList;
        var area = 0f;
        for (var i = 0; i < fixtures.Count; i++)
        {
            area += fixtures[i].Shape.MassData.Area;
        }
        if (area > 1e-9f)
        {
            var density = massValue / area;
            for (var i = 0; i < fixtures.Count; i++)
            {
                fixtures[i].Shape.Density = density;
            }
            b.ResetMassData();
        }
        else
        {
            b.ResetMassData();
            b.Mass = massValue;
        }
    }

    /// <summary>A transform moved by game code places the body there.</summary>
    internal void SyncFromTransform()
    {
        var b = native!;
        var t = transform;
        if (t.version == writtenVersion)
        {
            return;
        }
        var r = t.rotation * Mathx.Deg2Rad;
        b.SetTransform(Physics2D.ToNative(t.position), r);
        writtenRotation = r;
        writtenVersion = t.version;
        if (type != BodyType.Static)
        {
            b.Awake = true;
        }
    }

    internal void BeforeStep(float dt)
    {
        var b = native!;
        if (type == BodyType.Static)
        {
            if (moveQueued || turnQueued)
            {
                var p = moveQueued ? Physics2D.ToNative(moveTarget) : b.Position;
                var r = turnQueued ? turnTarget * Mathx.Deg2Rad : b.Rotation;
                moveQueued = turnQueued = false;
                b.SetTransform(p, r);
                WriteTransform(true);
            }
            return;
        }
        var g = type == BodyType.Dynamic ? Physics2D.gravity * gravityFactor : Vector2.Zero;
        if (type == BodyType.Dynamic && gravityFactor != 1f && gravityFactor != 0f && b.Awake)
        {
            b.ApplyForce(Physics2D.ToNative(g * b.Mass));
        }
        if (moveQueued)
        {
            moveQueued = false;
            if (!restoreVelocity)
            {
                velocityBeforeMove = Physics2D.ToEngine(b.LinearVelocity);
                restoreVelocity = true;
            }
            // Solve the integrator (v += g·dt; v /= 1 + dt·drag; x += v·dt) for the velocity that lands on the target.
            var needed = (moveTarget - Physics2D.ToEngine(b.Position)) / dt;
            if (type == BodyType.Dynamic)
            {
                needed = needed * (1f + dt * linearDrag) - g * dt;
            }
            b.LinearVelocity = Physics2D.ToNative(needed);
            b.Awake = true;
        }
        if (turnQueued)
        {
            turnQueued = false;
            if (!restoreAngular)
            {
                angularBeforeTurn = b.AngularVelocity;
                restoreAngular = true;
            }
            var delta = Mathx.DeltaAngle(b.Rotation * Mathx.Rad2Deg, turnTarget) * Mathx.Deg2Rad;
            b.AngularVelocity = delta / dt * (type == BodyType.Dynamic ? 1f + dt * angularDragValue : 1f);
            b.Awake = true;
        }
        if (freezePositionX || freezePositionY)
        {
            lockedPosition = Physics2D.ToEngine(b.Position);
            var v = b.LinearVelocity;
            if (freezePositionX)
            {
                v.X = 0;
            }
            if (freezePositionY)
            {
                v.Y = 0;
            }
            b.LinearVelocity = v;
        }
    }

    internal void AfterStep()
    {
        var b = native!;
        if (restoreVelocity)
        {
            restoreVelocity = false;
            b.LinearVelocity = Physics2D.ToNative(velocityBeforeMove);
        }
        if (restoreAngular)
        {
            restoreAngular = false;
            b.AngularVelocity = angularBeforeTurn;
        }
        if (type == BodyType.Static)
        {
            return;
        }
        if (freezePositionX || freezePositionY)
        {
            var p = b.Position;
            var v = b.LinearVelocity;
            var changed = false;
            if (freezePositionX && p.X != lockedPosition.X)
            {
                p.X = lockedPosition.X;
                v.X = 0;
                changed = true;
            }
            if (freezePositionY && p.Y != lockedPosition.Y)
            {
                p.Y = lockedPosition.Y;
                v.Y = 0;
                changed = true;
            }
            if (changed)
            {
                b.SetTransform(p, b.Rotation);
                b.LinearVelocity = v;
            }
        }
        if (b.Awake)
        {
            WriteTransform(false);
        }
    }

    private void WriteTransform(bool always)
    {
        var b = native!;
        var t = transform;
        var p = Physics2D.ToEngine(b.Position);
        if (always || p != t.position)
        {
            t.position = p;
        }
        var r = b.Rotation;
        if (always || r != writtenRotation)
        {
            t.rotation = r * Mathx.Rad2Deg;
            writtenRotation = r;
        }
        writtenVersion = t.version;
    }
}
