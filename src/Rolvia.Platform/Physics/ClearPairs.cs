using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rolvia.Platform.Physics;

/// <summary>
/// A cheap exact test for the commonest pair on a course: a ball and a piece of road (a triangle or a
/// block) whose bounding boxes overlap while the shapes are clearly apart. A ball on a road overlaps
/// the boxes of dozens of triangles, curbs and skirts at once, and Jitter's general convex test spent
/// most of a step proving, pair after pair, that they do not touch. A pair this test calls clear is
/// one that test would have found apart, so leaving it out changes nothing in the simulation.
/// </summary>
internal static class ClearPairs
{
    /// <summary>Closer than this the pair goes to Jitter's own test; the shapes have no skin, so it is only a guard.</summary>
    public const float Guard = 0.005f;

    /// <summary>True when one shape is a sphere and the other a triangle or block at least <see cref="Guard"/> beyond its radius.</summary>
    public static bool Apart(RigidBodyShape a, RigidBodyShape b)
    {
        if (RollingContactFilter.TrySphere(a, out var centre, out float radius)) return Apart(b, centre, radius + Guard);
        if (RollingContactFilter.TrySphere(b, out centre, out radius)) return Apart(a, centre, radius + Guard);
        return false;
    }

    private static bool Apart(RigidBodyShape shape, Vector3 centre, float reach)
    {
        if (shape is TriangleShape triangle)
        {
            triangle.GetWorldVertices(out var a, out var b, out var c);
            return Vector3.DistanceSquared(centre, ClosestOnTriangle(centre, a.ToV(), b.ToV(), c.ToV())) > reach * reach;
        }
        if (shape is TransformedShape { OriginalShape: BoxShape box } placed)
        {
            var body = shape.RigidBody;
            var q = body.Orientation;
            var rel = (centre - body.Position.ToV()).ToJ();
            var inBody = JVector.ConjugatedTransform(in rel, in q) - placed.Translation;
            var m = placed.Transformation;
            return OutsideBox(JVector.TransposedTransform(in inBody, in m).ToV(), box.Size.ToV() * 0.5f, reach);
        }
        if (shape is BoxShape plain)
        {
            var body = shape.RigidBody;
            var q = body.Orientation;
            var rel = (centre - body.Position.ToV()).ToJ();
            return OutsideBox(JVector.ConjugatedTransform(in rel, in q).ToV(), plain.Size.ToV() * 0.5f, reach);
        }
        return false;
    }

    private static bool OutsideBox(Vector3 local, Vector3 half, float reach)
    {
        var nearest = Vector3.Clamp(local, -half, half);
        return Vector3.DistanceSquared(local, nearest) > reach * reach;
    }

    /// <summary>The point of triangle (a, b, c) nearest to <paramref name="p"/>, by the triangle's regions.</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
