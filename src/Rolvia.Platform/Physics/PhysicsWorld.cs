using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2.Unmanaged;
using Rolvia.Platform.Logging;

namespace Rolvia.Platform.Physics;

/// <summary>
/// The engine's rigid-body world over Jitter2: one per engine, created by <see cref="Install"/>
/// (hosts may call it; the first collider, rigid body or <see cref="Physics"/> call does it anyway)
/// and disposed when the engine shuts down. Every 0.01 s fixed step, after the components' fixed
/// updates, it pushes moved transforms and queued forces into the bodies, steps Jitter single-threaded
/// in its deterministic mode, writes the dynamic bodies' poses back to their transforms and then
/// delivers contact, trigger and joint-break hooks.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    /// <summary>Length of a physics step in seconds; forces are scaled by it.</summary>
    public const float StepSeconds = 0.01f;

    /// <summary>A kinematic or moved static body jumping farther than this in one step is teleported, not swept.</summary>
    public const float TeleportDistance = 2f;

    private readonly Engine engine;
    internal readonly World world;
    private bool disposed;

    private readonly List<PhysicsBody> movingBodies = new();
    private readonly List<PhysicsBody> staticBodies = new();
    private readonly List<PhysicsBody> movedStatics = new();
    private readonly Dictionary<JHandle<RigidBodyData>, PhysicsBody> bodiesByHandle = new();
    // Shape → collider, kept only for bodies with more than one collider (see PhysicsBody.Single).
    internal readonly Dictionary<ulong, Collider> collidersByShape = new();
    private readonly List<Collider> queuedColliders = new();
    private readonly List<PhysicsBody> rebuildQueue = new();
    private readonly List<HingeJoint> joints = new();
    private bool jointsPending;
    private int nextColliderId;
    private readonly Action<Arbiter> onBeginCollide;
    private readonly List<RigidBodyShape> shapeScratch = new();
    private readonly Dictionary<(Vector3[], int[], Vector3, Vector3), TriangleMesh> meshCache = new();

    public PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = new JVector(0f, -9.81f, 0f),
        };
        staticBatch = new StaticShapeBatch(world.DynamicTree);
        onBeginCollide = OnBeginCollide;
        world.IslandDeactivated += OnIslandAsleep;
        ReserveArbiters(world, 512);
        ReserveWorkLists(world);
        ShrinkPairTable(world);
        rayPre = RayPre;
        // Only pairs Jitter could collide become pairs: a course has thousands of touching pieces and
        // machinery sweeping past them, and Jitter walks its whole pair table every step.
        world.DynamicTree.Filter = TreeFilter;
        world.BroadPhaseFilter = new TriggerAndIgnoreFilter(this);
        world.NarrowPhaseFilter = new RollingContactFilter(this);
        InitContacts();
        InitBounce();
    }

    private bool TreeFilter(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
    {
        // Every shape put into the tree is tested against each one it overlaps, and on a course
        // that is mostly road against road: one look at both bodies settles those (the default
        // filter's own rule for two bodies' shapes: not the same body, not both static).
        if (a is RigidBodyShape { RigidBody: { } ra } sa && b is RigidBodyShape { RigidBody: { } rb } sb)
        {
            if (ra == rb) return false;
            var ma = ra.Data.MotionType;
            var mb = rb.Data.MotionType;
            if (ma == MotionType.Dynamic || mb == MotionType.Dynamic) return true;
            // Jitter never collides two bodies that forces do not move. A turntable over the road
            // kept a hundred such pairs, which grew the table to its 16,384 slots for good; only a
            // trigger on a moving one still wants to hear of the overlap.
            if (ma == MotionType.Static && mb == MotionType.Static) return false;
            return IsTriggerShape(ra, sa) || IsTriggerShape(rb, sb);
        }
        return World.DefaultDynamicTreeFilter(a, b);
    }

    private bool IsTriggerShape(RigidBody jb, RigidBodyShape shape) =>
        jb.Tag is PhysicsBody { HasTrigger: true } pb && pb.ColliderOf(shape, collidersByShape) is { IsTrigger: true };

    // The pair filter read the body's motion when its shapes went into the tree: a body that starts
    // to move by force must meet the pieces it already overlaps.
    private void Reinsert(RigidBody jb)
    {
        foreach (var s in jb.Shapes) world.DynamicTree.Update(s);
    }

    /// <summary>The engine's physics world, created and added as a system on first use.</summary>
    public static PhysicsWorld Install(Engine engine) =>
        engine.GetSystem<PhysicsWorld>() ?? engine.AddSystem(new PhysicsWorld(engine));

    public Engine Engine => engine;

    /// <summary>Physics runs before the other engine systems' fixed steps.</summary>
    public int Order => -1000;

    /// <summary>World gravity (m/s²). Setting it wakes every sleeping body.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set
        {
            world.Gravity = value.ToJ();
            foreach (var pb in movingBodies)
                if (!pb.Kinematic) pb.Jb.SetActivationState(true);
        }
    }

    /// <summary>Bodies in the world: rigid bodies plus one per static collider.</summary>
    public int BodyCount => movingBodies.Count + staticBodies.Count;
    public int MovingBodyCount => movingBodies.Count;

    /// <summary>Number of physics steps run so far.</summary>
    public long StepCount { get; private set; }

    // --- Registration ----------------------------------------------------------------------------

    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.body != null) return;
        var t = rb.Transform;
        var pb = new PhysicsBody { Component = rb, Transform = t };
        var jb = world.CreateRigidBody();
        pb.Jb = jb;
        jb.Tag = pb;
        jb.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = rb.UseGravity;
        jb.DeactivationThreshold = (rb.SleepThreshold, rb.SleepThreshold);
        jb.EnableCcd = rb.ContinuousCollision && rb.ContinuousCollisionSpeed <= 0f;
        jb.AllowedMotion = Rigidbody.MotionAxesOf(rb.Constraints);
        var pos = t.Position;
        var rot = t.Rotation;
        jb.Position = pos.ToJ();
        jb.Orientation = rot.ToJ();
        SetMassInertia(pb, rb.Mass);
        rb.body = pb;
        rb.ApplyDamping();
        if (!rb.IsKinematic)
        {
            jb.Velocity = rb.StoredVelocity.ToJ();
            jb.AngularVelocity = rb.StoredAngularVelocity.ToJ();
        }
        jb.BeginCollide += onBeginCollide;
        pb.Subscribed = true;
        ReserveContactSet(jb, 48);
        ReserveIsland(jb, 32);
        ReserveConnections(jb, 8);
        bodiesByHandle[jb.Handle] = pb;
        AddToList(movingBodies, pb);
        pb.InMovingList = true;
        MarkSynced(pb, pos, rot);
        QueueRebuild(pb);
        // Colliders below this object now belong to it (down to the next rigid body).
        foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>())
            if (c.IsActiveAndEnabled) QueueCollider(c);
        jointsPending = true;
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        if (disposed) { rb.body = null; return; }
        if (!rb.IsKinematic) rb.StoreVelocities(pb.Jb.Velocity.ToV(), pb.Jb.AngularVelocity.ToV());
        rb.ClearPending();
        DetachJointsOf(pb);
        for (int i = pb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = pb.Colliders[i];
            DetachCollider(c, destroyEmptyStatic: false);
            if (c.IsActiveAndEnabled) QueueCollider(c);
        }
        DestroyBody(pb);
        rb.body = null;
    }

    internal void AddCollider(Collider c)
    {
        if (disposed) return;
        if (c.id == 0) c.id = ++nextColliderId;
        QueueCollider(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (disposed) { c.body = null; return; }
        if (c.body is { } pb && CanPark(pb, c)) Park(pb, c);
        else if (c.body != null) DetachCollider(c, destroyEmptyStatic: true);
        ForgetContactsOf(c);
    }

    internal void MarkColliderChanged(Collider c)
    {
        if (disposed) return;
        if (c.parked != null) c.parkedStale = true;
        c.shapesStale = true;
        if (c.body != null) QueueRebuild(c.body);
        else if (c.IsActiveAndEnabled) QueueCollider(c);
    }

    // --- Parked static colliders -----------------------------------------------------------------

    private readonly List<Collider> parkedColliders = new();

    private static bool CanPark(PhysicsBody pb, Collider c) =>
        Ids.Usable && c.idSpan > 0 && pb.IsStaticCollider && pb.Registered && !pb.InMovingList && pb.Colliders.Count == 1 && pb.Colliders[0] == c && !c.IsDestroyed;

    /// <summary>
    /// Takes a switched-off static collider's shapes out of the world and keeps them, with its body,
    /// for when it is switched on again: what it takes part in is the same as after a removal.
    /// </summary>
    private void Park(PhysicsBody pb, Collider c)
    {
        foreach (var s in c.shapes)
        {
            collidersByShape.Remove(s.ShapeId);
            if (s.RigidBody == pb.Jb) pb.Jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        pb.Colliders.Remove(c);
        c.body = null;
        MarkLostContacts(c.SceneObject);
        if (pb.MovedQueue != null) pb.Unwatch();
        bodiesByHandle.Remove(pb.Jb.Handle);
        RemoveFromList(staticBodies, pb);
        c.parked = pb;
        c.parkedStale = false;
        c.parkedIndex = parkedColliders.Count;
        parkedColliders.Add(c);
    }

    /// <summary>Puts a parked collider back with its own shapes; false when it changed or moved meanwhile and must be built anew.</summary>
    private bool Unpark(Collider c)
    {
        var pb = c.parked!;
        Unlist(c);
        var t = c.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (c.parkedStale || pos != pb.SyncedPosition || rot != pb.SyncedRotation || t.LossyScale != pb.SyncedScale)
        {
            c.shapes.Clear();
            DropParked(pb);
            return false;
        }
        pb.Colliders.Add(c);
        c.body = pb;
        bodiesByHandle[pb.Jb.Handle] = pb;
        AddToList(staticBodies, pb);
        MarkSynced(pb, pos, rot);
        pb.Watch(movedStatics);
        c.trackedVersion = t.Version;
        // Jitter orders the two shapes of a contact by id, and a body and shapes made anew would
        // have come after everything made so far: the same ids, in the same order, keep every
        // contact as it was to the last bit.
        ulong shift = Ids.Take(c.idSpan) - c.idBase;
        Ids.Shift(pb.Jb, shift);
        foreach (var s in c.shapes) Ids.Shift(s, shift);
        c.idBase += shift;
        foreach (var s in c.shapes) pb.Jb.AddShape(s, MassInertiaUpdateMode.Preserve);
        return true;
    }

    /// <summary>A parked collider is destroyed (or joins a rigid body): its kept body goes.</summary>
    internal void ForgetParked(Collider c)
    {
        if (disposed || c.parked is not { } pb) return;
        Unlist(c);
        c.shapes.Clear();
        DropParked(pb);
    }

    private void Unlist(Collider c)
    {
        int i = c.parkedIndex;
        int last = parkedColliders.Count - 1;
        if (i != last)
        {
            parkedColliders[i] = parkedColliders[last];
            parkedColliders[i].parkedIndex = i;
        }
        parkedColliders.RemoveAt(last);
        c.parkedIndex = -1;
        c.parked = null;
    }

    private void DropParked(PhysicsBody pb)
    {
        if (!pb.Registered) return;
        pb.Registered = false;
        if (pb.Subscribed) pb.Jb.BeginCollide -= onBeginCollide;
        world.Remove(pb.Jb);
    }

    internal void UpdateMass(Rigidbody rb)
    {
        if (rb.body != null) SetMassInertia(rb.body, rb.Mass);
    }

    internal void UpdateMotionType(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        if (rb.IsKinematic)
        {
            pb.Jb.MotionType = MotionType.Kinematic;
            pb.Jb.Velocity = JVector.Zero;
            pb.Jb.AngularVelocity = JVector.Zero;
            rb.ClearPending();
            // Follow the transform from where the body is now.
            MarkSynced(pb, pb.Transform.Position, pb.Transform.Rotation);
        }
        else
        {
            pb.Jb.MotionType = MotionType.Dynamic;
            Reinsert(pb.Jb);
            pb.Jb.SetActivationState(true);
        }
        pb.DriveMoving = false;
    }

    /// <summary>The rigid body's transform was set on purpose: move the body there now.</summary>
    internal void Teleport(Rigidbody rb)
    {
        var pb = rb.body;
        if (pb == null) return;
        var t = pb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        pb.Jb.Position = (pos + Vector3.Transform(pb.Com, rot)).ToJ();
        pb.Jb.Orientation = rot.ToJ();
        MarkSynced(pb, pos, rot);
    }

    private void QueueCollider(Collider c)
    {
        if (c.queued) return;
        c.queued = true;
        queuedColliders.Add(c);
    }

    private void QueueRebuild(PhysicsBody pb)
    {
        if (pb.RebuildQueued || !pb.Registered) return;
        pb.RebuildQueued = true;
        rebuildQueue.Add(pb);
    }

    /// <summary>Resolves queued attachments and shape rebuilds; runs before each step and each query.</summary>
    public void Flush()
    {
        if (disposed) return;
        int joining = queuedColliders.Count > 0 ? ReserveTreeNodes(queuedColliders) : 0;
        if (joining >= BatchShapes && BatchStaticShapes) staticBatch.Open();
        try
        {
            for (int i = 0; i < queuedColliders.Count; i++)
            {
                var c = queuedColliders[i];
                c.queued = false;
                if (!c.IsActiveAndEnabled) continue;
                var owner = FindOwner(c);
                if (c.body != null)
                {
                    if (c.body == owner) continue;
                    SettleBatch();
                    DetachCollider(c, destroyEmptyStatic: true);
                }
                // A parked collider's body and shapes go back into the tree (or away) at once: the
                // shapes gathered before it go in first.
                if (c.parked != null) SettleBatch();
                if (owner != null)
                {
                    ForgetParked(c);
                    owner.Colliders.Add(c);
                    c.body = owner;
                    QueueRebuild(owner);
                }
                else if (c.parked == null || !Unpark(c))
                {
                    CreateStaticBody(c);
                }
            }
        }
        finally
        {
            staticBatch.Commit();
        }
        queuedColliders.Clear();

        for (int i = 0; i < rebuildQueue.Count; i++)
        {
            var pb = rebuildQueue[i];
            pb.RebuildQueued = false;
            if (pb.Registered) RebuildShapes(pb);
        }
        rebuildQueue.Clear();

        if (jointsPending) CreatePendingJoints();
    }

    private static PhysicsBody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { body: { } b }) return b;
        }
        return null;
    }

    // A load of a course's pieces puts their shapes into Jitter's tree together; a handful of
    // colliders goes in one by one, as Jitter does it.
    private const int BatchShapes = 256;
    private readonly StaticShapeBatch staticBatch;

    /// <summary>Whether a large flush of static colliders fills Jitter's tree in one go (tests compare both ways).</summary>
    internal bool BatchStaticShapes { get; set; } = true;
    internal long ShapesBatched => staticBatch.Placed;

    /// <summary>Puts the gathered static shapes into the tree before anything else changes it, and goes on gathering.</summary>
    private void SettleBatch()
    {
        if (!staticBatch.IsOpen) return;
        staticBatch.Commit();
        staticBatch.Open();
    }

    private void CreateStaticBody(Collider c)
    {
        ulong idsBefore = Ids.Counter;
        CreateStaticBodyNow(c);
        c.idBase = idsBefore;
        c.idSpan = Ids.Counter - idsBefore;
    }

    private void CreateStaticBodyNow(Collider c)
    {
        var t = c.Transform;
        var pb = new PhysicsBody { Transform = t };
        var jb = world.CreateRigidBody();
        pb.Jb = jb;
        jb.Tag = pb;
        var pos = t.Position;
        var rot = t.Rotation;
        // Placed first, then made static: moving a static body wakes it (and its pairs) for a second.
        jb.Position = pos.ToJ();
        jb.Orientation = rot.ToJ();
        jb.MotionType = MotionType.Static;
        // Asleep from the start: a course piece has nothing to simulate.
        world.ForceSleepIsland(jb.Island);
        ReserveContactSet(jb, 4);
        pb.Colliders.Add(c);
        c.body = pb;
        bodiesByHandle[jb.Handle] = pb;
        AddToList(staticBodies, pb);
        MarkSynced(pb, pos, rot);
        pb.Watch(movedStatics);
        RebuildShapes(pb);
    }

    // Jitter grows some of its bookkeeping the first time it is needed: a body's contact set when
    // something first touches it (on a course, one more piece every few steps while the ball
    // explores), its island's body set when islands merge, and its pool of arbiters. Growing them
    // while the level loads keeps those allocations out of play. Should a Jitter update rename
    // these private members, the reservations quietly stop and nothing else changes in play; a test
    // (through UnresolvedInternals) says so loudly.
    private const System.Reflection.BindingFlags Private = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
    private static readonly System.Reflection.FieldInfo? contactSetField = typeof(RigidBody).GetField("InternalContacts", Private);
    private static readonly System.Reflection.FieldInfo? islandBodiesField = typeof(Jitter2.Collision.Island).GetField("InternalBodies", Private);
    private static readonly System.Reflection.FieldInfo? arbiterPoolField = typeof(World).GetField("arbiterPool", Private);

    private static void ReserveContactSet(RigidBody jb, int capacity)
    {
        if (contactSetField?.GetValue(jb) is HashSet<Arbiter> set) set.EnsureCapacity(capacity);
    }

    private static readonly System.Reflection.FieldInfo? shapeListField = typeof(RigidBody).GetField("InternalShapes", Private);

    private static void ReserveShapes(RigidBody jb, int more)
    {
        if (more > 1 && shapeListField?.GetValue(jb) is List<RigidBodyShape> list) list.EnsureCapacity(list.Count + more);
    }

    private static readonly System.Reflection.FieldInfo? connectionsField = typeof(RigidBody).GetField("InternalConnections", Private);

    // The bodies a moving body touches or is jointed to, a list Jitter starts empty: a falling
    // board's first touch of the ball grew it in play.
    private static void ReserveConnections(RigidBody jb, int capacity)
    {
        if (connectionsField?.GetValue(jb) is List<RigidBody> list) list.EnsureCapacity(capacity);
    }

    private static void ReserveIsland(RigidBody jb, int capacity)
    {
        if (islandBodiesField?.GetValue(jb.Island) is HashSet<RigidBody> set) set.EnsureCapacity(capacity);
    }

    private static readonly System.Reflection.FieldInfo? treeNodesField = typeof(Jitter2.Collision.DynamicTree).GetField("nodes", Private);

    // Jitter's tree doubles its node array as shapes arrive: a long course's 44,000 road shapes
    // went through seven copies of it, 17 MB allocated for an array of 6 in the end, while the
    // load was already close to a collection. Colliders waiting to join know how many shapes they
    // bring, so the room for a large batch is made once; small batches grow it by doubling, as
    // Jitter would.
    /// <summary>Makes room in the tree for the shapes of <paramref name="joining"/>; returns about how many they bring.</summary>
    private int ReserveTreeNodes(List<Collider> joining)
    {
        int shapes = 0;
        foreach (var c in joining) shapes += c.ShapeCount;
        if (treeNodesField?.GetValue(world.DynamicTree) is not Jitter2.Collision.DynamicTree.Node[] nodes) return shapes;
        // Each shape is a leaf and brings one inner node with it.
        int need = world.DynamicTree.Nodes.Length + 2 * shapes + 1;
        if (need <= nodes.Length) return shapes;
        Array.Resize(ref nodes, Math.Max(need, 2 * nodes.Length));
        treeNodesField.SetValue(world.DynamicTree, nodes);
        return shapes;
    }

    private static readonly System.Reflection.FieldInfo? pairSetField = typeof(Jitter2.Collision.DynamicTree).GetField("potentialPairs", Private);

    // Jitter keeps the pairs of shapes whose boxes overlap in an open hash table of at least 16,384
    // slots and walks every slot each step to find the few pairs a rolling ball has (three to six
    // on a course): two thirds of its broad phase, and the larger part of a step. A table of 256
    // slots holds up to 128 pairs before Jitter grows it back to its own size by itself, and the
    // pairs are solved in an order of their own, so the simulation is the same to the last bit.
    private const int PairSlots = 256;

    /// <summary>Shapes of the pair table: its slots and the pairs in it.</summary>
    internal (int Slots, int Pairs) PairTableSize => world.DynamicTree.HashSetInfo;

    /// <summary>Whether ball-and-road pairs that <see cref="ClearPairs"/> finds apart skip Jitter's test (tests compare both ways).</summary>
    internal bool SkipClearPairs { get; set; } = true;
    internal long ClearPairsSkipped { get; set; }

    private static void ShrinkPairTable(World world)
    {
        var set = pairSetField?.GetValue(world.DynamicTree);
        var slots = set?.GetType().GetField("Slots");
        if (set == null || slots?.GetValue(set) is not Array current || world.DynamicTree.HashSetInfo.Count != 0) return;
        slots.SetValue(set, Array.CreateInstance(current.GetType().GetElementType()!, PairSlots));
    }

    private static readonly System.Reflection.FieldInfo? arbiterMapField = typeof(World).GetField("arbiters", Private);

    private static void ReserveArbiters(World world, int count)
    {
        if (arbiterPoolField?.GetValue(world) is Stack<Arbiter> pool)
            for (int i = 0; i < count; i++) pool.Push(new Arbiter());
        // The arbiter map is split into shards, each a dictionary of its own.
        var map = arbiterMapField?.GetValue(world);
        if (map?.GetType().GetField("dictionaries", Private)?.GetValue(map) is Dictionary<ArbiterKey, Arbiter>[] shards)
            foreach (var shard in shards) shard.EnsureCapacity(Math.Max(16, 2 * count / shards.Length));
    }

    // Jitter's lists for one step's work start empty and double as a step first needs them: the
    // contacts sorted for the solver, the pairs broken in a step, the shapes that moved in the tree,
    // the tree's freed nodes (each fallen board gone gives its shapes' back), and everything of the
    // continuous collision (a fast ball's first sweep). Each grew once in play on some course; the
    // room is made here, with the world, in sizes no course comes near.
    private static readonly (Type Owner, string Field, int Room)[] workLists =
    [
        (typeof(World), "sortedContacts", 512), (typeof(World), "sortedConstraints", 64), (typeof(World), "sortedSmallConstraints", 64),
        (typeof(World), "islandRanges", 128), (typeof(World), "handleToIsland", 256),
        (typeof(World), "deferredArbiters", 64), (typeof(World), "brokenArbiters", 64), (typeof(World), "dispatchArbiters", 64),
        (typeof(World), "ccdBodies", 8), (typeof(World), "ccdBodySet", 8), (typeof(World), "ccdShapes", 16),
        (typeof(World), "ccdContacts", 64), (typeof(World), "ccdPairs", 64),
        (typeof(Jitter2.Collision.DynamicTree), "movedProxies", 1024), (typeof(Jitter2.Collision.DynamicTree), "freeNodes", 1024),
    ];

    private const int CcdQueries = 4, CcdHits = 64;

    private static System.Reflection.MethodInfo? EnsureCapacityOf(Type t) =>
        t.GetMethod("EnsureCapacity", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, [typeof(int)]);

    private static void ReserveWorkLists(World world)
    {
        foreach (var (owner, name, room) in workLists)
        {
            object holder = owner == typeof(World) ? world : world.DynamicTree;
            var list = owner.GetField(name, Private)?.GetValue(holder);
            if (list != null) EnsureCapacityOf(list.GetType())?.Invoke(list, [room]);
        }
        // A sweep takes one query per shape of a fast body, made the first time it is needed.
        var queries = typeof(World).GetField("ccdQueries", Private)?.GetValue(world);
        var query = queries?.GetType().GetGenericArguments().FirstOrDefault();
        if (queries is not System.Collections.IList made || query == null || made.Count > 0) return;
        for (int i = 0; i < CcdQueries; i++)
        {
            var q = Activator.CreateInstance(query, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, null, [world], null);
            if (q == null) return;
            var hits = query.GetField("Hits")?.GetValue(q);
            if (hits != null) EnsureCapacityOf(hits.GetType())?.Invoke(hits, [CcdHits]);
            made.Add(q);
        }
    }

    /// <summary>The private members of Jitter the reservations reach for that no longer resolve with the type expected.</summary>
    internal static IEnumerable<string> UnresolvedInternals()
    {
        if (contactSetField?.FieldType != typeof(HashSet<Arbiter>)) yield return "RigidBody.InternalContacts";
        if (shapeListField?.FieldType != typeof(List<RigidBodyShape>)) yield return "RigidBody.InternalShapes";
        if (connectionsField?.FieldType != typeof(List<RigidBody>)) yield return "RigidBody.InternalConnections";
        foreach (var (owner, name, _) in workLists)
            if (owner.GetField(name, Private)?.FieldType is not { } t || EnsureCapacityOf(t) == null) yield return $"{owner.Name}.{name}";
        if (typeof(World).GetField("ccdQueries", Private)?.FieldType.GetGenericArguments().FirstOrDefault()?.GetField("Hits") == null) yield return "World.ccdQueries";
        if (pairSetField?.FieldType.GetField("Slots")?.FieldType.IsArray != true) yield return "DynamicTree.potentialPairs.Slots";
        if (treeNodesField?.FieldType != typeof(Jitter2.Collision.DynamicTree.Node[])) yield return "DynamicTree.nodes";
        if (islandBodiesField?.FieldType != typeof(HashSet<RigidBody>)) yield return "Island.InternalBodies";
        if (arbiterPoolField?.FieldType != typeof(Stack<Arbiter>)) yield return "World.arbiterPool";
        if (arbiterMapField?.FieldType.GetField("dictionaries", Private)?.FieldType != typeof(Dictionary<ArbiterKey, Arbiter>[])) yield return "World.arbiters.dictionaries";
        if (!Ids.Usable) yield return "World._idCounter, Shape.ShapeId, RigidBody.RigidBodyId";
        foreach (var member in StaticShapeBatch.UnresolvedInternals()) yield return member;
    }

    private void DetachCollider(Collider c, bool destroyEmptyStatic)
    {
        var pb = c.body!;
        if (pb.IsStaticCollider) RemoveShapes(pb, c);
        else TakeOutShapes(pb, c);
        pb.Colliders.Remove(c);
        c.body = null;
        MarkLostContacts(c.SceneObject);
        if (pb.IsStaticCollider)
        {
            if (destroyEmptyStatic || pb.Colliders.Count == 0) DestroyBody(pb);
        }
        else
        {
            QueueRebuild(pb);
        }
    }

    private void DestroyBody(PhysicsBody pb)
    {
        if (!pb.Registered) return;
        pb.Registered = false;
        if (pb.MovedQueue != null) pb.Unwatch();
        foreach (var c in pb.Colliders) { RemoveShapes(pb, c); c.body = null; }
        pb.Colliders.Clear();
        if (pb.Subscribed) pb.Jb.BeginCollide -= onBeginCollide;
        bodiesByHandle.Remove(pb.Jb.Handle);
        world.Remove(pb.Jb);
        RemoveFromList(pb.InMovingList ? movingBodies : staticBodies, pb);
    }

    private static void AddToList(List<PhysicsBody> list, PhysicsBody pb)
    {
        pb.ListIndex = list.Count;
        list.Add(pb);
    }

    private static void RemoveFromList(List<PhysicsBody> list, PhysicsBody pb)
    {
        int i = pb.ListIndex;
        if (i < 0 || i >= list.Count || list[i] != pb) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            list[i].ListIndex = i;
        }
        list.RemoveAt(last);
        pb.ListIndex = -1;
    }

    private void RemoveShapes(PhysicsBody pb, Collider c)
    {
        if (c.shapes.Count == 0) return;
        foreach (var s in c.shapes)
        {
            collidersByShape.Remove(s.ShapeId);
            if (s.RigidBody == pb.Jb) pb.Jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
        c.shapes.Clear();
    }

    /// <summary>Takes a collider's shapes off its rigid body and keeps them, for the body to take back unchanged.</summary>
    private void TakeOutShapes(PhysicsBody pb, Collider c)
    {
        foreach (var s in c.shapes)
        {
            collidersByShape.Remove(s.ShapeId);
            if (s.RigidBody == pb.Jb) pb.Jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        }
    }

    // A rebuild of a rigid body makes every collider's shapes anew, which would give each the same
    // shape again under the next ids: a collider whose place in the body is as it was takes those
    // ids for the shapes it kept, so contacts come out in the same order as after a rebuild, to the bit.
    private bool TakeBackShapes(PhysicsBody pb, Collider c, in ColliderFrame frame, bool multi)
    {
        if (!Ids.Usable || pb.IsStaticCollider || c.shapesFor != pb || c.shapesStale || c.shapes.Count == 0 || c.idSpan == 0
            || !frame.SameAs(c.shapesFrame)) return false;
        ulong shift = Ids.Take(c.idSpan) - c.idBase;
        c.idBase += shift;
        foreach (var s in c.shapes)
        {
            Ids.Shift(s, shift);
            if (multi) collidersByShape[s.ShapeId] = c;
            SettleBatch();
            pb.Jb.AddShape(s, MassInertiaUpdateMode.Preserve);
        }
        return true;
    }

    private static void MarkSynced(PhysicsBody pb, Vector3 pos, Quaternion rot)
    {
        pb.SyncedVersion = pb.Transform.Version;
        pb.SyncedPosition = pos;
        pb.SyncedRotation = rot;
        pb.SyncedScale = pb.Transform.LossyScale;
    }

    /// <summary>Recreates every shape of a body from its colliders and recomputes centre of mass and inertia.</summary>
    /// <summary>
    /// The body's scale changed: primitives are resized in place when they can be (a ball in a
    /// scale field changes size every step, and recreating its shapes each time would allocate and
    /// drop its contacts); anything else is rebuilt.
    /// </summary>
    private void ScaleChanged(PhysicsBody pb) => RebuildShapes(pb, resize: true);

    private void RebuildShapes(PhysicsBody pb, bool resize = false)
    {
        var jb = pb.Jb;
        var t = pb.Transform;
        var bodyRot = t.Rotation;
        var bodyPos = t.Position;
        var inv = Quaternion.Conjugate(bodyRot);

        // Centre of mass over the solid colliders' volumes (statics keep their origin).
        var com = Vector3.Zero;
        bool hasChildren = false;
        if (pb.Component != null)
        {
            float total = 0f;
            var sum = Vector3.Zero;
            foreach (var c in pb.Colliders)
            {
                RelativePose(pb, c, inv, bodyPos, out var rp, out var rr, out var scale);
                if (c.Transform != t) hasChildren = true;
                if (c.IsTrigger) continue;
                float v = c.Volume(scale, out var lc);
                if (!(v > 0f)) continue;
                total += v;
                sum += v * (rp + PhysicsMath.Rotate(lc, rr));
            }
            if (total > 0f) com = sum / total;
        }
        pb.HasChildColliders = hasChildren;

        if (resize && !hasChildren && TryResize(pb, com))
        {
            jb.ClearContactCache();
            FinishRebuild(pb, com, bodyPos, bodyRot);
            return;
        }

        foreach (var c in pb.Colliders)
            if (pb.IsStaticCollider) RemoveShapes(pb, c);
            else TakeOutShapes(pb, c);
        bool multi = pb.Colliders.Count > 1;
        // Known before the shapes go in: the pair filter asks which collider a shape is as it is added.
        bool hasTrigger = false;
        foreach (var c in pb.Colliders) hasTrigger |= c.IsTrigger;
        pb.HasTrigger = hasTrigger;
        pb.Single = multi ? null : pb.Colliders.Count == 1 ? pb.Colliders[0] : null;
        foreach (var c in pb.Colliders)
        {
            RelativePose(pb, c, inv, bodyPos, out var rp, out var rr, out var scale);
            c.trackedVersion = c.Transform.Version;
            c.trackedPosition = rp;
            c.trackedRotation = rr;
            c.trackedScale = scale;
            if (c.IsMeshOnly && pb.Component is { IsKinematic: false })
            {
                c.shapes.Clear();
                Log.Line($"{c}: an open mesh collider cannot move with the dynamic body of '{pb.Transform.Name}'; set Convex or make the body kinematic");
                continue;
            }
            var frame = new ColliderFrame(rp - com, rr, scale);
            if (TakeBackShapes(pb, c, frame, multi)) continue;
            c.shapes.Clear();
            shapeScratch.Clear();
            ulong idsBefore = Ids.Counter;
            c.CreateShapes(frame, this, shapeScratch);
            if (!pb.IsStaticCollider)
            {
                c.idBase = idsBefore;
                c.idSpan = Ids.Counter - idsBefore;
                c.shapesFor = pb;
                c.shapesFrame = frame;
                c.shapesStale = false;
            }
            // A piece's mesh is dozens of triangle shapes: room for them all at once.
            c.shapes.EnsureCapacity(c.shapes.Count + shapeScratch.Count);
            ReserveShapes(jb, shapeScratch.Count);
            foreach (var s in shapeScratch)
            {
                c.shapes.Add(s);
                if (multi) collidersByShape[s.ShapeId] = c;
                if (staticBatch.IsOpen && staticBatch.Add(jb, s)) continue;
                SettleBatch();
                jb.AddShape(s, MassInertiaUpdateMode.Preserve);
            }
        }
        shapeScratch.Clear();
        FinishRebuild(pb, com, bodyPos, bodyRot);
    }

    private static bool TryResize(PhysicsBody pb, Vector3 com)
    {
        foreach (var c in pb.Colliders)
            if (c.shapes.Count != 1) return false;
        foreach (var c in pb.Colliders)
        {
            var scale = c.Transform.LossyScale;
            if (!c.Resize(c.shapes[0], new ColliderFrame(-com, Quaternion.Identity, scale))) return false;
            c.trackedScale = scale;
            // A shape resized in place need not be the one a rebuild would make.
            c.shapesStale = true;
        }
        return true;
    }

    private void FinishRebuild(PhysicsBody pb, Vector3 com, Vector3 bodyPos, Quaternion bodyRot)
    {
        var jb = pb.Jb;
        var t = pb.Transform;
        if (pb.Component != null)
        {
            SetMassInertia(pb, pb.Component.Mass);
            if (com != pb.Com)
            {
                pb.Com = com;
                jb.Position = (bodyPos + PhysicsMath.Rotate(com, bodyRot)).ToJ();
            }
            if (!pb.Kinematic) jb.SetActivationState(true);
        }
        else
        {
            pb.Com = Vector3.Zero;
        }
        pb.SyncedScale = t.LossyScale;
    }

    private static void RelativePose(PhysicsBody pb, Collider c, Quaternion invBodyRot, Vector3 bodyPos, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        var ct = c.Transform;
        scale = ct.LossyScale;
        if (ct == pb.Transform)
        {
            pos = Vector3.Zero;
            rot = Quaternion.Identity;
            return;
        }
        pos = PhysicsMath.Rotate(ct.Position - bodyPos, invBodyRot);
        rot = PhysicsMath.Turn(invBodyRot, ct.Rotation);
    }

    // Jitter refuses an inertia it cannot invert (a shape flat in one direction); the fallback then
    // serves, and the first refusal is worth one log line per world, not one per body.
    private bool inertiaRefusalLogged;

    private void SetMassInertia(PhysicsBody pb, float mass)
    {
        var jb = pb.Jb;
        var inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var c in pb.Colliders)
        {
            if (c.IsTrigger) continue;
            foreach (var s in c.shapes)
            {
                if (s is TriangleShape) continue;
                s.CalculateMassInertia(out var i, out _, out float m);
                if (!(m > 0f)) continue;
                inertia += i;
                volume += m;
            }
        }
        if (volume > 0f)
        {
            inertia = JSymmetricMatrix.Multiply(inertia, mass / volume);
            try
            {
                jb.SetMassInertia(in inertia, mass, false);
                return;
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                if (!inertiaRefusalLogged)
                    Log.Line($"physics: the inertia of '{pb.Colliders.FirstOrDefault()?.SceneObject.Name}' was refused ({e.Message}); a ball-like one is used (logged once)");
                inertiaRefusalLogged = true;
            }
        }
        // No solid shape (yet): a unit-sphere-like inertia keeps the body well behaved.
        var fallback = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.4f * mass);
        jb.SetMassInertia(in fallback, mass, false);
    }

    internal TriangleMesh? GetTriangleMesh(Vector3[] vertices, int[] indices, in ColliderFrame frame, Vector3 offset)
    {
        bool plain = frame.Translation == Vector3.Zero && PhysicsMath.IsIdentity(frame.Rotation);
        var key = (vertices, indices, frame.Scale, offset);
        if (plain && meshCache.TryGetValue(key, out var cached)) return cached;
        var points = new JVector[vertices.Length];
        for (int i = 0; i < points.Length; i++)
            points[i] = (frame.Translation + PhysicsMath.Rotate(vertices[i] * frame.Scale + offset, frame.Rotation)).ToJ();
        int n = indices.Length - indices.Length % 3;
        for (int i = 0; i < n; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
            {
                Log.Line($"mesh collider: index {indices[i]} is outside its {vertices.Length} vertices; the mesh is ignored");
                return null;
            }
        TriangleMesh mesh;
        try
        {
            mesh = new TriangleMesh(points, indices.AsSpan(0, n), ignoreDegenerated: true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Line($"mesh collider: {e.Message}");
            return null;
        }
        if (plain) meshCache[key] = mesh;
        return mesh;
    }

    // --- The step --------------------------------------------------------------------------------

    public void FixedStep(float dt)
    {
        if (disposed) return;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        // The allocation watch (diagnostics) hears the step's own phases too, as nested passes.
        long m = engine.WatchMark();
        Flush();
        PrepareStep(dt);
        BeginContactStep();
        engine.WatchTell(this, "Step: prepare", m);
        long solve = System.Diagnostics.Stopwatch.GetTimestamp();
        m = engine.WatchMark();
        world.Step(dt, false);
        engine.WatchTell(this, "Step: Jitter", m);
        long solved = System.Diagnostics.Stopwatch.GetTimestamp();
        StepCount++;
        m = engine.WatchMark();
        FinishStep();
        GatherContacts();
        GatherTriggers();
        CheckJoints(dt);
        engine.WatchTell(this, "Step: contacts", m);
        long gathered = System.Diagnostics.Stopwatch.GetTimestamp();
        StepTicks += gathered - start;
        JitterTicks += solved - solve;
        DispatchEvents();
    }

    /// <summary>Stopwatch ticks spent in the steps so far, without the contact hooks the game runs (benches read them).</summary>
    public long StepTicks { get; private set; }
    /// <summary>The part of <see cref="StepTicks"/> spent inside Jitter's own step.</summary>
    public long JitterTicks { get; private set; }

    /// <summary>Jitter's own time per phase of its last step, in milliseconds, by phase name.</summary>
    public (string Phase, double Ms)[] JitterPhases()
    {
        var t = world.DebugTimings;
        var names = Enum.GetNames<World.Timings>();
        var phases = new (string, double)[Math.Min(t.Length, names.Length)];
        for (int i = 0; i < phases.Length; i++) phases[i] = (names[i], t[i]);
        return phases;
    }

    public void Frame(float dt) { }

    /// <summary>Meshes are shared by the pieces of one course; the next scene brings its own.</summary>
    public void SceneUnloading(Scene scene) => meshCache.Clear();

    private void PrepareStep(float dt)
    {
        // Static colliders whose transform changed: a moved one becomes a moving body, driven by
        // velocity from now on.
        for (int i = 0; i < movedStatics.Count; i++)
        {
            var pb = movedStatics[i];
            pb.MoveQueued = false;
            if (!pb.Registered || pb.InMovingList || pb.Transform.Version == pb.SyncedVersion) continue;
            StaticTransformChanged(pb);
        }
        movedStatics.Clear();

        var moving = movingBodies;
        for (int i = 0; i < moving.Count; i++)
        {
            var pb = moving[i];
            if (pb.HasChildColliders) CheckChildColliders(pb);
            if (pb.Kinematic) DriveKinematic(pb, dt);
            else PrepareDynamic(pb, dt);
        }
        if (rebuildQueue.Count > 0) Flush();
    }

    private void StaticTransformChanged(PhysicsBody pb)
    {
        var t = pb.Transform;
        // Re-parented under a rigid body? Then it belongs to that body now.
        if (t.Parent != null && pb.Single != null && FindOwner(pb.Single) != null)
        {
            QueueCollider(pb.Single);
            pb.SyncedVersion = t.Version;
            Flush();
            return;
        }
        var pos = t.Position;
        var rot = t.Rotation;
        var scale = t.LossyScale;
        if (scale != pb.SyncedScale) ScaleChanged(pb);
        if (pos == pb.SyncedPosition && rot == pb.SyncedRotation)
        {
            pb.SyncedVersion = t.Version;
            return;
        }
        RemoveFromList(staticBodies, pb);
        pb.Unwatch();
        AddToList(movingBodies, pb);
        pb.InMovingList = true;
        pb.StaticMover = true;
        pb.Jb.MotionType = MotionType.Kinematic;
        pb.Jb.BeginCollide += onBeginCollide;
        pb.Subscribed = true;
    }

    private void CheckChildColliders(PhysicsBody pb)
    {
        var t = pb.Transform;
        var inv = Quaternion.Conjugate(t.Rotation);
        var bodyPos = t.Position;
        foreach (var c in pb.Colliders)
        {
            var ct = c.Transform;
            if (ct == t || ct.Version == c.trackedVersion) continue;
            c.trackedVersion = ct.Version;
            RelativePose(pb, c, inv, bodyPos, out var rp, out var rr, out var scale);
            if (FindOwner(c) != pb) { QueueCollider(c); continue; }
            if (Vector3.DistanceSquared(rp, c.trackedPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rr, c.trackedRotation)) < 1f - 1e-7f || scale != c.trackedScale)
                QueueRebuild(pb);
        }
        if (queuedColliders.Count > 0) Flush();
    }

    private void DriveKinematic(PhysicsBody pb, float dt)
    {
        var t = pb.Transform;
        var jb = pb.Jb;
        if (t.Version != pb.SyncedVersion)
        {
            pb.SyncedVersion = t.Version;
            if (t.LossyScale != pb.SyncedScale) ScaleChanged(pb);
            var pos = t.Position;
            var rot = t.Rotation;
            pb.SyncedPosition = pos;
            pb.SyncedRotation = rot;
            var target = pos + Vector3.Transform(pb.Com, rot);
            var current = jb.Position.ToV();
            if (Vector3.DistanceSquared(target, current) > TeleportDistance * TeleportDistance)
            {
                jb.Position = target.ToJ();
                jb.Orientation = rot.ToJ();
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                pb.DriveMoving = false;
            }
            else
            {
                jb.Velocity = ((target - current) / dt).ToJ();
                jb.AngularVelocity = PhysicsMath.AngularVelocity(jb.Orientation.ToQ(), rot, dt).ToJ();
                pb.DriveMoving = true;
            }
        }
        else if (pb.DriveMoving)
        {
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            pb.DriveMoving = false;
        }
        pb.PreVelocity = jb.Velocity.ToV();
        pb.PreAngularVelocity = jb.AngularVelocity.ToV();
    }

    private void PrepareDynamic(PhysicsBody pb, float dt)
    {
        var t = pb.Transform;
        var jb = pb.Jb;
        var rb = pb.Component!;
        if (rb.ContinuousCollision && rb.ContinuousCollisionSpeed > 0f)
        {
            float limit = rb.ContinuousCollisionSpeed;
            bool fast = jb.Velocity.ToV().LengthSquared() > limit * limit;
            if (jb.EnableCcd != fast) jb.EnableCcd = fast;
        }
        if (t.Version != pb.SyncedVersion)
        {
            pb.SyncedVersion = t.Version;
            if (t.LossyScale != pb.SyncedScale) ScaleChanged(pb);
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos != pb.SyncedPosition || rot != pb.SyncedRotation)
            {
                // Game code moved the object: the body jumps there.
                jb.Position = (pos + Vector3.Transform(pb.Com, rot)).ToJ();
                jb.Orientation = rot.ToJ();
                pb.SyncedPosition = pos;
                pb.SyncedRotation = rot;
            }
        }
        if (rb.hasPending)
        {
            var dv = rb.pendingLinear;
            var dw = rb.pendingAngular;
            if (rb.pendingTorque != Vector3.Zero)
            {
                var tq = rb.pendingTorque.ToJ();
                dw += JVector.Transform(in tq, in jb.Data.InverseInertiaWorld).ToV();
            }
            rb.ClearPending();
            if (dv != Vector3.Zero) jb.Velocity = (jb.Velocity.ToV() + dv).ToJ();
            if (dw != Vector3.Zero) jb.AngularVelocity = rb.ClampAngular(jb.AngularVelocity.ToV() + dw).ToJ();
            if (!jb.IsActive) jb.SetActivationState(true);
        }
        pb.PreVelocity = jb.Velocity.ToV();
        pb.PreAngularVelocity = jb.AngularVelocity.ToV();
    }

    private void FinishStep()
    {
        var moving = movingBodies;
        for (int i = 0; i < moving.Count; i++)
        {
            var pb = moving[i];
            if (pb.Kinematic) continue;
            ref var data = ref pb.Jb.Data;
            if (!data.IsActive) continue;
            var rb = pb.Component!;
            float max = rb.MaxAngularVelocity;
            if (data.AngularVelocity.LengthSquared() > max * max)
                pb.Jb.AngularVelocity = rb.ClampAngular(data.AngularVelocity.ToV()).ToJ();
            data = ref pb.Jb.Data;
            var rot = data.Orientation.ToQ();
            var pos = data.Position.ToV() - Vector3.Transform(pb.Com, rot);
            var t = pb.Transform;
            t.SetPositionAndRotation(pos, rot);
            pb.SyncedPosition = t.Position;
            pb.SyncedRotation = t.Rotation;
            pb.SyncedVersion = t.Version;
            if (pb.HasChildColliders)
                foreach (var c in pb.Colliders) c.trackedVersion = c.Transform.Version;
        }
    }

    /// <summary>Jitter lets bodies fall asleep with a little speed left; a sleeping body reads as still.</summary>
    private static void OnIslandAsleep(Jitter2.Collision.Island island)
    {
        foreach (var body in island.Bodies)
        {
            ref var data = ref body.Data;
            if (data.MotionType != MotionType.Dynamic) continue;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Jitter mixes surfaces by the maximum; the materials decide instead (ice stays slippery).
        ref var cd = ref arbiter.Handle.Data;
        if (arbiter.Body1.Tag is not PhysicsBody b1 || arbiter.Body2.Tag is not PhysicsBody b2) return;
        var c1 = b1.ColliderOf(cd.Key.Key1, collidersByShape);
        var c2 = b2.ColliderOf(cd.Key.Key2, collidersByShape);
        if (c1 == null || c2 == null) return;
        var m1 = c1.EffectiveMaterial;
        var m2 = c2.EffectiveMaterial;
        cd.Friction = MathF.Max(0f, PhysicMaterial.Combine(m1.DynamicFriction, m1.FrictionCombine, m2.DynamicFriction, m2.FrictionCombine));
        cd.Restitution = Math.Clamp(PhysicMaterial.Combine(m1.Bounciness, m1.BounceCombine, m2.Bounciness, m2.BounceCombine), 0f, 1f);
    }

    // --- Lifetime --------------------------------------------------------------------------------

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var pb in movingBodies) { if (pb.Component != null) pb.Component.body = null; foreach (var c in pb.Colliders) { c.body = null; c.shapes.Clear(); } }
        foreach (var pb in staticBodies)
        {
            if (pb.MovedQueue != null) pb.Unwatch();
            foreach (var c in pb.Colliders) { c.body = null; c.shapes.Clear(); }
        }
        foreach (var c in parkedColliders) { c.parked = null; c.parkedIndex = -1; c.shapes.Clear(); }
        parkedColliders.Clear();
        foreach (var j in joints) j.joint = null;
        movingBodies.Clear();
        staticBodies.Clear();
        bodiesByHandle.Clear();
        collidersByShape.Clear();
        meshCache.Clear();
        joints.Clear();
        world.Dispose();
    }

    public bool IsDisposed => disposed;
}
