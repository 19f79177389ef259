/*
 * Decides which colliders may touch, and answers sphere, ray and segment queries against the
 * physics world. Ignore rules are kept as layer masks and as keys of collider pairs; IsIgnored
 * consults both, and a newly set rule also removes contacts that already exist. Queries call
 * Flush, let Jitter's tree find candidate shapes, and map each shape back to its collider before
 * applying mask and trigger settings. They keep working state in shared fields, so one query has
 * to finish before the next begins.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Rolvia.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Layer mask that selects every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Bit j of entry i is set when layers i and j ignore each other; both directions are stored,
    /// so a lookup needs only one entry.
    /// </summary>
    private readonly uint[] layerIgnores = new uint[32];
    private bool anyLayerIgnored;
    /// <summary>
    /// Keys put the lower collider id first, so a rule holds in either argument order.
    /// </summary>
    private readonly HashSet<long> ignoredPairs = new();

    // Query state kept in fields so the cached filter delegates below need no closures.
    private readonly List<IDynamicTreeProxy> queryHits = new();
    /// <summary>
    /// Raised by each sphere query and copied to the colliders it reports, which keeps one with
    /// several shapes from being added twice.
    /// </summary>
    private int queryStamp;
    private int queryMask;
    private bool queryTriggers;
    private Func<Collider, bool>? queryFilter;
    private readonly DynamicTree.RayCastFilterPre rayPre;

    // --- Ignore rules ----------------------------------------------------------------------------

    /// <summary>Stops (or restores) contacts and trigger reports between two layers.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // The uint cast turns negative numbers into very large ones, so a single comparison
        // rejects both ends of the range.
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) throw new ArgumentOutOfRangeException(nameof(layer1), "layers are 0 to 31");
        if (ignore)
        {
            // For layers 3 and 5, entry 3 gets bit 5 and entry 5 gets bit 3.
            layerIgnores[layer1] |= 1u << layer2;
            layerIgnores[layer2] |= 1u << layer1;
        }
        else
        {
            layerIgnores[layer1] &= ~(1u << layer2);
            layerIgnores[layer2] &= ~(1u << layer1);
        }
        // Worked out again from all entries, since lifting one rule may leave others in force.
        anyLayerIgnored = false;
        foreach (var m in layerIgnores) anyLayerIgnored |= m != 0;
        if (ignore) DropContactsWhere(layer1, layer2, null, null);
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 < 32 && (uint)layer2 < 32 && (layerIgnores[layer1] & (1u << layer2)) != 0;

    /// <summary>Stops (or restores) contacts and trigger reports between two colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        // An id of 0 means none was given yet; assigning one here lets a rule be set at that
        // stage.
        if (a.id == 0) a.id = ++nextColliderId;
        if (b.id == 0) b.id = ++nextColliderId;
        long key = a.id < b.id ? PairKey(a.id, b.id) : PairKey(b.id, a.id);
        if (ignore)
        {
            // Add returns false for a rule that already exists, and then there is nothing new to
            // drop.
            if (ignoredPairs.Add(key)) DropContactsWhere(-1, -1, a, b);
        }
        else ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b)
    {
        // A collider without an id cannot appear in a stored key, so the answer is known without
        // giving it one.
        if (a.id == 0 || b.id == 0) return false;
        return ignoredPairs.Contains(a.id < b.id ? PairKey(a.id, b.id) : PairKey(b.id, a.id));
    }

    /// <summary>
    /// The flag and the count check skip the lookups while no rule of that kind exists. A layer
    /// outside 0 to 31 matches no layer rule, but a pair rule still applies.
    /// </summary>
    internal bool IsIgnored(Collider a, Collider b)
    {
        if (anyLayerIgnored)
        {
            int la = a.SceneObject.Layer, lb = b.SceneObject.Layer;
            if ((uint)la < 32 && (uint)lb < 32 && (layerIgnores[la] & (1u << lb)) != 0) return true;
        }
        if (ignoredPairs.Count == 0) return false;
        return ignoredPairs.Contains(a.id < b.id ? PairKey(a.id, b.id) : PairKey(b.id, a.id));
    }

    /// <summary>Removes existing arbiters that a new ignore rule forbids, so they stop at once.</summary>
    private void DropContactsWhere(int layer1, int layer2, Collider? a, Collider? b)
    {
        // Works in two modes: with a collider given, the two colliders must match and the layers
        // are unused; with null, the layers decide. Either way both orders count, as an arbiter
        // may list its bodies either way round.
        if (disposed) return;
        foreach (var pb in movingBodies)
        {
            var contacts = pb.Jb.Contacts;
            List<Jitter2.Dynamics.Arbiter>? drop = null;
            foreach (var arb in contacts)
            {
                if (arb.Body1.Tag is not PhysicsBody b1 || arb.Body2.Tag is not PhysicsBody b2) continue;
                ref var cd = ref arb.Handle.Data;
                var c1 = b1.ColliderOf(cd.Key.Key1, collidersByShape);
                var c2 = b2.ColliderOf(cd.Key.Key2, collidersByShape);
                if (c1 == null || c2 == null) continue;
                bool match = a != null
                    ? (c1 == a && c2 == b) || (c1 == b && c2 == a)
                    : (c1.SceneObject.Layer == layer1 && c2.SceneObject.Layer == layer2) || (c1.SceneObject.Layer == layer2 && c2.SceneObject.Layer == layer1);
                // Collected first and removed after the loop, because removing an arbiter changes
                // the contact set being walked.
                if (match) (drop ??= new()).Add(arb);
            }
            if (drop != null) foreach (var arb in drop) world.Remove(arb);
        }
    }

    // --- Overlap ---------------------------------------------------------------------------------

    private struct ProxySink(List<IDynamicTreeProxy> into) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => into.Add(item);
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every collider (once) whose shape overlaps the sphere, and
    /// returns how many were added. Colliders on sleeping bodies and static colliders count too.
    /// </summary>
    public int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        // Written as a negated comparison so that NaN is rejected along with negative radii.
        if (disposed || !(radius >= 0f)) return 0;
        Flush();
        int stampNow = ++queryStamp;
        queryHits.Clear();
        // The box only narrows the search: a shape near its corner can be a candidate and still
        // miss the sphere, which the narrow-phase test below settles.
        var box = new JBoundingBox((centre - new Vector3(radius)).ToJ(), (centre + new Vector3(radius)).ToJ());
        var sink = new ProxySink(queryHits);
        world.DynamicTree.Query(ref sink, in box);
        // A radius of zero is raised to 1e-5, so a point query still has a shape to test with.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        int added = 0;
        for (int i = 0; i < queryHits.Count; i++)
        {
            if (queryHits[i] is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody pb) continue;
            var c = pb.ColliderOf(shape, collidersByShape);
            if (c == null || c.queryStamp == stampNow) continue;
            if (!includeTriggers && c.IsTrigger) continue;
            if (!InMask(c, layerMask)) continue;
            ref var d = ref shape.RigidBody.Data;
            // The test places the sphere at the origin, so the body's position is made relative to
            // it: a body at x = 5 and a centre at x = 3 give 2.
            var rel = d.Position - centre.ToJ();
            if (!NarrowPhase.Overlap(in sphere, in shape, in d.Orientation, in rel)) continue;
            // Marked only after a confirmed overlap, so one shape that misses does not hide the
            // collider's other shapes.
            c.queryStamp = stampNow;
            results.Add(c);
            added++;
        }
        queryHits.Clear();
        return added;
    }

    private static bool InMask(Collider c, int mask)
    {
        int layer = c.SceneObject.Layer;
        // A layer outside 0 to 31 passes every mask. Otherwise its bit must be set: mask 6 accepts
        // layers 1 and 2.
        return (uint)layer >= 32 || (mask & (1 << layer)) != 0;
    }

    // --- Rays ------------------------------------------------------------------------------------

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        // A rejected shape is left out of the ray test altogether, so the ray can go on to a
        // collider behind it.
        if (proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody pb) return false;
        var c = pb.ColliderOf(shape, collidersByShape);
        if (c == null) return false;
        if (!queryTriggers && c.IsTrigger) return false;
        if (!InMask(c, queryMask)) return false;
        return queryFilter == null || queryFilter(c);
    }

    /// <summary>The first collider along the ray within <paramref name="maxDistance"/>; <paramref name="filter"/> may skip colliders.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool includeTriggers = true, Func<Collider, bool>? filter = null)
    {
        hit = default;
        if (disposed) return false;
        float len = direction.Length();
        // Both negated comparisons also turn away NaN, and a zero direction ends here before the
        // division below.
        if (!(len > 1e-12f) || !(maxDistance >= 0f)) return false;
        Flush();
        // With a direction of unit length, lambda is the distance along the ray, which the hit
        // point and the reported distance rely on.
        var dir = direction / len;
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        queryFilter = filter;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        try
        {
            found = float.IsPositiveInfinity(maxDistance)
                ? world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), rayPre, null, out proxy, out normal, out lambda)
                : world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, rayPre, null, out proxy, out normal, out lambda);
        }
        finally
        {
            // Cleared even when the caller's filter throws, so the field does not keep that
            // delegate alive.
            queryFilter = null;
        }
        if (!found || proxy is not RigidBodyShape shape || shape.RigidBody?.Tag is not PhysicsBody pb) return false;
        var c = pb.ColliderOf(shape, collidersByShape);
        if (c == null) return false;
        var n = normal.ToV();
        // A zero normal is passed on as it is, since normalising it would give NaN.
        if (n.LengthSquared() > 0f) n = Vector3.Normalize(n);
        hit = new RaycastHit(c, origin + dir * lambda, n, lambda);
        return true;
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = AllLayers, bool includeTriggers = true, Func<Collider, bool>? filter = null)
    {
        var d = end - start;
        float len = d.Length();
        // Start and end are practically the same point, so there is no direction to cast along and
        // the answer is no hit.
        if (len < 1e-9f) { hit = default; return false; }
        // Raycast normalises d itself, and len stops the ray at the end point: from the origin to
        // z = 4 it searches 4 units along z.
        return Raycast(start, d, out hit, len, layerMask, includeTriggers, filter);
    }
}
