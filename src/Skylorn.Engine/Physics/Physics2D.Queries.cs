/*
 * Answers spatial questions about the physics world without stepping it: which colliders contain a
 * point, what a ray or moving box meets, and which object lies under a window position. A query
 * syncs transforms, then puts its arguments in static fields, because the world's callbacks
 * receive a fixture and not the caller's arguments. The callbacks filter with Wanted and fill
 * shared lists or the running best hit. Ray and box casts both report through Offer, and a ray
 * starts with a point query at its origin. Because this state is shared, one query has to finish
 * before the next begins.
 */
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Skylorn.Engine;

/// <summary>Point, ray and box queries, and the pointer's world hit test.</summary>
public static partial class Physics2D
{
    /// <summary>Casts never reach farther than this (ten kilometres), so "infinite" stays a finite sweep.</summary>
    public const float MaxCastDistance = 10_000f;

    private sealed class ByDistance : IComparer<RaycastHit2D>
    {
        public int Compare(RaycastHit2D a, RaycastHit2D b) => a.distance.CompareTo(b.distance);
    }

    /// <summary>
    /// Orders cameras from the top one down, for HitTest.
    /// </summary>
    private sealed class TopCameraFirst : IComparer<Camera>
    {
        public int Compare(Camera? a, Camera? b)
        {
            // The operands are swapped to sort descending: depth 5 comes before depth 1, and at
            // equal depth the higher registration comes first.
            var c = b!.depth.CompareTo(a!.depth);
            return c != 0 ? c : b.registration.CompareTo(a.registration);
        }
    }

    private static readonly ByDistance HitOrder = new();
    private static readonly TopCameraFirst CameraOrder = new();
    /// <summary>
    /// The delegates are created once and reused, so a query does not allocate a new one per call.
    /// </summary>
    private static readonly QueryReportFixtureDelegate PointQueryDelegate = OnPointCandidate;
    private static readonly QueryReportFixtureDelegate CastQueryDelegate = OnCastCandidate;
    private static readonly RayCastReportFixtureDelegate RayDelegate = OnRayHit;
    private static readonly List<Collider> PointHits = new();
    private static readonly List<Part> CastCandidates = new();
    private static readonly List<RaycastHit2D> HitScratch = new();
    private static Camera[] cameraScratch = new Camera[8];

    /// <summary>
    /// Arguments of the running query, read by OnPointCandidate, OnCastCandidate and OnRayHit.
    /// </summary>
    private static AVector2 queryPoint;
    private static int queryMask;
    private static bool queryTriggers;
    private static bool queryFirstOnly;
    /// <summary>
    /// Null while a cast wants a single hit. That choice also decides in OnRayHit whether the ray
    /// is shortened.
    /// </summary>
    private static List<RaycastHit2D>? rayResults;
    private static RaycastHit2D rayBest;
    private static bool rayFound;
    /// <summary>
    /// Clamped length of the current ray, needed to turn the solver's fraction back into world
    /// units.
    /// </summary>
    private static float rayLength;

    /// <summary>
    /// NaN compares unequal to everything, so the first box cast is sure to build the proxy.
    /// </summary>
    private static Vector2 castBoxSize = new(float.NaN, float.NaN);
    private static DistanceProxy castBox;

    // ----- points -----

    /// <summary>A collider that contains the world point, or none. Triggers only when asked.</summary>
    public static Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool includeTriggers = false)
    {
        SyncTransforms();
        CollectPoint(point, layerMask, includeTriggers, true);
        // Where several colliders overlap, the one returned depends on the order in which the
        // world visits fixtures, not on what draws on top; HitTest handles that case.
        var hit = PointHits.Count > 0 ? PointHits[0] : null;
        PointHits.Clear();
        return hit;
    }

    /// <summary>Adds every collider that contains the point to <paramref name="results"/>; returns how many were added.</summary>
    public static int OverlapPointAll(Vector2 point, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false)
    {
        SyncTransforms();
        CollectPoint(point, layerMask, includeTriggers, false);
        var n = PointHits.Count;
        results.AddRange(PointHits);
        PointHits.Clear();
        return n;
    }

    public static Collider[] OverlapPointAll(Vector2 point, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<Collider>();
        OverlapPointAll(point, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>
    /// Fills PointHits with the colliders at the point. Callers read the list and then clear it, so
    /// it does not hold on to colliders between queries.
    /// </summary>
    private static void CollectPoint(Vector2 point, int layerMask, bool includeTriggers, bool firstOnly)
    {
        PointHits.Clear();
        queryPoint = ToNative(point);
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryFirstOnly = firstOnly;
        // The tiny box merely finds candidates by their bounds; TestPoint in the callback decides
        // whether the shape really contains the point.
        var box = new AABB(new AVector2(point.X - 1e-4f, point.Y - 1e-4f), new AVector2(point.X + 1e-4f, point.Y + 1e-4f));
        world.QueryAABB(PointQueryDelegate, ref box);
    }

    /// <summary>
    /// The layer is masked to 0..31 to pick one bit: a collider on layer 3 needs bit 8 set in the
    /// mask.
    /// </summary>
    private static bool Wanted(Collider c, int mask, bool triggers) =>
        (triggers || !c.isTrigger) && (mask & (1 << (c.sceneObject.layer & 31))) != 0 && c.isActiveAndEnabled;

    private static bool OnPointCandidate(AFixture f)
    {
        // Returning true tells the world to go on with the next fixture, so a rejected candidate
        // does not end the search.
        if (f.Tag is not Part p || !Wanted(p.collider, queryMask, queryTriggers) || !f.TestPoint(ref queryPoint))
        {
            return true;
        }
        // A concave polygon has several fixtures, and a point on a shared edge can lie in two of
        // them; the collider is still listed once.
        if (!PointHits.Contains(p.collider))
        {
            PointHits.Add(p.collider);
        }
        return !queryFirstOnly;
    }

    // ----- rays -----

    /// <summary>
    /// The first collider along a ray (direction need not be unit length). A ray that starts inside a
    /// collider hits it at distance 0. Triggers only when asked.
    /// </summary>
    public static RaycastHit2D? Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        HitScratch.Clear();
        CastRay(origin, direction, distance, layerMask, includeTriggers, null);
        RaycastHit2D? hit = rayFound ? rayBest : null;
        return hit;
    }

    /// <summary>Adds every collider along the ray to <paramref name="results"/>, nearest first; returns how many were added.</summary>
    public static int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        HitScratch.Clear();
        CastRay(origin, direction, distance, layerMask, includeTriggers, HitScratch);
        // Sorting happens in the scratch list, so entries the caller already had in results keep
        // their places. The order among hits at equal distance is not defined.
        HitScratch.Sort(HitOrder);
        var n = HitScratch.Count;
        results.AddRange(HitScratch);
        HitScratch.Clear();
        return n;
    }

    public static RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<RaycastHit2D>();
        RaycastAll(origin, direction, list, distance, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>
    /// Shared by the single and the collecting ray casts. With all null, the nearest hit ends up in
    /// rayBest, valid only if rayFound is set; otherwise the hits also go into all, unsorted.
    /// </summary>
    private static void CastRay(Vector2 origin, Vector2 direction, float distance, int layerMask, bool includeTriggers, List<RaycastHit2D>? all)
    {
        SyncTransforms();
        rayFound = false;
        var len = direction.Length();
        // Without a usable direction nothing is reported, not even a collider around the origin.
        if (len < 1e-8f || float.IsNaN(len))
        {
            return;
        }
        // Normalising makes distance a length in world units: direction (3, 4) with distance 10
        // ends at origin + (6, 8).
        var dir = direction / len;
        // Infinity becomes MaxCastDistance; a negative or NaN distance becomes 0, which leaves
        // just the colliders containing the origin.
        var reach = float.IsNaN(distance) ? 0 : Math.Clamp(distance, 0, MaxCastDistance);
        rayLength = reach;
        rayResults = all;
        // The solver's ray cast skips shapes around the start point; those are hit at distance 0.
        CollectPoint(origin, layerMask, includeTriggers, all == null);
        for (var i = 0; i < PointHits.Count; i++)
        {
            // No surface was crossed, so the normal is simply set to face back along the ray.
            Offer(new RaycastHit2D(PointHits[i], origin, -dir, 0, 0));
        }
        PointHits.Clear();
        // For a single hit, nothing can be nearer than distance 0, so the ray is skipped once the
        // origin lies inside a collider.
        if (reach > 0 && (all != null || !rayFound))
        {
            queryMask = layerMask;
            queryTriggers = includeTriggers;
            world.RayCast(RayDelegate, ToNative(origin), ToNative(origin + dir * reach));
        }
        rayResults = null;
    }

    /// <summary>
    /// The return value steers the solver: -1 ignores this fixture, the fraction cuts the ray off
    /// at this hit so that farther ones drop out, and 1 keeps the full length to collect more.
    /// </summary>
    private static float OnRayHit(AFixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Part p || !Wanted(p.collider, queryMask, queryTriggers))
        {
            return -1;
        }
        // With a reach of 20, a fraction of 0.25 gives a distance of 5.
        Offer(new RaycastHit2D(p.collider, ToEngine(point), ToEngine(normal), fraction * rayLength, fraction));
        return rayResults != null ? 1 : fraction;
    }

    /// <summary>Keeps the nearest hit, and with a result list, the nearest hit of each collider.</summary>
    private static void Offer(in RaycastHit2D hit)
    {
        if (!rayFound || hit.distance < rayBest.distance)
        {
            rayBest = hit;
            rayFound = true;
        }
        var all = rayResults;
        if (all == null)
        {
            return;
        }
        // Parts of one collider are merged here. If its pieces are hit at 4 and 2, the entry at 4
        // is replaced; a start-inside hit at 0 is never replaced by a later one.
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i].collider == hit.collider)
            {
                if (hit.distance < all[i].distance)
                {
                    all[i] = hit;
                }
                return;
            }
        }
        all.Add(hit);
    }

    // ----- boxes -----

    /// <summary>
    /// Sweeps a box (size in world units, turned by <paramref name="angle"/> degrees) from
    /// <paramref name="origin"/> along <paramref name="direction"/> and returns the first collider it
    /// meets; one it overlaps at the start is met at distance 0. Triggers only when asked.
    /// </summary>
    public static RaycastHit2D? BoxCast(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        HitScratch.Clear();
        CastBox(origin, size, angle, direction, distance, layerMask, includeTriggers, null);
        RaycastHit2D? hit = rayFound ? rayBest : null;
        return hit;
    }

    /// <summary>Adds every collider the box meets to <paramref name="results"/>, nearest first; returns how many were added.</summary>
    public static int BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, List<RaycastHit2D> results, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        HitScratch.Clear();
        CastBox(origin, size, angle, direction, distance, layerMask, includeTriggers, HitScratch);
        HitScratch.Sort(HitOrder);
        var n = HitScratch.Count;
        results.AddRange(HitScratch);
        HitScratch.Clear();
        return n;
    }

    public static RaycastHit2D[] BoxCastAll(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false)
    {
        var list = new List<RaycastHit2D>();
        BoxCastAll(origin, size, angle, direction, list, distance, layerMask, includeTriggers);
        return list.ToArray();
    }

    private static void CastBox(Vector2 origin, Vector2 size, float angle, Vector2 direction, float distance, int layerMask, bool includeTriggers, List<RaycastHit2D>? all)
    {
        // The negated test also catches NaN. One side without extent is enough: a 0 by 5 box is
        // cast as a ray, and its height and angle have no effect.
        if (!(size.X > 0 && size.Y > 0))
        {
            // A box with no extent is a ray.
            CastRay(origin, direction, distance, layerMask, includeTriggers, all);
            return;
        }
        SyncTransforms();
        rayFound = false;
        rayResults = all;
        var len = direction.Length();
        // Unlike a ray, a box without a direction is still tested where it stands: reach becomes 0
        // and colliders touching it at the start are reported.
        var dir = len > 1e-8f ? direction / len : Vector2.Zero;
        var reach = len > 1e-8f && !float.IsNaN(distance) ? Math.Clamp(distance, 0, MaxCastDistance) : 0;

        var box = CastBoxProxy(size);
        var xf = new ATransform(ToNative(origin), angle * Mathx.Deg2Rad);
        var (s, c) = MathF.SinCos(angle * Mathx.Deg2Rad);
        // Half extents of the upright box that encloses the turned one. A 2 by 1 box at 90 degrees
        // gives ex = 0.5 and ey = 1.
        var ex = MathF.Abs(c) * size.X / 2 + MathF.Abs(s) * size.Y / 2;
        var ey = MathF.Abs(s) * size.X / 2 + MathF.Abs(c) * size.Y / 2;
        var end = origin + dir * reach;
        // Covers the box at both ends of the path and so everything between. It may take in shapes
        // the box misses, which Sweep then rejects.
        var sweep = new AABB(
            new AVector2(MathF.Min(origin.X, end.X) - ex, MathF.Min(origin.Y, end.Y) - ey),
            new AVector2(MathF.Max(origin.X, end.X) + ex, MathF.Max(origin.Y, end.Y) + ey));

        CastCandidates.Clear();
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        world.QueryAABB(CastQueryDelegate, ref sweep);
        for (var i = 0; i < CastCandidates.Count; i++)
        {
            var p = CastCandidates[i];
            if (Sweep(box, xf, dir, reach, p, out var t, out var point, out var normal))
            {
                // The check on reach avoids dividing 0 by 0 when the box does not move.
                Offer(new RaycastHit2D(p.collider, point, normal, t, reach > 0 ? t / reach : 0));
            }
        }
        CastCandidates.Clear();
        rayResults = null;
    }

    private static bool OnCastCandidate(AFixture f)
    {
        if (f.Tag is Part p && Wanted(p.collider, queryMask, queryTriggers))
        {
            CastCandidates.Add(p);
        }
        return true;
    }

    /// <summary>
    /// Keeps the proxy of the last size, so repeated casts with one size build no new shape. Angle
    /// and position come in through the transform and need no rebuild.
    /// </summary>
    private static DistanceProxy CastBoxProxy(Vector2 size)
    {
        if (size != castBoxSize)
        {
            castBox = new DistanceProxy(new PolygonShape(nkast.Aether.Physics2D.Common.PolygonTools.CreateRectangle(size.X / 2, size.Y / 2), 1f), 0);
            castBoxSize = size;
        }
        return castBox;
    }

    /// <summary>
    /// Moves the box along the ray until it touches the shape. The distance between two convex shapes
    /// is convex along a straight sweep, so stepping by distance over closing speed never passes the
    /// first touch, and reaches it in a few steps.
    /// </summary>
    private static bool Sweep(DistanceProxy box, ATransform start, Vector2 dir, float reach, Part target, out float t, out Vector2 point, out Vector2 normal)
    {
        // Gap in world units that counts as touching; without it the steps could creep towards
        // contact and never quite arrive.
        const float touch = 1e-3f;
        target.fixture.Body.GetTransform(out ATransform other);
        var input = new DistanceInput { ProxyA = box, ProxyB = target.proxy, TransformB = other, UseRadii = false };
        t = 0;
        // Unit vector from the box towards the shape; kept from the last step where the two were apart.
        var towards = dir;
        for (var iter = 0; iter < 32; iter++)
        {
            input.TransformA = start;
            // Computed from the start position each time, so rounding errors do not add up over
            // the steps.
            input.TransformA.p = start.p + ToNative(dir * t);
            Distance.ComputeDistance(out var o, out _, input);
            // A circle's proxy is its centre point, so the radius is taken off here. For example,
            // a 1 by 1 box at x = 0 moving right towards a circle of radius 0.5 at x = 5 measures
            // 4.5, so the gap is 4. The first step goes to t = 4, where the gap is 0 and the hit
            // is reported at x = 4.5 with normal (-1, 0).
            var gap = o.Distance - target.radius;
            var pa = ToEngine(o.PointA);
            var pb = ToEngine(o.PointB);
            var between = pb - pa;
            var span = between.Length();
            // When the closest points coincide there is no direction to derive, and dividing by
            // span would give NaN.
            if (span > 1e-7f)
            {
                towards = between / span;
            }
            if (gap <= touch || span <= 1e-7f)
            {
                if (iter == 0 && gap <= 0)
                {
                    // Overlapping at the start.
                    point = pa;
                    normal = -dir;
                }
                else
                {
                    point = pb - towards * target.radius;
                    normal = -towards;
                }
                return true;
            }
            var closing = Vector2.Dot(dir, towards);
            // The gap is not shrinking. By convexity it will not shrink farther along either, so
            // this is a miss; it also stops a division by zero.
            if (closing <= 1e-6f)
            {
                break;
            }
            // With a gap of 3 and a closing rate of 0.6 per unit travelled, the box advances 5.
            t += gap / closing;
            if (t > reach)
            {
                break;
            }
        }
        point = default;
        normal = default;
        return false;
    }

    // ----- presses on colliders -----

    /// <summary>
    /// The object whose collider is under a window point: cameras from the top one down; among
    /// overlapping colliders (triggers too) the one whose object draws on top.
    /// </summary>
    internal static (SceneObject? obj, Camera? cam, Vector2 world) HitTest(Vector2 screen)
    {
        var cams = Graphics.Cameras;
        var n = cams.Count;
        if (n == 0)
        {
            return (null, null, default);
        }
        SyncTransforms();
        if (cameraScratch.Length < n)
        {
            cameraScratch = new Camera[n * 2];
        }
        // Sorting a copy leaves the order of Graphics.Cameras untouched.
        cams.CopyTo(cameraScratch);
        Array.Sort(cameraScratch, 0, n, CameraOrder);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var cam = cameraScratch[i];
                // Cameras that render to a texture do not show in the window, so a press cannot
                // land in their view.
                if (cam.targetTexture != null || !cam.isActiveAndEnabled || !cam.pixelRect.Contains(screen))
                {
                    continue;
                }
                var point = cam.ScreenToWorldPoint(screen);
                // The culling mask serves as the layer mask, so a collider on a layer this camera
                // does not draw cannot be pressed through it. If nothing is found, the next camera
                // down gets its turn.
                CollectPoint(point, cam.cullingMask, true, false);
                Collider? best = null;
                for (var k = 0; k < PointHits.Count; k++)
                {
                    if (best == null || DrawsAbove(PointHits[k], best))
                    {
                        best = PointHits[k];
                    }
                }
                PointHits.Clear();
                if (best != null)
                {
                    return (best.sceneObject, cam, point);
                }
            }
            return (null, null, default);
        }
        finally
        {
            // Runs on the early returns too, so the scratch array does not keep destroyed cameras
            // alive.
            Array.Clear(cameraScratch, 0, n);
        }
    }

    /// <summary>
    /// Compares sorting layer, then sorting order, then sequence number; the higher value is on
    /// top. Collider id settles the rest, such as two colliders that share one renderer.
    /// </summary>
    private static bool DrawsAbove(Collider a, Collider b)
    {
        var ra = RendererOf(a.sceneObject);
        var rb = RendererOf(b.sceneObject);
        if (ra == null || rb == null)
        {
            // Something drawn beats nothing drawn; otherwise the later collider wins.
            return ra != null || (rb == null && a.id > b.id);
        }
        if (ra.sortingLayer != rb.sortingLayer)
        {
            return ra.sortingLayer > rb.sortingLayer;
        }
        if (ra.sortingOrder != rb.sortingOrder)
        {
            return ra.sortingOrder > rb.sortingOrder;
        }
        if (ra != rb && ra.sequenceNumber != rb.sequenceNumber)
        {
            return ra.sequenceNumber > rb.sequenceNumber;
        }
        return a.id > b.id;
    }

    /// <summary>
    /// The object's own renderer comes first; a child's stands in when the collider sits on a
    /// parent that draws nothing itself.
    /// </summary>
    private static Renderer? RendererOf(SceneObject o) => o.GetComponent<Renderer>() ?? o.GetComponentInChildren<Renderer>();
}
