using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rolvia.Platform.Physics;

/// <summary>
/// Decides, for each pair of shapes whose boxes overlap, whether Jitter should collide them. Ignored
/// layer pairs and collider pairs are refused. Triggers are refused too (they never push), but first
/// their exact overlap is tested and reported to the world, which is how triggers work at all:
/// Jitter has no sensors.
/// </summary>
internal sealed class TriggerAndIgnoreFilter(PhysicsWorld owner) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb) return true;
        var ra = sa.RigidBody;
        var rb = sb.RigidBody;
        if (ra == null || rb == null) return true;
        ref var da = ref ra.Data;
        ref var db = ref rb.Data;
        // Pairs of sleeping or static bodies linger in Jitter's pair set; it skips them, and a
        // trigger pair keeps its last state while both sides rest.
        if (!da.IsActive && !db.IsActive) return true;
        if (ra.Tag is not PhysicsBody ba || rb.Tag is not PhysicsBody bb) return true;
        var ca = ba.ColliderOf(sa, owner.collidersByShape);
        var cb = bb.ColliderOf(sb, owner.collidersByShape);
        if (ca == null || cb == null) return true;
        if (owner.IsIgnored(ca, cb)) return false;
        // A swept (fast) body is left to Jitter whole.
        if (!ca.IsTrigger && !cb.IsTrigger)
        {
            if (!owner.SkipClearPairs || ra.EnableCcd || rb.EnableCcd || !ClearPairs.Apart(sa, sb)) return true;
            owner.ClearPairsSkipped++;
            return false;
        }

        if (da.MotionType == MotionType.Static && db.MotionType == MotionType.Static) return false;
        if (NarrowPhase.Overlap(in sa, in sb, in da.Orientation, in db.Orientation, in da.Position, in db.Position))
            owner.RecordTrigger(ca, cb);
        return false;
    }
}

/// <summary>
/// Smooths what a rolling ball feels. Mesh contacts go through Jitter's edge filter first (setting a
/// filter replaces it); then a sphere touching a triangle gets its contact points re-centred under its
/// centre along the normal, since off-centre points make a fast-spinning ball hop. A sphere grazing
/// the end cap of a capsule marked <see cref="CapsuleCollider.SmoothJoints"/> loses the axial part of
/// the normal, so rails laid end to end roll like one rail.
/// </summary>
internal sealed class RollingContactFilter(PhysicsWorld owner) : INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edges = new();

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        bool triA = shapeA is TriangleShape;
        bool triB = shapeB is TriangleShape;
        if (triA || triB)
        {
            if (!edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (triA && !triB && TrySphere(shapeB, out var c, out float r))
                Recentre(sphereIsA: false, c, r, ref pointA, ref pointB, in normal, ref penetration);
            else if (triB && !triA && TrySphere(shapeA, out var c2, out float r2))
                Recentre(sphereIsA: true, c2, r2, ref pointA, ref pointB, in normal, ref penetration);
            return true;
        }

        if (TrySphere(shapeA, out var sc, out float sr) && TryRail(shapeB, out var cc, out var axis, out float half))
            SmoothCap(sphereIsA: true, sc, sr, cc, axis, half, ref pointA, ref pointB, ref normal, ref penetration);
        else if (TrySphere(shapeB, out sc, out sr) && TryRail(shapeA, out cc, out axis, out half))
            SmoothCap(sphereIsA: false, sc, sr, cc, axis, half, ref pointA, ref pointB, ref normal, ref penetration);
        return true;
    }

    internal static bool TrySphere(RigidBodyShape shape, out Vector3 centre, out float radius)
    {
        var body = shape.RigidBody;
        if (shape is SphereShape s)
        {
            centre = body.Position.ToV();
            radius = s.Radius;
            return true;
        }
        if (shape is TransformedShape { OriginalShape: SphereShape ts } t)
        {
            var q = body.Orientation;
            var tr = t.Translation;
            centre = (body.Position + JVector.Transform(in tr, in q)).ToV();
            radius = ts.Radius;
            return true;
        }
        centre = default;
        radius = 0f;
        return false;
    }

    private bool TryRail(RigidBodyShape shape, out Vector3 centre, out Vector3 axis, out float halfLength)
    {
        centre = axis = default;
        halfLength = 0f;
        var body = shape.RigidBody;
        CapsuleShape? capsule;
        JVector localAxis = JVector.UnitY;
        JVector localCentre = JVector.Zero;
        if (shape is CapsuleShape cs) capsule = cs;
        else if (shape is TransformedShape { OriginalShape: CapsuleShape inner } t)
        {
            capsule = inner;
            var m = t.Transformation;
            localAxis = JVector.Transform(in localAxis, in m);
            localCentre = t.Translation;
        }
        else return false;
        if (body.Tag is not PhysicsBody pb || pb.ColliderOf(shape, owner.collidersByShape) is not CapsuleCollider { SmoothJoints: true })
            return false;
        var q = body.Orientation;
        centre = (body.Position + JVector.Transform(in localCentre, in q)).ToV();
        axis = Vector3.Normalize(JVector.Transform(in localAxis, in q).ToV());
        halfLength = 0.5f * capsule.Length;
        return true;
    }

    private static void Recentre(bool sphereIsA, Vector3 centre, float radius, ref JVector pointA, ref JVector pointB, in JVector normal, ref float penetration)
    {
        // The normal points from A toward B; the sphere's deepest point lies along it (or against it).
        var n = normal.ToV();
        if (sphereIsA)
        {
            var onSphere = centre + n * radius;
            pointA = onSphere.ToJ();
            pointB = (onSphere - n * penetration).ToJ();
        }
        else
        {
            var onSphere = centre - n * radius;
            pointB = onSphere.ToJ();
            pointA = (onSphere + n * penetration).ToJ();
        }
    }

    private static void SmoothCap(bool sphereIsA, Vector3 sphereCentre, float radius, Vector3 capsuleCentre, Vector3 axis, float halfLength,
        ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var onCapsule = (sphereIsA ? pointB : pointA).ToV();
        float along = Vector3.Dot(onCapsule - capsuleCentre, axis);
        if (MathF.Abs(along) <= halfLength) return;
        var n = normal.ToV();
        float axial = Vector3.Dot(n, axis);
        // Only grazing contacts: a ball landing on the end of an upright capsule still stands on it.
        if (MathF.Abs(axial) > 0.5f) return;
        var flat = n - axis * axial;
        float len = flat.Length();
        if (len < 1e-6f) return;
        n = flat / len;
        normal = n.ToJ();
        var onSphere = sphereIsA ? sphereCentre + n * radius : sphereCentre - n * radius;
        if (sphereIsA)
        {
            pointA = onSphere.ToJ();
            penetration = Vector3.Dot(n, onSphere - onCapsule);
        }
        else
        {
            pointB = onSphere.ToJ();
            penetration = Vector3.Dot(n, onCapsule - onSphere);
        }
    }
}
