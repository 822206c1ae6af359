using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Vector2 = System.Numerics.Vector2;

namespace Skylorn.Engine;

/// <summary>
/// A shape for physics, presses and queries. It belongs to the nearest enabled <see cref="Body"/> on
/// its object or above it; without one it stands still as a static shape of its own. Sizes are in the
/// object's space, so the object's scale applies. The object's <see cref="SceneObject.tag"/> and
/// <see cref="SceneObject.layer"/> name it in contacts and casts.
/// </summary>
public abstract class Collider : Component
{
    private bool trigger;
    private Vector2 offsetValue;
    private float frictionValue = 0.4f;
    private float bounce;

    internal List<Part> parts = new();
    internal ABody? ownBody;
    internal Body? body;
    internal SceneObject? bodyObject;
    internal int id;
    internal int index = -1;
    internal int generation;
    internal bool dirty;
    internal bool rebuilding;
    internal int seenVersion;
    internal Matrix3x2 builtRelative;

    /// <summary>Senses overlaps (trigger enter and exit) instead of being solid.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger != value)
            {
                trigger = value;
                Refresh();
            }
        }
    }

    /// <summary>Centre of the shape in the object's space.</summary>
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            if (offsetValue != value)
            {
                offsetValue = value;
                Refresh();
            }
        }
    }

    public float friction
    {
        get => frictionValue;
        set
        {
            frictionValue = Math.Max(0, value);
            for (var i = 0; i < parts.Count; i++)
            {
                parts[i].fixture.Friction = frictionValue;
            }
        }
    }

    /// <summary>Restitution: 0 does not bounce, 1 bounces back as fast as it came.</summary>
    public float bounciness
    {
        get => bounce;
        set
        {
            bounce = Math.Clamp(value, 0, 1);
            for (var i = 0; i < parts.Count; i++)
            {
                parts[i].fixture.Restitution = bounce;
            }
        }
    }

    /// <summary>The body this collider moves with, or none for a static collider.</summary>
    public Body? attachedBody => body;

    /// <summary>In the physics world now (enabled on an active object).</summary>
    public bool isLive => index >= 0 && generation == Physics2D.generation;

    /// <summary>Shape settings changed in place (for example a points array edited): rebuild before the next step.</summary>
    public void Refresh() => dirty = true;

    /// <summary>The world-space box around the shape.</summary>
    public Rect bounds
    {
        get
        {
            Physics2D.SyncTransforms();
            if (parts.Count == 0)
            {
                var p = transform.position;
                return new Rect(p.X, p.Y, 0, 0);
            }
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (var i = 0; i < parts.Count; i++)
            {
                var f = parts[i].fixture;
                f.Body.GetTransform(out ATransform xf);
                f.Shape.ComputeAABB(out AABB box, ref xf, 0);
                x0 = MathF.Min(x0, box.LowerBound.X);
                y0 = MathF.Min(y0, box.LowerBound.Y);
                x1 = MathF.Max(x1, box.UpperBound.X);
                y1 = MathF.Max(y1, box.UpperBound.Y);
            }
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>Whether a world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Physics2D.SyncTransforms();
        var p = Physics2D.ToNative(point);
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].fixture.TestPoint(ref p))
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnEnable() => Physics2D.AddCollider(this);

    protected override void OnDisable() => Physics2D.RemoveCollider(this);

    protected override void OnCloned()
    {
        parts = new List<Part>();
        ownBody = null;
        body = null;
        bodyObject = null;
        id = 0;
        index = -1;
        dirty = rebuilding = false;
    }

    /// <summary>Adds the fixtures of this shape to <paramref name="target"/>; <paramref name="toBody"/> maps object space to the body's frame.</summary>
    private protected abstract void AddShapes(in Matrix3x2 toBody, ABody target);

    // ----- plumbing, driven by Physics2D -----

    /// <summary>The nearest enabled body on this object or above it.</summary>
    internal Body? ResolveBody()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Body b && b.native != null && !b.destroyed)
                {
                    return b;
                }
            }
        }
        return null;
    }

    /// <summary>Object space to the frame of the body that carries the shape (position and angle only, no scale).</summary>
    internal Matrix3x2 RelativeTo(Transform frame)
    {
        var f = Matrix3x2.CreateRotation(frame.rotation * Mathx.Deg2Rad) * Matrix3x2.CreateTranslation(frame.position);
        Matrix3x2.Invert(f, out var inv);
        return transform.localToWorld * inv;
    }

    internal void Build()
    {
        var b = ResolveBody();
        ABody target;
        Transform frame;
        if (b != null)
        {
            target = b.native!;
            frame = b.transform;
            body = b;
            bodyObject = b.sceneObject;
        }
        else
        {
            frame = transform;
            target = Physics2D.world.CreateBody(Physics2D.ToNative(transform.position), transform.rotation * Mathx.Deg2Rad, ABodyType.Static);
            target.Tag = this;
            ownBody = target;
            body = null;
            bodyObject = null;
        }
        builtRelative = RelativeTo(frame);
        seenVersion = transform.version;
        dirty = false;
        try
        {
            AddShapes(builtRelative, target);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Warning($"{GetType().Name} on '{sceneObject.name}' has a shape the physics cannot use ({e.Message}); it is left out");
        }
        if (b != null)
        {
            b.attached.Add(this);
            b.ApplyMass();
        }
    }

    /// <summary>Takes the fixtures out of the world.</summary>
    internal void Detach()
    {
        var w = Physics2D.world;
        if (body != null)
        {
            var n = body.native;
            if (n != null && n.World == w)
            {
                for (var i = 0; i < parts.Count; i++)
                {
                    n.Remove(parts[i].fixture);
                }
            }
            body.attached.Remove(this);
            body.ApplyMass();
            body = null;
        }
        if (ownBody != null)
        {
            if (ownBody.World == w)
            {
                w.Remove(ownBody);
            }
            ownBody = null;
        }
        parts.Clear();
    }

    internal void Rebuild()
    {
        // Contacts dropped by the rebuild and found again on the next step are not reported again.
        rebuilding = true;
        Detach();
        Build();
        rebuilding = false;
    }

    /// <summary>Follows moves of the object, changes of scale and changes of settings.</summary>
    internal void Sync()
    {
        if (dirty)
        {
            Rebuild();
            return;
        }
        var t = transform;
        if (t.version == seenVersion)
        {
            return;
        }
        seenVersion = t.version;
        if (ownBody != null)
        {
            if (!NearlyEqual(RelativeTo(t), builtRelative))
            {
                Rebuild();
                return;
            }
            ownBody.SetTransform(Physics2D.ToNative(t.position), t.rotation * Mathx.Deg2Rad);
        }
        else if (body != null)
        {
            var now = RelativeTo(body.transform);
            if (NearlyEqual(now, builtRelative))
            {
                return;
            }
            // A shape that only grew or shrank with its object is resized where it is: building it
            // again would make new fixtures on every frame of a scale animation.
            if (TryResize(now))
            {
                builtRelative = now;
                return;
            }
            Rebuild();
        }
    }

    /// <summary>
    /// Follows a new frame (<paramref name="toBody"/>) by resizing the shapes already built; false
    /// when they have to be built again.
    /// </summary>
    private protected virtual bool TryResize(in Matrix3x2 toBody) => false;

    private static bool NearlyEqual(in Matrix3x2 a, in Matrix3x2 b)
    {
        const float e = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < e && MathF.Abs(a.M12 - b.M12) < e && MathF.Abs(a.M21 - b.M21) < e
            && MathF.Abs(a.M22 - b.M22) < e && MathF.Abs(a.M31 - b.M31) < e && MathF.Abs(a.M32 - b.M32) < e;
    }

    private protected void AddPart(ABody target, Shape shape, float circleRadius)
    {
        var f = target.CreateFixture(shape);
        f.IsSensor = trigger;
        f.Friction = frictionValue;
        f.Restitution = bounce;
        var part = new Part(this, f, circleRadius);
        f.Tag = part;
        parts.Add(part);
    }

    /// <summary>Adds a polygon given in object space, split into convex pieces when it has to be.</summary>
    private protected void AddPolygon(ABody target, ReadOnlySpan<Vector2> points, in Matrix3x2 toBody)
    {
        if (points.Length < 3)
        {
            return;
        }
        var v = new Vertices(points.Length);
        for (var i = 0; i < points.Length; i++)
        {
            v.Add(Physics2D.ToNative(Vector2.Transform(points[i], toBody)));
        }
        var area = v.GetSignedArea();
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }
        if (area < 0)
        {
            // A mirrored object (negative scale) turns the outline clockwise.
            v.Reverse();
        }
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            AddPart(target, new PolygonShape(v, 1f), 0);
            return;
        }
        foreach (var piece in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
        {
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) >= 1e-6f)
            {
                AddPart(target, new PolygonShape(piece, 1f), 0);
            }
        }
    }
}

/// <summary>One fixture of a collider, with what the overlap and cast tests need of it.</summary>
internal sealed class Part
{
    public readonly Collider collider;
    public readonly AFixture fixture;
    public readonly DistanceProxy proxy;

    /// <summary>The true radius of a circle (its proxy is the centre point); 0 for polygons.</summary>
    public float radius;

    public Part(Collider collider, AFixture fixture, float radius)
    {
        this.collider = collider;
        this.fixture = fixture;
        this.radius = radius;
        // Polygons are tested by their outline alone, circles by their centre and radius.
        proxy = new DistanceProxy(fixture.Shape, 0);
    }
}

/// <summary>A rectangle of <see cref="size"/> around <see cref="Collider.offset"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector2 sizeValue = Vector2.One;

    public Vector2 size
    {
        get => sizeValue;
        set
        {
            if (sizeValue != value)
            {
                sizeValue = value;
                Refresh();
            }
        }
    }

    private protected override void AddShapes(in Matrix3x2 toBody, ABody target)
    {
        var h = sizeValue / 2;
        var o = offset;
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = o + new Vector2(-h.X, -h.Y);
        c[1] = o + new Vector2(h.X, -h.Y);
        c[2] = o + new Vector2(h.X, h.Y);
        c[3] = o + new Vector2(-h.X, h.Y);
        AddPolygon(target, c, toBody);
    }
}

/// <summary>A circle of <see cref="radius"/> around <see cref="Collider.offset"/>; scaled by the larger axis of the object's scale.</summary>
public sealed class CircleCollider : Collider
{
    private float radiusValue = 0.5f;

    public float radius
    {
        get => radiusValue;
        set
        {
            if (radiusValue != value)
            {
                radiusValue = value;
                Refresh();
            }
        }
    }

    private protected override void AddShapes(in Matrix3x2 toBody, ABody target)
    {
        var sx = new Vector2(toBody.M11, toBody.M12).Length();
        var sy = new Vector2(toBody.M21, toBody.M22).Length();
        var r = radiusValue * MathF.Max(sx, sy);
        if (r <= 1e-5f)
        {
            return;
        }
        var shape = new CircleShape(r, 1f) { Position = Physics2D.ToNative(Vector2.Transform(offset, toBody)) };
        AddPart(target, shape, r);
    }

    // A circle that kept its centre (its object scaled about it, as a shrinking cookie does) takes its new radius in place.
    private protected override bool TryResize(in Matrix3x2 toBody)
    {
        if (parts.Count != 1 || parts[0].fixture.Shape is not CircleShape circle)
        {
            return false;
        }
        var sx = new Vector2(toBody.M11, toBody.M12).Length();
        var sy = new Vector2(toBody.M21, toBody.M22).Length();
        var r = radiusValue * MathF.Max(sx, sy);
        var centre = Physics2D.ToNative(Vector2.Transform(offset, toBody));
        if (r <= 1e-5f || MathF.Abs(centre.X - circle.Position.X) > 1e-5f || MathF.Abs(centre.Y - circle.Position.Y) > 1e-5f)
        {
            return false;
        }
        circle.Radius = r;
        parts[0].radius = r;
        var b = attachedBody;
        b?.ApplyMass();
        // The broad phase learns the new size when the body's fixtures are next moved.
        var n = b?.native;
        n?.SetTransform(n.Position, n.Rotation);
        return true;
    }
}

/// <summary>An outline of points (object space, any winding); concave outlines are split into convex pieces.</summary>
public sealed class PolygonCollider : Collider
{
    private Vector2[] pointsValue = Array.Empty<Vector2>();

    /// <summary>The outline; assign a new array, or call <see cref="Collider.Refresh"/> after editing this one.</summary>
    public Vector2[] points
    {
        get => pointsValue;
        set
        {
            pointsValue = value ?? Array.Empty<Vector2>();
            Refresh();
        }
    }

    private protected override void AddShapes(in Matrix3x2 toBody, ABody target)
    {
        var n = pointsValue.Length;
        if (n < 3)
        {
            return;
        }
        Span<Vector2> moved = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        var o = offset;
        for (var i = 0; i < n; i++)
        {
            moved[i] = pointsValue[i] + o;
        }
        AddPolygon(target, moved, toBody);
    }
}
