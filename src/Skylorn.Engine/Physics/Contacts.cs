using System.Numerics;

namespace Skylorn.Engine;

/// <summary>One side's view of two solid colliders starting or ending a touch.</summary>
public readonly struct Contact2D
{
    internal Contact2D(Collider own, Collider other, Vector2 point, Vector2 normal)
    {
        ownCollider = own;
        collider = other;
        this.point = point;
        this.normal = normal;
    }

    /// <summary>The collider that was touched (the other party).</summary>
    public Collider collider { get; }

    /// <summary>The object of the other party.</summary>
    public SceneObject sceneObject => collider.sceneObject;

    /// <summary>The collider of the receiving object that took part.</summary>
    public Collider ownCollider { get; }

    /// <summary>Where they touch, in world units (zero when they part).</summary>
    public Vector2 point { get; }

    /// <summary>Unit vector from the other party towards this one (zero when they part).</summary>
    public Vector2 normal { get; }

    public override string ToString() => $"Contact2D({ownCollider?.name} with {collider?.name} at {point}, normal {normal})";
}

/// <summary>What a ray or box cast met.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Collider collider { get; }

    public SceneObject sceneObject => collider.sceneObject;

    public Transform transform => collider.transform;

    /// <summary>The first point of contact, in world units.</summary>
    public Vector2 point { get; }

    /// <summary>The surface normal where the cast met the collider (facing the cast).</summary>
    public Vector2 normal { get; }

    /// <summary>How far the ray or box travelled before it met the collider; 0 when it started inside.</summary>
    public float distance { get; }

    /// <summary><see cref="distance"/> as a fraction of the distance asked for.</summary>
    public float fraction { get; }

    public override string ToString() => $"RaycastHit2D({collider?.name} at {point}, distance {distance})";
}

/// <summary>Told after the physics step in which one of the object's solid colliders starts touching another.</summary>
public interface IContactEnter
{
    void OnContactEnter(Contact2D contact);
}

/// <summary>Told after the physics step in which a touch reported by <see cref="IContactEnter"/> ends.</summary>
public interface IContactExit
{
    void OnContactExit(Contact2D contact);
}

/// <summary>Told when a trigger and another collider start overlapping (both sides are told).</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}

/// <summary>Told when an overlap reported by <see cref="ITriggerEnter"/> ends, or one of the two is switched off.</summary>
public interface ITriggerExit
{
    void OnTriggerExit(Collider other);
}
