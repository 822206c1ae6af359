using System.Numerics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using DistanceJoint = nkast.Aether.Physics2D.Dynamics.Joints.DistanceJoint;

namespace Skylorn.Engine;

/// <summary>
/// A spring from this object's <see cref="Body"/> to another body, or to a fixed point in the world
/// when <see cref="connectedBody"/> is none. It pulls (and pushes) towards <see cref="distance"/>
/// between the two anchors, softly: <see cref="frequency"/> is how fast it oscillates (Hz; 0 makes a
/// rigid rod) and <see cref="dampingRatio"/> how quickly it settles (0 none, 1 no overshoot).
/// </summary>
public sealed class SpringJoint : Component
{
    private Body? connected;
    private Vector2 ownAnchor;
    private Vector2 otherAnchor;
    private float length;
    private float hertz = 1f;
    private float damping;
    private bool collide;

    internal DistanceJoint? joint;
    internal ABody? jointA;
    internal ABody? jointB;
    internal int index = -1;
    internal int generation;

    /// <summary>The body at the other end, or none to hold on to <see cref="connectedAnchor"/> in the world.</summary>
    public Body? connectedBody
    {
        get => connected;
        set
        {
            connected = value;
            Drop();
        }
    }

    /// <summary>Where the spring holds this body, in the body's own space.</summary>
    public Vector2 anchor
    {
        get => ownAnchor;
        set
        {
            ownAnchor = value;
            if (joint != null)
            {
                joint.LocalAnchorA = Physics2D.ToNative(value);
                joint.BodyA.Awake = true;
            }
        }
    }

    /// <summary>The other end: in the connected body's space, or a world point when there is no connected body.</summary>
    public Vector2 connectedAnchor
    {
        get => otherAnchor;
        set
        {
            otherAnchor = value;
            if (joint != null)
            {
                joint.LocalAnchorB = Physics2D.ToNative(value);
                joint.BodyA.Awake = true;
            }
        }
    }

    /// <summary>Take <see cref="distance"/> from where the two anchors are when the spring is made.</summary>
    public bool autoConfigureDistance { get; set; } = true;

    /// <summary>The rest length of the spring, in world units.</summary>
    public float distance
    {
        get => length;
        set
        {
            length = Math.Max(0, value);
            autoConfigureDistance = false;
            if (joint != null)
            {
                joint.Length = length;
                joint.BodyA.Awake = true;
            }
        }
    }

    public float frequency
    {
        get => hertz;
        set
        {
            hertz = Math.Max(0, value);
            if (joint != null)
            {
                joint.Frequency = hertz;
            }
        }
    }

    public float dampingRatio
    {
        get => damping;
        set
        {
            damping = Math.Max(0, value);
            if (joint != null)
            {
                joint.DampingRatio = damping;
            }
        }
    }

    /// <summary>Whether the two connected bodies still collide with each other.</summary>
    public bool enableCollision
    {
        get => collide;
        set
        {
            collide = value;
            if (joint != null)
            {
                joint.CollideConnected = value;
            }
        }
    }

    protected override void OnEnable() => Physics2D.AddSpring(this);

    protected override void OnDisable() => Physics2D.RemoveSpring(this);

    protected override void OnCloned()
    {
        joint = null;
        jointA = jointB = null;
        index = -1;
    }

    /// <summary>Makes the joint once both ends are in the world, and again if either end was rebuilt or removed.</summary>
    internal void Sync()
    {
        var own = sceneObject.GetComponent<Body>();
        var a = own?.native;
        var b = connected != null ? connected.native : Physics2D.ground;
        if (joint != null && joint.World == Physics2D.world && a == jointA && b == jointB)
        {
            return;
        }
        Drop();
        if (a == null || b == null || a == b)
        {
            return;
        }
        var worldA = a.GetWorldPoint(Physics2D.ToNative(ownAnchor));
        var worldB = connected != null ? b.GetWorldPoint(Physics2D.ToNative(otherAnchor)) : Physics2D.ToNative(otherAnchor);
        var j = new DistanceJoint(a, b, worldA, worldB, true)
        {
            Frequency = hertz,
            DampingRatio = damping,
            CollideConnected = collide,
        };
        if (autoConfigureDistance)
        {
            length = j.Length;
        }
        else
        {
            j.Length = length;
        }
        Physics2D.world.Add(j);
        a.Awake = true;
        joint = j;
        jointA = a;
        jointB = b;
    }

    internal void Drop()
    {
        if (joint != null && joint.World == Physics2D.world)
        {
            Physics2D.world.Remove(joint);
        }
        joint = null;
        jointA = jointB = null;
    }
}
