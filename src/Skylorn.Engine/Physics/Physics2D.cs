using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Skylorn.Engine;

/// <summary>
/// The 2D physics world of the run: one world unit is one metre (100 reference pixels), angles are
/// degrees. Each fixed step moves the bodies, then tells the components of the objects involved
/// about contacts and trigger overlaps that began or ended, once the solver is done.
/// <para>
/// Solid contacts are reported when at least one of the two is a dynamic body. Trigger overlaps are
/// reported when at least one of the two has a kinematic or dynamic body; two static shapes (no
/// body, or a static one) never report each other.
/// </para>
/// </summary>
public static partial class Physics2D
{
    public const int AllLayers = ~0;

    /// <summary>Events the components are told about after a step.</summary>
    private enum EventKind : byte
    {
        ContactEnter,
        ContactExit,
        TriggerEnter,
        TriggerExit,
    }

    /// <summary>A reported pair; the normal points from <see cref="a"/> to <see cref="b"/>.</summary>
    private struct PendingEvent
    {
        public EventKind kind;
        public Collider a;
        public Collider b;
        public Vector2 point;
        public Vector2 normal;
    }

    private struct TriggerPair
    {
        public Collider a;
        public Collider b;
        public int stamp;
    }

    private struct ContactPair
    {
        public Collider a;
        public Collider b;
        public int touching;
        public bool waiting;
    }

    private static readonly Vector2 DefaultGravity = new(0, -9.81f);

    // A handler that keeps switching colliders on and off inside its own callbacks must not hang the frame.
    private const int MaxEventsPerStep = 100_000;

    internal static readonly List<Body> Bodies = new();
    internal static readonly List<Collider> Colliders = new();
    internal static readonly List<SpringJoint> Springs = new();
    private static readonly Dictionary<long, TriggerPair> TriggerPairs = new();
    private static readonly Dictionary<long, ContactPair> ContactPairs = new();
    private static readonly List<Component> Receivers = new();
    private static readonly List<Collider> RebindScratch = new();
    private static readonly uint[] LayerCollides = NewLayerMatrix();

    private static readonly CollisionFilterDelegate FilterDelegate = ShouldCollide;
    private static readonly BeginContactDelegate BeginDelegate = OnBeginContact;
    private static readonly EndContactDelegate EndDelegate = OnEndContact;
    private static readonly QueryReportFixtureDelegate TriggerQueryDelegate = OnTriggerCandidate;

    private static Vector2 gravityValue = DefaultGravity;
    private static PendingEvent[] events = new PendingEvent[64];
    private static int eventCount;
    private static bool delivering;
    private static int stepStamp;
    private static int waitingContacts;
    private static int nextColliderId;
    private static bool stepFailureLogged;

    private static Part? triggerPart;
    private static bool triggerOnStatic;
    private static ATransform triggerTransform;

    internal static AWorld world = null!;

    /// <summary>A fixed body at the origin, the far end of springs held to a world point.</summary>
    internal static ABody ground = null!;

    /// <summary>Bumped on every reset, so components of a forgotten run leave the new world alone.</summary>
    internal static int generation;

    static Physics2D()
    {
        CreateWorld();
        PointerRouter.WorldHitTest = HitTest;
        Runtime.ResetHooks += Reset;
    }

    /// <summary>Brings the physics layer up (the world, pointer hits on colliders, the reset hook). Safe to call often.</summary>
    public static void Install()
    {
    }

    /// <summary>
    /// Sweeps fast bodies between steps so they cannot pass through thin walls. Off by default: the
    /// sweep allocates on every new contact, and our games move slowly enough at 60 steps a second
    /// (triggers never need it: they are found by the overlap pass). A game with very fast solid
    /// bodies can switch it on.
    /// </summary>
    public static bool continuousCollision
    {
        get => nkast.Aether.Physics2D.Settings.ContinuousPhysics;
        set => nkast.Aether.Physics2D.Settings.ContinuousPhysics = value;
    }

    /// <summary>World gravity, units per second squared.</summary>
    public static Vector2 gravity
    {
        get => gravityValue;
        set
        {
            gravityValue = value;
            world.Gravity = ToNative(value);
            for (var i = 0; i < Bodies.Count; i++)
            {
                Bodies[i].WakeUp();
            }
        }
    }

    /// <summary>Bodies, and static colliders' own bodies, now in the world (for tests and the log).</summary>
    public static int bodyCount => world.BodyList.Count - 1;

    /// <summary>Whether colliders on objects of these two layers touch each other (casts are not affected).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0 to 31");
        }
        if (ignore)
        {
            LayerCollides[layerA] &= ~(1u << layerB);
            LayerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            LayerCollides[layerA] |= 1u << layerB;
            LayerCollides[layerB] |= 1u << layerA;
        }
        // Rebuilt shapes go through the filter again; touches it now refuses end on the next step.
        for (var i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].Refresh();
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (uint)layerA <= 31 && (uint)layerB <= 31 && (LayerCollides[layerA] & (1u << layerB)) == 0;

    // ----- the step -----

    /// <summary>Advances the world by one fixed step and reports contacts.</summary>
    internal static void Step(float dt)
    {
        if (dt <= 0)
        {
            return;
        }
        SyncTransforms();
        for (var i = 0; i < Bodies.Count; i++)
        {
            Bodies[i].BeforeStep(dt);
        }
        try
        {
            world.Step(dt);
        }
        catch (Exception e)
        {
            if (!stepFailureLogged)
            {
                stepFailureLogged = true;
                Log.Error($"The physics step failed; the game goes on: {e}");
            }
        }
        for (var i = 0; i < Bodies.Count; i++)
        {
            Bodies[i].AfterStep();
        }
        FindTriggerOverlaps();
        EndWaitingContacts();
        Deliver();
    }

    /// <summary>
    /// Brings the world up to date with transforms moved and settings changed by game code. Steps and
    /// queries do this themselves.
    /// </summary>
    public static void SyncTransforms()
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            Bodies[i].SyncFromTransform();
        }
        for (var i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].Sync();
        }
        for (var i = 0; i < Springs.Count; i++)
        {
            Springs[i].Sync();
        }
    }

    // ----- registration, from the components' enable and disable -----

    internal static void AddBody(Body b)
    {
        b.generation = generation;
        b.CreateNative();
        b.index = Bodies.Count;
        Bodies.Add(b);
        // Colliders already in the world below this body now move with it.
        RebindScratch.Clear();
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.body != b && c.transform.IsChildOf(b.transform) && c.ResolveBody() == b)
            {
                RebindScratch.Add(c);
            }
        }
        for (var i = 0; i < RebindScratch.Count; i++)
        {
            RebindScratch[i].Rebuild();
        }
        RebindScratch.Clear();
        b.ApplyMass();
    }

    internal static void RemoveBody(Body b)
    {
        if (b.index < 0 || b.generation != generation)
        {
            b.DropNative();
            b.attached.Clear();
            b.index = -1;
            return;
        }
        RemoveAt(Bodies, b.index, static (x, i) => x.index = i);
        b.index = -1;
        RebindScratch.Clear();
        RebindScratch.AddRange(b.attached);
        // Colliders that stay (only the body was switched off) carry on as static shapes or with a body above.
        for (var i = 0; i < RebindScratch.Count; i++)
        {
            RebindScratch[i].rebuilding = StaysLive(RebindScratch[i]);
        }
        var n = b.native;
        if (n != null && n.World == world)
        {
            world.Remove(n);
        }
        b.DropNative();
        b.attached.Clear();
        for (var i = 0; i < RebindScratch.Count; i++)
        {
            var c = RebindScratch[i];
            c.parts.Clear();
            c.body = null;
            if (c.rebuilding)
            {
                c.Build();
                c.rebuilding = false;
            }
        }
        RebindScratch.Clear();
    }

    /// <summary>Still enabled on an object that is still active (not merely about to be switched off with its parent).</summary>
    private static bool StaysLive(Collider c)
    {
        if (!c.isActiveAndEnabled || c.destroyed)
        {
            return false;
        }
        for (var t = c.transform; t != null; t = t.parent)
        {
            if (!t.sceneObject.activeInHierarchy)
            {
                return false;
            }
        }
        return true;
    }

    internal static void AddCollider(Collider c)
    {
        c.generation = generation;
        if (c.id == 0)
        {
            c.id = ++nextColliderId;
        }
        c.index = Colliders.Count;
        Colliders.Add(c);
        c.Build();
    }

    internal static void RemoveCollider(Collider c)
    {
        if (c.index < 0 || c.generation != generation)
        {
            c.parts.Clear();
            c.body = null;
            c.ownBody = null;
            c.index = -1;
            return;
        }
        RemoveAt(Colliders, c.index, static (x, i) => x.index = i);
        c.index = -1;
        c.rebuilding = false;
        c.Detach();
        ForgetPairsOf(c);
    }

    internal static void AddSpring(SpringJoint s)
    {
        s.generation = generation;
        s.index = Springs.Count;
        Springs.Add(s);
        s.Sync();
    }

    internal static void RemoveSpring(SpringJoint s)
    {
        if (s.index >= 0 && s.generation == generation)
        {
            RemoveAt(Springs, s.index, static (x, i) => x.index = i);
            s.Drop();
        }
        s.joint = null;
        s.index = -1;
    }

    internal static void Rebuilding(List<Collider> colliders, bool on)
    {
        for (var i = 0; i < colliders.Count; i++)
        {
            colliders[i].rebuilding = on;
        }
    }

    private static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        var last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>A collider that leaves the world ends its overlaps and touches at once.</summary>
    private static void ForgetPairsOf(Collider c)
    {
        foreach (var kv in TriggerPairs)
        {
            var p = kv.Value;
            if (p.a == c || p.b == c)
            {
                TriggerPairs.Remove(kv.Key);
                Queue(EventKind.TriggerExit, p.a, p.b, default, default);
            }
        }
        if (waitingContacts > 0)
        {
            foreach (var kv in ContactPairs)
            {
                var p = kv.Value;
                if (p.waiting && (p.a == c || p.b == c))
                {
                    ContactPairs.Remove(kv.Key);
                    waitingContacts--;
                    Queue(EventKind.ContactExit, p.a, p.b, default, default);
                }
            }
        }
    }

    // ----- contacts from the solver -----

    private static long PairKey(Collider a, Collider b) =>
        a.id < b.id ? ((long)a.id << 32) | (uint)b.id : ((long)b.id << 32) | (uint)a.id;

    private static bool ShouldCollide(AFixture a, AFixture b)
    {
        // Triggers are found by our own overlap pass, never by the solver's contacts.
        if (a.IsSensor || b.IsSensor)
        {
            return false;
        }
        if (a.Tag is not Part pa || b.Tag is not Part pb)
        {
            return true;
        }
        return (LayerCollides[pa.collider.sceneObject.layer & 31] & (1u << (pb.collider.sceneObject.layer & 31))) != 0;
    }

    private static bool OnBeginContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Part pa || contact.FixtureB.Tag is not Part pb || pa.collider == pb.collider)
        {
            return true;
        }
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(ContactPairs, PairKey(pa.collider, pb.collider), out var existed);
        if (!existed)
        {
            pair.a = pa.collider;
            pair.b = pb.collider;
            contact.GetWorldManifold(out var n, out var points);
            var point = contact.Manifold.PointCount > 1 ? (ToEngine(points[0]) + ToEngine(points[1])) / 2 : ToEngine(points[0]);
            Queue(EventKind.ContactEnter, pa.collider, pb.collider, point, ToEngine(n));
        }
        if (pair.waiting)
        {
            pair.waiting = false;
            waitingContacts--;
        }
        pair.touching++;
        return true;
    }

    private static void OnEndContact(AContact contact)
    {
        if (contact.FixtureA.Tag is not Part pa || contact.FixtureB.Tag is not Part pb)
        {
            return;
        }
        var key = PairKey(pa.collider, pb.collider);
        ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(ContactPairs, key);
        if (Unsafe.IsNullRef(ref pair))
        {
            return;
        }
        pair.touching--;
        if (pair.touching > 0)
        {
            return;
        }
        if (pa.collider.rebuilding || pb.collider.rebuilding)
        {
            // A shape being rebuilt: wait for the next step to tell whether the touch really ended.
            pair.touching = 0;
            if (!pair.waiting)
            {
                pair.waiting = true;
                waitingContacts++;
            }
            return;
        }
        var a = pair.a;
        var b = pair.b;
        ContactPairs.Remove(key);
        Queue(EventKind.ContactExit, a, b, default, default);
    }

    private static void EndWaitingContacts()
    {
        if (waitingContacts == 0)
        {
            return;
        }
        foreach (var kv in ContactPairs)
        {
            if (kv.Value.waiting)
            {
                ContactPairs.Remove(kv.Key);
                Queue(EventKind.ContactExit, kv.Value.a, kv.Value.b, default, default);
            }
        }
        waitingContacts = 0;
    }

    // ----- trigger overlaps, found after the step -----

    private static void FindTriggerOverlaps()
    {
        stepStamp++;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!c.isTrigger)
            {
                continue;
            }
            var parts = c.parts;
            for (var k = 0; k < parts.Count; k++)
            {
                var p = parts[k];
                var f = p.fixture;
                f.Body.GetTransform(out triggerTransform);
                // The fixture's own cached box lags behind teleports; the shape's box at the body's place does not.
                f.Shape.ComputeAABB(out var box, ref triggerTransform, 0);
                triggerPart = p;
                triggerOnStatic = f.Body.BodyType == ABodyType.Static;
                world.QueryAABB(TriggerQueryDelegate, ref box);
            }
        }
        triggerPart = null;
        foreach (var kv in TriggerPairs)
        {
            if (kv.Value.stamp != stepStamp)
            {
                TriggerPairs.Remove(kv.Key);
                Queue(EventKind.TriggerExit, kv.Value.a, kv.Value.b, default, default);
            }
        }
    }

    private static bool OnTriggerCandidate(AFixture f)
    {
        var t = triggerPart!;
        if (f.Tag is not Part o || o.collider == t.collider || f.Body == t.fixture.Body)
        {
            return true;
        }
        if (triggerOnStatic && f.Body.BodyType == ABodyType.Static)
        {
            return true;
        }
        var la = t.collider.sceneObject.layer & 31;
        var lb = o.collider.sceneObject.layer & 31;
        if ((LayerCollides[la] & (1u << lb)) == 0)
        {
            return true;
        }
        f.Body.GetTransform(out ATransform other);
        if (!Overlap(t, ref triggerTransform, o, ref other))
        {
            return true;
        }
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(TriggerPairs, PairKey(t.collider, o.collider), out var existed);
        if (!existed)
        {
            pair.a = t.collider;
            pair.b = o.collider;
            Queue(EventKind.TriggerEnter, t.collider, o.collider, default, default);
        }
        pair.stamp = stepStamp;
        return true;
    }

    internal static bool Overlap(Part a, ref ATransform xa, Part b, ref ATransform xb)
    {
        var input = new DistanceInput
        {
            ProxyA = a.proxy,
            ProxyB = b.proxy,
            TransformA = xa,
            TransformB = xb,
            UseRadii = false,
        };
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance - a.radius - b.radius < 1e-5f;
    }

    // ----- telling the components -----

    private static void Queue(EventKind kind, Collider a, Collider b, Vector2 point, Vector2 normal)
    {
        if (eventCount == events.Length)
        {
            Array.Resize(ref events, events.Length * 2);
        }
        ref var e = ref events[eventCount++];
        e.kind = kind;
        e.a = a;
        e.b = b;
        e.point = point;
        e.normal = normal;
    }

    /// <summary>
    /// Tells both sides of every pair. Handlers may switch colliders off or destroy objects: what that
    /// ends is queued behind and told in the same pass.
    /// </summary>
    private static void Deliver()
    {
        if (delivering)
        {
            return;
        }
        delivering = true;
        try
        {
            for (var i = 0; i < eventCount; i++)
            {
                if (i == MaxEventsPerStep)
                {
                    Log.Warning($"More than {MaxEventsPerStep} contact events in one physics step; the rest are dropped");
                    break;
                }
                var e = events[i];
                Tell(e.kind, e.a, e.b, e.point, -e.normal);
                Tell(e.kind, e.b, e.a, e.point, e.normal);
            }
        }
        finally
        {
            Array.Clear(events, 0, eventCount);
            eventCount = 0;
            delivering = false;
        }
    }

    private static void Tell(EventKind kind, Collider self, Collider other, Vector2 point, Vector2 normal)
    {
        var obj = self.sceneObject;
        if (obj == null || obj.destroyed)
        {
            return;
        }
        Receivers.Clear();
        Collect(obj, kind);
        var holder = self.bodyObject;
        if (holder != null && holder != obj && !holder.destroyed)
        {
            Collect(holder, kind);
        }
        var contact = new Contact2D(self, other, point, normal);
        for (var i = 0; i < Receivers.Count; i++)
        {
            var c = Receivers[i];
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (kind)
                {
                    case EventKind.ContactEnter:
                        ((IContactEnter)c).OnContactEnter(contact);
                        break;
                    case EventKind.ContactExit:
                        ((IContactExit)c).OnContactExit(contact);
                        break;
                    case EventKind.TriggerEnter:
                        ((ITriggerEnter)c).OnTriggerEnter(other);
                        break;
                    default:
                        ((ITriggerExit)c).OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception ex)
            {
                Runtime.ReportException(c, "a physics callback", ex);
            }
        }
        Receivers.Clear();
    }

    private static void Collect(SceneObject obj, EventKind kind)
    {
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var wants = kind switch
            {
                EventKind.ContactEnter => c is IContactEnter,
                EventKind.ContactExit => c is IContactExit,
                EventKind.TriggerEnter => c is ITriggerEnter,
                _ => c is ITriggerExit,
            };
            if (wants && c.isActiveAndEnabled)
            {
                Receivers.Add(c);
            }
        }
    }

    // ----- world lifetime -----

    private static void CreateWorld()
    {
        world = new AWorld(ToNative(gravityValue));
        continuousCollision = false;
        world.ContactManager.ContactFilter = FilterDelegate;
        world.ContactManager.BeginContact = BeginDelegate;
        world.ContactManager.EndContact = EndDelegate;
        ground = world.CreateBody(AVector2.Zero, 0, ABodyType.Static);
    }

    private static uint[] NewLayerMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>Forgets every body and collider of the previous run and starts an empty world.</summary>
    private static void Reset()
    {
        generation++;
        Bodies.Clear();
        Colliders.Clear();
        Springs.Clear();
        TriggerPairs.Clear();
        ContactPairs.Clear();
        Array.Clear(events);
        eventCount = 0;
        waitingContacts = 0;
        delivering = false;
        stepFailureLogged = false;
        Array.Fill(LayerCollides, uint.MaxValue);
        gravityValue = DefaultGravity;
        CreateWorld();
    }

    // ----- conversions -----

    internal static AVector2 ToNative(Vector2 v) => new(v.X, v.Y);

    internal static Vector2 ToEngine(AVector2 v) => new(v.X, v.Y);
}

/// <summary>Brings the physics layer up as soon as the engine is loaded, so presses reach colliders even before any body exists.</summary>
internal static class PhysicsModule
{
#pragma warning disable CA2255 // The engine is the only consumer of its own initialiser; nothing outside relies on its order.
    [ModuleInitializer]
    internal static void Init() => Physics2D.Install();
#pragma warning restore CA2255
}
